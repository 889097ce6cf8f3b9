using System.Diagnostics;
using Silk.NET.OpenGL;
using SkiaSharp;
using Tolvo.Engine.Graphics;

namespace Tolvo.Engine.Platform;

/// <summary>
/// Draws frames on the current GL context: GL passes (order below 100) first, then Skia passes on a canvas in
/// virtual units. Skia and our GL calls share the context, so each hands the state back in a known shape.
/// </summary>
public sealed class GpuRenderer : IDisposable
{
    const uint GlRgba8 = 0x8058;
    const int SkiaOrder = 100;

    /// <summary>
    /// What Skia may keep of textures and buffers for reuse. A phone-shaped interface at twice its size needs a
    /// fraction of this; without a GPU it is ordinary memory, so the default of a quarter gigabyte is far too much.
    /// </summary>
    public const long ResourceCacheBytes = 48L * 1024 * 1024;

    /// <summary>At most this often, what Skia kept but has not used for <see cref="UnusedFor"/> is let go.</summary>
    static readonly TimeSpan CleanupEvery = TimeSpan.FromSeconds(2);

    /// <summary>Long enough that nothing still on screen is let go; a closed page's layers and pictures are.</summary>
    static readonly TimeSpan UnusedFor = TimeSpan.FromSeconds(5);

    readonly Func<string, IntPtr> getProc;
    readonly HashSet<string> reportedFailures = [];
    readonly int samplerUnits;
    SKSurface? windowSurface;
    GRBackendRenderTarget? windowTarget;

    public GL Gl { get; }
    public GRContext Skia { get; }

    /// <summary>Outside the virtual screen, where the window is wider or taller than a phone.</summary>
    public static SKColor Letterbox { get; set; } = new(0x17, 0x16, 0x22);

    /// <summary>The virtual screen before any pass draws.</summary>
    public static SKColor ScreenBackground { get; set; } = new(0xF5, 0xF5, 0xFA);

    public string GlVersion { get; }

    public GpuRenderer(Func<string, IntPtr> getProcAddress)
    {
        getProc = getProcAddress;
        Gl = GL.GetApi(name => getProc(name));
        var major = Gl.GetInteger(GetPName.MajorVersion);
        var minor = Gl.GetInteger(GetPName.MinorVersion);
        GlVersion = $"{major}.{minor}";
        if (major < 3 || (major == 3 && minor < 3))
            throw new PlatformStartException(SdlWindow.NoGl33, $"the driver offers OpenGL {GlVersion}");
        samplerUnits = Math.Clamp(Gl.GetInteger(GetPName.MaxCombinedTextureImageUnits), 1, 32);

        // Skia would otherwise look up EGL entry points through the GL loader and pick the wrong ones.
        using var glInterface = GRGlInterface.CreateOpenGl(name =>
            name.StartsWith("egl", StringComparison.Ordinal) ? IntPtr.Zero : getProc(name));
        Skia = (glInterface == null ? null : GRContext.CreateGl(glInterface))
            ?? throw new PlatformStartException(SdlWindow.NoGl33, "Skia could not use the GL context");
        Skia.SetResourceCacheLimit(ResourceCacheBytes);
    }

    /// <summary>Where the virtual screen lies in a target of the given pixel size.</summary>
    public static (float Scale, float OffsetX, float OffsetY) Fit(int pixelWidth, int pixelHeight)
    {
        var scale = Math.Min(pixelWidth / Screen.Width, pixelHeight / Screen.Height);
        return (scale, (pixelWidth - Screen.Width * scale) / 2, (pixelHeight - Screen.Height * scale) / 2);
    }

    /// <summary>
    /// Whether the window's buffer still holds the last frame when the next one begins (an off-screen window's
    /// buffer does; a swap chain's back buffer need not), so that a frame may draw again only what changed.
    /// </summary>
    public bool WindowKeepsPicture { get; set; }

    /// <summary>
    /// Whether a window frame draws again only what changed, where the window kept the last one; off, every frame is
    /// drawn whole, as a capture is (to compare the two).
    /// </summary>
    public bool Retains { get; set; } = true;

    /// <summary>However little changes, every this many frames the window is drawn whole.</summary>
    const int WholeEvery = 60;

