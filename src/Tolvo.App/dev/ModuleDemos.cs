using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.Placement;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.SceneLoad;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using Newtonsoft.Json;

namespace com.TolvoTech.Tolvo3D.Scripts.Tests;

/// <summary>Taps on the creature, the ore and the ship as user actions, and a dialog that confirms what unlocks.</summary>
public sealed class TestAchievement : DevTool
{
    public override void Describe(DevInspector panel) =>
        panel.Operation(nameof(OnClickTolvo), OnClickTolvo)
            .Operation(nameof(OnClickOre), OnClickOre)
            .Operation(nameof(OnClickShip), OnClickShip);

    protected override void Start() => AchievementSystem.Instance.onAchievementsUnlocked += OnAchievementsUnlocked;

    protected override void OnDestroy()
    {
        if (AchievementSystem.HasInstance) AchievementSystem.Instance.onAchievementsUnlocked -= OnAchievementsUnlocked;
    }

    public void OnClickTolvo() => Act(SimpleUserAction.Kind.ClickTolvo);

    public void OnClickOre() => Act(SimpleUserAction.Kind.ClickOre);

    public void OnClickShip() => Act(SimpleUserAction.Kind.ClickShip);

    void Act(SimpleUserAction.Kind kind)
    {
        UserActionManager.Instance.AddSimpleAction(new SimpleUserAction(kind), 1).Forget("[TestAchievement] " + kind + " failed");
        Print(kind + " ×1");
    }

    public void OnAchievementsUnlocked(List<UserAchievement> achievements)
    {
        var names = achievements.Select(a => a.achievement?.name ?? AchievementSystem.Instance.achievements.GetValueOrDefault(a.achievementId)?.name ?? a.achievementId);
        DialogController.Instance.Show("成就解锁", "新成就解锁：" + string.Join(", ", names), "好耶", () =>
        {
            foreach (var a in achievements) AchievementSystem.Instance.ConfirmAchievement(a).Forget("[TestAchievement] confirming " + a.achievementId + " failed");
        });
    }
}

/// <summary>
/// Four item and skin pairs for re-skinning a special slot (a wall or a floor) of the cabin that is loaded: the pair
/// chosen is copied into the pair in use, and its skin is put on the item's first slot.
/// </summary>
public sealed class TestPlacement : DevTool
{
#pragma warning disable CS8981 // the pair's name as the scene data knows it
    public enum id { one = 0, two = 1, three = 2, four = 3 }
#pragma warning restore CS8981

    public string itemId1 = "sleep_wall", skinId1 = "sleep_wall1";
    public string itemId2 = "sleep_wall", skinId2 = "sleep_wall1";
    public string itemId3 = "sleep_wall", skinId3 = "sleep_wall1";
    public string itemId4 = "sleep_wall", skinId4 = "sleep_wall1";
    public string itemId = "sleep_wall", skinId = "sleep_wall1";
    public id id1 = id.one;

    public override void Describe(DevInspector panel) =>
        panel.Text(nameof(itemId1), () => itemId1, v => itemId1 = v).Text(nameof(skinId1), () => skinId1, v => skinId1 = v)
            .Text(nameof(itemId2), () => itemId2, v => itemId2 = v).Text(nameof(skinId2), () => skinId2, v => skinId2 = v)
            .Text(nameof(itemId3), () => itemId3, v => itemId3 = v).Text(nameof(skinId3), () => skinId3, v => skinId3 = v)
            .Text(nameof(itemId4), () => itemId4, v => itemId4 = v).Text(nameof(skinId4), () => skinId4, v => skinId4 = v)
            .Show(nameof(itemId), () => itemId).Show(nameof(skinId), () => skinId)
            .Choice(nameof(id1), () => id1, v => id1 = v)
            .Operation(nameof(TestPlaceItemOnce), TestPlaceItemOnce);

    /// <summary>How many frames the slot's cabin may take to open.</summary>
    public const int WaitFrames = 3600;

    /// <summary>
    /// Re-skins the slot. An id that the catalogue lacks fails before anything changes. A slot stands in its cabin:
    /// when that cabin is not the open scene, it is opened first (the panel leaves with this scene) and the skin is
    /// put on once the cabin is entered.
    /// </summary>
    public async Task TestPlaceItemOnce()
    {
        (itemId, skinId) = id1 switch
        {
            id.one => (itemId1, skinId1),
            id.two => (itemId2, skinId2),
            id.three => (itemId3, skinId3),
            _ => (itemId4, skinId4),
        };
        var item = PlacementSystem.Instance.localItems[itemId];
        var surfaceId = item.surfaceIds[0];
        var skin = item.skins[skinId];
        var line = $"{itemId} @ {surfaceId} -> {skinId}";
        if (!PlacementSystem.Instance.specialSurfaces.ContainsKey(surfaceId))
        {
            Print(line + "：打开" + item.surfaces[0].cabin.Text());
            ScenesManager.Instance.LoadScene(CabinScene(item.surfaces[0].cabin));
            var frames = 0;
            while (!PlacementSystem.Instance.specialSurfaces.ContainsKey(surfaceId))
            {
                if (++frames > WaitFrames) throw new TimeoutException("The cabin of " + surfaceId + " did not open");
                await Frame.NextFrame();
            }
        }
        await UserPlacementLogic.Instance.ChangeSpecialSkin(skin, surfaceId);
        Log.Info("[TestPlacement] " + line);
    }

