using SkiaSharp;
using Tolvo.Engine.UI.Text;

namespace Tolvo.Engine.UI;

/// <summary>
/// Text, with the app's markup unless <see cref="Literal"/> (for anything a user wrote). By default it sizes to its
/// content and wraps at the width it is given; <see cref="MaxLines"/> ends the last line in an ellipsis. Text that
/// does not fit the place it was given (a line wider than it, or more lines than it is high) is drawn cut short
/// with an ellipsis, never over its neighbours.
/// </summary>
public class Label : UIElement
{
    string text;
    TextStyle style;
    SKColor? color;
    bool literal, wrap = true;
    int maxLines;
    TextAlign align;
    VerticalAlign verticalAlign = VerticalAlign.Middle;
    List<TextSpan>? spans;
    TextLayout? cached, fitted;
    float cachedFor = float.NaN;
    Vector2 fittedFor = new(float.NaN);

    public Label(string text = "", TextStyle? style = null)
    {
        this.text = text;
        this.style = style ?? TextStyle.Default;
    }

    /// <summary>A label that draws the text exactly as given, markup and all.</summary>
    public static Label Plain(string text, TextStyle? style = null) => new(text, style) { Literal = true };

    public string Text { get => text; set { if (text == value) return; text = value; Changed(); } }
    public TextStyle Style { get => style; set { if (style == value) return; style = value; Changed(); } }
    /// <summary>Colour in place of the style's, for tints and fades of one label.</summary>
    public SKColor Color
    {
        get => color ?? style.Color;
        set
        {
            color = value;
            Repaint();
        }
    }
    public bool Literal { get => literal; set { literal = value; Changed(); } }
    public bool Wrap { get => wrap; set { wrap = value; Changed(); } }
    public int MaxLines { get => maxLines; set { maxLines = value; Changed(); } }
    public TextAlign TextAlign { get => align; set { align = value; cached = null; fitted = null; Repaint(); } }
    public VerticalAlign VerticalAlign { get => verticalAlign; set { verticalAlign = value; Repaint(); } }

    /// <summary>A link of the markup was clicked; the argument is its id.</summary>
    public event Action<string>? LinkClicked;

    /// <summary>The text as a reader sees it, without markup.</summary>
    public string PlainText => literal ? text : string.Concat(Spans.Select(s => s.Text));

    /// <summary>The text as it is drawn in the label's laid-out rectangle, ending in "…" where it is cut short.</summary>
    public string DrawnText
    {
        get
        {
            var l = FittedTo(ActualSize.X - Padding.Horizontal, ActualSize.Y - Padding.Vertical);
            return l.Truncated ? l.PlacedText() : PlainText;
        }
    }

    /// <summary>Whether the last layout had to cut the text short.</summary>
    public bool IsTruncated => (fitted ?? cached)?.Truncated ?? false;

    IReadOnlyList<TextSpan> Spans => spans ??= RichText.Parse(text, style, literal);

    void Changed()
    {
        spans = null;
        cached = null;
        fitted = null;
        InvalidateLayout();
    }

    internal override bool HitsSelf => base.HitsSelf || HasLinks;

    internal override bool IsClickable => base.IsClickable || HasLinks;

    bool HasLinks => LinkClicked != null && Spans.Any(s => s.Link != null);

    public TextLayout LayoutFor(float width)
    {
        if (cached != null && cachedFor == width) return cached;
        cached = TextLayout.Build(Spans, style, width, wrap || maxLines > 0, maxLines, align);
        cachedFor = width;
        return cached;
    }

    /// <summary>The layout at the width, cut to the lines that the height holds when it holds fewer than the text has.</summary>
    internal TextLayout FittedTo(float innerW, float innerH)
    {
        var l = LayoutFor(innerW);
        if (l.Truncated || l.Lines.Count == 0) return l;
        const float slack = 1;
        var tooWide = l.Width > innerW + slack;
        var tooTall = l.Lines.Count > 1 && l.Height > innerH + slack;
        if (!tooWide && !tooTall) return l;
        if (fitted != null && fittedFor == new Vector2(innerW, innerH)) return fitted;
        var lines = l.Lines.Count;
        if (tooTall)
        {
            var held = 0;
            while (held < lines && l.Lines[held].Top + l.Lines[held].Height <= innerH + slack) held++;
            lines = Math.Max(1, held);
        }
        fitted = TextLayout.Build(Spans, style, innerW, true, lines, align);
        fittedFor = new Vector2(innerW, innerH);
        return fitted;
    }

    protected override Vector2 MeasureContent(float availableWidth)
    {
        var l = LayoutFor(wrap || maxLines > 0 ? availableWidth : float.PositiveInfinity);
        return new(MathF.Ceiling(l.Width), l.Height);
    }

    protected internal override void Draw(DrawContext ctx)
    {
        var innerW = ctx.Width - Padding.Horizontal;
        var innerH = ctx.Height - Padding.Vertical;
        var l = FittedTo(innerW, innerH);
        var y = Padding.Top + verticalAlign switch
        {
            VerticalAlign.Middle => (innerH - l.Height) / 2,
            VerticalAlign.Bottom => innerH - l.Height,
            _ => 0,
        };
        l.Draw(ctx.Canvas, Padding.Left, y, ctx.Alpha, color);
    }

    protected override void OnPointer(PointerEventKind kind, PointerEvent e)
    {
        if (kind != PointerEventKind.Click || LinkClicked == null) return;
        var p = ToLocal(e.Position);
        var r = Rect;
        var l = LayoutFor(ActualSize.X - Padding.Horizontal);
        var innerH = ActualSize.Y - Padding.Vertical;
        var top = Padding.Top + verticalAlign switch
        {
            VerticalAlign.Middle => (innerH - l.Height) / 2,
            VerticalAlign.Bottom => innerH - l.Height,
            _ => 0,
        };
        var k = l.UnitAt(p.X - r.X - Padding.Left, r.Top - p.Y - top);
        if (k >= 0 && l.Spans[l.Units[k].Span].Link is { } link)
        {
            e.Handled = true;
            LinkClicked(link);
        }
    }
}
