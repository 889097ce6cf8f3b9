namespace Tolvo.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles. Triangles are wound from their normals, so generators can ignore winding.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = [];
    readonly List<Vector3> normals = [];
    readonly List<uint> indices = [];

    public int VertexCount => positions.Count;

    public uint Vertex(Vector3 position, Vector3 normal)
    {
        positions.Add(position);
        normals.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY);
        return (uint)(positions.Count - 1);
    }

    /// <summary>Adds a triangle facing the way its vertex normals point; degenerate ones are dropped.</summary>
    public void Triangle(uint a, uint b, uint c)
    {
        var pa = positions[(int)a];
        var cross = Vector3.Cross(positions[(int)b] - pa, positions[(int)c] - pa);
        if (cross.LengthSquared() < 1e-14f) return;
        var n = normals[(int)a] + normals[(int)b] + normals[(int)c];
        // Front faces wind clockwise in a left-handed frame, which is a positive cross product along the normal.
        if (Vector3.Dot(cross, n) >= 0) { indices.Add(a); indices.Add(b); indices.Add(c); }
        else { indices.Add(a); indices.Add(c); indices.Add(b); }
    }

    public void Quad(uint a, uint b, uint c, uint d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Stitches a grid of vertex indices (rows x columns) into quads.</summary>
    public void Grid(uint[,] v)
    {
        for (var i = 0; i + 1 < v.GetLength(0); i++)
            for (var j = 0; j + 1 < v.GetLength(1); j++)
                Quad(v[i, j], v[i + 1, j], v[i + 1, j + 1], v[i, j + 1]);
    }

    public Mesh Build(string name) => new(name, [.. positions], [.. normals], [.. indices]);
}

/// <summary>Generators of the rounded primitives that models are made of. All are centred on the origin.</summary>
public static class Primitives
{
    /// <summary>
    /// A box of <paramref name="size"/> whose edges and corners are rounded with <paramref name="radius"/>. A radius
    /// equal to the half size on every axis gives a sphere; on two axes, a capsule.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 4, string name = "box")
    {
        var half = Vector3.Max(size * 0.5f, new Vector3(1e-4f));
        radius = Math.Clamp(radius, 0, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var inner = half - new Vector3(radius);
        var mb = new MeshBuilder();
        // Each face is a grid whose outer cells bend around the rounded edges; tan spacing keeps the bend's
        // angles even. Each face covers 45 degrees of each edge's quarter circle.
        float[] Axis(float innerHalf)
        {
            if (radius <= 0) return [-innerHalf, innerHalf];
            var list = new List<float>();
            for (var k = segments; k >= 0; k--) list.Add(-innerHalf - radius * MathF.Tan(k * MathF.PI / 4 / segments));
            for (var k = 0; k <= segments; k++) list.Add(innerHalf + radius * MathF.Tan(k * MathF.PI / 4 / segments));
            return [.. list];
        }
        Vector3[] dirs = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in dirs)
        {
            var u = MathF.Abs(n.X) > 0 ? Vector3.UnitY : Vector3.UnitX;
            var w = Vector3.Cross(n, u);
            w = new Vector3(MathF.Abs(w.X), MathF.Abs(w.Y), MathF.Abs(w.Z));
            var au = Axis(Vector3.Dot(inner, u));
            var aw = Axis(Vector3.Dot(inner, w));
            var grid = new uint[au.Length, aw.Length];
            var faceOffset = Vector3.Dot(inner, Vector3.Abs(n)) + radius;
            for (var i = 0; i < au.Length; i++)
                for (var j = 0; j < aw.Length; j++)
                {
                    var p = n * faceOffset + u * au[i] + w * aw[j];
                    var core = Vector3.Clamp(p, -inner, inner);
                    var d = p - core;
                    if (radius > 0 && d.LengthSquared() > 1e-12f)
                    {
                        var dn = Vector3.Normalize(d);
                        grid[i, j] = mb.Vertex(core + dn * radius, dn);
                    }
                    else grid[i, j] = mb.Vertex(p, n);
                }
            mb.Grid(grid);
        }
        var coarser = Coarser(segments);
        return mb.Build(name).WithDetail(RoundedBoxError(radius, segments), RoundedBoxError(radius, coarser),
            coarser >= MinBoxSegments ? () => RoundedBox(size, radius, coarser, name) : null);
    }

