/*
 * Keeps a user's balances, item counts and unlocks in SQL tables and turns them into the JSON that
 * clients read. Rewards come in through Apply, which picks a handler by effect name; coin, shard
 * and point changes then pair an UPDATE of the wallets row with a Ledger.Book entry of the same
 * amount, because the server compares balances with their ledger sums at start. Refusals are
 * thrown as ApiError. AlreadyHeld repeats Apply's unlock cases, so a new kind of unlock has to be
 * added to both.
 */
using System.Text.Json.Nodes;
using NodaTime;
using Tolvo.Server.Content;
using Tolvo.Server.Http;

namespace Tolvo.Server.Rules;

/// <summary>Balances, owned items, unlocks and the user game data document.</summary>
internal static class Wallet
{
    /// <summary>
    /// Apply unlocks under five of these types; "GameItem" is the exception, as game items are
    /// counted in the inventory through AddItem.
    /// </summary>
    public static readonly string[] EntityTypes = ["PlaceableItem", "PlaceableItemSkin", "AccessoryItem", "Cabin", "GameItem", "Avatar"];

    public static double Coin(Ctx c) => c.Db.Scalar<double>("SELECT coin FROM wallets WHERE user_id=$1", c.Uid);

    public static double Shard(Ctx c) => c.Db.Scalar<double>("SELECT shard FROM wallets WHERE user_id=$1", c.Uid);

    /// <summary>Challenge points of this month; they start again at 0 each month.</summary>
    public static double ChallengePoints(Ctx c)
    {
        var row = c.Db.One("SELECT cp, cp_month FROM wallets WHERE user_id=$1", r => new { Cp = r.GetDouble(0), Month = r.GetString(1) }, c.Uid);
        // Nothing clears cp when the month turns; a row with an older month key just reads as 0.
        // So 50 points from last month stay stored but count as 0 until AddChallengePoints
        // overwrites them.
        return row is null || row.Month != Ctx.MonthKey(c.Today) ? 0 : row.Cp;
    }

    public static void AddCoin(Ctx c, double amount, string reason)
    {
        c.Db.Exec("UPDATE wallets SET coin=coin+$2 WHERE user_id=$1", c.Uid, amount);
        Ledger.Book(c, "coin", "", amount, reason);
    }

    public static void AddShard(Ctx c, double amount, string reason)
    {
        c.Db.Exec("UPDATE wallets SET shard=shard+$2 WHERE user_id=$1", c.Uid, amount);
        Ledger.Book(c, "shard", "", amount, reason);
    }

    /// <summary>
    /// Takes coin or shard only; any other currency throws before the database is touched.
    /// </summary>
    public static void Spend(Ctx c, string currency, double amount, string reason)
    {
        // The column name is put into the SQL text, since a parameter can't stand for a column, so
        // it must come from these two literals and not from the argument itself.
        var column = currency switch { "coin" => "coin", "shard" => "shard", _ => throw ApiError.Bad("不支持的货币") };
        // The test and the subtraction are one statement, so the balance can't go below zero: with
        // 30 held, spending 30 leaves 0, while spending 50 matches no row and changes nothing.
        var changed = c.Db.Exec($"UPDATE wallets SET {column}={column}-$2 WHERE user_id=$1 AND {column}>=$2", c.Uid, amount);
        if (changed == 0) throw ApiError.Bad(currency == "coin" ? "金币不足" : "碎星之尘不足");
        // Booked as a negative amount, and only once the row has changed, so that the ledger still
        // adds up to the balance.
        Ledger.Book(c, column, "", -amount, reason);
    }

    /// <summary>Adds to this month's points; the first points of a new month start it again from 0.</summary>
    public static void AddChallengePoints(Ctx c, double amount, string reason)
    {
        var month = Ctx.MonthKey(c.Today);
        // The CASE sees cp_month as it was before this UPDATE, although the same statement sets
        // it. With 80 points from last month, adding 10 gives 10; adding 10 more gives 20.
        c.Db.Exec("UPDATE wallets SET cp=CASE WHEN cp_month=$2 THEN cp ELSE 0 END + $3, cp_month=$2 WHERE user_id=$1", c.Uid, month, amount);
        Ledger.Book(c, "point", month, amount, reason);
    }

