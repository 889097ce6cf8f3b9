namespace Tolvo.Engine.Graphics;

public enum CursorShape { Arrow, Hand, IBeam }

/// <summary>
/// What the engine needs from the window system. The desktop host installs the real one; tests and the
/// headless default answer harmlessly, and say so where a caller could be misled.
/// </summary>
public interface IHostPlatform
{
    /// <summary>Starts text input (shows the input method) for a field occupying <paramref name="area"/> (virtual units, y up).</summary>
    void StartTextInput(RectF area, float caretX);
    void StopTextInput();
    string GetClipboardText();
    void SetClipboardText(string text);
    void SetCursor(CursorShape shape);
    /// <summary>Opens http and https links in the system browser; returns false for anything else or on failure.</summary>
    bool OpenUrl(string url);
    /// <summary>Asks the window system for the user's attention (flash, raise).</summary>
    void RequestAttention(bool raise);
    /// <summary>Frames per second the loop aims at; lower rates sleep on the event queue.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>
    /// With false, the display neither blanks nor starts its screen saver while the app runs; true gives the
    /// screen back to the system's own setting.
    /// </summary>
    void SetScreenCanSleep(bool canSleep) { }
}

public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Top => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Top;
}

public sealed class HeadlessPlatform : IHostPlatform
{
    string clipboard = "";
    public void StartTextInput(RectF area, float caretX) { }
    public void StopTextInput() { }
    public string GetClipboardText() => clipboard;
    public void SetClipboardText(string text) => clipboard = text;
    public void SetCursor(CursorShape shape) { }
    public bool OpenUrl(string url) => false;
    public void RequestAttention(bool raise) { }
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>What the app last asked of the screen; a headless host has none to keep awake.</summary>
    public bool ScreenCanSleep { get; private set; } = true;

    public void SetScreenCanSleep(bool canSleep) => ScreenCanSleep = canSleep;
}

public static class Host
{
    public static IHostPlatform Platform { get; set; } = new HeadlessPlatform();
}
