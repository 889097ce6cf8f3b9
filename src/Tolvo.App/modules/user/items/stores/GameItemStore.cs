using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Items;

/// <summary>
/// Game items for coins, one commodity per item. The backend checks the balance, charges and grants; the client then
/// reads the balances and the inventory again.
/// </summary>
public static class GameItemStore
{
    static Dictionary<string, GameItemCommodity> Table =>
        GameItemStaticData.GameItemCommodities ?? throw new InvalidOperationException("The game-item tables are not loaded");

    public static List<GameItemCommodity> ItemsAll() => Table.Values.ToList();

    public static List<GameItemCommodity> ItemsInStorePage() => Table.Values.Where(c => c.showInStore).ToList();

    /// <summary>An item without a commodity fails with a missing-key error.</summary>
    public static GameItemCommodity GetItem(string gameItemId) =>
        Table.TryGetValue(gameItemId, out var c) ? c : throw new KeyNotFoundException("No coin commodity for " + gameItemId);

    public static async Task BuyGameItem(string commodityId, int num = 1)
    {
        await ApiClient.Store.Buy(CurrencyType.coin, commodityId, num);
        await Stores.ReadBack(UserManager.Instance.GetUserGameData(), Inventory.Refresh());
        EventTracker.TrackEvent("Buy_GameItem", new() { ["gameItemId"] = commodityId, ["cnt"] = num });
    }
}

/// <summary>Offers of effects for shards.</summary>
public static class ShardStore
{
    static Dictionary<string, ShardCommodity> Table =>
        GameItemStaticData.ShardCommodities ?? throw new InvalidOperationException("The game-item tables are not loaded");

    public static List<ShardCommodity> ItemsAll() => Table.Values.ToList();

    public static ShardCommodity GetItem(string id) =>
        Table.TryGetValue(id, out var c) ? c : throw new KeyNotFoundException("No shard offer " + id);

    public static async Task Buy(string commodityId, int num = 1)
    {
        var commodity = GetItem(commodityId);
        await ApiClient.Store.Buy(CurrencyType.shard, commodityId, num);
        await Stores.ReadBack(UserManager.Instance.GetUserGameData(), Inventory.Refresh(), commodity.effect?.Apply() ?? Task.CompletedTask);
        EventTracker.TrackEvent("Buy_ShardStore", new() { ["commodityId"] = commodityId, ["cnt"] = num });
    }
}

static class Stores
{
    /// <summary>
    /// The reads after a completed purchase. The backend has charged by now, so a failed read must not report the
    /// purchase as failed: it is logged, and the caches keep what they held.
    /// </summary>
    public static async Task ReadBack(params Task[] reads)
    {
        try
        {
            await Task.WhenAll(reads);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "[Store] reading back after a purchase failed");
        }
    }
}
