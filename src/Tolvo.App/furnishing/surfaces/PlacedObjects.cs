/*
 * Gives a placed model its tap identity, its look and its knowledge of what it overlaps.
 * PlacementSurface adds the three components to the node of the model's collider. Trigger events
 * change the detector's overlap list, and Refresh then has PlacementSystem update the piece if it
 * is the selected one. The detector turns selection and overlap into an effect, and
 * PlacedVFXTransition shows that effect by swapping materials. Detectors enter PlacementSystem's
 * collisionList while they are enabled.
 */
using com.TolvoTech.Tolvo3D.Scripts.Input;
using Tolvo.Engine.Physics;
using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.Placement;

/// <summary>
/// The order of the values matters: IsCollision tests for less than Surface, so Other and Item
/// block a placement and Surface does not.
/// </summary>
public enum PlacementType { Other = 0, Item = 1, Surface = 2 }

/// <summary>A placed item with the scene object that shows it.</summary>
public sealed record PlacedGameObject(PlacedItem placedItem, Node gameObject, ItemClickHandler clickHandler);

/// <summary>The tap receiver on a placed model's collider; it names the placed item.</summary>
public sealed class ItemClickHandler : ClickHandler
{
    public string placedItemId = "";

    /// <summary>
    /// Looked up by id on each read, because the PlacedGameObject record is replaced whenever its
    /// item is updated.
    /// </summary>
    public PlacedGameObject placedGameObject => PlacementSystem.Instance.GetPlacedGameObject(placedItemId);
}

/// <summary>Shows a placed object as it is, as a preview, or as colliding.</summary>
public sealed class PlacedVFXTransition : Component
{
    public const string ScanEffect = PlacementMaterials.ScanEffect;
    public const string transitionId = "_Transition";

    public List<MeshRenderer> renderers = [];
    /// <summary>
    /// Runs parallel to renderers, as effectMat does: index i is the same mesh in all three lists.
    /// </summary>
    public List<Material?> defaultMat = [];
    public Material placedEffect = null!;
    /// <summary>The glow for each renderer, carrying that part's own colour, so a piece stays recognisable while placed.</summary>
    public List<Material> effectMat = [];
    /// <summary>
    /// The effect now on show. It starts as Normal, so a first SetEffect(Normal) returns without
    /// touching a renderer.
    /// </summary>
    public PlacedItemEffect placedGameObjectEffect = PlacedItemEffect.Normal;

    protected override void Awake()
    {
        var root = Node.Parent ?? Node;
        renderers = [.. root.GetComponentsInChildren<MeshRenderer>(true)];
        defaultMat = [.. renderers.Select(r => r.Material)];
        placedEffect = GlobalPlacementData.LoadMaterial(ScanEffect);
        // Keyed by reference, so meshes that share a material also share one tinted glow: three
        // meshes with two materials make two clones. A mesh without a material gets the untinted
        // placedEffect.
        var byMaterial = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        effectMat = [.. defaultMat.Select(m => m == null ? placedEffect : byMaterial.TryGetValue(m, out var e) ? e : byMaterial[m] = Tinted(m))];
    }

    Material Tinted(Material source)
    {
        var m = placedEffect.Clone();
        // Takes red, green and blue from the part and the alpha from the glow: a part of (0.5,
        // 0.3, 0.1, 1) under a glow alpha of 0.62 becomes (0.5, 0.3, 0.1, 0.62).
        m.BaseColor = source.BaseColor with { W = placedEffect.BaseColor.W };
        return m;
    }

    public void SetEffect(PlacedItemEffect type)
    {
        if (type == placedGameObjectEffect) return;
        placedGameObjectEffect = type;
        if (type != PlacedItemEffect.Normal)
        {
            placedEffect.SetFloat(transitionId, type == PlacedItemEffect.Conflicting ? 1 : 0);
            foreach (var m in effectMat) m.SetFloat(transitionId, type == PlacedItemEffect.Conflicting ? 1 : 0);
        }
        for (var i = 0; i < renderers.Count; i++)
            renderers[i].Material = type == PlacedItemEffect.Normal ? defaultMat[i] : effectMat[i];
    }
}

