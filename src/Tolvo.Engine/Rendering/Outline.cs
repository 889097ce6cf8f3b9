/*
 * Turns lists of 2D points into the data a mesh generator needs: winding, rounded corners,
 * normals, offsets and triangles. The methods share no state and leave their input list as it is,
 * so the caller chains them. RoundCorners changes the number of points and so belongs before any
 * step whose results are matched to points by index. MiterOffsets and Triangulate expect
 * counter-clockwise order (Y up), which a positive SignedArea confirms.
 */
namespace Tolvo.Engine.Rendering;

/// <summary>2D outline geometry for the lathe and extrusion generators.</summary>
public static class Outline
{
    /// <summary>Corners sharper than this (degrees of turn) keep a crease instead of a smooth normal.</summary>
    public const float CreaseAngle = 50;

    /// <summary>
    /// Shoelace sum over the edges, the last point joined to the first. Counter-clockwise gives a
    /// positive result: the unit square (0,0), (1,0), (1,1), (0,1) sums to 2 and returns 1.
    /// </summary>
    public static float SignedArea(IReadOnlyList<Vector2> pts)
    {
        var a = 0f;
        for (var i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a / 2;
    }

    /// <summary>Replaces each corner that has a radius above 0 by an arc tangent to both of its edges.</summary>
    public static List<Vector2> RoundCorners(IReadOnlyList<Vector2> pts, IReadOnlyList<float>? radii, bool closed, int segments)
    {
        var result = new List<Vector2>();
        for (var i = 0; i < pts.Count; i++)
        {
            // A missing or short radii list leaves the remaining corners sharp.
            var r = radii != null && i < radii.Count ? radii[i] : 0;
            var endpoint = !closed && (i == 0 || i == pts.Count - 1);
            if (r <= 0 || endpoint) { result.Add(pts[i]); continue; }
            var p = pts[i];
            var a = pts[(i - 1 + pts.Count) % pts.Count];
            var b = pts[(i + 1) % pts.Count];
            var la = Vector2.Distance(a, p);
            var lb = Vector2.Distance(b, p);
            if (la < 1e-6f || lb < 1e-6f) { result.Add(p); continue; }
            var d1 = (a - p) / la;
            var d2 = (b - p) / lb;
            var cos = Math.Clamp(Vector2.Dot(d1, d2), -1, 1);
            var half = MathF.Acos(cos) / 2;
            // Edges folded back on each other (half near 0) or in line (half near 90°) have no
            // usable arc: the tangent nears zero or blows up, and in line d1 + d2 has no direction
            // to normalize.
            if (half < 1e-3f || half > MathF.PI / 2 - 1e-3f) { result.Add(p); continue; }
            // t is the distance from the corner to where the arc touches each edge. Capping it at
            // half the shorter edge keeps the arcs of neighbouring corners from overlapping. At a
            // right angle with edges of 10, radius 2 gives t = 2, while radius 8 is cut to t = 5
            // and so r = 5.
            var t = MathF.Min(r / MathF.Tan(half), 0.5f * MathF.Min(la, lb));
            r = t * MathF.Tan(half);
            var centre = p + Vector2.Normalize(d1 + d2) * (r / MathF.Sin(half));
            var from = p + d1 * t - centre;
            var to = p + d2 * t - centre;
            var a0 = MathF.Atan2(from.Y, from.X);
            // Wrapped into -π to π so that the arc takes the short way round: from 170° to -170°
            // is -340°, which becomes 20°.
            var sweep = MathF.Atan2(to.Y, to.X) - a0;
            while (sweep > MathF.PI) sweep -= MathF.Tau;
            while (sweep < -MathF.PI) sweep += MathF.Tau;
            // Both ends are included, so a corner becomes segments + 1 points; segments must be at
            // least 1, being the divisor.
            for (var k = 0; k <= segments; k++)
            {
                var ang = a0 + sweep * k / segments;
                result.Add(centre + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r);
            }
        }
        return result;
    }

    /// <summary>
    /// Per-point outward normals averaged over the two edges, with the point doubled where the turn is sharper than
    /// <see cref="CreaseAngle"/> (each copy then takes its own edge's normal).
    /// </summary>
    public static List<(Vector2 pos, Vector2 n)> SmoothNormals(IReadOnlyList<Vector2> pts, bool closed, bool outwardIsRight)
    {
        // Zero stands for an edge too short to have a direction; the loop below then uses the
        // other edge's normal alone.
        Vector2 EdgeNormal(Vector2 a, Vector2 b)
        {
            var t = b - a;
            if (t.LengthSquared() < 1e-12f) return Vector2.Zero;
            t = Vector2.Normalize(t);
            return outwardIsRight ? new Vector2(t.Y, -t.X) : new Vector2(-t.Y, t.X);
        }
        var result = new List<(Vector2, Vector2)>();
        var n = pts.Count;
        var creaseCos = MathF.Cos(CreaseAngle * MathUtil.Deg2Rad);
        for (var i = 0; i < n; i++)
        {
            var hasPrev = closed || i > 0;
            var hasNext = closed || i < n - 1;
            var prev = hasPrev ? EdgeNormal(pts[(i - 1 + n) % n], pts[i]) : Vector2.Zero;
            var next = hasNext ? EdgeNormal(pts[i], pts[(i + 1) % n]) : Vector2.Zero;
            if (!hasPrev || prev == Vector2.Zero) { result.Add((pts[i], next)); continue; }
            if (!hasNext || next == Vector2.Zero) { result.Add((pts[i], prev)); continue; }
            // A smaller cosine is a sharper turn: 90° gives 0, below cos 50° ≈ 0.64, and splits;
            // 45° gives 0.71 and is averaged. Splitting makes the result longer than pts, so its
            // indices no longer match.
            if (Vector2.Dot(prev, next) < creaseCos)
            {
                result.Add((pts[i], prev));
                result.Add((pts[i], next));
            }
            else result.Add((pts[i], Vector2.Normalize(prev + next)));
        }
        return result;
    }

    /// <summary>For a counter-clockwise outline, the outward offset of each point that moves both edges by one unit.</summary>
    public static Vector2[] MiterOffsets(IReadOnlyList<Vector2> pts)
    {
        var n = pts.Count;
        var result = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            // Neighbouring points must differ, the closing pair included, or there is no direction
            // to normalize.
            var a = Vector2.Normalize(pts[i] - pts[(i - 1 + n) % n]);
            var b = Vector2.Normalize(pts[(i + 1) % n] - pts[i]);
            var na = new Vector2(a.Y, -a.X);
            var nb = new Vector2(b.Y, -b.X);
            var m = na + nb;
            if (m.LengthSquared() < 1e-8f) { result[i] = na; continue; }
            m = Vector2.Normalize(m);
            // Dividing by the cosine of half the turn gives the miter length: 1.41 at a square's
            // corner. The floor of 0.35 limits spikes to about 2.86 units, so on very sharp
            // corners the edges move by less than one.
            var scale = 1 / MathF.Max(0.35f, Vector2.Dot(m, na));
            result[i] = m * scale;
        }
        return result;
    }

