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
            DeleteIcon(),
            ListRow("", TodoTexts.NoReminder, leading: Check(Theme.Accent)).Named("Body"))
        { Name = "Swipe", Layout = new StackLayout(Axis.Vertical), ClipChildren = true, ClipCorners = new Corners(Theme.CardRadius) })
    { Name = "TodoItem", Gap = 0 };

    /// <summary>The red ground that the card uncovers as it moves aside; a tap on it deletes.</summary>
    static Box DeletePanel() => new()
    {
        Name = "DeletePanel",
        IgnoreLayout = true,
        Anchor = Anchors.Fill,
        Fill = Theme.Alert,
        Corners = new Corners(Theme.CardRadius),
        Hittable = true,
    };

    /// <summary>The bin over the ground, at the row's end; it moves to the card's edge when the swipe is armed.</summary>
    static Box DeleteIcon() => new Box(
            Glyph(Icon.Trash, colour: Theme.TextOnColour))
    {
        Name = "DeleteIcon",
        IgnoreLayout = true,
        Anchor = Anchors.Fill,
        Padding = new Thickness(0, 0, Theme.CardPadding + Theme.GapSmall, 0),
        Layout = new StackLayout(Axis.Horizontal) { Justify = Justify.End },
        BlocksHits = false,
    };
}
