using System.Collections;

namespace Tolvo.Engine;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. Lifecycle: Awake (first activation) -> OnEnable -> Start (before
/// its first frame) -> Update / LateUpdate / FixedUpdate -> OnDisable -> OnDestroy. A failure in one callback is
/// logged and the loop goes on.
/// </summary>
public abstract class Component
{
    Node? node;
    bool enabled = true;
    internal bool awoken, started, registered, destroyed;
    readonly List<Routine> routines = [];

    public Node Node => node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node");

    public string Name => Node.Name;

    /// <summary>True once destroyed, directly or with its node; a destroyed component must not be used.</summary>
    public bool IsDestroyed => destroyed;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (node != null) Runtime.Refresh(this);
        }
    }

    /// <summary>Enabled on an active node.</summary>
    public bool IsActiveAndEnabled => registered;

    internal void Attach(Node owner) => node = owner;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => Node.AddComponent<T>();

    /// <summary>
    /// Runs an iterator one step a frame. Yield null for the next frame, a number for that many seconds of
    /// frame time, or a task to wait for it. Routines stop when the component is disabled.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var r = new Routine(body);
        routines.Add(r);
        r.Step();
        return r;
    }

    public void StopAllRoutines()
    {
        foreach (var r in routines) r.Stop();
        routines.Clear();
    }

    internal void StepRoutines()
    {
        if (routines.Count == 0) return;
        using var each = Snapshot.Of(routines);
        foreach (var r in each.Items)
        {
            if (r.Done) continue;
            try { r.Step(); }
            catch (Exception e) { r.Stop(); Log.Exception(e, $"[{GetType().Name}] routine failed"); }
        }
        routines.RemoveAll(r => r.Done);
    }

    internal void RunAwake()
    {
        if (awoken) return;
        awoken = true;
        Guard(Awake, nameof(Awake));
    }

    internal void RunEnable() => Guard(OnEnable, nameof(OnEnable));

    internal void RunStart()
    {
        if (started) return;
        started = true;
        Guard(Start, nameof(Start));
    }

    internal void RunDisable()
    {
        StopAllRoutines();
        Guard(OnDisable, nameof(OnDisable));
    }

    internal void RunDestroy()
    {
        if (destroyed) return;
        destroyed = true;
        if (awoken) Guard(OnDestroy, nameof(OnDestroy));
    }

    internal enum Step { Fixed, Update, Late }

    /// <summary>Runs one of the frame's steps, logging a failure; unlike <see cref="Guard"/> it makes no delegate.</summary>
    internal void RunStep(Step step)
    {
        try
        {
            switch (step)
            {
                case Step.Fixed: FixedUpdate(); break;
                case Step.Update: Update(); break;
                default: LateUpdate(); break;
            }
        }
        catch (Exception e)
        {
            var what = step switch { Step.Fixed => nameof(FixedUpdate), Step.Update => nameof(Update), _ => nameof(LateUpdate) };
            Log.Exception(e, $"[{GetType().Name}] {what} failed on '{node?.Path}'");
        }
    }

    internal void Guard(Action callback, string what)
    {
        try { callback(); }
        catch (Exception e) { Log.Exception(e, $"[{GetType().Name}] {what} failed on '{node?.Path}'"); }
    }

    /// <summary>Destroys this component at once.</summary>
    public void Destroy() => Node.RemoveComponent(this);
}

/// <summary>A running iterator of <see cref="Component.StartRoutine"/>.</summary>
public sealed class Routine(IEnumerator body)
{
    readonly Stack<IEnumerator> stack = new([body]);
    double waitUntil;
    Task? waitTask;

    public bool Done { get; private set; }

    public void Stop() => Done = true;

    internal void Step()
    {
        if (Done) return;
        if (waitTask is { IsCompleted: false }) return;
        if (Frame.Time + 1e-9 < waitUntil) return;
        waitTask = null;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext()) { stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                case IEnumerator nested: stack.Push(nested); continue;
                case Task t: waitTask = t; return;
                case double s: waitUntil = Frame.Time + s; return;
                case float s: waitUntil = Frame.Time + s; return;
                case int s: waitUntil = Frame.Time + s; return;
                case TimeSpan s: waitUntil = Frame.Time + s.TotalSeconds; return;
                default: return;
            }
        }
        Done = true;
    }
}
