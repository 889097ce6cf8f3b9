using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

/// <summary>
/// A to-do on the menu hub: the text and reminder time, an edit button, and a ring that ticks it off. The hub decides
/// what editing and ticking mean.
/// </summary>
public sealed partial class TodoItemInMenuPage : Component
{
    public TodoItem currentItemInfo = null!;
    public Action<TodoItem>? onClickEditButton;
    public Func<TodoItem, Task<bool>>? onComplete;

    public ListRowView row = null!;
    public UIElement completeButton = null!, editButton = null!, completionTip = null!;

    public static TodoItemInMenuPage Create(TodoItem todo, Action<TodoItem>? onEdit, Func<TodoItem, Task<bool>>? onComplete)
    {
        var element = (ListRowView)Layout();
        var item = element.AddComponent<TodoItemInMenuPage>();
        item.row = element;
        item.completeButton = (UIElement)element.Find("CompleteButton")!;
        item.completionTip = (UIElement)item.completeButton.Find("CompletionTip")!;
        item.editButton = (UIElement)element.Find("EditButton")!;
        item.completionTip.SetActive(false);
        item.completeButton.Clicked += e => { e.Handled = true; item.OnComplete().Forget("[MenuTodo] complete failed"); };
        item.editButton.Clicked += e => { e.Handled = true; item.OnEdit(); };
        item.Initialize(todo, onEdit, onComplete);
        return item;
    }

    public void Initialize(TodoItem todo, Action<TodoItem>? onEdit, Func<TodoItem, Task<bool>>? complete)
    {
        (currentItemInfo, onClickEditButton, onComplete) = (todo, onEdit, complete);
        row.Title.Text = todo.description;
        if (row.Subtitle is { } sub)
            sub.Text = todo.reminderInfo is { } r ? Core.DateTimeUtil.Local(r.startTime).ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture) : TodoTexts.NoReminder;
        if (completeButton.Find("CompleteRing") is CheckRing ring && TodoTexts.KindColour(todo.type) is { } c) ring.Colour = c;
    }

    public void OnEdit() => onClickEditButton?.Invoke(currentItemInfo);

    /// <summary>Shows the tick at once, then lets the hub tick the to-do off.</summary>
    public async Task OnComplete()
    {
        completionTip.SetActive(true);
        if (onComplete != null) await onComplete(currentItemInfo);
    }
}

/// <summary>
/// A row of the activities' to-do picker, for a to-do or a habit goal: its text and a mark that fades in while it is
/// chosen.
/// </summary>
public partial class TodoItemInModulePage : Component
{
    public bool chosen;
    public Action<TodoItemInModulePage>? onItemChose, onItemDeChose;
    public ITodoActivity todoActivity = null!;
    public ListRowView row = null!;
    public UIElement chosenImage = null!;

    public static T Create<T>(ITodoActivity activity, Action<TodoItemInModulePage>? onChosen = null,
        Action<TodoItemInModulePage>? onDeChosen = null) where T : TodoItemInModulePage, new()
    {
        var element = (ListRowView)Layout();
        var item = element.AddComponent<T>();
        item.row = element;
        item.chosenImage = (UIElement)element.Find("Mark/ChosenImage")!;
        item.chosenImage.Alpha = 0;
        element.Clicked += e => { e.Handled = true; item.OnItemChose(); };
        item.Initialize(activity, onChosen, onDeChosen);
        return item;
    }

    public void Initialize(ITodoActivity activity, Action<TodoItemInModulePage>? onChosen, Action<TodoItemInModulePage>? onDeChosen)
    {
        (todoActivity, onItemChose, onItemDeChose) = (activity, onChosen, onDeChosen);
        row.Title.Text = activity.description;
    }

    /// <summary>Flips the row; the callbacks see its state from before the tap.</summary>
    public virtual void OnItemChose()
    {
        if (chosen)
        {
            _ = chosenImage.FadeTo(0, 0.15f);
            onItemDeChose?.Invoke(this);
        }
        else
        {
            _ = chosenImage.FadeTo(1, 0.15f);
            onItemChose?.Invoke(this);
        }
        chosen = !chosen;
    }
}

/// <summary>The picker row of a running activity's page: its mark plays the states "Accomplish" and "UnAccomplish".</summary>
public sealed class TodoItemInModuleFunctionPage : TodoItemInModulePage
{
    public WidgetAnimator? accomPlishAnimator;

    public override void OnItemChose()
    {
        if (accomPlishAnimator == null)
        {
            base.OnItemChose();
            return;
        }
        accomPlishAnimator.Play(chosen ? "UnAccomplish" : "Accomplish");
        if (chosen) onItemDeChose?.Invoke(this);
        else onItemChose?.Invoke(this);
        chosen = !chosen;
    }
}
