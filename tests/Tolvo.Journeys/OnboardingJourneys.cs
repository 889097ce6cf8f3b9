using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>
/// A new account's first run: typed lines, a nickname refused and then taken, the home screen's tour through its
/// eighteen steps to the end, Escape held off, no guide after a restart, and the manual's sixteen-step replay.
/// </summary>
public sealed class OnboardingJourneys
{
    [Fact]
    public void A_new_account_is_guided_and_toured_once_and_the_manual_replays_the_tour()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        var output = new StringWriter();
        var script =
            $$"""
            clock 2026-12-18T21:00:00 Asia/Shanghai
            launch
            {{TourScript.SignIn("13800000001")}}
            key Escape
            wait 1s
            gone "是否确认退出"
            {{TourScript.GuideToName}}
            tap #inputField
            type "a b"
            tap "就叫这个"
            see "用户名包含特殊字符"
            tap #inputField
            key Backspace
            key Backspace
            key Backspace
            type "傻逼"
            tap "就叫这个"
            see "用户名包含非法词汇"
            see "托沃"
            tap #inputField
            key Backspace
            key Backspace
            type "小星"
            tap "就叫这个"
            {{TourScript.GuideFromName}}
            {{TourScript.FirstRun("key Escape\nwait 1s\ngone \"是否确认退出\"\n")}}
            wait 3s
            gone "您的新手指引已经结束"
            quit
            launch
            {{TourScript.NextStartPopups}}
            tap 527,2015
            tap "使用手册"
            tap "新手指引"
            {{TourScript.Replay()}}
            gone "您的新手指引已经结束"
            """;
        Assert.True(driver.RunScript(new StringReader(script), output) == 0, output.ToString());
        Assert.Contains("\"userType\":\"Normal\"", driver.Run("api GET /user/current"));
        Assert.Contains("\"nickName\":\"\\u5C0F\\u661F\"", driver.Run("api GET /UserGameData/GetUserGameData"));
    }
}
