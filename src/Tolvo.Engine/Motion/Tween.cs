using SkiaSharp;

namespace Tolvo.Engine.Motion;

/// <summary>
/// A change of a value over frame time. A tween reads its start value at its first update (after its delay), not
/// when it is made; it first updates on the frame after the one that made it, so a tween of length 0 finishes on
/// the next frame. The default easing is out-quad. Tweens keep running when their target's node is disabled, and
/// stop when it is destroyed or when they are killed.
/// </summary>
public abstract class Tween
{
    static readonly List<Tween> active = [];
    static Runner? runner;

    readonly TaskCompletionSource<bool> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    Action? onComplete, onUpdate, onStart;
    long madeOnFrame;
    float elapsed;
    bool started;

    protected Tween(float duration)
    {
        Duration = MathF.Max(0, duration);
        madeOnFrame = Frame.Count;
    }

    /// <summary>Seconds, or units per second for a speed-based tween until it starts.</summary>
    public float Duration { get; protected set; }
    public bool SpeedBased { get; private set; }
    /// <summary>Advances on the fixed step (0.02 s) instead of every frame.</summary>
    public bool OnFixedStep { get; private set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public object? Target { get; private set; }
    public int Loops { get; private set; } = 1;
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>Completes with true when the tween finishes and with false when it is killed first.</summary>
    public Task<bool> Completion => done.Task;

    /// <summary>Awaiting a tween waits for its end, finished or killed.</summary>
    public System.Runtime.CompilerServices.TaskAwaiter<bool> GetAwaiter() => done.Task.GetAwaiter();

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    /// <summary>Reads the duration as a speed in units per second; the length follows from the distance at start.</summary>
    public Tween SetSpeedBased() { SpeedBased = true; return this; }
    public Tween SetFixedStep() { OnFixedStep = true; return this; }
    public Tween SetDelay(float seconds) { Delay = MathF.Max(0, seconds); return this; }
    /// <summary>Ties the tween to an object, so <see cref="Kill(object, bool)"/> finds it; a destroyed node ends it.</summary>
    public Tween SetTarget(object? target) { Target = target; return this; }
    /// <summary>Plays the tween this many times (-1 forever), restarting from its start value.</summary>
    public Tween SetLoops(int loops) { Loops = loops; return this; }
    public Tween OnComplete(Action action) { onComplete += action; return this; }
    public Tween OnUpdate(Action action) { onUpdate += action; return this; }
    public Tween OnStart(Action action) { onStart += action; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end value and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            JumpToEnd();
            Finish();
            return;
        }
        IsKilled = true;
        active.Remove(this);
        OnKill();
        done.TrySetResult(false);
    }

    /// <summary>Reads the start value.</summary>
    protected abstract void Begin();

    /// <summary>Sets the value at eased progress <paramref name="t"/>.</summary>
    protected abstract void Apply(float t);

    internal bool ownedBySequence;

    /// <summary>Advances by <paramref name="dt"/> seconds; returns the seconds left over once finished, or -1.</summary>
    internal virtual float Step(float dt)
    {
        if (!IsActive) return dt;
        if (Target is Node { IsDestroyed: true }) { Kill(); return dt; }
        elapsed += dt;
        if (elapsed < Delay) return -1;
        if (!started)
        {
            started = true;
            Begin();
            Guard(onStart);
        }
        var t = Duration <= 0 ? 1 : (elapsed - Delay) / Duration;
        if (t >= 1 && (Loops < 0 || Loops > 1))
        {
            if (Loops > 0) Loops--;
            var leftover = elapsed - Delay - Duration;
            // The next round starts again from the value read at the first start.
            Apply(Easing.Evaluate(Ease, 1));
            elapsed = Delay + MathF.Min(leftover, Duration);
            Guard(onUpdate);
            return -1;
        }
        Apply(Easing.Evaluate(Ease, MathF.Min(1, t)));
        Guard(onUpdate);
        if (t < 1) return -1;
        Finish();
        return elapsed - Delay - Duration;
    }

