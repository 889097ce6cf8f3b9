/*
 * Builds the dressing page's element tree and fills the fields that the rest of the class works
 * with. Layout only creates and arranges; the listeners are attached in Start, and the grid stays
 * empty until LoadAccessoryItem adds tiles.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Accessory;

public sealed partial class AccessoryMainPageView
{
    public const float SheetHeight = 1080;

    public RoundButton saveButton = null!, closeButton = null!;
    public UIElement mainBodyTypeButton = null!, handTypeButton = null!;
    public TabBar baseTypeTabbar = null!;
    public Grid accessoryItemContent = null!;
    public UIElement noAccessoryItemObj = null!;

    public UIElement Layout()
    {
        closeButton = BackButton();
        closeButton.Colour = Theme.ChipOver3D;
        saveButton = IconButton(Icon.Check);
        saveButton.Name = "SaveButton";
        saveButton.Colour = Theme.Play;
        saveButton.Glyph.Colour = Theme.TextOnColour;
        var title = Text("托沃装扮", Style.Title.WithColor(Theme.TextOnColour));

        // The order must match AccessoryBaseType, because the tab index is cast to it: 0 is the
        // head tab, 1 the held one.
        var tabs = TabBar.Strip("头饰", "手持");
        baseTypeTabbar = tabs.Bar;
        (mainBodyTypeButton, handTypeButton) = (baseTypeTabbar.tabButtons[0], baseTypeTabbar.tabButtons[1]);
        accessoryItemContent = new Grid(3) { Name = "AccessoryItems", Gap = Theme.GapSmall };
        noAccessoryItemObj = EmptyState(Illustration.EmptyBox, "还没有这类饰品，去抽奖或商店看看吧");
        noAccessoryItemObj.SetActive(false);
        // Grid and empty message share one scroll area; LoadAccessoryItem shows one and hides the
        // other.
        var list = Scroll(accessoryItemContent, noAccessoryItemObj);
        list.Flex = 1;

        var sheet = new Column(tabs, list)
        {
            Name = "DressingSheet", Height = SheetHeight, Fill = Theme.Sheet, Gap = Theme.Gap, Hittable = true,
            Padding = new Thickness(Theme.Margin, Theme.Gap + 8, Theme.Margin, 0),
        };
        sheet.CardEdge(Corners.Top(Theme.SheetRadius));
        // The spacer takes the height left between header and sheet, keeping the sheet at the
        // bottom and the creature in view.
        return ScenePage(Theme.Play, Header(title, left: closeButton, right: saveButton), Spacer(), sheet);
    }
}
