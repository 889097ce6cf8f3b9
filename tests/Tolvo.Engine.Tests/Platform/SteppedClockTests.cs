using NodaTime;
using Tolvo.Engine.Platform;

namespace Tolvo.Engine.Tests.Platform;

[Collection("Runtime")]
public sealed class SteppedClockTests : IDisposable
{
    static readonly Instant Start = Instant.FromUtc(2026, 12, 18, 1, 0);

    public SteppedClockTests()
    {
        Runtime.Reset();
        MainThread.Bind();
    }

    public void Dispose()
    {
        Runtime.Reset();
        Clock.Use(TimeProvider.System);
    }

    sealed class Counter : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void An_hour_of_frames_runs_in_well_under_a_second_of_real_time()
    {
        using var clock = new SteppedClock(Start, DateTimeZoneProviders.Tzdb["Asia/Shanghai"]);
        var counter = new Node("counter").AddComponent<Counter>();
        Runtime.Persistent.Add(counter.Node);
        var alarm = 0;
        Timers.After(Duration.FromMinutes(41), () => alarm++);
        var delay = Frame.Delay(TimeSpan.FromMinutes(30));

        var watch = System.Diagnostics.Stopwatch.StartNew();
        var frames = clock.Run(TimeSpan.FromHours(1));
        watch.Stop();

        Assert.Equal(216_000, frames);
        Assert.Equal(216_000, counter.Updates);
        Assert.Equal(Start + Duration.FromHours(1), Clock.Now);
        Assert.Equal(1, alarm);
        Assert.True(delay.IsCompletedSuccessfully);
        // Loose on purpose: it fails when the loop sleeps in real time, not when the machine is busy.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"an hour took {watch.Elapsed.TotalSeconds:0.00} s");
    }

    [Fact]
    public void Time_stands_still_while_pool_work_is_pending_and_jumps_run_no_frames()
    {
        using var clock = new SteppedClock(Start, DateTimeZone.Utc, step: 0.02);
        var counter = new Node("counter").AddComponent<Counter>();
        Runtime.Persistent.Add(counter.Node);
        Instant? seenWhenBack = null;

        async Task Work()
        {
            await MainThread.RunOnPool(() => Thread.Sleep(150));
            seenWhenBack = Clock.Now;
        }
        Work().Forget();
        clock.Frame();

        Assert.Equal(Start, seenWhenBack); // 150 ms of real time passed, none of wall time
        Assert.Equal(Start + Duration.FromMilliseconds(20), Clock.Now);

        clock.Jump(TimeSpan.FromMinutes(41));
        Assert.Equal(1, counter.Updates);
        Assert.Equal(Start + Duration.FromMinutes(41) + Duration.FromMilliseconds(20), Clock.Now);
    }

    [Fact]
    public void A_stalled_request_does_not_hold_time_and_the_next_one_does()
    {
        using var clock = new SteppedClock(Start, DateTimeZone.Utc, step: 0.02);
        List<long> inFlight = [7];
        List<long> stalled = [7];
        clock.Holds.Add(() => inFlight.Any(n => !clock.StalledRequests().Contains(n)));
        clock.StalledRequests = () => stalled;

        clock.Frame(); // the one request in flight is the stalled one: time moves
        Assert.Equal(Start + Duration.FromMilliseconds(20), Clock.Now);
        Assert.Same(clock, SteppedClock.Current);

        // Given up on, and the next one sent before the backend has seen the first end: that one holds time.
        // Read through the holds rather than Busy, which also counts the pool work of tests running alongside.
        bool held() => clock.Holds.Any(h => h());
        inFlight = [8];
        Assert.True(held());
        inFlight = [];
        Assert.False(held());
    }
}
