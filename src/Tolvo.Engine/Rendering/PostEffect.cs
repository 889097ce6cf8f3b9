using Silk.NET.OpenGL;

namespace Tolvo.Engine.Rendering;

/// <summary>
/// A full-screen stage of a camera's image. What a compute kernel did elsewhere is a fragment pass here: each
/// kernel is a <see cref="Shader.FullScreen"/> material blitted into a target of the same size.
/// </summary>
public abstract class PostEffect
{
    public bool Enabled { get; set; } = true;

    /// <summary>Reads <paramref name="source"/> and writes all of <paramref name="destination"/>.</summary>
    public abstract void Render(PostContext context, RenderTexture source, RenderTexture destination);
}

/// <summary>
/// A camera's own bloom in place of the built-in one: it makes the glow from the scene's image, and the final pass
/// adds it, tinted, in the same draw that smooths the edges and encodes the screen, so the glow costs no full-size
/// pass of its own.
/// </summary>
public abstract class BloomEffect
{
    public bool Enabled { get; set; } = true;

    /// <summary>The glow to add over <paramref name="image"/>, or null for none this frame.</summary>
    public abstract Glow? Render(PostContext context, RenderTexture image);

    /// <summary>
    /// A hash of what besides the scene decides the glow (its settings, its targets' format): a kept picture is drawn
    /// whole again when it changes.
    /// </summary>
    public virtual int SettingsHash => 0;
}

/// <summary>
/// What the final pass adds: <see cref="Texture"/>, mixed towards <see cref="Lower"/> by <see cref="LowerBlend"/>
/// when a lower level is given (the last step of a chain that adds its levels back up, taken in the final pass
/// rather than in a pass of its own), times <see cref="Tint"/>. Both are read filtered, at any size, and are
/// temporary targets of the effect's context, given back when the frame ends. With <see cref="Rgbm"/> both hold
/// their colour divided by a multiplier kept in alpha (colour × alpha is the glow), as 8-bit targets do.
/// </summary>
public readonly record struct Glow(RenderTexture Texture, System.Numerics.Vector4 Tint, RenderTexture? Lower = null, float LowerBlend = 0, bool Rgbm = false);

/// <summary>What a post effect may do while it runs: temporary targets and full-screen draws.</summary>
public sealed class PostContext
{
    readonly SceneRenderer renderer;

    internal PostContext(SceneRenderer renderer, GL gl, Camera camera, int width, int height)
    {
        this.renderer = renderer;
        Gl = gl;
        Camera = camera;
        Width = width;
        Height = height;
    }

    public GL Gl { get; }
    public Camera Camera { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// A colour target from the pool; give it back with <see cref="Release"/>. A 10-bit one holds 0 to 1, enough for
    /// a glow stored at a fraction of its value and a quarter of the memory traffic.
    /// </summary>
    public RenderTexture GetTemporary(int width, int height, TargetFormat format = TargetFormat.HalfFloat) => renderer.Temporary(Gl, width, height, format);

    /// <summary>Whether this device can make targets of the format and draw into them; asked once a format, then kept.</summary>
    public bool CanRender(TargetFormat format) => renderer.CanRender(Gl, format);

    public void Release(RenderTexture texture) => renderer.ReleaseTemporary(texture);

    /// <summary>Draws <paramref name="material"/> over all of <paramref name="destination"/>, with _MainTex = source.</summary>
    public void Blit(Texture? source, RenderTexture destination, Material material) =>
        renderer.Blit(Gl, source, destination.Framebuffer, 0, 0, destination.Width, destination.Height, material);
}

/// <summary>Colour targets kept between frames, by size and format.</summary>
sealed class RenderTexturePool
{
    readonly List<(RenderTexture rt, long frame)> free = [];
    readonly List<RenderTexture> used = [];
    long frame;

    public RenderTexture Get(GL gl, int width, int height, TargetFormat format = TargetFormat.HalfFloat)
    {
        var i = free.Count - 1;
        while (i >= 0 && (free[i].rt.Width != width || free[i].rt.Height != height || free[i].rt.Format != format)) i--;
        RenderTexture rt;
        if (i >= 0) { rt = free[i].rt; free.RemoveAt(i); }
        else rt = new RenderTexture(gl, width, height, false, format: format);
        used.Add(rt);
        return rt;
    }

    public void Release(RenderTexture rt)
    {
        if (used.Remove(rt)) free.Add((rt, frame));
    }

    /// <summary>Forgets every target without freeing it: they belonged to a context that is gone.</summary>
    public void Forget()
    {
        free.Clear();
        used.Clear();
    }

    /// <summary>Drops targets unused for a few frames, so a resize does not keep old sizes for ever.</summary>
    public void EndFrame()
    {
        foreach (var rt in used) free.Add((rt, frame));
        used.Clear();
        for (var i = free.Count - 1; i >= 0; i--)
        {
            if (free[i].frame >= frame - 2) continue;
            free[i].rt.Dispose();
            free.RemoveAt(i);
        }
        frame++;
    }
}
