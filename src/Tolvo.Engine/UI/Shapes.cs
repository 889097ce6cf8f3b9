using SkiaSharp;

namespace Tolvo.Engine.UI;

/// <summary>
/// A ring or an arc centred in the rectangle: a stroke of <see cref="Thickness"/> along the largest circle that fits.
/// Angles are in degrees, clockwise from twelve o'clock; a sweep of 360 is a full ring.
/// </summary>
public class Arc : UIElement
{
    public SKColor Color { get; set { field = value; Repaint(); } } = SKColors.White;
    /// <summary>Colours along the sweep in place of <see cref="Color"/>.</summary>
    public SKColor[]? SweepColors { get; set { field = value; Repaint(); } }
    public float Thickness { get; set { field = value; Repaint(); } } = 18;
    public float StartAngle { get; set { field = value; Repaint(); } }
    public float Sweep { get; set { field = value; Repaint(); } } = 360;
    public bool RoundCaps { get; set { field = value; Repaint(); } } = true;
    public IReadOnlyList<Shadow> Shadows { get; set { field = value; Repaint(); } } = [];

    public override float VisualOverflow => Shadows.Count == 0 ? 0 : Shadows.Max(s => s.Blur + s.Spread);

    protected internal override void Draw(DrawContext ctx)
    {
        var d = MathF.Min(ctx.Width, ctx.Height) - Thickness;
        if (d <= 0 || MathF.Abs(Sweep) < 0.01f) return;
        var oval = SKRect.Create((ctx.Width - d) / 2, (ctx.Height - d) / 2, d, d);
        var full = MathF.Abs(Sweep) >= 360;
        void Stroke(SKPaint p)
        {
            if (full) ctx.Canvas.DrawOval(oval, p);
            else ctx.Canvas.DrawArc(oval, StartAngle - 90, Sweep, false, p);
        }
        foreach (var s in Shadows)
        {
            using var sp = StrokePaint(ctx, s.Color);
            sp.StrokeWidth = Thickness + s.Spread * 2;
            sp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, MathF.Max(0.1f, s.Blur / 2));
            Stroke(sp);
        }
        using var p = StrokePaint(ctx, Color);
        if (SweepColors is { Length: > 1 } colors)
        {
            p.Color = SKColors.White.WithAlpha((byte)(255 * ctx.Alpha));
            var rot = SKMatrix.CreateRotationDegrees(StartAngle - 90, oval.MidX, oval.MidY);
            p.Shader = SKShader.CreateSweepGradient(new SKPoint(oval.MidX, oval.MidY), colors, null, rot);
        }
        Stroke(p);
    }

    SKPaint StrokePaint(DrawContext ctx, SKColor c)
    {
        var p = ctx.Paint(c);
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = Thickness;
        p.StrokeCap = RoundCaps ? SKStrokeCap.Round : SKStrokeCap.Butt;
        return p;
    }
}

/// <summary>A full ring; an <see cref="Arc"/> of 360 degrees.</summary>
public class Ring : Arc
{
    public Ring() => Sweep = 360;
}

/// <summary>
/// A vector path drawn in a view box that is scaled to fit the rectangle (y down, like an icon's drawing), filled
/// and/or stroked.
/// </summary>
public class PathShape : UIElement
{
    public PathShape(SKPath path, SKRect viewBox)
    {
        Shape = path;
        ViewBox = viewBox;
    }

    /// <summary>A path from SVG path data in a view box.</summary>
    public PathShape(string svgPathData, SKRect viewBox) : this(SKPath.ParseSvgPathData(svgPathData)
        ?? throw new ArgumentException($"Bad path data: {svgPathData}"), viewBox)
    { }

    public SKPath Shape { get; set { field = value; Repaint(); } }
    public SKRect ViewBox { get; set { field = value; Repaint(); } }
    public SKColor Fill { get; set { field = value; Repaint(); } } = SKColors.Transparent;
    public SKColor Stroke { get; set { field = value; Repaint(); } } = SKColors.Transparent;
    /// <summary>Stroke width in view-box units.</summary>
    public float StrokeWidth { get; set { field = value; Repaint(); } } = 1.9f;

    protected internal override void Draw(DrawContext ctx)
    {
        if (ViewBox.Width <= 0 || ViewBox.Height <= 0) return;
        var s = MathF.Min(ctx.Width / ViewBox.Width, ctx.Height / ViewBox.Height);
        ctx.Canvas.Save();
        ctx.Canvas.Translate((ctx.Width - ViewBox.Width * s) / 2, (ctx.Height - ViewBox.Height * s) / 2);
        ctx.Canvas.Scale(s);
        ctx.Canvas.Translate(-ViewBox.Left, -ViewBox.Top);
        if (Fill.Alpha > 0)
        {
            using var p = ctx.Paint(Fill);
            ctx.Canvas.DrawPath(Shape, p);
        }
        if (Stroke.Alpha > 0 && StrokeWidth > 0)
        {
            using var p = ctx.Paint(Stroke);
            p.Style = SKPaintStyle.Stroke;
            p.StrokeWidth = StrokeWidth;
            p.StrokeCap = SKStrokeCap.Round;
            p.StrokeJoin = SKStrokeJoin.Round;
            ctx.Canvas.DrawPath(Shape, p);
        }
        ctx.Canvas.Restore();
    }
}
