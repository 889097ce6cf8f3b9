using SkiaSharp;

namespace Tolvo.Engine.UI;

/// <summary>
/// A ring or an arc centred in the rectangle: a stroke of <see cref="Thickness"/> along the largest circle that fits.
/// Angles are in degrees, clockwise from twelve o'clock; a sweep of 360 is a full ring.
/// </summary>
public class Arc : UIElement
{
    public SKColor Color { get; set { if (field == value) return; field = value; Repaint(); } } = SKColors.White;
    /// <summary>Colours along the sweep in place of <see cref="Color"/>.</summary>
    public SKColor[]? SweepColors { get; set { field = value; Repaint(); } }
    public float Thickness { get; set { if (field == value) return; field = value; Repaint(); } } = 18;
    public float StartAngle { get; set { if (field == value) return; field = value; Repaint(); } }
    public float Sweep { get; set { if (field == value) return; field = value; Repaint(); } } = 360;
    public bool RoundCaps { get; set { if (field == value) return; field = value; Repaint(); } } = true;
    public IReadOnlyList<Shadow> Shadows { get; set { field = value; Repaint(); } } = [];

    public override float VisualOverflow
    {
        get
        {
            var reach = 0f;
            for (var i = 0; i < Shadows.Count; i++) reach = MathF.Max(reach, Shadows[i].Blur + Shadows[i].Spread);
            return reach;
        }
    }

    // The sweep's shader, kept until its colours, angle, box or opacity change.
    SKShader? sweepShader;
    (SKColor[]? Colors, float Start, SKRect Oval, float Alpha) sweepFor;

    protected internal override void Draw(DrawContext ctx)
    {
        var d = MathF.Min(ctx.Width, ctx.Height) - Thickness;
        if (d <= 0 || MathF.Abs(Sweep) < 0.01f) return;
        var oval = SKRect.Create((ctx.Width - d) / 2, (ctx.Height - d) / 2, d, d);
        for (var i = 0; i < Shadows.Count; i++)
        {
            var s = Shadows[i];
            var sp = StrokePaint(ctx, s.Color);
            sp.StrokeWidth = Thickness + s.Spread * 2;
            sp.MaskFilter = SkiaCache.Blur(MathF.Max(0.1f, s.Blur / 2));
            Stroke(ctx, oval, sp);
        }
        var p = StrokePaint(ctx, Color);
        if (SweepColors is { Length: > 1 } colors)
        {
            p.Color = SKColors.White.WithAlpha((byte)(255 * ctx.Alpha));
            p.Shader = SweepShader(colors, oval, ctx.Alpha);
        }
        Stroke(ctx, oval, p);
    }

    void Stroke(DrawContext ctx, SKRect oval, SKPaint p)
    {
        if (MathF.Abs(Sweep) >= 360) ctx.Canvas.DrawOval(oval, p);
        else ctx.Canvas.DrawArc(oval, StartAngle - 90, Sweep, false, p);
    }

    SKShader SweepShader(SKColor[] colors, SKRect oval, float alpha)
    {
        var key = (colors, StartAngle, oval, alpha);
        if (sweepShader == null || sweepFor != key)
        {
            sweepShader?.Dispose();
            var rot = SKMatrix.CreateRotationDegrees(StartAngle - 90, oval.MidX, oval.MidY);
            sweepShader = SKShader.CreateSweepGradient(new SKPoint(oval.MidX, oval.MidY), colors, null, rot);
            sweepFor = key;
        }
        return sweepShader;
    }

    SKPaint StrokePaint(DrawContext ctx, SKColor c)
    {
        var p = ctx.Stroke(c, Thickness);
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
    public SKRect ViewBox { get; set { if (field == value) return; field = value; Repaint(); } }
    public SKColor Fill { get; set { if (field == value) return; field = value; Repaint(); } } = SKColors.Transparent;
    public SKColor Stroke { get; set { if (field == value) return; field = value; Repaint(); } } = SKColors.Transparent;
    /// <summary>Stroke width in view-box units.</summary>
    public float StrokeWidth { get; set { if (field == value) return; field = value; Repaint(); } } = 1.9f;

    protected internal override void Draw(DrawContext ctx)
    {
        if (ViewBox.Width <= 0 || ViewBox.Height <= 0) return;
        var s = MathF.Min(ctx.Width / ViewBox.Width, ctx.Height / ViewBox.Height);
        ctx.Canvas.Save();
        ctx.Canvas.Translate((ctx.Width - ViewBox.Width * s) / 2, (ctx.Height - ViewBox.Height * s) / 2);
        ctx.Canvas.Scale(s);
        ctx.Canvas.Translate(-ViewBox.Left, -ViewBox.Top);
        if (Fill.Alpha > 0) ctx.Canvas.DrawPath(Shape, ctx.Fill(Fill));
        if (Stroke.Alpha > 0 && StrokeWidth > 0)
        {
            var p = ctx.Stroke(Stroke, StrokeWidth);
            p.StrokeCap = SKStrokeCap.Round;
            p.StrokeJoin = SKStrokeJoin.Round;
            ctx.Canvas.DrawPath(Shape, p);
        }
        ctx.Canvas.Restore();
    }
}
