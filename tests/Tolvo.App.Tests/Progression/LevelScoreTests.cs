using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Unlock;
using com.TolvoTech.Tolvo3D.Scripts.Placement;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using Tolvo.App.Tests.Services;

namespace Tolvo.App.Tests.Progression;

/// <summary>The level score read from the package's catalogues and an unlock registry as the backend fills it.</summary>
[Collection(AppStatics.Name)]
public sealed class LevelScoreTests : IDisposable
{
    static Entity Item(string id) => new(EntityType.PlaceableItem, id);
    static Entity Skin(string id) => new(EntityType.PlaceableItemSkin, id);
    static Entity Accessory(string id) => new(EntityType.AccessoryItem, id);

    /// <summary>60 + 60 + 60 + 15: five short of level 2.</summary>
    public static readonly Entity[] Score195 = [Item("bed_nebula"), Item("door_portal"), Item("window_dome"), Item("bed_cloud")];

    /// <summary>
    /// Four pieces of 60, a hat of 30, a bed of 15 and one wall skin of 30 (the wall's dearer skin stays locked):
    /// with <see cref="Score195"/>, 510.
    /// </summary>
    public static readonly Entity[] Plus315 =
    [
        Item("table_holo"), Item("seat_throne"), Item("shelf_vault"), Item("plant_crystal"), Accessory("hat_sprout"),
        Item("bed_futon"), Skin("sleep_wall.sleep_wall2"),
    ];

    public LevelScoreTests()
    {
        Support.TestPackage.Use();
        CounterManager.Instance.Set("none", new Counter { key = "none" });
    }

    public void Dispose()
    {
        AchievementSystem.DestroySingleton();
        CounterManager.DestroySingleton();
        UnlockManager.ClearCache();
    }

    static Entity[] Everything()
    {
        GlobalPlacementData.Init();
        TolvoAccessorySystem.LoadCatalogue();
        return
        [
            .. GlobalPlacementData.data!.items.Values.Where(i => !i.isSpecial).Select(i => Item(i.id)),
            .. GlobalPlacementData.data.items.Values.Where(i => i.isSpecial).SelectMany(i => i.skins.Keys.Select(k => Skin(i.id + "." + k))),
            .. TolvoAccessorySystem.allItems.Keys.Select(Accessory),
        ];
    }

    public static TheoryData<string, int, int, float> Sets => new()
    {
        { "nothing", 0, 1, 200 },
        { "three beds", 15 + 15 + 30, 1, 200 },
        { "195", 195, 1, 200 },
        { "195 and a hat", 225, 2, 500 },
        { "510", 510, 3, 1000 },
        { "a skin of a piece not unlocked", 0, 1, 200 },
        { "everything", 1695 + 900, 5, 999999 },
    };

    static Entity[] Set(string name) => name switch
    {
        "nothing" => [],
        "three beds" => [Item("bed_cloud"), Item("bed_hammock"), Item("bed_moon")],
        "195" => Score195,
        "195 and a hat" => [.. Score195, Accessory("hat_knit")],
        "510" => [.. Score195, .. Plus315],
        // Only a special slot's skins are unlocked one by one; an ordinary piece counts through the piece.
        "a skin of a piece not unlocked" => [Skin("bed_moon.default")],
        _ => Everything(),
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void The_level_follows_what_is_unlocked(string set, int score, int level, float next)
    {
        UnlockManager.SetForTests(Set(set));
        var system = AchievementSystem.Instance;
        system.LoadDefinitions();
        system.RefreshCurrentLevel();
        Assert.Equal(((float)score, level, next), (system.currentLevelScore, system.currentLevel, system.GetCurrentLevelUpNeedExp()));
        if (level == 5) Assert.Equal("_", system.GetLevelName(6));
    }
}
