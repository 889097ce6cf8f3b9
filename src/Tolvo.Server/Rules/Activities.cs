using System.Text.Json.Nodes;
using NodaTime;
using Tolvo.Server.Content;
using Tolvo.Server.Http;

namespace Tolvo.Server.Rules;

/// <summary>Focus, exercise and sleep records: their coins under the daily caps, their counters and statistics.</summary>
internal static class Activities
{
    public static readonly string[] Types = ["Focus", "Exercise", "Sleep"];

    public static string TypeName(string text) =>
        Types.FirstOrDefault(t => t.Equals(text, StringComparison.OrdinalIgnoreCase)) ?? throw ApiError.Bad($"没有这种活动: {text}");

    private static int PersonalityDim(string type) => type switch { "Sleep" => 0, "Exercise" => 1, _ => 2 };

    public sealed record Outcome(string? Reward, List<string> Unlocked);

    /// <summary>Stores a finished activity once, by its start; a repeat answers what the first upload got.</summary>
    public static Outcome Record(Ctx c, string type, JsonObject record)
    {
        Limits.Shape(record, "活动记录", 256, Limits.RoutePoints);
        var start = Wire.ParseInstant(record["startTime"], "startTime");
        var end = Wire.ParseInstant(record["endTime"], "endTime");
        var pause = Wire.Millis(record["totalPauseTime"]);
        var startMs = start.ToUnixTimeMilliseconds();
        var existing = c.Db.One("SELECT reward, unlocked FROM activities WHERE user_id=$1 AND type=$2 AND start_ms=$3",
            r => new Outcome(r.IsDBNull(0) ? null : r.GetString(0), System.Text.Json.JsonSerializer.Deserialize<List<string>>(r.GetString(1))!),
            c.Uid, type, startMs);
        if (existing is not null) return existing;

        var total = end - start - pause;
        var plan = Wire.Millis(record["planDuration"]);
        var goal = type switch { "Focus" => end >= start + plan, "Exercise" => end - start >= plan, _ => true };
        var amounts = c.A.Activity[type];
        // What no one can have done is kept as sent but pays and counts nothing: an activity that ends in the future
        // or before it starts, that runs longer than its kind can, that arrives later than the app keeps an unsent
        // one, or that overlaps an activity already counted (one runs at a time, whatever its kind).
        var valid = end <= c.Now + Duration.FromMinutes(1) && total >= Duration.Zero && pause >= Duration.Zero && end >= start
            && (end - start).TotalHours <= amounts.MaxHours
            && c.Now - end <= Duration.FromDays(c.A.ReportHoldDays)
            && !Overlaps(c, start, end);
        string? reward = null;
        var unlocked = new List<string>();
        var day = Wire.Text(c.AppDay);

        var stored = (JsonObject)record.DeepClone();
        stored["id"] = c.NewId();
        stored["type"] = type;
        if (valid)
        {
            var minutes = Math.Floor(total.TotalMinutes);
            // From its minimum on an activity pays at least a coin, even one shorter than its unit (a nap of ten minutes).
            var coins = minutes < amounts.MinMinutes ? 0 : Math.Max(1, (int)(minutes / amounts.UnitMinutes) * amounts.CoinsPerUnit);
            var paid = Math.Min(coins, Math.Max(0, amounts.DailyCap - DayCoins(c, day, type)));
            c.Db.Exec("""
                INSERT INTO daily(user_id, day, type, count, coins) VALUES($1,$2,$3,1,$4)
                ON CONFLICT(user_id, day, type) DO UPDATE SET count=count+1, coins=coins+excluded.coins
                """, c.Uid, day, type, paid);
            if (paid > 0)
            {
                Wallet.AddCoin(c, paid, "activity " + type);
                reward = Effect.Format("AddCoin", paid);
            }
            Personality.Add(c, PersonalityDim(type), amounts.PersonalityPerHour * total.TotalHours);
            unlocked = Counters.Record(c, new ModuleEvent(type, start, Completed: goal, Minutes: total.TotalMinutes,
                Distance: Wire.Num(record["totalDistance"])));
        }
        var storedText = stored.ToJsonString();
        c.Db.Exec("""
            INSERT INTO activities(user_id, type, start_ms, id, end_ms, total_ms, goal, upload_day, reward, unlocked, json,
                tag, steps, distance, energy, counted)
            VALUES($1,$2,$3,$4,$5,$6,$7,$8,$9,$10,$11,$12,$13,$14,$15,$16)
            """, c.Uid, type, startMs, (string)stored["id"]!, end.ToUnixTimeMilliseconds(), (long)total.TotalMilliseconds, goal ? 1 : 0, day,
            reward, System.Text.Json.JsonSerializer.Serialize(unlocked), storedText,
            Wire.StrOrNull(record["tag"]), Wire.Num(record["totalSteps"]), Wire.Num(record["totalDistance"]), Wire.Num(record["totalEnergy"]),
            valid ? 1 : 0);
        Limits.Stored(c, Limits.Bytes(storedText));
        return new Outcome(reward, unlocked);
    }

