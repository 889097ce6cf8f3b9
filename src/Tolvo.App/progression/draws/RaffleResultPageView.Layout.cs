/*
 * Builds the result panel that the raffle page lays over itself and holds the sizes its cards are
 * made with. Create makes two card holders, one for a single large card and one for the grid, and
 * a row with the skip and next buttons. It then attaches the component to the panel and hands it
 * these parts, which the animation code shows, hides and fills.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.DrawCard;

public sealed partial class RaffleResultPageView
{
    public const float CardAspect = 1.4f;
    public const float OnceCardWidth = 560;
    public const float GridCardWidth = 176;

    public Box basePanel = null!;
    public Box raffleOnceContent = null!;
    public Grid raffleTenTimesContent = null!;
    public PillButton playNextButton = null!, skipButton = null!;
    public AlphaController skipButtonAlphaController = null!;

    /// <summary>The panel over the whole raffle page, hidden until a draw is shown; the component goes on it.</summary>
    public static RaffleResultPageView Create(UIElement page)
    {
        // At the default sizes the holder is 560 by 784, the size LoadCards gives the large card.
        var once = new Box { Name = "OnceCards", Anchor = Anchors.Center, IgnoreLayout = true, Width = OnceCardWidth, Height = OnceCardWidth * CardAspect, Translation = new System.Numerics.Vector2(0, -60) };
        var grid = Tiles(5);
        grid.Name = "TenCards";
        grid.Anchor = Anchors.Center;
        grid.IgnoreLayout = true;
        // Five cards and the four gaps between them: 5 * 176 = 880, plus four times GapSmall.
        // Change this together with the column count above.
        grid.Width = 5 * GridCardWidth + 4 * Theme.GapSmall;
        grid.RowGap = Theme.Gap + 20;
        grid.Translation = new System.Numerics.Vector2(0, -60);
        var next = PrimaryButton("下一张", icon: Icon.ChevronRight, colour: Theme.RaritySR);
        var skip = SecondaryButton("跳过");
        var buttons = ButtonRow(skip, next);
        buttons.Anchor = Anchors.BottomStretch;
        buttons.IgnoreLayout = true;
        buttons.Margin = new Thickness(Theme.Margin, 0, Theme.Margin, 260);
        var panel = new Box(once, grid, buttons)
        {
            Name = "RaffleResult", Anchor = Anchors.Fill, IgnoreLayout = true, Fill = Theme.Scrim, Alpha = 0, BlocksHits = false,
            // Over the whole screen, past the page's own margins.
            Margin = new Thickness(-Theme.Margin, -Theme.HeaderTop, -Theme.Margin, 0),
        };
        page.Add(panel);
        // Starts in the closed state: inactive, transparent and not blocking hits, so Settled is
        // false.
        panel.SetActive(false);
        var view = panel.AddComponent<RaffleResultPageView>();
        // Start subscribes to playNextButton and skipButton, so both must be assigned before it
        // runs.
        view.basePanel = panel;
        view.raffleOnceContent = once;
        view.raffleTenTimesContent = grid;
        view.playNextButton = next;
        view.skipButton = skip;
        view.skipButtonAlphaController = skip.AddComponent<AlphaController>();
        return view;
    }
}
