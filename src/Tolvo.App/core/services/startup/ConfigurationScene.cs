using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// The scene loaded beside the first one at launch. Its roots live for the whole run: the references that
/// other services look up, and the debug window.
/// </summary>
[SceneName(GlobalInitializer.ConfigurationScene)]
public sealed class ConfigurationScene : Scene
{
    /// <summary>Its objects hang on a root of their own, which no scene owns, so no later load takes them away.</summary>
    protected override void Build(Node root)
    {
        var kept = new Node("Configuration");
        var window = new Node("DebugWindow");
        window.AddComponent<DebugLog>();
        window.AddComponent<DebugWindowView>();
        window.SetActive(false);
        kept.Add(window);
        kept.AddComponent<HostNoticeBar>();
        var refs = kept.AddComponent<StaticRefrences>();
        refs.debugWindow = window;
        Runtime.AddRoot(kept);
        FrameworkOverlays.Install();
    }
}

/// <summary>References to the objects of the persistent scene.</summary>
public sealed class StaticRefrences : Component
{
    public static StaticRefrences? Instance { get; private set; }

    public Node? debugWindow;

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}

/// <summary>The recent log lines that the debug window shows, newest last.</summary>
public sealed class DebugLog : Component
{
    public const int Capacity = 500;

    static readonly object gate = new();
    static readonly Queue<(LogLevel level, string text)> lines = new();
    static bool attached;

    public static event Action? Changed;

    /// <summary>Starts collecting; lines written before are not kept.</summary>
    public static void Attach()
    {
        if (attached) return;
        attached = true;
        Log.AddSink((level, text) =>
        {
            lock (gate)
            {
                lines.Enqueue((level, text));
                while (lines.Count > Capacity) lines.Dequeue();
            }
            if (MainThread.IsCurrent) Changed?.Invoke();
        });
    }

    public static IReadOnlyList<(LogLevel level, string text)> Lines
    {
        get { lock (gate) return [.. lines]; }
    }

    protected override void Awake() => Attach();
}
