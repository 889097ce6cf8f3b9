/*
 * Stores one row of scores per user: those at the start of the day, the current ones, and those
 * with which yesterday began. Nothing runs at midnight; Load carries the row forward to today's
 * app day whenever it is needed, and Roll, Add and Get write the result back through Save. Add
 * changes only the current scores, so the start of the day stays as a record.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using NodaTime;
using Tolvo.Server.Http;

namespace Tolvo.Server.Rules;

/// <summary>The creature's four scores (sleep, exercise, focus, play), 0 to 100, kept per app day.</summary>
internal static class Personality
{
    /// <summary>
    /// The order is part of the stored data: the saved arrays, the start values in Load and the
    /// index 3 in AddPlay all follow it.
    /// </summary>
    public static readonly string[] Dims = ["Sleep", "Exercise", "Focus", "Play"];

    public static int DimIndex(string name)
    {
        var i = Array.FindIndex(Dims, d => d.Equals(name, StringComparison.OrdinalIgnoreCase));
        return i >= 0 ? i : throw ApiError.Bad($"没有这个人格维度: {name}");
    }

    private sealed record State(LocalDate Day, double[] Start, double[] Current, double[]? Yesterday);

    private static double[] Read(string json) => JsonSerializer.Deserialize<double[]>(json) ?? new double[4];

    private static string Write(double[] v) => JsonSerializer.Serialize(v);

    /// <summary>Brings the scores to today's app day, letting each fall at every turn of the day it was not kept.</summary>
    public static void Roll(Ctx c) => Save(c, Load(c));

    private static State Load(Ctx c)
    {
        var p = c.A.Personality;
        var row = c.Db.One("SELECT day, start, cur, prev FROM personality WHERE user_id=$1",
            r => new State(Wire.ParseDate(r.GetString(0), "day"), Read(r.GetString(1)), Read(r.GetString(2)), r.IsDBNull(3) ? null : Read(r.GetString(3))),
            c.Uid);
        var today = c.AppDay;
        if (row is null)
        {
            var start = new[] { p.Start, p.Start, p.Start, p.PlayStart };
            return new State(today, start, (double[])start.Clone(), null);
        }
        var state = row;
        var maintainDay = c.Db.Scalar<string?>("SELECT maintain_day FROM wallets WHERE user_id=$1", c.Uid);
        while (state.Day < today)
        {
            // The wallet remembers a single maintained day, so after several days away at most one
            // turn passes without a fall.
            var kept = maintainDay == Wire.Text(state.Day);
            // The fall stops at the floor, and a score already at or below it stays. With a floor
            // of 20 and a daily fall of 5, 23 becomes 20 while 12 remains 12.
            var next = kept ? (double[])state.Current.Clone() : state.Current.Select(v => v > p.Floor ? Math.Max(p.Floor, v - p.DailyFall) : v).ToArray();
            // Yesterday takes the scores the ended day began with, not those it ended with. The
            // clone keeps a later Add to Current from changing Start as well.
            state = new State(state.Day.PlusDays(1), next, (double[])next.Clone(), state.Start);
        }
        return state;
    }

    private static void Save(Ctx c, State s) =>
        c.Db.Exec("""
            INSERT INTO personality(user_id, day, start, cur, prev) VALUES($1,$2,$3,$4,$5)
            ON CONFLICT(user_id) DO UPDATE SET day=excluded.day, start=excluded.start, cur=excluded.cur, prev=excluded.prev
            """, c.Uid, Wire.Text(s.Day), Write(s.Start), Write(s.Current), s.Yesterday is null ? null : Write(s.Yesterday));

    public static void Add(Ctx c, int dim, double score)
    {
        var s = Load(c);
        // Load has already applied the falls of past days, so the score is added to today's value
        // and then held between 0 and the maximum.
        s.Current[dim] = Math.Clamp(s.Current[dim] + score, 0, c.A.Personality.Max);
        Save(c, s);
    }

    public static void AddPlay(Ctx c) => Add(c, 3, c.A.Personality.PlayAction);

    /// <summary>Today's scores (offset 0) or those with which yesterday began (offset -1; null on the first day).</summary>
    public static JsonObject? Get(Ctx c, int dayOffset)
    {
        var s = Load(c);
        Save(c, s);
        var values = dayOffset switch
        {
            0 => s.Current,
            -1 => s.Yesterday,
            < -1 => null,
            _ => throw ApiError.Bad("不能查询未来的人格"),
        };
        // The app gets each score on a scale around 50: 0 becomes -1, 50 becomes 0 and 75 becomes
        // 0.5.
        return values is null ? null : new JsonObject { ["dims"] = Wire.ToArray(values.Select(v => (JsonNode)JsonValue.Create((v - 50) / 50))) };
    }
}
