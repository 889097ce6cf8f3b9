using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using NodaTime;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

/// <summary>
/// The to-do tab: every to-do from today on and the open ones of past days, as one list of day groups, each headed
/// by its day. Pulling the list down at its top brings older days, seven groups at a time. Every change goes through
/// <see cref="TodoManager"/>; the rows show it at once, and when it could not be stored they show what is stored.
/// </summary>
public sealed partial class TodoMainPageControllerNew : Component
{
    /// <summary>The switch key of every history row.</summary>
    public static readonly LocalDate historyUncompleted = new(1919, 8, 10);

    public const string CellType = "TodoItem";

    public ReoderableScrollView contentScrollView = null!;
    public EmptyStateView nonMissionText = null!;
    public RoundButton OpenAddToDoItemPageButton = null!;
    public TodoEditPageControllerNew? todoEditPage;
    public UIManager? uiManager;

    public bool canShowMissionText;
    public LocalDate firstDayOfHistroy;

    LocalDate shownDay;

    static TodoManager Todos => TodoManager.Instance;

    /// <summary>The rows in display order.</summary>
    public IReadOnlyList<TodoItemControllerNew> Rows => rows;

    List<TodoItemControllerNew> rows => contentScrollView.nonSpacerCells.Where(c => c.type == CellType)
        .Select(c => c.obj.GetComponent<TodoItemControllerNew>()!).ToList();

    ScrollView Scroller => contentScrollView.scrollerRect;

    static TodoItem? ItemOf(ReoderableScrollView.Cell? cell) => cell?.obj.GetComponent<TodoItemControllerNew>()?.itemInfo;

    /// <summary>The tab as a component on its own panel.</summary>
    public static TodoMainPageControllerNew Create()
    {
        var page = new TodoMainPageControllerNew();
        page.Layout().AddComponent(page);
        return page;
    }

    protected override void Awake()
    {
        OpenAddToDoItemPageButton.Clicked += _ => OnOpenTodoItemCreatePage();
        // Pulled down past its top and let go, the list brings older days; it says so when there are none.
        ((RefreshableScollView)Scroller).refreshCallback = OnTodoItemLoadRefresh;
        contentScrollView.onItemSelect = cell => cell.type == CellType;
        contentScrollView.canItemSwitch = (dragged, above, below) => CanSwitchSelectedItem(ItemOf(dragged)!, ItemOf(above), ItemOf(below));
        contentScrollView.onItemDrop = (dragged, above, below) =>
            OnItemDrop(ItemOf(dragged)!, ItemOf(above), ItemOf(below)).Forget("[TodoList] drop failed");
        contentScrollView.onCellsUnfloat += UpdateHeaders;
        nonMissionText.Alpha = 0;
        nonMissionText.BlocksHits = false;
    }

    /// <summary>Rebuilds the list from the stored to-dos: the history block, then today and every later day.</summary>
    public void Initialize()
    {
        if (todoEditPage != null)
        {
            todoEditPage.ClearSaveHandlers();
            var editor = todoEditPage;
            editor.onSaveTodoItem += (todo, row) => OnTodoItemSave(todo, row, editor.openingReminder).Forget("[TodoList] save failed");
        }
        shownDay = DateTimeUtil.Today();
        firstDayOfHistroy = shownDay;
        canShowMissionText = false;
        Clear();
        try
        {
            LoadTodoItem(shownDay, LocalDate.MaxIsoValue, int.MaxValue);
        }
        catch (Exception e)
        {
            Log.Exception(e, "load todo item failed");
            Overlays.Current?.Toast("加载失败", 1.5f);
        }
        var history = Todos.historyUncompleted;
        for (var i = 0; i < history.items.Count; i++)
        {
            if (i == 0) history.items[0].isHeader = true;
            InsertRow(i, CreateTodoItem(history.items[i]));
        }
        canShowMissionText = true;
        UpdateHeaders();
        contentScrollView.RefreshLayout();
    }

    /// <summary>Loads a page of day groups into the top of the list; answers how many groups came.</summary>
    public int LoadTodoItem(LocalDate from, LocalDate to, int pageSize)
    {
        var groups = Todos.GetInfo(from, to, 0, pageSize);
        var at = 0;
        foreach (var group in groups)
        {
            if (group.items.Count > 0) group.items[0].isHeader = true;
            foreach (var todo in group.items) InsertRow(at++, CreateTodoItem(todo));
        }
        return groups.Count;
    }

