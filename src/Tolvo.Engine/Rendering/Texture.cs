using Silk.NET.OpenGL;
using SkiaSharp;

namespace Tolvo.Engine.Rendering;

/// <summary>Something a shader can sample.</summary>
public abstract class Texture : IDisposable
{
    /// <summary>Sets filtering and wrapping of the texture bound to TEXTURE_2D.</summary>
    internal static void Sampling(GL gl, TextureMinFilter min, TextureMagFilter mag, TextureWrapMode wrap)
    {
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)min);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)mag);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)wrap);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)wrap);
    }

    public int Width { get; protected set; }
    public int Height { get; protected set; }
    internal abstract uint Bind(GL gl);
    public abstract void Dispose();
}

/// <summary>An RGBA8 image, uploaded on first use.</summary>
public sealed class Texture2D : Texture
{
    readonly byte[] pixels;
    GL? gl;
    uint handle;

    /// <param name="rgba">Rows top to bottom, 4 bytes a pixel.</param>
    public Texture2D(int width, int height, byte[] rgba, bool linearFilter = true)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size");
        Width = width;
        Height = height;
        pixels = rgba;
        Linear = linearFilter;
    }

    public bool Linear { get; }

    /// <summary>Decodes a PNG or JPEG.</summary>
    public static Texture2D Decode(byte[] encoded, string name)
    {
        using var bmp = SKBitmap.Decode(encoded) ?? throw new InvalidDataException($"'{name}' is not a readable image");
        using var rgba = bmp.Copy(SKColorType.Rgba8888);
        return new Texture2D(rgba.Width, rgba.Height, rgba.Bytes);
    }

    internal override unsafe uint Bind(GL g)
    {
        if (gl == g && handle != 0) return handle;
        // A texture of a context that has gone went with it.
        if (handle != 0) GpuMemory.Textures(-Bytes);
        gl = g;
        handle = g.GenTexture();
        g.BindTexture(TextureTarget.Texture2D, handle);
        fixed (byte* p = pixels)
            g.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)Width, (uint)Height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        g.GenerateMipmap(TextureTarget.Texture2D);
        GpuMemory.Textures(Bytes);
        Sampling(g, Linear ? TextureMinFilter.LinearMipmapLinear : TextureMinFilter.Nearest,
            Linear ? TextureMagFilter.Linear : TextureMagFilter.Nearest, TextureWrapMode.Repeat);
        return handle;
    }

    /// <summary>The image with its mipmaps, a third more.</summary>
    long Bytes => (long)Width * Height * 4 * 4 / 3;

    public override void Dispose()
    {
        if (gl != null && handle != 0)
        {
            gl.DeleteTexture(handle);
            GpuMemory.Textures(-Bytes);
        }
        handle = 0;
    }
}

/// <summary>What a colour target holds in each channel.</summary>
public enum TargetFormat
{
    /// <summary>Half floats: any value, at 8 bytes a pixel.</summary>
    HalfFloat,
    /// <summary>10 bits a colour channel and 2 of alpha, 0..1: half the bytes, and far cheaper to read and write without a GPU.</summary>
    TenBit,
    /// <summary>8 bits a channel, 0..1: the target every device can draw into and blend.</summary>
    EightBit,
}

/// <summary>A colour target with optional depth, for the scene and its post passes, in one of the <see cref="TargetFormat"/>s.</summary>
public sealed class RenderTexture : Texture
{
    readonly GL gl;