    /// <summary>
    /// A user without a row for the item gets 0, because the inner SELECT yields NULL and COALESCE
    /// replaces it.
    /// </summary>
    public static int Count(Ctx c, string itemId) =>
        (int)c.Db.Scalar<long>("SELECT COALESCE((SELECT count FROM inventory WHERE user_id=$1 AND item_id=$2), 0)", c.Uid, itemId);

    public static void AddItem(Ctx c, string itemId, int count)
    {
        if (!c.T.GameItems.ContainsKey(itemId)) throw ApiError.Bad($"没有这种物品: {itemId}");
        // The first grant inserts a row and later ones add to it: 3 owned plus 2 granted gives 5.
        c.Db.Exec("""
            INSERT INTO inventory(user_id, item_id, count) VALUES($1,$2,$3)
            ON CONFLICT(user_id, item_id) DO UPDATE SET count=count+excluded.count
            """, c.Uid, itemId, count);
    }

    public static void TakeItem(Ctx c, string itemId, int count)
    {
        // Refuses to take more than is held, in the same way as Spend. A count that reaches 0
        // keeps its row, which Inventory filters out; a later AddItem then updates that row, so
        // the item returns to its old place in the rowid order.
        var changed = c.Db.Exec("UPDATE inventory SET count=count-$3 WHERE user_id=$1 AND item_id=$2 AND count>=$3", c.Uid, itemId, count);
        if (changed == 0) throw ApiError.Bad("物品数量不足");
    }

    public static JsonArray Inventory(Ctx c) => Wire.ToArray(c.Db.Rows(
        "SELECT item_id, count FROM inventory WHERE user_id=$1 AND count>0 ORDER BY rowid",
        r => (JsonNode)new JsonObject { ["count"] = r.GetInt64(1), ["key"] = r.GetString(0), ["counterType"] = "Inventory" }, c.Uid));

    public static bool IsUnlocked(Ctx c, string type, string id) =>
        c.Db.Exists("SELECT 1 FROM unlocks WHERE user_id=$1 AND type=$2 AND id=$3", c.Uid, type, id);

    /// <summary>Unlocks an entity; true when it was new.</summary>
    public static bool Unlock(Ctx c, string type, string id)
    {
        // A repeated unlock inserts nothing and keeps the first time; the zero row count is what
        // makes the result false and skips the achievement check.
        var added = c.Db.Exec("INSERT OR IGNORE INTO unlocks(user_id, type, id, at) VALUES($1,$2,$3,$4)", c.Uid, type, id, c.Now.ToUnixTimeMilliseconds()) > 0;
        if (added) Achievements.CollectionChanged(c);
        return added;
    }

    /// <summary>
    /// Oldest first; rowid settles the order of unlocks made in the same millisecond.
    /// </summary>
    public static JsonArray Unlocks(Ctx c) => Wire.ToArray(c.Db.Rows(
        "SELECT type, id, at FROM unlocks WHERE user_id=$1 ORDER BY at, rowid",
        r => (JsonNode)new JsonObject
        {
            ["entity"] = new JsonObject { ["type"] = r.GetString(0), ["id"] = r.GetString(1) },
            ["unlockedAt"] = Wire.Text(Instant.FromUnixTimeMilliseconds(r.GetInt64(2))),
        }, c.Uid));

    public static JsonObject GameData(Ctx c)
    {
        var row = c.Db.One("SELECT coin, shard, cabin_load, maintain_day, profile, cabin_name FROM wallets WHERE user_id=$1",
            r => new
            {
                Coin = r.GetDouble(0),
                Shard = r.GetDouble(1),
                Load = r.GetDouble(2),
                Maintain = r.IsDBNull(3) ? null : r.GetString(3),
                Profile = r.GetString(4),
                Cabins = r.GetString(5)
            }, c.Uid) ?? throw new ApiError(Codes.UserInvalid, "账号数据缺失");
        // The maintain effect holds only while the stored day equals the current AppDay, so it
        // lapses by itself when the day changes. Points go through ChallengePoints to get its
        // month rule.
        return new JsonObject
        {
            ["profile"] = JsonNode.Parse(row.Profile),
            ["cabinName"] = JsonNode.Parse(row.Cabins),
            ["cabinLoad"] = row.Load,
            ["effects"] = new JsonObject { ["maintainTolvoScores"] = row.Maintain == Wire.Text(c.AppDay) },
            ["currency"] = new JsonObject { ["coin"] = row.Coin, ["shard"] = row.Shard, ["challengePoint"] = ChallengePoints(c) },
        };
    }