    /// <summary>True when a counted activity of the user shares some time with this span; touching ends do not.</summary>
    private static bool Overlaps(Ctx c, Instant start, Instant end)
    {
        // No counted activity runs longer than the longest kind allows, so only those starting that much earlier can reach in.
        var reach = Duration.FromHours(c.A.Activity.Values.Max(a => a.MaxHours));
        return c.Db.Exists("SELECT 1 FROM activities WHERE user_id=$1 AND counted=1 AND start_ms<$3 AND end_ms>$2 AND start_ms>$4",
            c.Uid, start.ToUnixTimeMilliseconds(), end.ToUnixTimeMilliseconds(), (start - reach).ToUnixTimeMilliseconds());
    }

    private static int DayCoins(Ctx c, string day, string type) =>
        (int)c.Db.Scalar<long>("SELECT COALESCE((SELECT coins FROM daily WHERE user_id=$1 AND day=$2 AND type=$3), 0)", c.Uid, day, type);

    /// <summary>An item that completes today's goal: pays what the cap leaves and counts the day.</summary>
    public static void CompleteGoal(Ctx c, string module)
    {
        if (c.A.Activity.TryGetValue(module, out var amounts))
        {
            var day = Wire.Text(c.AppDay);
            var left = Math.Max(0, amounts.DailyCap - DayCoins(c, day, module));
            c.Db.Exec("""
                INSERT INTO daily(user_id, day, type, count, coins) VALUES($1,$2,$3,0,$4)
                ON CONFLICT(user_id, day, type) DO UPDATE SET coins=coins+excluded.coins
                """, c.Uid, day, module, left);
            if (left > 0) Wallet.AddCoin(c, left, "goal " + module);
        }
        Counters.Record(c, new ModuleEvent(module, c.Now, DayOnly: true));
    }

    public static JsonObject DailyInfo(Ctx c)
    {
        var rows = c.Db.Rows("SELECT type, count, coins FROM daily WHERE user_id=$1 AND day=$2",
            r => (r.GetString(0), r.GetInt64(1), r.GetInt64(2)), c.Uid, Wire.Text(c.AppDay)).ToDictionary(x => x.Item1);
        var info = new JsonObject();
        foreach (var type in new[] { "Exercise", "Focus", "Sleep" })
        {
            var row = rows.GetValueOrDefault(type);
            info[type + "Count"] = row.Item2;
            info[type + "Coin"] = row.Item3;
        }
        return info;
    }

    public static JsonArray Find(Ctx c, string type, Instant from, Instant to) => Wire.ToArray(c.Db.Rows(
        "SELECT json FROM activities WHERE user_id=$1 AND type=$2 AND start_ms>=$3 AND start_ms<=$4 ORDER BY start_ms",
        r => JsonNode.Parse(r.GetString(0)), c.Uid, type, from.ToUnixTimeMilliseconds(), to.ToUnixTimeMilliseconds()));

    /// <summary>What a summary reads of one stored activity: its tag if it is text, and numbers if they are numbers.</summary>
    private sealed record Row(long Start, long Total, bool Goal, string? Tag, double Steps, double Distance, double Energy);

