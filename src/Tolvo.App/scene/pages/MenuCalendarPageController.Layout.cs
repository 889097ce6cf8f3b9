/*
 * Builds the month calendar's widgets and the day cells inside it. Layout creates the cells once
 * and keeps them in menuPageCalendarWeekPanel, which LoadCalendarPanel walks by week and weekday,
 * so changing month refills cells and never rebuilds them. A cell redraws by clearing its labels
 * with DestroyContent and then adding new ones with AddLabel.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.UI;
using Tolvo.Engine.UI.Text;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Home;

public sealed partial class MenuCalendarPageController
{
    public RoundButton closeButton = null!, previousMonthButton = null!, nextMonthButton = null!;
    public Label chosenDateText = null!;
    public MenuPageCalendarDayItemController[][] menuPageCalendarWeekPanel = null!;

    /// <summary>
    /// Has to run before Start, which attaches handlers to the three buttons assigned here.
    /// </summary>
    public UIElement Layout()
    {
        menuPageCalendarWeekPanel = new MenuPageCalendarDayItemController[Weeks][];
        var grid = new Column { Name = "Weeks", Gap = 6 };
        // Monday comes first, matching the lead that Cells computes. The names share the cells'
        // flex and gap, so each stands over its own column.
        grid.Add(new Row(new[] { "一", "二", "三", "四", "五", "六", "日" }.Select(d => (Node?)WeekdayName(d)).ToArray()) { Name = "Weekdays", Gap = 6 });
        for (var w = 0; w < Weeks; w++)
        {
            var row = new Row { Name = "Week" + w, Gap = 6 };
            menuPageCalendarWeekPanel[w] = new MenuPageCalendarDayItemController[7];
            for (var d = 0; d < 7; d++)
            {
                var cell = MenuPageCalendarDayItemController.Create();
                row.Add(cell.Node);
                menuPageCalendarWeekPanel[w][d] = cell;
            }
            grid.Add(row);
        }
        chosenDateText = Text("2024年1月", Style.Heading);
        chosenDateText.Literal = true;
        var title = new Row(previousMonthButton = IconButton(Icon.ChevronLeft), chosenDateText, nextMonthButton = IconButton(Icon.ChevronRight))
        { Gap = Theme.GapSmall, CrossAlign = Align.Center };
        return Page(Theme.Accent,
            Header(title, left: closeButton = IconButton(Icon.Close)),
            Scroll(grid, Spacer(Theme.GapLarge)));
    }

    static UIElement WeekdayName(string text) =>
        new Column(Text(text, Style.Caption.WithColor(Theme.TextSecondary))) { Flex = 1, CrossAlign = Align.Center };
}

public sealed partial class MenuPageCalendarDayItemController
{
    static readonly TextStyle LabelStyle = new(21, 30, Theme.TextOnColour, Bold: true);

    public Label dayText = null!;
    public Column dayItemContent = null!;

    public static MenuPageCalendarDayItemController Create()
    {
        var day = Text("", Style.Caption);
        day.Literal = true;
        var content = new Column { Name = "Labels", Gap = 4, CrossAlign = Align.Stretch };
        var cell = new Column(day, content)
        {
            Name = "Day", Flex = 1, MinHeight = 200, Gap = 6, Padding = new Thickness(4, 10),
            Fill = Theme.Card, Corners = new Corners(Theme.GapSmall), CrossAlign = Align.Center,
        };
        var item = cell.AddComponent<MenuPageCalendarDayItemController>();
        (item.dayText, item.dayItemContent) = (day, content);
        return item;
    }

    /// <summary>
    /// Set dayText before calling this: the background follows from it, a card for a numbered day
    /// and transparent for an empty cell.
    /// </summary>
    public void DestroyContent()
    {
        // Loops over a copy, so destroying a label cannot disturb the enumeration.
        foreach (var label in dayItemContent.Children.ToArray()) label.Destroy();
        ((Box)Node).Fill = dayText.Text.Length == 0 ? SKColors.Transparent : Theme.Card;
    }

    /// <summary>
    /// Labels reads the text back through this nesting, the first Label directly inside each box;
    /// another wrapper in between would make it throw.
    /// </summary>
    void AddLabel(SKColor colour, string text)
    {
        var label = new Label(text, LabelStyle) { Literal = true, Wrap = false };
        dayItemContent.Add(new Box(label) { Name = "Mission", Fill = colour, Corners = Corners.Pill, Padding = new Thickness(3, 2) });
    }

    /// <summary>The labels drawn now, top to bottom.</summary>
    public IReadOnlyList<string> Labels =>
        dayItemContent.Children.Select(c => c.Children.OfType<Label>().First().Text).ToList();
}
