/*
 * Builds the hub page's widgets and holds the helpers that fill and read its two row lists. Layout
 * assigns the fields that Start attaches handlers to and Initialize writes texts into, so it has
 * to run before both. LoadTodoItem and LoadHabitItem then clear and add rows through the helpers
 * here. The rows themselves are the record of what is listed: RowOf, ListedTodos and HabitRows
 * look them up from the child elements.
 */
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Home;

public sealed partial class MenuPageController
{
    public RoundButton closeButton = null!, openCalendarPageButton = null!;
    public ChipView openTodoPageButton = null!;
    public ListRowView openExercisePageButton = null!, openFocusPageButton = null!, openSleepPageButton = null!;
    public TileView openChallengePageButton = null!, openAccomplishmentPageButton = null!;
    public Label exerciseTargetText = null!, focusTargetText = null!, sleepTargetText = null!;
    public Label yesterdayDayText = null!, todayDayText = null!, tomorrowDayText = null!, theDayAfterTomorrowDayText = null!;
    public UIElement yesterdayButton = null!, todayButton = null!, tomorrowButton = null!, theDayAfterTomorrowButton = null!;
    public TabBar chosenDayTabbar = null!;
    public ScrollView layoutScrollRect = null!;
    public Column todoItemContent = null!, habitItemContent = null!;
    /// <summary>The chosen day's to-dos and the habit goals together, as the tour points at them.</summary>
    public Column todayItemsPanel = null!;
    /// <summary>The day's coins per cabin, its title and three rows together, as the tour points at them.</summary>
    public Column activityOverviewPanel = null!;
    /// <summary>The habit title and rows, hidden while there are no goals.</summary>
    public Column habitSection = null!;
    public EmptyStateView noTodoText = null!;
    /// <summary>
    /// Elements that RebuildRectTransform lays out again after a refresh, one per frame in this
    /// order.
    /// </summary>
    public List<UIElement> rebuildTransform = [];

    public UIElement Layout()
    {
        // Initialize replaces these texts with the day numbers; they also give each tab the label
        // that DayLabel looks for.
        var strip = TabBar.Strip("00", "00", "00", "00");
        chosenDayTabbar = strip.Bar;
        // Tab index is the day offset plus one: 0 is yesterday (-1), 1 is today (0) and 3 is the
        // day after tomorrow (2). Start relies on this when it turns a tab into an offset.
        chosenDayTabbar.currentIndex = 1;
        (yesterdayButton, todayButton, tomorrowButton, theDayAfterTomorrowButton) =
            (chosenDayTabbar.tabButtons[0], chosenDayTabbar.tabButtons[1], chosenDayTabbar.tabButtons[2], chosenDayTabbar.tabButtons[3]);
        (yesterdayDayText, todayDayText, tomorrowDayText, theDayAfterTomorrowDayText) =
            (DayLabel(yesterdayButton), DayLabel(todayButton), DayLabel(tomorrowButton), DayLabel(theDayAfterTomorrowButton));
        // Each number is the index of the tab beneath the name, so names and tabs must keep the
        // same order.
        var dayNames = new Row(DayName("昨天", 0), DayName("今天", 1), DayName("明天", 2), DayName("后天", 3)) { Name = "DayNames" };
        todoItemContent = new Column { Name = "TodoRows", Gap = Theme.GapSmall };
        noTodoText = EmptyState(Illustration.EmptyBox, "这一天没有待办");
        layoutScrollRect = Scroll(
            // The ways to challenges and achievements stand first, clear of the bottom bar however long the lists grow.
            Tiles(2,
                openChallengePageButton = Tile("挑战", Icon.Flag, Theme.Play),
                openAccomplishmentPageButton = Tile("成就", Icon.Trophy, Theme.Coin)),
            dayNames, strip,
            todayItemsPanel = new Column(
                new Row(SectionTitle("待办"), Spacer(), openTodoPageButton = Chip("全部待办", Icon.List)) { CrossAlign = Align.End },
                todoItemContent, noTodoText,
                habitSection = new Column(SectionTitle("习惯养成"), habitItemContent = new Column { Name = "HabitRows", Gap = Theme.GapSmall })
                { Name = "Habits", Gap = Theme.Gap })
            { Name = "TodayItems", Gap = Theme.GapSmall },
            activityOverviewPanel = new Column(
                SectionTitle("今日舱室金币"),
                openExercisePageButton = CabinRow(Icon.Run, Theme.Exercise, out exerciseTargetText),
                openFocusPageButton = CabinRow(Icon.FocusRing, Theme.Focus, out focusTargetText),
                openSleepPageButton = CabinRow(Icon.Moon, Theme.Sleep, out sleepTargetText))
            { Name = "ActivityOverview", Gap = Theme.GapSmall },
            Spacer(ChooseCarbinsPageController.BarClearance));
        // Stays hidden until LoadHabitItem has received at least one goal, so no bare title shows
        // during the first fetch.
        habitSection.SetActive(false);
        // Its action is bound on start; a chip made without one would be an inert label.
        (openTodoPageButton.Interactable, openTodoPageButton.BlocksHits) = (true, true);
        // The two lists come before the scroll content that encloses them, so the outer layout is
        // redone after the inner ones.
        rebuildTransform = [todoItemContent, habitItemContent, (UIElement)layoutScrollRect.Content];
        return Page(Theme.Accent,
            Header("菜单", left: closeButton = IconButton(Icon.Close), right: openCalendarPageButton = IconButton(Icon.Calendar)),
            layoutScrollRect);
    }

