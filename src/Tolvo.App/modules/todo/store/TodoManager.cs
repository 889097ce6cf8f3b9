using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

/// <summary>
/// The one entry point of every to-do query and change. A change works on the stored copies of the to-dos, never
/// on the objects a page holds, and uploads every group it touches in one request, so it is stored whole or not
/// at all. Changes run one after another. A change that could not be stored shows "操作失败" and answers false;
/// the stored state is then unchanged, and so is the object the page holds.
/// </summary>
public sealed class TodoManager : Singleton<TodoManager>
{
    public const string FailedText = "操作失败";
    public const string NoDataText = "设置完成状态失败，没有数据";
    public const string NoHistoryMoveText = "已完成不能移动到历史未完成";

    /// <summary>
    /// Reports a ticked or deleted completed to-do to the achievements. The progression module takes this over with
    /// its own report, which also refreshes the challenges.
    /// </summary>
    public static Func<TodoItem, Task> ReportTodo = async todo =>
        await ApiClient.Achievement.DispatchTodo<object, TodoItem>(todo);

    /// <summary>
    /// Raised on the main thread after every stored change, so that the pages that list to-dos elsewhere (the
    /// menu hub) redraw them; a failing listener is logged and does not fail the change.
    /// </summary>
    public static event Action? Saved;

    readonly SerialQueue queue = new();

    static TodoService Service => TodoService.Instance;

    // ---- queries ----

    public List<TodoItemGroup> defaultData => Service.GetDefaultData();

    public TodoItemGroup historyUncompleted => Service.GetUncompletedInfo();

    public int TotalCount => Service.CountFromToday();

    public List<LocalDate> GetKeys(LocalDate start, LocalDate end, int pageIndex, int pageSize) =>
        Service.GetPageKeys(start, end, pageIndex, pageSize);

    public List<TodoItemGroup> GetInfo(LocalDate start, LocalDate end, int pageIndex, int pageSize) =>
        Service.GetPageInfo(start, end, pageIndex, pageSize);

    public List<TodoItem> GetDayItems(LocalDate date) => Service.GetDayGroup(date)?.items ?? [];

    public List<TodoItem> GetDayItems(TodoItem todo)
    {
        ArgumentNullException.ThrowIfNull(todo);
        return GetDayGroup(todo)?.items ?? [];
    }

    public TodoItemGroup? GetDayGroup(LocalDate date) => Service.GetDayGroup(date);

    public TodoItemGroup? GetDayGroup(TodoItem todo) =>
        todo.isHistoryUncompleted ? Service.GetUncompletedInfo() : Service.GetDayGroup(todo.date);

    /// <summary>The stored copy of a to-do, wherever it lives; none when it is not stored.</summary>
    public TodoItem? Find(string id) => FindStored(id)?.item;

    /// <summary>The place right behind the last open to-do of a group.</summary>
    public static int GetLastIndex(TodoItemGroup group) => group.items.FindLastIndex(t => !t.isCompleted) + 1;

    // ---- changes ----

    /// <summary>Places a new to-do in its group, at the top or at a position.</summary>
    public Task<bool> Insert(TodoItem todo, int? pos = null) => queue.Run(async () =>
    {
        if (!await Ready()) return false;
        try
        {
            var touched = new Touched();
            // The same to-do stored twice would show twice: an earlier copy gives way.
            if (FindStored(todo.id) is { } earlier) touched.Add(earlier.group).RemoveId(todo.id);
            var group = todo.isHistoryUncompleted ? touched.History() : touched.Add(await DayForWrite(todo.date, touched));
            Place(group, todo.Clone(), pos);
            if (!await Save(touched)) return false;
            EventTracker.TrackEvent("TodoList_Insert");
            return true;
        }
        catch (Exception e)
        {
            return Failed(e, "insert");
        }
    });