    /// <summary>Older days above the history block; true when there are none left.</summary>
    public bool OnTodoItemLoadRefresh()
    {
        canShowMissionText = false;
        var count = LoadTodoItem(LocalDate.MinIsoValue, firstDayOfHistroy, 7);
        canShowMissionText = true;
        if (count == 0) return true;
        firstDayOfHistroy = rows.Where(r => !r.itemInfo.isHistoryUncompleted).Min(r => r.itemInfo.date);
        UpdateHeaders();
        return false;
    }

    public TodoItemControllerNew CreateTodoItem(TodoItem todo)
    {
        var row = TodoItemControllerNew.Create();
        row.Element.Name = "TodoItem";
        row.SetItemInfo(todo);
        row.SetEventInfo(OnOpenTodoItemModifyPage, TodoItemDelete,
            r => OnTodoItemAccomplish(r).Forget("[TodoList] tick failed"),
            r => OnTodoItemUnAccomplish(r).Forget("[TodoList] untick failed"));
        return row;
    }

    void InsertRow(int index, TodoItemControllerNew row, bool animated = false) =>
        contentScrollView.InsertItemAt(Math.Clamp(index, 0, rows.Count), row.itemInfo.id, row.Element, CellType, animated);

    void RemoveRow(TodoItemControllerNew row) => contentScrollView.RemoveItem(row.itemInfo.id, destroy: true, withAnimation: false);

    /// <summary>Takes a row out of the list, keeping it, to be put back at another place.</summary>
    void TakeOut(TodoItemControllerNew row) => contentScrollView.RemoveItem(row.itemInfo.id, destroy: false, withAnimation: false);

    void Clear() => contentScrollView.Clear();

    TodoItemControllerNew? RowOf(string id) => rows.FirstOrDefault(r => r.itemInfo.id == id);

    // ---- headers and places ----

    /// <summary>The first row of each group shows the group's day.</summary>
    public void UpdateHeaders()
    {
        var shown = rows;
        for (var i = 0; i < shown.Count; i++)
        {
            var t = shown[i].itemInfo;
            var header = i == 0;
            if (i > 0)
            {
                var before = shown[i - 1].itemInfo;
                header = t.isHistoryUncompleted != before.isHistoryUncompleted || (!t.isHistoryUncompleted && t.date != before.date);
            }
            shown[i].SetIsHeader(header);
        }
    }

    /// <summary>Where a new or changed to-do belongs in the list.</summary>
    public int GetDisplayIndexForNewItem(TodoItem todo)
    {
        if (rows.Count == 0) return 0;
        var today = DateTimeUtil.Today();
        return todo.date < today && !todo.isCompleted
            ? GetFirstDisplayIndexOfDay(today, false)
            : GetFirstDisplayIndexOfDay(todo.date, todo.isCompleted);
    }

    int GetFirstDisplayIndexOfDay(LocalDate date, bool completed)
    {
        var keys = Todos.GetKeys(DateTimeUtil.Today(), LocalDate.MaxIsoValue, 0, int.MaxValue);
        if (keys.Count == 0 || date < keys[0]) return SkipHistory(FirstRowFrom(DateTimeUtil.Today()));
        if (keys.Contains(date))
        {
            var dayRows = rows.Select((r, i) => (r, i)).Where(x => !x.r.itemInfo.isHistoryUncompleted && x.r.itemInfo.date == date).ToList();
            var wanted = dayRows.FirstOrDefault(x => x.r.itemInfo.isCompleted == completed);
            if (wanted.r != null) return wanted.i;
            if (!completed && dayRows.FirstOrDefault(x => x.r.itemInfo.isCompleted).r != null) return dayRows.First(x => x.r.itemInfo.isCompleted).i;
            if (dayRows.Count > 0) return SkipHistory(dayRows.Last(x => !x.r.itemInfo.isCompleted).i + 1);
        }
        var earlier = keys.LastOrDefault(k => k < date);
        var last = rows.FindLastIndex(r => !r.itemInfo.isHistoryUncompleted && r.itemInfo.date == earlier);
        return SkipHistory(last < 0 ? FirstRowFrom(DateTimeUtil.Today()) : last + 1);
    }

    /// <summary>The first row of today or later days (past the paged days and the history block).</summary>
    int FirstRowFrom(LocalDate today)
    {
        var i = rows.FindIndex(r => !r.itemInfo.isHistoryUncompleted && r.itemInfo.date >= today);
        return i < 0 ? rows.Count : i;
    }

    int SkipHistory(int p)
    {
        while (p < rows.Count && rows[p].itemInfo.isHistoryUncompleted) p++;
        return p;
    }