    /// <summary>
    /// Searches the tab at any depth and throws if it holds no label.
    /// </summary>
    static Label DayLabel(UIElement tab)
    {
        var label = tab.Descendants().OfType<Label>().First();
        label.Literal = true;
        return label;
    }

    /// <summary>A day's caption over its number; a tap on it chooses the day as the number's tab does.</summary>
    UIElement DayName(string text, int tab)
    {
        var label = Text(text, Style.Caption.WithColor(Theme.TextSecondary));
        return new Column(label)
        {
            Name = "DayName:" + text, Flex = 1, CrossAlign = Align.Center, Hittable = true,
            OnClick = () => chosenDayTabbar.SelectTab(tab),
        };
    }

    /// <summary>
    /// Hands out the row's own title label, so writing a new text to it, as Initialize does with
    /// the coin progress, changes the row directly.
    /// </summary>
    static ListRowView CabinRow(Icon icon, SKColor colour, out Label text)
    {
        var row = ListRow("今日金币获取进度0%", null, Glyph(icon, colour: colour), Chevron());
        text = row.Title;
        return row;
    }

    /// <summary>
    /// Shows the empty state straight away, and the first AddTodoRow hides it again. A day whose
    /// to-dos are all completed adds no row and therefore keeps it.
    /// </summary>
    void ClearTodoRows()
    {
        foreach (var row in todoItemContent.Children.ToArray()) row.Destroy();
        noTodoText.SetActive(true);
    }

    void AddTodoRow(TodoItemInMenuPage row)
    {
        todoItemContent.Add(row.Node);
        noTodoText.SetActive(false);
    }

    /// <summary>
    /// Leaves the section's visibility alone. LoadHabitItem clears once before its fetch and again
    /// after it, and only then decides from the number of goals whether the section shows.
    /// </summary>
    void ClearHabitRows()
    {
        foreach (var row in habitItemContent.Children.ToArray()) row.Destroy();
    }

    void AddHabitRow(Modules.Todo.Habits.MenuPageHabitItem row) => habitItemContent.Add(row.Node);

    /// <summary>The habit rows listed now, in order.</summary>
    public IReadOnlyList<Modules.Todo.Habits.MenuPageHabitItem> HabitRows =>
        habitItemContent.Children.Select(c => c.GetComponent<Modules.Todo.Habits.MenuPageHabitItem>()).OfType<Modules.Todo.Habits.MenuPageHabitItem>().ToList();

    /// <summary>
    /// Matches by id, so another instance of the same to-do still finds its row. The result is null
    /// when the to-do is not listed, for instance after the list was reloaded for another day while
    /// a completion was pending.
    /// </summary>
    TodoItemInMenuPage? RowOf(TodoItem todo) =>
        todoItemContent.Children.Select(c => c.GetComponent<TodoItemInMenuPage>()).FirstOrDefault(r => r?.currentItemInfo.id == todo.id);

    /// <summary>The open to-dos listed now, in order.</summary>
    public IReadOnlyList<TodoItem> ListedTodos =>
        todoItemContent.Children.Select(c => c.GetComponent<TodoItemInMenuPage>()).OfType<TodoItemInMenuPage>().Select(r => r.currentItemInfo).ToList();
}
