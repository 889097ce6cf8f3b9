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

    /// <summary>A colour target from the pool; give it back with <see cref="Release"/>.</summary>
    public RenderTexture GetTemporary(int width, int height) => renderer.Pool.Get(Gl, width, height);

    public void Release(RenderTexture texture) => renderer.Pool.Release(texture);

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

    public RenderTexture Get(GL gl, int width, int height, bool compact = false)
    {
        var i = free.Count - 1;
        while (i >= 0 && (free[i].rt.Width != width || free[i].rt.Height != height || free[i].rt.Compact != compact)) i--;
        RenderTexture rt;
        if (i >= 0) { rt = free[i].rt; free.RemoveAt(i); }
        else rt = new RenderTexture(gl, width, height, false, compact: compact);
        used.Add(rt);
        return rt;
    }

    public void Release(RenderTexture rt)
    {
        if (used.Remove(rt)) free.Add((rt, frame));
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
