using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

/// <summary>
/// One row of the to-do list: the to-do's text, its reminder, a tick ring in the colour of its kind, and on the first
/// row of a group the group's header. A tap on the card opens the editor, a tap on the ring ticks, a swipe to the
/// left (or the delete panel it uncovers) deletes.
/// </summary>
public sealed partial class TodoItemControllerNew : SelectableItem
{
    TodoItem? item;

    public bool canShowHeader = true;
    public event Action<TodoItemControllerNew>? onChose, onAccomplish, onUnAccomplish, onOpenDeletePage;

    public SKColor noAccomplishColor1 = Theme.Accent;

    public Label headerObj = null!;
    public ListRowView body = null!;
    public CheckRing checkRing = null!;
    public Box deletePlane = null!;
    public TodoItemUIAnimator uiAnim = null!;

    /// <summary>The shown to-do.</summary>
    public TodoItem itemInfo => item ?? throw new InvalidOperationException("The row shows no to-do yet");

    public bool HasItem => item != null;

    /// <summary>A row element with its behaviour, ready for a to-do.</summary>
    public static TodoItemControllerNew Create()
    {
        var element = Layout();
        var row = element.AddComponent<TodoItemControllerNew>();
        row.Bind(element);
        return row;
    }

    void Bind(UIElement element)
    {
        headerObj = (Label)element.Find("Header")!;
        body = (ListRowView)element.Find("Swipe/Body")!;
        checkRing = (CheckRing)body.Find(nameof(CheckRing))!;
        deletePlane = (Box)element.Find("Swipe/DeletePanel")!;
        body.Clicked += e => { e.Handled = true; OnItemChose(); };
        selectArea = checkRing;
        deletePlane.Clicked += e => { e.Handled = true; OnOpenDeletePage(); };
        uiAnim = element.AddComponent<TodoItemUIAnimator>();
        uiAnim.moveObj = body;
        uiAnim.raycastUI = body;
        uiAnim.deletePlane = (UIElement)element.Find("Swipe/DeleteIcon")!;
        uiAnim.deleteBackground = deletePlane;
        uiAnim.OnDelete = OnOpenDeletePage;
    }

    public UIElement Element => (UIElement)Node;

    public void SetEventInfo(Action<TodoItemControllerNew> onChose, Action<TodoItemControllerNew> onDelete,
        Action<TodoItemControllerNew> onAccomplish, Action<TodoItemControllerNew> onUnAccomplish)
    {
        this.onChose += onChose;
        onOpenDeletePage += onDelete;
        this.onAccomplish += onAccomplish;
        this.onUnAccomplish += onUnAccomplish;
    }

    /// <summary>Shows a to-do: its text, reminder, kind colour and state.</summary>
    public void SetItemInfo(TodoItem todo)
    {
        item = todo;
        if (TodoTexts.KindColour(todo.type) is { } c) noAccomplishColor1 = c;
        body.Title.Text = todo.description;
        if (body.Subtitle is { } sub)
        {
            sub.Text = TodoTexts.Reminder(todo);
            sub.Style = Style.Caption.WithColor(todo.reminderInfo == null ? Theme.TextSecondary : noAccomplishColor1);
        }
        ShowState(todo.isCompleted);
        UpdateHeader();
    }

    protected override void OnEnable()
    {
        if (item != null) ShowState(item.isCompleted);
    }

    /// <summary>Makes the row the first of its group, or not.</summary>
    public void SetIsHeader(bool isHeader)
    {
        if (item == null || item.isHeader == isHeader) return;
        Log.Info($"Set item {item.id} isHeader={isHeader}");
        item.isHeader = isHeader;
        UpdateHeader();
    }

    void UpdateHeader()
    {
        var show = canShowHeader && item is { isHeader: true };
        headerObj.SetActive(show);
        if (show) headerObj.Text = TodoTexts.Header(item!);
    }

    void ShowState(bool completed)
    {
        chosen = completed;
        body.Finished = completed;
        checkRing.Checked = completed;
        checkRing.Colour = completed ? Theme.TextSecondary : noAccomplishColor1;
    }

    /// <summary>A tap on the ring. A completed to-do of a past day stays as it is; an open one of a past day can be ticked.</summary>
    protected override void ChangeState()
    {
        if (item == null) return;
        if (item.date < DateTimeUtil.Today() && item.isCompleted) return;
        base.ChangeState();
    }

    protected override void OnItemSelected()
    {
        ShowState(true);
        onAccomplish?.Invoke(this);
    }

    protected override void OnItemReleased()
    {
        ShowState(false);
        onUnAccomplish?.Invoke(this);
    }

    public void OnItemChose()
    {
        // A row half open for deleting closes on a tap instead of opening the editor.
        if (uiAnim.IsOpen) { uiAnim.Close(); return; }
        onChose?.Invoke(this);
    }

    public void OnOpenDeletePage() => onOpenDeletePage?.Invoke(this);
}
