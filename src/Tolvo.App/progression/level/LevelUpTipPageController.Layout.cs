/*
 * Builds the level-up tip's element tree and keeps the parts that change in fields. Awake calls
 * Layout once and adds the result as a page, then puts the close handler on closeButton. For each
 * tip UpdateUI writes the labels, and PlayIntro sets the badge picture and fires the sparkles.
 * Layout therefore has to run before any of these touch the fields.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using Tolvo.Engine.UI.Text;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

using Theme = com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Theme;

public sealed partial class LevelUpTipPageController
{
    /// <summary>
    /// Unset until Card has run; the first four are filled through the out parameters of
    /// LevelBadge.
    /// </summary>
    Label oldLevelText = null!, newLevelText = null!, oldLevelName = null!, newLevelName = null!, levelPrivilegeText = null!;
    UIElement closeButton = null!;
    /// <summary>
    /// The large picture of the new level, not to be confused with the LevelBadge method, which
    /// builds the small number rings on the card.
    /// </summary>
    RewardPicture levelBadge = null!;
    Sparkles sparkles = null!;

    /// <summary>The new level's badge in its light above the card that names the step and what it grants.</summary>
    UIElement Layout()
    {
        var scrim = new ScrimView(new UIElement(
                new LightRays(Theme.Coin) { Name = "RotateLight", Width = RewardLook.LightSize, Height = RewardLook.LightSize, Anchor = Anchors.Center, BlocksHits = false },
                sparkles = new Sparkles(Theme.Coin, Theme.Accent) { Name = "Particles", Width = RewardLook.LightSize, Height = RewardLook.LightSize, Anchor = Anchors.Center, BlocksHits = false },
                levelBadge = new RewardPicture { Name = "LevelBadge", Width = LevelLook.Badge, Height = LevelLook.Badge, Anchor = Anchors.Center })
        { Name = "Stage", Anchor = Anchors.Center, Width = RewardLook.LightSize, Height = RewardLook.LightSize, AnchoredPosition = new System.Numerics.Vector2(0, LevelLook.StageLift), BlocksHits = false });
        // Card also assigns the labels and closeButton, so leaving it out would leave those fields
        // null.
        scrim.Add(Card());
        return scrim;
    }

    /// <summary>
    /// The labels start empty because the levels are known only when a tip is shown. The old level
    /// is drawn in the secondary text colour and the new one in coin, with an arrow between them.
    /// </summary>
    UIElement Card() =>
        new Box(
            new Column(
                Text("托沃升级啦", Style.Title.WithColor(Theme.Coin)),
                new Row(
                    LevelBadge(out oldLevelText, out oldLevelName, Theme.TextSecondary),
                    Glyph(Icon.ChevronRight, Theme.IconSize, Theme.Accent),
                    LevelBadge(out newLevelText, out newLevelName, Theme.Coin))
                { Name = "Levels", Gap = Theme.GapLarge, CrossAlign = Align.Center },
                SectionTitle("新等级特权"),
                levelPrivilegeText = new Label("", Style.Body) { Name = "Privilege", TextAlign = TextAlign.Center },
                closeButton = WideButton(PrimaryButton("太棒了", colour: Theme.Coin)))
            { Name = "Content", Gap = Theme.Gap, CrossAlign = Align.Center })
        {
            Name = "LevelUpTip", Width = Theme.DialogWidth, Fill = Theme.Dialog, Corners = Theme.SheetRadius,
            Padding = new Thickness(Theme.CardPadding), Anchor = Anchors.Center,
            AnchoredPosition = new System.Numerics.Vector2(0, -LevelLook.CardDrop),
        };

    static UIElement WideButton(UIElement button)
    {
        // The dialog's width less the padding on both sides, so the button fills the card's inner
        // width. The same element is returned, so the click handler set on closeButton lands on
        // the button itself.
        button.Width = Theme.DialogWidth - 2 * Theme.CardPadding;
        return button;
    }

    /// <summary>A level number in a ring with the level's name under it.</summary>
    static Column LevelBadge(out Label number, out Label name, SkiaSharp.SKColor colour) =>
        new(
            new Box(number = new Label("", Style.Title.WithColor(colour)) { Name = "Number", Anchor = Anchors.Center })
            {
                // A corner radius of half the side, 200 / 2 = 100, turns the square box into a
                // circle.
                Name = "Ring", Width = LevelLook.Ring, Height = LevelLook.Ring, Corners = LevelLook.Ring / 2,
                OutlineColor = colour, OutlineWidth = LevelLook.RingWidth, Fill = Theme.Card,
            },
            name = new Label("", Style.Caption.WithColor(colour)) { Name = "Name", TextAlign = TextAlign.Center })
        { Name = "LevelBadge", Gap = Theme.GapSmall, CrossAlign = Align.Center };
}

/// <summary>
/// Sizes and offsets of the tip. The stage is raised by StageLift and the card lowered by CardDrop,
/// both from the screen's centre, so their centres lie 620 + 160 = 780 apart.
/// </summary>
static class LevelLook
{
    public const float Ring = 200;
    public const float RingWidth = 8;
    public const float Badge = 340;
    public const float StageLift = 620;
    public const float CardDrop = 160;
}
