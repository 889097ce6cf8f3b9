using System.Diagnostics;
using SDL;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Motion;
using Tolvo.Engine.Rendering;
using static SDL.SDL3;

namespace Tolvo.Engine.Platform;

/// <summary>
/// The window, its renderer and the host services together, and the real-time loop that drives them:
/// events into the input queue, <see cref="Runtime.Tick"/>, then a frame. Create and run on the main thread.
/// </summary>
/// <remarks>
/// A frame is drawn only when it would show something new: after input, while something on screen moves (a
/// tween, a visible 3D scene, a ticking element), when the interface asked for one (<see cref="Redraw"/>), and at
/// least once a second. Between such frames the loop rests: it ticks a few times a second and sleeps on the event
/// queue, so timers, posted work and input still wake it at once. Minimised, it draws nothing and ticks once a second.
/// </remarks>
public sealed unsafe class DesktopHost : IDisposable
{
    /// <summary>How often a minimised window still ticks; timers and alarms wake it in between.</summary>
    const int MinimizedRate = 1;

    /// <summary>How often the loop ticks while the picture stands still; a tick that changes it draws at once.</summary>
    const int RestingRate = 10;

    /// <summary>Seconds after input during which every frame is drawn, for the presses and hovers nothing announces.</summary>
    const double InputTail = 0.5;

    /// <summary>The longest a shown window goes without a frame.</summary>
    const double LongestRest = 1.0;

    readonly SdlInput input;
    readonly HashSet<string> reported = [];
    bool minimized;
    bool inputArrived;

    public SdlWindow Window { get; }
    public GpuRenderer Renderer { get; }
    public SdlHostPlatform Platform { get; }

    /// <summary>Raised on the main thread after each frame the loop put on screen.</summary>
    public event Action? FrameShown;

    /// <summary>Frames the loop has put on screen.</summary>
    public long FramesShown { get; private set; }

    /// <summary>Opens the window and installs its services as <see cref="Host.Platform"/>.</summary>
    public DesktopHost(WindowOptions options)
    {
        MainThread.Bind();
        Window = new SdlWindow(options);
        try { Renderer = new GpuRenderer(Window.GetProcAddress); }
        catch { Window.Dispose(); throw; }
        // An off-screen window is one buffer that nothing swaps; a shown window's back buffer may be any old one.
        Renderer.WindowKeepsPicture = Window.IsOffscreen;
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
        var lastDrawn = double.NegativeInfinity;
        var lastInput = double.NegativeInfinity;
        Redraw.Request();
        while (!Runtime.QuitRequested)
        {
            var frameStart = watch.Elapsed.TotalSeconds;
            SDL_Event e;
            input.Pump();
            while (SDL_PollEvent(&e)) Handle(e);
            if (Runtime.QuitRequested) break;

            var now = watch.Elapsed.TotalSeconds;
            if (inputArrived) lastInput = now;
            inputArrived = false;
            var drew = false;
            try
            {
                // Minimised, nothing shows a tween flung to its end, and frame time keeps pace with the clock.
                Runtime.Tick(now - last, minimized ? 1.0 / MinimizedRate : Runtime.MaxFrameStep);
                if (!minimized && !Runtime.QuitRequested &&
                    (Redraw.Take() | SomethingMoves() || now - lastInput < InputTail || now - lastDrawn >= LongestRest))
                {
                    Renderer.RenderFrame(Window.PixelWidth, Window.PixelHeight, RenderPasses.All);
                    Window.Swap();
                    drew = true;
                    lastDrawn = now;
                    FramesShown++;
                    FrameShown?.Invoke();
                }
            }
            catch (Exception failure)
            {
                // Components and passes guard themselves; this is for whatever slips past them. The loop goes on.
                if (reported.Add(failure.GetType().FullName + failure.Message)) Log.Exception(failure, "[Host] frame failed");
            }
            last = now;

            // Work spread over frames (the start-up's groups, a page built a piece a frame) runs at the full rate.
            var resting = !drew && !Frame.AwaitsNextFrame;
            var rate = minimized ? MinimizedRate : resting ? Math.Min(RestingRate, Platform.TargetFrameRate) : Platform.TargetFrameRate;
            var sleep = Math.Min(1.0 / rate - (watch.Elapsed.TotalSeconds - frameStart), UntilNextDeadline());
            if (sleep > 0.001 && SdlWindow.Sleep((int)Math.Ceiling(sleep * 1000), out var woken)) Handle(woken);
        }
    }

    /// <summary>
    /// Minimises the window. Off screen no window system does it, so the loop takes the state that one would report.
    /// </summary>
    public void Minimize()
    {
        if (Window.Minimize()) return;
        SDL_Event e = default;
        e.type = (uint)SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED;
        Handle(e);
    }

    /// <summary>Draws a frame now and reads it back: the virtual screen as the window shows it, in window pixels.</summary>
    public SkiaSharp.SKBitmap CaptureFrame()
    {
        Renderer.RenderFrame(Window.PixelWidth, Window.PixelHeight, RenderPasses.All);
        return Renderer.ReadFrame(Window.PixelWidth, Window.PixelHeight);
    }

    /// <summary>Whether something on screen changes from frame to frame without saying so: tweens and a visible 3D scene.</summary>
    static bool SomethingMoves() => Tween.ActiveCount > 0 || (!RenderPasses.SceneCovered && Camera.Main != null);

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
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                Redraw.Request();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                Window.RefreshSize();
                if (Screen.PixelWidth != Window.PixelWidth || Screen.PixelHeight != Window.PixelHeight)
                    Screen.SetPixelSize(Window.PixelWidth, Window.PixelHeight);
                Redraw.Request();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                minimized = true;
                Runtime.SetPaused(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
            case SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED:
                minimized = false;
                Runtime.SetPaused(false);
                Redraw.Request();
                break;
            default:
                input.Handle(e);
                // Keys, text, the pointer and the wheel; the window's own news (shown, focus) is not the user's.
                var type = (SDL_EventType)e.type;
                if (type is >= SDL_EventType.SDL_EVENT_KEY_DOWN and < SDL_EventType.SDL_EVENT_JOYSTICK_AXIS_MOTION or SDL_EventType.SDL_EVENT_WINDOW_MOUSE_LEAVE)
                    inputArrived = true;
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
