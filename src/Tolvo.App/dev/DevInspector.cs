using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Tests;

/// <summary>
/// The panel of a developer scene: the fields a developer edits, one button per operation, a stage for the widgets
/// the scene shows, and the log of what the operations did, newest first. Operations are started and not awaited;
/// a failure ends up in the log, the app log and the crash reports, never on a user's screen.
/// </summary>
public sealed partial class DevInspector : Component
{
    /// <summary>How many lines the panel keeps.</summary>
    public const int LogLength = 60;

    public string title = "";
    public string? note;

    /// <summary>Whether the header offers the way back to the list of developer scenes.</summary>
    public bool home = true;

    /// <summary>
    /// Room left at the top, under the title, through which the scene's 3D view shows; 0 draws the panel as a page
    /// of its own, over no scene.
    /// </summary>
    public float sceneRoom;

    readonly List<Field> fields = [];
    readonly List<(string Name, Func<Task> Run)> operations = [];
    readonly List<UIElement> stage = [];
    readonly List<string> lines = [];

    /// <summary>The log, oldest first.</summary>
    public IReadOnlyList<string> Lines => lines;

    public IEnumerable<string> OperationNames => operations.Select(o => o.Name);

    public IEnumerable<string> FieldNames => fields.Select(f => f.Name);

    /// <summary>One editable value: how it reads and how a typed or chosen value is written back.</summary>
    sealed record Field(string Name, Func<string> Read, Action<string>? Write, string[]? Choices);

    public DevInspector Text(string name, Func<string> get, Action<string> set) => Add(new(name, get, set, null));

    public DevInspector Number(string name, Func<int> get, Action<int> set) =>
        Add(new(name, () => get().ToString(CultureInfo.InvariantCulture), t =>
        {
            if (int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) set(v);
        }, null));

    public DevInspector Number(string name, Func<float> get, Action<float> set) =>
        Add(new(name, () => get().ToString(CultureInfo.InvariantCulture), t =>
        {
            if (float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) set(v);
        }, null));

    public DevInspector Toggle(string name, Func<bool> get, Action<bool> set) =>
        Add(new(name, () => get() ? "true" : "false", t => set(t == "true"), ["false", "true"]));

    public DevInspector Choice<T>(string name, Func<T> get, Action<T> set) where T : struct, Enum =>
        Add(new(name, () => get().ToString(), t => set(Enum.Parse<T>(t)), Enum.GetNames<T>()));

    /// <summary>A value shown but not edited here, such as the goal the fields are copied into.</summary>
    public DevInspector Show(string name, Func<string> get) => Add(new(name, get, null, null));

    DevInspector Add(Field field)
    {
        fields.Add(field);
        return this;
    }

    public DevInspector Operation(string name, Func<Task> run)
    {
        operations.Add((name, run));
        return this;
    }

    public DevInspector Operation(string name, Action run) => Operation(name, () =>
    {
        run();
        return Task.CompletedTask;
    });

    /// <summary>Widgets of the scene, shown above the fields.</summary>
    public DevInspector Stage(UIElement element)
    {
        stage.Add(element);
        return this;
    }

    /// <summary>Starts an operation by its name, as its button does, and returns its task.</summary>
    public Task Run(string name)
    {
        var found = operations.FirstOrDefault(o => o.Name == name);
        if (found.Run == null) throw new ArgumentException("No operation " + name, nameof(name));
        Task task;
        try { task = found.Run(); }
        catch (Exception e) { task = Task.FromException(e); }
        Watch(name, task);
        return task;
    }

    void Watch(string name, Task task)
    {
        if (task.IsCompletedSuccessfully) return;
        task.ContinueWith(t =>
        {
            if (!t.IsFaulted || t.Exception is not { } failure) return;
            var e = failure.InnerExceptions.Count == 1 ? failure.InnerException! : failure;
            CrashReports.CaptureException(e);
            Log.Exception(e, "[Dev] " + name + " failed");
            Write(name + " 失败：" + e.GetType().Name + ": " + e.Message.Trim());
        }, TaskScheduler.FromCurrentSynchronizationContext());
    }

    /// <summary>A line for the developer: in the panel and in the app log.</summary>
    public void Write(string line)
    {
        Log.Info("[Dev] " + title + ": " + line);
        lines.Add(line);
        if (lines.Count > LogLength) lines.RemoveAt(0);
        ShowLog();
    }

    /// <summary>An error line: the same place, at error level in the app log.</summary>
    public void WriteError(string line)
    {
        Log.Error("[Dev] " + title + ": " + line);
        lines.Add(line);
        if (lines.Count > LogLength) lines.RemoveAt(0);
        ShowLog();
    }

    /// <summary>Writes a typed value into a field, as typing it would; for the scene's own tests.</summary>
    public void Set(string name, string value)
    {
        var field = fields.First(f => f.Name == name);
        (field.Write ?? throw new InvalidOperationException(name + " is read-only"))(value);
        Refresh();
    }

    public string Get(string name) => fields.First(f => f.Name == name).Read();

    /// <summary>Draws the panel; the scene calls it once the tool has described itself.</summary>
    public void Open() => Build();

    protected override void Update()
    {
        // Fields the operations or the scene change show their new values.
        if (Frame.Count % 15 == 0) Refresh();
    }

    protected override void OnDestroy() => host?.Destroy();
}
