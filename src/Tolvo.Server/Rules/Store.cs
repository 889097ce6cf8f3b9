/*
 * Sells goods for coins or shards and spends items the user owns. A coin purchase puts items into
 * the inventory and leaves a row that History lists, while a shard purchase applies its effect at
 * once and writes no such row. Use and OpenBlindBox both take the item before applying what it
 * gives, the first with the item's fixed effect and the second with a random reward.
 */
using System.Text.Json.Nodes;
using NodaTime;
using Tolvo.Server.Content;
using Tolvo.Server.Http;

namespace Tolvo.Server.Rules;

/// <summary>Buying with coins or shards, and using owned items.</summary>
internal static class Store
{
    public static void Buy(Ctx c, string currency, string commodityId, int num)
    {
        switch (currency)
        {
            case "coin":
                var commodity = c.T.Commodities.GetValueOrDefault(commodityId) ?? throw ApiError.Bad("没有这件商品");
                // The cast comes before the multiplication, so a large product is not bound by the
                // range of int: 100000 times 30000 is already past it.
                Wallet.Spend(c, "coin", (double)commodity.Price * num, "buy " + commodityId);
                Wallet.AddItem(c, commodity.GameItemId, num);
                c.Db.Exec("INSERT INTO purchases(id, user_id, time, item_id, num, reason) VALUES($1,$2,$3,$4,$5,'coin')",
                    c.NewId(), c.Uid, c.Now.ToUnixTimeMilliseconds(), commodity.GameItemId, num);
                break;
            case "shard":
                var offer = c.T.ShardOffers.GetValueOrDefault(commodityId) ?? throw ApiError.Bad("没有这件商品");
                Wallet.Spend(c, "shard", (double)offer.Price * num, "buy " + commodityId);
                // An effect describes one unit, so it is applied once for each unit bought.
                for (var i = 0; i < num; i++) Wallet.Apply(c, offer.Effect, "buy " + commodityId);
                break;
            default:
                throw ApiError.Bad("不支持的货币");
        }
    }

    /// <summary>
    /// Both ends of the range are included, and the oldest purchase comes first.
    /// </summary>
    public static JsonArray History(Ctx c, Instant from, Instant to) => Wire.ToArray(c.Db.Rows(
        "SELECT id, time, item_id, num, reason FROM purchases WHERE user_id=$1 AND time>=$2 AND time<=$3 ORDER BY time",
        r => (JsonNode)new JsonObject
        {
            ["id"] = r.GetString(0),
            ["userId"] = c.Uid,
            ["time"] = Wire.Text(Instant.FromUnixTimeMilliseconds(r.GetInt64(1))),
            ["reason"] = r.IsDBNull(4) ? null : r.GetString(4),
            ["gameItemId"] = r.GetString(2),
            ["num"] = r.GetInt64(3),
        }, c.Uid, Clamp(from), Clamp(to)));

    /// <summary>
    /// An end before year 1 or after the start of 9999 counts as open. It becomes a number far
    /// outside real times and is never converted to milliseconds, and halving the limits of long
    /// leaves room on both sides.
    /// </summary>
    private static long Clamp(Instant i) =>
        i < Instant.FromUtc(1, 1, 1, 0, 0) ? long.MinValue / 2 : i > Instant.FromUtc(9999, 1, 1, 0, 0) ? long.MaxValue / 2 : i.ToUnixTimeMilliseconds();

    /// <summary>Uses owned items; items that only their own pages spend (tickets, cards, codes) cannot be used here.</summary>
    public static JsonObject Use(Ctx c, string itemId, int num)
    {
        var item = c.T.GameItems.GetValueOrDefault(itemId) ?? throw ApiError.Bad("没有这种物品");
        // Refused before anything is taken. The blind box is named separately because its reward
        // is drawn in OpenBlindBox.
        if (item.Effect is null || itemId == c.A.BlindBoxItem) throw ApiError.Bad("无法直接使用该物品，请到相关页面进行使用");
        Wallet.TakeItem(c, itemId, num);
        for (var i = 0; i < num; i++) Wallet.Apply(c, item.Effect, "use " + itemId);
        // Counted after the effects ran, so items they added are included.
        return new JsonObject { ["count"] = Wallet.Count(c, itemId), ["key"] = itemId, ["counterType"] = "Inventory" };
    }

    public static JsonObject OpenBlindBox(Ctx c)
    {
        Wallet.TakeItem(c, c.A.BlindBoxItem, 1);
        // Each entry of the list is equally likely, so a reward listed twice comes up twice as
        // often.
        var reward = Effect.Parse(c.A.BlindBoxRewards[c.Random.Next(c.A.BlindBoxRewards.Count)]);
        Wallet.Apply(c, reward, "use " + c.A.BlindBoxItem);
        return new JsonObject { ["effect"] = reward.Text };
    }
}
