/*
 * Covers the habit goals at two levels. HabitManagerTests drives the manager against the test
 * server, with injected request failures and a clock that can be moved on, to check storing, the
 * daily limit and the reminder. HabitGoalTests works on goals built in memory and checks day
 * counting, streaks, completion and the JSON form. Cached goals are static, so the server tests
 * set them to null whenever the next read must not reuse objects already held.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.Habits;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using Tolvo.App.Tests.Todo;
using Tolvo.Server;

namespace Tolvo.App.Tests.Habits;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other, which matters here
/// because caches, singletons and the clock are shared statics.
/// </summary>
[Collection(Services.AppStatics.Name)]
public sealed class HabitManagerTests : TodoServerFixture
{
    /// <summary>Each test starts signed in afresh: no goals or check-ins kept from another.</summary>
    public HabitManagerTests()
    {
        com.TolvoTech.Tolvo3D.Scripts.TolvoApi.ApiClient.HabitCheckIn.goals = null;
        com.TolvoTech.Tolvo3D.Scripts.TolvoApi.ApiClient.CheckIn.ClearCache();
        com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.Habits.HabitModule.Unload();
    }

    static HabitCheckInManager Habits => HabitCheckInManager.Instance;

    /// <summary>
    /// Creates the goal and returns the object that Find yields, not the one passed to Create.
    /// Single makes this fail if the test already has a goal of that name, so call it once per
    /// test.
    /// </summary>
    async Task<HabitCheckInGoal> MakeGoal(int perDay)
    {
        ApiClient.HabitCheckIn.goals = null;
        await Habits.Create(new HabitCheckInGoal
        {
            target = "读书", startDate = Today, totalDays = 20, targetDays = 21, targetCountPerDay = perDay, type = HabitCheckInType.Study,
        });
        return (await Habits.Find()).Single(g => g.target == "读书");
    }

    [Fact]
    public async Task A_refused_upload_leaves_no_check_in_and_the_retry_goes_through()
    {
        // Only a stored check-in is reported to the achievement counters.
        var reported = 0;
        // Adds up the reported amounts rather than the calls, so a single report with a count of 2
        // would also break the expected total of 1.
        Task Count(com.TolvoTech.Tolvo3D.Scripts.Progression.SimpleUserAction action, int num)
        {
            reported += num;
            return Task.CompletedTask;
        }
        var kind = com.TolvoTech.Tolvo3D.Scripts.Progression.SimpleUserAction.Kind.HabitCheckIn;
        var actions = com.TolvoTech.Tolvo3D.Scripts.Progression.UserActionManager.Instance;
        actions.RegisterActionCallback(kind, Count);
        try
        {
            var goal = await MakeGoal(1);
            // The fault hits one request only: the first AddRecord throws, and the same call below
            // succeeds with nothing reset in between.
            Faults.Fail("/habit-check-in/add-record", FaultKind.FailBefore);
            await Assert.ThrowsAnyAsync<Exception>(() => Habits.AddRecord(goal, DateTimeUtil.Now));
            // The record must not stay on the goal in memory either, or the retry would meet a
            // daily limit of 1 that is already used up.
            Assert.Empty(goal.records);
            Assert.Equal(0, reported);
            await Habits.AddRecord(goal, DateTimeUtil.Now);
            // Dropping the cached goals makes the final count come from a new load instead of the
            // object just changed.
            ApiClient.HabitCheckIn.goals = null;
            Assert.Single((await Habits.Find()).Single(g => g.id == goal.id).records);
            Assert.Equal(1, reported);
        }
        finally
        {
            // The action manager is a singleton, so a callback left behind would go on counting in
            // later tests.
            actions.UnregisterActionCallback(kind, Count);
        }
    }

    [Fact]
    public async Task The_daily_limit_holds_for_a_page_that_kept_an_older_copy()
    {
        var stale = await MakeGoal(1);
        // Without the cache, Find builds a second object for the same goal. The check-in goes
        // through that one, and the attempt through the older object must still be refused with a
        // limit of 1 per day.
        ApiClient.HabitCheckIn.goals = null;
        var other = (await Habits.Find()).Single(g => g.id == stale.id);
        await Habits.AddRecord(other, DateTimeUtil.Now);
        await Assert.ThrowsAsync<InvalidOperationException>(() => Habits.AddRecord(stale, DateTimeUtil.Now));
        ApiClient.HabitCheckIn.goals = null;
        Assert.Single((await Habits.Find()).Single(g => g.id == stale.id).records);
    }

    [Fact]
    public async Task The_reminder_comes_once_a_day_and_only_while_a_goal_is_unfinished()
    {
        // The manager may remember a reminder from an earlier test. Habits looks up Instance at
        // each use, so the next line initialises a new one.
        HabitCheckInManager.DestroySingleton();
        await Habits.Init();
        // With no goals there is nothing to remind of, and this empty call must not use up the
        // day's reminder, which is expected two lines further on.
        Assert.Null(await Habits.Remind());
        await MakeGoal(1);
        Assert.Equal(HabitCheckInManager.RemindText, await Habits.Remind());
        Assert.Null(await Habits.Remind());
        // Moving the clock on by a day allows the reminder again; the goal runs longer than that
        // and has no check-in yet.
        PassTime(NodaTime.Duration.FromDays(1));
        Assert.Equal(HabitCheckInManager.RemindText, await Habits.Remind());
    }

    /// <summary>
    /// The rows pin the edges: 7 closes the first bucket and 8 opens the next, 365 still belongs to
    /// the days, and 730 = 2 * 365 already starts "2y-3y". A span of -1, a goal without end, gives
    /// "inf".
    /// </summary>
    [Theory]
    [InlineData(-1, "inf")]
    [InlineData(7, "0-7")]
    [InlineData(8, "8-30")]
    [InlineData(365, "181-365")]
    [InlineData(730, "2y-3y")]
    [InlineData(4015, "10y+")]
    public void Day_spans_fall_into_their_buckets(int days, string bucket) => Assert.Equal(bucket, HabitCheckInManager.Days2Range(days));
}

/// <summary>The goal's own rules, on the device's dates in Shanghai.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class HabitGoalTests
{
    static readonly NodaTime.DateTimeZone Shanghai = NodaTime.DateTimeZoneProviders.Tzdb["Asia/Shanghai"];

    /// <summary>
    /// Builds an instant from Shanghai wall time in 2026. InZoneStrictly throws for a local time
    /// that is skipped or occurs twice, so a bad test date fails loudly instead of shifting.
    /// </summary>
    static NodaTime.Instant At(int month, int day, int hour, int minute = 0) =>
        new NodaTime.LocalDateTime(2026, month, day, hour, minute).InZoneStrictly(Shanghai).ToInstant();

    /// <summary>
    /// Puts the records straight into the list without AddCheckIn, so a goal can start out with
    /// times that the daily limit would refuse.
    /// </summary>
    static HabitCheckInGoal With(int targetDays, int perDay, params NodaTime.Instant[] times) => new()
    {
        targetDays = targetDays,
        targetCountPerDay = perDay,
        records = times.Select(t => new com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Dto.Data.HabitCheckInRecord { time = t }).ToList(),
    };

    [Fact]
    public void Days_streaks_completion_and_the_daily_limit_follow_the_device_date()
    {
        // The zone is global to the engine. It is put back in the finally block, so a failed
        // assert in Rules cannot change the dates other tests see.
        var before = Tolvo.Engine.Clock.Zone;
        Tolvo.Engine.Clock.UseZone(Shanghai);
        try { Rules(); }
        finally { Tolvo.Engine.Clock.UseZone(before); }
    }

    static void Rules()
    {
        // Six records on five dates, as May 2 appears twice. The longest run is May 1 to 3, hence
        // 3, and the gap on May 4 ends it.
        var g = With(3, 1, At(5, 1, 9), At(5, 2, 9), At(5, 2, 23, 30), At(5, 3, 9), At(5, 5, 9), At(5, 6, 9));
        Assert.Equal(5, g.GetCheckInDays());
        Assert.Equal(3, g.FindContinuousMaxDaysNum());
        Assert.Equal(0, With(3, 1).FindContinuousMaxDaysNum());
        Assert.True(g.isCompleted);
        // A target of -1 has no end, so check-ins do not complete the goal.
        Assert.False(With(-1, 1, At(5, 1, 9), At(5, 2, 9)).isCompleted);
        // The limit follows the calendar date, not 24 hours: 23:50 is refused after 23:30 on the
        // same day, while 00:10, forty minutes after the first, is accepted.
        var full = With(3, 1, At(5, 1, 23, 30));
        Assert.Throws<InvalidOperationException>(() => full.AddCheckIn(At(5, 1, 23, 50)));
        full.AddCheckIn(At(5, 2, 0, 10));
        Assert.Equal(2, full.records.Count);
        // A limit of 0 refuses even the first check-in.
        Assert.Throws<InvalidOperationException>(() => With(3, 0).AddCheckIn(At(5, 1, 9)));
        // 02:00 in Shanghai counts for that date, though the app day is still the one before.
        Assert.Equal(1, With(3, 1, At(5, 2, 2)).GetCheckInCountByDay(new NodaTime.LocalDate(2026, 5, 2)));
    }

    [Fact]
    public void The_wire_form_has_the_twelve_keys_and_a_goal_without_records_reads_an_empty_list()
    {
        var json = Newtonsoft.Json.JsonConvert.SerializeObject(new HabitCheckInGoal());
        var keys = Newtonsoft.Json.Linq.JObject.Parse(json).Properties().Select(p => p.Name);
        // Comparing sequences checks the order of the keys as well as their names, so reordering
        // the serialized properties fails here.
        Assert.Equal(["id", "target", "description", "reward", "startDate", "totalDays", "targetDays", "isSpecial", "isRelated",
            "targetCountPerDay", "records", "type"], keys);
        // JSON without the key must give an empty list, not null, since callers go through records
        // without a check.
        Assert.Empty(Newtonsoft.Json.JsonConvert.DeserializeObject<HabitCheckInGoal>("{\"target\":\"x\"}")!.records);
    }
}
