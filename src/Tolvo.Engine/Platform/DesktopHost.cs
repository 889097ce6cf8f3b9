using System.Diagnostics;
using SDL;
using Tolvo.Engine.Graphics;
using static SDL.SDL3;

namespace Tolvo.Engine.Platform;

/// <summary>
/// The window, its renderer and the host services together, and the real-time loop that drives them:
/// events into the input queue, <see cref="Runtime.Tick"/>, then a frame. Create and run on the main thread.
/// </summary>
public sealed unsafe class DesktopHost : IDisposable
{
    /// <summary>How often a minimised window still ticks, so timers and alarms fire.</summary>
    const int MinimizedRate = 5;

    readonly SdlInput input;
    readonly HashSet<string> reported = [];
    bool minimized;

    public SdlWindow Window { get; }
    public GpuRenderer Renderer { get; }
    public SdlHostPlatform Platform { get; }

    /// <summary>Opens the window and installs its services as <see cref="Host.Platform"/>.</summary>
    public DesktopHost(WindowOptions options)
    {
        MainThread.Bind();
        Window = new SdlWindow(options);
        try { Renderer = new GpuRenderer(Window.GetProcAddress); }
        catch { Window.Dispose(); throw; }
        Platform = new SdlHostPlatform(Window);
        Host.Platform = Platform;
        OffscreenCapture.Renderer = Renderer.RenderToBitmap;
        input = new SdlInput(Window);
        Screen.SetPixelSize(Window.PixelWidth, Window.PixelHeight);
        MainThread.Woken += SdlWindow.Wake;
    }

    /// <summary>Runs until the window is closed or <see cref="Runtime.Quit"/> is called.</summary>
    public void Run()
    {
        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed.TotalSeconds;
        while (!Runtime.QuitRequested)
        {
            var frameStart = watch.Elapsed.TotalSeconds;
            SDL_Event e;
            while (SDL_PollEvent(&e)) Handle(e);
            if (Runtime.QuitRequested) break;

            var now = watch.Elapsed.TotalSeconds;
            try
            {
                Runtime.Tick(now - last);
                if (!minimized && !Runtime.QuitRequested)
                {
                    Renderer.RenderFrame(Window.PixelWidth, Window.PixelHeight, RenderPasses.All);
                    Window.Swap();
                }
            }
            catch (Exception failure)
            {
                // Components and passes guard themselves; this is for whatever slips past them. The loop goes on.
                if (reported.Add(failure.GetType().FullName + failure.Message)) Log.Exception(failure, "[Host] frame failed");
            }
            last = now;

            var rate = minimized ? MinimizedRate : Platform.TargetFrameRate;
            var sleep = Math.Min(1.0 / rate - (watch.Elapsed.TotalSeconds - frameStart), UntilNextDeadline());
            if (sleep > 0.001 && SdlWindow.Sleep((int)Math.Ceiling(sleep * 1000), out var woken)) Handle(woken);
        }
    }

    /// <summary>Draws a frame now and reads it back: the virtual screen as the window shows it, in window pixels.</summary>
    public SkiaSharp.SKBitmap CaptureFrame()
    {
        Renderer.RenderFrame(Window.PixelWidth, Window.PixelHeight, RenderPasses.All);
        return Renderer.ReadFrame(Window.PixelWidth, Window.PixelHeight);
    }

    /// <summary>Seconds until the nearest timer or frame delay, so a slow loop does not oversleep them.</summary>
    static double UntilNextDeadline()
    {
        var wait = double.MaxValue;
        if (Timers.NextDue is { } due) wait = Math.Min(wait, (due - Clock.Now).TotalSeconds);
        if (Frame.NextDue is { } frameDue) wait = Math.Min(wait, frameDue - Frame.Time);
        return Math.Max(0, wait);
    }

    void Handle(in SDL_Event e)
    {
        if (SdlWindow.IsWakeEvent(e)) return;
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                Runtime.Quit();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                Window.RefreshSize();
                if (Screen.PixelWidth != Window.PixelWidth || Screen.PixelHeight != Window.PixelHeight)
                    Screen.SetPixelSize(Window.PixelWidth, Window.PixelHeight);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                minimized = true;
                Runtime.SetPaused(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
            case SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED:
                minimized = false;
                Runtime.SetPaused(false);
                break;
            default:
                input.Handle(e);
                break;
        }
    }

    public void Dispose()
    {
        MainThread.Woken -= SdlWindow.Wake;
        if (Host.Platform == Platform) Host.Platform = new HeadlessPlatform();
        OffscreenCapture.Renderer = null;
        Renderer.Dispose();
        Window.Dispose();
    }
}
