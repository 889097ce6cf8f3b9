/*
 * Checks how reward texts such as AddCoin(100) become effect objects, how those objects describe
 * themselves and how they pass through JSON. xUnit builds a new instance per case, so the
 * constructor gives each one a fresh EffectLoader, which turns text into an effect whose GetInfo
 * is then inspected. The catalogue test also fills static item and placement data from the content
 * folder and clears the placement part when done. The JSON test leaves the loader field alone and
 * depends on the registrations it makes before converting.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.Placement;
using Newtonsoft.Json;
using Tolvo.App.Tests.Services;

namespace Tolvo.App.Tests.User;

[Collection(AppStatics.Name)]
public sealed class EffectTests : IDisposable
{
    readonly EffectLoader loader;

    public EffectTests()
    {
        AppStatics.FreshLoop("2026-05-01T12:00:00Z");
        LuaScript.Init();
        loader = new EffectLoader();
    }

    public void Dispose() => loader.Dispose();

    /// <summary>
    /// IsType refuses subclasses, so each text must give exactly the listed type. The rows cover
    /// both quote styles, a negative and a decimal number, an empty argument list and stray spaces.
    /// The text must come back untouched in ctorStr, so "  AddShard( 5 ) " keeps its spaces outside
    /// and inside the brackets.
    /// </summary>
    [Theory]
    [InlineData("AddCoin(100)", typeof(AddCoinEffect))]
    [InlineData("  AddShard( 5 ) ", typeof(AddShardEffect))]
    [InlineData("AddChallengePoint(-3)", typeof(AddChallengePointEffect))]
    [InlineData("AddPersonalityScore(\"FOCUS\", 2.5)", typeof(AddPersonalityScoreEffect))]
    [InlineData("AddGameItem('Reset Code', 1)", typeof(AddGameItemEffect))]
    [InlineData("UnlockCabin(\"Sleep\")", typeof(UnlockCabinEffect))]
    [InlineData("UnlockAccessoryItem(\"hat_star\")", typeof(UnlockAccessoryItemEffect))]
    [InlineData("UnlockPlaceableItem(\"lamp\")", typeof(UnlockPlaceableItemEffect))]
    [InlineData("UnlockPlaceableItemSkin(\"bed.moon.v2\", \"\")", typeof(UnlockPlaceableItemSkinEffect))]
    [InlineData("UnlockAvatar(\"star_orange\")", typeof(UnlockAvatarEffect))]
    [InlineData("CompleteGoal(\"todo\")", typeof(CompleteGoalEffect))]
    [InlineData("IncreaseCabinLoadTo(150.4)", typeof(IncreaseCabinLoadToEffect))]
    [InlineData("MaintainTolvoScores()", typeof(MaintainTolvoScoresEffect))]
    public void EveryConstructorParsesAndKeepsItsText(string text, Type type)
    {
        var effect = loader.Parse(text)!;
        Assert.IsType(type, effect);
        Assert.Equal(text, effect.ctorStr);
    }

    /// <summary>
    /// The grammar is one call of a known effect with literal arguments, so sums, nested calls, hex
    /// numbers, long brackets, escapes and trailing comments are refused. The last three rows are
    /// well formed but carry an unusable argument: a skin id without a dot, an unknown goal, and a
    /// word where a number belongs.
    /// </summary>
    [Theory]
    [InlineData("os.exit()")]
    [InlineData("AddCoin(100); os.exit()")]
    [InlineData("AddCoin(100) AddCoin(1)")]
    [InlineData("AddCoin(1 + 1)")]
    [InlineData("AddCoin(x)")]
    [InlineData("AddCoin(AddCoin(1))")]
    [InlineData("AddCoin \"5\"")]
    [InlineData("AddCoin{5}")]
    [InlineData("AddCoin(100")]
    [InlineData("AddCoin(,)")]
    [InlineData("AddCoin(1,)")]
    [InlineData("AddCoin(0x10)")]
    [InlineData("AddCoin(\"a\" .. \"b\")")]
    [InlineData("AddCoin([[long]])")]
    [InlineData("AddCoin(\"\\065\")")]
    [InlineData("AddCoin(\"open")]
    [InlineData("print(1)")]
    [InlineData("LuaScript(1)")]
    [InlineData("(function() while true do end end)()")]
    [InlineData("AddCoin(1)--comment")]
    [InlineData("UnlockPlaceableItemSkin(\"nodot\", \"\")")]
    [InlineData("CompleteGoal(\"nothing\")")]
    [InlineData("AddCoin(\"many\")")]
    public void AnythingButOneLiteralCallIsRefused(string text) =>
        Assert.Throws<EffectParseException>(() => loader.Parse(text));

    /// <summary>
    /// Blank text is not an error: Parse gives null for it while malformed text throws, so a caller
    /// has to check for null before using the result.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void BlankTextIsNoEffect(string? text) => Assert.Null(loader.Parse(text));

    [Fact]
    public void DescriptionsCarryTheirCountsAndNames()
    {
        var coin = loader.Parse("AddCoin(100)")!.GetInfo();
        Assert.Equal(("获得100金币", 100, "gold", "金币"), (coin.description, coin.count!.Value, coin.imageId, coin.itemName));
        Assert.Equal("完成当日待办目标", loader.Parse("CompleteGoal(\"TODO\")")!.GetInfo().description);
        // 150.4 is shown as 150, yet the 2.5 on the next line keeps its decimal, so the rounding
        // belongs to this description and not to numbers in general.
        Assert.Equal("提升舱室负载到 150", loader.Parse("IncreaseCabinLoadTo(150.4)")!.GetInfo().description);
        Assert.Equal("增加2.5点专注得分", loader.Parse("AddPersonalityScore(\"focus\", 2.5)")!.GetInfo().description);
        // The avatar unlock has a null count while the furniture unlock below has 1, so code that
        // shows counts must cope with both.
        Assert.Null(loader.Parse("UnlockAvatar(\"star_orange\")")!.GetInfo().count);
        Assert.Equal(1, loader.Parse("UnlockPlaceableItem(\"lamp\")")!.GetInfo().count);

        var skin = (UnlockPlaceableItemSkinEffect)loader.Parse("UnlockPlaceableItemSkin(\"bed.moon.v2\", \"x\")")!;
        Assert.Equal(new Entity(EntityType.PlaceableItemSkin, "bed.moon.v2"), skin.entity);
        // The id is split at its first dot only: "bed.moon.v2" gives the item "bed" and the skin
        // "moon.v2", while the entity above keeps the id whole.
        Assert.Equal(("bed", "moon.v2"), (skin.placementItemId, skin.placementItemSkinId));
        Assert.Equal("Cabin/Sleep", ((IUnlockEffect)loader.Parse("UnlockCabin(\"sleep\")")!).entity.ToString());
        Assert.Equal(NodaTime.Duration.FromDays(1), ((MaintainTolvoScoresEffect)loader.Parse("MaintainTolvoScores()")!).effectiveDuration);
    }

    [Fact]
    public void CatalogueRewardsAreDescribedByTheNamesOfWhatTheyGrant()
    {
        Tolvo.App.Tests.Support.TestPackage.Use();
        var root = Path.Combine(Tolvo.Engine.Assets.ContentFolder.Find()!, Tolvo.Engine.Assets.AssetPackage.DefaultName);
        // The callback receives paths relative to the package, so they are joined to its root
        // before reading. Names in the assertions below come from these catalogues, which must be
        // loaded before GetInfo is called.
        GameItemStaticData.Init(p => File.ReadAllText(Path.Combine(root, p)));
        GlobalPlacementData.data = GlobalPlacementData.LoadJsonDataString(File.ReadAllText(Path.Combine(root, "PlacementData", "placeable_data.json")));
        try
        {
            var ticket = loader.Parse("AddGameItem(\"Lottery Ticket\", 2)")!.GetInfo();
            Assert.Equal(("获得2*抽奖券", "抽奖券", 2), (ticket.description, ticket.itemName, ticket.count!.Value));
            var bed = loader.Parse("UnlockPlaceableItem(\"bed_cloud\")")!.GetInfo();
            Assert.Equal(("解锁家具 云朵小床", "云朵小床"), (bed.description, bed.itemName));
            // A skin is described by its furniture and named by itself.
            var wall = loader.Parse("UnlockPlaceableItemSkin(\"sleep_wall.sleep_wall2\", \"\")")!.GetInfo();
            // The skin id "sleep_wall.sleep_wall2" yields three different things: the description
            // uses the furniture's name, itemName uses the skin's own, and imageId is the part
            // before the dot.
            Assert.Equal(("解锁舱室皮肤 墙面", "暖杏墙面", "sleep_wall"), (wall.description, wall.itemName, wall.imageId));
            // Unlocks of ids no catalogue knows are described without a name; an unknown game item is an error.
            Assert.Equal("解锁家具 ", loader.Parse("UnlockPlaceableItem(\"nowhere\")")!.GetInfo().description);
            Assert.Equal("解锁托沃装扮 -", loader.Parse("UnlockAccessoryItem(\"nowhere\")")!.GetInfo().description);
            Assert.Throws<KeyNotFoundException>(() => loader.Parse("AddGameItem(\"Nothing\", 1)")!.GetInfo());
        }
        finally
        {
            // The placement data is static and would outlive this test, so it is cleared even when
            // an assertion fails.
            GlobalPlacementData.data = null;
        }
    }

    sealed class Reward
    {
        /// <summary>
        /// The two fields cover a present and an absent effect; the null one must be written out as
        /// null and not dropped.
        /// </summary>
        public IEffect? reward = null;
        public IEffect? none = null;
    }

    [Fact]
    public void EffectsTravelAsTheirTextThroughTheGlobalSetting()
    {
        UserModule.Register();
        PersistenceManager.RegisterJsonTypes();
        // No settings are passed here, so the conversion rests on the two registrations above. The
        // spaces around AddShard(5) must survive the round trip, which shows that the text itself
        // is written back and not one rebuilt from the parsed number.
        var read = JsonConvert.DeserializeObject<Reward>("""{"reward":" AddShard(5) ","none":null}""")!;
        Assert.IsType<AddShardEffect>(read.reward);
        Assert.Equal("""{"reward":" AddShard(5) ","none":null}""", JsonConvert.SerializeObject(read, Formatting.None));
        // Throws wants the exact type, so the parse error must leave the JSON reader without being
        // wrapped in a JSON exception.
        Assert.Throws<EffectParseException>(() => JsonConvert.DeserializeObject<Reward>("""{"reward":"os.exit()"}"""));
    }
}