    /// <summary>Deletes a to-do; a completed one is reported as cancelled.</summary>
    public Task<bool> Delete(TodoItem todo) => queue.Run(async () =>
    {
        if (!await Ready()) return false;
        try
        {
            if (FindStored(todo.id) is not { } stored) return true;
            var touched = new Touched();
            touched.Add(stored.group).RemoveId(todo.id);
            if (stored.group.isHistoryUncompleted)
            {
                // The backend may still list it under its day; that day goes up in the same request.
                var day = await FetchDay(stored.item.date, touched, todo.id);
                if (day.RemoveId(todo.id)) touched.Add(day);
            }
            if (!await Save(touched)) return false;
            if (stored.item.isCompleted) await ReportQuietly(stored.item, "cancel");
            EventTracker.TrackEvent("TodoList_Delete");
            return true;
        }
        catch (Exception e)
        {
            return Failed(e, "delete");
        }
    });

    /// <summary>Moves a to-do next to another of its group, before or after it; without one, to the end.</summary>
    public Task<bool> MovePos(TodoItem todo, TodoItem? neighbour, bool before) => queue.Run(async () =>
    {
        if (!await Ready()) return false;
        if (FindStored(todo.id) is not { } stored) return false;
        var group = stored.group;
        group.RemoveId(todo.id);
        var at = neighbour == null ? -1 : group.items.FindIndex(t => t.id == neighbour.id);
        // A neighbour from another group leaves the to-do at the end of its own.
        if (at < 0) group.items.Add(stored.item);
        else group.items.Insert(before ? at : at + 1, stored.item);
        var touched = new Touched();
        touched.Add(group);
        return await Save(touched);
    });

    /// <summary>
    /// Ticks a to-do off or back on. The change is stored first and then reported to the achievements, which count
    /// only a completion that the stored lists hold; if the report fails, the change is taken back, so that nothing
    /// changes and the tick can be tried again. A ticked history to-do goes back to the top of its own day.
    /// </summary>
    public Task<bool> SetComplete(TodoItem todo, bool completed) => queue.Run(async () =>
    {
        if (!await Ready()) return false;
        var stored = FindStored(todo.id) ?? throw new InvalidOperationException(NoDataText);
        var item = stored.item;
        if (item.isCompleted == completed) return true;
        EventTracker.TrackEvent(completed ? "TodoList_Complete" : "TodoList_UndoComplete");
        var before = item.Clone();
        if (completed)
        {
            item.completeTime = DateTimeUtil.now;
            item.isCompleted = true;
        }
        // The report carries the to-do as it was ticked: an undone one still completed, and not yet counted.
        var report = item.Clone();
        if (completed) item.isCompleteAchieved = true;
        item.isCompleted = completed;
        try
        {
            // The pages hear of the tick once it is reported, and not at all of one taken back.
            if (!await Place(stored.group, item, completed, announce: false)) return false;
        }
        catch (Exception e)
        {
            return Failed(e, "complete");
        }
        try
        {
            await ReportTodo(report);
        }
        catch (Exception e)
        {
            Failed(e, "report completion");
            await TakeBack(before);
            return false;
        }
        if (stored.group.isHistoryUncompleted) EventTracker.TrackEvent("TodoList_Insert");
        Announce();
        todo.CopyFrom(item);
        return true;
    });

    /// <summary>
    /// Stores a to-do ticked off or back on in its new place: ticked history to-dos go to the top of their day;
    /// undone ones to the top of theirs (or of the history group, for a day that has passed); ticked ones right
    /// behind the day's open ones.
    /// </summary>
    static async Task<bool> Place(TodoItemGroup from, TodoItem item, bool completed, bool announce)
    {
        var touched = new Touched();
        touched.Add(from).RemoveId(item.id);
        TodoItemGroup target;
        if (item.isHistoryUncompleted) target = touched.History();
        else if (from.isHistoryUncompleted) target = touched.Add(await FetchDay(item.date, touched, item.id));
        else target = from;
        target.RemoveId(item.id);
        target.items.Insert(completed && !from.isHistoryUncompleted ? GetLastIndex(target) : 0, item);
        return await Save(touched, announce);
    }

