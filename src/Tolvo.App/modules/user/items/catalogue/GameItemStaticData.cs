using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Items;

/// <summary>
/// The economy's design data: the game items, their coin prices and the shard store's offers, read from the tables
/// of the folder "GameItem" at every user-data load. Each map is replaced whole once its file has been read in full,
/// so a failing file keeps the previous map and the files after it are not read.
/// </summary>
public static class GameItemStaticData
{
    public const string dataDir = "GameItem";
    public const string gameItemCsvPath = dataDir + "/items.csv";
    public const string gameItemCommodityCsvPath = dataDir + "/commodities.csv";
    public const string shardCommodityCsvPath = dataDir + "/shard_commodities.csv";

    /// <summary>Items by id, in file order; null before the first load.</summary>
    public static Dictionary<string, GameItem>? GameItems { get; private set; }

    public static Dictionary<string, GameItemCommodity>? GameItemCommodities { get; private set; }

    public static Dictionary<string, ShardCommodity>? ShardCommodities { get; private set; }

    static EffectLoader? effectLoaderInstance;

    public static EffectLoader effectLoader => effectLoaderInstance ??= new EffectLoader();

    /// <summary>Loads the three tables from the asset package, then the item list; raises the first error.</summary>
    public static void Init() => Init(AppAssets.LoadText);

    public static void Init(Func<string, string> loadText)
    {
        GameItems = LoadItems(loadText(gameItemCsvPath));
        GameItemCommodities = LoadCommodities(loadText(gameItemCommodityCsvPath), GameItems);
        ShardCommodities = LoadShardCommodities(loadText(shardCommodityCsvPath));
        GameItemManager.Instance.Init();
    }

    static Dictionary<string, GameItem> LoadItems(string csv)
    {
        var items = DesignTable.Read(csv, gameItemCsvPath, r => new GameItem
        {
            id = r.Text("id"), name = r.Text("name"), description = r.Text("description"), effectStr = r.Text("effect"),
        });
        foreach (var item in items)
        {
            try
            {
                item.effect = effectLoader.Parse(item.effectStr);
            }
            catch (Exception e)
            {
                Console.WriteLine("Failed to load effect for item " + item.id + ": ctor='" + item.effectStr + "' err=" + e.Message);
                throw;
            }
        }
        return DesignTable.Keyed(items, i => i.id, gameItemCsvPath);
    }

    static Dictionary<string, GameItemCommodity> LoadCommodities(string csv, Dictionary<string, GameItem> items)
    {
        var rows = DesignTable.Read(csv, gameItemCommodityCsvPath, r =>
        {
            var id = r.Text("gameItemId");
            return new GameItemCommodity
            {
                gameItemId = id,
                price = r.Int("price"),
                showInStore = r.Text("showInStore") == "1",
                gameItem = items.GetValueOrDefault(id)
                    ?? throw new FormatException($"{r.Where}: \"{id}\" is not an item of {gameItemCsvPath}"),
            };
        });
        return DesignTable.Keyed(rows, c => c.gameItemId, gameItemCommodityCsvPath);
    }

    static Dictionary<string, ShardCommodity> LoadShardCommodities(string csv)
    {
        var rows = DesignTable.Read(csv, shardCommodityCsvPath, r => new ShardCommodity
        {
            id = r.Text("id"), effectStr = r.Text("effect"), price = r.Int("price"),
        });
        var map = DesignTable.Keyed(rows, c => c.id, shardCommodityCsvPath);
        foreach (var offer in map.Values) offer.effect = effectLoader.Parse(offer.effectStr);
        return map;
    }
}

/// <summary>The catalogue's items as a list, in file order.</summary>
public sealed class GameItemManager : Singleton<GameItemManager>
{
    public List<GameItem> items = [];

    public void Init() => items = GameItemStaticData.GameItems?.Values.ToList() ?? [];

    public GameItem? GetItem(string id) => items.FirstOrDefault(i => string.Equals(i.id, id, StringComparison.Ordinal));
}
