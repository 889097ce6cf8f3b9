namespace Tolvo.Engine;

/// <summary>
/// The frame loop of the engine, independent of any window: the host calls <see cref="Tick"/> with the frame's
/// seconds. Order within a frame: queued main-thread work, wall-clock timers, frame time (completing delays),
/// fixed steps, Start, Update, routines, the systems' update phase, LateUpdate, the systems' late phase.
/// Drawing is the host's business and comes after.
/// </summary>
public static class Runtime
{
    static readonly List<Node> roots = [];
    static readonly List<Component> active = [];
    static readonly List<Component> toStart = [];
    static readonly SortedList<int, List<IFrameSystem>> systems = [];
    static double fixedAccumulator;
    static bool paused;

    /// <summary>Roots that outlive scene loads; the UI layers and app-wide services hang here.</summary>
    public static Node Persistent { get; private set; } = NewPersistent();

    public static IReadOnlyList<Node> Roots => roots;

    public static bool Paused => paused;

    /// <summary>Raised with true when the app is paused (minimised) and false when it resumes.</summary>
    public static event Action<bool>? PauseChanged;

    /// <summary>Raised once when the app is about to quit, before anything is torn down.</summary>
    public static event Action? Quitting;

    /// <summary>Longest frame step fed to frame time, so one slow frame does not fling every tween to its end.</summary>
    public const double MaxFrameStep = 0.1;

    static Node NewPersistent()
    {
        var n = new Node("Persistent");
        AddRoot(n);
        return n;
    }

    public static void AddRoot(Node root, Scene? owner = null)
    {
        root.IsRoot = true;
        root.OwnerScene = owner;
        roots.Add(root);
        root.RefreshActivity();
    }

    internal static void RemoveRoot(Node root) => roots.Remove(root);

    /// <summary>Adds a per-frame system; lower order runs first. Systems are engine services, not components.</summary>
    public static void AddSystem(IFrameSystem system, int order = 0)
    {
        if (!systems.TryGetValue(order, out var list)) systems[order] = list = [];
        list.Add(system);
    }

    public static T? GetSystem<T>() where T : class, IFrameSystem =>
        systems.Values.SelectMany(l => l).OfType<T>().FirstOrDefault();

    internal static void Refresh(Component c)
    {
        var should = !c.IsDestroyed && c.Enabled && c.Node.ActiveInHierarchy;
        if (should == c.registered) return;
        c.registered = should;
        if (should)
        {
            active.Add(c);
            c.RunEnable();
            if (!c.started) toStart.Add(c);
        }
        else
        {
            Unregister(c);
            c.RunDisable();
        }
    }

    internal static void Unregister(Component c)
    {
        active.Remove(c);
        toStart.Remove(c);
    }

    /// <summary>
    /// Runs one frame of <paramref name="seconds"/> of frame time, at most <paramref name="maxStep"/> (by default
    /// <see cref="MaxFrameStep"/>; more where nothing shows, so frame time keeps pace with a slow loop).
    /// </summary>
    public static void Tick(double seconds, double maxStep = MaxFrameStep)
    {
        seconds = Math.Clamp(seconds, 0, maxStep);
        MainThread.Drain();
        Timers.Check();
        Frame.Advance(seconds);
        MainThread.Drain();

        fixedAccumulator += seconds;
        var steps = 0;
        while (fixedAccumulator >= Frame.FixedStep - 1e-9 && steps++ < 5)
        {
            fixedAccumulator -= Frame.FixedStep;
            using (var each = Snapshot.Of(active))
                foreach (var c in each.Items)
                    if (c.registered) c.RunStep(Component.Step.Fixed);
            RunSystems(Phase.Fixed, 0);
        }
        if (fixedAccumulator > Frame.FixedStep) fixedAccumulator = 0;

        StartPending();
        using (var each = Snapshot.Of(active))
            foreach (var c in each.Items)
            {
                if (!c.registered) continue;
                c.RunStep(Component.Step.Update);
                if (c.registered) c.StepRoutines();
            }
        RunSystems(Phase.Update, (float)seconds);
        MainThread.Drain();
        StartPending();
        using (var each = Snapshot.Of(active))
            foreach (var c in each.Items)
                if (c.registered) c.RunStep(Component.Step.Late);
        RunSystems(Phase.Late, (float)seconds);
    }

    static void StartPending()
    {
        while (toStart.Count > 0)
        {
            var batch = toStart.ToArray();
            toStart.Clear();
            foreach (var c in batch)
                if (c.registered) c.RunStart();
        }
    }

    enum Phase { Fixed, Update, Late }

    // By index and without a closure: this runs three times a frame, and a frame should allocate nothing.
    static void RunSystems(Phase phase, float seconds)
    {
        var lists = systems.Values;
        for (var i = 0; i < lists.Count; i++)
        {
            using var each = Snapshot.Of(lists[i]);
            foreach (var s in each.Items)
            {
                try
                {
                    switch (phase)
                    {
                        case Phase.Fixed: s.FixedStep(); break;
                        case Phase.Update: s.Update(seconds); break;
                        default: s.LateUpdate(seconds); break;
                    }
                }
                catch (Exception e) { Log.Exception(e, $"[{s.GetType().Name}] frame system failed"); }
            }
        }
    }

    public static void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        try { PauseChanged?.Invoke(value); }
        catch (Exception e) { Log.Exception(e, "[Runtime] pause handler failed"); }
    }

    public static void Quit()
    {
        try { Quitting?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "[Runtime] quit handler failed"); }
        QuitRequested = true;
    }

    public static bool QuitRequested { get; private set; }

    /// <summary>Tears everything down, for a test that wants a fresh runtime.</summary>
    public static void Reset()
    {
        foreach (var r in roots.ToArray()) r.Destroy();
        roots.Clear();
        active.Clear();
        toStart.Clear();
        systems.Clear();
        fixedAccumulator = 0;
        paused = false;
        QuitRequested = false;
        PauseChanged = null;
        Quitting = null;
        Frame.Reset();
        Timers.Reset();
        SceneManager.Reset();
        // Nothing covers the scene of a new run until its pages say so.
        Graphics.RenderPasses.SceneCovered = false;
        Persistent = NewPersistent();
    }
}

/// <summary>An engine service ticked every frame: tweens, animators, input, particles.</summary>
public interface IFrameSystem
{
    void FixedStep() { }
    void Update(float dt) { }
    void LateUpdate(float dt) { }
}
