using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

/// <summary>
/// A square-ish card of a menu grid: an icon on a soft disc of its colour, and a short label under it.
/// </summary>
public sealed class TileView : Pressable
{
    public TileView(string text, Icon icon, SKColor colour, Action? onClick) : base()
    {
        Name = text;
        Colour = Theme.Card;
        this.CardEdge(Theme.CardRadius);
        MinHeight = Theme.TileHeight;
        Padding = new Thickness(Theme.GapSmall, Theme.Gap);
        Layout = new StackLayout(Axis.Vertical) { Gap = Theme.GapSmall, CrossAlign = Align.Center, Justify = Justify.Center };
        var disc = new Box(new Glyph(icon, Theme.IconSize, colour) { Anchor = Anchors.Center })
        {
            Name = "Disc",
            Width = Theme.RoundButton,
            Height = Theme.RoundButton,
            Corners = Corners.Pill,
            Fill = colour.WithAlpha(Theme.TintAlpha),
        };
        Add(disc, Kit.Text(text, Style.Body).Named("Label"));
        OnClick = onClick;
    }

    public Label Label => Parts.Get<Label>(this, "Label");
}

/// <summary>A text input on a card: a placeholder in secondary text, an outline in the screen's colour while typing.</summary>
public sealed class FieldView : TextField
{
    public FieldView(string placeholder, Tolvo.Engine.UI.Text.TextStyle style) : base(style)
    {
        Name = "Field";
        Placeholder = placeholder;
        PlaceholderColor = Theme.TextSecondary;
        CaretColor = Theme.Accent;
        SelectionColor = Theme.Accent.WithAlpha(96);
        Fill = Theme.Card;
        this.CardEdge(Theme.CardRadius);
        MinHeight = Theme.ButtonHeight;
        Padding = new Thickness(Theme.CardPadding, Theme.Gap);
        FocusChanged += focused =>
        {
            OutlineColor = focused ? ScreenColour.Of(this) : Theme.CardOutline;
            OutlineWidth = focused ? Theme.RingWidth : Theme.Hairline;
        };
    }
}
