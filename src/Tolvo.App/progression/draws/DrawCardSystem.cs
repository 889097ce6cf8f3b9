using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Unlock;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Placement;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.DrawCard;

/// <summary>The two pools the raffle page has artwork for; the server may send others.</summary>
public static class CardPoolID
{
    public const string StandardPlaceable = "standard";
    public const string Limited = "limited";
}

/// <summary>One card of a pool: what it grants and how rare it is.</summary>
public sealed class Card
{
    public string id = "";
    public IEffect? effect;
    public Rarity rarity;
    public string cardPoolId = "";
}

public sealed class CardPoolInfo
{
    public string id = "";
    public string name = "";
    public List<Card> allCards = [];
}

/// <summary>One drawn card; <see cref="shards"/> is above 0 when it was already owned and was broken into shards.</summary>
public sealed class DrawCardResult(Card card, int shards)
{
    public Card card = card;
    public int shards = shards;
}

/// <summary>One entry of the user's draw history.</summary>
public sealed class DrawCardRecord
{
    public string id { get; set; } = "";
    public string userId { get; set; } = "";
    public Instant time { get; set; }
    public Rarity rarity { get; set; }
    public Entity? entity { get; set; }
    public int addShardNum { get; set; }
    public string cardPoolId { get; set; } = "";

    /// <summary>The plain history line: what was won, or the shards a duplicate gave.</summary>
    public string GetInfo()
    {
        if (entity == null && addShardNum != 0) return string.Format(CultureInfo.InvariantCulture, "碎星之尘{0}个", addShardNum);
        var name = DrawCardNames.Of(entity ?? throw new InvalidOperationException("A draw record holds neither a prize nor shards"));
        return addShardNum == 0 ? name : string.Format(CultureInfo.InvariantCulture, "分解物品{0}，获得碎星之尘{1}个", name, addShardNum);
    }
}

/// <summary>The client side of the raffle: the pool catalogue, the draw, and what a draw changes.</summary>
public static class DrawCardSystem
{
    public const string TicketItemId = "Lottery Ticket";

    /// <summary>Every pool the server has named this run; a pool it stops sending keeps its last cards.</summary>
    public static readonly Dictionary<string, CardPoolInfo> cardPools = new(StringComparer.Ordinal);

    public static async Task Init()
    {
        var pools = await ApiClient.DrawCard.GetCardPools<CardPoolInfo>() ?? [];
        foreach (var pool in pools) cardPools[pool.id] = pool;
    }

    /// <summary>
    /// Draws on the server, then re-reads what a draw changes. The cards are paid for once the server answers, so a
    /// failed refresh after that is logged and the cards are still returned for showing.
    /// </summary>
    public static async Task<List<DrawCardResult>> DrawCard(string poolId, int cnt)
    {
        var results = (await ApiClient.DrawCard.DrawCardsInPool<DrawCardResult>(poolId, cnt) ?? []).ToList();
        try
        {
            await UnlockManager.Refresh();
            await UserManager.Instance.GetUserGameData();
            await Inventory.Refresh();
            // The server counts the draw; this brings the draw challenges and achievements up to date.
            await UserActionManager.Instance.RefreshData();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "[DrawCard] refreshing after a draw failed; the cards were drawn");
        }
        return results;
    }
}

/// <summary>
/// The names of what a card grants: accessories from their table, furniture and its skins from the furniture
/// catalogue. A skin is found by its own id, on the first item of the catalogue that has a skin of that id; the item
/// part of the id is not consulted.
/// </summary>
public static class DrawCardNames
{
    static Dictionary<string, PlaceableItem> Items => (GlobalPlacementData.data ??= GlobalPlacementData.LoadJsonData()).items;

    /// <summary>The display name of an unlocked thing; an id that its catalogue does not hold is shown as it is, and logged.</summary>
    public static string Of(Entity entity)
    {
        var name = entity.type switch
        {
            EntityType.AccessoryItem => TolvoAccessorySystem.allItems.GetValueOrDefault(entity.id)?.name,
            EntityType.PlaceableItem => Items.GetValueOrDefault(entity.id)?.name,
            EntityType.PlaceableItemSkin => SkinName(entity.id),
            _ => throw new ArgumentOutOfRangeException(nameof(entity), entity.type, "no draw grants this"),
        };
        if (name != null) return name;
        Log.Warning("[DrawCard] no " + entity.type + " " + entity.id + " in the catalogue; its id is shown");
        return entity.id;
    }

    /// <summary>The skin id is what follows the first dot; an id without one is a skin id alone.</summary>
    static string? SkinName(string id)
    {
        var skinId = id[(id.IndexOf('.', StringComparison.Ordinal) + 1)..];
        foreach (var item in Items.Values)
            if (item.skins.TryGetValue(skinId, out var skin)) return skin.name;
        return null;
    }

    /// <summary>The name a card shows: its effect's own name, else that of the thing it unlocks.</summary>
    public static string Of(Card card)
    {
        var info = card.effect?.GetInfo();
        if (!string.IsNullOrEmpty(info?.itemName)) return info.itemName;
        return card.effect is IUnlockEffect unlock ? Of(unlock.entity) : card.id;
    }
}
