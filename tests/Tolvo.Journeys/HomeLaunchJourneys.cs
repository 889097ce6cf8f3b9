/*
 * Checks what a start of the app brings up and how the back key leaves it again. The first two
 * journeys keep one driver across several launches: the app quits, the clock is moved on, and the
 * account's state carries over to the next launch. That carried state decides whether the sign-in
 * popup and the settlement appear. The third journey stays in one run and follows the back key
 * from nested pages to the exit question, then into a running focus.
 */
using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>The day's popups when the home scene comes up.</summary>
public sealed class HomeLaunchJourneys
{
    [Fact]
    public void A_new_app_day_opens_sign_in_then_the_settlement_one_at_a_time_and_a_second_start_neither()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        driver.Run("clock 2026-12-18T21:00:00 Asia/Shanghai");
        driver.Run("account 13800000031");
        driver.Run("launch");
        driver.Run("wait 5s");
        // The account is new today, so even after five seconds no sign-in popup may have come up.
        driver.Run("gone \"每月签到\"");
        driver.Run("quit");

        driver.Run("clock 2026-12-19T10:00:00 Asia/Shanghai");
        driver.Run("launch");
        driver.Run("see \"每月签到\"");
        // The settlement has to wait its turn: it may appear only once Escape has closed the
        // sign-in popup.
        driver.Run("gone \"昨日结算\"");
        driver.Run("key Escape");
        driver.Run("see \"昨日结算\"");
        driver.Run("gone \"每月签到\"");
        driver.Run("key Escape");
        driver.Run("gone \"昨日结算\"");
        driver.Run("see \"菜单\"");
        driver.Run("quit");

        // Three hours later on the same day, both popups have already been shown, so this launch
        // must stay quiet.
        driver.Run("clock 2026-12-19T13:00:00 Asia/Shanghai");
        driver.Run("launch");
        driver.Run("wait 5s");
        driver.Run("gone \"每月签到\"");
        driver.Run("gone \"昨日结算\"");
    }

    [Fact]
    public void Signing_in_again_on_a_new_day_runs_the_launch_flow_of_an_existing_user()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        driver.Run("clock 2026-12-18T21:00:00 Asia/Shanghai");
        driver.Run("account 13800000032");
        driver.Run("launch");
        driver.Run("quit");
        // The app has quit, so the logout goes straight to the backend, and the next launch must
        // land on the login scene.
        Assert.Contains("\"errCode\":0", driver.Run("api POST /user/logout {}"));

        driver.Run("clock 2026-12-19T10:00:00 Asia/Shanghai");
        driver.Run("launch");
        Assert.Equal("Login", driver.Scene);
        driver.Run("tap #consentClauseToggle");
        driver.Run("wait 1s");
        driver.Run("tap \"同意\"");
        driver.Run("tap \"手机号验证码登录\"");
        driver.Run("tap \"请输入手机号\"");
        driver.Run("type \"13800000032\"");
        driver.Run("tap \"获取验证码\"");
        driver.Run("tap \"请输入验证码\"");
        // The code can be typed only after the tap that requests it.
        driver.Run("type @sms");
        driver.Run("tap \"登录\"");
        driver.Run("see \"每月签到\"");
        Assert.Equal("OuteriorBasement", driver.Scene);
    }

    [Fact]
    public void The_back_key_walks_back_one_screen_at_a_time_and_does_nothing_in_a_running_focus()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        driver.Run("clock 2026-12-18T12:00:00 Asia/Shanghai");
        driver.Run("account 13800000033");
        driver.Run("launch");
        driver.Run("tap \"托沃\"");
        driver.Run("tap \"商店\"");
        driver.Run("tap \"我的仓库\"");
        driver.Run("see \"我的仓库\"");
        // The tapped caption and the opened page share the same text, so only the shop's
        // disappearance proves that the page changed.
        driver.Run("gone \"星港商店\"");
        driver.Run("key Escape");
        driver.Run("see \"星港商店\"");
        driver.Run("key Escape");
        driver.Run("see \"答案之书\"");
        driver.Run("gone \"星港商店\"");
        driver.Run("key Escape");
        driver.Run("gone \"答案之书\"");
        driver.Run("key Escape");
        driver.Run("see \"是否确认退出？\"");
        driver.Run("tap \"取消\"");

        // The preparation pops up over the cabin chooser, not under it.
        driver.Run("tap \"舱室\"");
        driver.Run("tap \"数据中心\"");
        driver.Run("tap \"确定\"");
        driver.Run("tap \"开始专注\"");
        driver.Run("see \"滑动结束专注\"");
        driver.Run("key Escape");
        // Two seconds give an exit question time to appear, so its absence below means something.
        driver.Run("wait 2s");
        driver.Run("see \"滑动结束专注\"");
        driver.Run("gone \"是否确认退出？\"");
    }
}