    /// <summary>Moves a changed to-do's row to its place, or takes it out when its day is not on show.</summary>
    void MoveEditedItemToNewPlace(TodoItem todo)
    {
        if (RowOf(todo.id) is not { } row) return;
        var boundary = rows.FirstOrDefault(r => !r.itemInfo.isHistoryUncompleted)?.itemInfo.date ?? LocalDate.MaxIsoValue;
        if (todo.isCompleted && todo.date < boundary)
        {
            RemoveRow(row);
            return;
        }
        TakeOut(row);
        var index = GetDisplayIndexForNewItem(todo);
        InsertRow(index, row);
        Log.Info($"move {todo.id} to DisplayIndex {index}");
    }

    /// <summary>After a change that was not stored: the row shows the stored to-do again, at its stored place.</summary>
    void ShowStored(string id)
    {
        var row = RowOf(id);
        if (Todos.Find(id) is not { } stored)
        {
            if (row != null) RemoveRow(row);
        }
        else
        {
            if (row == null) InsertRow(GetDisplayIndexForNewItem(stored), row = CreateTodoItem(stored));
            else row.SetItemInfo(stored);
            MoveEditedItemToNewPlace(stored);
            ArrangeLikeStored(stored);
        }
        UpdateHeaders();
    }

    /// <summary>Puts the rows of a to-do's group into the stored order, on the places they hold.</summary>
    void ArrangeLikeStored(TodoItem stored)
    {
        var order = Todos.GetDayItems(stored).Select(t => t.id).ToList();
        var current = rows;
        var places = current.Select((r, i) => (r, i)).Where(x => order.Contains(x.r.itemInfo.id)).ToList();
        var sorted = places.Select(x => x.r).OrderBy(r => order.IndexOf(r.itemInfo.id)).ToList();
        for (var k = 0; k < places.Count; k++)
        {
            if (rows[places[k].i] == sorted[k]) continue;
            TakeOut(sorted[k]);
            InsertRow(places[k].i, sorted[k]);
        }
    }

    // ---- the editor ----

    public void OnOpenTodoItemCreatePage()
    {
        if (todoEditPage == null) return;
        Node.SetActive(true);
        uiManager?.PopupOver(todoEditPage, todoEditPage.OnCanceled);
        todoEditPage.RefreshDatasWhenCreateTodoItem();
        TodoAndHabitPageUIController.habitItemSlidEnable = false;
    }

    void OnOpenTodoItemModifyPage(TodoItemControllerNew row)
    {
        if (todoEditPage == null) return;
        uiManager?.PopupOver(todoEditPage, todoEditPage.OnCanceled);
        todoEditPage.RefreshDatasWhenClickTodoItem(row);
        TodoAndHabitPageUIController.habitItemSlidEnable = false;
    }

    /// <summary>Stores what the editor built: a new to-do, or the edit of a row's.</summary>
    public async Task OnTodoItemSave(TodoItem todo, TodoItemControllerNew? row, ReminderInfo? openingReminder = null)
    {
        if (row == null)
        {
            await InsertToContentList(todo).ShowLoading();
            if (Todos.Find(todo.id) is { } stored) await TodoCalendar.Sync(stored.id, null, stored.reminderInfo);
            ShowStored(todo.id);
        }
        else
        {
            var old = row.itemInfo;
            var saved = true;
            if (old.date != todo.date)
            {
                var moved = old.Clone();
                moved.date = todo.date;
                MoveEditedItemToNewPlace(moved);
                saved = await Todos.UpdateDate(old, todo.date, 0).ShowLoading();
            }
            if (saved) saved = await Todos.UpdateInfo(old, todo).ShowLoading();
            // The phone's event follows the reminder only once the to-do holds it, and only when the reminder changed.
            if (saved && !ReferenceEquals(openingReminder, todo.reminderInfo) && Todos.Find(todo.id) is { } stored)
                await TodoCalendar.Sync(stored.id, openingReminder, stored.reminderInfo);
            ShowStored(todo.id);
        }
        UpdateHeaders();
        UpdateTodoWidget();
    }

    /// <summary>A row for a new to-do at its place, then the to-do at the top of its day.</summary>
    public async Task InsertToContentList(TodoItem todo)
    {
        var row = CreateTodoItem(todo);
        var index = GetDisplayIndexForNewItem(todo);
        Log.Info($"Insert Item {todo.id} at [{index}]");
        InsertRow(index, row, animated: true);
        UpdateHeaders();
        var stored = await Todos.Insert(todo, 0);
        await RowsSettled();
        if (!stored) ShowStored(todo.id);
    }

