using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using LiteDB;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

/// <summary>
/// The to-dos on the device, kept in step with the backend, which holds the master copy. A refresh replaces the
/// local collection with the backend's window of days; a save uploads whole day groups and writes them locally
/// only after the backend took them. Open to-dos of past days live in the one history group.
/// </summary>
public sealed class TodoService : Singleton<TodoService>
{
    public const string tableName = "TodoInfo";

    /// <summary>Days before and after today that a refresh fetches.</summary>
    public const int WindowDaysBefore = 30;
    public const int WindowDaysAfter = 7;

    bool refreshed;
    LocalDate? groupedFor;
    // Bumped by every write of the table, so that what is read every frame is counted only after a change.
    int version;
    (LiteDatabase? Db, int Version, LocalDate Today, int Count) counted;

    static ILiteCollection<TodoItemGroup> Table => PersistenceManager.Instance.db.GetCollection<TodoItemGroup>(tableName);

    /// <summary>Whether a refresh has succeeded in this run; until then the local copy may be stale and nothing is saved.</summary>
    public bool HasRefreshed => refreshed;

    public static LocalDate WindowStart => DateTimeUtil.Today().PlusDays(-WindowDaysBefore);

    public static LocalDate WindowEnd => DateTimeUtil.Today().PlusDays(WindowDaysAfter);

    // ---- queries ----

    /// <summary>The day groups with to-dos from today on, by date; the first to-do of each is a header.</summary>
    public List<TodoItemGroup> GetDefaultData()
    {
        var today = DateTimeUtil.Today();
        var groups = All().Where(g => !g.isHistoryUncompleted && g.date >= today && g.items.Count > 0).OrderBy(g => g.date).ToList();
        foreach (var g in groups) MarkHeader(g);
        return groups;
    }

    /// <summary>
    /// The number of to-dos dated today or later, finished ones included, never the history group's. The empty
    /// state asks it every frame: it is counted again only when the table, the database or the day has changed.
    /// </summary>
    public int CountFromToday()
    {
        var db = PersistenceManager.Instance.db;
        var today = DateTimeUtil.Today();
        // A read may regroup the table first, which counts as a write.
        RegroupIfDayChanged();
        if (counted.Db != db || counted.Version != version || counted.Today != today)
            counted = (db, version, today, GetDefaultData().Sum(g => g.items.Count));
        return counted.Count;
    }

    /// <summary>The history group; a fresh empty one (not stored) when none is stored.</summary>
    public TodoItemGroup GetUncompletedInfo()
    {
        var history = All().FirstOrDefault(g => g.isHistoryUncompleted) ?? GenerateHistoryUncompletedDefault();
        MarkHeader(history);
        return history;
    }

    /// <summary>Day groups with to-dos and start &lt;= date &lt; end, newest first paged, returned oldest first. No headers.</summary>
    public List<TodoItemGroup> GetPageInfo(LocalDate start, LocalDate end, int pageIndex, int pageSize) =>
        All().Where(g => !g.isHistoryUncompleted && g.date >= start && g.date < end && g.items.Count > 0)
            .OrderByDescending(g => g.date)
            .Skip((int)Math.Min(int.MaxValue, (long)pageIndex * pageSize))
            .Take(pageSize)
            .OrderBy(g => g.date)
            .ToList();

    public List<LocalDate> GetPageKeys(LocalDate start, LocalDate end, int pageIndex, int pageSize) =>
        GetPageInfo(start, end, pageIndex, pageSize).Select(g => g.date).ToList();

    /// <summary>The stored day group of a date, never the history group.</summary>
    public TodoItemGroup? GetDayGroup(LocalDate date) =>
        date == TodoItemGroup.HistoryDate ? null : Fresh(Table.FindById(new BsonValue(ToKey(date))));

    public static TodoItemGroup GenerateHistoryUncompletedDefault() => TodoItemGroup.NewHistory();

    // ---- writes ----

    /// <summary>Replaces the local collection with the backend's window, regrouped.</summary>
    public async Task RefreshData()
    {
        var today = DateTimeUtil.Today();
        var answer = await ApiClient.TodoList.FindPage<TodoItemGroup>(today.PlusDays(-WindowDaysBefore), today.PlusDays(WindowDaysAfter)) ?? [];
        var regrouped = UpdateHistoryUncompleted(answer);
        ReplaceAll(regrouped);
        groupedFor = today;
        refreshed = true;
    }

    /// <summary>Uploads the groups, then writes them locally.</summary>
    public async Task SaveData(TodoItemGroup[]? groups)
    {
        if (groups == null) return;
        await SaveByCloud(groups);
        foreach (var group in groups)
        {
            if (group.isHistoryUncompleted) group.date = TodoItemGroup.HistoryDate;
            version++;
            if (group.HasRecords) Table.Upsert(Stored(group));
            else Table.Delete(new BsonValue(ToKey(group.date)));
        }
    }