    /// <summary>
    /// Applies a reward on the server; <paramref name="reason"/> is what the ledger says paid it.
    /// <paramref name="coinsTimes"/> multiplies coin rewards.
    /// </summary>
    public static void Apply(Ctx c, Effect effect, string reason, int coinsTimes = 1)
    {
        // Arguments are read by position, N for numbers and S for text. Only AddCoin uses
        // coinsTimes: 20 coins with a factor of 2 are credited and booked as 40.
        switch (effect.Name)
        {
            case "AddCoin": AddCoin(c, effect.N(0) * coinsTimes, reason); break;
            case "AddShard": AddShard(c, effect.N(0), reason); break;
            case "AddChallengePoint": AddChallengePoints(c, effect.N(0), reason); break;
            case "AddPersonalityScore": Personality.Add(c, Personality.DimIndex(effect.S(0)), effect.N(1)); break;
            case "AddGameItem": AddItem(c, effect.S(0), (int)effect.N(1)); break;
            // CabinName turns "focus" into "Focus" before storing, and AlreadyHeld does the same,
            // so both use one spelling of the id.
            case "UnlockCabin": Unlock(c, "Cabin", CabinName(effect.S(0))); break;
            case "UnlockAccessoryItem": Unlock(c, "AccessoryItem", effect.S(0)); break;
            case "UnlockPlaceableItem": Unlock(c, "PlaceableItem", effect.S(0)); break;
            case "UnlockPlaceableItemSkin":
                // Checked before the insert, so an id without a dot never becomes an unlock row.
                if (!effect.S(0).Contains('.', StringComparison.Ordinal)) throw ApiError.Bad("皮肤编号缺少物品部分");
                Unlock(c, "PlaceableItemSkin", effect.S(0));
                break;
            case "UnlockAvatar": Unlock(c, "Avatar", effect.S(0)); break;
            case "CompleteGoal": Activities.CompleteGoal(c, ModuleName(effect.S(0))); break;
            case "IncreaseCabinLoadTo":
                // Only ever raises the load: at 60, an effect of 50 leaves 60.
                c.Db.Exec("UPDATE wallets SET cabin_load=MAX(cabin_load, $2) WHERE user_id=$1", c.Uid, effect.N(0));
                break;
            case "MaintainTolvoScores":
                // Must be written in the same text form that GameData compares with.
                c.Db.Exec("UPDATE wallets SET maintain_day=$2 WHERE user_id=$1", c.Uid, Wire.Text(c.AppDay));
                break;
            default: throw ApiError.Bad($"unknown effect {effect.Name}");
        }
    }

    /// <summary>True when applying the effect now would grant nothing new (an unlock already held).</summary>
    public static bool AlreadyHeld(Ctx c, Effect effect) => effect.Name switch
    {
        "UnlockCabin" => IsUnlocked(c, "Cabin", CabinName(effect.S(0))),
        "UnlockAccessoryItem" => IsUnlocked(c, "AccessoryItem", effect.S(0)),
        "UnlockPlaceableItem" => IsUnlocked(c, "PlaceableItem", effect.S(0)),
        "UnlockPlaceableItemSkin" => IsUnlocked(c, "PlaceableItemSkin", effect.S(0)),
        "UnlockAvatar" => IsUnlocked(c, "Avatar", effect.S(0)),
        _ => false,
    };

    private static readonly string[] Cabins = ["Exercise", "Focus", "Sleep"];

    /// <summary>
    /// Matches without regard to case and returns the listed spelling; "SLEEP" gives "Sleep", and
    /// an unlisted name throws.
    /// </summary>
    public static string CabinName(string text) =>
        Cabins.FirstOrDefault(x => x.Equals(text, StringComparison.OrdinalIgnoreCase)) ?? throw ApiError.Bad($"没有这个舱室: {text}");

    private static readonly string[] Modules = ["Focus", "Exercise", "Sleep", "Todo"];

    private static string ModuleName(string text) =>
        Modules.FirstOrDefault(x => x.Equals(text, StringComparison.OrdinalIgnoreCase)) ?? throw ApiError.Bad($"不能完成的目标: {text}");
}
