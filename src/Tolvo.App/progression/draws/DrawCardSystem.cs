using System.Globalization;
using System.Text.Json;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Unlock;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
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
/// catalogue. A skin is looked up on its own item.
/// </summary>
public static class DrawCardNames
{
    public const string CatalogPath = "PlacementData/placeable_data.json";

    sealed record SkinRow(string id, string name);

    sealed record ItemRow(string id, string name, Dictionary<string, SkinRow>? skins);

    sealed record Catalog(Dictionary<string, ItemRow> items);

    static Dictionary<string, ItemRow>? items;

    static Dictionary<string, ItemRow> Items => items ??= JsonSerializer.Deserialize<Catalog>(AppAssets.LoadText(CatalogPath))?.items
        ?? throw new FormatException(CatalogPath + " holds no items");

    /// <summary>The display name of an unlocked thing; an id missing from its catalogue throws.</summary>
    public static string Of(Entity entity)
    {
        switch (entity.type)
        {
            case EntityType.AccessoryItem:
                return TolvoAccessorySystem.allItems[entity.id].name;
            case EntityType.PlaceableItem:
                return Items[entity.id].name;
            case EntityType.PlaceableItemSkin:
                var dot = entity.id.IndexOf('.', StringComparison.Ordinal);
                if (dot < 0) throw new ArgumentException("A skin is named by its item id and its skin id joined by a dot: " + entity.id);
                var item = Items[entity.id[..dot]];
                return (item.skins ?? throw new KeyNotFoundException(entity.id))[entity.id[(dot + 1)..]].name;
            default:
                throw new ArgumentOutOfRangeException(nameof(entity), entity.type, "no draw grants this");
        }
    }

    /// <summary>The name a card shows: its effect's own name, else that of the thing it unlocks.</summary>
    public static string Of(Card card)
    {
        var info = card.effect?.GetInfo();
        if (!string.IsNullOrEmpty(info?.itemName)) return info.itemName;
        if (card.effect is IUnlockEffect unlock)
        {
            try
            {
                return Of(unlock.entity);
            }
            catch (Exception e) when (e is KeyNotFoundException or ArgumentException or FormatException or FileNotFoundException)
            {
                Log.Warning("[DrawCard] no name for " + unlock.entity.type + " " + unlock.entity.id);
            }
        }
        return card.id;
    }

    public static void ClearCache() => items = null;
}
