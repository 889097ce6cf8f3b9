using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

/// <summary>
/// The quick-add popup over the home screen: a to-do written without opening the list, or one of the menu's to-dos
/// changed. It stores the to-do, brings the phone calendar in line and refreshes the home-screen widget.
/// </summary>
public sealed partial class FastTodoMainPageView : Component, IPageLayout, IScreenPage
{
    public const string NotFoundText = "未找到原始数据";

    public UIManager? uiManager;
    public TodoEditPageControllerNew todoEditPage = null!;
    public PillButton okButton = null!, closeButton = null!;
    public ChipView goTodoPageButton = null!;

    Action? onOk, onCancel, onOpenTodoPage;

    /// <summary>The popup in a page stack, with its editor's picker as a popup of the same stack.</summary>
    public static FastTodoMainPageView Build(UIManager stack)
    {
        var popup = stack.AddPage(new FastTodoMainPageView { uiManager = stack });
        popup.todoEditPage.uiManager = stack;
        popup.todoEditPage.UsePicker(stack.AddPage(new TodoReminderPageControllerNew { uiManager = stack }));
        return popup;
    }

    protected override void Awake()
    {
        // Layout takes only the editor's Body, so the editor is attached here to get its own
        // Awake, which wires the date button, the kind tabs and the input filter. Its own save and
        // cancel buttons stay null.
        Node.AddComponent(todoEditPage);
        okButton.Clicked += _ => OnClickOkButton();
        closeButton.Clicked += _ => OnClickCancelButton();
        goTodoPageButton.Clicked += _ => OnClickGoTodoPageButton();
    }

    public void InitializeAction(Action? ok, Action? cancel, Action? openTodoPage) =>
        (onOk, onCancel, onOpenTodoPage) = (ok, cancel, openTodoPage);

    public void InitializeWhenCreatNew()
    {
        Rewire(OnTodoItemCreate);
        uiManager?.Popup(this);
        todoEditPage.RefreshDatasWhenCreateTodoItem();
        // Stays off while the popup is up; the editor's OnDisable sets it back to true.
        TodoAndHabitPageUIController.habitItemSlidEnable = false;
    }

    public void InitializeWhenModifyCurrent(TodoItem todo)
    {
        Rewire(OnTodoItemModify);
        // A to-do is changed over the page that lists it: the back key is the sheet's cancel, and that page stays.
        uiManager?.PopupOver(this, OnClickCancelButton);
        todoEditPage.EditCurrent(todo);
        // Read after EditCurrent, which sets Editable: a completed to-do is shown without the
        // confirm button.
        okButton.SetActive(todoEditPage.Editable);
        TodoAndHabitPageUIController.habitItemSlidEnable = false;
    }

    /// <summary>
    /// Readies the popup for reuse: the confirm button returns after a completed to-do hid it, and
    /// old save handlers are dropped, since a leftover one would store the to-do a second time. The
    /// opening reminder is read when the save is raised, because at this point the editor still
    /// holds the previous to-do's.
    /// </summary>
    void Rewire(Func<TodoItem, ReminderInfo?, Task> save)
    {
        okButton.SetActive(true);
        todoEditPage.ClearSaveHandlers();
        var editor = todoEditPage;
        editor.onSaveTodoItem += (todo, _) => save(todo, editor.openingReminder).Forget("[FastTodo] save failed");
    }

    public void OnClickOkButton()
    {
        // SaveSettings does not check for an empty text itself. Returning here keeps the popup
        // open, as the ok callback is not run.
        if (todoEditPage.descriptionInputField.Text.Length == 0)
        {
            Overlays.Current?.Toast(TodoEditPageControllerNew.EmptyText, 1.5f);
            return;
        }
        todoEditPage.SaveSettings();
        onOk?.Invoke();
    }

    public void OnClickCancelButton() => onCancel?.Invoke();

    public void OnClickGoTodoPageButton()
    {
        onOpenTodoPage?.Invoke();
        UserStateMachineManager.Instance.TryTrigger(UserStateEvent.CheckTodo);
    }

    public void OnBack() => uiManager?.Back();

    public async Task OnTodoItemCreate(TodoItem todo, ReminderInfo? openingReminder)
    {
        if (!await TodoManager.Instance.Insert(todo, 0).ShowLoading()) return;
        // A new to-do has no earlier reminder, hence the null. The reminder is taken from the
        // stored entry, and the calendar is left alone if the id is not found.
        if (TodoManager.Instance.Find(todo.id) is { } stored) await TodoCalendar.Sync(stored.id, null, stored.reminderInfo);
        UpdateTodoWidget();
    }

    /// <summary>A change of one of today's or a later day's to-dos, made from the menu.</summary>
    public async Task OnTodoItemModify(TodoItem edited, ReminderInfo? openingReminder)
    {
        // The editor hands over a newly built object that shares only its id with the stored one,
        // so the stored to-do is looked up by id.
        var stored = TodoManager.Instance.defaultData.SelectMany(g => g.items).FirstOrDefault(t => t.id == edited.id);
        if (stored == null)
        {
            Log.Error(NotFoundText);
            Overlays.Current?.Toast(NotFoundText, 1.5f);
            return;
        }
        if (!await TodoManager.Instance.UpdateDate(stored, edited.date, 0).ShowLoading()) return;
        if (!await TodoManager.Instance.UpdateInfo(stored, edited).ShowLoading()) return;
        // Compared by reference: the editor passes on the same ReminderInfo object unless the
        // picker replaced or cleared it, so an untouched reminder, or none before and after, skips
        // the calendar.
        if (!ReferenceEquals(openingReminder, edited.reminderInfo))
            await TodoCalendar.Sync(stored.id, openingReminder, stored.reminderInfo);
        UpdateTodoWidget();
    }

    public static void UpdateTodoWidget()
    {
        // The to-do is already stored by now, so a widget failure is logged and does not fail the
        // save.
        try
        {
            NativeSDKReal.SetTodoWidgetData(TodoManager.Instance.GetDayItems(DateTimeUtil.Today()));
        }
        catch (Exception e)
        {
            Log.Exception(e, "fast todo page update todo widgets error");
        }
    }

    void IScreenPage.Open(UserStateEvent how)
    {
        // Confirm and cancel only ask the state machine to go back; the page leaves the stack in
        // Close. The third callback can be null because OnClickGoTodoPageButton triggers CheckTodo
        // itself.
        InitializeAction(Back, Back, null);
        InitializeWhenCreatNew();
    }

    void IScreenPage.Close(UserStateEvent how) => OnBack();

    static void Back() => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.Back);
}
