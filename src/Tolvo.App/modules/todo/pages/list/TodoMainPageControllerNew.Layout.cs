using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

public sealed partial class TodoMainPageControllerNew
{
    /// <summary>The to-do tab: the list of day groups, its empty state behind it, and the round add button.</summary>
    public UIElement Layout() => new UIElement(
        new Column(
            contentScrollView = new ReoderableScrollView(new RefreshableScollView())
            {
                Name = "Scroll",
                Flex = 1,
                AlignSelf = Align.Stretch,
                // A row held at an edge brings about two rows a second into view.
                autoScrollSpeed = 900,
            })
        { Name = "ListArea", Anchor = Anchors.Fill },
        nonMissionText = EmptyState(Illustration.EmptyBox, "今天还没有安排，点右下角的加号添一件吧"),
        OpenAddToDoItemPageButton = FloatingButton(Icon.Plus))
    { Name = "TodoPanel", Anchor = Anchors.Fill };
}
