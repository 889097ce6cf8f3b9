using Silk.NET.OpenGL;

namespace Tolvo.Engine.Rendering;

/// <summary>An axis-aligned box, used for culling, shadow fitting and picking bounds.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public static Bounds Empty => new(new Vector3(float.MaxValue), new Vector3(float.MinValue));
    public bool IsEmpty => Min.X > Max.X;

    public Bounds Encapsulate(Vector3 p) => new(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public Bounds Encapsulate(Bounds b) => b.IsEmpty ? this : IsEmpty ? b : new(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));

    /// <summary>The bounds of this box's eight corners after a transform.</summary>
    public Bounds Transform(Matrix4x4 m)
    {
        if (IsEmpty) return this;
        var r = Empty;
        for (var i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z);
            r = r.Encapsulate(Vector3.Transform(c, m));
        }
        return r;
    }
}

/// <summary>
/// Triangle geometry with smooth per-vertex normals. Built on the CPU; uploaded to the GPU the first time it is drawn.
/// Triangles wind clockwise seen from outside (the left-handed convention).
/// </summary>
public sealed class Mesh : IDisposable
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, uint[] indices)
    {
        if (positions.Length != normals.Length) throw new ArgumentException("Every vertex needs one normal");
        Name = name;
        Positions = positions;
        Normals = normals;
        Indices = indices;
        var b = Bounds.Empty;
        foreach (var p in positions) b = b.Encapsulate(p);
        LocalBounds = b;
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public uint[] Indices { get; }
    public Bounds LocalBounds { get; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>How far, in the mesh's own units, its flat facets may lie from the curved surface they stand for.</summary>
    public float SurfaceError { get; private set; }

    (float error, Func<Mesh> build)? next;
    Mesh? coarser;

    /// <summary>
    /// Gives the mesh its facet error and a coarser form of the same shape, made when first asked for, whose error
    /// is <paramref name="coarserError"/>.
    /// </summary>
    public Mesh WithDetail(float error, float coarserError, Func<Mesh>? buildCoarser)
    {
        SurfaceError = error;
        next = buildCoarser == null ? null : (coarserError, buildCoarser);
        return this;
    }

    /// <summary>
    /// The coarsest form of this shape whose facets stay within <paramref name="tolerance"/> of the surface, in the
    /// mesh's units: this mesh when no coarser one is close enough.
    /// </summary>
    public Mesh Detail(float tolerance)
    {
        var mesh = this;
        while (mesh.next is { } n && n.error <= tolerance) mesh = mesh.coarser ??= n.build();
        return mesh;
    }

    internal uint Vao, Vbo, Ebo;
    GL? gl;
    long uploadedBytes;

    uint boundInstances;

    /// <summary>Whether the mesh, or a coarser form of it, holds buffers made on <paramref name="g"/>.</summary>
    internal bool UploadedOn(GL g) => (gl == g && Vao != 0) || (coarser?.UploadedOn(g) ?? false);

    internal unsafe void EnsureUploaded(GL g, uint instanceBuffer)
    {
        if (gl == g && Vao != 0)
        {
            // A renderer installed anew has its own instance buffer; the vertex array must read from that one.
            if (boundInstances != instanceBuffer)
            {
                g.BindVertexArray(Vao);
                BindInstances(g, instanceBuffer);
                g.BindVertexArray(0);
            }
            return;
        }
        // Buffers of a context that has gone went with it.
        GpuMemory.Buffers(-uploadedBytes);
        gl = g;
        Vao = g.GenVertexArray();
        g.BindVertexArray(Vao);
        var data = new float[Positions.Length * 6];
        for (var i = 0; i < Positions.Length; i++)
        {
            data[i * 6] = Positions[i].X; data[i * 6 + 1] = Positions[i].Y; data[i * 6 + 2] = Positions[i].Z;
            data[i * 6 + 3] = Normals[i].X; data[i * 6 + 4] = Normals[i].Y; data[i * 6 + 5] = Normals[i].Z;
        }
        Vbo = g.GenBuffer();
        g.BindBuffer(BufferTargetARB.ArrayBuffer, Vbo);
        fixed (float* p = data) g.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(data.Length * 4), p, BufferUsageARB.StaticDraw);
        g.EnableVertexAttribArray(0);
        g.VertexAttribPointer(0, 3, VertexAttribPointerType.Float, false, 24, (void*)0);
        g.EnableVertexAttribArray(1);
        g.VertexAttribPointer(1, 3, VertexAttribPointerType.Float, false, 24, (void*)12);
        Ebo = g.GenBuffer();
        g.BindBuffer(BufferTargetARB.ElementArrayBuffer, Ebo);
        fixed (uint* p = Indices) g.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(Indices.Length * 4), p, BufferUsageARB.StaticDraw);
        BindInstances(g, instanceBuffer);
        g.BindVertexArray(0);
        uploadedBytes = (data.Length + (long)Indices.Length) * 4;
        GpuMemory.Buffers(uploadedBytes);
    }

    // Per-instance model matrix in attributes 2..5, fed from the renderer's shared instance buffer.
    unsafe void BindInstances(GL g, uint instanceBuffer)
    {
        boundInstances = instanceBuffer;
        g.BindBuffer(BufferTargetARB.ArrayBuffer, instanceBuffer);
        for (uint c = 0; c < 4; c++)
        {
            g.EnableVertexAttribArray(2 + c);
            g.VertexAttribPointer(2 + c, 4, VertexAttribPointerType.Float, false, 64, (void*)(c * 16));
            g.VertexAttribDivisor(2 + c, 1);
        }
    }

    /// <summary>Frees the GPU buffers of this mesh and its coarser forms; drawn again, it is uploaded anew.</summary>
    public void Dispose()
    {
        coarser?.Dispose();
        if (gl == null || Vao == 0) return;
        gl.DeleteVertexArray(Vao);
        gl.DeleteBuffer(Vbo);
        gl.DeleteBuffer(Ebo);
        Vao = 0;
        GpuMemory.Buffers(-uploadedBytes);
        uploadedBytes = 0;
    }
}
