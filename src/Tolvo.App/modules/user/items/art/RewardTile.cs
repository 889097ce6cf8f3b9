using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.Assets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Items;

/// <summary>
/// One reward as the economy shows it everywhere: its picture on a card, its count under it ("x150"), and its name
/// when it has one.
/// </summary>
public static class RewardTile
{
    public const float PictureSize = 150;

    /// <summary>A tile's width when tiles stand in a row rather than fill a grid.</summary>
    public const float Width = 300;

    public static CardView Create(Sprite? picture, string countText, string? name = null)
    {
        var icon = ItemPictures.Icon(PictureSize);
        icon.Sprite = picture;
        icon.AlignSelf = Align.Center;
        var count = Text(countText, Style.Figure.WithColor(Theme.Coin));
        count.Name = "Count";
        count.AlignSelf = Align.Center;
        var card = Card(icon, count);
        card.Name = "RewardTile";
        card.CrossAlign = Align.Center;
        // Narrow tiles give their width to the name.
        card.Padding = new Thickness(Theme.GapSmall, Theme.Gap);
        if (!string.IsNullOrEmpty(name))
        {
            var label = UserText(name, Style.Caption.WithColor(Theme.TextSecondary));
            label.Name = "Name";
            label.MaxLines = 2;
            label.TextAlign = Tolvo.Engine.UI.Text.TextAlign.Center;
            card.Add(label);
        }
        return card;
    }

    /// <summary>Rewards in a grid of three columns.</summary>
    public static Grid Grid(IEnumerable<UIElement> tiles) => Tiles(3, tiles.ToArray<Node?>());

    /// <summary>The height that more than two rows of rewards scroll in.</summary>
    public const float ScrollHeight = 940;

    /// <summary>Up to three rewards centred in a row, more in the grid, and more than six in a grid that scrolls.</summary>
    public static UIElement Centred(IReadOnlyList<UIElement> tiles)
    {
        if (tiles.Count > 6)
        {
            var scroll = Scroll(Grid(tiles));
            scroll.Flex = 0;
            scroll.Height = ScrollHeight;
            return scroll;
        }
        if (tiles.Count > 3) return Grid(tiles);
        foreach (var t in tiles) t.Width = Width;
        var row = Row(tiles.ToArray<Node?>());
        row.Justify = Justify.Center;
        return row;
    }
}
