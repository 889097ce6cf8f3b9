/*
 * Gives an account its starting state: wallet and profile, opening coins, unlocked things, scores
 * and mails. Setup expects an account without a wallet, as it inserts the row rather than updating
 * one. Clear therefore empties the user's tables first, sets the user back to New, and then runs
 * Setup again.
 */
using System.Text.Json.Nodes;
using Tolvo.Server.Http;

namespace Tolvo.Server.Rules;

/// <summary>What a new account starts with.</summary>
internal static class NewAccount
{
    public static void Setup(Ctx c)
    {
        var a = c.A.NewAccount;
        var profile = new JsonObject
        {
            ["avatar"] = a.Avatars[0],
            ["nickName"] = a.NickName,
            ["birthday"] = a.Birthday,
            ["gender"] = "female",
            ["introduction"] = "",
            ["luckyColor"] = "",
            ["mbti"] = "",
            ["lifeStage"] = "",
            ["target"] = new JsonArray(),
        };
        c.Db.Exec("""
            INSERT INTO wallets(user_id, coin, shard, cp, cp_month, cabin_load, maintain_day, profile, cabin_name)
            VALUES($1,$2,0,0,$3,$4,NULL,$5,'{}')
            """, c.Uid, a.Coin, Ctx.MonthKey(c.Today), a.CabinLoad, profile.ToJsonString());
        // Books the opening coins so that the balance equals the sum of its ledger rows. Without
        // this row, an account opened with 100 coins would have a sum of 0 and show up in
        // Ledger.Check.
        Ledger.Book(c, "coin", "", a.Coin, "new account");
        foreach (var cabin in a.Cabins) Wallet.Unlock(c, "Cabin", cabin);
        foreach (var avatar in a.Avatars) Wallet.Unlock(c, "Avatar", avatar);
        foreach (var accessory in a.Accessories) Wallet.Unlock(c, "AccessoryItem", accessory);
        foreach (var (itemId, skinIds) in c.T.DefaultUnlockedItems)
        {
            var item = c.T.Placeables[itemId];
            // A special item is unlocked through its skins, each under the key "item.skin", and
            // not under its own id. For any other item the listed skins are not used.
            if (item.IsSpecial)
                foreach (var skin in skinIds) Wallet.Unlock(c, "PlaceableItemSkin", itemId + "." + skin);
            else
                Wallet.Unlock(c, "PlaceableItem", itemId);
        }
        // No scores are stored yet, so this writes the starting ones for today's app day.
        Personality.Roll(c);
        Mail.DeliverDue(c);
    }

    /// <summary>Removes everything the account holds and starts it again as new, keeping its sign-in.</summary>
    public static void Clear(Ctx c)
    {
        // A new table that holds data by user_id must be added here, or its rows outlive the
        // reset. Wallets and ledger go together, so the balance and the sum of its rows both start
        // afresh.
        foreach (var table in new[] { "wallets", "inventory", "unlocks", "docs", "purchases", "activities", "daily", "todo_index",
                     "todo_counted", "checkins", "mails", "counters", "achievements", "challenges", "challenge_config", "tiers",
                     "personality", "draws", "ledger" })
            c.Db.Exec($"DELETE FROM {table} WHERE user_id=$1", c.Uid);
        Limits.Recount(c, c.Uid);
        c.Db.Exec("UPDATE users SET state='New', portrait=NULL WHERE id=$1", c.Uid);
        Setup(c);
    }

}
