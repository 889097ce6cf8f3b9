namespace Tolvo.Engine.Physics;

public readonly record struct RaycastHit(Collider Collider, float Distance, Vector3 Point)
{
    public Node Node => Collider.Node;
}

/// <summary>
/// Ray casts and overlap queries over the enabled colliders, and trigger enter and exit, checked every fixed step
/// (0.02 s) between each trigger and every other collider.
/// </summary>
public static class PhysicsWorld
{
    static readonly List<Collider> colliders = [];
    static readonly HashSet<(Collider, Collider)> touching = [];
    static TriggerSystem? system;

    public static IReadOnlyList<Collider> Colliders => colliders;

    internal static void Add(Collider c)
    {
        colliders.Add(c);
        if (system == null || Runtime.GetSystem<TriggerSystem>() != system)
        {
            system = new TriggerSystem();
            Runtime.AddSystem(system, 100);
        }
    }

    internal static void Remove(Collider c)
    {
        colliders.Remove(c);
        // A disabled or destroyed collider leaves every overlap at once.
        foreach (var pair in touching.Where(p => p.Item1 == c || p.Item2 == c).ToList())
        {
            touching.Remove(pair);
            Notify(pair.Item1, pair.Item2, false);
        }
    }

    /// <summary>All hits along the ray within the distance on the masked layers, nearest first.</summary>
    public static List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All)
    {
        var hits = new List<RaycastHit>();
        foreach (var c in colliders)
        {
            if ((layerMask & (1 << c.Layer)) == 0) continue;
            if (c.Raycast(ray) is { } d && d <= maxDistance) hits.Add(new RaycastHit(c, d, ray.GetPoint(d)));
        }
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }

    /// <summary>The nearest hit under a point of the virtual screen (units, y up), through the main camera.</summary>
    public static bool RaycastFromScreen(Vector2 screenPoint, out RaycastHit hit, int layerMask = Layers.All)
    {
        hit = default;
        return Rendering.Camera.Main is { } camera && Raycast(camera.ScreenPointToRay(screenPoint), out hit, float.PositiveInfinity, layerMask);
    }

    /// <summary>The nearest hit, if any.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All)
    {
        var all = RaycastAll(ray, maxDistance, layerMask);
        hit = all.Count > 0 ? all[0] : default;
        return all.Count > 0;
    }

    public static List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = Layers.All)
    {
        var probe = new Obb(center, [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ], new Vector3(radius), radius);
        return colliders.Where(c => (layerMask & (1 << c.Layer)) != 0 && Obb.Overlap(probe, c.ToObb())).ToList();
    }

    public static List<Collider> OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = Layers.All)
    {
        var probe = new Obb(center, [Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation), Vector3.Transform(Vector3.UnitZ, rotation)], halfExtents, null);
        return colliders.Where(c => (layerMask & (1 << c.Layer)) != 0 && Obb.Overlap(probe, c.ToObb())).ToList();
    }

    public static bool Overlaps(Collider a, Collider b) => Obb.Overlap(a.ToObb(), b.ToObb());

    // Kept between fixed steps: the check runs fifty times a second and makes no garbage when nothing changes.
    static readonly HashSet<(Collider, Collider)> now = [];
    static readonly List<(Collider, Collider)> ended = [];
    static readonly List<Collider> checking = [];
    static readonly List<Obb> shapes = [];

    /// <summary>Compares every trigger with every other collider and reports the changes.</summary>
    public static void UpdateTriggers()
    {
        now.Clear();
        checking.Clear();
        shapes.Clear();
        var anyTrigger = false;
        foreach (var c in colliders) anyTrigger |= c.IsTrigger;
        // Without a trigger nothing can overlap one; only the overlaps that were still have to end.
        if (anyTrigger)
        {
            checking.AddRange(colliders);
            foreach (var c in checking) shapes.Add(c.ToObb());
            for (var i = 0; i < checking.Count; i++)
                for (var j = i + 1; j < checking.Count; j++)
                {
                    var (a, b) = (checking[i], checking[j]);
                    if (!a.IsTrigger && !b.IsTrigger) continue;
                    if (a.Node == b.Node) continue;
                    if (Obb.Overlap(shapes[i], shapes[j])) now.Add(Order(a, b));
                }
        }
        // Exits first, so a handler that counts overlaps never sees a stale one beside a new one.
        ended.Clear();
        foreach (var pair in touching)
            if (!now.Contains(pair)) ended.Add(pair);
        foreach (var pair in ended)
        {
            touching.Remove(pair);
            Notify(pair.Item1, pair.Item2, false);
        }
        ended.Clear();
        foreach (var pair in now)
            if (touching.Add(pair)) Notify(pair.Item1, pair.Item2, true);
        checking.Clear();
    }

    static (Collider, Collider) Order(Collider a, Collider b) =>
        System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(a) <= System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b) ? (a, b) : (b, a);

    static void Notify(Collider a, Collider b, bool enter)
    {
        Send(a, b, enter);
        Send(b, a, enter);
    }

    static void Send(Collider self, Collider other, bool enter)
    {
        if (self.IsDestroyed && enter) return;
        foreach (var h in self.Node.GetComponents<ITriggerHandler>().ToArray())
        {
            try
            {
                if (enter) h.OnTriggerEnter(self, other);
                else h.OnTriggerExit(self, other);
            }
            catch (Exception e) { Log.Exception(e, $"[Physics] trigger handler on '{self.Node.Path}' failed"); }
        }
    }

    /// <summary>Forgets all colliders and overlaps; for tests that start a fresh runtime.</summary>
    public static void Reset()
    {
        colliders.Clear();
        touching.Clear();
        system = null;
    }

    sealed class TriggerSystem : IFrameSystem
    {
        public void FixedStep() => UpdateTriggers();
    }
}
