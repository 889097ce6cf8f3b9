using Tolvo.Engine.Graphics;

namespace Tolvo.App.Tests.Services;

/// <summary>A host platform that notes the addresses the app asks the system's browser to open.</summary>
public sealed class BrowserRecorder : IHostPlatform
{
    readonly HeadlessPlatform inner = new();
    public readonly List<string> Opened = [];
    public void StartTextInput(RectF area, float caretX) { }
    public void StopTextInput() { }
    public string GetClipboardText() => "";
    public void SetClipboardText(string text) { }
    public void SetCursor(CursorShape shape) { }
    public bool OpenUrl(string url) { Opened.Add(url); return true; }
    public void RequestAttention(bool raise) { }
    public int TargetFrameRate { get => inner.TargetFrameRate; set => inner.TargetFrameRate = value; }
}
