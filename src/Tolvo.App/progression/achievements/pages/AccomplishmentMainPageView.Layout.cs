/*
 * Builds the achievements page: a header with the back button above a scroll area that holds a
 * caption, the tile grid and an empty notice. Layout must run before the page opens, since
 * Initialize scrolls scrollRect and Rebuild fills the grid through ClearTiles and AddTile.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

public sealed partial class AccomplishmentMainPageView
{
    public RoundButton closePageButton = null!;
    public ScrollView scrollRect = null!;
    public Grid furnitureAccomplishmentContent = null!;
    public UIElement emptyText = null!;

    public UIElement Layout()
    {
        furnitureAccomplishmentContent = Tiles(3);
        furnitureAccomplishmentContent.Name = "Achievements";
        emptyText = EmptyState(Illustration.Telescope, "成就暂时没能读出来，稍后再来看看吧");
        // Stays hidden until a Rebuild ends with no tiles to show.
        emptyText.SetActive(false);
        scrollRect = Scroll(
            Text("点亮的徽章是已经达成的成就，暗着的是下一步", Style.Caption.WithColor(Theme.TextSecondary)),
            furnitureAccomplishmentContent, emptyText, Spacer(Theme.GapLarge));
        return Page(Theme.Coin,
            Header("成就", left: closePageButton = BackButton()),
            scrollRect);
    }

    void ClearTiles()
    {
        // Loops over a copy, because destroying a child can change Children during the loop.
        foreach (var child in furnitureAccomplishmentContent.Children.ToArray()) child.Destroy();
    }

    AccomplishmentItemController AddTile()
    {
        var tile = new AccomplishmentItemController();
        furnitureAccomplishmentContent.Add(tile.Build());
        return tile;
    }
}
