using System.Text.Json.Nodes;
using NodaTime;
using Tolvo.Server.Http;

namespace Tolvo.Server.Rules;

/// <summary>To-dos stored as day groups, plus the one history group of open to-dos from past days.</summary>
internal static class Todos
{
    private const string Kind = "todo";
    public const string HistoryKey = "9999-12-31";

    /// <summary>
    /// A to-do's other texts (its id, kind, times, and its reminder, whose title and notes repeat its text) and its
    /// fields, with room to spare.
    /// </summary>
    private const int ItemText = 1024;
    private const int ItemMembers = 32;

    private sealed record Group(string Key, bool History, JsonArray Items, JsonObject Json);

    private static Group Check(JsonNode? node)
    {
        var group = Wire.Obj(node, "to-do group");
        var history = Wire.Bool(group["isHistoryUncompleted"]);
        var date = Wire.ParseDate(group["date"], "date");
        var items = group["items"] is null ? [] : Wire.Arr(group["items"], "items");
        var most = history ? Limits.TodosInHistory : Limits.TodosPerDay;
        if (items.Count > most) throw ApiError.Bad($"一天最多保存 {most} 条待办");
        foreach (var (key, value) in group)
            if (key != "items") Limits.Shape(value, "待办分组", ItemText, 0, 0);
        if (group.Count > ItemMembers) throw ApiError.Bad("待办分组的字段过多");
        foreach (var item in items)
        {
            var todo = Wire.Obj(item, "to-do");
            if (string.IsNullOrWhiteSpace(Wire.StrOrNull(todo["id"]))) throw ApiError.Bad("to-do 缺少 id");
            Limits.Text(todo["description"], "待办内容", Limits.TodoTitle);
            Limits.Shape(todo, "待办", ItemText, 4, ItemMembers);
        }
        var json = (JsonObject)group.DeepClone();
        json["items"] = items.DeepClone();
        return new Group(history ? HistoryKey : Wire.Text(date), history, (JsonArray)json["items"]!, json);
    }

    private static string Id(JsonNode? item) => Wire.StrOrNull(item?["id"]) ?? "";

    private static void Store(Ctx c, string key, JsonObject group)
    {
        var items = group["items"]!.AsArray();
        if (key != HistoryKey) c.Db.Exec("DELETE FROM todo_index WHERE user_id=$1 AND date=$2", c.Uid, key);
        if (items.Count == 0)
        {
            c.DeleteDoc(Kind, key);
            return;
        }
        if (key == HistoryKey) group["date"] = HistoryKey;
        c.PutDoc(Kind, key, group);
        if (key == HistoryKey) return;
        foreach (var item in items)
            c.Db.Exec("INSERT INTO todo_index(user_id, todo_id, date, open) VALUES($1,$2,$3,$4) ON CONFLICT(user_id, todo_id) DO UPDATE SET date=excluded.date, open=excluded.open",
                c.Uid, Id(item), key, Wire.Bool(item!["isCompleted"]) ? 0 : 1);
    }

    /// <summary>Stores whole day groups, all or nothing; a to-do in the history group leaves its day group.</summary>
    public static bool Upsert(Ctx c, JsonArray body)
    {
        var groups = body.Select(Check).ToList();
        foreach (var group in groups.Where(g => g.History))
        {
            foreach (var id in group.Items.Select(Id).Distinct())
            {
                var date = c.Db.Scalar<string?>("SELECT date FROM todo_index WHERE user_id=$1 AND todo_id=$2", c.Uid, id);
                if (date is null || groups.Any(g => !g.History && g.Key == date)) continue;
                if (c.Doc(Kind, date) is not JsonObject stored) continue;
                var items = stored["items"]!.AsArray();
                foreach (var gone in items.Where(i => Id(i) == id).ToList()) items.Remove(gone);
                Store(c, date, stored);
            }
        }
        foreach (var group in groups) Store(c, group.Key, group.Json);
        return true;
    }

    public static JsonArray FindAll(Ctx c) => Wire.ToArray(c.Docs(Kind).Select(d => d.Json));