    public static string CabinScene(Cabin cabin) => cabin switch
    {
        Cabin.Exercise => SceneName.Exercise,
        Cabin.Focus => SceneName.Focus,
        Cabin.Sleep => SceneName.Sleep,
        _ => throw new ArgumentOutOfRangeException(nameof(cabin), cabin, "No cabin"),
    };
}

/// <summary>
/// The user's placement data as the server holds it: the current layout of a cabin, printed; and a random piece of
/// the catalogue's default layout.
/// </summary>
public sealed class TestPlacementData : DevTool
{
    /// <summary>The layout printed by <see cref="Fetch"/>; the rest cabin's current one, read at the first fetch.</summary>
    public UserPlacementData? cloudData;

    public override void Describe(DevInspector panel) =>
        panel.Operation(nameof(Fetch), Fetch)
            .Operation(nameof(TestSetPlaceItem), TestSetPlaceItem)
            .Operation(nameof(TestDeletePlaceItem), TestDeletePlaceItem)
            .Operation(nameof(CreatePlacedItem), () => Print(JsonConvert.SerializeObject(CreatePlacedItem())));

    public async Task Fetch()
    {
        cloudData ??= (await ApiClient.Placement.FindAll<UserPlacementData>())
            .FirstOrDefault(d => d.cabin == Cabin.Sleep && d.checkpointId == -1)
            ?? new UserPlacementData { cabin = Cabin.Sleep, checkpointId = -1, name = "default" };
        var line = "FetchFromServer=" + JsonConvert.SerializeObject(cloudData);
        Log.Error(line);
        PrintError(line);
    }

    public Task TestSetPlaceItem() => Task.CompletedTask;

    public Task TestDeletePlaceItem() => Task.CompletedTask;

    /// <summary>One of the catalogue's default pieces, each as likely.</summary>
    public static PlacedItem CreatePlacedItem()
    {
        var defaults = (GlobalPlacementData.data ?? GlobalPlacementData.LoadJsonData()).defaultPlacedItems;
        return defaults[Rng.Range(0, defaults.Count)];
    }
}

/// <summary>A scene load and the loading overlay.</summary>
public sealed class TestNormal : DevTool
{
    public override void Describe(DevInspector panel) =>
        panel.Operation(nameof(TestLoadScene), TestLoadScene).Operation(nameof(TestAsyncLoading), TestAsyncLoading);

    public void TestLoadScene() => ScenesManager.Instance.LoadScene(SceneName.Exercise);

    public void TestAsyncLoading() => Frame.Delay(TimeSpan.FromMilliseconds(5000)).ShowLoading(null, 2f).Forget("[TestNormal] loading failed");
}

/// <summary>Buying shop items and printing the item tables and the inventory.</summary>
public sealed class TestGameItem : DevTool
{
    public enum TestGameItemType
    {
        梦中减肥课 = 0, 祝你好梦 = 1, 量子速读学习法 = 2, 重置代码 = 3, 补签卡 = 4, 懒人运动套餐 = 5,
        特效安神茶 = 6, 替身学习机 = 7, 抽奖券 = 8, 机械鸽子 = 9, 商店盲盒 = 10,
    }

    public TestGameItemType type;
    public int num = 1;

    public override void Describe(DevInspector panel) =>
        panel.Choice(nameof(type), () => type, v => type = v)
            .Number(nameof(num), () => num, v => num = v)
            .Show("GetId", GetId)
            .Operation(nameof(Store_Buy), Store_Buy)
            .Operation(nameof(Inventory_FindAll), Inventory_FindAll)
            .Operation(nameof(ShowGameItems), ShowGameItems)
            .Operation(nameof(ShowCommodity), ShowCommodity);

    public static string GetId(TestGameItemType type) => type switch
    {
        TestGameItemType.梦中减肥课 => "Weight Loss Course in Dream",
        TestGameItemType.祝你好梦 => "Sweet Dreams Aromatherapy",
        TestGameItemType.量子速读学习法 => "Quantum Speed Reading Method",
        TestGameItemType.重置代码 => "Reset Code",
        TestGameItemType.补签卡 => "Make-up Sign-in Card",
        TestGameItemType.懒人运动套餐 => "Lazy Exercise Package",
        TestGameItemType.特效安神茶 => "Special Effect Tea",
        TestGameItemType.替身学习机 => "Proxy Learning Machine",
        TestGameItemType.抽奖券 => "Lottery Ticket",
        TestGameItemType.机械鸽子 => "Mechanical pigeons",
        TestGameItemType.商店盲盒 => "Blind Box",
        _ => "",
    };

    public string GetId() => GetId(type);

    public async Task Store_Buy()
    {
        await GameItemStore.BuyGameItem(GetId(), num);
        Print($"{GetId()} ×{num}");
    }

    public async Task Inventory_FindAll()
    {
        await Inventory.Refresh();
        Print("Inventory_FindAll" + JsonConvert.SerializeObject(Inventory.items));
    }

    public void ShowGameItems() => Print(JsonConvert.SerializeObject(GameItemManager.Instance.items));

    public void ShowCommodity() => Print(JsonConvert.SerializeObject(GameItemStore.ItemsInStorePage()));
}