    /// <summary>Stores a to-do as it was before a change whose report failed; a failure here is logged only.</summary>
    async Task TakeBack(TodoItem before)
    {
        try
        {
            if (FindStored(before.id) is { } now) await Place(now.group, before, before.isCompleted, announce: false);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[TodoManager] taking back a change whose report failed failed");
        }
    }

    /// <summary>Takes the edited text, kind and reminder into the stored to-do, and into the one the page holds.</summary>
    public Task<bool> UpdateInfo(TodoItem todo, TodoItem edited) => queue.Run(async () =>
    {
        if (!await Ready()) return false;
        var stored = FindStored(edited.id) ?? throw new InvalidOperationException("The edited to-do is not stored: " + edited.id);
        stored.item.description = edited.description;
        stored.item.type = edited.type;
        stored.item.reminderInfo = edited.reminderInfo;
        var touched = new Touched();
        touched.Add(stored.group);
        if (!await Save(touched)) return false;
        todo.CopyFrom(stored.item);
        return true;
    });

    /// <summary>
    /// Moves a to-do to another day, to the top of that day, in one upload of both days (and of its old day when it
    /// was a history to-do). An open to-do cannot be moved into the past.
    /// </summary>
    public Task<bool> UpdateDate(TodoItem todo, LocalDate date, int pos = 0) => queue.Run(async () =>
    {
        if (!await Ready()) return false;
        var stored = FindStored(todo.id) ?? throw new InvalidOperationException("The to-do is not stored: " + todo.id);
        if (stored.item.date == date) return true;
        var moved = stored.item.Clone();
        moved.date = date;
        if (!stored.item.isHistoryUncompleted && moved.isHistoryUncompleted) throw new InvalidOperationException(NoHistoryMoveText);
        try
        {
            var touched = new Touched();
            touched.Add(stored.group).RemoveId(todo.id);
            if (stored.group.isHistoryUncompleted)
            {
                var oldDay = await FetchDay(stored.item.date, touched, todo.id);
                if (oldDay.RemoveId(todo.id)) touched.Add(oldDay);
            }
            var target = moved.isHistoryUncompleted ? touched.History() : touched.Add(await DayForWrite(date, touched));
            target.items.Insert(0, moved);
            if (!await Save(touched)) return false;
            if (stored.item.isCompleted) await ReportQuietly(stored.item, "cancel");
            EventTracker.TrackEvent("TodoList_Delete");
            EventTracker.TrackEvent("TodoList_Insert");
            todo.CopyFrom(moved);
            return true;
        }
        catch (Exception e)
        {
            return Failed(e, "move to another day");
        }
    });

    /// <summary>Stores the calendar id that a reminder received after its to-do was saved.</summary>
    public Task<bool> SetReminderId(string todoId, string? eventId) => queue.Run(async () =>
    {
        if (!await Ready()) return false;
        if (FindStored(todoId) is not { item.reminderInfo: { } reminder } stored || reminder.id == eventId) return true;
        reminder.id = eventId;
        var touched = new Touched();
        touched.Add(stored.group);
        return await Save(touched);
    });

    // ---- steps ----

    /// <summary>Nothing is saved over the backend's copy before this run has read it; a failed first read is tried again.</summary>
    static async Task<bool> Ready()
    {
        if (Service.HasRefreshed) return true;
        try
        {
            await Service.RefreshData();
            return true;
        }
        catch (Exception e)
        {
            return Failed(e, "refresh before saving");
        }
    }

    static async Task<bool> Save(Touched touched, bool announce = true)
    {
        try
        {
            await Service.SaveData(touched.Groups.ToArray());
        }
        catch (Exception e)
        {
            return Failed(e, "save");
        }
        if (announce) Announce();
        return true;
    }

    static void Announce()
    {
        try
        {
            Saved?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[TodoManager] a listener of the saved to-dos failed");
        }
    }

    static bool Failed(Exception e, string step)
    {
        Log.Exception(e, "[TodoManager] " + step + " failed");
        Overlays.Current?.Toast(FailedText, 1.5f);
        return false;
    }

