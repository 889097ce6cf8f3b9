using System.Text.Json.Nodes;
using Tolvo.Server.Http;

namespace Tolvo.Server.Rules;

/// <summary>Habit goals and their check-ins; the built-in goal can be neither changed nor deleted.</summary>
internal static class Habits
{
    private const string Kind = "habit";

    private static readonly string[] Types = ["Exercise", "Focus", "Sleep", "Life", "Socialize", "Mood", "Study", "Other"];

    private static readonly string[] Editable = ["target", "description", "reward", "startDate", "totalDays", "targetDays", "isRelated", "targetCountPerDay", "type"];

    /// <summary>The most check-ins a day the habit editor lets a person set.</summary>
    public const int MaxPerDay = 99;

    /// <summary>When the goal was made: kept in its stored record, never sent.</summary>
    private const string CreatedAt = "createdAt";

    /// <summary>How far ahead of this service's clock a check-in may stand: the app's clock may run a little fast.</summary>
    private static readonly NodaTime.Duration ClockGrace = NodaTime.Duration.FromMinutes(1);

    private static void CheckFields(JsonObject goal, int? storedPerDay = null)
    {
        Limits.Text(goal["target"], "习惯名称", Limits.HabitName);
        Wire.Str(goal["target"], "target");
        Limits.Text(goal["description"], "习惯描述", Limits.HabitDescription);
        Limits.Text(goal["reward"], "习惯奖励", Limits.HabitReward);
        foreach (var key in Editable) Limits.Shape(goal[key], "习惯", 1024, 0, 0);
        Wire.ParseDate(goal["startDate"], "startDate");
        Wire.Int(goal["totalDays"] ?? -1, "totalDays");
        Wire.Int(goal["targetDays"] ?? -1, "targetDays");
        // An edit sends the count the goal has; a new count must be one the editor offers.
        var perDay = Wire.Int(goal["targetCountPerDay"] ?? 1, "targetCountPerDay");
        if (perDay != storedPerDay && perDay is < 1 or > MaxPerDay) throw ApiError.Bad($"每日打卡次数须在 1 到 {MaxPerDay} 之间");
        var type = goal["type"] is null ? "Other" : Wire.Str(goal["type"], "type");
        if (!Types.Contains(type)) throw ApiError.Bad("习惯类型无效");
    }

    public static JsonArray Find(Ctx c) => Wire.ToArray(c.Db.Rows(
        "SELECT json FROM docs WHERE user_id=$1 AND kind=$2 ORDER BY rowid", r => Sent(JsonNode.Parse(r.GetString(0))), c.Uid, Kind));

    private static JsonNode? Sent(JsonNode? goal)
    {
        (goal as JsonObject)?.Remove(CreatedAt);
        return goal;
    }

    private static JsonObject Get(Ctx c, string id) =>
        c.Doc(Kind, id) as JsonObject ?? throw new ApiError(Codes.ResourceNotFound, "没有这个习惯");

    public static void Create(Ctx c, JsonObject goal)
    {
        CheckFields(goal);
        var stored = new JsonObject { ["id"] = c.NewId() };
        foreach (var key in Editable) stored[key] = goal[key]?.DeepClone();
        stored["totalDays"] ??= -1;
        stored["targetDays"] ??= -1;
        stored["targetCountPerDay"] ??= 1;
        stored["type"] ??= "Other";
        stored["isRelated"] ??= false;
        // Only the account's own built-in goal may be special, and only one.
        var special = Wire.Bool(goal["isSpecial"]) && !Find(c).Any(g => Wire.Bool(g!["isSpecial"]));
        stored["isSpecial"] = special;
        stored["records"] = new JsonArray();
        stored[CreatedAt] = Wire.Text(c.Now);
        c.PutDoc(Kind, (string)stored["id"]!, stored);
    }

    /// <summary>Changes a goal's own fields; its check-ins and its special mark stay as stored.</summary>
    public static void Update(Ctx c, JsonObject goal)
    {
        var id = Wire.Str(goal["id"], "id");
        var stored = Get(c, id);
        if (Wire.Bool(stored["isSpecial"])) throw ApiError.Bad("Special goal cannot be updated");
        CheckFields(goal, Wire.Int(stored["targetCountPerDay"] ?? 1, "targetCountPerDay"));
        foreach (var key in Editable) stored[key] = goal[key]?.DeepClone();
        c.PutDoc(Kind, id, stored);
    }

    public static void Delete(Ctx c, string id)
    {
        var stored = Get(c, id);
        if (Wire.Bool(stored["isSpecial"])) throw ApiError.Bad("Special goal cannot be deleted");
        c.DeleteDoc(Kind, id);
    }

    /// <summary>
    /// Adds a check-in once per instant, refusing a day that already holds enough, and one dated before the goal
    /// was made or after now: the app checks in at the moment the user taps.
    /// </summary>
    public static List<string> AddRecord(Ctx c, string id, JsonObject record)
    {
        var stored = Get(c, id);
        var time = Wire.ParseInstant(record["time"], "time");
        // A goal stored before its making was kept is as old as its account at most.
        var made = Wire.StrOrNull(stored[CreatedAt]) is { } at ? Wire.ParseInstant(at, CreatedAt) : c.User!.CreatedAt;
        if (time < made - ClockGrace || time > c.Now + ClockGrace) throw ApiError.Bad("打卡时间不在这个习惯的期限内");
        var records = stored["records"] as JsonArray ?? [];
        if (records.Any(r => Wire.StrOrNull(r?["time"]) is { } t && Wire.ParseInstant(t, "time") == time)) return [];
        var day = c.Local(time).Date;
        var sameDay = records.Count(r => Wire.StrOrNull(r?["time"]) is { } t && c.Local(Wire.ParseInstant(t, "time")).Date == day);
        if (sameDay >= Wire.Int(stored["targetCountPerDay"] ?? 1, "targetCountPerDay")) throw ApiError.Bad("今日打卡次数已满");
        records.Add(new JsonObject { ["time"] = Wire.Text(time) });
        stored["records"] = records;
        c.PutDoc(Kind, id, stored);
        return Counters.Record(c, new ModuleEvent("HabitCheckIn", time));
    }
}
