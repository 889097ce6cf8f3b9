using SkiaSharp;

namespace Tolvo.Engine.UI;

/// <summary>A linear gradient across the rectangle. Angle 0 runs top to bottom; 90 runs left to right.</summary>
public sealed record Gradient(SKColor[] Colors, float[]? Stops = null, float Angle = 0)
{
    public static Gradient Vertical(params SKColor[] topToBottom) => new(topToBottom);
    public static Gradient Horizontal(params SKColor[] leftToRight) => new(leftToRight, null, 90);

    internal SKShader CreateShader(float w, float h, float alpha)
    {
        var rad = Angle * MathF.PI / 180;
        var dir = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        var c = new Vector2(w / 2, h / 2);
        var half = (MathF.Abs(dir.X) * w + MathF.Abs(dir.Y) * h) / 2;
        var a = c - dir * half;
        var b = c + dir * half;
        var colors = alpha >= 1 ? Colors : Colors.Select(k => k.WithAlpha((byte)(k.Alpha * alpha))).ToArray();
        return SKShader.CreateLinearGradient(new SKPoint(a.X, a.Y), new SKPoint(b.X, b.Y), colors, Stops, SKShaderTileMode.Clamp);
    }
}

/// <summary>A soft shadow or glow behind a shape. Offset is in layout units, y up (negative y falls below).</summary>
public sealed record Shadow(SKColor Color, float Blur, Vector2 Offset = default, float Spread = 0)
{
    public static Shadow Glow(SKColor color, float blur, float spread = 0) => new(color, blur, Vector2.Zero, spread);
}

/// <summary>
/// A rounded rectangle with fill, gradient, outline and shadows; the base of most visible elements. With no fill it
/// draws nothing and acts as a container.
/// </summary>
public class Box : UIElement
{
    bool? hittable;

    public Box(params Node?[] children) : base(children) { }

    public SKColor Fill { get; set { field = value; Repaint(); } } = SKColors.Transparent;
    public Gradient? Gradient { get; set { field = value; Repaint(); } }
    public Corners Corners { get; set { field = value; Repaint(); } }
    public SKColor OutlineColor { get; set { field = value; Repaint(); } } = SKColors.Transparent;
    public float OutlineWidth { get; set { field = value; Repaint(); } }
    public IReadOnlyList<Shadow> Shadows { get; set { field = value; Repaint(); } } = [];

    /// <summary>Paints the fill in place of <see cref="Fill"/> and <see cref="Gradient"/>.</summary>
    public Material? Material { get; set { field = value; Repaint(); } }

    /// <summary>Sets the corner radii and clips the children to them.</summary>
    public Corners ClipRounded
    {
        set { Corners = value; ClipCorners = value; ClipChildren = true; }
    }

    public Shadow? Shadow { set => Shadows = value == null ? [] : [value]; }

    /// <summary>Whether the finger hits this rectangle. By default a box with a visible fill or a handler does.</summary>
    public bool Hittable
    {
        get => hittable ?? (Fill.Alpha > 0 || Gradient != null || Material != null || HasPointerHandlers);
        set => hittable = value;
    }

    internal override bool HitsSelf => Hittable;

    public override float VisualOverflow =>
        Shadows.Count == 0 ? 0 : Shadows.Max(s => s.Blur + s.Spread + MathF.Max(MathF.Abs(s.Offset.X), MathF.Abs(s.Offset.Y)));

    protected internal override void Draw(DrawContext ctx)
    {
        var w = ctx.Width;
        var h = ctx.Height;
        if (w <= 0 || h <= 0) return;
        using var shape = ctx.RoundRect(new SKRect(0, 0, w, h), Corners);
        foreach (var s in Shadows)
        {
            using var p = ctx.Paint(s.Color);
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, MathF.Max(0.1f, s.Blur / 2));
            using var rr = new SKRoundRect(shape);
            rr.Inflate(s.Spread, s.Spread);
            ctx.Canvas.Save();
            ctx.Canvas.Translate(s.Offset.X, -s.Offset.Y);
            ctx.Canvas.DrawRoundRect(rr, p);
            ctx.Canvas.Restore();
        }
        if (Material != null) Material.Paint(ctx, shape);
        else if (Gradient != null)
        {
            using var p = ctx.Paint(SKColors.White);
            p.Color = SKColors.White;
            p.Shader = Gradient.CreateShader(w, h, ctx.Alpha);
            ctx.Canvas.DrawRoundRect(shape, p);
        }
        else if (Fill.Alpha > 0)
        {
            using var p = ctx.Paint(Fill);
            ctx.Canvas.DrawRoundRect(shape, p);
        }
    }

    protected internal override void DrawOver(DrawContext ctx)
    {
        if (OutlineWidth <= 0 || OutlineColor.Alpha == 0 || ctx.Width <= 0 || ctx.Height <= 0) return;
        using var shape = ctx.RoundRect(new SKRect(0, 0, ctx.Width, ctx.Height), Corners);
        var half = OutlineWidth / 2;
        shape.Deflate(half, half);
        using var p = ctx.Paint(OutlineColor);
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = OutlineWidth;
        ctx.Canvas.DrawRoundRect(shape, p);
    }
}
