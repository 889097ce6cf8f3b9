/*
 * Tracks one user's daily and monthly challenges and pays for finished challenges and for monthly
 * point tiers. Challenge rows are keyed by user, period key and challenge id, the period key being
 * the user's local date or month, so a new period starts on new rows. Ensure creates those rows,
 * and Evaluate calls it before marking what the counter values have completed. A row goes from
 * selected to completed to confirmed, and Confirm pays at the last step. Tier claims live in a
 * table of their own and go by the month's points, without touching the challenge rows.
 */
using System.Text.Json.Nodes;
using NodaTime;
using Tolvo.Server.Http;

namespace Tolvo.Server.Rules;

/// <summary>Daily challenges (picked each local day) and monthly ones (a suite per month), with the point tiers.</summary>
internal static class Challenges
{
    /// <summary>
    /// An empty Day or Month means that no period has been started yet. Each refresh count belongs
    /// to the period beside it and restarts at 0 with it.
    /// </summary>
    private sealed record Config(string Day, int DailyRefresh, string Month, int MonthlyRefresh, string Suite);

    private static string DayKey(Ctx c) => Wire.Text(c.Today);

    private static string MonthKey(Ctx c) => Ctx.MonthKey(c.Today);

    private static IEnumerable<string> Ids(Ctx c, string period) => c.T.Challenges.Values.Where(x => x.Period == period).Select(x => x.Id);

    /// <summary>Makes sure today's dailies and this month's monthlies exist, starting new periods as they come.</summary>
    private static Config Ensure(Ctx c)
    {
        var day = DayKey(c);
        var month = MonthKey(c);
        var config = c.Db.One("SELECT day, daily_refresh, month, monthly_refresh, suite FROM challenge_config WHERE user_id=$1",
            r => new Config(r.GetString(0), (int)r.GetInt64(1), r.GetString(2), (int)r.GetInt64(3), r.GetString(4)), c.Uid);
        if (config is null)
        {
            // The empty keys equal no real day or month, so a first call goes through both
            // branches below and gets its dailies and monthlies at once.
            config = new Config("", 0, "", 0, c.A.Challenge.DefaultSuite);
            c.Db.Exec("INSERT INTO challenge_config(user_id, day, daily_refresh, month, monthly_refresh, suite) VALUES($1,'',0,'',0,$2)", c.Uid, config.Suite);
        }
        if (config.Day != day)
        {
            var picked = Pick(c, Ids(c, "Daily").ToList(), c.A.Challenge.DailyCount);
            // Every daily gets a row, with selected=1 just for the picked ones, because Evaluate
            // and RerollDaily work on existing rows and insert none. OR IGNORE leaves a row that
            // is already there untouched, flags included.
            foreach (var id in Ids(c, "Daily"))
                c.Db.Exec("INSERT OR IGNORE INTO challenges(user_id, period_key, challenge_id, period, selected, completed, confirmed) VALUES($1,$2,$3,'Daily',$4,0,0)",
                    c.Uid, day, id, picked.Contains(id) ? 1 : 0);
            config = config with { Day = day, DailyRefresh = 0 };
        }
        if (config.Month != month)
        {
            // The suite carries over from the month before, so a user who never chooses again
            // keeps it; just the refresh count goes back to 0.
            var suite = c.A.Challenge.Suites[config.Suite];
            foreach (var id in Ids(c, "Monthly"))
                c.Db.Exec("INSERT OR IGNORE INTO challenges(user_id, period_key, challenge_id, period, selected, completed, confirmed) VALUES($1,$2,$3,'Monthly',$4,0,0)",
                    c.Uid, month, id, suite.Contains(id) ? 1 : 0);
            config = config with { Month = month, MonthlyRefresh = 0 };
        }
        c.Db.Exec("UPDATE challenge_config SET day=$2, daily_refresh=$3, month=$4, monthly_refresh=$5, suite=$6 WHERE user_id=$1",
            c.Uid, config.Day, config.DailyRefresh, config.Month, config.MonthlyRefresh, config.Suite);
        return config;
    }

    /// <summary>
    /// Draws without repeats from a copy, so the caller's list stays whole. A count of zero or less
    /// gives an empty list, and a pool smaller than the count is returned complete, in random
    /// order.
    /// </summary>
    private static List<string> Pick(Ctx c, List<string> candidates, int count)
    {
        var pool = candidates.ToList();
        var picked = new List<string>();
        while (picked.Count < count && pool.Count > 0)
        {
            var i = c.Random.Next(pool.Count);
            picked.Add(pool[i]);
            pool.RemoveAt(i);
        }
        return picked;
    }

