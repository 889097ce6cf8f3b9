/*
 * Loads the furniture catalogue from JSON and turns its id references into object links. Init runs
 * the chain from LoadJsonData through LoadJsonDataString to ProcessJsonData, and publishes the
 * result in GlobalPlacementData.data. The records compute placement, unlocking and asset paths on
 * demand from those links, from PlacementSystem and from UnlockManager. They must therefore be
 * linked first: before that a skin has no item and an item has an empty surface list.
 */
using com.TolvoTech.Tolvo3D.Scripts.Assets;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Unlock;
using Newtonsoft.Json;
using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.Placement;

public enum SurfaceKind { Wall = 0, Floor = 1, Special = 2 }

/// <summary>
/// All is the sum of the single bits, 1 + 2 + 4 = 7, so a new ability of 8 would also need All
/// raised to 15.
/// </summary>
[Flags]
public enum Ability { None = 0, Concealable = 1, Moveable = 2, SkinChangeable = 4, All = 7 }

/// <summary>What a kind of furniture may do; no placement rule reads it.</summary>
public sealed record Property(int value, string name, Ability ability)
{
    /// <summary>
    /// The name does not give the ability: this kind can be moved, but neither concealed nor given
    /// another skin.
    /// </summary>
    public static readonly Property Static = new(0, "Static", Ability.Moveable);
    public static readonly Property Interactive = new(1, "Interactive", Ability.All);
    public static readonly Property Core = new(2, "Core", Ability.SkinChangeable);
    public static readonly Property Special = new(3, "SpecialSkin", Ability.SkinChangeable);
    public static readonly Property Constant = new(4, "Constant", Ability.None);
}

public sealed record Kind(string id, string name);

public sealed record Surface(string id, Cabin cabin, SurfaceKind kind, bool isSpecial);

/// <summary>One look of a piece of furniture. <see cref="item"/> is set when the catalogue is linked.</summary>
public sealed record Skin(string id, string name, Rarity rarity, int prosperity, int load)
{
    [JsonIgnore] public int index { get; init; }

    /// <summary>
    /// Settable because item and skins refer to each other, so one side must be filled in after
    /// both exist. assetPath, isPlaced and isUnlocked dereference it.
    /// </summary>
    [JsonIgnore] public PlaceableItem item { get; set; } = null!;

    public string assetPath => "items/" + item.id + "/" + id + ".prefab";

    public ModelTemplate prefab => GlobalPlacementData.LoadPrefab(assetPath);

    /// <summary>
    /// Integer division drops the half: a prosperity of 5 gives 2.
    /// </summary>
    public int collectionDegree => prosperity / 2;

    /// <summary>
    /// False, not an error, while there is no placement system or no current layout.
    /// </summary>
    public bool isPlaced => PlacementSystem.HasInstance && PlacementSystem.Instance.currentPlacedItems is { } placed &&
        placed.Any(p => p.itemId == item.id && p.skinId == id);

    /// <summary>
    /// Skins of a special item unlock one by one under the key "itemId.skinId"; all skins of an
    /// ordinary item follow the item.
    /// </summary>
    public bool isUnlocked => item.isSpecial
        ? UnlockManager.IsUnlocked(EntityType.PlaceableItemSkin, item.id + "." + id)
        : item.isUnlocked;

    // The owning item points back here; comparing it by identity keeps equality finite.
    public bool Equals(Skin? other) => other is not null && id == other.id && name == other.name && rarity == other.rarity &&
        prosperity == other.prosperity && load == other.load && index == other.index && ReferenceEquals(item, other.item);

    /// <summary>
    /// Hashes only fields that Equals also compares, so equal skins hash alike. Leaving out item
    /// keeps the hash stable when linking sets it.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(id, rarity, prosperity, load);
}

public sealed record PlaceableItem(string id, string name, List<string> surfaceIds, Dictionary<string, Skin> skins, string kindId)
{
    [JsonIgnore] public List<Surface> surfaces { get; init; } = [];

    [JsonIgnore] public Kind? kind { get; init; }

    /// <summary>
    /// Only the first surface decides, so the item must be linked and have at least one.
    /// </summary>
    public bool isSpecial => surfaces[0].isSpecial;

    /// <summary>
    /// The match is case-sensitive. Without one the first skin stands in, and an item with no skins
    /// throws.
    /// </summary>
    public Skin defaultSkin => skins.Values.FirstOrDefault(s => s.id.Contains("default", StringComparison.Ordinal)) ?? skins.Values.First();

    public bool isPlaced => PlacementSystem.HasInstance && PlacementSystem.Instance.currentPlacedItems is { } placed && placed.Any(p => p.itemId == id);