    internal RenderTexture(GL gl, int width, int height, bool depth, int samples = 1, TargetFormat format = TargetFormat.HalfFloat)
    {
        this.gl = gl;
        Format = format;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Samples = samples;
        Framebuffer = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, Framebuffer);
        if (samples > 1)
        {
            ColorBuffer = gl.GenRenderbuffer();
            gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, ColorBuffer);
            gl.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, (uint)samples, InternalFormat.Rgba16f, (uint)Width, (uint)Height);
            gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, RenderbufferTarget.Renderbuffer, ColorBuffer);
        }
        else
        {
            ColorTexture = gl.GenTexture();
            gl.BindTexture(TextureTarget.Texture2D, ColorTexture);
            unsafe
            {
                if (format == TargetFormat.TenBit) gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgb10A2, (uint)Width, (uint)Height, 0, PixelFormat.Rgba, PixelType.UnsignedInt2101010Rev, null);
                else if (format == TargetFormat.EightBit) gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)Width, (uint)Height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, null);
                else gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba16f, (uint)Width, (uint)Height, 0, PixelFormat.Rgba, PixelType.HalfFloat, null);
            }
            Sampling(gl, TextureMinFilter.Linear, TextureMagFilter.Linear, TextureWrapMode.ClampToEdge);
            gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, ColorTexture, 0);
        }
        if (depth)
        {
            DepthBuffer = gl.GenRenderbuffer();
            gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, DepthBuffer);
            if (samples > 1) gl.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, (uint)samples, InternalFormat.DepthComponent24, (uint)Width, (uint)Height);
            else gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.DepthComponent24, (uint)Width, (uint)Height);
            gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, RenderbufferTarget.Renderbuffer, DepthBuffer);
        }
        var status = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        if (status != GLEnum.FramebufferComplete)
        {
            // Nothing of a target that cannot be drawn into is kept.
            disposed = true;
            DeleteObjects();
            throw new InvalidOperationException($"Render target {Width}x{Height} of {format} is incomplete: {status}");
        }
        GpuMemory.Textures(Bytes);
    }

    public int Samples { get; }
    public TargetFormat Format { get; }
    /// <summary>10 bits a colour channel and 2 of alpha: values are 0..1.</summary>
    public bool Compact => Format == TargetFormat.TenBit;
    internal uint Framebuffer { get; }
    internal uint ColorTexture { get; }
    internal uint ColorBuffer { get; }
    internal uint DepthBuffer { get; }

    internal override uint Bind(GL g) => ColorTexture;

    long Bytes => (long)Width * Height * Samples * ((Format == TargetFormat.HalfFloat ? 8 : 4) + (DepthBuffer != 0 ? 4 : 0));

    bool disposed;

    public override void Dispose()
    {
        if (disposed) return;
        disposed = true;
        GpuMemory.Textures(-Bytes);
        DeleteObjects();
    }

    void DeleteObjects()
    {
        gl.DeleteFramebuffer(Framebuffer);
        if (ColorTexture != 0) gl.DeleteTexture(ColorTexture);
        if (ColorBuffer != 0) gl.DeleteRenderbuffer(ColorBuffer);
        if (DepthBuffer != 0) gl.DeleteRenderbuffer(DepthBuffer);
    }
}

/// <summary>
/// A picture a camera draws into (<see cref="Camera.TargetTexture"/>): 8 bits a channel and encoded for the screen,
/// like the window's own image, so an interface image can show it as it is. Made on the context of the first frame
/// that draws it; until then it reads as nothing.
/// </summary>
public sealed class CameraTexture : Texture
{
    GL? gl;
    uint framebuffer, color;

    public CameraTexture(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>The camera's own scene targets, kept between frames.</summary>
    internal RenderTexture? SceneTarget, SceneResolved;

    /// <summary>The GL texture that holds the picture, or 0 before the first frame drew it.</summary>
    public uint GlTexture => color;

    /// <summary>How many frames have drawn into it.</summary>
    public long Frames { get; internal set; }

    internal unsafe uint Framebuffer(GL g)
    {
        if (gl == g && framebuffer != 0) return framebuffer;
        Release();
        gl = g;
        color = g.GenTexture();
        g.BindTexture(TextureTarget.Texture2D, color);
        g.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)Width, (uint)Height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, null);
        Sampling(g, TextureMinFilter.Linear, TextureMagFilter.Linear, TextureWrapMode.ClampToEdge);
        g.BindTexture(TextureTarget.Texture2D, 0);
        framebuffer = g.GenFramebuffer();
        g.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
        g.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, color, 0);
        var status = g.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        if (status != GLEnum.FramebufferComplete) throw new InvalidOperationException($"Camera target {Width}x{Height} is incomplete: {status}");
        return framebuffer;
    }

    internal override uint Bind(GL g) => gl == g ? color : 0;

    void Release()
    {
        if (gl != null)
        {
            if (framebuffer != 0) gl.DeleteFramebuffer(framebuffer);
            if (color != 0) gl.DeleteTexture(color);
        }
        SceneTarget?.Dispose();
        SceneResolved?.Dispose();
        SceneTarget = SceneResolved = null;
        framebuffer = color = 0;
    }

    public override void Dispose() => Release();
}
