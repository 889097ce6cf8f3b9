using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Placement;
using com.TolvoTech.Tolvo3D.Scripts.Utils;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;

// The effects the loader knows. Each constructor takes the arguments of its effect text; the server has granted the
// reward before Apply runs, so Apply only fetches again what changed.

public sealed class AddCoinEffect(int coin) : InstantEffect
{
    public int coin = coin;

    public override Task Apply() => UserManager.Instance.GetUserGameData();

    public override EffectInfo GetInfo() => new()
    {
        description = string.Format(CultureInfo.InvariantCulture, "获得{0}金币", coin),
        imageId = "gold",
        count = coin,
        itemName = "金币",
    };
}

public sealed class AddShardEffect(int shard) : InstantEffect
{
    public int shard = shard;

    public override Task Apply() => UserManager.Instance.GetUserGameData();

    public override EffectInfo GetInfo() => new()
    {
        description = string.Format(CultureInfo.InvariantCulture, "获得{0}碎星之尘", shard),
        imageId = "shard",
        count = shard,
        itemName = "碎星之尘",
    };
}

public sealed class AddChallengePointEffect(int point) : InstantEffect
{
    public int point = point;

    public override Task Apply() => UserManager.Instance.GetUserGameData();

    public override EffectInfo GetInfo() => new() { description = string.Format(CultureInfo.InvariantCulture, "获得{0}挑战点", point) };
}

public sealed class AddPersonalityScoreEffect : InstantEffect
{
    public float score;
    public PersonalityDim dim;

    public AddPersonalityScoreEffect(string dim, float score) : this(EnumOperate.ParseEnum<PersonalityDim>(dim), score) { }

    public AddPersonalityScoreEffect(PersonalityDim dim, float score)
    {
        this.dim = dim;
        this.score = score;
    }

    /// <summary>The server has added the score; today's personality is fetched again so the creature shows it.</summary>
    public override Task Apply() => Personalities.Personality.Get(0);

    public override EffectInfo GetInfo() => new()
    {
        description = string.Format(CultureInfo.InvariantCulture, "增加{0}点{1}得分", score, dim.Text()),
    };
}

public sealed class AddGameItemEffect(string gameItemId, int count) : InstantEffect
{
    public string gameItemId = gameItemId;
    public int count = count;

    /// <summary>The catalogue's item; an id the catalogue lacks is an error.</summary>
    public GameItem gameItem =>
        (GameItemStaticData.GameItems ?? throw new InvalidOperationException("The game items are not loaded"))
            .TryGetValue(gameItemId, out var item) ? item : throw new KeyNotFoundException("The game item \"" + gameItemId + "\" is not in the catalogue");

    public override Task Apply() => Inventory.Refresh();

    public override EffectInfo GetInfo()
    {
        var name = gameItem.name ?? "";
        return new()
        {
            description = string.Format(CultureInfo.InvariantCulture, "获得{0}*{1}", count, name),
            imageId = gameItemId,
            count = count,
            itemName = name,
        };
    }
}

public sealed class CompleteGoalEffect(string type) : InstantEffect
{
    public ModuleType type = EnumOperate.ParseEnum<ModuleType>(type);

    // The day's coins of the module and the goal counters have moved on the backend.
    public override async Task Apply()
    {
        await Activity.DailyActivityInfo.Refresh();
        await Progression.AchievementSystem.Instance.RefreshUserAchievements();
    }

    public override EffectInfo GetInfo() => new() { description = "完成当日" + type.Text() + "目标", imageId = "todo-1n" };
}

/// <summary>Raises the furnishing load limit; the new limit is part of the game data.</summary>
public sealed class IncreaseCabinLoadToEffect(float load) : InstantEffect
{
    public float load = load;

    // The limit lives in the game data, so it is fetched again like a balance.
    public override Task Apply() => UserManager.Instance.GetUserGameData();

    public override EffectInfo GetInfo() => new()
    {
        description = string.Format(CultureInfo.InvariantCulture, "提升舱室负载到 {0:F0}", load),
    };
}

