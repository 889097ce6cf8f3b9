using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;

/// <summary>Reads the accessory catalogue, "Accessory/items.csv".</summary>
public static class TolvoAccessoryStaticDataLoader
{
    public const string AssetPath = "Accessory/items.csv";

    public static (Dictionary<string, TolvoAccessoryItem> allItems, Dictionary<AccessoryPivotType, List<TolvoAccessoryItem>> pivotItems) Load() =>
        Load(AppAssets.LoadText(AssetPath));

    public static (Dictionary<string, TolvoAccessoryItem> allItems, Dictionary<AccessoryPivotType, List<TolvoAccessoryItem>> pivotItems) Load(string csv)
    {
        var rows = DesignTable.Read(csv, AssetPath, r => new TolvoAccessoryItem
        {
            id = r.Text("id"),
            name = r.Text("name"),
            rarity = r.Enum<Rarity>("rarity"),
            pivot = r.Enum<AccessoryPivotType>("pivot"),
            hatPosition = r.Enum<HairPosition>("hat_position", HairPosition.None),
            collectionDegree = r.Int("collection_degree"),
        });
        var all = DesignTable.Keyed(rows, i => i.id, AssetPath);
        var compare = StringComparer.Create(CultureInfo.CurrentCulture, ignoreCase: false);
        var byPivot = rows.GroupBy(i => i.pivot)
            .ToDictionary(g => g.Key, g => g.OrderBy(i => i.id, compare).ToList());
        return (all, byPivot);
    }
}

/// <summary>
/// The accessory catalogue, what the creature wears (kept by the backend) and the open edit of the dressing page.
/// </summary>
public static class TolvoAccessorySystem
{
    /// <summary>The configuration in force: last loaded, or last saved successfully.</summary>
    public static TolvoAccessoryConfiguration? lastConf { get; private set; }

    public static TolvoAccessoryConfiguration? editingConf { get; private set; }

    public static Dictionary<AccessoryPivotType, List<TolvoAccessoryItem>> pivotItems { get; private set; } = [];

    public static Dictionary<string, TolvoAccessoryItem> allItems { get; private set; } = [];

    public static async Task Init()
    {
        LoadCatalogue();
        lastConf = await LoadData();
        TolvoCharacter.TolvoMainController.Instance.UpdateAccessoryConf(lastConf);
    }

    public static void LoadCatalogue() => (allItems, pivotItems) = TolvoAccessoryStaticDataLoader.Load();

    /// <summary>The backend's configuration with each slot replaced by the catalogue's item of that id.</summary>
    public static async Task<TolvoAccessoryConfiguration> LoadData()
    {
        var conf = await ApiClient.TolvoAccessory.Get<TolvoAccessoryConfiguration>()
            ?? throw new InvalidOperationException("The server sent no accessory configuration");
        conf.l_holding = FromCatalogue(conf.l_holding);
        conf.r_holding = FromCatalogue(conf.r_holding);
        conf.l_hand = FromCatalogue(conf.l_hand);
        conf.r_hand = FromCatalogue(conf.r_hand);
        conf.back = FromCatalogue(conf.back);
        conf.head = FromCatalogue(conf.head);
        conf.inner_skin = FromCatalogue(conf.inner_skin);
        conf.outer_skin = FromCatalogue(conf.outer_skin);
        conf.ball_trail = FromCatalogue(conf.ball_trail);
        return conf;
    }

    static TolvoAccessoryItem? FromCatalogue(TolvoAccessoryItem? received) =>
        received == null ? null
        : allItems.TryGetValue(received.id, out var item) ? item
        : throw new KeyNotFoundException("The accessory \"" + received.id + "\" is not in the catalogue");

    public static TolvoAccessoryConfiguration BeginEdit()
    {
        editingConf = (lastConf ?? throw new InvalidOperationException("The accessories are not loaded")).Copy();
        EventTracker.TrackEvent("Accessory_BeginEdit");
        return editingConf;
    }

    public static void CancelEdit()
    {
        editingConf = null;
        EventTracker.TrackEvent("Accessory_CancelEdit");
    }

    public static async Task CommitEdit()
    {
        var editing = editingConf ?? throw new InvalidOperationException("Edit not started");
        await SaveData(editing);
        editingConf = null;
        EventTracker.TrackEvent("Accessory_CommitEdit");
    }

    /// <summary>
    /// Sends a configuration; once the backend has it, a copy of it is the one in force. A copy, because the dressing
    /// page keeps changing the object it passes.
    /// </summary>
    public static async Task SaveData(TolvoAccessoryConfiguration conf)
    {
        var sent = conf.Copy();
        await ApiClient.TolvoAccessory.Set(sent);
        lastConf = sent;
    }

    /// <summary>Whether an item of <paramref name="pivot"/> may be put on: at most two accessories are worn at once.</summary>
    public static bool CheckAccessoryLimit(AccessoryPivotType pivot)
    {
        var conf = editingConf ?? throw new InvalidOperationException("Edit not started");
        // The right hand and the right holding slot never count.
        var slots = new (string name, TolvoAccessoryItem? item)[]
        {
            ("l_hand", conf.l_hand), ("l_holding", conf.l_holding), ("back", conf.back), ("head", conf.head),
            ("inner_skin", conf.inner_skin), ("outer_skin", conf.outer_skin), ("ball_trail", conf.ball_trail),
        };
        var pivotName = pivot.ToString();
        var sum = 0;
        foreach (var (name, item) in slots)
        {
            var own = name.EndsWith(pivotName, StringComparison.OrdinalIgnoreCase);
            if (own ? item == null : item != null) sum++;
        }
        return sum <= 2;
    }

    internal static void StartEditForTests(TolvoAccessoryConfiguration conf)
    {
        lastConf = conf;
        editingConf = conf.Copy();
    }

    /// <summary>Forgets the user's configuration and any open edit; the catalogue stays until the next load.</summary>
    public static void ClearCache()
    {
        lastConf = null;
        editingConf = null;
    }
}
