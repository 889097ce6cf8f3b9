/*
 * Creates the catalogue's elements and stacks them under a header: the base tabs, a strip of kind
 * tabs and a scrolling grid three entries wide. Layout only builds and assigns the fields; the
 * other half of the class attaches handlers to them in Start and fills the grid, so Layout has to
 * run before either.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Placement;

public sealed partial class IllustrationPageView
{
    public RoundButton returnButton = null!;
    public SegmentedTabs baseTypeTabBar = null!, furnitureItemTypeTabBar = null!, decorationItemTypeTabBar = null!;
    public ScrollView furnitureTabs = null!, decorationTabs = null!, itemScrollRect = null!;
    public Grid itemContent = null!;
    public Label noneItemText = null!;

    /// <summary>
    /// The order must match FurnitureTypes, because the tab handler uses the tab's index to look up
    /// the kind: index 4 is the floor label here and ItemType.floor there.
    /// </summary>
    static readonly string[] FurnitureNames = ["核心", "门", "窗", "墙面", "地板", "设备", "桌椅", "隔断", "其他"];
    /// <summary>
    /// Pairs by index with DecorationTypes in the same way.
    /// </summary>
    static readonly string[] DecorationNames = ["头饰", "手持", "手部", "背饰", "内层", "外层", "光尾"];

    public UIElement Layout()
    {
        baseTypeTabBar = Tabs("家具", "装扮");
        baseTypeTabBar.Name = "BaseTabs";
        furnitureItemTypeTabBar = new SegmentedTabs(FurnitureNames, 0) { Name = "FurnitureKinds" };
        decorationItemTypeTabBar = new SegmentedTabs(DecorationNames, 0) { Name = "DecorationKinds" };
        furnitureTabs = new ScrollView(furnitureItemTypeTabBar, Axis.Horizontal) { Name = "FurnitureTabs", Height = Theme.TabsHeight };
        decorationTabs = new ScrollView(decorationItemTypeTabBar, Axis.Horizontal) { Name = "DecorationTabs", Height = Theme.TabsHeight };
        itemContent = new Grid(3) { Name = "Items", ColumnGap = Theme.GapSmall, RowGap = Theme.GapSmall };
        noneItemText = Text("这一类还没有收藏品", Style.Body.WithColor(Theme.TextSecondary));
        noneItemText.IgnoreLayout = true;
        noneItemText.Anchor = Anchors.Center;
        itemScrollRect = new ScrollView(new Column(itemContent, Spacer(Theme.GapLarge))) { Name = "ItemScroll", Flex = 1 };
        // The notice hangs on the scroll view and not on itemContent, whose children are destroyed
        // at each load.
        itemScrollRect.Add(noneItemText);
        return Page(Theme.Accent,
            Header("图鉴", left: returnButton = BackButton()),
            baseTypeTabBar,
            new UIElement(furnitureTabs, decorationTabs) { Name = "KindTabs", Height = Theme.TabsHeight },
            itemScrollRect);
    }
}