    protected virtual void OnKill() { }

    /// <summary>Sets the end value at once, for a kill that completes.</summary>
    protected virtual void JumpToEnd()
    {
        if (!started) { started = true; Begin(); }
        Apply(1);
    }

    private protected void Finish()
    {
        IsComplete = true;
        active.Remove(this);
        Guard(onComplete);
        done.TrySetResult(true);
    }

    static void Guard(Action? a)
    {
        try { a?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "[Tween] callback failed"); }
    }

    /// <summary>Starts running this tween; factories call it.</summary>
    protected internal Tween Play()
    {
        EnsureRunning();
        active.Add(this);
        return this;
    }

    internal void Detach() => active.Remove(this);

    // ---- factories ----

    public static Tween<float> To(Func<float> get, Action<float> set, float to, float duration) =>
        new Tween<float>(get, set, to, duration, MathUtil.Lerp, (a, b) => MathF.Abs(b - a)).Start();

    public static Tween<Vector2> To(Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration) =>
        new Tween<Vector2>(get, set, to, duration, Vector2.Lerp, Vector2.Distance).Start();

    public static Tween<Vector3> To(Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration) =>
        new Tween<Vector3>(get, set, to, duration, Vector3.Lerp, Vector3.Distance).Start();

    /// <summary>A tween of any value with its own interpolation.</summary>
    public static Tween<T> To<T>(Func<T> get, Action<T> set, T to, float duration, Func<T, T, float, T> lerp) =>
        new Tween<T>(get, set, to, duration, lerp).Start();

    public static Tween<Vector4> To(Func<Vector4> get, Action<Vector4> set, Vector4 to, float duration) =>
        new Tween<Vector4>(get, set, to, duration, Vector4.Lerp).Start();

    public static Tween<SKColor> To(Func<SKColor> get, Action<SKColor> set, SKColor to, float duration) =>
        new Tween<SKColor>(get, set, to, duration, LerpColor).Start();

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/>, handed to a callback each step.</summary>
    public static Tween<float> Value(float from, float to, float duration, Action<float> onStep)
    {
        return new Tween<float>(() => from, onStep, to, duration, MathUtil.Lerp).Start();
    }

    /// <summary>Calls an action after a delay in frame time; kill it to cancel.</summary>
    public static Tween Call(float delay, Action action) =>
        new Tween<float>(() => 0, _ => { }, 0, 0, MathUtil.Lerp).Start().SetDelay(delay).OnComplete(action);

    public static Sequence Sequence() => (Sequence)new Sequence().Play();

    /// <summary>Kills every tween tied to the target; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        var hits = active.Where(t => ReferenceEquals(t.Target, target)).ToList();
        foreach (var t in hits) t.Kill(complete);
        return hits.Count;
    }

    public static bool IsTweening(object target) => active.Any(t => ReferenceEquals(t.Target, target) && t.IsActive);

    public static int ActiveCount => active.Count;

    public static SKColor LerpColor(SKColor a, SKColor b, float t) => new(
        (byte)Math.Clamp(MathF.Round(MathUtil.Lerp(a.Red, b.Red, t)), 0, 255),
        (byte)Math.Clamp(MathF.Round(MathUtil.Lerp(a.Green, b.Green, t)), 0, 255),
        (byte)Math.Clamp(MathF.Round(MathUtil.Lerp(a.Blue, b.Blue, t)), 0, 255),
        (byte)Math.Clamp(MathF.Round(MathUtil.Lerp(a.Alpha, b.Alpha, t)), 0, 255));

    /// <summary>Registers the tween runner with the runtime (again after a reset, which drops running tweens).</summary>
    public static void EnsureRunning()
    {
        if (runner != null && Runtime.GetSystem<Runner>() == runner) return;
        active.Clear();
        runner = new Runner();
        Runtime.AddSystem(runner, -50);
    }

    sealed class Runner : IFrameSystem
    {
        public void Update(float dt) => StepAll(dt, fixedStep: false);

        public void FixedStep() => StepAll((float)Frame.FixedStep, fixedStep: true);

        static void StepAll(float dt, bool fixedStep)
        {
            var frame = Frame.Count;
            using var each = Snapshot.Of(active);
            foreach (var t in each.Items)
            {
                if (t.ownedBySequence || t.madeOnFrame >= frame || t.OnFixedStep != fixedStep) continue;
                t.Step(dt);
            }
        }
    }
}

