using System.Numerics;
using SkiaSharp;
using Tolvo.Engine.UI;
using Tolvo.Engine.UI.Text;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

/// <summary>
/// One row of a list on a card of its own: an optional leading part (a check ring, an icon), a title with an optional
/// second line, and an optional trailing part (a chevron, a count). Rows that can be tapped answer like buttons.
/// </summary>
public sealed class ListRowView : Pressable
{
    bool dimmed;

    public ListRowView(string title, string? subtitle, SKColor subtitleColour, Node? leading, Node? trailing) : base()
    {
        Name = title;
        Colour = Theme.Card;
        this.CardEdge(Theme.CardRadius);
        MinHeight = Theme.RowHeight;
        Padding = new Thickness(Theme.CardPadding, Theme.GapSmall);
        Layout = new StackLayout(Axis.Horizontal) { Gap = Theme.Gap };
        var texts = new Column(
            // A row's title is often the user's own words (a to-do), so it is never read as markup.
            new StrikeLabel(title, Style.Body) { Name = "Title", Literal = true },
            subtitle == null ? null : Kit.Text(subtitle, Style.Caption.WithColor(subtitleColour)).Named("Subtitle"))
        { Flex = 1, Name = "Texts" };
        Add(leading, texts, trailing);
    }

    public StrikeLabel Title => Parts.Get<StrikeLabel>(this, "Texts/Title");

    public Label? Subtitle => Parts.Find<Label>(this, "Texts/Subtitle");

    /// <summary>A finished row (a ticked to-do): dimmed, its title struck through.</summary>
    public bool Finished
    {
        get => Dimmed && Title.Struck;
        set
        {
            Dimmed = value;
            Title.Struck = value;
        }
    }

    /// <summary>An inactive row: a fainter card and fainter words.</summary>
    public bool Dimmed
    {
        get => dimmed;
        set
        {
            dimmed = value;
            Colour = value ? Theme.CardDimmed : Theme.Card;
            OutlineColor = value ? Theme.CardOutline.WithAlpha(14) : Theme.CardOutline;
            Title.Style = Style.Body.WithColor(value ? Theme.TextDisabled : Theme.Text);
        }
    }
}

/// <summary>A rounded card: white veil, faint outline, padded, its children in a column.</summary>
public sealed class CardView : Column
{
    public CardView(Node?[] children) : base(children)
    {
        Name = "Card";
        Fill = Theme.Card;
        this.CardEdge(Theme.CardRadius);
        Padding = new Thickness(Theme.CardPadding);
        Gap = Theme.GapSmall;
        Hittable = true;
    }
}

/// <summary>
/// A sheet that rises from the bottom edge, rounded at the top, with a grabber. Put it in a <see cref="ScrimView"/>
/// to dim what lies behind it.
/// </summary>
public sealed class SheetView : Column, IScreenColoured
{
    public SheetView(SKColor? colour, Node?[] children) : base()
    {
        ScreenColour = colour;
        Name = "Sheet";
        Anchor = Anchors.BottomStretch;
        Fill = Theme.Sheet;
        this.CardEdge(Corners.Top(Theme.SheetRadius));
        Padding = new Thickness(Theme.Margin, Theme.GapSmall, Theme.Margin, Theme.GapLarge + Theme.GapSmall);
        Gap = Theme.Gap;
        Hittable = true;
        Shadow = new Shadow(Theme.Scrim, Theme.GapLarge, new Vector2(0, Theme.GapSmall));
        Add(new Box
        {
            Name = "Grabber", Width = Theme.GrabberWidth, Height = Theme.GrabberHeight, Corners = Corners.Pill,
            Fill = Theme.Track, AlignSelf = Align.Center, Margin = new Thickness(0, 0, 0, Theme.GapSmall)
        });
        Add(children);
        // A tap on the sheet, on a field or between its rows, stays on the sheet: only a tap that misses it reaches
        // the scrim, which closes the sheet.
        Clicked += e => e.Handled = true;
    }

    /// <summary>The colour of the sheet's main action; null takes the page's.</summary>
    public SKColor? ScreenColour { get; }
}

/// <summary>The dimming over everything behind a dialog or sheet; it takes every touch that misses its child.</summary>
public sealed class ScrimView : Box
{
    public ScrimView(Node child)
    {
        Name = "Scrim";
        Anchor = Anchors.Fill;
        Fill = Theme.Scrim;
        Hittable = true;
        Add(child);
    }
}

