using System.Globalization;
using SDL;
using SkiaSharp;
using Tolvo.Engine.Platform.InputMethod;
using static SDL.SDL3;

namespace Tolvo.Engine.Platform;

/// <summary>
/// The one native window with its OpenGL 3.3 core context. Creating it starts SDL's video; disposing it ends SDL.
/// All calls belong to the main thread, except <see cref="Wake"/>.
/// </summary>
public sealed unsafe class SdlWindow : IDisposable
{
    SDL_Window* window;
    SDL_GLContextState* context;
    static uint wakeEvent;
    static int sleeping;

    /// <summary>
    /// Set where SDL's event wait would look every millisecond instead of blocking: the offscreen driver has no
    /// event source to block on. There the loop sleeps on this signal, which <see cref="Wake"/> sets.
    /// </summary>
    static bool ownWait;

    static readonly AutoResetEvent signal = new(false);

    public bool IsOffscreen { get; }

    /// <summary>Drawable size in pixels (larger than the point size on a high-DPI screen).</summary>
    public int PixelWidth { get; private set; }
    public int PixelHeight { get; private set; }

    /// <summary>Window size in points: the unit of pointer positions and of the text input area.</summary>
    public int PointWidth { get; private set; }
    public int PointHeight { get; private set; }

    internal SDL_Window* Handle => window;

    /// <summary>The input method reached over the session bus in place of X's, when one runs there (see <see cref="SdlInput"/>).</summary>
    internal IInputMethodService? InputMethodService { get; private set; }
    internal bool InputMethodPresent { get; private set; }
    internal InputMethodSession? InputMethod { get; set; }

