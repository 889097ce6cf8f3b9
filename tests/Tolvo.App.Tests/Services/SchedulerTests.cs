/*
 * Checks the schedule conditions on their own, then the Scheduler inside a sandboxed app whose
 * clock and frames the test drives. A condition compares the last tick with the current time, and
 * the scheduler runs the jobs whose condition holds. The last tick is stored when the app pauses,
 * which lets a day change during the pause be noticed afterwards. Scheduler.Instance is shared, so
 * each test that uses it opens an AppSandbox first.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using NodaTime;
using static Tolvo.App.Tests.Services.AppStatics;

namespace Tolvo.App.Tests.Services;

[Collection(AppStatics.Name)]
public sealed class SchedulerTests
{
    [Fact]
    public void ConditionsHoldAsDocumented()
    {
        var t0 = At("2026-05-01T12:00:00Z");
        var every = new Every(10);
        // The first check holds at once because nothing has run yet. After that the interval must
        // be exceeded: exactly 10 s is not enough, 10.02 s is.
        Assert.True(every.Check(t0, t0));
        Assert.False(every.Check(t0, t0 + Duration.FromSeconds(10)));
        Assert.True(every.Check(t0, t0 + Duration.FromSeconds(10.02)));

        var first = new Every(1);
        var second = new Every(1);
        var any = first | second;
        Assert.True(any.Check(t0, t0));
        Assert.Equal(t0, first.lastTime);
        Assert.Equal(Instant.MinValue, second.lastTime); // not asked once the first held

        // The app day turns at 20:00 UTC.
        Assert.True(NewDayStart.I.Check(At("2026-05-01T19:59:00Z"), At("2026-05-01T20:01:00Z")));
        // From 20:01 to 19:00 the next day the date changes in UTC, but both times lie in the same
        // app day.
        Assert.False(FirstUseInNewDay.I.Check(At("2026-05-01T20:01:00Z"), At("2026-05-02T19:00:00Z")));
        Assert.True(FirstUseInNewDay.I.Check(Instant.MinValue, t0));
        Assert.False(OnPause.I.Check(Instant.MinValue, t0));
    }

    [Fact]
    public void JobsAreListedOnceAndRemovedByEquality()
    {
        using var app = new AppSandbox();
        var scheduler = Scheduler.Instance;
        ScheduleFunc noop = () => { };
        var job = new Schedule("Save", new Every(10), noop);
        scheduler.AddSchedule(job);
        scheduler.AddSchedule(job);
        // Name and action match the first job, but the separate Every instance makes this schedule
        // unequal, so two are listed.
        scheduler.AddSchedule(new Schedule("Save", new Every(10), noop));
        Assert.Equal(2, scheduler.Schedules.Count);
        scheduler.RemoveSchedule(null);
        scheduler.RemoveSchedule(new Schedule("Other", job.condition, noop));
        // The copy shares the condition and action of the original, so it equals it and removes
        // it. The null and the "Other" schedule before it match nothing.
        scheduler.RemoveSchedule(job with { });
        Assert.Single(scheduler.Schedules);
    }

    [Fact]
    public void EveryRunsAtOnceThenAfterMoreThanItsInterval()
    {
        using var app = new AppSandbox();
        var runs = 0;
        Scheduler.Instance.AddSchedule(new Schedule("Count", new Every(10), () => runs++));
        app.Run(0.1);
        Assert.Equal(1, runs);
        // The runs add up to 9.9 s, still inside the interval; the next 0.4 s carries them past 10
        // s.
        app.Run(9.8);
        Assert.Equal(1, runs);
        app.Run(0.4);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void TheLastTickSurvivesAPauseAcrossTheAppDay()
    {
        using var app = new AppSandbox("2026-05-01T19:58:00Z");
        var newDay = 0;
        var pauses = 0;
        var resumes = 0;
        var nested = 0;
        var scheduler = Scheduler.Instance;
        // Gives the scheduler a last tick before the day job is added. Without one, the day
        // condition would hold on the first tick.
        app.Run(0.1);
        scheduler.AddSchedule(new Schedule("Day", NewDayStart.I, () => newDay++));
        scheduler.AddSchedule(new Schedule("Pause", OnPause.I, () => pauses++));
        scheduler.AddSchedule(new Schedule("Resume", OnResume.I, () => resumes++));
        scheduler.AddSchedule(new Schedule("Nested", OnPause.I | OnResume.I, () => nested++));
        app.Run(0.1);
        Assert.Equal(0, newDay);

        app.Clock.Advance(TimeSpan.FromSeconds(60)); // 19:59
        global::Tolvo.Engine.Runtime.SetPaused(true);
        Assert.Equal((1, 0), (pauses, resumes));
        Assert.True(LocalSettings.Has(LocalSettings.scheduler_lastTickKey));

        app.Run(120); // minimised past 20:00: the scheduler rests
        Assert.Equal(0, newDay);
        global::Tolvo.Engine.Runtime.SetPaused(false);
        Assert.Equal((1, 1), (pauses, resumes));
        // The first tick after the resume compares a last tick before 20:00 with a time after it,
        // so the day job runs once.
        app.Run(0.1);
        Assert.Equal(1, newDay);
        app.Run(1);
        Assert.Equal(1, newDay);
        // Pause and resume fire only as a schedule's own condition; combined with | they are not
        // recognised.
        Assert.Equal(0, nested);
    }

    [Fact]
    public void AFirstRunHoldsTheDayConditionsAndAFailingJobEndsOnlyItsTick()
    {
        using var app = new AppSandbox();
        using var log = new LogCapture();
        var day = 0;
        var after = 0;
        var fail = true;
        var scheduler = Scheduler.Instance;
        scheduler.AddSchedule(new Schedule("Day", NewDayStart.I, () => day++));
        // Every(0) is due on each tick. While this job throws, the jobs listed after it are
        // skipped for that tick, which gives (1, 0) below.
        scheduler.AddSchedule(new Schedule("Boom", new Every(0), () => { if (fail) throw new InvalidOperationException("boom"); }));
        scheduler.AddSchedule(new Schedule("After", new Every(0), () => after++));
        app.Run(0.02);
        Assert.Equal((1, 0), (day, after));
        Assert.True(log.Has("boom"));
        fail = false;
        app.Run(0.02);
        // The failed tick was not counted, so the day condition still sees the gap.
        Assert.Equal((2, 1), (day, after));
    }
}
