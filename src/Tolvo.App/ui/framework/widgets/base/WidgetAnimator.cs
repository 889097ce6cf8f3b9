namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// One animation of a widget's layout: a pose for every normalised time 0..1, and how long one play takes.
/// </summary>
public sealed record Clip(float Length, Action<float> Pose)
{
    /// <summary>A clip that holds one pose.</summary>
    public static Clip Still(Action pose) => new(0, _ => pose());
}

/// <summary>
/// Named animation states of a widget, built in code: each plays a <see cref="Clip"/>, triggers move between states,
/// bools are stored for the clips to read. Normalised time keeps growing past 1 (the clip holds its last pose), and a
/// speed of 0 samples the state where it is set. Advanced by its owner every frame.
/// </summary>
public sealed class WidgetAnimator
{
    readonly Dictionary<string, Clip> states = new(StringComparer.Ordinal);
    readonly Dictionary<(string from, string trigger), string> transitions = [];
    readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    readonly HashSet<string> pendingTriggers = new(StringComparer.Ordinal);
    string entry = "";
    bool enabled = true;

    public float Speed { get; set; } = 1;

    /// <summary>A disabled animator stands still on its current pose; enabling it again starts from the entry state.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (value) Play(entry, 0);
        }
    }

    public string CurrentState { get; private set; } = "";

    public float NormalizedTime { get; private set; }

    public WidgetAnimator State(string name, Clip clip)
    {
        states[name] = clip;
        if (entry.Length == 0) { entry = name; CurrentState = name; }
        return this;
    }

    /// <summary>When <paramref name="trigger"/> is set in state <paramref name="from"/> ("*": any), go to <paramref name="to"/>.</summary>
    public WidgetAnimator Transition(string from, string trigger, string to)
    {
        transitions[(from, trigger)] = to;
        return this;
    }

    public bool HasState(string name) => states.ContainsKey(name);

    public void SetTrigger(string trigger) => pendingTriggers.Add(trigger);

    /// <summary>Whether a trigger was set and no update has taken it yet.</summary>
    public bool IsPending(string trigger) => pendingTriggers.Contains(trigger);

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.GetValueOrDefault(name);

    /// <summary>Jumps to a state at a normalised time and shows that pose at once.</summary>
    public void Play(string state, float normalizedTime = 0)
    {
        if (!states.TryGetValue(state, out var clip)) return;
        CurrentState = state;
        NormalizedTime = normalizedTime;
        clip.Pose(Math.Clamp(normalizedTime, 0, 1));
    }

    /// <summary>Advances by a frame: triggers first (they take effect at this update), then time.</summary>
    public void Update(float dt)
    {
        if (!enabled) return;
        if (pendingTriggers.Count > 0)
        {
            foreach (var t in pendingTriggers.ToArray())
            {
                if (transitions.TryGetValue((CurrentState, t), out var to) || transitions.TryGetValue(("*", t), out to))
                {
                    pendingTriggers.Remove(t);
                    Play(to, 0);
                    return;
                }
            }
        }
        if (!states.TryGetValue(CurrentState, out var clip)) return;
        NormalizedTime += clip.Length <= 0 ? (Speed == 0 ? 0 : float.PositiveInfinity) : dt * Speed / clip.Length;
        if (float.IsPositiveInfinity(NormalizedTime)) NormalizedTime = 1.0001f;
        clip.Pose(Math.Clamp(NormalizedTime, 0, 1));
    }
}
