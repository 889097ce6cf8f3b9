/*
 * Unlocks achievements by comparing each criterion's target with the user's counters, or with a
 * score summed from the collection. Evaluate sweeps the whole table and CollectionChanged triggers
 * that sweep, while Unlock tests a single id through Met. Both paths insert an unconfirmed row in
 * the achievements table and pay nothing; Confirm later flips that row and applies the reward.
 * State lives in the database, so a row's presence means unlocked and its confirmed flag means
 * settled.
 */
using System.Text.Json.Nodes;
using NodaTime;
using Tolvo.Server.Http;

namespace Tolvo.Server.Rules;

/// <summary>Achievements: unlocked here when their counters reach the target, paid when the user confirms them.</summary>
internal static class Achievements
{
    private static HashSet<string> Held(Ctx c) =>
        c.Db.Rows("SELECT id FROM achievements WHERE user_id=$1", r => r.GetString(0), c.Uid).ToHashSet();

    /// <summary>
    /// Pass values already read to spare a second read of the counters; a counter missing from them
    /// counts as 0. The level score is not among them and is summed from the unlocks table instead.
    /// </summary>
    public static bool Met(Ctx c, string id, Dictionary<string, double>? values = null)
    {
        var criterion = c.T.Criteria[id];
        if (criterion.Counter == Counters.LevelScoreKey) return CollectionScore(c) >= criterion.Target;
        values ??= Counters.Values(c);
        return values.GetValueOrDefault(criterion.Counter) >= criterion.Target;
    }

    /// <summary>Unlocks every achievement whose criterion is now met; returns the new ones.</summary>
    public static List<string> Evaluate(Ctx c)
    {
        var held = Held(c);
        var values = Counters.Values(c);
        // Summed at the first level-score criterion still open, then reused, so one sweep reads
        // the unlocks at most once.
        double? score = null;
        var fresh = new List<string>();
        foreach (var def in c.T.Achievements.Values)
        {
            if (held.Contains(def.Id)) continue;
            var criterion = c.T.Criteria[def.Id];
            var met = criterion.Counter == Counters.LevelScoreKey
                ? (score ??= CollectionScore(c)) >= criterion.Target
                : values.GetValueOrDefault(criterion.Counter) >= criterion.Target;
            if (!met) continue;
            c.Db.Exec("INSERT INTO achievements(user_id, id, at, confirmed) VALUES($1,$2,$3,0)", c.Uid, def.Id, c.Now.ToUnixTimeMilliseconds());
            fresh.Add(def.Id);
        }
        // Challenges are judged on the same counter values, read before this sweep's inserts.
        Challenges.Evaluate(c, values);
        return fresh;
    }

    public static void CollectionChanged(Ctx c)
    {
        // Without a wallets row for the user, nothing is evaluated.
        if (c.Db.Exists("SELECT 1 FROM wallets WHERE user_id=$1", c.Uid)) Evaluate(c);
    }

    /// <summary>The level score: collection degrees of the unlocked accessories and furniture skins.</summary>
    public static double CollectionScore(Ctx c)
    {
        var score = 0;
        foreach (var (type, id) in c.Db.Rows("SELECT type, id FROM unlocks WHERE user_id=$1", r => (r.GetString(0), r.GetString(1)), c.Uid))
        {
            switch (type)
            {
                case "AccessoryItem" when c.T.Accessories.TryGetValue(id, out var accessory):
                    score += accessory.CollectionDegree;
                    break;
                case "PlaceableItem" when c.T.Placeables.TryGetValue(id, out var item) && !item.IsSpecial:
                    // Each skin is halved in whole numbers before summing: two skins of 5 give 2 +
                    // 2 = 4, not 5. Special items add nothing here, as their skins count one by
                    // one below.
                    score += item.Skins.Values.Sum(s => s.Prosperity / 2);
                    break;
                case "PlaceableItemSkin":
                    // The id is split at its first dot into item and skin; one with no dot, or
                    // starting with one, scores nothing.
                    var dot = id.IndexOf('.', StringComparison.Ordinal);
                    if (dot > 0 && c.T.Placeables.TryGetValue(id[..dot], out var owner) && owner.IsSpecial
                        && owner.Skins.TryGetValue(id[(dot + 1)..], out var skin))
                        score += skin.Prosperity / 2;
                    break;
            }
        }
        return score;
    }

    public static JsonArray Json(Ctx c, IEnumerable<string>? only = null)
    {
        // Null keeps all rows, an empty list none.
        var filter = only?.ToHashSet();
        return Wire.ToArray(c.Db.Rows("SELECT id, at, confirmed FROM achievements WHERE user_id=$1 ORDER BY at, rowid",
                r => (Id: r.GetString(0), At: r.GetInt64(1), Confirmed: r.GetInt64(2) != 0), c.Uid)
            .Where(a => filter is null || filter.Contains(a.Id))
            .Select(a => (JsonNode)new JsonObject
            {
                ["achievementId"] = a.Id,
                ["timestamp"] = Wire.Text(Instant.FromUnixTimeMilliseconds(a.At)),
                ["confirmed"] = a.Confirmed,
            }));
    }

    /// <summary>Pays an unlocked achievement once; a repeat succeeds without paying.</summary>
    public static void Confirm(Ctx c, string id)
    {
        var confirmed = c.Db.Scalar<long?>("SELECT confirmed FROM achievements WHERE user_id=$1 AND id=$2", c.Uid, id);
        if (confirmed is null) throw new ApiError(Codes.ResourceNotFound, "尚未获得这个成就");
        if (confirmed == 1) return;
        // Once this is set, a repeat stops at the check above; an achievement without a reward is
        // confirmed too.
        c.Db.Exec("UPDATE achievements SET confirmed=1 WHERE user_id=$1 AND id=$2", c.Uid, id);
        if (c.T.Achievements[id].Reward is { } reward) Wallet.Apply(c, reward, "achievement " + id);
    }

    /// <summary>Unlocks one achievement on request, only when its criterion is met.</summary>
    public static void Unlock(Ctx c, string id)
    {
        // Checked first, so an unknown id is answered as a bad request before Met looks up its
        // criterion.
        if (!c.T.Achievements.ContainsKey(id)) throw ApiError.Bad("没有这个成就");
        if (Held(c).Contains(id)) return;
        if (!Met(c, id)) throw ApiError.Bad("成就条件尚未达成");
        c.Db.Exec("INSERT INTO achievements(user_id, id, at, confirmed) VALUES($1,$2,$3,0)", c.Uid, id, c.Now.ToUnixTimeMilliseconds());
    }
}