    /// <summary>The fewest segments a coarser rounded box or lathe keeps.</summary>
    const int MinBoxSegments = 1, MinLatheSegments = 8;

    /// <summary>
    /// The segments of the next coarser form: about three quarters, so that a mesh seen at a given size gets close
    /// to the fewest triangles its tolerance allows rather than up to four times as many, as halving would.
    /// </summary>
    static int Coarser(int segments) => segments - Math.Max(1, segments / 4);

    /// <summary>
    /// How far a rounded edge's facets lie inside its arc: each segment spans 45 / segments degrees of it, half as much
    /// again where a face's grid runs towards a corner.
    /// </summary>
    static float RoundedBoxError(float radius, int segments) =>
        segments < 1 ? float.PositiveInfinity : radius * (1 - MathF.Cos(1.5f * MathF.PI / 4 / segments / 2));

    /// <summary>How far the chords of a circle of <paramref name="radius"/> cut in <paramref name="segments"/> lie inside it.</summary>
    static float ChordError(float radius, int segments) =>
        segments < 3 ? float.PositiveInfinity : radius * (1 - MathF.Cos(MathF.PI / segments));

    public static Mesh Sphere(float radius, int segments = 8) =>
        RoundedBox(new Vector3(radius * 2), radius, segments, "sphere");

    /// <summary>A capsule along y; <paramref name="height"/> includes both caps.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 6) =>
        RoundedBox(new Vector3(radius * 2, MathF.Max(height, radius * 2), radius * 2), radius, segments, "capsule");

    /// <summary>A cylinder along y whose two rims are rounded with <paramref name="bevel"/>.</summary>
    public static Mesh Cylinder(float radius, float height, float bevel, int segments = 48)
    {
        var h = height / 2;
        bevel = Math.Clamp(bevel, 0, MathF.Min(radius, h));
        return Lathe([new(0, -h), new(radius, -h), new(radius, h), new(0, h)], [0, bevel, bevel, 0], segments, false, "cylinder");
    }

