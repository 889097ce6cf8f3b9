/*
 * Keeps per-user counters whose rules are spelled out in their own ids. Parse turns an id into a
 * Spec by regular expression, and Specs caches the result for the whole process. Record takes one
 * event, updates and saves the State of each counter that the event concerns, then has the
 * achievements evaluated. Values reads the same states against today's date without writing, so a
 * lapsed streak or period shows as 0 while its stored state waits for the next event. The design
 * tables decide which ids exist, and Validate parses them all up front.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using NodaTime;
using Tolvo.Server.Http;

namespace Tolvo.Server.Rules;

/// <summary>Something the user did that counters may count.</summary>
/// <param name="Module">Todo, Focus, Exercise, Sleep, DailyCheckIn, HabitCheckIn, AnswerBook, DrawCard, Share, Placement, ClickTolvo, ClickOre, ClickShip or EnterCabin.</param>
/// <param name="Completed">For an activity its goal was reached; for a to-do it was ticked.</param>
/// <param name="DayOnly">Counts the day for streaks and day counts, but adds nothing to totals (a goal completed by an item).</param>
internal sealed record ModuleEvent(string Module, Instant Time, int Num = 1, bool Completed = true, double Minutes = 0,
    double Distance = 0, bool Expired = false, bool DayOnly = false);

/// <summary>
/// The counters that achievements and challenges read, kept under the ids that the app's criteria build.
/// Each id is read back into the rule it names: what it counts, over which days, and with which condition.
/// </summary>
internal static partial class Counters
{
    /// <summary>
    /// The kind decides how Record changes a State and how Values reads it, so a new kind needs a
    /// pattern in Parse and handling in both.
    /// </summary>
    private enum Kind { Module, Continuous, CountForDays, Float, Between, Compare, Duration, Distance, TodoExpire, UserInfo }

    /// <summary>
    /// Chooses the period key that a count belongs to: the date, the month, or an empty key that
    /// never changes, so an All count is never reset.
    /// </summary>
    private enum Scope { All, Daily, Monthly }

    /// <summary>
    /// A and B depend on the kind: minutes per unit for Float, start and end hour for Between, an
    /// hour for Compare, minutes for Duration, the threshold for Distance. Max is the most one day
    /// may add to a CountForDays counter.
    /// </summary>
    private sealed record Spec(Kind Kind, Scope Scope, string Module, int Days = 0, int Max = 0, bool NeedComplete = false,
        double A = 0, double B = 0, string Cmp = "");

    /// <summary>
    /// P is the period that C or D belongs to, C the running total, L the last day of a streak, R
    /// its length and D the count per day. The property names are the keys of the stored JSON, so
    /// renaming one makes saved values read as defaults.
    /// </summary>
    private sealed class State
    {
        public string P { get; set; } = "";
        public double C { get; set; }
        public string L { get; set; } = "";
        public int R { get; set; }
        public Dictionary<string, int> D { get; set; } = [];
    }

    public const string UserInfoKey = "UserInfoCompleteProgressCriterion";
    /// <summary>
    /// Belongs to criteria that are not counted here: Parse would throw on it, so Known and
    /// Validate both leave it out.
    /// </summary>
    public const string LevelScoreKey = "LevelScore";

    private static readonly ConcurrentDictionary<string, Spec> Specs = new();

    [GeneratedRegex(@"^(daily_|monthly_)?ModuleCounter_(\w+)$")]
    private static partial Regex ModuleId();
    /// <summary>
    /// The last number is the days and what stands before it the module:
    /// "monthly_ContinuousForDaysCriterion_Focus_7" gives Monthly, Focus and 7.
    /// </summary>
    [GeneratedRegex(@"^(monthly_)?ContinuousForDaysCriterion_(\w+)_(\d+)$")]
    private static partial Regex ContinuousId();
    [GeneratedRegex(@"^(monthly_)?CountForDaysCriterion_(\w+)_(\d+)days_(\d+)max_Complete=(True|False)$")]
    private static partial Regex CountForDaysId();
    [GeneratedRegex(@"^(monthly_)?float_([A-Za-z]+)_([\d.]+)$")]
    private static partial Regex FloatId();
    [GeneratedRegex(@"^BetweenTimeCriterion_(\w+?)_(\d+)H_(\d+)H_Complete=(True|False)$")]
    private static partial Regex BetweenId();
    [GeneratedRegex(@"^CompareTimeCriterion_(\w+?)_([\d.]+)H_(ne|eq|gt|ge|lt|le)_Complete=(True|False)$")]
    private static partial Regex CompareId();
    [GeneratedRegex(@"^CountDurationCriterion_(Focus|Exercise|Sleep)_(ne|eq|gt|ge|lt|le)_(\d+):(\d\d):(\d\d):(\d\d(?:\.\d+)?)_Complete=(True|False)$")]
    private static partial Regex DurationId();
    [GeneratedRegex(@"^ExerciseCountDistanceCriterion_(\d+)N_([\d.]+)M_Complete=(True|False)$")]
    private static partial Regex DistanceId();
    [GeneratedRegex(@"^TodoExpireCountForDaysCriterion_(\d+)N$")]
    private static partial Regex TodoExpireId();

    /// <summary>
    /// The invariant culture makes "1.5" read the same whatever the server's locale.
    /// </summary>
    private static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    private static int I(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>Reads a counter id; <paramref name="compare"/> is the comparison a distance criterion keeps outside its id.</summary>
    private static Spec Parse(string key, string compare)
    {
        Match m;
        if ((m = ModuleId().Match(key)).Success)
            return new Spec(Kind.Module, m.Groups[1].Value switch { "daily_" => Scope.Daily, "monthly_" => Scope.Monthly, _ => Scope.All }, m.Groups[2].Value);
        if ((m = ContinuousId().Match(key)).Success)
            return new Spec(Kind.Continuous, m.Groups[1].Success ? Scope.Monthly : Scope.All, m.Groups[2].Value, Days: I(m.Groups[3].Value));
        if ((m = CountForDaysId().Match(key)).Success)
            return new Spec(Kind.CountForDays, m.Groups[1].Success ? Scope.Monthly : Scope.All, m.Groups[2].Value,
                Days: I(m.Groups[3].Value), Max: I(m.Groups[4].Value), NeedComplete: m.Groups[5].Value == "True");
        if ((m = FloatId().Match(key)).Success)
            return new Spec(Kind.Float, m.Groups[1].Success ? Scope.Monthly : Scope.All, m.Groups[2].Value, A: D(m.Groups[3].Value));
        if ((m = BetweenId().Match(key)).Success)
            return new Spec(Kind.Between, Scope.All, m.Groups[1].Value, A: I(m.Groups[2].Value), B: I(m.Groups[3].Value), NeedComplete: m.Groups[4].Value == "True");
        if ((m = CompareId().Match(key)).Success)
            return new Spec(Kind.Compare, Scope.All, m.Groups[1].Value, A: D(m.Groups[2].Value), Cmp: m.Groups[3].Value, NeedComplete: m.Groups[4].Value == "True");
        if ((m = DurationId().Match(key)).Success)
        {
            // The length is written days:hours:minutes:seconds and becomes minutes: 0:01:30:00
            // gives 0 + 60 + 30 + 0 = 90.
            var minutes = I(m.Groups[3].Value) * 1440 + I(m.Groups[4].Value) * 60 + I(m.Groups[5].Value) + D(m.Groups[6].Value) / 60;
            return new Spec(Kind.Duration, Scope.All, m.Groups[1].Value, A: minutes, Cmp: m.Groups[2].Value, NeedComplete: m.Groups[7].Value == "True");
        }
        if ((m = DistanceId().Match(key)).Success)
            return new Spec(Kind.Distance, Scope.All, "Exercise", A: D(m.Groups[2].Value), Cmp: compare.Length > 0 ? compare : "ge", NeedComplete: m.Groups[3].Value == "True");
        if (TodoExpireId().Match(key).Success) return new Spec(Kind.TodoExpire, Scope.All, "Todo");
        if (key == UserInfoKey) return new Spec(Kind.UserInfo, Scope.All, "");
        throw new InvalidDataException($"unknown counter id {key}");
    }

    /// <summary>Every counter id the design tables name, with the comparison kept beside it.</summary>
    public static IEnumerable<(string Key, string Compare)> Known(Ctx c) =>
        c.T.Criteria.Values.Where(x => x.Counter != LevelScoreKey).GroupBy(x => x.Counter).Select(g => (g.Key, g.First().Compare));

    /// <summary>
    /// The cache key is the id alone, so the comparison passed on the first call for an id stays in
    /// force and later ones are ignored.
    /// </summary>
    private static Spec SpecOf(string key, string compare) => Specs.GetOrAdd(key, k => Parse(k, compare));

    /// <summary>Checks that every id in the tables can be counted; called once at start.</summary>
    public static void Validate(Content.ContentTables t)
    {
        // An id that matches no pattern throws here, before an event or a read can run into it.
        foreach (var x in t.Criteria.Values.Where(x => x.Counter != LevelScoreKey)) SpecOf(x.Counter, x.Compare);
    }

    /// <summary>
    /// Equality is exact on doubles, and an unknown operator matches nothing.
    /// </summary>
    private static bool Compare(double value, string cmp, double target) => cmp switch
    {
        "ne" => value != target,
        "eq" => value == target,
        "gt" => value > target,
        "ge" => value >= target,
        "lt" => value < target,
        "le" => value <= target,
        _ => false,
    };

    private static Dictionary<string, State> LoadAll(Ctx c) =>
        c.Db.Rows("SELECT key, state FROM counters WHERE user_id=$1", r => (r.GetString(0), JsonSerializer.Deserialize<State>(r.GetString(1))!), c.Uid)
            .ToDictionary(x => x.Item1, x => x.Item2);

    private static void Save(Ctx c, string key, State s) =>
        c.Db.Exec("INSERT INTO counters(user_id, key, state) VALUES($1,$2,$3) ON CONFLICT(user_id, key) DO UPDATE SET state=excluded.state",
            c.Uid, key, JsonSerializer.Serialize(s));

    /// <summary>Counts an event, then unlocks what it earned; returns the achievements it unlocked.</summary>
    public static List<string> Record(Ctx c, ModuleEvent e)
    {
        var all = LoadAll(c);
        var local = c.Local(e.Time);
        var day = local.Date;
        var dayKey = Wire.Text(day);
        var monthKey = Ctx.MonthKey(day);
        // The hour carries its fraction, so 13:30 is 13.5. Day and hour come from the event's own
        // time, not from the time of the call.
        var hour = local.TimeOfDay.TickOfDay / (double)NodaConstants.TicksPerHour;
        foreach (var (key, compare) in Known(c))
        {
            var spec = SpecOf(key, compare);
            if (spec.Kind == Kind.UserInfo || spec.Module != e.Module) continue;
            // Kinds whose id has no Complete part keep NeedComplete false, so they count
            // unfinished activities as well.
            if (spec.NeedComplete && !e.Completed) continue;
            if (e.DayOnly && spec.Kind is not (Kind.Continuous or Kind.CountForDays)) continue;
            var s = all.GetValueOrDefault(key) ?? new State();
            var period = spec.Scope switch { Scope.Daily => dayKey, Scope.Monthly => monthKey, _ => "" };
            // The first event of a new period clears the old count. Continuous is left out because
            // it tracks its last day in L and never sets P.
            if (spec.Kind != Kind.Continuous && s.P != period) { s.P = period; s.C = 0; s.D.Clear(); }
            switch (spec.Kind)
            {
                case Kind.Module: s.C += e.Num; break;
                case Kind.Float: s.C += e.Minutes; break;
                case Kind.Continuous:
                    // A second event on the same day leaves the run as it is.
                    if (s.L == dayKey) break;
                    // A run grows just from one day to the next, and a monthly one also restarts
                    // with the month: after 31 May, an event on 1 June sets it to 1.
                    var follows = s.L.Length > 0 && Wire.ParseDate(s.L, "day").PlusDays(1) == day
                        && (spec.Scope != Scope.Monthly || s.L[..7] == monthKey);
                    s.R = follows ? s.R + 1 : 1;
                    s.L = dayKey;
                    break;
                case Kind.CountForDays:
                    // With a Max of 3, a day at 2 that gets 2 more stays at 3.
                    s.D[dayKey] = Math.Min(spec.Max, s.D.GetValueOrDefault(dayKey) + e.Num);
                    // The window includes the event's day: 7 days ending on the 10th start on the
                    // 4th. Day keys begin with the year and month, so ordinal order is date order.
                    var oldest = Wire.Text(day.PlusDays(1 - spec.Days));
                    foreach (var k in s.D.Keys.Where(k => string.CompareOrdinal(k, oldest) < 0).ToList()) s.D.Remove(k);
                    break;
                case Kind.Between:
                    // Hours before 4 continue the evening before, so 01:30 becomes 25.5 and falls
                    // in a window from 22 to 26. The end hour itself is outside.
                    var h = hour < 4 ? hour + 24 : hour;
                    if (h >= spec.A && h < spec.B) s.C += e.Num;
                    break;
                case Kind.Compare:
                    // Uses the plain clock hour, without the shift past midnight that Between
                    // makes: 00:30 is 0.5 here.
                    if (Compare(hour, spec.Cmp, spec.A)) s.C += e.Num;
                    break;
                case Kind.Duration:
                    // An equal length compares whole hours, so a night of 2 h 40 min counts as two hours.
                    var hit = spec.Cmp == "eq" ? Math.Floor(e.Minutes / 60) == Math.Floor(spec.A / 60) : Compare(e.Minutes, spec.Cmp, spec.A);
                    if (hit) s.C += e.Num;
                    break;
                case Kind.Distance:
                    if (Compare(e.Distance, spec.Cmp, spec.A)) s.C += e.Num;
                    break;
                case Kind.TodoExpire:
                    if (e.Expired) s.C += e.Num;
                    break;
            }
            all[key] = s;
            Save(c, key, s);
        }
        // Runs after the loop has saved every changed counter, so an evaluation that reads them
        // back sees this event.
        return Achievements.Evaluate(c);
    }

    /// <summary>Sets the profile counter: how many eighths of the profile are filled in.</summary>
    public static void SetUserInfo(Ctx c, int eighths)
    {
        // Replaces the stored state whole. Unlike Record, it does not evaluate achievements.
        Save(c, UserInfoKey, new State { C = eighths });
    }

    /// <summary>The current value of every known counter, with periods that have passed read as 0.</summary>
    public static Dictionary<string, double> Values(Ctx c)
    {
        var all = LoadAll(c);
        var today = c.Today;
        var todayKey = Wire.Text(today);
        var yesterdayKey = Wire.Text(today.PlusDays(-1));
        var monthKey = Ctx.MonthKey(today);
        var values = new Dictionary<string, double>();
        foreach (var (key, compare) in Known(c))
        {
            var spec = SpecOf(key, compare);
            var s = all.GetValueOrDefault(key) ?? new State();
            var period = spec.Scope switch { Scope.Daily => todayKey, Scope.Monthly => monthKey, _ => "" };
            // The order of the arms matters: Continuous and UserInfo must come before the general
            // period test, as they do not use P. A streak whose last day was yesterday still
            // stands, since today can extend it. CountForDays applies its window again, because
            // days may have passed since the last event. Float turns minutes into whole units: 89
            // minutes at 30 a unit give 2, and the 1e-9 keeps a sum that rounding left just under
            // a whole unit from losing it.
            values[key] = spec.Kind switch
            {
                Kind.Continuous => (s.L == todayKey || s.L == yesterdayKey) && (spec.Scope != Scope.Monthly || s.L[..7] == monthKey) ? s.R : 0,
                Kind.CountForDays when s.P != period => 0,
                Kind.CountForDays => s.D.Where(kv => string.CompareOrdinal(kv.Key, Wire.Text(today.PlusDays(1 - spec.Days))) >= 0).Sum(kv => kv.Value),
                Kind.UserInfo => s.C,
                _ when s.P != period => 0,
                Kind.Float => Math.Floor(s.C / spec.A + 1e-9),
                _ => s.C,
            };
        }
        return values;
    }

    public static JsonArray Json(Ctx c)
    {
        var array = new JsonArray();
        foreach (var (key, value) in Values(c))
        {
            // Relies on Values having cached the spec already; otherwise the empty comparison
            // would be cached in place of the table's.
            var kind = SpecOf(key, "").Kind;
            array.Add(new JsonObject
            {
                ["count"] = (long)value,
                ["key"] = key,
                ["counterType"] = kind switch { Kind.Continuous => "ForDays", Kind.CountForDays => "CountForDays", _ => "Scalar" },
            });
        }
        return array;
    }
}
