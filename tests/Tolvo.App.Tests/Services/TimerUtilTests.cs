/*
 * Pins TimerUtil to wall-clock deadlines: each check moves the clock from AppStatics.FreshLoop by
 * hand and then ticks the engine so that due callbacks can run. The tick length stays at 0.016, so
 * the firing seen here comes from the clock jump, not from summed frame time. A theory covers the
 * intervals that Create refuses.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;

namespace Tolvo.App.Tests.Services;

[Collection(AppStatics.Name)]
public sealed class TimerUtilTests
{
    [Fact]
    public void TimersAreWallClockDeadlinesThatFireOnceAfterASuspend()
    {
        var clock = AppStatics.FreshLoop("2026-05-01T22:00:00Z");
        var alarm = new List<int>();
        var buzz = new List<int>();
        var alarmTimer = TimerUtil.Create(false, 7 * 3600 * 1000.0, () => alarm.Add(Environment.CurrentManagedThreadId));
        global::Tolvo.Engine.Timers.Timer? buzzTimer = TimerUtil.Create(true, 1000, () => buzz.Add(Environment.CurrentManagedThreadId));

        global::Tolvo.Engine.Runtime.Tick(0.016);
        Assert.Empty(alarm);

        // The computer sleeps through the night: no frames, the wall clock jumps.
        clock.Advance(TimeSpan.FromHours(8));
        global::Tolvo.Engine.Runtime.Tick(0.016);
        // Over 8 hours a 1000 ms repeat falls due 28,800 times, yet this second tick must add no
        // further call.
        global::Tolvo.Engine.Runtime.Tick(0.016);
        Assert.Single(alarm);
        Assert.Single(buzz); // the missed repeats are not replayed
        Assert.All(alarm.Concat(buzz), id => Assert.Equal(Environment.CurrentManagedThreadId, id));

        clock.Advance(TimeSpan.FromSeconds(1));
        global::Tolvo.Engine.Runtime.Tick(0.016);
        Assert.Equal(2, buzz.Count);

        TimerUtil.TimerStop(ref buzzTimer);
        // The first stop leaves the reference null, so this one checks that stopping null is
        // harmless.
        TimerUtil.TimerStop(ref buzzTimer);
        Assert.Null(buzzTimer);
        clock.Advance(TimeSpan.FromSeconds(5));
        global::Tolvo.Engine.Runtime.Tick(0.016);
        Assert.Equal(2, buzz.Count);
        Assert.Single(alarm);
        Assert.True(alarmTimer.Cancelled);
    }

    /// <summary>
    /// 3e9 exceeds int.MaxValue (2,147,483,647) but would fit an unsigned 32-bit value, so the
    /// limit is the signed one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(3e9)]
    public void IntervalsMustBePositiveAndFit32Bits(double ms) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => TimerUtil.Create(false, ms, () => { }));
}