    /// <summary>The upload alone: the groups, after the stored history group when they do not carry one.</summary>
    public async Task SaveByCloud(TodoItemGroup[]? groups)
    {
        if (groups == null) return;
        var body = new List<TodoItemGroup>();
        if (!groups.Any(g => g.isHistoryUncompleted))
            body.Add(All().FirstOrDefault(g => g.isHistoryUncompleted) ?? GenerateHistoryUncompletedDefault());
        body.AddRange(groups);
        if (!await ApiClient.TodoList.Upsert(body.ToArray())) throw new InvalidOperationException("Todo数据保存失败");
    }

    /// <summary>
    /// Gathers the open to-dos of past days into a new history group at the end of the list. Where a to-do comes
    /// both in a day group and in a history group, the history copy wins: it holds the latest edit. A to-do of the
    /// history group that is no longer past goes back to its day, behind the day's open to-dos.
    /// </summary>
    public static List<TodoItemGroup> UpdateHistoryUncompleted(List<TodoItemGroup> groups)
    {
        var historyCopies = groups.Where(g => g.isHistoryUncompleted && g.items != null)
            .SelectMany(g => g.items).GroupBy(t => t.id).ToDictionary(k => k.Key, k => k.First());
        var history = GenerateHistoryUncompletedDefault();
        // What the history groups hold unread stays in the history group, as it came.
        foreach (var kept in groups.Where(g => g.isHistoryUncompleted))
        {
            history.unreadable.AddRange(kept.unreadable ?? []);
            history.unknownJson ??= kept.unknownJson;
        }
        var taken = new HashSet<string>();
        var returning = new List<TodoItem>();
        foreach (var group in groups)
        {
            if (group.items == null) continue;
            if (group.isHistoryUncompleted)
            {
                returning.AddRange(group.items.Where(t => !t.isHistoryUncompleted));
                group.items = group.items.Where(t => t.isHistoryUncompleted).ToList();
            }
            var past = group.items.Where(t => t.isHistoryUncompleted).ToList();
            if (past.Count == 0) continue;
            foreach (var t in past)
                if (taken.Add(t.id)) history.items.Add(historyCopies.GetValueOrDefault(t.id) ?? t);
            group.items.RemoveAll(t => taken.Contains(t.id));
        }
        var result = groups.Where(g => g.items != null && g.HasRecords && !g.isHistoryUncompleted).ToList();
        foreach (var back in returning.GroupBy(t => t.id).Select(g => g.First()))
        {
            var day = result.FirstOrDefault(g => g.date == back.date);
            if (day == null) result.Add(day = TodoItemGroup.NewDay(back.date));
            if (day.Find(back.id) != null) continue;
            day.items.Insert(TodoManager.GetLastIndex(day), back);
        }
        result.Add(history);
        return result;
    }

    /// <summary>
    /// After the device's day has turned, yesterday's open to-dos move into the history group, locally, just as the
    /// next refresh would put them. Runs before every query.
    /// </summary>
    void RegroupIfDayChanged()
    {
        var today = DateTimeUtil.Today();
        if (groupedFor == today) return;
        groupedFor = today;
        var all = Table.FindAll().ToList();
        if (all.Count == 0) return;
        // The stored history group first, so that its order stays ahead of the newly gathered ones.
        var ordered = all.Where(g => g.isHistoryUncompleted).Concat(all.Where(g => !g.isHistoryUncompleted).OrderBy(g => g.date)).ToList();
        var needed = ordered.Any(g => g.items.Any(t => t.isHistoryUncompleted != g.isHistoryUncompleted));
        if (!needed) return;
        Log.Info("[TodoService] the day has turned; open to-dos of past days join the history group");
        ReplaceAll(UpdateHistoryUncompleted(ordered));
    }

    void ReplaceAll(List<TodoItemGroup> groups)
    {
        version++;
        var table = Table;
        var db = PersistenceManager.Instance.db;
        db.BeginTrans();
        try
        {
            table.DeleteAll();
            foreach (var g in groups)
                if (g.HasRecords || g.isHistoryUncompleted)
                    table.Insert(Stored(g));
            db.Commit();
        }
        catch
        {
            db.Rollback();
            throw;
        }
    }

    List<TodoItemGroup> All()
    {
        RegroupIfDayChanged();
        return Table.FindAll().Select(g => Fresh(g)!).ToList();
    }

    static TodoItemGroup Stored(TodoItemGroup g) =>
        g.isHistoryUncompleted
            ? new TodoItemGroup { date = TodoItemGroup.HistoryDate, items = g.items, isHistoryUncompleted = true, unreadable = g.unreadable, unknownJson = g.unknownJson }
            : g;

    static TodoItemGroup? Fresh(TodoItemGroup? g)
    {
        if (g == null) return null;
        g.items ??= [];
        g.unreadable ??= [];
        return g;
    }

    static void MarkHeader(TodoItemGroup g)
    {
        if (g.items.Count > 0) g.items[0].isHeader = true;
    }

    static int ToKey(LocalDate d) => DateTimeUtil.ToInt(d);

    /// <summary>Forgets the run's refresh; at sign-out.</summary>
    public override void Release()
    {
        refreshed = false;
        groupedFor = null;
    }
}
