/*
 * Checks how activity records measure time, how period statistics are derived from them, how a
 * running record survives a restart, and how the figures read on screen. Time is driven by hand:
 * Wait advances the sandbox's clock, which the records read, so durations can be compared exactly.
 * The records and services work on app-wide statics, so each test runs inside its own AppSandbox
 * and the class joins a shared collection, whose tests xUnit doesn't run in parallel.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using Newtonsoft.Json.Linq;
using NodaTime;
using Tolvo.App.Tests.Support;

namespace Tolvo.App.Tests.Activity;

/// <summary>The arithmetic of records and statistics, and how their figures read.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class ActivityRulesTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, theory rows included, so no clock position
    /// or saved record carries over; Dispose then ends the sandbox.
    /// </summary>
    readonly AppSandbox app = new();

    public void Dispose() => app.Dispose();

    void Wait(int seconds) => app.Time.Advance(TimeSpan.FromSeconds(seconds));

    [Fact]
    public void Net_length_stands_still_in_a_pause_and_an_end_in_a_pause_counts_the_open_pause()
    {
        var focus = new FocusRecord(Duration.FromMinutes(25), "自律") { isCountDown = true };
        focus.Begin();
        Assert.Equal(Duration.Zero, focus.totalTime);
        Wait(60);
        Assert.Equal(Duration.FromMinutes(1), focus.totalTime);
        focus.Pause();
        Wait(300);
        Assert.Equal(Duration.FromMinutes(1), focus.totalTime);
        // Resuming closes the 300-second pause, which stays excluded: 420 seconds have passed, and
        // after the next 60 the net length is 480 - 300 + 0 more pauses, less the minute still to
        // run, so it reads 2 minutes.
        focus.Resume();
        Wait(60);
        Assert.Equal(Duration.FromMinutes(2), focus.totalTime);
        focus.Pause();
        Wait(120);
        // Ending without a Resume leaves the last pause open, and its 120 seconds are counted: 60
        // + 60 + 120 gives 4 minutes.
        focus.End();
        Assert.Equal(Duration.FromMinutes(4), focus.totalTime);
        // Wall time from start to end, pauses included: 9 minutes of a 25-minute plan.
        Assert.False(focus.isGoalCompleted);
    }

    [Theory]
    [InlineData(25 * 60, true)]
    [InlineData(25 * 60 - 1, false)]
    public void A_focus_reaches_its_goal_by_wall_time(int seconds, bool reached)
    {
        // The limit is inclusive: 1500 seconds meet the 25-minute plan and 1499 do not.
        var focus = new FocusRecord(Duration.FromMinutes(25), "自律");
        focus.Begin();
        Wait(seconds);
        focus.End();
        Assert.Equal(reached, focus.isGoalCompleted);
    }

    [Fact]
    public void The_upload_carries_the_derived_figures_and_leaves_out_the_running_flags()
    {
        var focus = new FocusRecord(Duration.FromMinutes(10), "自律") { isCountDown = false };
        focus.Begin();
        Wait(90);
        // Serialized while still running, so the total is taken at this moment. Durations are
        // written in milliseconds: 90 seconds become 90,000.
        var json = JObject.Parse(Newtonsoft.Json.JsonConvert.SerializeObject(focus));
        Assert.Equal("Focus", (string?)json["type"]);
        Assert.Equal(90_000, (long)json["totalTime"]!);
        Assert.Equal(600_000, (long)json["planDuration"]!);
        Assert.False((bool)json["isGoalCompleted"]!);
        // The indexer returns null only for a missing property; one written as JSON null would
        // come back as a token and fail here.
        Assert.Null(json["isPaused"]);
        Assert.Null(json["isInActivity"]);
    }

    [Fact]
    public void A_period_summary_averages_over_its_local_days()
    {
        var monday = DateTimeUtilAt(2024, 3, 4);
        var week = new FocusPeriodInfo
        {
            start = monday,
            end = monday + Duration.FromDays(7),
            allCount = 4,
            completeCount = 3,
            totalDuration = Duration.FromHours(7),
            tagsInfo = [new() { name = "学习", count = 3 }, new() { name = "自律", count = 3 }, new() { name = "工作", count = 1 }],
        };
        // 3 of 4 completed gives 0.75, 7 hours over 7 days give 1 hour a day, and the month figure
        // equals 30 such days. Two tags tie at 3, and the one listed first wins.
        Assert.Equal(0.75, week.completionRate);
        Assert.Equal(Duration.FromHours(1), week.dayAvgDuration);
        Assert.Equal(Duration.FromHours(30), week.monthAvgDuration);
        Assert.Equal("学习", week.maxTimesTag);
        // Five hours span no whole local day, and there are no records or tags, so the averages
        // must fall back to zero and the tag to an empty string instead of dividing by zero.
        var sameDay = new FocusPeriodInfo { start = monday, end = monday + Duration.FromHours(5), totalDuration = Duration.FromHours(2) };
        Assert.Equal(Duration.Zero, sameDay.dayAvgDuration);
        Assert.Equal(0, sameDay.completionRate);
        Assert.Equal("", sameDay.maxTimesTag);
    }

    [Fact]
    public void A_week_document_compares_this_week_with_the_last()
    {
        var thisWeek = ActivityServiceData<FocusRecord, FocusPeriodInfo>.GetStartInstant(PeriodType.Week, Tolvo.Engine.Clock.Now, 0);
        FocusPeriodInfo Week(Instant start, double hours) =>
            new() { start = start, end = start + Duration.FromDays(7), totalDuration = Duration.FromHours(hours) };
        var doc = ActivityService<FocusRecord, FocusPeriodInfo>.SetQueryCondition(PeriodType.Week, -4);
        Assert.Equal(thisWeek, doc.currentStart);
        // Last week averages 7 h / 7 = 1 hour a day and this week 3.5 h / 7 = 30 minutes, so the
        // increase is minus 30 minutes. The best record is the longer week, not the current one.
        doc.periodTotalDurationList = [Week(thisWeek - Duration.FromDays(7), 7), Week(thisWeek, 3.5)];
        Assert.Equal(Duration.FromHours(3.5), doc.currentPeriod.totalDuration);
        Assert.Equal(Duration.FromMinutes(30) - Duration.FromHours(1), doc.dayAvgIncrease);
        Assert.Equal(Duration.FromHours(7), doc.theBestRecord.totalDuration);
        // With no entry for last week, it counts as zero and the whole 30 minutes are the
        // increase.
        doc.periodTotalDurationList = [Week(thisWeek, 3.5)];
        Assert.Equal(Duration.FromMinutes(30), doc.dayAvgIncrease);
    }

    [Fact]
    public void The_backup_reads_back_the_same_kind_of_record_in_the_state_it_was_saved()
    {
        var run = new ExerciseRecord(ExerciseType.Jogging, Duration.FromMinutes(30)) { isCountDown = true, totalDistance = 1200, totalSteps = 1500 };
        run.route.Add(new com.TolvoTech.Tolvo3D.Scripts.Utils.Location(31.2, 121.5));
        run.Begin();
        Wait(120);
        run.Pause();
        ActivitySaver.Instance.SaveData(run, com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine.UserStateType.Exercise);
        // Restarting and dropping the singleton make the next Instance start afresh, so Load has
        // to work from what was saved, not from the object in memory.
        app.Restart();
        ActivitySaver.DestroySingleton();

        // IsType demands the exact class, so a backup read as another kind of record fails. The
        // tag was never set here; it comes from the Jogging type.
        var back = Assert.IsType<ExerciseRecord>(ActivitySaver.Instance.Load()!.backupData);
        Assert.Equal((true, true, "慢跑", ExerciseType.Jogging), (back.isInActivity, back.isPaused, back.tag, back.exerciseType));
        Assert.Equal((run.startTime, run.lastPauseBeginTime, 1200f, 1500), (back.startTime, back.lastPauseBeginTime, back.totalDistance, back.totalSteps));
        Assert.Equal(Duration.FromMinutes(2), back.totalTime);
        Assert.Equal(run.route, back.route);
        // Removing the schedule must also drop the backup, or an old run would be offered again.
        ActivitySaver.Instance.RemoveSchedule();
        Assert.Null(ActivitySaver.Instance.Load());
    }

    /// <summary>
    /// The test adds 59 seconds to every row, which must be cut off, not rounded up. 1505 minutes
    /// read as 25 hours 5 minutes, as hours don't roll over into days.
    /// </summary>
    [Theory]
    [InlineData(25 * 60 + 5, "25<size=50%> 时 </size>5<size=50%> 分 </size>")]
    [InlineData(0, "0<size=50%> 时 </size>0<size=50%> 分 </size>")]
    [InlineData(41, "0<size=50%> 时 </size>41<size=50%> 分 </size>")]
    public void The_settlement_shows_whole_hours_and_minutes(int minutes, string text) =>
        Assert.Equal(text, ActivityParts.HoursMinutes(Duration.FromMinutes(minutes) + Duration.FromSeconds(59)));

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999.9, "0")]
    [InlineData(2999, "2")]
    [InlineData(3000, "3")]
    [InlineData(42195, "42")]
    public void The_exercise_settlement_counts_whole_kilometres_and_drops_the_rest(double metres, string kilometres) =>
        Assert.Equal(kilometres + "<size=50%> 公里 </size>", ExerciseSettlementPageView.DistanceText(metres));

    /// <summary>
    /// A zero target means counting up; longer targets stay in minutes, so 125 isn't split into
    /// hours.
    /// </summary>
    [Theory]
    [InlineData(40, "倒计时40分钟")]
    [InlineData(0, "正计时")]
    [InlineData(125, "倒计时125分钟")]
    public void The_target_reads_as_a_count_down_or_up(int minutes, string text) =>
        Assert.Equal(text, FocusSetTargetDescriptionPageView.RefreshTargetTimeTextString(Duration.FromMinutes(minutes)));

    [Fact]
    public void The_daily_caps_are_fixed_per_kind()
    {
        Assert.Equal([140, 100, 20], new[] { ActivityType.Focus, ActivityType.Exercise, ActivityType.Sleep }.Select(DailyActivityInfo.GetMaxRewardCoin));
        // A kind without a cap throws instead of earning a default; "typ" is the parameter's name
        // in GetMaxRewardCoin, so renaming it breaks this test.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => DailyActivityInfo.GetMaxRewardCoin((ActivityType)7));
        Assert.Equal("typ", e.ParamName);
    }

    /// <summary>
    /// Converts through the app's own DateTimeUtil so that period starts fall on the same local
    /// days the statistics count.
    /// </summary>
    static Instant DateTimeUtilAt(int y, int m, int d) => com.TolvoTech.Tolvo3D.Scripts.Core.DateTimeUtil.ToInstant(new LocalDate(y, m, d));
}
