/*
 * Exercises the frame loop and what hangs on it: component callbacks, routines, delays, timers and
 * frame systems, with a separate check of Euler angles. Tests put nodes under Runtime.Persistent,
 * call Runtime.Tick by hand and read what small recording components noted. The runtime is static,
 * so the constructor resets it and binds the current thread as the main one, and Dispose resets it
 * again. Tests that add a log sink or swap the clock undo that in a finally block.
 */
using System.Collections;
using Microsoft.Extensions.Time.Testing;
using NodaTime;

namespace Tolvo.Engine.Tests.Core;

[Collection("Runtime")]
public sealed class LifecycleTests : IDisposable
{
    public LifecycleTests()
    {
        Runtime.Reset();
        MainThread.Bind();
    }

    public void Dispose() => Runtime.Reset();

    sealed class Probe : Component
    {
        public readonly List<string> Calls = [];
        public Action? OnUpdate;
        protected override void Awake() => Calls.Add("awake");
        protected override void OnEnable() => Calls.Add("enable");
        protected override void Start() => Calls.Add("start");
        /// <summary>
        /// The entry is added before OnUpdate runs, so an update that throws is still recorded.
        /// </summary>
        protected internal override void Update() { Calls.Add("update"); OnUpdate?.Invoke(); }
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void Components_follow_the_lifecycle_of_their_node()
    {
        var parent = new Node("parent");
        var child = new Node("child");
        var probe = child.AddComponent<Probe>();
        parent.Add(child);
        Assert.Empty(probe.Calls); // not under a live root yet

        Runtime.Persistent.Add(parent);
        // Awake and OnEnable run as soon as the parent joins a live root, without a tick. Start
        // waits for the next tick and comes just before the first Update.
        Assert.Equal(["awake", "enable"], probe.Calls);

        Runtime.Tick(0.016);
        Assert.Equal(["awake", "enable", "start", "update"], probe.Calls);

        parent.SetActive(false);
        Runtime.Tick(0.016);
        parent.SetActive(true);
        Runtime.Tick(0.016);
        // Awake and Start happen once; switching the parent back on brings only enable and update.
        // The tick while it was off left no entry.
        Assert.Equal(["awake", "enable", "start", "update", "disable", "enable", "update"], probe.Calls);

        parent.Destroy();
        Assert.True(child.IsDestroyed);
        Assert.True(probe.IsDestroyed);
        // Destroying the parent reaches the child's components at once, with no tick between, and
        // an enabled component is disabled before it is destroyed.
        Assert.Equal(["disable", "destroy"], probe.Calls[^2..]);
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_others_still_run()
    {
        var errors = new List<string>();
        Log.AddSink((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        try
        {
            var bad = new Node("bad").With(new Probe { OnUpdate = () => throw new InvalidOperationException("boom") });
            var good = new Probe();
            // The bad node goes in first, so an exception that broke off the frame could not go
            // unnoticed: the good probe must still count one update for each of the two ticks.
            Runtime.Persistent.Add(bad, new Node("good").With(good));
            Runtime.Tick(0.016);
            Runtime.Tick(0.016);
            Assert.Equal(2, good.Calls.Count(c => c == "update"));
            Assert.Contains(errors, e => e.Contains("boom") && e.Contains("bad"));
        }
        finally { Log.ClearSinks(); }
    }

    sealed class Counter : Component
    {
        public int Steps;
        public void Begin() => StartRoutine(Body());
        IEnumerator Body()
        {
            // Yielding null waits for the next frame, so this endless loop takes one step at a
            // time and ends only when the routine is stopped.
            while (true) { Steps++; yield return null; }
        }
    }

    [Fact]
    public void Routines_stop_on_disable_while_delays_run_on()
    {
        var counter = new Counter();
        var node = new Node("n").With(counter);
        Runtime.Persistent.Add(node);
        counter.Begin();
        // The delay belongs to no node. The first tick covers 0.02 s and the five after the node
        // is off another 0.1 s, so it passes 0.05 s while the routine stands still.
        var delay = Frame.Delay(0.05);
        Runtime.Tick(0.02);
        node.SetActive(false);
        var stepsWhenDisabled = counter.Steps;
        for (var i = 0; i < 5; i++) Runtime.Tick(0.02);
        Assert.Equal(stepsWhenDisabled, counter.Steps);
        Assert.True(delay.IsCompleted);
    }

    [Fact]
    public void Overdue_timers_fire_once_after_a_suspend()
    {
        var time = new FakeTimeProvider(DateTimeOffset.Parse("2026-12-18T01:00:00Z"));
        Clock.Use(time, DateTimeZoneProviders.Tzdb["Asia/Shanghai"]);
        try
        {
            var once = 0;
            var every = 0;
            Timers.After(Duration.FromMinutes(5), () => once++);
            Timers.Every(Duration.FromSeconds(1), () => every++);
            // The one-second timer has missed 10,800 periods by now, yet it fires once and does
            // not catch up. The second tick, at the same clock time, fires nothing, and one more
            // second brings exactly one more call.
            time.Advance(TimeSpan.FromHours(3)); // the computer slept
            Runtime.Tick(0.016);
            Runtime.Tick(0.016);
            Assert.Equal(1, once);
            Assert.Equal(1, every);
            time.Advance(TimeSpan.FromSeconds(1));
            Runtime.Tick(0.016);
            Assert.Equal(2, every);
        }
        finally { Clock.Use(TimeProvider.System); }
    }

    /// <summary>
    /// Angles are in degrees. The middle rotation, x, stays clear of 90, where y and z can no
    /// longer be told apart and a round trip would not give the same three numbers.
    /// </summary>
    [Theory]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 20, 30)]
    public void Euler_angles_round_trip_in_z_x_y_order(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(new Vector3(x, y, z));
        var back = MathUtil.ToEuler(q);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
        // z applies first: rotating +x by z=90 then y=90 lands on -z... check against explicit composition
        var v = Vector3.Transform(Vector3.UnitX, q);
        // The innermost call acts first: z, then x, then y, each about a fixed axis. Only the row
        // with three angles tests this order, since a single rotation comes out the same in any.
        var expected = Vector3.Transform(Vector3.Transform(Vector3.Transform(Vector3.UnitX,
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathUtil.Deg2Rad)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathUtil.Deg2Rad)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathUtil.Deg2Rad));
        Assert.True(Vector3.Distance(v, expected) < 1e-4);
    }

