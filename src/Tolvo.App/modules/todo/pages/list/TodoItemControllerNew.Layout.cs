using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

public sealed partial class TodoItemControllerNew
{
    /// <summary>
    /// The header of its group (shown on a group's first row), and the row's card over the delete panel that a swipe
    /// to the left uncovers.
    /// </summary>
    public static UIElement Layout() => new Column(
        SectionTitle(TodoTexts.History).Named("Header"),
        new Box(
            DeletePanel(),
            ListRow("", TodoTexts.NoReminder, leading: Check(Theme.Accent)).Named("Body"))
        { Name = "Swipe", Layout = new StackLayout(Axis.Vertical), ClipChildren = true, ClipCorners = new Corners(Theme.CardRadius) })
    { Name = "TodoItem", Gap = 0 };

    static Box DeletePanel() => new Box(
            Glyph(Icon.Trash, colour: Theme.TextOnColour).Named("DeleteIcon"))
    {
        Name = "DeletePanel",
        IgnoreLayout = true,
        Anchor = Anchors.Fill,
        Fill = Theme.Alert,
        Corners = new Corners(Theme.CardRadius),
        Padding = new Thickness(0, 0, Theme.CardPadding + Theme.GapSmall, 0),
        Layout = new StackLayout(Axis.Horizontal) { Justify = Justify.End },
        Hittable = true,
    };
}