    /// <summary>Marks the current challenges whose counters reached their target.</summary>
    public static void Evaluate(Ctx c, Dictionary<string, double> values)
    {
        Ensure(c);
        // The selected flag is not tested, so an unselected challenge can complete too and is
        // already done if a suite switch selects it later.
        var open = c.Db.Rows("SELECT period_key, challenge_id FROM challenges WHERE user_id=$1 AND completed=0 AND period_key IN ($2,$3)",
            r => (r.GetString(0), r.GetString(1)), c.Uid, DayKey(c), MonthKey(c));
        foreach (var (period, id) in open)
        {
            var criterion = c.T.Criteria[id];
            // A counter missing from the values reads as 0. Once marked, a row is no longer looked
            // at, so a counter that falls back, such as a broken streak, does not undo the
            // completion.
            if (values.GetValueOrDefault(criterion.Counter) < criterion.Target) continue;
            c.Db.Exec("UPDATE challenges SET completed=1, complete_at=$4 WHERE user_id=$1 AND period_key=$2 AND challenge_id=$3",
                c.Uid, period, id, c.Now.ToUnixTimeMilliseconds());
        }
    }

    /// <summary>
    /// Sorting the period as text in descending order puts Monthly before Daily, and rowid keeps
    /// insertion order within each. An unfinished challenge has a null complete_at, which is sent
    /// as Instant.MaxValue.
    /// </summary>
    private static JsonArray Records(Ctx c) => Wire.ToArray(c.Db.Rows("""
        SELECT challenge_id, period, selected, completed, confirmed, complete_at FROM challenges
        WHERE user_id=$1 AND period_key IN ($2,$3) ORDER BY period DESC, rowid
        """, r => (JsonNode)new JsonObject
    {
        ["challengeId"] = r.GetString(0),
        ["period"] = r.GetString(1),
        ["selected"] = r.GetInt64(2) != 0,
        ["completed"] = r.GetInt64(3) != 0,
        ["confirmed"] = r.GetInt64(4) != 0,
        ["completeAt"] = Wire.Text(r.IsDBNull(5) ? Instant.MaxValue : Instant.FromUnixTimeMilliseconds(r.GetInt64(5))),
    }, c.Uid, DayKey(c), MonthKey(c)));

    public static JsonObject Get(Ctx c)
    {
        // Must run before Records, so that the answer shows completions reached since the last
        // call.
        Evaluate(c, Counters.Values(c));
        var config = Ensure(c);
        return new JsonObject
        {
            ["config"] = new JsonObject
            {
                ["cntDailyRefresh"] = config.DailyRefresh,
                ["cntMonthlyRefresh"] = config.MonthlyRefresh,
                ["monthlyChallengeSuite"] = config.Suite,
            },
            ["records"] = Records(c),
        };
    }

    /// <summary>Picks new dailies, keeping the completed ones; three times a day.</summary>
    public static JsonArray RerollDaily(Ctx c)
    {
        var config = Ensure(c);
        if (config.DailyRefresh >= c.A.Challenge.DailyRerolls) throw ApiError.Bad("今日刷新次数已用完");
        var day = DayKey(c);
        var rows = c.Db.Rows("SELECT challenge_id, selected, completed FROM challenges WHERE user_id=$1 AND period_key=$2",
            r => (Id: r.GetString(0), Selected: r.GetInt64(1) != 0, Completed: r.GetInt64(2) != 0), c.Uid, day);
        var keep = rows.Where(r => r.Selected && r.Completed).Select(r => r.Id).ToList();
        // Challenges neither selected nor completed are preferred, so a dropped one does not come
        // straight back and a finished one is not dealt as new.
        var fresh = rows.Where(r => !r.Selected && !r.Completed).Select(r => r.Id).ToList();
        var picked = keep.Concat(Pick(c, fresh, c.A.Challenge.DailyCount - keep.Count)).ToList();
        // Fills up when fresh ones run short. With a DailyCount of 3, one kept and one fresh,
        // picked holds 2 and the last slot is drawn from all the remaining rows, dropped ones
        // included.
        if (picked.Count < c.A.Challenge.DailyCount)
            picked.AddRange(Pick(c, rows.Select(r => r.Id).Except(picked).ToList(), c.A.Challenge.DailyCount - picked.Count));
        foreach (var row in rows)
            c.Db.Exec("UPDATE challenges SET selected=$4 WHERE user_id=$1 AND period_key=$2 AND challenge_id=$3", c.Uid, day, row.Id, picked.Contains(row.Id) ? 1 : 0);
        c.Db.Exec("UPDATE challenge_config SET daily_refresh=daily_refresh+1 WHERE user_id=$1", c.Uid);
        return Records(c);
    }

