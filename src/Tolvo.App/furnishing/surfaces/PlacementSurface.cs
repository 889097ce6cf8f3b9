/*
 * Keeps furniture on the grids of walls and floors. A finger ray becomes a plane point, then a
 * shape coordinate in cells, and each subclass supplies that conversion, its inverse, the rounding
 * and the bounds. PlacementSurface creates, moves and removes the models and drives the grid
 * material. SpecialSurface instead holds a single model that is swapped by skin. Both kinds
 * register in SurfaceCenter when enabled and leave it when disabled, and they need a surfaceId
 * that PlacementSystem.localSurfaces knows.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Input;
using Tolvo.Engine.Motion;
using Tolvo.Engine.Physics;
using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.Placement;

/// <summary>Turns a finger ray into a point of its surface's plane.</summary>
public sealed class SurfaceRaycastHandler : PlaneRaycastHandler
{
    public PlacementSurface? surface;
}

/// <summary>
/// A wall or floor that takes furniture: a grid on the plane <see cref="plane"/>, whose local scale maps plane units to
/// the surface's own. Items stand under this node at their grid point; the grid shows while an item is placed.
/// </summary>
public abstract class PlacementSurface : Component
{
    /// <summary>
    /// Used for the model's glide and for the grid highlight alike, so both arrive together.
    /// </summary>
    public const float animationTime = 0.15f;

    public Node plane = null!;
    public MeshRenderer surfaceRenderer = null!;
    public string surfaceId = "";
    public SurfaceRaycastHandler raycastHandler = null!;

    public Surface model = null!;
    /// <summary>
    /// Keyed by the id of the placed item. The records are immutable, so an update stores a new
    /// record for the same node.
    /// </summary>
    public Dictionary<string, PlacedGameObject> objects = [];
    public Node objectRoot = null!;
    /// <summary>
    /// Holds whether the grid was hidden at the last SetSurfaceEffect: true means hidden, despite
    /// the name.
    /// </summary>
    public bool isDisplayOld;

    Material? material;

    /// <summary>
    /// Coordinates count cells and may be fractional; local points are in the units of the plane.
    /// LocalPoint2ShapeCoord and ShapeCoord2LocalPoint must stay exact inverses, or an item would
    /// land away from the finger.
    /// </summary>
    public abstract bool IsCoordInShape(Vector2 coord);
    public abstract Vector2 LocalPoint2ShapeCoord(Vector2 point);
    public abstract Vector2 ShapeCoord2LocalPoint(Vector2 coord);
    public abstract Vector2Int RoundCoordToInt(Vector2 coord);
    public abstract Vector2Int GetDefaultCoord();

    public bool IsCoordInShape(Vector2Int coord) => IsCoordInShape(new Vector2(coord.x, coord.y));

    protected override void OnEnable()
    {
        raycastHandler.surface = this;
        // A clone, so that the grid state written here does not show on other surfaces that use
        // the same material.
        material = surfaceRenderer.Material!.Clone();
        surfaceRenderer.Material = material;
        objectRoot = Node;
        objects = [];
        // Throws if the id is unknown. The model must be set before the registration below,
        // because SurfaceCenter's queries read its cabin.
        model = PlacementSystem.Instance.localSurfaces[surfaceId];
        SurfaceCenter.OnSurfaceEnable(surfaceId, this);
    }

    protected override void OnDisable() => SurfaceCenter.OnSurfaceDisable(surfaceId);

    protected override void Update()
    {
        // Repeated on each update so the grid follows a moving plane. A matrix that cannot be
        // inverted, such as one with a zero scale, leaves the last good value in place.
        if (material != null && Matrix4x4.Invert(plane.WorldMatrix, out var inv)) material.SetMatrix("_PlaneInv", inv);
    }

    public Material? gridMaterial => material;

    /// <summary>
    /// All three must hold: the item allows this surface, nothing blocks it, and its grid point
    /// lies in the shape. The item's placeableItem must be set.
    /// </summary>
    public bool CanPlaceItem(PlacedItem item) =>
        item.placeableItem!.surfaceIds.Contains(surfaceId) && !HasCollision(item) && IsCoordInShape(item.location.position);

    public bool HasCollision(PlacedItem item) => PlacementSystem.Instance.HasCollision(item.id);

    public PlacedGameObject CreateObject(PlacedItem item)
    {
        var instance = item.skin.prefab.Instantiate();
        instance.Name = item.itemId + " | " + item.skinId;
        objectRoot.Add(instance);
        // A collider on the root wins; otherwise the children are searched. The components below
        // go on the collider's own node, which may lie deeper than the model's root.
        var collider = instance.GetComponent<Collider>() ?? instance.GetComponentInChildren<Collider>(true)
            ?? throw new InvalidOperationException("the model of " + item.itemId + " has no collider");
        var target = collider.Node;
        var handler = new ItemClickHandler { placedItemId = item.id };
        target.AddComponent(handler);
        target.AddComponent(new PlacedVFXTransition());
        var detector = new PlacementObjectCollisionDetector();
        detector.Init(item.id, PlacementType.Item);
        target.AddComponent(detector);
        return new PlacedGameObject(item, instance, handler);
    }

    public PlacedGameObject PlaceItem(PlacedItem item)
    {
        if (objects.ContainsKey(item.id)) Log.Error("item already placed");
        var obj = CreateObject(item);
        // Not animated, since a new model has no earlier place to glide from.
        SetItemTransform(obj, item.location, false);
        SetItemEffect(obj, item.effect);
        objects[item.id] = obj;
        Log.Info("placed object " + item.id);
        return obj;
    }

    public void UpdateItem(PlacedItem item, bool useAnimation)
    {
        var obj = GetPlacedObject(item.id);
        // The model was made from the skin's prefab, so a different skin needs a new model and
        // cannot be handled by moving this one.
        if (obj.placedItem.skin != item.skin) throw new InvalidOperationException("change item with controller");
        SetItemTransform(obj, item.location, useAnimation);
        SetItemEffect(obj, item.effect);
        objects[item.id] = obj with { placedItem = item };
    }

    public void SetItemTransform(PlacedGameObject obj, ItemLocation location, bool useAnimation)
    {
        if (location.surfaceId != surfaceId) throw new InvalidOperationException("location surfaceId not match");
        var p = ShapeCoord2LocalPoint(new Vector2(location.position.x, location.position.y));
        var scale = plane.LocalScale;
        // Plane units are scaled to this node's space and shifted by the plane's position. With 4
        // by 3 segments, a plane scale of (8, 1, 6) and no offset, grid point (2, 1) gives plane
        // point (0.5, 0.333) and position (4, 0, 2).
        var position = new Vector3(p.X * scale.X, 0, p.Y * scale.Z) + plane.LocalPosition;
        // Degrees about the Y axis; a location without a rotation counts as 0.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (location.rotation?.degrees ?? 0) * MathF.PI / 180);
        var node = obj.gameObject;
        Log.Info($"SetItemTransform {node.Name} -> {position}");
        if (useAnimation)
        {
            // Stops a glide still under way, which would otherwise write to the same node. Both
            // tweens below carry the node as target, so one Kill ends the two.
            Tween.Kill(node);
            var from = node.LocalRotation;
            Tween.Value(0, 1, animationTime, t => node.LocalRotation = Quaternion.Slerp(from, rotation, t)).SetTarget(node);
            Tween.To(() => node.LocalPosition, v => node.LocalPosition = v, position, animationTime).SetTarget(node);
        }
        else
        {
            node.LocalRotation = rotation;
            node.LocalPosition = position;
        }
    }

    public void SetItemEffect(PlacedGameObject obj, PlacedItemEffect effect)
    {
        // The model may already have been destroyed, and then there is no node left to ask for the
        // transition.
        if (obj.clickHandler.IsDestroyed) return;
        obj.clickHandler.Node.GetComponent<PlacedVFXTransition>()?.SetEffect(effect);
    }

    public void SetSurfaceEffect(PlacedItemEffect effect, ItemLocation? location, bool useAnimation)
    {
        if (material == null) return;
        var hidden = effect == PlacedItemEffect.Normal || location == null;
        // When the grid appears or disappears the highlight jumps straight to its place; it slides
        // only between two positions of a grid already on show.
        if (hidden != isDisplayOld)
        {
            Log.Info($"SetSurfaceEffect surface={surfaceId} display={hidden}");
            useAnimation = false;
        }
        isDisplayOld = hidden;
        material.SetFloat("_isDisplay", hidden ? 0 : 1);
        material.SetFloat("_isConflicting", effect == PlacedItemEffect.Conflicting ? 1 : 0);
        // Must come before the location is read, since a null location is one of the reasons to
        // hide.
        if (hidden) return;
        var p = ShapeCoord2LocalPoint(new Vector2(location!.position.x, location.position.y));
        var target = new Vector4(p.X, p.Y, 0, 0);
        var mat = material;
        Tween.Kill(mat);
        if (useAnimation) Tween.To(() => mat.GetVector("_PlacementPosition"), v => mat.SetVector("_PlacementPosition", v), target, animationTime).SetTarget(mat);
        else mat.SetVector("_PlacementPosition", target);
    }

    /// <summary>
    /// Returns the model to its own materials and hands PlacementSystem a copy of the item with the
    /// Normal effect.
    /// </summary>
    public void CompletePlace(PlacedItem item)
    {
        var obj = GetPlacedObject(item.id);
        var normal = item with { effect = PlacedItemEffect.Normal };
        SetItemEffect(obj, PlacedItemEffect.Normal);
        PlacementSystem.Instance.UpsertItem(normal);
    }

    public PlacedGameObject GetPlacedObject(string id) =>
        objects.TryGetValue(id, out var obj) ? obj : throw new KeyNotFoundException("item '" + id + "' not exist");

    /// <summary>
    /// Destroys the model for good; DetachObject is the way to keep it for another surface.
    /// </summary>
    public void RemoveItemById(string id)
    {
        if (!objects.Remove(id, out var obj)) throw new InvalidOperationException("item not placed");
        obj.gameObject.Destroy();
    }

    public void RemoveAll()
    {
        foreach (var obj in objects.Values) obj.gameObject.Destroy();
        objects.Clear();
    }

    public PlacedGameObject DetachObject(string id)
    {
        if (!objects.Remove(id, out var obj)) throw new InvalidOperationException("item not placed");
        // A running glide writes local positions, which would mean another place once the parent
        // changes.
        Tween.Kill(obj.gameObject);
        KeepWorldPose(obj.gameObject, null);
        // The model now has no parent and no entry here, so the caller has to pass it to
        // AttachObject or destroy it.
        return obj;
    }

    /// <summary>
    /// Takes over a detached model where it stands in the world; a later UpdateItem brings it to
    /// its grid point.
    /// </summary>
    public void AttachObject(PlacedGameObject obj)
    {
        objects[obj.placedItem.id] = obj;
        KeepWorldPose(obj.gameObject, objectRoot);
    }

    static void KeepWorldPose(Node node, Node? parent)
    {
        // World position and rotation are read before the parent changes and written back after
        // it, so the piece does not jump.
        var (position, rotation) = (node.Position, node.Rotation);
        node.SetParent(parent);
        node.Position = position;
        node.Rotation = rotation;
    }

    /// <summary>
    /// The result is not rounded and may lie outside the shape; RoundCoordToInt and IsCoordInShape
    /// deal with that.
    /// </summary>
    public Vector2 GetTouchCoord(Ray ray, Camera camera) => LocalPoint2ShapeCoord(raycastHandler.GetLocalPoint(ray, camera));

    /// <summary>The nearest lattice point of a triangular-lattice coordinate (basis i, j).</summary>
    public static Vector2Int LatticeRound(Vector2 coord, Vector2 i, Vector2 j)
    {
        // Floor and not a plain cast, because hexagon coordinates can be negative: -0.3 must give
        // -1, where a cast gives 0.
        var a = (int)MathF.Floor(coord.X);
        var b = (int)MathF.Floor(coord.Y);
        Vector2Int[] candidates = coord.X - a + (coord.Y - b) <= 0.5f
            ? [new(a, b), new(a, b + 1), new(a + 1, b)]
            : [new(a, b + 1), new(a + 1, b + 1), new(a + 1, b)];
        // Distances are measured in the plane, since the basis is skewed and differences of
        // coordinates are not lengths. Coordinate (2.1, 1.2) has candidates (2, 1), (2, 2) and (3,
        // 1), and (2, 1) wins at about 0.26. On a tie the earlier candidate stays.
        var target = i * coord.X + j * coord.Y;
        var best = candidates[0];
        var bestDistance = float.MaxValue;
        foreach (var c in candidates)
        {
            var d = Vector2.Distance(i * c.x + j * c.y, target);
            if (d < bestDistance) (best, bestDistance) = (c, d);
        }
        return best;
    }

    /// <summary>(a, b) with a·i + b·j = p.</summary>
    public static Vector2 DecomposeToBasis(Vector2 p, Vector2 i, Vector2 j)
    {
        // Cramer's rule. The two basis vectors must not be parallel, or det is 0. For the
        // 60-degree basis, p = (1, 0.866) gives (0.5, 1).
        var det = i.X * j.Y - j.X * i.Y;
        return new Vector2((p.X * j.Y - j.X * p.Y) / det, (i.X * p.Y - p.X * i.Y) / det);
    }
}

/// <summary>
/// A rectangle whose plane origin is a corner and whose plane units run from 0 to 1. Items stand on
/// the crossings of the lines, edges included, so 4 by 3 segments offer 5 by 4 points.
/// </summary>
public sealed class PlacementRectangleSurface : PlacementSurface
{
    public Vector2Int segments = new(4, 3);

    public override bool IsCoordInShape(Vector2 c) => c.X >= 0 && c.X <= segments.x && c.Y >= 0 && c.Y <= segments.y;

    public override Vector2 LocalPoint2ShapeCoord(Vector2 p) => new(p.X * segments.x, p.Y * segments.y);

    public override Vector2 ShapeCoord2LocalPoint(Vector2 q) => new(q.X / segments.x, q.Y / segments.y);

    /// <summary>
    /// Halves go to the even neighbour: 0.5 gives 0, while 1.5 and 2.5 both give 2.
    /// </summary>
    public override Vector2Int RoundCoordToInt(Vector2 c) =>
        new((int)MathF.Round(c.X, MidpointRounding.ToEven), (int)MathF.Round(c.Y, MidpointRounding.ToEven));

    /// <summary>
    /// Integer division rounds down, so 4 by 3 segments start at (2, 1).
    /// </summary>
    public override Vector2Int GetDefaultCoord() => new(segments.x / 2, segments.y / 2);
}

/// <summary>A triangle of edge <see cref="edgeSegmets"/> cells with its corners cut by <see cref="cornerClip"/>; the plane origin is its centre.</summary>
public sealed class PlacementTriangleSurface : PlacementSurface
{
    public static readonly Vector2 i = new(1, 0), j = new(0.5f, 0.8660254f);
    /// <summary>
    /// The centre of the unit triangle 0, i, j. Static fields are set in the order written, so this
    /// has to stay below i and j.
    /// </summary>
    static readonly Vector2 c = (i + j) / 3;

    public int edgeSegmets = 8, cornerClip = 1;

    /// <summary>
    /// With 8 cells and a clip of 1, the corners (0, 0), (8, 0) and (0, 8) fall out, while (1, 0)
    /// and (7, 1) are still in.
    /// </summary>
    public override bool IsCoordInShape(Vector2 q) =>
        q.X >= 0 && q.Y >= 0 && q.X + q.Y >= cornerClip && q.X + q.Y <= edgeSegmets && q.X <= edgeSegmets - cornerClip && q.Y <= edgeSegmets - cornerClip;

    /// <summary>
    /// Adding c moves the origin from the centre to a corner, where the coordinates start. The
    /// plane origin itself becomes about (2.67, 2.67) with 8 cells.
    /// </summary>
    public override Vector2 LocalPoint2ShapeCoord(Vector2 p) => edgeSegmets * DecomposeToBasis(p + c, i, j);

    public override Vector2 ShapeCoord2LocalPoint(Vector2 q) => i * (q.X / edgeSegmets) + j * (q.Y / edgeSegmets) - c;

    public override Vector2Int RoundCoordToInt(Vector2 q) => LatticeRound(q, i, j);

    /// <summary>
    /// A whole grid point near the centre: (2, 2) with 8 cells.
    /// </summary>
    public override Vector2Int GetDefaultCoord() => new(edgeSegmets / 4, edgeSegmets / 4);
}

/// <summary>The lattice points at most <see cref="edgeSegmets"/> steps from the centre, which is the plane origin.</summary>
public sealed class PlacementHexagonSurface : PlacementSurface
{
    readonly Vector2 i = new(1, 0), j = new(0.5f, 0.8660254f);

    public int edgeSegmets = 3;

    /// <summary>
    /// The sum acts as the third axis of the lattice and cuts two corners off the rhombus. With 3
    /// steps, (3, -3) is in, and (2, 2) is out because its sum is 4.
    /// </summary>
    public override bool IsCoordInShape(Vector2 q) =>
        MathF.Abs(q.X) <= edgeSegmets && MathF.Abs(q.Y) <= edgeSegmets && MathF.Abs(q.X + q.Y) <= edgeSegmets;

    /// <summary>
    /// Needs no shift, unlike the triangle, because coordinate (0, 0) is the centre.
    /// </summary>
    public override Vector2 LocalPoint2ShapeCoord(Vector2 p) => edgeSegmets * DecomposeToBasis(p, i, j);

    public override Vector2 ShapeCoord2LocalPoint(Vector2 q) => i * (q.X / edgeSegmets) + j * (q.Y / edgeSegmets);

    public override Vector2Int RoundCoordToInt(Vector2 q) => LatticeRound(q, i, j);

    public override Vector2Int GetDefaultCoord() => new(0, 0);
}

/// <summary>A fixed slot (the cabin's wall or floor) that always shows one skin of its own item.</summary>
public sealed class SpecialSurface : Component
{
    public string surfaceId = "";
    public Surface model = null!;
    public Node? defaultObj, currentObj;

    public Node objectRoot => Node;

    protected override void OnEnable()
    {
        model = PlacementSystem.Instance.localSurfaces[surfaceId];
        // SetSkin replaces exactly one model, so a second child would have no owner here.
        if (Node.Children.Count > 1) throw new InvalidOperationException("SpecialSurface should have only one child object.");
        defaultObj = Node.Children.Count == 1 ? Node.Children[0] : null;
        currentObj = defaultObj;
        SurfaceCenter.OnSurfaceEnable(surfaceId, this);
    }

    protected override void OnDisable() => SurfaceCenter.OnSurfaceDisable(surfaceId);

    public void SetSkin(Skin skin)
    {
        // Checked before the current model is destroyed, so a refused skin leaves the slot as it
        // was.
        if (!skin.item.surfaceIds.Contains(surfaceId)) throw new InvalidOperationException("item location illegal");
        currentObj?.Destroy();
        var obj = skin.prefab.Instantiate();
        obj.Name = skin.item.id + " - " + skin.id;
        Node.Add(obj);
        currentObj = obj;
    }
}

/// <summary>The enabled surfaces of the loaded cabin scene, by surface id.</summary>
public static class SurfaceCenter
{
    public static readonly Dictionary<string, PlacementSurface> availablePlacementSurfaces = [];
    public static readonly Dictionary<string, SpecialSurface> availableSpecialSurfaces = [];
    /// <summary>
    /// One flag per id for both kinds of surface. It can be switched off while the surface stays
    /// registered.
    /// </summary>
    public static readonly Dictionary<string, bool> surfaceUseable = [];

    public static void OnSurfaceEnable(string surfaceId, PlacementSurface surface)
    {
        availablePlacementSurfaces[surfaceId] = surface;
        surfaceUseable[surfaceId] = true;
    }

    public static void OnSurfaceEnable(string surfaceId, SpecialSurface surface)
    {
        availableSpecialSurfaces[surfaceId] = surface;
        surfaceUseable[surfaceId] = true;
    }

    public static void OnSurfaceDisable(string surfaceId)
    {
        // The id alone does not tell the kind, so the special surfaces are tried only when no
        // placement surface had it.
        if (!availablePlacementSurfaces.Remove(surfaceId)) availableSpecialSurfaces.Remove(surfaceId);
        surfaceUseable.Remove(surfaceId);
    }

    /// <summary>
    /// Enabling the surface again sets the flag back to true, and disabling it drops the flag.
    /// </summary>
    public static void SetSurfaceUseable(string surfaceId, bool useable) => surfaceUseable[surfaceId] = useable;

    /// <summary>
    /// An id without a flag counts as not useable. The result is a new dictionary, so later changes
    /// in the registry do not reach a caller that keeps it.
    /// </summary>
    public static Dictionary<string, PlacementSurface> GetUseablePlacementSurfaces(Cabin cabin) =>
        availablePlacementSurfaces.Where(p => p.Value.model.cabin == cabin && surfaceUseable.GetValueOrDefault(p.Key))
            .ToDictionary(p => p.Value.surfaceId, p => p.Value);

    public static Dictionary<string, SpecialSurface> GetUseableSpecialSurfaces(Cabin cabin) =>
        availableSpecialSurfaces.Where(p => p.Value.model.cabin == cabin && surfaceUseable.GetValueOrDefault(p.Key))
            .ToDictionary(p => p.Value.surfaceId, p => p.Value);
}
