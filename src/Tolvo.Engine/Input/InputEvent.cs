using System.Collections.Concurrent;

namespace Tolvo.Engine.Input;

public enum PointerButton { Left, Right, Middle }

public enum KeyCode
{
    Unknown, Escape, Enter, Backspace, Delete, Tab, Left, Right, Up, Down, Home, End, PageUp, PageDown,
    A, C, V, X, Z, Y, Space, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

[Flags]
public enum KeyMods { None = 0, Shift = 1, Ctrl = 2, Alt = 4, Meta = 8 }

/// <summary>
/// Raw input from the host, in virtual screen units (1080 x 2340, origin bottom-left, y up). The host pushes
/// these from its thread of events; the UI layer takes them on the main thread at the start of each frame.
/// </summary>
public abstract record InputEvent;

public sealed record PointerDown(Vector2 Position, PointerButton Button) : InputEvent;
public sealed record PointerMove(Vector2 Position) : InputEvent;
public sealed record PointerUp(Vector2 Position, PointerButton Button) : InputEvent;
/// <summary>Positive <paramref name="Delta"/> scrolls down (content moves up), in notches.</summary>
public sealed record Wheel(Vector2 Position, float Delta, KeyMods Mods) : InputEvent;
public sealed record KeyDown(KeyCode Key, KeyMods Mods, bool Repeat) : InputEvent;
public sealed record KeyUp(KeyCode Key, KeyMods Mods) : InputEvent;
/// <summary>Committed text from the keyboard or the input method.</summary>
public sealed record TextCommitted(string Text) : InputEvent;
/// <summary>The input method's composition in progress; empty text ends it. Start and Length are in text elements.</summary>
public sealed record TextComposing(string Text, int Start, int Length) : InputEvent;
public sealed record PointerLeft : InputEvent;

public static class InputQueue
{
    static readonly ConcurrentQueue<InputEvent> queue = new();

    public static void Push(InputEvent e)
    {
        queue.Enqueue(e);
        MainThread.Post(static () => { });
    }

    public static bool TryTake(out InputEvent e)
    {
        var ok = queue.TryDequeue(out var taken);
        e = taken!;
        return ok;
    }

    public static bool IsEmpty => queue.IsEmpty;
}
