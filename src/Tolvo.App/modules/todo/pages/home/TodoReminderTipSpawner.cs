using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using NodaTime;
using SkiaSharp;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

/// <summary>
/// The home screen's count-down badges: for each of the plain, exercise and focus kinds, the open to-do of today
/// whose reminder comes next, with the time left. When a shown reminder passes, the strip is built again.
/// </summary>
public sealed class TodoReminderTipSpawner : Component
{
    static readonly string[] kinds = [TodoType.Custom, TodoType.Exercise, TodoType.Focus];

    public Row itemContent = null!;

    public static TodoReminderTipSpawner Create()
    {
        var strip = new Row { Name = "TodoReminderTips", Gap = Theme.GapSmall };
        var spawner = strip.AddComponent<TodoReminderTipSpawner>();
        spawner.itemContent = strip;
        return spawner;
    }

    protected override void OnEnable() => UpdateData();

    public void UpdateData()
    {
        ClearContent();
        CheckTodoItemList();
    }

    public void ClearContent() => itemContent.DestroyChildren();

    public void CheckTodoItemList()
    {
        var today = DateTimeUtil.LocalDay(DateTimeUtil.now);
        var groups = TodoManager.Instance.GetInfo(today, today.PlusDays(1), 0, int.MaxValue);
        if (groups.Count == 0) return;
        foreach (var kind in kinds)
            if (Nearest(groups[0].items.Where(t => t.type == kind), DateTimeUtil.now) is { } todo)
                CreateReminderTipItem(todo, kind);
    }

    /// <summary>The open to-do whose reminder comes next; the first stored wins a tie.</summary>
    public static TodoItem? Nearest(IEnumerable<TodoItem> todos, Instant now)
    {
        TodoItem? chosen = null;
        var best = Duration.MaxValue;
        foreach (var t in todos)
        {
            if (t.isCompleted || t.reminderInfo is not { } r || r.startTime < now) continue;
            var distance = r.startTime - now;
            if (distance < best) { best = distance; chosen = t; }
        }
        return chosen;
    }

    public void CreateReminderTipItem(TodoItem todo, string kind)
    {
        var badge = TodoReminderTipItemController.Create(todo, kind, this);
        itemContent.Add(badge.Node);
    }
}

/// <summary>One badge: the kind and the time left until the reminder, in the warning colour in its last ten minutes.</summary>
public sealed class TodoReminderTipItemController : Component
{
    public TodoReminderTipSpawner controller = null!;
    public TodoItem item = null!;
    public Label typeText = null!;
    public Label timeText = null!;

    public SKColor timeDuelColor = Theme.Alert;
    public SKColor timeAmpleColor = Theme.Text;

    float untilTick;

    public static TodoReminderTipItemController Create(TodoItem todo, string kind, TodoReminderTipSpawner spawner)
    {
        Label type, time;
        var colour = TodoTexts.KindColour(kind) ?? Theme.Accent;
        var chip = new Box(
            type = Text(Label(kind), Style.Caption.WithBold().WithColor(colour)),
            time = Text("00:00:00", Style.Figure))
        {
            Name = "TodoReminderTip",
            Fill = Theme.ChipOver3D,
            Corners = Corners.Pill,
            Padding = new Thickness(Theme.ChipPadding, Theme.GapSmall),
            Layout = new StackLayout(Axis.Vertical) { CrossAlign = Align.Center },
        };
        var badge = chip.AddComponent<TodoReminderTipItemController>();
        (badge.controller, badge.item, badge.typeText, badge.timeText) = (spawner, todo, type, time);
        badge.UpdateTime();
        return badge;
    }

    public static string Label(string kind) => kind switch
    {
        TodoType.Custom => "常规打卡",
        TodoType.Exercise => "运动打卡",
        TodoType.Focus => "专注打卡",
        _ => "",
    };

    /// <summary>Hours in total, then minutes and seconds: 26 hours read 26:00:00.</summary>
    public static string Format(Duration left)
    {
        var s = (long)Math.Floor(left.TotalSeconds);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 3600:00}:{s / 60 % 60:00}:{s % 60:00}");
    }

    protected override void Update()
    {
        untilTick -= Frame.DeltaTime;
        if (untilTick > 0) return;
        untilTick = 1;
        UpdateTime();
    }

    /// <summary>One step of the count-down; a passed reminder rebuilds the strip.</summary>
    public void UpdateTime()
    {
        var left = item.reminderInfo!.startTime - DateTimeUtil.now;
        if (left < Duration.Zero)
        {
            controller.UpdateData();
            return;
        }
        timeText.Style = Style.Figure.WithColor(left < Duration.FromMinutes(10) ? timeDuelColor : timeAmpleColor);
        timeText.Text = Format(left);
    }
}
