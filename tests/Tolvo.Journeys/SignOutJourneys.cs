/*
 * Ends a sign-in while the app runs, once by the user and once by the backend's answer, and checks
 * that the app lands on the login page in working order. The first test is a single script for
 * `Journey.Run`; the second holds its own driver, because it reads the log files in `DataDir`
 * afterwards.
 */
using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>Signing out from a page over home and in again, without a restart, and a sign-in that expires at an activity's end.</summary>
public sealed class SignOutJourneys
{
    /// <summary>
    /// The closing back key is the real check: only a home that takes input again answers it with
    /// the question whether to quit.
    /// </summary>
    [Fact]
    public void After_signing_out_from_the_settings_the_next_sign_in_finds_home_working()
    {
        var script =
            """
            clock 2026-12-18T21:00:00 Asia/Shanghai
            account 13800000095
            launch
            wait 3s
            tap 527,2015
            tap "退出登录"
            tap "确定"
            see "手机号验证码登录"
            tap "手机号验证码登录"
            tap "同意"
            tap #phoneNumberInputPanel
            type "13800000095"
            tap "获取验证码"
            see "验证码已发送"
            tap #verifyCodeInputPanel
            type @sms
            tap #loginByVerifyCodeButton
            see "点击签到"
            key Escape
            see "星港开张啦"
            wait 1s
            tap "知道了"
            wait 2s
            key Escape
            see "是否确认退出？"
            """;
        Journey.Run(script);
    }

    /// <summary>
    /// The fault is set once the exercise is running, so that code 1004 meets the request that ends
    /// it.
    /// </summary>
    [Fact]
    public void An_exercise_ended_on_an_expired_sign_in_leads_to_the_login_page_without_reading_its_torn_down_page()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        Journey.Drive(driver,
            """
            clock 2026-12-18T21:00:00 Asia/Shanghai
            account 13800000096
            launch
            tap "舱室"
            tap #openExercisePageButton
            tap #okButton
            tap #startFunctionButton
            see "运动中"
            jump 21m
            wait 1s
            fault /activity/add 1004
            drag #touchArea 560 0
            see "是否结束运动？"
            tap "确定"
            see "手机号验证码登录"
            wait 3s
            gone "运动完成"
            """);
        // The screen can look right although the end sequence threw, so the log is searched as
        // well.
        var log = Directory.EnumerateFiles(Path.Combine(driver.DataDir, "logs"), "*.log").SelectMany(File.ReadLines).ToList();
        Assert.DoesNotContain(log, l => l.Contains("end sequence failed", StringComparison.Ordinal));
    }
}