    sealed class Counting : IFrameSystem
    {
        public int Updates, Lates;
        public void Update(float dt) => Updates++;
        public void LateUpdate(float dt) => Lates++;
    }

    /// <summary>
    /// A static delegate that gets the probe as its state, so posting it creates no delegate or
    /// closure in the measured frames.
    /// </summary>
    static readonly SendOrPostCallback clearCalls = static state => ((Probe)state!).Calls.Clear();

    [Fact]
    public void A_quiet_frame_allocates_nothing()
    {
        // Components, frame systems and work coming back through the main thread's context each frame: once warm,
        // a frame that changes nothing must leave nothing for the collector.
        var probe = new Node("probe").With(new Probe());
        Runtime.Persistent.Add(probe);
        var system = new Counting();
        Runtime.AddSystem(system);
        MainThread.Bind();
        var context = SynchronizationContext.Current!;
        var component = probe.GetComponent<Probe>()!;
        void Frame()
        {
            // Clearing keeps the list's capacity, so the probe's next entries fit without growing
            // it.
            context.Post(clearCalls, component);
            Runtime.Tick(0.02);
        }
        // Warm-up: buffers reach their working size and first-call costs are paid before the count
        // is taken.
        for (var i = 0; i < 50; i++) Frame();
        // The counter covers this thread only, so work on other threads cannot disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) Frame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 50 warm-up and 200 measured frames, with one Update and one LateUpdate in each.
        Assert.Equal(250, system.Updates);
        Assert.Equal(250, system.Lates);
        Assert.Equal(0, allocated);
    }
}
