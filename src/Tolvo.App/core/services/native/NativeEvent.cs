namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// A parameterless callback with several handlers, raised in the order attached. Attaching and detaching
/// replace the handler list as a whole, so a host thread raising it sees either the old list or the new one.
/// </summary>
public sealed class NativeEvent
{
    Action[] handlers = [];

    public int Count => Volatile.Read(ref handlers).Length;

    public void Add(Action handler)
    {
        lock (this) Volatile.Write(ref handlers, [.. handlers, handler]);
    }

    /// <summary>Removes one attachment of the handler.</summary>
    public void Remove(Action handler)
    {
        lock (this)
        {
            var i = Array.IndexOf(handlers, handler);
            if (i < 0) return;
            var list = handlers.ToList();
            list.RemoveAt(i);
            Volatile.Write(ref handlers, [.. list]);
        }
    }

    public void Invoke()
    {
        foreach (var h in Volatile.Read(ref handlers)) h();
    }

    public static NativeEvent operator +(NativeEvent e, Action handler) { e.Add(handler); return e; }
    public static NativeEvent operator -(NativeEvent e, Action handler) { e.Remove(handler); return e; }
}

/// <summary>The ids of the app's home-screen shortcuts, as the host stores them.</summary>
public sealed class NativeShortcutAction
{
    public static readonly NativeShortcutAction None = new("none", 0);
    public static readonly NativeShortcutAction StartFocus = new("start_focus", 1);
    public static readonly NativeShortcutAction StartExercise = new("start_exercise", 2);
    public static readonly NativeShortcutAction ShowTodo = new("show_todo", 3);

    static readonly NativeShortcutAction[] all = [None, StartFocus, StartExercise, ShowTodo];

    public string Name { get; }
    public int Value { get; }

    NativeShortcutAction(string name, int value) { Name = name; Value = value; }

    public static NativeShortcutAction FromName(string name) =>
        all.FirstOrDefault(a => a.Name == name) ?? throw new KeyNotFoundException($"No shortcut action named '{name}'");

    public override string ToString() => Name;
}
