/*
 * Feeds CSV text to the static loaders and checks both the maps they build and what survives a
 * failed load. The shipped texts are read once and keyed by path; Load hands Init a lookup into
 * such a dictionary, so a test can break one table by replacing its entry in a copy. The maps live
 * in static fields and outlast a test, so the item tests begin by loading the shipped tables.
 * Accessory rows go straight to their own loader, and the wearing limit is checked on a
 * configuration filled by reflection.
 */
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using Tolvo.App.Tests.Services;
using Tolvo.Engine.Assets;

namespace Tolvo.App.Tests.Economy;

/// <summary>The design tables of the economy: the shipped ones, and what a broken one does.</summary>
[Collection(AppStatics.Name)]
public sealed class CatalogueTests
{
    /// <summary>
    /// Shared by the tests of this class, so it must not be altered; a test that needs other text
    /// copies it first.
    /// </summary>
    static readonly Dictionary<string, string> Shipped = ReadShipped();

    static Dictionary<string, string> ReadShipped()
    {
        var root = Path.Combine(ContentFolder.Find()!, AssetPackage.DefaultName);
        return new[] { GameItemStaticData.gameItemCsvPath, GameItemStaticData.gameItemCommodityCsvPath, GameItemStaticData.shardCommodityCsvPath }
            .ToDictionary(p => p, p => File.ReadAllText(Path.Combine(root, p)));
    }

    /// <summary>
    /// Init asks for its tables by path. A path outside the three read above would throw
    /// KeyNotFoundException.
    /// </summary>
    static void Load(Dictionary<string, string> tables) => GameItemStaticData.Init(p => tables[p]);

    [Fact]
    public void The_shipped_catalogue_holds_every_named_item_with_its_picture_and_the_three_offers()
    {
        Load(Shipped);
        string[] named = ["Blind Box", "Reset Code", "Make-up Sign-in Card", "Lottery Ticket", "Weight Loss Course in Dream",
            "Sweet Dreams Aromatherapy", "Quantum Speed Reading Method", "Mechanical pigeons", "Lazy Exercise Package",
            "Special Effect Tea", "Proxy Learning Machine"];
        // Sorting both sides makes the order irrelevant while a missing, extra or renamed id still
        // fails.
        Assert.Equal(named.Order(), GameItemStaticData.GameItems!.Keys.Order());
        foreach (var id in new[] { "Reset Code", "Make-up Sign-in Card", "Lottery Ticket" }) Assert.True(GameItemStore.GetItem(id).price > 0);
        // A blind box has no effect in the table; the backend names one when the box is opened.
        Assert.Null(GameItemManager.Instance.GetItem("Blind Box")!.effect);
        Assert.NotNull(GameItemManager.Instance.GetItem("Special Effect Tea")!.effect);
        var package = AssetPackage.Open(ContentFolder.Find()!);
        var pictures = package.LoadAtlas(ItemPictures.GameItemAtlas);
        foreach (var id in named) Assert.True(pictures.GetSprite(id) != null, "no picture for " + id);
        var currency = package.LoadAtlas(ItemPictures.CurrencyAtlas);
        Assert.NotNull(currency.GetSprite(ItemPictures.Gold));
        Assert.NotNull(currency.GetSprite(ItemPictures.Shard));
        Assert.All(ShardStore.ItemsAll(), o => Assert.NotNull(o.effect));
    }

