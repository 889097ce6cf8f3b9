using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using NodaTime;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

/// <summary>
/// Where a to-do is written or changed: its text, kind and day, with an optional reminder. The editor stores nothing:
/// on save it builds a new to-do and raises <see cref="onSaveTodoItem"/>; the page that uses it stores it and brings
/// the phone calendar in line, comparing with <see cref="openingReminder"/>.
/// </summary>
public sealed partial class TodoEditPageControllerNew : Component, IPageLayout
{
    /// <summary>Longest text of a to-do, in characters.</summary>
    public const int DescriptionLimit = 50;

    public const string EmptyText = "请输入内容!";

    public UIManager? uiManager;
    public TodoReminderPageControllerNew? reminderPageController;

    public Label titleText = null!;
    public FieldView descriptionInputField = null!;
    public ChipView OpenReminderPageButton = null!;
    /// <summary>Absent where the editor is embedded in a popup with buttons of its own.</summary>
    public PillButton? SaveTodoItemButton, CancelSaveTodoItemButton;
    public TabStripView todoTypeStrip = null!;
    public Label tipText = null!;

    public bool addNewItem;
    public TodoItemControllerNew? currentItemObj;
    public TodoItem? currentItemInfo;
    public string typeInfo = TodoType.Custom;
    public LocalDate dateInfo;
    public ReminderInfo? reminderInfo;
    /// <summary>The reminder the to-do had when the editor opened; the calendar is synced against it.</summary>
    public ReminderInfo? openingReminder;
    public bool completedInfo;

    public event Action<TodoItem, TodoItemControllerNew?>? onSaveTodoItem;

    static readonly string[] kinds = [TodoType.Custom, TodoType.Exercise, TodoType.Focus];

    public TabBar todoTypeTabBar => todoTypeStrip.Bar;

    protected override void Awake()
    {
        if (SaveTodoItemButton != null) SaveTodoItemButton.Clicked += _ => OnOK();
        if (CancelSaveTodoItemButton != null) CancelSaveTodoItemButton.Clicked += _ => OnCanceled();
        OpenReminderPageButton.Clicked += _ => OnOpenReminderSettingPage();
        todoTypeTabBar.onTabChange += i => OnChosenTodoType(kinds[i]);
        descriptionInputField.Filter = CheckInput;
    }

    /// <summary>The picker that this editor opens for the day and the reminder.</summary>
    public void UsePicker(TodoReminderPageControllerNew picker)
    {
        reminderPageController = picker;
        picker.onReminderConfirm += OnReminderConfirm;
        picker.onReminderCancel += OnReminderCancel;
    }

    protected override void OnDisable() => TodoAndHabitPageUIController.habitItemSlidEnable = true;

    public void ClearSaveHandlers() => onSaveTodoItem = null;

    /// <summary>Ready for a new to-do of today.</summary>
    public void RefreshDatasWhenCreateTodoItem()
    {
        titleText.Text = "新增事项";
        addNewItem = true;
        Editable = true;
        SetEditable(true);
        currentItemObj = null;
        currentItemInfo = null;
        dateInfo = DateTimeUtil.Today();
        OnChosenTodoType(TodoType.Custom);
        reminderInfo = null;
        openingReminder = null;
        completedInfo = false;
        todoTypeTabBar.currentIndex = 0;
        todoTypeTabBar.InitTab();
        descriptionInputField.Text = "";
        SetDayButton(first: true);
    }

    public void RefreshDatasWhenClickTodoItem(TodoItemControllerNew row)
    {
        currentItemObj = row;
        EditCurrent(row.itemInfo);
    }

    /// <summary>Ready for an existing to-do; a completed one is only shown.</summary>
    public void EditCurrent(TodoItem todo)
    {
        Editable = !todo.isCompleted;
        EditCurrentFields(todo);
    }

    /// <summary>False while a completed to-do is shown: it cannot be saved.</summary>
    public bool Editable { get; private set; } = true;

