namespace Tolvo.Engine.Motion;

/// <summary>A state of an animator: a clip played at a speed.</summary>
public sealed class AnimatorState(string name, AnimationClip clip)
{
    public string Name { get; } = name;
    public AnimationClip Clip { get; } = clip;
    public float Speed { get; set; } = 1;
}

/// <summary>A condition of a transition; all of a transition's conditions must hold.</summary>
public abstract record Condition
{
    public sealed record Trigger(string Name) : Condition;
    public sealed record Bool(string Name, bool Value) : Condition;
    /// <summary>Holds once the state's normalised time reaches the value.</summary>
    public sealed record ExitTime(float NormalizedTime) : Condition;
}

public sealed record Transition(string? From, string To, float Duration, IReadOnlyList<Condition> Conditions);

/// <summary>States, their transitions and the parameters they read; shared by any number of animators.</summary>
public sealed class AnimatorController
{
    readonly List<AnimatorState> states = [];
    readonly List<Transition> transitions = [];

    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<Transition> Transitions => transitions;

    /// <summary>The state entered first: the first one added unless set.</summary>
    public string? DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1)
    {
        if (states.Any(s => s.Name == name)) throw new ArgumentException($"State '{name}' already exists");
        var s = new AnimatorState(name, clip) { Speed = speed };
        states.Add(s);
        DefaultState ??= name;
        return s;
    }

    public AnimatorState? Find(string name) => states.FirstOrDefault(s => s.Name == name);

    /// <summary>A transition between two states; a null <paramref name="from"/> leaves any state.</summary>
    public AnimatorController AddTransition(string? from, string to, float duration, params Condition[] conditions)
    {
        if (from != null && Find(from) == null) throw new ArgumentException($"No state '{from}'");
        if (Find(to) == null) throw new ArgumentException($"No state '{to}'");
        transitions.Add(new Transition(from, to, duration, conditions));
        return this;
    }
}

/// <summary>What an animator is playing.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its node each frame. Normalised time is seconds over the clip's
/// length and keeps growing past 1 (a looping clip repeats, another holds its last pose). At speed 0 the pose is
/// still sampled, so <see cref="Play"/> with a normalised time shows that pose.
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, bool> bools = [];
    readonly HashSet<string> triggers = [];
    readonly Dictionary<string, Node?> targets = [];
    AnimatorState? current, previous;
    float time, previousTime, fade, fadeDuration;

    public Animator() { }

    public Animator(AnimatorController controller) => Controller = controller;

    public AnimatorController? Controller { get; set; }

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1;

    /// <summary>Raised with the state's name whenever a state is entered.</summary>
    public event Action<string>? StateEntered;

    public AnimatorStateInfo CurrentState =>
        current == null ? default : new AnimatorStateInfo(current.Name, time / current.Clip.Length, current.Clip.Length, current.Clip.Loop);

    public bool IsInTransition => previous != null;

    protected override void OnEnable()
    {
        if (current == null && Controller?.DefaultState is { } d) Enter(d, 0, 0);
    }

    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);
    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.GetValueOrDefault(name);

    /// <summary>Jumps to a state at a normalised time, without a blend, and shows its pose at once.</summary>
    public void Play(string state, float normalizedTime = 0)
    {
        var s = Controller?.Find(state) ?? throw new ArgumentException($"No state '{state}' in the animator of '{Node.Path}'");
        Enter(s.Name, normalizedTime * s.Clip.Length, 0);
        Sample();
    }

    /// <summary>Blends from the current pose into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string state, float duration)
    {
        if (Controller?.Find(state) == null) throw new ArgumentException($"No state '{state}' in the animator of '{Node.Path}'");
        Enter(state, 0, duration);
    }

    void Enter(string name, float startTime, float duration)
    {
        var s = Controller!.Find(name)!;
        if (duration > 0 && current != null) { previous = current; previousTime = time; }
        else previous = null;
        current = s;
        time = startTime;
        fade = 0;
        fadeDuration = duration;
        try { StateEntered?.Invoke(name); }
        catch (Exception e) { Log.Exception(e, "[Animator] state handler failed"); }
    }

    protected internal override void Update() => Advance(Frame.DeltaTime);

    /// <summary>Moves time on by <paramref name="dt"/> seconds (times the speeds), follows transitions and samples.</summary>
    public void Advance(float dt)
    {
        if (Controller == null) return;
        if (current == null)
        {
            if (Controller.DefaultState == null) return;
            Enter(Controller.DefaultState, 0, 0);
        }
        var step = dt * Speed * current!.Speed;
        var before = time;
        time += step;
        current.Clip.FireEvents(before, time);
        if (previous != null)
        {
            previousTime += dt * Speed * previous.Speed;
            fade += dt;
            if (fade >= fadeDuration) previous = null;
        }
        FollowTransitions();
        Sample();
    }

    void FollowTransitions()
    {
        foreach (var t in Controller!.Transitions)
        {
            if (t.From != null && t.From != current!.Name) continue;
            if (t.From == null && t.To == current!.Name) continue;
            if (!t.Conditions.All(Holds)) continue;
            foreach (var c in t.Conditions)
                if (c is Condition.Trigger tr) triggers.Remove(tr.Name);
            Enter(t.To, 0, t.Duration);
            return;
        }
    }

    bool Holds(Condition c) => c switch
    {
        Condition.Trigger t => triggers.Contains(t.Name),
        Condition.Bool b => GetBool(b.Name) == b.Value,
        Condition.ExitTime e => CurrentState.NormalizedTime >= e.NormalizedTime,
        _ => false,
    };

    /// <summary>Applies the pose of the current time (and of a running blend) to the nodes.</summary>
    public void Sample()
    {
        if (current == null) return;
        if (previous != null) Apply(previous.Clip, previousTime, 1);
        var weight = previous != null && fadeDuration > 0 ? Math.Clamp(fade / fadeDuration, 0, 1) : 1;
        Apply(current.Clip, time, weight);
    }

    void Apply(AnimationClip clip, float t, float weight)
    {
        var len = clip.Length;
        var local = clip.Loop ? (t % len + len) % len : Math.Clamp(t, 0, len);
        foreach (var track in clip.Tracks)
            if (Target(track.Path) is { IsDestroyed: false } node) track.Apply(node, local, weight);
    }

    Node? Target(string path)
    {
        if (path.Length == 0) return Node;
        if (!targets.TryGetValue(path, out var n) || n is { IsDestroyed: true })
            targets[path] = n = Node.Find(path);
        return n;
    }
}
