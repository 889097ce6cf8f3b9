/*
 * Lists the card pools, draws cards from them and reads back past draws. Draw takes the tickets
 * first, then for each card rolls a rarity, picks a card of it, and either applies the card's
 * effect or, when the user already holds it, adds shards. Each card leaves one row in draws, which
 * Records returns newest first. Draw writes the time column scaled by 100 and Records divides it
 * again, so the two must change together.
 */
using System.Text.Json.Nodes;
using NodaTime;
using Tolvo.Server.Content;
using Tolvo.Server.Http;

namespace Tolvo.Server.Rules;

/// <summary>Card draws: R 80 %, SR 17 %, SSR 3 %, one ticket a card; a card already owned becomes shards.</summary>
internal static class Draws
{
    public static JsonArray Pools(Ctx c) => Wire.ToArray(c.T.Pools.Select(p => (JsonNode)new JsonObject
    {
        ["id"] = p.Id,
        ["name"] = p.Name,
        ["allCards"] = Wire.ToArray(p.Cards.Select(card => (JsonNode)CardJson(card, p.Id))),
    }));

    private static JsonObject CardJson(Card card, string poolId) => new()
    {
        ["id"] = card.Id, ["effect"] = card.Effect, ["rarity"] = card.Rarity, ["cardPoolId"] = poolId,
    };

    /// <summary>Picks a rarity by its odds, which add up to 1.</summary>
    public static string RollRarity(Random random, IReadOnlyDictionary<string, double> odds)
    {
        var roll = random.NextDouble();
        var sum = 0.0;
        foreach (var (rarity, chance) in odds)
        {
            sum += chance;
            // The running sum turns the odds into adjoining ranges: with R 0.8, SR 0.17 and SSR
            // 0.03, a roll of 0.85 passes R (0.8) and stops at SR (0.97).
            if (roll < sum) return rarity;
        }
        // Reached when rounding leaves the sum a little below 1 and the roll lands at or above it;
        // the first rarity then stands in.
        return odds.Keys.First();
    }

    /// <summary>
    /// Effects other than these three unlocks give two nulls, which are stored as NULL and make
    /// Records send a null entity.
    /// </summary>
    private static (string? Type, string? Id) EntityOf(Effect effect) => effect.Name switch
    {
        "UnlockPlaceableItem" => ("PlaceableItem", effect.S(0)),
        "UnlockPlaceableItemSkin" => ("PlaceableItemSkin", effect.S(0)),
        "UnlockAccessoryItem" => ("AccessoryItem", effect.S(0)),
        _ => (null, null),
    };

    public static JsonArray Draw(Ctx c, string poolId, int count)
    {
        if (count < 1 || count > c.A.Draw.MaxCount) throw ApiError.Bad("抽卡次数无效");
        var pool = c.T.Pools.FirstOrDefault(p => p.Id == poolId) ?? throw ApiError.Bad("没有这个卡池");
        Wallet.TakeItem(c, c.A.Draw.TicketItem, count);
        var results = new JsonArray();
        for (var i = 0; i < count; i++)
        {
            var rarity = RollRarity(c.Random, c.A.Draw.Odds);
            var cards = pool.Cards.Where(x => x.Rarity == rarity).ToList();
            // A pool without a card of the rolled rarity offers all its cards instead. The card's
            // rarity can then differ from the roll, which is why the shards and the stored row use
            // card.Rarity.
            if (cards.Count == 0) cards = pool.Cards.ToList();
            var card = cards[c.Random.Next(cards.Count)];
            var effect = Effect.Parse(card.Effect);
            var shards = 0;
            // Asked anew for each card, after the effects of the earlier cards in this call were
            // applied.
            if (Wallet.AlreadyHeld(c, effect))
            {
                // A rarity with no configured amount gives 0 shards.
                shards = c.A.Draw.DuplicateShards.GetValueOrDefault(card.Rarity);
                Wallet.AddShard(c, shards, "draw " + card.Id);
            }
            else
            {
                Wallet.Apply(c, effect, "draw " + card.Id);
            }
            var (type, id) = EntityOf(effect);
            // The card's place in the draw fills the last two digits of the time, so cards drawn
            // in the same millisecond keep their order. The third card at millisecond 1000 is
            // stored as 100002 and reads back as 1000; this holds while i stays below 100.
            c.Db.Exec("INSERT INTO draws(id, user_id, time, rarity, entity_type, entity_id, shards, pool) VALUES($1,$2,$3,$4,$5,$6,$7,$8)",
                c.NewId(), c.Uid, c.Now.ToUnixTimeMilliseconds() * 100 + i, card.Rarity, type, id, shards, pool.Id);
            results.Add(new JsonObject { ["card"] = CardJson(card, pool.Id), ["shards"] = shards });
        }
        // The play score rises once a call however many cards were drawn, while the counter event
        // carries the full count.
        Personality.AddPlay(c);
        Counters.Record(c, new ModuleEvent("DrawCard", c.Now, Num: count));
        return results;
    }

    public static JsonArray Records(Ctx c, int skip, int limit) => Wire.ToArray(c.Db.Rows("""
        SELECT id, time, rarity, entity_type, entity_id, shards, pool FROM draws WHERE user_id=$1
        ORDER BY time DESC LIMIT $2 OFFSET $3
        """, r => (JsonNode)new JsonObject
    {
        ["id"] = r.GetString(0),
        ["userId"] = c.Uid,
        ["time"] = Wire.Text(Instant.FromUnixTimeMilliseconds(r.GetInt64(1) / 100)),
        ["rarity"] = r.GetString(2),
        ["entity"] = r.IsDBNull(3) ? null : new JsonObject { ["type"] = r.GetString(3), ["id"] = r.GetString(4) },
        ["addShardNum"] = r.GetInt64(5),
        ["cardPoolId"] = r.GetString(6),
    }, c.Uid, limit, skip));
}