    readonly FrameDamage damage = new();
    readonly List<IRenderPass> lastPasses = [];
    int framesSinceWhole;

    /// <summary>The share of the window's pixels the last frame drew again (1 for a whole frame).</summary>
    public float LastDrawnShare { get; private set; } = 1;

    /// <summary>Draws one frame into the window's back buffer (framebuffer 0).</summary>
    public void RenderFrame(int pixelWidth, int pixelHeight, IReadOnlyList<IRenderPass> passes)
    {
        var kept = WindowKeepsPicture && windowSurface != null;
        if (windowSurface == null || windowTarget!.Width != pixelWidth || windowTarget.Height != pixelHeight)
        {
            windowSurface?.Dispose();
            windowTarget?.Dispose();
            windowTarget = new GRBackendRenderTarget(pixelWidth, pixelHeight, 0, 8, new GRGlFramebufferInfo(0, GlRgba8));
            windowSurface = SKSurface.Create(Skia, windowTarget, GRSurfaceOrigin.BottomLeft, SKColorType.Rgba8888)
                ?? throw new InvalidOperationException($"Skia could not wrap the window at {pixelWidth}x{pixelHeight}");
            kept = false;
        }
        // What the window holds is the last frame's only if that frame drew these same passes.
        kept &= SamePasses(passes) && ++framesSinceWhole < WholeEvery;
        damage.Reset(pixelWidth, pixelHeight);
        if (!kept) damage.AddWhole();
        Render(0, pixelWidth, pixelHeight, windowSurface, passes, keepsPicture: true, Retains ? damage : null);
        if (damage.Whole) framesSinceWhole = 0;
        LastDrawnShare = Retains ? damage.Share : 1;
        // Switched back on, the window starts from a whole frame.
        if (!Retains) lastPasses.Clear();
    }

    bool SamePasses(IReadOnlyList<IRenderPass> passes)
    {
        var same = passes.Count == lastPasses.Count;
        for (var i = 0; same && i < passes.Count; i++) same = ReferenceEquals(passes[i], lastPasses[i]);
        if (same) return true;
        lastPasses.Clear();
        for (var i = 0; i < passes.Count; i++) lastPasses.Add(passes[i]);
        return false;
    }

    /// <summary>
    /// Reads back what the last <see cref="RenderFrame"/> drew, before the swap. With <paramref name="screenOnly"/>
    /// the bars outside the virtual screen are cut away.
    /// </summary>
    public SKBitmap ReadFrame(int pixelWidth, int pixelHeight, bool screenOnly = true)
    {
        var rect = screenOnly ? ScreenRect(pixelWidth, pixelHeight) : new SKRectI(0, 0, pixelWidth, pixelHeight);
        return ReadPixels(0, rect, pixelHeight);
    }

