/*
 * Builds the shop page's controls and the two components that fill it, a titled section and a tile
 * for one good. Layout makes the fixed frame and keeps the controls that change later in fields;
 * sections hang under baseContent and are destroyed and rebuilt whenever LoadShop runs. Section
 * and tile follow one pattern: a static Create builds the controls, attaches the component and
 * fills its fields, Initialize supplies content, and Start binds the click. Start reads those
 * fields, so it must not run before Create has assigned them.
 */
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Shop;

public sealed partial class ShopMainPageView
{
    public RoundButton returnButton = null!;
    public SegmentedTabs checkModeTabBar = null!;
    public Image currencyIcon = null!;
    public Label currencyText = null!;
    public Column baseContent = null!;
    /// <summary>
    /// These tint the bag glyph of a section heading: the first for the coin store, the second for
    /// the shard store.
    /// </summary>
    public SKColor shopThemeColor = Theme.Coin, stardustThemeColor = Theme.Accent;

    /// <summary>
    /// Must run before Start, Update or LoadShop, which use the fields assigned here without null
    /// checks.
    /// </summary>
    public UIElement Layout()
    {
        // No currency picture is chosen yet; LoadShop sets the sprite for the store it shows.
        currencyIcon = ItemPictures.Icon(Theme.IconSize);
        currencyText = Text("0", Style.Figure.WithColor(Theme.Coin));
        currencyText.Name = "Balance";
        var balance = new Box(new Row(currencyIcon, currencyText) { Gap = 12, CrossAlign = Align.Center })
        {
            Name = "BalancePill", Fill = Theme.Card, Corners = Corners.Pill, Padding = new Thickness(Theme.GapSmall, 10, Theme.Gap, 10),
        };
        baseContent = Stack();
        baseContent.Name = "Sections";
        // The assignments inside the arguments keep the button and the tab bar while the page is
        // being built. Tab order is a contract with Start, which maps index 0 to the coin store.
        return Page(Theme.Coin,
            Header("星港商店", left: returnButton = BackButton(), right: balance),
            checkModeTabBar = Tabs("金币商店", "星尘商店"),
            Scroll(baseContent));
    }

    void ClearSections()
    {
        // Walks a copy, so a child leaving Children as it is destroyed cannot upset the loop.
        foreach (var child in baseContent.Children.ToArray()) child.Destroy();
    }

    CommodityItemContentController AddSection(string title, SKColor colour) => CommodityItemContentController.Create(baseContent, title, colour);
}

/// <summary>A titled group of shop tiles, with the way to the inventory.</summary>
public sealed class CommodityItemContentController : Component
{
    public Grid itemContent = null!;
    public Label titleText = null!;
    public Glyph titleImage = null!;
    public ChipView openRepositoryPageButton = null!;

    public static CommodityItemContentController Create(UIElement parent, string title, SKColor colour)
    {
        var glyph = Glyph(Icon.Bag, Theme.IconSizeSmall, colour);
        var name = Text(title, Style.Heading);
        var repository = Chip("我的仓库", Icon.Bag);
        // Its action is bound on start; a chip made without one would be an inert label.
        (repository.Interactable, repository.BlocksHits) = (true, true);
        var grid = Tiles(2);
        grid.Name = "Goods";
        var section = new Column(new Row(glyph, name, Spacer(), repository) { CrossAlign = Align.Center, Gap = Theme.GapSmall }, grid)
        { Name = "Section", Gap = Theme.Gap, Margin = new Thickness(0, Theme.GapSmall, 0, Theme.GapLarge) };
        parent.Add(section);
        // The component's fields are still null at this point; they are filled below, before the
        // caller receives it.
        var controller = section.AddComponent<CommodityItemContentController>();
        controller.itemContent = grid;
        controller.titleText = name;
        controller.titleImage = glyph;
        controller.openRepositoryPageButton = repository;
        return controller;
    }