    void EditCurrentFields(TodoItem todo)
    {
        titleText.Text = "修改事项";
        addNewItem = false;
        currentItemInfo = todo;
        SetEditable(!todo.isCompleted);
        dateInfo = todo.date;
        reminderInfo = todo.reminderInfo;
        openingReminder = todo.reminderInfo;
        completedInfo = todo.isCompleted;
        // The text comes first: whatever the kind, the editor never shows another to-do's words.
        descriptionInputField.Text = todo.description;
        // A long title opens at its start, where it is read from, not scrolled to the caret at its end.
        descriptionInputField.CaretIndex = 0;
        OnChosenTodoType(todo.type);
        var tab = Array.IndexOf(kinds, todo.type);
        if (tab >= 0)
        {
            todoTypeTabBar.currentIndex = tab;
            todoTypeTabBar.InitTab();
        }
        else Log.Warning("[TodoEdit] no tab for the kind " + todo.type);
        SetDayButton(first: false);
    }

    void SetEditable(bool editable)
    {
        SaveTodoItemButton?.SetActive(editable);
        descriptionInputField.ReadOnly = !editable;
    }

    public void OnChosenTodoType(string kind)
    {
        typeInfo = kind;
        tipText.Text = kind switch
        {
            TodoType.Custom => "",
            TodoType.Exercise => "新增待办将与<color=#efa639>运动打卡</color>相关联",
            TodoType.Focus => "新增待办将与<color=#64b4b8>专注打卡</color>相关联",
            _ => tipText.Text,
        };
        tipText.SetActive(tipText.Text.Length > 0);
    }

    void SetDayButton(bool first) =>
        OpenReminderPageButton.Label.Text = first ? "设置日期" : TodoTexts.DayButton(reminderInfo, dateInfo);

    string CheckInput(string text)
    {
        var chars = System.Globalization.StringInfo.ParseCombiningCharacters(text);
        if (chars.Length <= DescriptionLimit) return text;
        Overlays.Current?.Toast(string.Format(System.Globalization.CultureInfo.InvariantCulture, "最多输入{0}字", DescriptionLimit), 1.5f);
        return text[..chars[DescriptionLimit]];
    }

    public void OnOpenReminderSettingPage()
    {
        if (reminderPageController == null) return;
        var withTime = reminderInfo is { id: not null };
        reminderPageController.Prepare(withTime ? reminderInfo!.startTime : DateTimeUtil.now, withTime);
        uiManager?.PopupOver(reminderPageController, reminderPageController.OnCancel);
    }

    public void OnReminderConfirm(LocalDateTime t)
    {
        reminderInfo = ReminderInfo.For(descriptionInputField.Text, t);
        dateInfo = t.Date;
        SetDayButton(first: false);
    }

    public void OnReminderCancel(LocalDateTime t)
    {
        reminderInfo = null;
        dateInfo = t.Date;
        SetDayButton(first: false);
    }

    public void OnOK()
    {
        if (descriptionInputField.Text.Length == 0)
        {
            Overlays.Current?.Toast(EmptyText, 1.5f);
            return;
        }
        try
        {
            SaveSettings();
        }
        catch (Exception e)
        {
            Log.Exception(e, "create or edit todo item failed");
            return;
        }
        uiManager?.Back();
    }

    /// <summary>Builds the to-do from the fields and raises the save event.</summary>
    public TodoItem SaveSettings()
    {
        var todo = new TodoItem
        {
            id = addNewItem || currentItemInfo == null ? Guid.NewGuid().ToString() : currentItemInfo.id,
            type = typeInfo,
            date = dateInfo,
            reminderInfo = reminderInfo,
            isCompleted = completedInfo,
            description = descriptionInputField.Text,
        };
        onSaveTodoItem?.Invoke(todo, currentItemObj);
        return todo;
    }

    public void OnCanceled() => uiManager?.Back();
}