    /// <summary>
    /// Renders <paramref name="passes"/> into a texture of the given size and reads it back: share pictures,
    /// the gallery, the driver's shots. The window's own frame is untouched.
    /// </summary>
    public unsafe SKBitmap RenderToBitmap(IReadOnlyList<IRenderPass> passes, int width, int height)
    {
        PrepareForGl();
        var fbo = Gl.GenFramebuffer();
        var color = Gl.GenTexture();
        var depth = Gl.GenRenderbuffer();
        try
        {
            Gl.BindTexture(TextureTarget.Texture2D, color);
            Gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)width, (uint)height, 0,
                PixelFormat.Rgba, PixelType.UnsignedByte, null);
            Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)GLEnum.Linear);
            Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)GLEnum.Linear);
            Gl.BindTexture(TextureTarget.Texture2D, 0);
            Gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, depth);
            Gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Depth24Stencil8, (uint)width, (uint)height);
            Gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, 0);
            Gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
            Gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0,
                TextureTarget.Texture2D, color, 0);
            Gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment,
                RenderbufferTarget.Renderbuffer, depth);
            var status = Gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
            if (status != GLEnum.FramebufferComplete)
                throw new InvalidOperationException($"Capture target {width}x{height} is incomplete: {status}");
            Skia.ResetContext();

            using var target = new GRBackendRenderTarget(width, height, 0, 8, new GRGlFramebufferInfo(fbo, GlRgba8));
            using var surface = SKSurface.Create(Skia, target, GRSurfaceOrigin.BottomLeft, SKColorType.Rgba8888)
                ?? throw new InvalidOperationException($"Skia could not wrap a capture target of {width}x{height}");
            Render(fbo, width, height, surface, passes);
            return ReadPixels(fbo, new SKRectI(0, 0, width, height), height);
        }
        finally
        {
            Gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
            Gl.DeleteFramebuffer(fbo);
            Gl.DeleteTexture(color);
            Gl.DeleteRenderbuffer(depth);
            Skia.ResetContext();
        }
    }

    /// <summary>Waits until the GPU has finished everything issued so far; for timing.</summary>
    public void Finish()
    {
        Skia.Flush(true, true);
        Gl.Finish();
    }

    void Render(uint framebuffer, int width, int height, SKSurface surface, IReadOnlyList<IRenderPass> passes, bool keepsPicture = false,
        FrameDamage? damage = null)
    {
        var (scale, ox, oy) = Fit(width, height);
        var screen = ScreenRect(width, height);
        // GL counts rows from the bottom.
        var viewport = new SKRectI(screen.Left, height - screen.Bottom, screen.Right, height - screen.Top);
        var target = new FrameTarget
        {
            Gl = Gl, Skia = Skia, Framebuffer = framebuffer, PixelWidth = width, PixelHeight = height,
            Viewport = viewport, KeepsPicture = keepsPicture, Damage = damage,
            Scale = scale, OffsetX = ox, OffsetY = oy, ScreenRect = screen,
        };
        if (damage != null) CollectDamage(target, passes, damage);

        PrepareForGl();
        Gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
        Gl.Viewport(0, 0, (uint)width, (uint)height);
        if (damage is { Whole: false })
        {
            // The rest of the window stands as the last frame left it.
            Gl.Enable(EnableCap.ScissorTest);
            for (var i = 0; i < damage.Rects.Count; i++)
            {
                var cut = SKRectI.Intersect(damage.Rects[i], screen);
                if (cut.IsEmpty) continue;
                Gl.Scissor(cut.Left, height - cut.Bottom, (uint)cut.Width, (uint)cut.Height);
                ClearTo(ScreenBackground);
            }
            Gl.Disable(EnableCap.ScissorTest);
        }
        else if (viewport.Width == width && viewport.Height == height) ClearTo(ScreenBackground);
        else
        {
            // Bars beside or above the screen: they get theirs, then the screen its own.
            ClearTo(Letterbox);
            Gl.Enable(EnableCap.ScissorTest);
            Gl.Scissor(viewport.Left, viewport.Top, (uint)viewport.Width, (uint)viewport.Height);
            ClearTo(ScreenBackground);
            Gl.Disable(EnableCap.ScissorTest);
        }
        Gl.Viewport(viewport.Left, viewport.Top, (uint)viewport.Width, (uint)viewport.Height);

        foreach (var pass in passes)
        {
            if (pass.Order >= SkiaOrder) break;
            Guard(pass, target);
        }
        Skia.ResetContext();

        var canvas = surface.Canvas;
        var saved = canvas.Save();
        canvas.Translate(ox, oy);
        canvas.Scale(scale);
        canvas.ClipRect(new SKRect(0, 0, Screen.Width, Screen.Height));
        target.Canvas = canvas;
        foreach (var pass in passes)
        {
            if (pass.Order < SkiaOrder) continue;
            var inner = canvas.Save();
            Guard(pass, target);
            canvas.RestoreToCount(inner);
        }
        canvas.RestoreToCount(saved);
        surface.Flush();
        if (Stopwatch.GetElapsedTime(lastCleanup) >= CleanupEvery)
        {
            lastCleanup = Stopwatch.GetTimestamp();
            Skia.PurgeUnusedResources((long)UnusedFor.TotalMilliseconds);
        }
    }

    long lastCleanup = Stopwatch.GetTimestamp();

    /// <summary>
    /// Where this window frame changes, asked before anything draws: the kept 2D passes say where they change, and
    /// a 3D pass that cannot draw only that (or a 2D pass that keeps nothing) makes the frame whole. Under an opaque
    /// page the 3D passes show nothing, whatever they do.
    /// </summary>
    void CollectDamage(FrameTarget target, IReadOnlyList<IRenderPass> passes, FrameDamage damage)
    {
        // Indexed: an enumerator through the interface would be garbage every frame.
        for (var i = 0; i < passes.Count; i++)
        {
            var pass = passes[i];
            if (pass is IRetainedPass kept)
            {
                try { kept.CollectDamage(target, damage); }
                catch (Exception e)
                {
                    damage.AddWhole();
                    if (reportedFailures.Add($"{pass.GetType().FullName}:damage:{e.GetType().FullName}:{e.Message}"))
                        Log.Exception(e, $"[Render] {pass.GetType().Name} could not say what changed");
                }
            }
            else if (pass.Order >= SkiaOrder || (!RenderPasses.SceneCovered && pass is not IPresentsDamage)) damage.AddWhole();
        }
    }

    void Guard(IRenderPass pass, FrameTarget target)
    {
        try { pass.Render(target); }
        catch (Exception e)
        {
            // A broken pass fails every frame; say so once per kind of failure, not sixty times a second.
            if (reportedFailures.Add($"{pass.GetType().FullName}:{e.GetType().FullName}:{e.Message}"))
                Log.Exception(e, $"[Render] {pass.GetType().Name} failed");
        }
    }

    /// <summary>Hands the context from Skia to our GL code in a known state.</summary>
    void PrepareForGl()
    {
        Skia.Flush();
        for (uint unit = 0; unit < samplerUnits; unit++) Gl.BindSampler(unit, 0);
        Gl.Disable(EnableCap.Blend);
        Gl.BlendFunc(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha);
        Gl.DepthMask(true);
        Gl.ColorMask(true, true, true, true);
        Gl.Disable(EnableCap.ScissorTest);
        Gl.Disable(EnableCap.StencilTest);
        Gl.Disable(EnableCap.DepthTest);
        Gl.Disable(EnableCap.CullFace);
    }

    void ClearTo(SKColor c)
    {
        Gl.ClearColor(c.Red / 255f, c.Green / 255f, c.Blue / 255f, 1);
        Gl.ClearDepth(1);
        Gl.ClearStencil(0);
        Gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit | ClearBufferMask.StencilBufferBit);
    }

    /// <summary>The virtual screen in pixels from the top-left of a target.</summary>
    public static SKRectI ScreenRect(int width, int height)
    {
        var (scale, ox, oy) = Fit(width, height);
        var left = (int)MathF.Round(ox);
        var top = (int)MathF.Round(oy);
        var right = Math.Min(width, (int)MathF.Round(ox + Screen.Width * scale));
        var bottom = Math.Min(height, (int)MathF.Round(oy + Screen.Height * scale));
        return new SKRectI(left, top, Math.Max(left + 1, right), Math.Max(top + 1, bottom));
    }

    unsafe SKBitmap ReadPixels(uint framebuffer, SKRectI rect, int targetHeight)
    {
        Skia.Flush(true, true);
        Gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
        Gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        var width = rect.Width;
        var height = rect.Height;
        var data = new byte[width * height * 4];
        fixed (byte* p = data)
            Gl.ReadPixels(rect.Left, targetHeight - rect.Bottom, (uint)width, (uint)height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        Skia.ResetContext();

        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        var dst = (byte*)bitmap.GetPixels();
        var row = width * 4;
        // GL's rows run bottom-up; a picture's run top-down. The frame is opaque whatever alpha the buffer kept.
        for (var y = 0; y < height; y++)
        {
            var src = (height - 1 - y) * row;
            var to = dst + y * bitmap.RowBytes;
            for (var x = 0; x < row; x += 4)
            {
                to[x] = data[src + x];
                to[x + 1] = data[src + x + 1];
                to[x + 2] = data[src + x + 2];
                to[x + 3] = 255;
            }
        }
        return bitmap;
    }

    public void Dispose()
    {
        windowSurface?.Dispose();
        windowTarget?.Dispose();
        Skia.Dispose();
        Gl.Dispose();
    }
}

public static class BitmapExtensions
{
    /// <summary>Writes the bitmap as a PNG, creating the folder if needed.</summary>
    public static void SavePng(this SKBitmap bitmap, string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        png.SaveTo(file);
    }
}