    public SdlWindow(WindowOptions options)
    {
        IsOffscreen = options.Offscreen;
        // Hints that SDL reads at start-up must be set before SDL_Init.
        SDL_SetHint(SDL_HINT_IME_IMPLEMENTED_UI, "composition");
        SDL_SetHint(SDL_HINT_APP_NAME, options.Title);
        if (options.Offscreen)
        {
            SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "offscreen");
            SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "dummy");
        }

        LimitSoftwareRasterThreads();
        var restoreModifiers = options.Offscreen ? null : PreferBusInputMethod();

        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
        {
            restoreModifiers?.Invoke();
            DropBusInputMethod();
            throw new PlatformStartException(
                "找不到显示器 / No display found. 请在桌面会话中启动 (start Tolvo from a desktop session), " +
                "或设置 SDL_VIDEO_DRIVER=offscreen 在无显示器时运行 (to run without a display).",
                SDL_GetError());
        }
        if (wakeEvent == 0) wakeEvent = SDL_RegisterEvents(1);
        ownWait = SDL_GetCurrentVideoDriver() == "offscreen";

        var (w, h) = options.Size ?? WindowOptions.InitialSize(DesktopHeight());
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 8);

        var flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE |
                    SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        window = SDL_CreateWindow(options.Title, w, h, flags);
        // X's input method is opened with the display and the window; programs the app starts get the user's own.
        restoreModifiers?.Invoke();
        if (SDL_GetCurrentVideoDriver() != "x11") DropBusInputMethod();
        if (window == null)
        {
            var error = SDL_GetError();
            DropBusInputMethod();
            SDL_Quit();
            throw new PlatformStartException(
                "无法打开窗口 / Could not open a window. 请确认有可用的显示器和 OpenGL 驱动 " +
                "(check that a display and an OpenGL driver are available; on Debian: apt-get install libegl1 libgl1-mesa-dri).",
                error);
        }

        context = SDL_GL_CreateContext(window);
        if (context == null)
        {
            var error = SDL_GetError();
            Dispose();
            throw new PlatformStartException(NoGl33, error);
        }
        SDL_GL_MakeCurrent(window, context);
        SDL_GL_SetSwapInterval(options.VSync ? 1 : 0);
        SDL_SetWindowMinimumSize(window, 216, 468);
        SetIcon();
        SDL_ShowWindow(window);
        RefreshSize();
    }

    /// <summary>
    /// Without a GPU, Mesa's software rasteriser starts a thread per core and wakes them all at every change of
    /// framebuffer, however small the draw: on a many-core machine an untouched home then spends more time waking
    /// threads than drawing. It reads its thread count from the environment when the GL driver is loaded, so the
    /// count is set here, before SDL opens it, unless the user has set one. A GPU driver ignores the variable.
    /// </summary>
    static void LimitSoftwareRasterThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(SoftwareRasterThreads) != null) return;
        var threads = Math.Min(MaxSoftwareRasterThreads, Environment.ProcessorCount);
        SDL_setenv_unsafe(SoftwareRasterThreads, threads.ToString(CultureInfo.InvariantCulture), 0);
    }

    const string SoftwareRasterThreads = "LP_NUM_THREADS";
    const int MaxSoftwareRasterThreads = 8;

    /// <summary>
    /// On Linux, an input method that runs a D-Bus frontend (fcitx5) is reached through it rather than through X's
    /// input method protocol, which SDL speaks without noticing that the server went away: a restart of the input
    /// method would take the app down inside Xlib. X's is then switched off for SDL (XMODIFIERS, read by Xlib when
    /// SDL opens the display); the returned action restores the variable.
    /// </summary>
    Action? PreferBusInputMethod()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var modifiers = Environment.GetEnvironmentVariable("XMODIFIERS");
        var service = FcitxService.Open(out var present);
        if (service == null) return null;
        // Started before the input method, with the session set up for it: it will come, and we wait for it.
        if (!present && modifiers?.Contains("fcitx", StringComparison.OrdinalIgnoreCase) != true)
        {
            service.Dispose();
            return null;
        }
        InputMethodService = service;
        InputMethodPresent = present;
        SDL_setenv_unsafe("XMODIFIERS", "@im=none", 1);
        return modifiers == null ? () => SDL_unsetenv_unsafe("XMODIFIERS") : () => SDL_setenv_unsafe("XMODIFIERS", modifiers, 1);
    }

    void DropBusInputMethod()
    {
        InputMethodService?.Dispose();
        InputMethodService = null;
    }

    /// <summary>The message shown when the driver offers less than OpenGL 3.3 core.</summary>
    public const string NoGl33 =
        "需要 OpenGL 3.3 / OpenGL 3.3 is required. 请更新显卡驱动 (update the graphics driver; on Debian: apt-get install libgl1-mesa-dri).";

    static int DesktopHeight()
    {
        var display = SDL_GetPrimaryDisplay();
        SDL_Rect bounds;
        if (display != 0 && SDL_GetDisplayUsableBounds(display, &bounds) && bounds.h > 0) return bounds.h;
        return 1040;
    }

    void SetIcon()
    {
        using var premultiplied = AppIcon.Render(64);
        // SDL wants straight alpha.
        using var bitmap = new SKBitmap(new SKImageInfo(64, 64, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        premultiplied.PeekPixels().ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0);
        var surface = SDL_CreateSurface(bitmap.Width, bitmap.Height, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        if (surface == null) return;
        var rowBytes = bitmap.Width * 4;
        for (var y = 0; y < bitmap.Height; y++)
            Buffer.MemoryCopy((byte*)bitmap.GetPixels() + y * bitmap.RowBytes, (byte*)surface->pixels + y * surface->pitch, rowBytes, rowBytes);
        SDL_SetWindowIcon(window, surface);
        SDL_DestroySurface(surface);
    }

    /// <summary>Reads the current size; true when the drawable's pixel size changed.</summary>
    public bool RefreshSize()
    {
        int pw, ph, w, h;
        SDL_GetWindowSizeInPixels(window, &pw, &ph);
        SDL_GetWindowSize(window, &w, &h);
        PointWidth = Math.Max(1, w);
        PointHeight = Math.Max(1, h);
        var changed = pw != PixelWidth || ph != PixelHeight;
        PixelWidth = Math.Max(1, pw);
        PixelHeight = Math.Max(1, ph);
        return changed;
    }

    public bool IsMinimized => (SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_MINIMIZED) != 0;

    /// <summary>Asks the window system to minimise the window; false where it cannot.</summary>
    public bool Minimize() => SDL_MinimizeWindow(window);

    public IntPtr GetProcAddress(string name) => SDL_GL_GetProcAddress(name);

    public void Swap() => SDL_GL_SwapWindow(window);

    /// <summary>
    /// Sleeps on the event queue for up to <paramref name="milliseconds"/>, unless main-thread work is already
    /// waiting; true with the event that woke it.
    /// </summary>
    internal static bool Sleep(int milliseconds, out SDL_Event e)
    {
        e = default;
        Volatile.Write(ref sleeping, 1);
        // Work posted just before the flag was raised did not wake anyone; look for it now.
        var woke = !MainThread.HasWork && WaitEvent(milliseconds, out e);
        Volatile.Write(ref sleeping, 0);
        return woke;
    }

    static bool WaitEvent(int milliseconds, out SDL_Event e)
    {
        if (ownWait)
        {
            e = default;
            signal.WaitOne(milliseconds);
            return false;
        }
        SDL_Event got;
        var ok = SDL_WaitEventTimeout(&got, milliseconds);
        e = got;
        return ok;
    }

    /// <summary>Wakes a loop that sleeps on the event queue; safe from any thread, and free when nothing sleeps.</summary>
    public static void Wake()
    {
        if (wakeEvent == 0 || Interlocked.Exchange(ref sleeping, 0) == 0) return;
        if (ownWait)
        {
            signal.Set();
            return;
        }
        SDL_Event e = default;
        e.type = wakeEvent;
        SDL_PushEvent(&e);
    }

    internal static bool IsWakeEvent(in SDL_Event e) => e.type == wakeEvent;

    public void Dispose()
    {
        // The session owns the service once it exists.
        if (InputMethod != null) InputMethodService = null;
        InputMethod?.Dispose();
        InputMethod = null;
        DropBusInputMethod();
        if (context != null) { SDL_GL_DestroyContext(context); context = null; }
        if (window != null) { SDL_DestroyWindow(window); window = null; }
        SDL_Quit();
    }
}
