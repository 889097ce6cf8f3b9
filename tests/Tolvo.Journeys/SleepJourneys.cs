using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>A night's sleep from the rest cabin: its alarm, the snooze, waking, and its settlement over the cabins.</summary>
public sealed class SleepJourneys
{
    /// <summary>At ten in the evening, from home: the rest cabin, the 65 minutes its target page proposes, begun.</summary>
    const string StartSleep =
        """
        launch
        tap "舱室"
        tap #openSleepPageButton
        see "— 将在23:05唤醒你 —"
        tap #okButton
        tap #startFunctionButton
        see "睡前小贴士"
        """;

    [Fact]
    public void A_new_sleep_begins_with_the_activity_music()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        driver.Run("clock 2026-12-18T22:00:00 Asia/Shanghai");
        driver.Run("account 13800000032");
        Journey.Drive(driver, StartSleep + "\nquit\n");
        var log = string.Join("\n", Directory.GetFiles(Path.Combine(driver.DataDir, "logs")).Order().Select(File.ReadAllText));
        var begun = log.IndexOf("Sleep_Begin", StringComparison.Ordinal);
        Assert.True(begun > 0, "no sleep began");
        // The home's music plays until the running page takes over, just before the sleep begins.
        var music = log[..begun].LastIndexOf("background music ", StringComparison.Ordinal);
        Assert.True(music > 0, "no music before the sleep began");
        Assert.StartsWith("background music Audio/BGM/activitypage", log[music..], StringComparison.Ordinal);
    }

    [Fact]
    public void A_sleep_from_ten_rings_snoozes_rings_again_buzzing_and_its_settlement_closes_by_its_own_button()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        driver.Run("clock 2026-12-18T22:00:00 Asia/Shanghai");
        driver.Run("account 13800000031");
        var output = new StringWriter();
        // The target page proposes 65 minutes: the alarm rings at 23:05, and again ten minutes after the snooze.
        // Left alone after getting up, the screen dims and its mask takes every touch; the back key wakes it, so that the
        // slide is within reach again.
        var script =
            $$"""
            {{StartSleep}}
            tap "知道了"
            wait 65m
            see "该起床啦"
            wait 3s
            tap "再睡10分钟"
            see "闹钟将在10分钟后再次响起"
            wait 10m
            see "该起床啦"
            wait 3s
            drag #clearAlarmButton 0 180
            wait 40s
            key Escape
            wait 3s
            see "滑动结束睡眠"
            drag #touchArea 560 0
            see "是否结束睡眠？"
            tap "确定"
            see "睡眠完成"
            """;
        Assert.True(driver.RunScript(new StringReader(script), output) == 0, output.ToString());
        // The rewards come one at a time, each closed by a tap anywhere; then the settlement's own button is free.
        for (var i = 0; i < 8; i++)
        {
            driver.Run("wait 2s");
            if (!driver.Run("texts").Contains("轻点任意处", StringComparison.Ordinal)) break;
            driver.Run("tap 540,1800");
        }
        Assert.True(driver.RunScript(new StringReader("tap #closeButton\ngone \"睡眠完成\"\nsee \"星海漫游\"\nquit\n"), output) == 0, output.ToString());

        // The log has a buzz of the second ring: after the snooze was taken.
        var log = string.Join("\n", Directory.GetFiles(Path.Combine(driver.DataDir, "logs")).Order().Select(File.ReadAllText));
        var snoozed = log.IndexOf("[Toast] 闹钟将在10分钟后再次响起", StringComparison.Ordinal);
        Assert.True(snoozed > 0, "no snooze in the log");
        Assert.Contains("震动一次", log[snoozed..], StringComparison.Ordinal);
    }
}