public sealed class UnlockCabinEffect : IUnlockEffect
{
    public Cabin cabin;

    public UnlockCabinEffect(string cabin) : this(EnumOperate.ParseEnum<Cabin>(cabin)) { }

    public UnlockCabinEffect(Cabin cabin) => this.cabin = cabin;

    public override Entity entity => new(EntityType.Cabin, cabin.ToString());

    public override EffectInfo GetInfo() => new() { description = "解锁新的舱室" };
}

public sealed class UnlockAccessoryItemEffect(string itemId) : IUnlockEffect
{
    public string accessoryItemId = itemId;

    public override Entity entity => new(EntityType.AccessoryItem, accessoryItemId);

    public TolvoAccessoryItem? accessoryItem => TolvoAccessorySystem.allItems.GetValueOrDefault(accessoryItemId);

    public override EffectInfo GetInfo()
    {
        var item = accessoryItem;
        return new()
        {
            description = "解锁托沃装扮 " + (item?.pivot.ToString() ?? "") + "-" + (item?.name ?? ""),
            imageId = accessoryItemId ?? "",
            count = 1,
            itemName = item?.name ?? "",
        };
    }
}

public sealed class UnlockPlaceableItemEffect(string id) : IUnlockEffect
{
    public string placementItemId = id;

    public override Entity entity => new(EntityType.PlaceableItem, placementItemId);

    public PlaceableItem? placeableItem => PlaceableLookup.Item(placementItemId);

    public override EffectInfo GetInfo()
    {
        var name = placeableItem?.name ?? "";
        return new() { description = "解锁家具 " + name, imageId = placementItemId ?? "", count = 1, itemName = name };
    }
}

/// <summary>The furniture catalogue as the placement system holds it; nothing when it is not loaded.</summary>
static class PlaceableLookup
{
    public static PlaceableItem? Item(string? id) =>
        id != null && GlobalPlacementData.data?.items is { } items ? items.GetValueOrDefault(id) : null;
}

public sealed class UnlockPlaceableItemSkinEffect : IUnlockEffect
{
    public string placementItemId;
    public string placementItemSkinId;

    /// <param name="itemId">The item id and the skin id joined by the first ".".</param>
    /// <param name="skinId">Not read: the skin id is the part of <paramref name="itemId"/> after its first dot.</param>
    public UnlockPlaceableItemSkinEffect(string itemId, string skinId)
    {
        _ = skinId;
        var dot = itemId.IndexOf('.', StringComparison.Ordinal);
        if (dot < 0) throw new ArgumentException("A skin is named by its item id and its skin id joined by a dot: " + itemId, nameof(itemId));
        placementItemId = itemId[..dot];
        placementItemSkinId = itemId[(dot + 1)..];
    }

    public override Entity entity => new(EntityType.PlaceableItemSkin, placementItemId + "." + placementItemSkinId);

    public PlaceableItem? placeableItem => PlaceableLookup.Item(placementItemId);

    public Skin? skin => placeableItem?.skins?.GetValueOrDefault(placementItemSkinId);

    /// <summary>Named by its furniture; the tile shows the skin's own name.</summary>
    public override EffectInfo GetInfo() => new()
    {
        description = "解锁舱室皮肤 " + (placeableItem?.name ?? ""),
        imageId = placementItemId ?? "",
        count = 1,
        itemName = skin?.name ?? "",
    };
}

public sealed class UnlockAvatarEffect(string id) : IUnlockEffect
{
    public string avatarId = id;

    public override Entity entity => new(EntityType.Avatar, avatarId);

    public override EffectInfo GetInfo() => new() { description = "解锁头像 " + avatarId, imageId = avatarId, itemName = avatarId };
}

/// <summary>Keeps the day's personality scores from falling, for one day; the server holds the flag.</summary>
public sealed class MaintainTolvoScoresEffect : ContinuousEffect
{
    public MaintainTolvoScoresEffect() => effectiveDuration = Duration.FromDays(1);

    public override Task Apply() => UserManager.Instance.GetUserGameData();

    public override EffectInfo GetInfo() => new() { description = "防止当日人格得分下降" };
}
