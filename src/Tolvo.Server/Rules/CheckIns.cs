using System.Text.Json.Nodes;
using NodaTime;
using Tolvo.Server.Http;

namespace Tolvo.Server.Rules;

/// <summary>The monthly sign-in calendar, by app day: the k-th check-in of a month pays row k, coins doubled.</summary>
internal static class CheckIns
{
    private static List<LocalDate> Month(Ctx c, LocalDate day) => c.Db.Rows(
        "SELECT date FROM checkins WHERE user_id=$1 AND date>=$2 AND date<=$3 ORDER BY rowid",
        r => Wire.ParseDate(r.GetString(0), "date"), c.Uid, Wire.Text(day.With(DateAdjusters.StartOfMonth)), Wire.Text(day.With(DateAdjusters.EndOfMonth)));

    private static string? Pay(Ctx c, LocalDate today, LocalDate date, bool madeUp)
    {
        var k = Month(c, today).Count + 1;
        var paid = c.T.CheckInRewards.GetValueOrDefault(k)?.WithCoinsTimes(c.A.CheckIn.CoinsFactor);
        if (paid is not null) Wallet.Apply(c, paid, "check-in " + Wire.Text(date));
        c.Db.Exec("INSERT INTO checkins(user_id, date, reward, made_up) VALUES($1,$2,$3,$4)", c.Uid, Wire.Text(date), paid?.Text, madeUp ? 1 : 0);
        // Each day keeps the length of the run it ends; a filled gap joins the runs after it.
        for (var d = date; ; d = d.PlusDays(1))
        {
            var changed = c.Db.Exec("""
                UPDATE checkins SET run=1+COALESCE((SELECT p.run FROM checkins p WHERE p.user_id=$1 AND p.date=$3), 0)
                WHERE user_id=$1 AND date=$2
                """, c.Uid, Wire.Text(d), Wire.Text(d.PlusDays(-1)));
            if (changed == 0) break;
        }
        Personality.AddPlay(c);
        Counters.Record(c, new ModuleEvent("DailyCheckIn", c.Now));
        return paid?.Text;
    }

    /// <summary>Today's check-in; a repeat answers the reward it paid the first time.</summary>
    public static string? Today(Ctx c)
    {
        var today = c.AppDay;
        var done = c.Db.One("SELECT reward FROM checkins WHERE user_id=$1 AND date=$2", r => new { Reward = r.IsDBNull(0) ? null : r.GetString(0) }, c.Uid, Wire.Text(today));
        return done is not null ? done.Reward : Pay(c, today, today, madeUp: false);
    }

    /// <summary>Spends a make-up card to fill the latest day of this month that was missed.</summary>
    public static string? MakeUp(Ctx c)
    {
        var today = c.AppDay;
        var month = Month(c, today).ToHashSet();
        if (!month.Contains(today)) throw ApiError.Bad("请先完成今日签到");
        var missed = Enumerable.Range(1, today.Day - 1).Select(i => today.PlusDays(-i)).FirstOrDefault(d => !month.Contains(d));
        if (missed == default) throw ApiError.Bad("本月没有漏签的日子");
        Wallet.TakeItem(c, c.A.CheckIn.MakeUpItem, 1);
        return Pay(c, today, missed, madeUp: true);
    }

    public static JsonArray Find(Ctx c, LocalDate start, LocalDate end) => Wire.ToArray(c.Db.Rows(
        "SELECT date FROM checkins WHERE user_id=$1 AND date>=$2 AND date<=$3 ORDER BY rowid",
        r => (JsonNode)new JsonObject { ["date"] = r.GetString(0) }, c.Uid, Wire.Text(start), Wire.Text(end)));

    public static JsonObject Statistics(Ctx c)
    {
        var today = c.AppDay;
        var last = c.Db.Scalar<string?>("SELECT MAX(date) FROM checkins WHERE user_id=$1", c.Uid);
        // The run ends today or yesterday.
        var run = (int)c.Db.Scalar<long>("SELECT COALESCE(MAX(run), 0) FROM checkins WHERE user_id=$1 AND date IN ($2, $3)",
            c.Uid, Wire.Text(today), Wire.Text(today.PlusDays(-1)));
        return new JsonObject
        {
            ["consecutiveCount"] = run,
            ["lastCheckInData"] = last,
        };
    }
}
