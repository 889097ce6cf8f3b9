/*
 * Builds the elements of the cabin page for both of its modes in one tree: the statistics bar, and
 * the furnishing sheet with its tabs, card rows and buttons. Nothing is hidden here; InitViewModel
 * and the mode switches in the other half of the class decide what is active. The tab labels are
 * tied by position to the type arrays and the switch over there, so labels and arrays have to
 * change together.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Placement;

public sealed partial class InteriorSceneUIController
{
    public RoundButton returnButton = null!, templateButton = null!, changeCarbinNameButton = null!;
    public PillButton goToSetFurnitureModeButton = null!, resetButton = null!, saveButton = null!;
    public SegmentedTabs pageTabbar = null!, mountTabbar = null!, normalFurnitureTabbar = null!;
    public Row mountContent = null!, normalFurnitureContent = null!, coreFurnitureContent = null!;
    public ScrollView mountPage = null!, normalFurniturePage = null!, coreFurniturePage = null!;
    public Label mountFurnitureNoneText = null!, normalFurnitureNoneText = null!, coreFurnitureNoneText = null!, cabinNameText = null!;
    public Box setFurniturePanel = null!;
    public UIElement statisticianBar = null!, placedGameobjectUIComponentContent = null!, figuresBar = null!, modeButtons = null!;
    public CarbinFurnitureData carbinFurnitureData = null!;
    public FurnitureDataPageView furnitureDataPage = null!;

    public UIElement Layout()
    {
        cabinNameText = Text("舱室", Style.Heading);
        cabinNameText.Literal = true;
        carbinFurnitureData = new CarbinFurnitureData();
        figuresBar = new Row(carbinFurnitureData) { Name = "FiguresBar", Justify = Justify.Center };
        // The negative margins stretch this layer beyond its parent's content area, and
        // IgnoreLayout keeps it from taking a place in the page's stack.
        placedGameobjectUIComponentContent = new UIElement { Name = "ItemPanels", Anchor = Anchors.Fill, IgnoreLayout = true, Margin = new Thickness(-Theme.Margin, -Theme.HeaderTop, -Theme.Margin, 0) };
        goToSetFurnitureModeButton = PrimaryButton("布置舱室", icon: Icon.Palette, colour: screenColour);
        // The view model comes from a field initializer, so it exists by now; InitViewModel binds
        // the same object to the page.
        furnitureDataPage = FurnitureDataPageView.Create(viewModel);
        statisticianBar = new Column(furnitureDataPage.Element, goToSetFurnitureModeButton)
        {
            Name = "StatisticianBar", Gap = Theme.GapLarge, CrossAlign = Align.Stretch,
            Margin = new Thickness(Theme.GapLarge, 0, Theme.GapLarge, Theme.Margin + Theme.Gap),
        };

        // The order is decoded by index in InitViewModel: 0 is Mount, 1 is NormalFurniture and the
        // rest is CoreFurniture.
        pageTabbar = Tabs("挂饰", "家具", "核心");
        pageTabbar.Name = "PageTabs";
        // Same order as MountTypes, which the handler indexes with the tab position.
        mountTabbar = Tabs("门", "窗", "墙面", "地板");
        mountTabbar.Name = "MountTabs";
        // Same order as NormalTypes.
        normalFurnitureTabbar = Tabs("设备", "桌椅", "隔断", "其他");
        normalFurnitureTabbar.Name = "NormalTabs";
        mountPage = CardsPage("MountCards", out mountContent, out mountFurnitureNoneText);
        normalFurniturePage = CardsPage("NormalCards", out normalFurnitureContent, out normalFurnitureNoneText);
        coreFurniturePage = CardsPage("CoreCards", out coreFurnitureContent, out coreFurnitureNoneText);
        resetButton = SecondaryButton("重置", icon: Icon.Refresh);
        saveButton = PrimaryButton("保存", icon: Icon.Check, colour: screenColour);
        modeButtons = new Column(pageTabbar) { Name = "ModeButtons" };
        // Both type bars fill one box and ShowPage activates at most one of them. The fixed height
        // keeps the cards below from moving when the core page shows neither.
        var tabs = new UIElement(mountTabbar, normalFurnitureTabbar) { Name = "TypeTabs", Height = Theme.TabsHeight };
        mountTabbar.Anchor = normalFurnitureTabbar.Anchor = Anchors.Fill;
        // The three pages lie on top of each other, with one active at a time. The height is the
        // card's 300 plus 24, so 324.
        var pages = new UIElement(mountPage, normalFurniturePage, coreFurniturePage) { Name = "Pages", Height = ChooseableFurnitureController.CardHeight + 24 };
        foreach (var p in new[] { mountPage, normalFurniturePage, coreFurniturePage }) p.Anchor = Anchors.Fill;
        setFurniturePanel = new Box(new Column(modeButtons, tabs, pages, ButtonRow(resetButton, saveButton)) { Gap = Theme.Gap })
        {
            // The name and the Hittable flag both matter at run time: OnBeginPlacement turns
            // Hittable off while a piece is being placed, and OnEndPlacement turns it on again.
            Name = "FurniturePanel",
            Fill = Theme.Sheet.WithAlpha(235),
            Corners = new Corners(Theme.SheetRadius, Theme.SheetRadius, 0, 0),
            Padding = new Thickness(Theme.Margin, Theme.GapLarge, Theme.Margin, Theme.Margin),
            Margin = new Thickness(-Theme.Margin, 0, -Theme.Margin, 0),
            Hittable = true,
        };
        return ScenePage(screenColour,
            placedGameobjectUIComponentContent,
            Header(new Row(cabinNameText, changeCarbinNameButton = new RoundButton(Icon.Edit, 88, Theme.ChipOver3D, Theme.TextSecondary, null) { Name = "Rename" }) { Gap = 12, CrossAlign = Align.Center },
                left: returnButton = Over3D(Icon.Back), right: templateButton = Over3D(Icon.List)),
            figuresBar,
            Spacer(),
            statisticianBar,
            setFurniturePanel);
    }

    /// <summary>A round button that reads over the light walls of a cabin.</summary>
    static RoundButton Over3D(Icon icon) =>
        new(icon, Theme.RoundButton, Theme.ChipOver3D, Theme.Text, null) { OutlineColor = Theme.ControlOutline, OutlineWidth = Theme.Hairline, Name = icon + "Button" };

    /// <summary>
    /// Makes one horizontal card page and hands back the row for the cards and the notice for an
    /// empty list. The notice is a child of the scroll view, not of the row, so it survives when
    /// LoadFurniture destroys the row's children.
    /// </summary>
    static ScrollView CardsPage(string name, out Row content, out Label none)
    {
        content = new Row { Name = name + "Row", Gap = Theme.GapSmall, CrossAlign = Align.Center };
        none = Text("这里还没有家具，去抽奖或商店看看吧", Style.Body.WithColor(Theme.TextSecondary));
        none.Anchor = Anchors.Center;
        none.IgnoreLayout = true;
        var scroll = new ScrollView(content, Axis.Horizontal) { Name = name };
        scroll.Add(none);
        return scroll;
    }

    /// <summary>
    /// Computed from cabin at each read. Layout reads it while creating the buttons and the page,
    /// so cabin has to be set before Layout runs.
    /// </summary>
    SKColor screenColour => cabin switch
    {
        Common.Cabin.Exercise => Theme.Exercise,
        Common.Cabin.Focus => Theme.Focus,
        _ => Theme.Sleep,
    };
}
