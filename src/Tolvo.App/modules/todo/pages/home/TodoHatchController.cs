using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

/// <summary>
/// The home screen's hatch: today's open to-dos, rebuilt each time it is shown. A tap on a row, or on the panel while
/// it shows its line instead, opens the to-do list. It grows with the rows up to <see cref="MaxRows"/> of them and
/// scrolls the rest, so however full the day it keeps to its place above the bottom bar, clear of the header.
/// </summary>
public sealed partial class TodoHatchController : Component
{
    public const string NoTodoText = "点击此处添加任务";
    public const string AllDoneText = "今日任务已全部完成";
    public const int MaxRows = 3;

    public Column contentTransform = null!;
    public Label nonMissionText = null!;
    public Box openTodoMainPageButton = null!;

    /// <summary>What a tap does; by default the navigation event that opens the to-do list.</summary>
    public Action onOpenTodoPage = () => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.CheckTodo);

    bool placeholderReacts;

    public static TodoHatchController Create()
    {
        var hatch = new TodoHatchController();
        hatch.Layout().AddComponent(hatch);
        return hatch;
    }

    protected override void Awake() => openTodoMainPageButton.Clicked += e =>
    {
        if (!placeholderReacts) return;
        e.Handled = true;
        OnOpenTodoPage();
    };

    protected override void OnEnable() => LoadTodoItems();

    public void OnOpenTodoPage() => onOpenTodoPage();

    /// <summary>The rows of today's open to-dos, in their stored order.</summary>
    public void LoadTodoItems()
    {
        contentTransform.DestroyChildren();
        var today = DateTimeUtil.LocalDay(DateTimeUtil.now);
        var groups = TodoManager.Instance.GetInfo(today, today.PlusDays(1), 0, int.MaxValue);
        if (groups.Count == 0)
        {
            ShowPlaceholder(NoTodoText);
            return;
        }
        var count = 0;
        foreach (var todo in groups[0].items.Where(t => !t.isCompleted))
        {
            Add(Row(todo));
            count++;
        }
        contentTransform.SetActive(count > 0);
        FitRows();
        if (count == 0) ShowPlaceholder(AllDoneText);
        else
        {
            nonMissionText.SetActive(false);
            placeholderReacts = false;
        }
        ((UIElement)Node).LayoutNow();
    }

    void Add(UIElement row)
    {
        row.Clicked += e => { e.Handled = true; OnOpenTodoPage(); };
        contentTransform.Add(row);
    }

    /// <summary>The rows' window as tall as its rows, up to <see cref="MaxRows"/> of them, scrolled to the first.</summary>
    void FitRows()
    {
        var rows = contentTransform.Children.OfType<UIElement>().ToList();
        var width = Tolvo.Engine.Graphics.Screen.Width;
        var shown = Math.Min(rows.Count, MaxRows);
        rowsWindow.Height = rows.Take(shown).Sum(r => r.Measure(width).Y) + contentTransform.Gap * Math.Max(0, shown - 1);
        rowsWindow.Offset = 0;
    }

    void ShowPlaceholder(string text)
    {
        contentTransform.SetActive(false);
        rowsWindow.Height = 0;
        nonMissionText.Text = text;
        nonMissionText.SetActive(true);
        placeholderReacts = true;
    }

    /// <summary>The texts of the rows shown.</summary>
    public IEnumerable<string> Shown() => contentTransform.Descendants().OfType<Label>().Select(l => l.Text);
}
