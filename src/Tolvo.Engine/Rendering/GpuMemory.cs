namespace Tolvo.Engine.Rendering;

/// <summary>
/// What the engine's meshes, images and render targets hold in GL, in bytes, counted as they are made and freed.
/// Without a GPU the driver keeps them in ordinary memory, so they are part of what the process holds.
/// </summary>
public static class GpuMemory
{
    static long buffers, textures;

    /// <summary>Vertex and index buffers of uploaded meshes.</summary>
    public static long BufferBytes => Interlocked.Read(ref buffers);

    /// <summary>Images with their mipmaps, and the colour and depth of render targets.</summary>
    public static long TextureBytes => Interlocked.Read(ref textures);

    internal static void Buffers(long delta) => Interlocked.Add(ref buffers, delta);

    internal static void Textures(long delta) => Interlocked.Add(ref textures, delta);
}