    /// <summary>A ring about y: <paramref name="radius"/> to the tube's centre, <paramref name="thickness"/> the tube's radius.</summary>
    public static Mesh Torus(float radius, float thickness, int segments = 48, int sides = 20)
    {
        var profile = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = -i * MathF.Tau / sides;
            profile[i] = new Vector2(radius + thickness * MathF.Cos(a), thickness * MathF.Sin(a));
        }
        return Lathe(profile, null, segments, true, "torus");
    }

    /// <summary>
    /// Turns a profile of (radius, height) points about y. Corners with a rounding radius become arcs; other corners
    /// sharper than 50 degrees keep a crease, and the rest are shaded smooth. An open profile should start and end on
    /// the axis to be closed.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, IReadOnlyList<float>? round, int segments = 48, bool closed = false, string name = "lathe")
    {
        if (profile.Count < 2) throw new ArgumentException("A lathe profile needs at least two points");
        var pts = Outline.RoundCorners(profile, round, closed, 6);
        var rings = Outline.SmoothNormals(pts, closed, outwardIsRight: !closed || Outline.SignedArea(pts) > 0);
        var mb = new MeshBuilder();
        var grid = new uint[rings.Count, segments + 1];
        for (var i = 0; i < rings.Count; i++)
        {
            var (p, n) = rings[i];
            for (var s = 0; s <= segments; s++)
            {
                var a = s * MathF.Tau / segments;
                var (sin, cos) = MathF.SinCos(a);
                var r = MathF.Max(0, p.X);
                var normal = r < 1e-5f && MathF.Abs(n.Y) > 0.5f ? new Vector3(0, MathF.Sign(n.Y), 0) : new Vector3(n.X * cos, n.Y, n.X * sin);
                grid[i, s] = mb.Vertex(new Vector3(r * cos, p.Y, r * sin), normal);
            }
        }
        for (var i = 0; i + 1 < rings.Count; i++)
        {
            if (rings[i].pos == rings[i + 1].pos) continue; // a crease: two vertices at one point
            for (var s = 0; s < segments; s++) mb.Quad(grid[i, s], grid[i + 1, s], grid[i + 1, s + 1], grid[i, s + 1]);
        }
        if (closed)
            for (var s = 0; s < segments; s++)
                mb.Quad(grid[rings.Count - 1, s], grid[0, s], grid[0, s + 1], grid[rings.Count - 1, s + 1]);
        var reach = 0f;
        foreach (var (p, _) in rings) reach = MathF.Max(reach, p.X);
        // An even count keeps the ring symmetric, so the coarser form spans what the fine one spans.
        var coarser = Coarser(segments);
        coarser += coarser & 1;
        return mb.Build(name).WithDetail(ChordError(reach, segments), ChordError(reach, coarser),
            coarser >= MinLatheSegments ? () => Lathe(profile, round, coarser, closed, name) : null);
    }

    /// <summary>
    /// Extrudes a closed 2D outline (x right, y up) along z by <paramref name="depth"/>, its rims rounded with
    /// <paramref name="bevel"/>. Corners with a rounding radius become arcs first.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, IReadOnlyList<float>? round, float depth, float bevel, int bevelSegments = 4)
    {
        var pts = Outline.RoundCorners(outline, round, true, 6);
        if (Outline.SignedArea(pts) < 0) pts.Reverse();
        bevel = Math.Clamp(bevel, 0, depth / 2);
        var h = depth / 2;
        var edges = Outline.SmoothNormals(pts, true, outwardIsRight: true);
        var offsets = Outline.MiterOffsets(pts);
        var mb = new MeshBuilder();
        // Ring k runs over the bevel arcs and the straight wall: (inset, z, normal's z, normal's outward part).
        var ringDefs = new List<(float inset, float z, float nz, float nr)>();
        if (bevel > 0)
            for (var k = 0; k <= bevelSegments; k++)
            {
                var a = k * MathF.PI / 2 / bevelSegments;
                ringDefs.Add((bevel * (1 - MathF.Sin(a)), -h + bevel * (1 - MathF.Cos(a)), -MathF.Cos(a), MathF.Sin(a)));
            }
        else ringDefs.Add((0, -h, 0, 1));
        var back = ringDefs.Select(r => (r.inset, -r.z, -r.nz, r.nr)).Reverse().ToList();
        ringDefs.AddRange(back);
        var grid = new uint[ringDefs.Count, edges.Count + 1];
        var index = 0;
        var offsetOf = new Vector2[edges.Count];
        for (var e = 0; e < edges.Count; e++)
        {
            while (pts[index] != edges[e].pos) index++;
            offsetOf[e] = offsets[index];
        }
        for (var r = 0; r < ringDefs.Count; r++)
        {
            var (inset, z, nz, nr) = ringDefs[r];
            for (var e = 0; e <= edges.Count; e++)
            {
                var (p, n) = edges[e % edges.Count];
                var q = p - offsetOf[e % edges.Count] * inset;
                grid[r, e] = mb.Vertex(new Vector3(q.X, q.Y, z), new Vector3(n.X * nr, n.Y * nr, nz));
            }
        }
        for (var r = 0; r + 1 < ringDefs.Count; r++)
            for (var e = 0; e < edges.Count; e++)
            {
                if (edges[e].pos == edges[(e + 1) % edges.Count].pos) continue;
                mb.Quad(grid[r, e], grid[r + 1, e], grid[r + 1, e + 1], grid[r, e + 1]);
            }
        var capRing = pts.Select((p, i) => p - offsets[i] * bevel).ToList();
        var tris = Outline.Triangulate(capRing);
        foreach (var side in new[] { -1f, 1f })
        {
            var baseIndex = new uint[capRing.Count];
            for (var i = 0; i < capRing.Count; i++) baseIndex[i] = mb.Vertex(new Vector3(capRing[i], side * h), new Vector3(0, 0, side));
            for (var t = 0; t < tris.Count; t += 3) mb.Triangle(baseIndex[tris[t]], baseIndex[tris[t + 1]], baseIndex[tris[t + 2]]);
        }
        return mb.Build("extrusion");
    }
}