/// <summary>Tracks which other placement objects this one overlaps; a placed item may not be put down while it overlaps an item or an obstacle.</summary>
public sealed class PlacementObjectCollisionDetector : Component, ITriggerHandler
{
    public PlacementType placementType;
    public string placeId = "";
    public readonly List<PlacementObjectCollisionDetector> collidedObjectsList = [];
    public PlacedVFXTransition? placedTransition;
    public bool isSelect;

    /// <summary>
    /// PlacementSurface calls this before it adds the detector to a node, so id and type are known
    /// when OnEnable registers it.
    /// </summary>
    public void Init(string id, PlacementType type)
    {
        placeId = id;
        placementType = type;
    }

    protected override void Start() => placedTransition = Node.GetComponent<PlacedVFXTransition>();

    protected override void OnEnable() => PlacementSystem.Instance.collisionList.Add(this);

    protected override void OnDisable()
    {
        // During teardown the system may be gone or clearing itself, so the list is left alone
        // then.
        if (PlacementSystem.HasInstance && !PlacementSystem.Instance.isDestroying) PlacementSystem.Instance.collisionList.Remove(this);
    }

    protected override void OnDestroy()
    {
        if (PlacementSystem.HasInstance && !PlacementSystem.Instance.isDestroying) PlacementSystem.Instance.RemoveDestroyItem(this);
    }

    public bool IsCollision() => collidedObjectsList.Any(d => d.placementType < PlacementType.Surface);

    public void SetSelect(bool select) => isSelect = select;

    public void SetEffect()
    {
        if (placementType == PlacementType.Other) return;
        // An unselected piece looks normal even while it overlaps something; only the selected one
        // shows a conflict or a preview.
        placedTransition?.SetEffect(!isSelect ? PlacedItemEffect.Normal : IsCollision() ? PlacedItemEffect.Conflicting : PlacedItemEffect.Previewing);
    }

    /// <summary>
    /// Compares ids and not references, so each entry of the removed piece goes.
    /// </summary>
    public void RemoveDestroyItem(PlacementObjectCollisionDetector destroyItem) => collidedObjectsList.RemoveAll(d => d.placeId == destroyItem.placeId);

    public void OnTriggerEnter(Collider self, Collider other)
    {
        var system = PlacementSystem.Instance;
        if (!system.IsPlacementLayer(other.Layer)) return;
        var detector = other.Node.GetComponent<PlacementObjectCollisionDetector>();
        // Compared by node, so a second collider on the same node adds no second entry.
        if (detector != null && !collidedObjectsList.Any(d => d.Node == other.Node)) collidedObjectsList.Add(detector);
        Refresh();
    }

    public void OnTriggerExit(Collider self, Collider other)
    {
        var system = PlacementSystem.Instance;
        if (!system.IsPlacementLayer(other.Layer)) return;
        var detector = other.Node.GetComponent<PlacementObjectCollisionDetector>();
        // An exit for something that was not listed changes nothing, so no refresh follows.
        if (detector == null || !collidedObjectsList.Contains(detector)) return;
        collidedObjectsList.RemoveAll(d => d.Node == other.Node);
        Refresh();
    }

    void Refresh()
    {
        if (!UserPlacementLogic.HasInstance) return;
        var logic = UserPlacementLogic.Instance;
        // An overlap can end because this piece itself was just removed; then there is nothing to redraw.
        if (IsDestroyed || !PlacementSystem.Instance.allPlacedGameObjects.ContainsKey(placeId)) return;
        // The update returns the item in its new state, and that has to replace the selected one
        // or the logic would go on with the old state.
        if (logic.selectedItem is { } selected && selected.id == placeId)
            logic.selectedItem = PlacementSystem.Instance.UpdatePlacementItemOnSurface(selected, true);
    }
}