/// <summary>
/// A dialog: a title in the screen's colour over a short underline, the message, and its buttons side by side.
/// Centred on its parent.
/// </summary>
public sealed class DialogFrame : Column, IScreenColoured
{
    public DialogFrame(SKColor colour, string title, string message, Node?[] buttons) : base()
    {
        ScreenColour = colour;
        Name = "Dialog";
        Anchor = Anchors.Center;
        Width = Theme.DialogWidth;
        Fill = Theme.Dialog;
        this.CardEdge(Theme.DialogRadius);
        Padding = new Thickness(Theme.GapLarge, Theme.GapLarge + Theme.GapSmall, Theme.GapLarge, Theme.GapLarge);
        Gap = Theme.Gap;
        CrossAlign = Align.Center;
        Hittable = true;
        Shadows = [new Shadow(Theme.Scrim, Theme.GapLarge * 2, new Vector2(0, -Theme.GapSmall))];
        var ink = colour;
        var row = Kit.ButtonRow(buttons);
        row.AlignSelf = Align.Stretch;
        row.Margin = new Thickness(0, Theme.GapSmall, 0, 0);
        Add(
            Kit.Text(title, Style.Title.WithColor(ink)).Named("Title"),
            new Box
            {
                Name = "Underline", Width = Theme.UnderlineWidth, Height = Theme.UnderlineHeight,
                Corners = Corners.Pill, Fill = ink, Margin = new Thickness(0, -Theme.GapSmall + 4, 0, Theme.GapSmall)
            },
            Kit.Text(message, Style.Body).Named("Message"),
            row);
        TitleText.TextAlign = TextAlign.Center;
        MessageText.TextAlign = TextAlign.Center;
    }

    /// <summary>The colour of the title, its underline and the main button.</summary>
    public SKColor ScreenColour { get; }

    SKColor? IScreenColoured.ScreenColour => ScreenColour;

    public Label TitleText => Parts.Get<Label>(this, "Title");

    public Label MessageText => Parts.Get<Label>(this, "Message");

    public Row Buttons => Parts.Get<Row>(this, "Buttons");
}

/// <summary>A designed empty state: a small picture and one friendly line, with an optional action below.</summary>
public sealed class EmptyStateView : Column
{
    public EmptyStateView(Illustration picture, string line, Node? action) : base()
    {
        Name = "EmptyState";
        Flex = 1;
        Justify = Justify.Center;
        CrossAlign = Align.Center;
        Gap = Theme.Gap;
        Padding = new Thickness(Theme.GapLarge);
        Add(new PictureView(picture, Theme.EmptyPictureSize).Named("Picture"),
            Kit.Text(line, Style.Body.WithColor(Theme.TextSecondary)).Named("Line"));
        Line.TextAlign = TextAlign.Center;
        if (action != null)
        {
            if (action is UIElement e) e.Margin = new Thickness(0, Theme.GapSmall, 0, 0);
            Add(action);
        }
    }

    public PictureView Picture => Parts.Get<PictureView>(this, "Picture");

    public Label Line => Parts.Get<Label>(this, "Line");
}

/// <summary>A small pill with an optional icon and words: a filter, a picked value, a label over the 3D scene.</summary>
public sealed class ChipView : Pressable
{
    public ChipView(string text, Icon? icon, SKColor iconColour, SKColor fill, Action? onClick) : base()
    {
        Name = text;
        Height = Theme.ChipHeight;
        Corners = Corners.Pill;
        Colour = fill;
        Padding = new Thickness(Theme.ChipPadding, 0);
        Layout = new StackLayout(Axis.Horizontal) { Gap = Theme.GapSmall, Justify = Justify.Center };
        if (icon is { } i) Add(new Glyph(i, Theme.IconSizeSmall, iconColour).Named("Glyph"));
        Add(Kit.Text(text, Style.Body).Named("Label"));
        OnClick = onClick;
        // A chip without an action is a label: it neither lights up nor shows the hand.
        if (onClick == null) { Interactable = false; BlocksHits = false; }
    }

    public Glyph? Glyph => Parts.Find<Glyph>(this, "Glyph");

    public Label Label => Parts.Get<Label>(this, "Label");
}

/// <summary>
/// A count or a dot in the alert colour over the top-right corner of its parent (an icon button, a tab).
/// </summary>
public sealed class BadgeView : Box
{
    public BadgeView(int? count)
    {
        Name = "Badge";
        IgnoreLayout = true;
        Anchor = Anchors.TopRight;
        Fill = Theme.Alert;
        Corners = Corners.Pill;
        BlocksHits = false;
        if (count is { } n)
        {
            Height = Theme.BadgeSize;
            MinWidth = Theme.BadgeSize;
            Padding = new Thickness(Theme.BadgePadding, 0);
            Layout = new StackLayout(Axis.Horizontal) { Justify = Justify.Center };
            Add(Kit.Text(n > 99 ? "99+" : n.ToString(System.Globalization.CultureInfo.InvariantCulture),
                Style.Caption.WithBold().WithColor(Theme.TextOnColour) with { Size = Theme.BadgeTextSize, LineHeight = Theme.BadgeSize }).Named("Count"));
        }
        else
        {
            Width = Theme.DotSize;
            Height = Theme.DotSize;
        }
    }

    public Label? Count => Parts.Find<Label>(this, "Count");
}
