using Silk.NET.OpenGL;
using SkiaSharp;
using Tolvo.Engine.Graphics;
using static SDL.SDL3;

namespace Tolvo.Engine.Tests.Rendering;

/// <summary>
/// A real OpenGL 3.3 core context with no display: an off-screen SDL window. Frames are drawn into a framebuffer
/// of our own and read back as RGBA rows, top row first.
/// </summary>
public sealed unsafe class GlFixture : IDisposable
{
    readonly SDL.SDL_Window* window;
    readonly SDL.SDL_GLContextState* context;

    static GlFixture? shared;

    /// <summary>
    /// One context for the run; tests that use it sit in the runtime's serial collection. Another test that shuts
    /// SDL down takes the context with it, so a new one is made then.
    /// </summary>
    public static GlFixture Shared
    {
        get
        {
            if (shared == null || (SDL_WasInit(SDL.SDL_InitFlags.SDL_INIT_VIDEO) & SDL.SDL_InitFlags.SDL_INIT_VIDEO) == 0)
                shared = new GlFixture();
            return shared;
        }
    }

    GlFixture()
    {
        // The process environment seen by native code is not what .NET's setter changes, so use SDL's hint.
        if (Environment.GetEnvironmentVariable("SDL_VIDEO_DRIVER") == null) SDL_SetHint("SDL_VIDEO_DRIVER", "offscreen");
        if (!SDL_Init(SDL.SDL_InitFlags.SDL_INIT_VIDEO)) throw new InvalidOperationException("SDL could not start: " + SDL_GetError());
        SDL_GL_SetAttribute(SDL.SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL.SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL.SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL.SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        window = SDL_CreateWindow("render test", 64, 64, SDL.SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL.SDL_WindowFlags.SDL_WINDOW_HIDDEN);
        if (window == null) throw new InvalidOperationException("No window: " + SDL_GetError());
        context = SDL_GL_CreateContext(window);
        if (context == null) throw new InvalidOperationException("No OpenGL 3.3 context: " + SDL_GetError());
        SDL_GL_MakeCurrent(window, context);
        Gl = GL.GetApi(name => SDL_GL_GetProcAddress(name));
        using var glInterface = GRGlInterface.CreateOpenGl(name => name.StartsWith("egl", StringComparison.Ordinal) ? 0 : SDL_GL_GetProcAddress(name));
        Skia = GRContext.CreateGl(glInterface);
    }

    public GL Gl { get; }
    public GRContext Skia { get; }

    /// <summary>A context of its own beside the shared one, for what must follow a change of context; dispose it.</summary>
    public static GlFixture Another() => new() { alongside = true };

    /// <summary>Made beside the shared context: disposing it leaves SDL, and the shared context, running.</summary>
    bool alongside;

    /// <summary>Runs the 3D passes once at the given pixel size and returns the pixels.</summary>
    /// <remarks>
    /// The context is released afterwards: tests render from different threads, and a context left current on a
    /// thread that has ended cannot be made current on another.
    /// </remarks>
    public byte[] Render(int width, int height) => Render(width, height, RenderPasses.All.Where(p => p.Order < 100).ToList(), keepsPicture: false);

    /// <summary>Runs these passes once; as one of the window's series of frames when <paramref name="keepsPicture"/>.</summary>
    public byte[] Render(int width, int height, IReadOnlyList<IRenderPass> passes, bool keepsPicture)
    {
        if (!SDL_GL_MakeCurrent(window, context)) throw new InvalidOperationException("The context could not be made current: " + SDL_GetError());
        try { return RenderCurrent(width, height, passes, keepsPicture); }
        finally { SDL_GL_MakeCurrent(window, null); }
    }

    /// <summary>Runs work with the context current, such as Skia drawing on it, and releases it afterwards.</summary>
    public T WithContext<T>(Func<T> work)
    {
        if (!SDL_GL_MakeCurrent(window, context)) throw new InvalidOperationException("The context could not be made current: " + SDL_GetError());
        try { return work(); }
        finally { SDL_GL_MakeCurrent(window, null); }
    }

    byte[] RenderCurrent(int width, int height, IReadOnlyList<IRenderPass> passes, bool keepsPicture)
    {
        var g = Gl;
        // As the window's renderer does: whatever drew with Skia on this context before (a cached picture of an
        // earlier test's page) leaves its state behind; the passes start from a known one.
        Skia.Flush();
        for (uint unit = 0; unit < 16; unit++) g.BindSampler(unit, 0);
        g.Disable(EnableCap.Blend);
        g.DepthMask(true);
        g.ColorMask(true, true, true, true);
        g.Disable(EnableCap.ScissorTest);
        g.Disable(EnableCap.StencilTest);
        g.Disable(EnableCap.DepthTest);
        g.Disable(EnableCap.CullFace);
        var fbo = g.GenFramebuffer();
        var color = g.GenRenderbuffer();
        g.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
        g.BindRenderbuffer(RenderbufferTarget.Renderbuffer, color);
        g.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Rgba8, (uint)width, (uint)height);
        g.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, RenderbufferTarget.Renderbuffer, color);
        g.ClearColor(0, 0, 0, 1);
        g.Clear(ClearBufferMask.ColorBufferBit);
        var target = new FrameTarget { Gl = g, Skia = Skia, Framebuffer = fbo, PixelWidth = width, PixelHeight = height, KeepsPicture = keepsPicture };
        foreach (var pass in passes) pass.Render(target);
        var pixels = new byte[width * height * 4];
        g.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
        fixed (byte* p = pixels) g.ReadPixels(0, 0, (uint)width, (uint)height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        var error = g.GetError();
        g.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        g.DeleteFramebuffer(fbo);
        g.DeleteRenderbuffer(color);
        Assert.Equal(GLEnum.NoError, error);
        // GL reads bottom row first; images are top row first.
        var flipped = new byte[pixels.Length];
        var row = width * 4;
        for (var y = 0; y < height; y++) Array.Copy(pixels, (height - 1 - y) * row, flipped, y * row, row);
        return flipped;
    }

    public static string SavePng(byte[] rgba, int width, int height, string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "renders");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name);
        using var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bmp.GetPixels(), rgba.Length);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }

    public void Dispose()
    {
        Skia.Dispose();
        SDL_GL_DestroyContext(context);
        SDL_DestroyWindow(window);
        if (!alongside) SDL_Quit();
    }
}

