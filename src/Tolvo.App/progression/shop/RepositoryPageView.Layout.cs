/*
 * Lays out the inventory page and defines the cells of its grid. Layout sets the fields that the
 * page's loading code fills; that code empties the grid, adds cells through AddCell and then picks
 * grid or empty state with ShowEmpty. A cell is made by Create and must then get either
 * Initialize, with an item and a tap callback, or InitializeEmpty.
 */
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Shop;

public sealed partial class RepositoryPageView
{
    public RoundButton closeButton = null!;
    public Grid baseContent = null!;

    /// <summary>Shown in place of the grid while no item is owned.</summary>
    public EmptyStateView emptyState = null!;

    public UIElement Layout()
    {
        // The gap is zero so that neighbouring cells touch and read as one card, which is why just
        // the outer corners get rounded.
        baseContent = new Grid(3) { Name = "Items", Gap = 0 };
        emptyState = EmptyState(Illustration.EmptyBox, "仓库还空空的，得来的道具会放在这里");
        emptyState.SetActive(false);
        var grid = Scroll(baseContent);
        return Page(Theme.Coin, Header("我的仓库", left: closeButton = BackButton()), new Box(grid, emptyState) { Name = "Content", Flex = 1 });
    }

    /// <summary>With nothing owned the grid's one empty row gives way to the empty state.</summary>
    void ShowEmpty(bool empty)
    {
        emptyState.SetActive(empty);
        baseContent.SetActive(!empty);
    }

    void ClearCells()
    {
        // Walks a copy, so that destroying cells does not disturb the collection being enumerated.
        foreach (var cell in baseContent.Children.ToArray()) cell.Destroy();
    }

    RepositoryItemController AddCell() => RepositoryItemController.Create(baseContent);
}

/// <summary>One cell of the inventory grid: an item and its count, or empty; the grid's corners are rounded.</summary>
public sealed class RepositoryItemController : Component
{
    /// <summary>
    /// Each corner is its own bit, so one cell can round several: LeftUp and LeftDown together make
    /// 3.
    /// </summary>
    [Flags]
    public enum OutlineType { NotEdge = 0, LeftDown = 1, LeftUp = 2, RightDown = 4, RightUp = 8 }

    public const float CornerRadius = 30;

    public InventoryCounter? itemData;
    public Action<RepositoryItemController>? onOpenBuyPage;
    public Image itemIcon = null!;
    public Label itemCountText = null!;
    public Box openItemDetailButton = null!;

    public static RepositoryItemController Create(UIElement parent)
    {
        // Icon and count ignore the layout and are placed by their anchors, so the count can sit
        // over the icon's corner.
        var icon = ItemPictures.Icon(RewardTile.PictureSize);
        icon.Anchor = Anchors.Center;
        icon.IgnoreLayout = true;
        var count = Text("", Style.Figure.WithColor(Theme.Coin));
        count.Name = "Count";
        count.Anchor = Anchors.BottomRight;
        count.IgnoreLayout = true;
        count.Translation = new System.Numerics.Vector2(-20, -14);
        var cell = new Box(icon, count)
        {
            Name = "ItemCell", Height = 300, Fill = Theme.Card, OutlineColor = Theme.CardOutline, OutlineWidth = Theme.Hairline, Hittable = true,
        };
        parent.Add(cell);
        var item = cell.AddComponent<RepositoryItemController>();
        item.itemIcon = icon;
        item.itemCountText = count;
        item.openItemDetailButton = cell;
        return item;
    }

    /// <summary>
    /// The whole cell is the button, and Create must have set openItemDetailButton before this
    /// runs.
    /// </summary>
    protected override void Start() => openItemDetailButton.Pro().onClick += OnOpenItemDetail;

    void OnOpenItemDetail()
    {
        // An empty cell has no callback, so tapping it does nothing.
        if (onOpenBuyPage != null) onOpenBuyPage(this);
    }

    public void Initialize(InventoryCounter item, OutlineType outline, Action<RepositoryItemController> onOpen)
    {
        itemData = item;
        onOpenBuyPage = onOpen;
        itemIcon.Sprite = ItemPictures.GameItem(item.key);
        itemCountText.Text = item.count.ToString(CultureInfo.InvariantCulture);
        SetCorner(outline);
    }

    /// <summary>
    /// Leaves itemData and the callback null and sets no sprite. The dimmed fill is not undone by
    /// Initialize, so this relies on cells being rebuilt rather than reused.
    /// </summary>
    public void InitializeEmpty(OutlineType outline)
    {
        itemCountText.Text = "";
        openItemDetailButton.Fill = Theme.CardDimmed;
        SetCorner(outline);
    }

    public void SetCorner(OutlineType outline)
    {
        float R(OutlineType flag) => (outline & flag) != 0 ? CornerRadius : 0;
        // Corners are passed clockwise from the upper left, unlike the enum's order: LeftUp with
        // LeftDown gives 30, 0, 0, 30.
        openItemDetailButton.Corners = new Corners(R(OutlineType.LeftUp), R(OutlineType.RightUp), R(OutlineType.RightDown), R(OutlineType.LeftDown));
    }
}
