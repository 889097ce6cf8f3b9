/*
 * Gives nodes shapes that the physics world can cast rays at and test for overlap. Enabling a
 * collider enters it in PhysicsWorld's list and disabling takes it out, so queries and trigger
 * checks see enabled ones. Ray casts go to the shape's own Raycast, while overlap tests first turn
 * both shapes into a world-space Obb and compare those. An Obb is built from the node's current
 * transform when asked for, so one that is kept goes stale once the node moves.
 */
namespace Tolvo.Engine.Physics;

/// <summary>A shape on a node for ray casts and overlaps. A trigger reports enter and exit to its node's handlers.</summary>
public abstract class Collider : Component
{
    int layer;

    /// <summary>
    /// The clamp keeps 1 &lt;&lt; Layer a distinct bit of a 32-bit mask; 40 becomes 31.
    /// </summary>
    public int Layer { get => layer; set => layer = Math.Clamp(value, 0, 31); }

    /// <summary>
    /// Setting an unknown name registers it, and throws once 32 layers are in use; an unregistered
    /// layer reads as an empty name.
    /// </summary>
    public string LayerName { get => Layers.Name(layer); set => Layer = Layers.Get(value); }

    public bool IsTrigger { get; set; }

    /// <summary>Centre in the node's space.</summary>
    public Vector3 Center { get; set; }

    protected override void OnEnable() => PhysicsWorld.Add(this);
    /// <summary>
    /// Removal also ends overlaps still open, so exit handlers can run during the disable.
    /// </summary>
    protected override void OnDisable() => PhysicsWorld.Remove(this);

    /// <summary>Distance along the ray to the first point of the shape, or null; a ray starting inside hits at 0.</summary>
    public abstract float? Raycast(Ray ray);

    internal abstract Obb ToObb();
}

/// <summary>A sphere whose radius scales with the largest axis of its node's world scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public Vector3 WorldCenter => Node.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var m = Node.WorldMatrix;
            // The matrix rows are the node's scaled axes, so their lengths are its scales: radius
            // 0.5 under scale (1, 2, 3) gives 1.5.
            var s = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
            return Radius * s;
        }
    }

    /// <summary>
    /// Solves t² + 2bt + cc = 0, which holds for a direction of unit length. From 5 units before a
    /// sphere of radius 1, b = -5, cc = 24 and disc = 1, so the hit is at 4.
    /// </summary>
    public override float? Raycast(Ray ray)
    {
        var c = WorldCenter;
        var r = WorldRadius;
        var oc = ray.Origin - c;
        var b = Vector3.Dot(oc, ray.Direction);
        var cc = oc.LengthSquared() - r * r;
        if (cc <= 0) return 0;
        var disc = b * b - cc;
        // The origin is outside by now, so a positive b means the ray heads away from the sphere.
        if (disc < 0 || b > 0) return null;
        return -b - MathF.Sqrt(disc);
    }

    internal override Obb ToObb() => new(WorldCenter, [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ], new Vector3(WorldRadius), WorldRadius);
}

/// <summary>An oriented box: it turns and scales with its node.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override Obb ToObb()
    {
        var m = Node.WorldMatrix;
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        var half = new Vector3(ax.Length(), ay.Length(), az.Length()) * Size * 0.5f;
        // An axis scaled to zero has no direction and would normalise to NaN; the fallback keeps
        // the box flat but usable.
        static Vector3 Unit(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;
        return new Obb(Node.TransformPoint(Center), [Unit(ax, Vector3.UnitX), Unit(ay, Vector3.UnitY), Unit(az, Vector3.UnitZ)], half, null);
    }

    public override float? Raycast(Ray ray)
    {
        var box = ToObb();
        var d = box.Center - ray.Origin;
        // Starting tMin at 0 drops what lies behind the origin and makes a ray from inside return
        // 0.
        float tMin = 0, tMax = float.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var e = Vector3.Dot(box.Axes[i], d);
            var f = Vector3.Dot(box.Axes[i], ray.Direction);
            var h = box.Half[i];
            // A ray parallel to this pair of faces can't be divided by f; it misses unless its
            // origin lies between them.
            if (MathF.Abs(f) > 1e-9f)
            {
                var t1 = (e + h) / f;
                var t2 = (e - h) / f;
                if (t1 > t2) (t1, t2) = (t2, t1);
                // The ray is inside the box only where all three intervals overlap, so the latest
                // entry and earliest exit count. With the centre 5 ahead and half 1, the interval
                // is 4 to 6.
                tMin = MathF.Max(tMin, t1);
                tMax = MathF.Min(tMax, t2);
                if (tMin > tMax) return null;
            }
            else if (-e - h > 0 || -e + h < 0) return null;
        }
        return tMin;
    }
}

/// <summary>A box or, when <see cref="SphereRadius"/> is set, a sphere, in world space.</summary>
internal readonly record struct Obb(Vector3 Center, Vector3[] Axes, Vector3 Half, float? SphereRadius)
{
    public Vector3 ClosestPoint(Vector3 p)
    {
        var d = p - Center;
        var q = Center;
        for (var i = 0; i < 3; i++)
        {
            // A point inside the box is not clamped and comes back as itself. Half must not be
            // negative, as Math.Clamp throws when min exceeds max.
            var dist = Math.Clamp(Vector3.Dot(d, Axes[i]), -Half[i], Half[i]);
            q += Axes[i] * dist;
        }
        return q;
    }

    public static bool Overlap(Obb a, Obb b)
    {
        // Shapes that just touch count as overlapping, here and in the cases below.
        if (a.SphereRadius is { } ra && b.SphereRadius is { } rb)
            return Vector3.DistanceSquared(a.Center, b.Center) <= (ra + rb) * (ra + rb);
        if (a.SphereRadius is { } r1) return Vector3.DistanceSquared(b.ClosestPoint(a.Center), a.Center) <= r1 * r1;
        if (b.SphereRadius is { } r2) return Vector3.DistanceSquared(a.ClosestPoint(b.Center), b.Center) <= r2 * r2;
        return BoxesOverlap(a, b);
    }

    // Separating axes: three of each box and their nine cross products.
    static bool BoxesOverlap(Obb a, Obb b)
    {
        var t = b.Center - a.Center;
        Span<Vector3> axes = stackalloc Vector3[15];
        var n = 0;
        for (var i = 0; i < 3; i++) { axes[n++] = a.Axes[i]; axes[n++] = b.Axes[i]; }
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++) axes[n++] = Vector3.Cross(a.Axes[i], b.Axes[j]);
        foreach (var axis in axes)
        {
            // Parallel edges give a cross product near zero, which has no direction to test.
            if (axis.LengthSquared() < 1e-10f) continue;
            var ax = Vector3.Normalize(axis);
            var ra = a.Half.X * MathF.Abs(Vector3.Dot(a.Axes[0], ax)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.Axes[1], ax)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.Axes[2], ax));
            var rb = b.Half.X * MathF.Abs(Vector3.Dot(b.Axes[0], ax)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.Axes[1], ax)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.Axes[2], ax));
            // One axis with a gap proves the boxes apart: halves of 0.5 and centres 1.2 apart give
            // 1.2 > 1.
            if (MathF.Abs(Vector3.Dot(t, ax)) > ra + rb) return false;
        }
        return true;
    }
}

/// <summary>Receives trigger overlaps of any collider on the same node.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider self, Collider other);
    /// <summary>
    /// Also called when either collider is disabled while overlapping; within one trigger check,
    /// exits come before enters.
    /// </summary>
    void OnTriggerExit(Collider self, Collider other);
}