    /// <summary>
    /// Chooses the monthly suite, as often as the user likes until a monthly reward of the month has been collected:
    /// from then on the month keeps its suite, so a month pays one suite and a switch reopens nothing confirmed.
    /// </summary>
    public static JsonArray SetSuite(Ctx c, string suite)
    {
        if (!c.A.Challenge.Suites.TryGetValue(suite, out var ids)) throw ApiError.Bad("没有这个挑战组合");
        var config = Ensure(c);
        var month = MonthKey(c);
        // Choosing the current suite again passes even after a reward was collected, and still
        // adds one to monthly_refresh.
        if (suite != config.Suite
            && c.Db.Exists("SELECT 1 FROM challenges WHERE user_id=$1 AND period_key=$2 AND period='Monthly' AND confirmed=1", c.Uid, month))
            throw ApiError.Bad("本月已领取月度挑战奖励，下个月可以更换挑战组合");
        // Rewrites selected alone: completed and confirmed survive a switch, so returning to a
        // suite finds its finished challenges still finished.
        foreach (var id in Ids(c, "Monthly"))
            c.Db.Exec("UPDATE challenges SET selected=$4 WHERE user_id=$1 AND period_key=$2 AND challenge_id=$3", c.Uid, month, id, ids.Contains(id) ? 1 : 0);
        c.Db.Exec("UPDATE challenge_config SET suite=$2, monthly_refresh=monthly_refresh+1 WHERE user_id=$1", c.Uid, suite);
        Evaluate(c, Counters.Values(c));
        return Records(c);
    }

    /// <summary>Pays a completed challenge once; its coins are doubled, as the page promises.</summary>
    public static void Confirm(Ctx c, string id)
    {
        if (!c.T.Challenges.TryGetValue(id, out var def)) throw ApiError.Bad("没有这个挑战");
        // Brings completion up to date first, so a target reached a moment ago can be confirmed
        // without a Get in between.
        Evaluate(c, Counters.Values(c));
        var period = def.Period == "Daily" ? DayKey(c) : MonthKey(c);
        var row = c.Db.One("SELECT selected, completed, confirmed FROM challenges WHERE user_id=$1 AND period_key=$2 AND challenge_id=$3",
            r => new { Selected = r.GetInt64(0) != 0, Completed = r.GetInt64(1) != 0, Confirmed = r.GetInt64(2) != 0 }, c.Uid, period, id);
        if (row is null || !row.Selected || !row.Completed) throw ApiError.Bad("挑战尚未完成");
        if (row.Confirmed) return;
        c.Db.Exec("UPDATE challenges SET confirmed=1 WHERE user_id=$1 AND period_key=$2 AND challenge_id=$3", c.Uid, period, id);
        // A challenge without a reward is still confirmed, but pays nothing.
        if (def.Reward is { } reward) Wallet.Apply(c, reward, "challenge " + id, c.A.Challenge.CoinsFactor);
    }

    public static JsonArray ClaimedTiers(Ctx c) => Wire.ToArray(c.Db.Rows(
        "SELECT point FROM tiers WHERE user_id=$1 AND month=$2 ORDER BY point", r => (JsonNode)JsonValue.Create((int)r.GetInt64(0)), c.Uid, MonthKey(c)));

    /// <summary>Claims the tier of a point value once a month, when this month's points reach it.</summary>
    public static void ClaimTier(Ctx c, int point)
    {
        var tier = c.T.PointTiers.FirstOrDefault(t => t.Point == point) ?? throw ApiError.Bad("没有这个奖励档位");
        var month = MonthKey(c);
        // Tested before the points, so repeating a claim ends quietly instead of failing. The key
        // holds the month, which makes the tier claimable again in the next one.
        if (c.Db.Exists("SELECT 1 FROM tiers WHERE user_id=$1 AND month=$2 AND point=$3", c.Uid, month, point)) return;
        if (Wallet.ChallengePoints(c) < point) throw ApiError.Bad("挑战点不足");
        c.Db.Exec("INSERT INTO tiers(user_id, month, point) VALUES($1,$2,$3)", c.Uid, month, point);
        Wallet.Apply(c, tier.Reward, "tier " + point.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