/// <summary>A tween of one typed value through a getter and a setter.</summary>
public sealed class Tween<T>(Func<T> get, Action<T> set, T to, float duration, Func<T, T, float, T> lerp,
    Func<T, T, float>? distance = null) : Tween(duration)
{
    T from = default!;

    public T EndValue { get; private set; } = to;

    /// <summary>Starts from this value in place of the one read at the first update.</summary>
    public Tween<T> From(T value)
    {
        fixedFrom = true;
        from = value;
        return this;
    }

    bool fixedFrom;

    protected override void Begin()
    {
        if (!fixedFrom) from = get();
        if (SpeedBased && distance != null && !measured)
        {
            measured = true;
            Duration = Duration <= 0 ? 0 : distance(from, EndValue) / Duration;
        }
    }

    bool measured;

    protected override void Apply(float t) => set(lerp(from, EndValue, t));

    internal Tween<T> Start()
    {
        Play();
        return this;
    }

    public new Tween<T> SetEase(Ease ease) { base.SetEase(ease); return this; }
    public new Tween<T> SetSpeedBased() { base.SetSpeedBased(); return this; }
    public new Tween<T> SetFixedStep() { base.SetFixedStep(); return this; }
    public new Tween<T> SetLoops(int loops) { base.SetLoops(loops); return this; }
    public new Tween<T> OnUpdate(Action action) { base.OnUpdate(action); return this; }
    public new Tween<T> SetDelay(float seconds) { base.SetDelay(seconds); return this; }
    public new Tween<T> SetTarget(object? target) { base.SetTarget(target); return this; }
    public new Tween<T> OnComplete(Action action) { base.OnComplete(action); return this; }
}

/// <summary>Tweens, pauses and calls played one after another; <see cref="Join"/> plays with the previous one.</summary>
public sealed class Sequence : Tween
{
    readonly List<List<Tween>> steps = [];
    int index;
    float waited;

    internal Sequence() : base(0) { }

    public Sequence Append(Tween t)
    {
        Own(t);
        steps.Add([t]);
        return this;
    }

    /// <summary>Plays with the step appended last, starting at the same time.</summary>
    public Sequence Join(Tween t)
    {
        Own(t);
        if (steps.Count == 0) steps.Add([]);
        steps[^1].Add(t);
        return this;
    }

    public Sequence AppendInterval(float seconds) => Append(Call(seconds, () => { }));

    public Sequence AppendCallback(Action action) => Append(Call(0, action));

    static void Own(Tween t)
    {
        t.ownedBySequence = true;
        t.Detach();
    }

    protected override void Begin() { }

    protected override void Apply(float t) { }

    internal override float Step(float dt)
    {
        if (!IsActive) return dt;
        if (Target is Node { IsDestroyed: true }) { Kill(); return dt; }
        if (waited < Delay)
        {
            waited += dt;
            if (waited < Delay) return -1;
            dt = waited - Delay;
        }
        while (index < steps.Count)
        {
            var left = dt;
            var running = false;
            foreach (var t in steps[index])
            {
                var rest = t.Step(dt);
                if (t.IsActive) running = true;
                else left = MathF.Min(left, MathF.Max(0, rest));
            }
            if (running) return -1;
            index++;
            dt = left;
        }
        Finish();
        return dt;
    }

    protected override void OnKill()
    {
        foreach (var step in steps)
            foreach (var t in step) t.Kill();
    }

    /// <summary>Completes the steps not yet played, in order, with their callbacks.</summary>
    protected override void JumpToEnd()
    {
        for (; index < steps.Count; index++)
            foreach (var t in steps[index]) t.Kill(complete: true);
    }
}