    static async Task ReportQuietly(TodoItem todo, string what)
    {
        try { await ReportTodo(todo); }
        catch (Exception e) { Log.Exception(e, "[TodoManager] report " + what + " failed"); }
    }

    static void Place(TodoItemGroup group, TodoItem todo, int? pos)
    {
        if (pos is not { } p) group.items.Insert(0, todo);
        else if (p >= group.items.Count) group.items.Add(todo);
        else group.items.Insert(Math.Max(0, p), todo);
    }

    (TodoItemGroup group, TodoItem item)? FindStored(string id)
    {
        var history = Service.GetUncompletedInfo();
        if (history.Find(id) is { } h) return (history, h);
        foreach (var g in Service.GetPageInfo(LocalDate.MinIsoValue, TodoItemGroup.HistoryDate, 0, int.MaxValue))
            if (g.Find(id) is { } t) return (g, t);
        return null;
    }

    /// <summary>The group of a day to write into: the stored one inside the window, the backend's outside it.</summary>
    static async Task<TodoItemGroup> DayForWrite(LocalDate date, Touched touched)
    {
        if (touched.Day(date) is { } already) return already;
        if (date >= TodoService.WindowStart && date <= TodoService.WindowEnd)
            return Service.GetDayGroup(date) ?? TodoItemGroup.NewDay(date);
        return await FetchDay(date, touched, null);
    }

    /// <summary>
    /// A day as the backend holds it. Open past to-dos that it still lists belong to the history group: they move
    /// there (when the history group lacks them) instead of being stored twice, so nothing is lost or doubled.
    /// The to-do that the change is about, <paramref name="changing"/>, is left to the change.
    /// </summary>
    static async Task<TodoItemGroup> FetchDay(LocalDate date, Touched touched, string? changing)
    {
        if (touched.Day(date) is { } already) return already;
        var answer = await ApiClient.TodoList.FindPage<TodoItemGroup>(date, date) ?? [];
        var day = answer.FirstOrDefault(g => !g.isHistoryUncompleted && g.date == date) ?? TodoItemGroup.NewDay(date);
        day.items ??= [];
        var past = day.items.Where(t => t.isHistoryUncompleted).ToList();
        if (past.Count > 0)
        {
            var history = touched.History();
            foreach (var t in past)
                if (t.id != changing && history.Find(t.id) == null && Service.GetDayGroup(t.date)?.Find(t.id) == null) history.items.Add(t);
            day.items.RemoveAll(t => t.isHistoryUncompleted);
            // The backend's copy of the day changed: it goes up with the change, or its open ones would come back.
            touched.Add(day);
        }
        return day;
    }

    /// <summary>The groups one change touches, each once, in the order first touched.</summary>
    sealed class Touched
    {
        public readonly List<TodoItemGroup> Groups = [];

        public TodoItemGroup Add(TodoItemGroup group)
        {
            var same = Groups.FirstOrDefault(g => g.isHistoryUncompleted == group.isHistoryUncompleted && (g.isHistoryUncompleted || g.date == group.date));
            if (same != null) return same;
            Groups.Add(group);
            return group;
        }

        public TodoItemGroup History() => Groups.FirstOrDefault(g => g.isHistoryUncompleted) ?? Add(Service.GetUncompletedInfo());

        public TodoItemGroup? Day(LocalDate date) => Groups.FirstOrDefault(g => !g.isHistoryUncompleted && g.date == date);
    }
}

/// <summary>Runs tasks one after another, each starting when the one before has ended, however it ended.</summary>
public sealed class SerialQueue
{
    Task tail = Task.CompletedTask;

    public Task<T> Run<T>(Func<Task<T>> work)
    {
        var previous = tail;
        var next = Chain(previous, work);
        tail = next.ContinueWith(static _ => { }, TaskScheduler.Default);
        return next;
    }

    static async Task<T> Chain<T>(Task previous, Func<Task<T>> work)
    {
        await previous;
        return await work();
    }
}
