using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>A running activity outlives a kill of the app: the home screen takes it up again at the next start.</summary>
public sealed class ActivityRestoreJourneys
{
    /// <summary>From home: the cabins, the focus cabin, its default forty minutes, begun.</summary>
    const string StartFocus =
        """
        launch
        tap "舱室"
        tap #openFocusPageButton
        see "倒计时40分钟"
        tap #okButton
        tap #startFunctionButton
        see "专注中"
        """;

    /// <summary>The app for an account on a morning before the holidays, not yet started.</summary>
    static AppDriver MorningOf(string phone)
    {
        var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        driver.Run("clock 2026-12-18T09:00:00 Asia/Shanghai");
        driver.Run("account " + phone);
        return driver;
    }

    [Fact]
    public void A_focus_killed_twelve_minutes_in_goes_on_at_the_next_start_from_the_cabin_chooser()
    {
        using var driver = MorningOf("13800000021");
        var output = new StringWriter();
        var script =
            $$"""
            {{StartFocus}}
            jump 12m
            wait 1s
            kill
            jump 5m
            launch
            see "专注中"
            see "22:5"
            """;
        Assert.True(driver.RunScript(new StringReader(script), output) == 0, output.ToString());
    }

    /// <summary>How each activity is started from the cabin chooser, what its running page says, and how its end is confirmed.</summary>
    public static TheoryData<string, string, string, string, string> Activities => new()
    {
        { "#openFocusPageButton", "专注中", "是否结束专注？", "专注完成", "jump 21m" },
        { "#openExercisePageButton", "运动中", "是否结束运动？", "运动完成", "jump 21m" },
        // The sleep's alarm rings after its target of 65 minutes; it ends well before. Left alone meanwhile its
        // screen has dimmed, and the first tap only wakes it.
        { "#openSleepPageButton", "滑动结束睡眠", "是否结束睡眠？", "睡眠完成", "jump 10m\ntap 540,1200\nwait 3s" },
    };

    /// <summary>
    /// Killed fifteen minutes in and started again five minutes later, the activity runs on and is ended: its
    /// settlement shows over the cabin chooser, and after it the chooser and then home, with no running page left
    /// under them or under the bottom bar.
    /// </summary>
    [Theory]
    [MemberData(nameof(Activities))]
    public void A_restored_activity_ends_at_its_settlement_and_leaves_no_running_page_behind(
        string open, string running, string question, string settled, string runOn)
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        Journey.Drive(driver,
            $$"""
            clock 2026-12-18T21:00:00 Asia/Shanghai
            account 13800000024
            launch
            tap "舱室"
            tap {{open}}
            tap #okButton
            tap #startFunctionButton
            see "{{running}}"
            jump 15m
            wait 1s
            kill
            jump 5m
            launch
            see "{{running}}"
            {{runOn}}
            wait 1s
            drag #touchArea 560 0
            see "{{question}}"
            tap "确定"
            see "{{settled}}"
            wait 2s
            gone "{{running}}"
            gone "已超时"
            """);
        // The rewards over the settlement come one at a time: the activity's own, then what it unlocked.
        Assert.True(Journey.CloseRewards(driver) >= 1);
        Journey.Drive(driver,
            $$"""
            tap #closeButton
            wait 1s
            see "能量转换室"
            see "舱室"
            gone "{{running}}"
            tap #closeButton
            wait 1s
            gone "能量转换室"
            gone "{{running}}"
            gone "{{settled}}"
            """);
    }

    /// <summary>
    /// The backend under maintenance when a focus ends: the user is told, and the focus is not lost. The next start
    /// sends it: the day counts it and its coins are paid once, also after one more start.
    /// </summary>
    [Fact]
    public void A_focus_ended_during_maintenance_is_paid_once_at_the_next_start()
    {
        using var driver = MorningOf("13800000025");
        var output = new StringWriter();
        var script =
            $$"""
            {{StartFocus}}
            wait 41m
            fault /activity/add 2100
            drag #touchArea 560 0
            see "是否结束专注？"
            tap "确定"
            see "系统维护中，请稍后再试"
            see "记录已保留，下次启动时上传并发放奖励"
            """;
        Assert.True(driver.RunScript(new StringReader(script), output) == 0, output.ToString());
        var coins = Journey.Coins(driver);
        Assert.Contains("\"FocusCount\":0", driver.Run("api GET /activity/daily-info"), StringComparison.Ordinal);

        script =
            """
            kill
            jump 2m
            launch
            see "专注完成"
            see "x41"
            """;
        Assert.True(driver.RunScript(new StringReader(script), output) == 0, output.ToString());
        Journey.CloseRewards(driver);
        script =
            """
            tap #closeButton
            wait 1s
            gone "专注中"
            kill
            jump 1m
            launch
            wait 3s
            gone "专注完成"
            gone "专注中"
            """;
        Assert.True(driver.RunScript(new StringReader(script), output) == 0, output.ToString());
        var day = driver.Run("api GET /activity/daily-info");
        Assert.Contains("\"FocusCount\":1", day, StringComparison.Ordinal);
        Assert.Contains("\"FocusCoin\":41", day, StringComparison.Ordinal);
        Assert.Equal(coins + 41, Journey.Coins(driver));
    }
}