    /// <summary>Ear-clipping triangulation of a simple counter-clockwise polygon; returns point indices.</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> pts)
    {
        // Indices of the points not yet clipped, in outline order; a finished run yields 3 ×
        // (pts.Count - 2) indices, and fewer than three points yield none.
        var idx = Enumerable.Range(0, pts.Count).ToList();
        var tris = new List<int>();
        var guard = 0;
        while (idx.Count > 3 && guard++ < pts.Count * pts.Count)
        {
            var clipped = false;
            for (var i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i - 1 + idx.Count) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                Vector2 a = pts[ia], b = pts[ib], c = pts[ic];
                if (Cross(b - a, c - b) <= 1e-9f) continue; // reflex or flat
                var inside = false;
                foreach (var j in idx)
                    if (j != ia && j != ib && j != ic && InTriangle(pts[j], a, b, c)) { inside = true; break; }
                if (inside) continue;
                tris.AddRange([ia, ib, ic]);
                // Dropping the ear's tip leaves a smaller polygon with the same winding; the scan
                // restarts because the neighbours have changed.
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // self-touching outline: leave the rest open rather than loop
        }
        if (idx.Count == 3) tris.AddRange(idx);
        return tris;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Needs a, b, c counter-clockwise. Points on the border count as inside, so they block an ear
    /// too.
    /// </summary>
    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;
}