    /// <summary>
    /// The last column reflects the load order: items are parsed and put in place before the two
    /// commodity tables. A bad item table therefore leaves the old items, while a shard price of
    /// 1.5 fails when the new items are already in force.
    /// </summary>
    public static TheoryData<string, string, string, bool> Broken => new()
    {
        // table, text, what the error names, whether the items were replaced before it failed
        { GameItemStaticData.gameItemCommodityCsvPath, "gameItemId,price,showInStore\nNo Such Thing,10,1\n", "No Such Thing", true },
        { GameItemStaticData.gameItemCommodityCsvPath, "gameItemId,price,showInStore\nReset Code,,1\n", "not an integer", true },
        { GameItemStaticData.gameItemCommodityCsvPath, "gameItemId,showInStore\nReset Code,1\n", "price", true },
        { GameItemStaticData.gameItemCsvPath, "id,name,description,effect\nA,甲,,\nA,乙,,\n", "repeated", false },
        { GameItemStaticData.gameItemCsvPath, "id,name,description,effect\nA,甲,,os.exit()\n", "not an effect", false },
        { GameItemStaticData.shardCommodityCsvPath, "id,effect,price\nX,AddCoin(1),1.5\n", "not an integer", true },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_table_fails_the_load_and_keeps_the_map_it_would_have_replaced(string table, string text, string named, bool itemsReplaced)
    {
        Load(Shipped);
        var items = GameItemStaticData.GameItems;
        var commodities = GameItemStaticData.GameItemCommodities;
        var offers = GameItemStaticData.ShardCommodities;
        var broken = new Dictionary<string, string>(Shipped) { [table] = text };
        // ThrowsAny also accepts derived types, so the rows are free to fail with different
        // exceptions; the message check tells them apart.
        var e = Assert.ThrowsAny<Exception>(() => Load(broken));
        Assert.Contains(named, e.Message);
        // A completed parse assigns a new map object, so comparing references shows whether the
        // replacement happened, even when the contents are equal.
        Assert.Equal(itemsReplaced, !ReferenceEquals(items, GameItemStaticData.GameItems));
        // Only the rows that break the item commodity table get here. For the others nothing is
        // asserted about this map.
        if (table != GameItemStaticData.gameItemCsvPath && table != GameItemStaticData.shardCommodityCsvPath)
            Assert.Same(commodities, GameItemStaticData.GameItemCommodities);
        // This holds for each row: the offers change only after their own table has parsed in
        // full.
        Assert.Same(offers, GameItemStaticData.ShardCommodities);
    }

    [Fact]
    public void The_accessory_catalogue_reads_hat_positions_by_exact_name()
    {
        var (all, byPivot) = TolvoAccessoryStaticDataLoader.Load(
            "id,name,rarity,pivot,hat_position,collection_degree\nb,乙,R,head,Left,30\na,甲,SR,head,,40\nc,丙,R,holding,,10\n");
        Assert.Equal(HairPosition.Left, all["b"].hatPosition);
        Assert.Equal(HairPosition.None, all["a"].hatPosition);
        // The text lists b before a, so the list for a pivot does not follow file order.
        Assert.Equal(["a", "b"], byPivot[AccessoryPivotType.head].Select(i => i.id));
        // A pivot without accessories has no key at all instead of an empty list, so callers must
        // test for it before indexing.
        Assert.False(byPivot.ContainsKey(AccessoryPivotType.back));
        // An empty position means None, but "left" in lower case is an error and does not fall
        // back to None or Left.
        Assert.ThrowsAny<FormatException>(() => TolvoAccessoryStaticDataLoader.Load(
            "id,name,rarity,pivot,hat_position,collection_degree\nb,乙,R,head,left,30\n"));
        Assert.ThrowsAny<FormatException>(() => TolvoAccessoryStaticDataLoader.Load(
            "id,name,rarity,pivot,hat_position,collection_degree\nb,乙,R,head,,x\n"));
    }

    /// <summary>
    /// The slot being filled counts once, with what it already holds replaced. With head and back
    /// worn, hand would be a third and is refused, while head is only a swap. With head, r_hand and
    /// r_holding worn only head counts, so back makes two and is allowed.
    /// </summary>
    public static TheoryData<string, AccessoryPivotType, bool> Limits => new()
    {
        // worn slots, the pivot being put on, allowed
        { "head back", AccessoryPivotType.hand, false },
        { "head back", AccessoryPivotType.head, true },
        { "back", AccessoryPivotType.head, true },
        { "head r_hand r_holding", AccessoryPivotType.back, true },
        { "", AccessoryPivotType.ball_trail, true },
        { "l_holding inner_skin", AccessoryPivotType.outer_skin, false },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void At_most_two_accessories_are_worn_and_the_right_hand_slots_never_count(string worn, AccessoryPivotType pivot, bool allowed)
    {
        var conf = new TolvoAccessoryConfiguration();
        // Each word must be the exact name of a public field of the configuration, since GetField
        // returns null for anything else.
        foreach (var slot in worn.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            typeof(TolvoAccessoryConfiguration).GetField(slot)!.SetValue(conf, new TolvoAccessoryItem { id = slot });
        // CheckAccessoryLimit receives only the pivot, so the configuration has to be made the
        // current edit first.
        TolvoAccessorySystem.StartEditForTests(conf);
        Assert.Equal(allowed, TolvoAccessorySystem.CheckAccessoryLimit(pivot));
        TolvoAccessorySystem.ClearCache();
    }
}