    protected override void Start() =>
        openRepositoryPageButton.Pro().onClick += () => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.ToRepositoryPage);

    /// <summary>
    /// Changes only the heading; tiles already in the grid stay.
    /// </summary>
    public void Initialize(string name, SKColor themeColor)
    {
        titleText.Text = name;
        titleImage.Colour = themeColor;
    }

    /// <summary>
    /// The currency passed to Create settles just the coin picture and the price tag's colour;
    /// every type but Shard gets gold. The rest of the tile comes from data through Initialize.
    /// </summary>
    public CommodityItemController AddTile(CommodityItemData data, Func<CommodityItemController, Task> onOpenPaymentPage)
    {
        var tile = CommodityItemController.Create(itemContent, data.commodityType == CommodityType.Shard ? ItemPictures.Shard : ItemPictures.Gold);
        tile.Initialize(data, onOpenPaymentPage);
        return tile;
    }
}

/// <summary>One good: its picture, name and line, how many the user owns, and its price.</summary>
public sealed class CommodityItemController : Component
{
    public Func<CommodityItemController, Task>? onOpenPaymentPage;
    /// <summary>
    /// Held by reference: after a purchase the page changes count on this same object and then
    /// calls RefreshCountUI.
    /// </summary>
    public CommodityItemData data = new();
    public Image iconImage = null!;
    public Label nameText = null!, descriptionText = null!, countText = null!, priceText = null!;
    /// <summary>
    /// The whole card is the button, not just its price tag.
    /// </summary>
    public CardView openPaymentPageButton = null!;

    public static CommodityItemController Create(UIElement parent, string currency)
    {
        var icon = ItemPictures.Icon(RewardTile.PictureSize);
        icon.AlignSelf = Align.Center;
        var name = Text("", Style.Label);
        name.Name = "Name";
        name.AlignSelf = Align.Center;
        var line = Text("", Style.Caption.WithColor(Theme.TextSecondary));
        line.Name = "Description";
        line.MaxLines = 2;
        line.TextAlign = Tolvo.Engine.UI.Text.TextAlign.Center;
        var count = Text("", Style.Caption.WithColor(Theme.TextSecondary));
        count.Name = "Owned";
        count.AlignSelf = Align.Center;
        var coin = ItemPictures.Icon(Theme.IconSizeSmall);
        coin.Sprite = ItemPictures.Currency(currency);
        var price = Text("", Style.Figure.WithColor(Theme.TextOnColour));
        price.Name = "Price";
        // The fill follows the currency: accent for shards, coin colour for anything else.
        var priceTag = new Box(new Row(coin, price) { Gap = 8, CrossAlign = Align.Center, Justify = Justify.Center })
        { Name = "PriceTag", Fill = currency == ItemPictures.Shard ? Theme.Accent : Theme.Coin, Corners = Corners.Pill, Padding = new Thickness(Theme.Gap, 8), AlignSelf = Align.Center };
        var card = Card(icon, name, line, count, priceTag);
        card.Name = "Good";
        card.CrossAlign = Align.Center;
        card.Padding = new Thickness(Theme.GapSmall, Theme.Gap);
        parent.Add(card);
        var tile = card.AddComponent<CommodityItemController>();
        tile.iconImage = icon;
        tile.nameText = name;
        tile.descriptionText = line;
        tile.countText = count;
        tile.priceText = price;
        tile.openPaymentPageButton = card;
        return tile;
    }

    /// <summary>
    /// The callback is looked up at click time, so Initialize may set it after binding. If it is
    /// null, the chain stops before Forget and the click does nothing.
    /// </summary>
    protected override void Start() =>
        openPaymentPageButton.Pro().onClick += () => onOpenPaymentPage?.Invoke(this).Forget("[Shop] the purchase failed");

    public void Initialize(CommodityItemData item, Func<CommodityItemController, Task> onOpen)
    {
        data = item;
        onOpenPaymentPage = onOpen;
        UpdateUI();
    }

    /// <summary>
    /// Redraws everything from data. A price of 30 reads "x30", with digits formatted independently
    /// of the device's culture.
    /// </summary>
    public void UpdateUI()
    {
        iconImage.Sprite = data.icon;
        nameText.Text = data.name;
        descriptionText.Text = data.description;
        priceText.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", data.price);
        RefreshCountUI();
    }

    /// <summary>
    /// Separate from UpdateUI because a purchase alters only the owned count; a count of 3 reads
    /// "已拥有 x3".
    /// </summary>
    public void RefreshCountUI() => countText.Text = string.Format(CultureInfo.InvariantCulture, "已拥有 x{0}", data.count);
}