    /// <summary>
    /// Waits (at most a second of frames) until no row is still moving into its place: a moving row is not among
    /// <see cref="rows"/>, and what is stored would otherwise be drawn a second time beside it.
    /// </summary>
    async Task RowsSettled()
    {
        for (var t = 0f; contentScrollView.floatingCells.Count > 0 && t < 1; t += Frame.DeltaTime) await Frame.NextFrame();
    }

    // ---- ticking and deleting ----

    public Task OnTodoItemAccomplish(TodoItemControllerNew row) => SetItemCompleted(row, true);

    public Task OnTodoItemUnAccomplish(TodoItemControllerNew row) => SetItemCompleted(row, false);

    public async Task SetItemCompleted(TodoItemControllerNew row, bool done)
    {
        var todo = row.itemInfo;
        var wanted = todo.Clone();
        wanted.isCompleted = done;
        MoveEditedItemToNewPlace(wanted);
        bool stored;
        try
        {
            stored = await Todos.SetComplete(todo, done).ShowLoading();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[TodoList] set complete failed");
            Overlays.Current?.Toast(TodoManager.FailedText, 1.5f);
            stored = false;
        }
        if (stored && RowOf(todo.id) is { } shown) shown.SetItemInfo(todo);
        else if (!stored) ShowStored(todo.id);
        UpdateHeaders();
        UpdateTodoWidget();
    }

    void TodoItemDelete(TodoItemControllerNew row) => OnTodoItemConfirmDelete(row).Forget("[TodoList] delete failed");

    /// <summary>Deletes at once, without a question. Only a stored deletion removes the row and the phone's event.</summary>
    public async Task OnTodoItemConfirmDelete(TodoItemControllerNew row)
    {
        var todo = row.itemInfo;
        bool deleted;
        try
        {
            deleted = await Todos.Delete(todo).ShowLoading();
        }
        catch (Exception e)
        {
            Log.Exception(e, "todo item delete failed");
            deleted = false;
        }
        if (!deleted)
        {
            row.uiAnim.Restore();
            ShowStored(todo.id);
            return;
        }
        if (RowOf(todo.id) is { } shown) RemoveRow(shown);
        UpdateHeaders();
        await TodoCalendar.Remove(todo.reminderInfo);
        UpdateTodoWidget();
    }

    // ---- reordering, for the reorderable list ----

    /// <summary>Rows may share a place in the drag order only with rows of equal key.</summary>
    public readonly record struct KeyForSwitch(LocalDate date, bool isCompleted)
    {
        public static KeyForSwitch Of(TodoItem? todo) => todo switch
        {
            null => new(LocalDate.MinIsoValue, false),
            { isHistoryUncompleted: true } => new(historyUncompleted, false),
            _ => new(todo.date, todo.isCompleted),
        };
    }

    public static bool CanSwitchSelectedItem(TodoItem dragged, TodoItem? above, TodoItem? below)
    {
        var key = KeyForSwitch.Of(dragged);
        return key == KeyForSwitch.Of(above) || key == KeyForSwitch.Of(below);
    }

    /// <summary>Stores a dropped row next to the neighbour of its key.</summary>
    public async Task OnItemDrop(TodoItem dragged, TodoItem? above, TodoItem? below)
    {
        if (Todos.GetDayItems(dragged).Count <= 1 || (above == null && below == null)) return;
        var key = KeyForSwitch.Of(dragged);
        var saved = above != null && KeyForSwitch.Of(above) == key
            ? await Todos.MovePos(dragged, above, before: false)
            : await Todos.MovePos(dragged, below, before: true);
        if (!saved) Initialize();
        UpdateHeaders();
    }

    // ---- every frame ----

    protected override void Update()
    {
        // Past midnight yesterday's open to-dos belong to the history block: the list is built again.
        if (canShowMissionText && DateTimeUtil.Today() != shownDay) Initialize();
        // History to-dos do not count: the line is about today and the days ahead.
        var show = canShowMissionText && Todos.TotalCount == 0;
        var target = show ? 1f : 0f;
        if (Math.Abs(nonMissionText.Alpha - target) > 0.001f)
            nonMissionText.Alpha = Math.Clamp(nonMissionText.Alpha + Math.Sign(target - nonMissionText.Alpha) * Frame.DeltaTime / 0.15f, 0, 1);
    }

    /// <summary>Today's to-dos for the home-screen widget.</summary>
    public static void UpdateTodoWidget()
    {
        try
        {
            NativeSDKReal.SetTodoWidgetData(TodoManager.Instance.GetDayItems(DateTimeUtil.Today()));
        }
        catch (Exception e)
        {
            Log.Exception(e, "update todo widget error");
        }
    }
}
