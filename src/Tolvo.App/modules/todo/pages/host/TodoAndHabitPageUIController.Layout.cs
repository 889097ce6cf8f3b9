/*
 * Builds the to-do screen's element tree and, in the same expression, fills the fields that Awake
 * wires up, so it must run before Awake. The tab titles stand in ModuleType order, because a tab's
 * index is cast to that enum.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

public sealed partial class TodoAndHabitPageUIController
{
    /// <summary>The to-do screen: the way back and the two tabs at the top, the tab's panel below.</summary>
    public UIElement Layout() => Page(Theme.Accent,
        Header(switchModuleStrip = Strip("待办", "习惯"),
            left: exitButton = BackButton()),
        panels = new UIElement(
            (todoController = TodoMainPageControllerNew.Create()).Node as UIElement,
            habitPanelElement = new UIElement { Name = "HabitPanel", Anchor = Anchors.Fill })
        { Name = "Panels", Flex = 1 });

    static TabStripView Strip(params string[] titles)
    {
        var strip = TabBar.Strip(titles);
        // The width grows with the number of titles: two give twice the minimum tab width plus
        // twice the inset.
        strip.Width = titles.Length * Theme.TabMinWidth + 2 * Theme.TabsInset;
        return strip;
    }
}
