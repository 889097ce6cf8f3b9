using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// Picks the uncompleted to-dos of the activity's kind, from today on, and the linked habit goals that the
/// activity serves; they are ticked off when it ends. Focus and exercise each have their own instance.
/// Each opening builds its rows afresh and marks again what is chosen; the rows of the last OK stay with the view
/// model until the next OK replaces them.
/// </summary>
public sealed partial class FocusSetTodoItemPageView : Component, IPageLayout
{
    public List<TodoItemInModulePage> chosenItem = [];
    public ActivityFunctionPageViewModel functionPageViewModel = new FocusFunctionPageViewModel();
    public SKColor accent = Theme.Focus;
    public Action<List<TodoItemInModulePage>>? onChosenTodoItem;
    public UIManager uiManager = null!;

    /// <summary>The type of to-do offered.</summary>
    public string todoType = TodoType.Focus;

    readonly List<TodoItemInModulePage> rows = [];

    protected override void Start()
    {
        okButton.OnClick = OnOk;
        cancelButton.OnClick = OnCancel;
        doNotChooseButton.OnClick = OnDeChooseAllTodoItem;
    }

    public void Initialize()
    {
        ClearChosenItem();
        InitChosenItem();
    }

    /// <summary>Lets go of this opening's rows; those the view model holds stay for its focus.</summary>
    public void ClearChosenItem()
    {
        var kept = functionPageViewModel.ChosenTodoItem;
        foreach (var row in rows)
            if (!kept.Contains(row)) row.Node.Destroy();
            else row.Node.SetParent(null);
        rows.Clear();
    }

    public void InitChosenItem()
    {
        chosenItem = [];
        var groups = TodoManager.Instance.defaultData;
        nonMissionText.SetActive(groups.Count == 0);
        if (groups.Count == 0) return;
        var before = functionPageViewModel.ChosenTodoItem.Select(r => r.todoActivity.id).ToHashSet();
        foreach (var todo in groups.SelectMany(g => g.items).Where(t => !t.isCompleted && t.type == todoType))
            InitTodoItemInModulePage(todo, before.Contains(todo.id));
        nonMissionText.SetActive(rows.Count == 0);
        RefreshDoNotChoose();
        AddHabitGoals(before).Forget("[TodoPicker] habit goals failed to load");
    }

    /// <summary>After the to-dos, the habit goals linked to this activity that still want a check-in today.</summary>
    async Task AddHabitGoals(HashSet<string> before)
    {
        var activity = todoType == TodoType.Exercise ? Common.ActivityType.Exercise : Common.ActivityType.Focus;
        var opening = rows.Count;
        foreach (var goal in await Todo.Habits.HabitCheckInManager.Instance.GetRecordByActivity(activity))
            InitTodoItemInModulePage(goal, goal.id != null && before.Contains(goal.id));
        if (rows.Count == opening) return;
        nonMissionText.SetActive(false);
        RefreshDoNotChoose();
    }

    void InitTodoItemInModulePage(ITodoActivity item, bool chosen)
    {
        var row = TodoItemInModulePage.Create<TodoItemInModulePage>(item, OnTodoItemChosen, OnTodoItemDeChosen);
        chosableTodoItemContent.Add(row.Node);
        rows.Add(row);
        if (chosen) row.OnItemChose();
    }

    void OnTodoItemChosen(TodoItemInModulePage row)
    {
        if (!chosenItem.Contains(row)) chosenItem.Add(row);
        RefreshDoNotChoose();
    }

    void OnTodoItemDeChosen(TodoItemInModulePage row)
    {
        chosenItem.Remove(row);
        RefreshDoNotChoose();
    }

    public void OnDeChooseAllTodoItem()
    {
        while (chosenItem.Count > 0) chosenItem[0].OnItemChose();
        RefreshDoNotChoose();
    }

    /// <summary>The choose-none mark is set while nothing is chosen.</summary>
    void RefreshDoNotChoose() => doNotChooseButton.Glyph!.Icon = chosenItem.Count == 0 ? Icon.Check : Icon.Close;

    public void OnOk()
    {
        onChosenTodoItem?.Invoke(chosenItem);
        // The rows of the last choice that are not chosen again go now.
        foreach (var old in functionPageViewModel.ChosenTodoItem)
            if (!rows.Contains(old)) old.Node.Destroy();
        functionPageViewModel.ChosenTodoItem = chosenItem;
        functionPageViewModel.onChosenTodoItem?.Invoke(chosenItem);
        uiManager.Back();
    }

    public void OnCancel() => uiManager.Back();
}
