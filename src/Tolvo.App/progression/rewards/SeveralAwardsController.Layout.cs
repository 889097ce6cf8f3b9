/*
 * Builds the reward grid's element tree and refills its tiles for each batch. Build runs from the
 * base class's Awake, which hides the root and wires taps on the scrim, and it sets the fields the
 * rest of the class works on. Initialize calls FillTiles before Open, since Open starts the intro,
 * which animates whatever tiles awardItemContent holds by then.
 */
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using Tolvo.Engine.UI.Text;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

using Theme = com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Theme;

public sealed partial class SeveralAwardsController
{
    UIElement outsideAreaButton = null!;
    Label awardTitle = null!;
    Grid awardItemContent = null!;
    Sparkles particles = null!;

    /// <summary>A scrim, sparks, the title and the tiles in rows of three, and how to close it.</summary>
    protected override (UIElement root, UIElement tapArea) Build()
    {
        // Everything above the scrim has BlocksHits off, so a tap on the rays, sparks or text can
        // reach OutsideArea, the one element whose clicks advance or close the overlay.
        var grid = new UIElement(
            outsideAreaButton = new Box { Name = "OutsideArea", Fill = Theme.Scrim, Anchor = Anchors.Fill },
            new LightRays(Theme.Coin) { Name = "RotateLight", Anchor = Anchors.Center, Width = RewardLook.LightSize, Height = RewardLook.LightSize, BlocksHits = false },
            particles = new Sparkles(Theme.Coin, Theme.Done) { Name = "Particles", Anchor = Anchors.Center, Width = RewardLook.LightSize, Height = RewardLook.LightSize, BlocksHits = false },
            new Column(
                awardTitle = new Label("恭喜获得", Style.Title.WithColor(Theme.Coin)) { Name = "Title", TextAlign = TextAlign.Center },
                awardItemContent = new Grid(3) { Name = "Tiles", Gap = Theme.Gap },
                new Label("轻点任意处继续", Style.Caption.WithColor(Theme.TextSecondary)) { Name = "Hint", TextAlign = TextAlign.Center })
            { Name = "Content", Anchor = Anchors.Center, Gap = Theme.GapLarge, CrossAlign = Align.Center, BlocksHits = false })
        { Name = "SeveralAwards", Anchor = Anchors.Fill };
        if (UILayers.IsInstalled) UILayers.Dialogs.Add(grid);
        return (grid, outsideAreaButton);
    }

    /// <summary>
    /// Replaces the tiles of the previous batch, and sizes the grid so that a short batch stays
    /// centred: two items give 2 columns and a width of 2 * 240 plus one gap, while five give 3
    /// columns in two rows.
    /// </summary>
    void FillTiles(List<AwardUIEffectItemData> items)
    {
        foreach (var old in awardItemContent.Children.ToList()) old.Destroy();
        // The lower bound of 1 keeps an empty list from giving zero columns and a negative width.
        var columns = Math.Clamp(items.Count, 1, 3);
        awardItemContent.Columns = columns;
        awardItemContent.Width = columns * RewardLook.TileSize + (columns - 1) * Theme.Gap;
        foreach (var item in items) awardItemContent.Add(AwardItemController.Tile(item));
    }
}

/// <summary>One reward tile: its icon on a card and the count under it.</summary>
public static class AwardItemController
{
    public static UIElement Tile(AwardUIEffectItemData data) =>
        new Column(
            new Box(
                new RewardPicture { Name = "Icon", Picture = RewardPictures.Reward(data.iconId), Width = RewardLook.TileSize * 0.7f, Height = RewardLook.TileSize * 0.7f, Anchor = Anchors.Center })
            {
                Name = "Card", Width = RewardLook.TileSize, Height = RewardLook.TileSize,
                Fill = Theme.Card, Corners = Theme.CardRadius, OutlineColor = Theme.CardOutline, OutlineWidth = Theme.Hairline,
            },
            new Label(string.Format(CultureInfo.InvariantCulture, "x{0}", data.count), Style.Figure.WithColor(Theme.Coin)) { Name = "Count", TextAlign = TextAlign.Center })
        { Name = "Award_" + data.iconId, Gap = Theme.GapSmall, CrossAlign = Align.Center };
}