    /// <summary>Period summaries of the query's span, every period present, bucketed by each record's start.</summary>
    public static JsonObject Statistics(Ctx c, string type, JsonObject query)
    {
        var periodType = Wire.Str(query["periodType"], "periodType");
        if (periodType is not ("Day" or "Week" or "Month" or "Year")) throw ApiError.Bad("periodType 无效");
        var offsetHours = Wire.Int(query["timeZoneOffset"] ?? 0, "timeZoneOffset");
        if (offsetHours is < -18 or > 18) throw ApiError.Bad("timeZoneOffset 无效");
        var offset = Offset.FromHours(offsetHours);
        var totalStart = Wire.ParseInstant(query["totalStart"], "totalStart");
        var totalEnd = Wire.ParseInstant(query["totalEnd"], "totalEnd");
        if (totalEnd < totalStart || totalEnd - totalStart > Duration.FromDays(3700)) throw ApiError.Bad("统计区间无效");
        // The few fields a summary needs come from the summary index alone, so a long history is never parsed.
        var rows = c.Db.Rows("""
            SELECT start_ms, total_ms, goal, tag, steps, distance, energy
            FROM activities INDEXED BY activities_summary
            WHERE user_id=$1 AND type=$2 AND start_ms>=$3 AND start_ms<$4 ORDER BY start_ms
            """,
            r => new Row(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2) != 0, r.IsDBNull(3) ? null : r.GetString(3),
                r.GetDouble(4), r.GetDouble(5), r.GetDouble(6)),
            c.Uid, type, totalStart.ToUnixTimeMilliseconds(), totalEnd.ToUnixTimeMilliseconds());

        // The rows come ordered by start and the periods follow one another, so each period takes the next run of rows.
        JsonArray Periods(string unit)
        {
            var list = new JsonArray();
            var from = totalStart;
            var first = 0;
            while (from < totalEnd)
            {
                var local = from.WithOffset(offset).LocalDateTime;
                var next = unit switch
                {
                    "Day" => local.PlusDays(1),
                    "Week" => local.PlusWeeks(1),
                    "Month" => local.PlusMonths(1),
                    _ => local.PlusYears(1),
                };
                var to = Instant.Min(next.WithOffset(offset).ToInstant(), totalEnd);
                var end = first;
                while (end < rows.Count && rows[end].Start < to.ToUnixTimeMilliseconds()) end++;
                list.Add(Summary(type, from, to, rows.GetRange(first, end - first)));
                first = end;
                from = to;
            }
            return list;
        }

        var answer = new JsonObject
        {
            ["currentStart"] = query["currentStart"]?.DeepClone(),
            ["currentEnd"] = query["currentEnd"]?.DeepClone(),
            ["totalStart"] = Wire.Text(totalStart),
            ["totalEnd"] = Wire.Text(totalEnd),
            ["periodType"] = periodType,
            ["timeZoneOffset"] = offsetHours,
            ["activityType"] = type,
            ["updateActivity"] = null,
            ["dayTotalDurationList"] = Periods("Day"),
            ["monthTotalDurationList"] = periodType == "Year" ? Periods("Month") : new JsonArray(),
            ["periodTotalDurationList"] = Periods(periodType),
        };
        return answer;
    }

    // One pass over the period's rows: a five-year query of a long-used account sums close to two thousand days.
    private static JsonObject Summary(string type, Instant from, Instant to, List<Row> rows)
    {
        long total = 0, longest = 0;
        int complete = 0;
        double steps = 0, distance = 0, energy = 0;
        List<(string name, int count)>? tags = null;
        foreach (var r in rows)
        {
            var length = Math.Max(0, r.Total);
            total += length;
            longest = Math.Max(longest, length);
            if (r.Goal) complete++;
            steps += r.Steps;
            distance += r.Distance;
            energy += r.Energy;
            if (string.IsNullOrEmpty(r.Tag)) continue;
            tags ??= [];
            var i = tags.FindIndex(t => t.name == r.Tag);
            if (i < 0) tags.Add((r.Tag, 1));
            else tags[i] = (r.Tag, tags[i].count + 1);
        }
        var tagsInfo = new JsonArray();
        foreach (var (name, count) in tags ?? []) tagsInfo.Add(new JsonObject { ["name"] = name, ["count"] = count });
        var info = new JsonObject
        {
            ["start"] = Wire.Text(from),
            ["end"] = Wire.Text(to),
            ["allCount"] = rows.Count,
            ["completeCount"] = complete,
            ["totalDuration"] = total,
            ["maxSingleDuration"] = longest,
            ["tagsInfo"] = tagsInfo,
        };
        if (type == "Exercise")
        {
            info["totalSteps"] = (long)steps;
            info["totalDistance"] = distance;
            info["totalEnergy"] = energy;
        }
        return info;
    }
}
