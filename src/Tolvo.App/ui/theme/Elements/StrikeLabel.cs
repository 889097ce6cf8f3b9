using SkiaSharp;
using Tolvo.Engine.UI;
using Tolvo.Engine.UI.Text;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

/// <summary>A label that can be struck through, line by line: the title of a finished to-do.</summary>
public sealed class StrikeLabel(string text, TextStyle style) : Label(text, style)
{
    bool struck;

    public bool Struck
    {
        get => struck;
        set { struck = value; Repaint(); }
    }

    protected override void DrawOver(DrawContext ctx)
    {
        base.DrawOver(ctx);
        if (!struck) return;
        var layout = LayoutFor(ctx.Width - Padding.Horizontal);
        var innerH = ctx.Height - Padding.Vertical;
        var top = Padding.Top + VerticalAlign switch
        {
            VerticalAlign.Middle => (innerH - layout.Height) / 2,
            VerticalAlign.Bottom => innerH - layout.Height,
            _ => 0,
        };
        using var pen = ctx.Paint(Color);
        pen.Style = SKPaintStyle.Stroke;
        pen.StrokeWidth = MathF.Max(2, Style.Size / 14);
        foreach (var line in layout.Lines)
        {
            if (line.Width <= 0) continue;
            // Through the middle of the Chinese glyphs, which sit a little above the line's centre.
            var y = top + line.Top + line.Height * 0.52f;
            var x = Padding.Left + line.Offset;
            ctx.Canvas.DrawLine(x, y, x + line.Width, y, pen);
        }
    }
}
