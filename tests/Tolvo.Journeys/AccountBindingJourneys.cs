using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>
/// The rows of the other sign-in platforms on the personal account page: a normal start cannot sign in with any of
/// them and says so; a developer start binds, unbinds and withdraws them through its stand-in sign-in.
/// </summary>
public sealed class AccountBindingJourneys
{
    /// <summary>From home to the account section at the foot of the personal account page.</summary>
    const string OpenAccount =
        """
        see "点击此处添加任务"
        tap 128,2197
        see "个人账户"
        wheel #baseScrollRect 10
        wait 1s
        """;

    /// <summary>
    /// Compares the opening quote, the text and the closing quote at the start of a line, so a
    /// longer label that merely contains the text is not counted.
    /// </summary>
    static int Count(string texts, string text) =>
        texts.Split('\n').Count(l => l.StartsWith('"' + text + '"', StringComparison.Ordinal));

    [Fact]
    public void A_normal_start_says_that_no_other_platform_is_available_here_and_its_rows_do_not_answer()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        Journey.Drive(driver, "clock 2026-12-18T09:00:00 Asia/Shanghai\naccount 13800000093\nlaunch\n" + OpenAccount);
        var texts = driver.Run("texts");
        Assert.Equal(3, Count(texts, "本设备不可用"));
        Journey.Drive(driver, "tap \"微信\"\nwait 1s\ngone \"模拟登录\"\ngone \"微信已绑定\"\nsee \"个人账户\"");
    }

    [Fact]
    public void A_developer_start_binds_unbinds_and_withdraws_a_platform_through_its_stand_in()
    {
        using var driver = new AppDriver(new DriverOptions { Dev = true }) { AppOutput = TextWriter.Null };
        // OpenAccount ends without a line break, so the empty first line of the next block keeps
        // its first command off the last "wait 1s".
        Journey.Drive(driver, "clock 2026-12-18T09:00:00 Asia/Shanghai\naccount 13800000094\nlaunch\n" + OpenAccount +
            """

            tap "微信"
            see "模拟登录"
            tap "确认"
            see "绑定成功"
            """);
        // One of the three rows is now bound, which leaves two.
        Assert.Equal(2, Count(driver.Run("texts"), "未绑定"));
        Assert.Contains("\"wechat\":{\"userId\":\"test/", driver.Run("api GET /user/current"), StringComparison.Ordinal);

        Journey.Drive(driver,
            """
            wait 2s
            tap "微信"
            see "微信已绑定"
            tap "解除绑定"
            see "已解除绑定"
            wait 2s
            tap "QQ"
            see "模拟登录"
            tap "确认"
            see "绑定成功"
            wait 2s
            tap "QQ"
            see "QQ已绑定"
            tap "模拟平台撤销授权"
            see "模拟撤销授权"
            tap "撤销"
            wait 2s
            see "个人账户"
            """);
        // WeChat was unbound by the user and QQ withdrawn on the platform's side; both ways must
        // lead back to three unbound rows and no bindings in the backend. The session did not come
        // from QQ, so the account page stays open.
        Assert.Equal(3, Count(driver.Run("texts"), "未绑定"));
        Assert.Contains("\"bindings\":{}", driver.Run("api GET /user/current"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_withdrawn_platform_that_signed_this_session_in_signs_it_out()
    {
        // Binds WeChat first, then signs out and in again through it, so that the session itself
        // rests on that platform. Withdrawing it must then end at the sign-in page. OpenAccount is
        // used twice because the new session starts from home.
        Journey.Run("clock 2026-12-18T09:00:00 Asia/Shanghai\naccount 13800000096\nlaunch\n" + OpenAccount +
            """

            tap "微信"
            see "模拟登录"
            tap "确认"
            see "绑定成功"
            wait 2s
            key Escape
            wait 2s
            tap 527,2015
            tap "退出登录"
            tap "确定"
            tap "微信登录"
            tap "同意"
            see "模拟登录"
            tap "确认"
            see "点击签到"
            key Escape
            see "星港开张啦"
            wait 1s
            tap "知道了"
            wait 2s

            """ + OpenAccount +
            """

            tap "微信"
            tap "模拟平台撤销授权"
            tap "撤销"
            see "登录过期，请重新登录"
            see "手机号验证码登录"
            """, new DriverOptions { Dev = true });
    }
}