    /// <summary>The day groups of the window, then the history group, with open to-dos from before the window folded in.</summary>
    public static JsonArray FindPage(Ctx c, LocalDate start, LocalDate end)
    {
        var from = Wire.Text(start);
        var to = Wire.Text(end);
        var days = c.Db.Rows("SELECT key, json FROM docs WHERE user_id=$1 AND kind=$2 AND key>=$3 AND key<=$4 AND key<>$5 ORDER BY key",
            r => JsonNode.Parse(r.GetString(1))!, c.Uid, Kind, from, to, HistoryKey);
        var history = c.Doc(Kind, HistoryKey) as JsonObject ?? new JsonObject
        {
            ["date"] = HistoryKey, ["items"] = new JsonArray(), ["isHistoryUncompleted"] = true,
        };
        var items = history["items"]!.AsArray();
        var seen = items.Select(Id).ToHashSet();
        var olderDates = c.Db.Rows("SELECT DISTINCT date FROM todo_index WHERE user_id=$1 AND open=1 AND date<$2 ORDER BY date",
            r => r.GetString(0), c.Uid, from);
        // Open to-dos of days before the window move into the stored history group, as the app's next save would do,
        // so that each is folded in once rather than at every sign-in.
        foreach (var date in olderDates)
        {
            if (c.Doc(Kind, date) is not JsonObject group) continue;
            var dayItems = group["items"]!.AsArray();
            foreach (var item in dayItems.Where(i => !Wire.Bool(i!["isCompleted"])).ToList())
            {
                dayItems.Remove(item);
                if (seen.Add(Id(item))) items.Add(item);
            }
            Store(c, date, group);
        }
        if (olderDates.Count > 0) Store(c, HistoryKey, (JsonObject)history.DeepClone());
        days.Add(history);
        return Wire.ToArray(days);
    }

    /// <summary>
    /// How long before its report a completion may have been stamped: the app stamps the tick, stores it and then
    /// reports it, within one request's time of each other; a tick tried again after a lost answer is stamped anew.
    /// </summary>
    public static readonly Duration ReportWindow = Duration.FromMinutes(10);

    /// <summary>How far ahead of this service's clock a completion may stand: the app's clock may run a little fast.</summary>
    public static readonly Duration ClockGrace = Duration.FromMinutes(1);

    /// <summary>
    /// Counts a ticked to-do once, and only one that the user's stored lists hold as completed, ticked within
    /// <see cref="ReportWindow"/> of this report; any other report is answered without counting. The stored copy,
    /// not the report, says when it was done and for which day.
    /// </summary>
    public static List<string> Dispatch(Ctx c, JsonObject todo)
    {
        var id = Wire.StrOrNull(todo["id"]);
        if (string.IsNullOrEmpty(id)) throw ApiError.Bad("to-do 缺少 id");
        if (!Wire.Bool(todo["isCompleted"]) || Wire.Bool(todo["isCompleteAchieved"])) return [];
        if (StoredCompletion(c, id) is not var (completed, planned)) return [];
        if (completed < c.Now - ReportWindow || completed > c.Now + ClockGrace) return [];
        if (c.Db.Exec("INSERT OR IGNORE INTO todo_counted(user_id, todo_id) VALUES($1,$2)", c.Uid, id) == 0) return [];
        return Counters.Record(c, new ModuleEvent("Todo", completed, Expired: c.Local(completed).Date > planned));
    }

    /// <summary>When the stored, completed to-do of this id was done, and its day; none when no list holds it completed.</summary>
    private static (Instant Completed, LocalDate Date)? StoredCompletion(Ctx c, string id)
    {
        var date = c.Db.Scalar<string?>("SELECT date FROM todo_index WHERE user_id=$1 AND todo_id=$2 AND open=0", c.Uid, id);
        if (date is null || c.Doc(Kind, date) is not JsonObject group || group["items"] is not JsonArray items) return null;
        var item = items.FirstOrDefault(i => Id(i) == id && Wire.Bool(i?["isCompleted"]));
        if (item?["completeTime"] is not { } time) return null;
        try
        {
            return (Wire.ParseInstant(time, "completeTime"), Wire.ParseDate(date, "date"));
        }
        catch (ApiError)
        {
            return null;
        }
    }
}
