using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.Habits;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using NodaTime;
using SkiaSharp;

namespace com.TolvoTech.Tolvo3D.Scripts.Home;

/// <summary>
/// The month calendar over the hub: six Monday-first weeks, each day listing its to-dos, done and open alike, as
/// coloured labels, then every habit goal running that day. It opens on the current month; its month lasts while it is open.
/// </summary>
public sealed partial class MenuCalendarPageController : Component, IPageLayout
{
    public const int Weeks = 6;

    public LocalDate chosenDate;
    public UIManager uiManager = null!;

    /// <summary>The month being drawn; a fill of an older month stops once a newer one has begun.</summary>
    int filling;

    /// <summary>The habit goals, fetched from the backend; the habit pages' manager by default.</summary>
    public Func<Task<List<HabitCheckInGoal>>> FindHabits = () => HabitCheckInManager.Instance.Find();

    protected override void Start()
    {
        closeButton.Pro().onClick += ClosePage;
        previousMonthButton.Pro().onClick += () => SwitchMonth(-1);
        nextMonthButton.Pro().onClick += () => SwitchMonth(1);
    }

    public async Task Initialize()
    {
        chosenDate = DateTimeUtil.LocalDay(DateTimeUtil.now);
        chosenDateText.Text = MonthTitle(chosenDate);
        uiManager.ForwardOver(this, ClosePage);
        await Frame.NextFrame();
        LoadCalendarPanel().Forget("[MenuCalendar] filling the month failed");
    }

    public void SwitchMonth(int monthOffset)
    {
        chosenDate = chosenDate.PlusMonths(monthOffset);
        chosenDateText.Text = MonthTitle(chosenDate);
        LoadCalendarPanel().Forget("[MenuCalendar] filling the month failed");
    }

    public void ClosePage() => uiManager.Back();

    static string MonthTitle(LocalDate d) => string.Format(CultureInfo.InvariantCulture, "{0}年{1}月", d.Year, d.Month);

    /// <summary>The day of each of the 42 cells of a month's grid, reading order, or null for an empty cell.</summary>
    public static LocalDate?[] Cells(LocalDate anyDayOfMonth)
    {
        var first = new LocalDate(anyDayOfMonth.Year, anyDayOfMonth.Month, 1);
        var lead = (int)first.DayOfWeek - 1;
        var cells = new LocalDate?[Weeks * 7];
        var date = first;
        for (var i = 0; i < cells.Length; i++)
        {
            if (i < lead || date.Month != first.Month) continue;
            cells[i] = date;
            date = date.PlusDays(1);
        }
        return cells;
    }

    /// <summary>
    /// Fills the grid of the chosen month. The goals come from the backend: a failed fetch leaves the grid as it was,
    /// and a month switched away from while waiting is not drawn over the newer one.
    /// </summary>
    public async Task LoadCalendarPanel()
    {
        var mine = ++filling;
        var first = new LocalDate(chosenDate.Year, chosenDate.Month, 1);
        var groups = TodoManager.Instance.GetInfo(first, first.PlusMonths(1), 0, int.MaxValue);
        var goals = await FindHabits();
        if (mine != filling) return;
        var cells = Cells(first);
        for (var i = 0; i < cells.Length; i++)
        {
            var cell = menuPageCalendarWeekPanel[i / 7][i % 7];
            if (cells[i] is not { } day) cell.InitializeNull();
            else cell.Initialize(day, groups.FirstOrDefault(g => g.date == day)?.items, goals.Where(g => Runs(g, day)).ToList());
        }
    }

    /// <summary>A goal runs from its start through its end, both included; one without an end runs on from its start.</summary>
    public static bool Runs(HabitCheckInGoal goal, LocalDate day) =>
        goal.startDate <= day && (goal.isInfinite || day <= goal.endDate);
}

/// <summary>One day of the month calendar: its number, a label per to-do and one per running habit goal.</summary>
public sealed partial class MenuPageCalendarDayItemController : Component
{
    public LocalDate date;
    public List<TodoItem>? todoItems;
    public List<HabitCheckInGoal>? habitCheckInGoals;
    public SKColor exerciseTodoColor = UI.Themes.Theme.Exercise, focusTodoColor = UI.Themes.Theme.Focus,
        customTodoColor = UI.Themes.Theme.Done, habitColor = UI.Themes.Theme.Play;

    public void Initialize(LocalDate day, List<TodoItem>? todos, List<HabitCheckInGoal>? goals = null)
    {
        (date, todoItems, habitCheckInGoals) = (day, todos, goals);
        dayText.Text = day.Day.ToString(CultureInfo.InvariantCulture);
        LoadMissionItem();
    }

    public void InitializeNull()
    {
        todoItems = null;
        habitCheckInGoals = null;
        dayText.Text = "";
        DestroyContent();
    }

    public void LoadMissionItem()
    {
        DestroyContent();
        foreach (var todo in todoItems ?? [])
        {
            // Sleep to-dos are not drawn; a kind this version does not know is skipped rather than ending the month.
            if (GetTodoMissionInfo(todo) is not { } info)
            {
                if (todo.type != TodoType.Sleep) Log.Warning("menu calendar: unknown to-do type " + todo.type);
                continue;
            }
            AddLabel(info.colour, info.text);
        }
        foreach (var goal in habitCheckInGoals ?? [])
        {
            var (colour, text) = GetHabitMissionInfo(goal);
            AddLabel(colour, text);
        }
    }

    public (SKColor colour, string text) GetHabitMissionInfo(HabitCheckInGoal habitItem) => (habitColor, habitItem.target);

    /// <summary>The label of a to-do, or null for a sleep to-do or an unknown kind.</summary>
    public (SKColor colour, string text)? GetTodoMissionInfo(TodoItem todoItem) => todoItem.type switch
    {
        TodoType.Custom => (customTodoColor, "自定义待办"),
        TodoType.Exercise => (exerciseTodoColor, "运动待办"),
        TodoType.Focus => (focusTodoColor, "专注待办"),
        _ => null,
    };
}