    /// <summary>
    /// A special item itself always counts as unlocked; its skins carry the real check.
    /// </summary>
    public bool isUnlocked => isSpecial || UnlockManager.IsUnlocked(EntityType.PlaceableItem, id);
}

/// <summary>The furniture catalogue, read after every sign-in and linked so that items know their surfaces and skins their item.</summary>
public static class GlobalPlacementData
{
    public const string AddressableBasePath = "PlacementData/";

    public sealed record JsonData(Dictionary<string, Kind> kinds, Dictionary<string, Surface> surfaces, Dictionary<string, PlaceableItem> items,
        List<UserPlaceableItem> defaultUnlockedItems, List<PlacedItem> defaultPlacedItems);

    /// <summary>
    /// Holds one master per material name. Callers get clones, so their changes never reach it.
    /// </summary>
    static Dictionary<string, Material>? matsMap;

    public static JsonData? data { get; set; }

    public static string JsonPath => GetAssetAddressablePath("placeable_data.json");

    /// <summary>
    /// The assignment happens only after a complete load, so a failure leaves the earlier catalogue
    /// in place.
    /// </summary>
    public static void Init() => data = LoadJsonData();

    public static JsonData LoadJsonData() => LoadJsonDataString(DynamicAssets.Load<string>(JsonPath) ?? throw new ArgumentException("Asset not found: " + JsonPath));

    public static JsonData LoadJsonDataString(string json) =>
        ProcessJsonData(JsonConvert.DeserializeObject<JsonData>(json, Persistence.PersistenceManager.CreateJsonSettings())
            ?? throw new JsonSerializationException("the furniture catalogue is empty"));

    /// <summary>
    /// Items are linked first because the default unlocked and placed lists must point at the
    /// linked copies, not at those in src. Skin objects are shared with src, so its skins are
    /// changed too.
    /// </summary>
    public static JsonData ProcessJsonData(JsonData src)
    {
        var items = new Dictionary<string, PlaceableItem>();
        var unlocked = new List<UserPlaceableItem>();
        var placed = new List<PlacedItem>();
        foreach (var (key, raw) in src.items)
        {
            // The copy is shallow: it keeps the same skins dictionary, whose skins are then
            // pointed at the copy.
            var linked = raw with
            {
                surfaces = raw.surfaceIds.Select(s => Lookup(src.surfaces, s, "surface")).ToList(),
                kind = Lookup(src.kinds, raw.kindId, "kind"),
            };
            items[key] = linked;
            foreach (var skin in linked.skins.Values) skin.item = linked;
        }
        foreach (var u in src.defaultUnlockedItems) unlocked.Add(u with { item = Lookup(items, u.itemId, "item") });
        foreach (var p in src.defaultPlacedItems)
        {
            var item = Lookup(items, p.itemId, "item");
            var skin = Lookup(item.skins, p.skinId, "skin");
            var location = p.location with { surface = Lookup(src.surfaces, p.location.surfaceId, "surface") };
            // Create makes a new GUID, so a default item's id differs on every load and the one in
            // the JSON is not kept.
            placed.Add(PlacedItem.Create(skin, location, PlacedItemEffect.Normal));
        }
        return new JsonData(src.kinds, src.surfaces, items, unlocked, placed);
    }

    /// <summary>
    /// One dangling id aborts the whole load, naming the missing entry.
    /// </summary>
    static T Lookup<T>(Dictionary<string, T> map, string key, string what) =>
        map.TryGetValue(key, out var value) ? value : throw new KeyNotFoundException($"The furniture catalogue has no {what} '{key}'");

    public static string GetAssetAddressablePath(string path) => AddressableBasePath + path;

    /// <summary>The model of an asset path ending in ".prefab"; the package keeps it as YAML beside that name.</summary>
    public static ModelTemplate LoadPrefab(string assetPath)
    {
        var path = GetAssetAddressablePath(assetPath);
        // "items/a/b.prefab" is loaded as "PlacementData/items/a/b.yaml"; a path with another
        // ending is loaded as given.
        var yaml = path.EndsWith(".prefab", StringComparison.Ordinal) ? path[..^".prefab".Length] + ".yaml" : path;
        return DynamicAssets.Load<ModelTemplate>(yaml) ?? throw new ArgumentException("Asset not found: " + path);
    }

    /// <summary>A fresh copy of a cached effect material; each caller may change its own.</summary>
    public static Material LoadMaterial(string matName)
    {
        matsMap ??= [];
        if (!matsMap.TryGetValue(matName, out var mat))
            matsMap[matName] = mat = PlacementMaterials.Create(matName);
        return mat.Clone();
    }
}
