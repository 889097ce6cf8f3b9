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

    public SKColor Fill { get; set { if (field == value) return; field = value; Repaint(); } } = SKColors.Transparent;
    public Gradient? Gradient { get; set { field = value; Repaint(); } }
    public Corners Corners { get; set { if (field == value) return; field = value; Repaint(); } }
    public SKColor OutlineColor { get; set { if (field == value) return; field = value; Repaint(); } } = SKColors.Transparent;
    public float OutlineWidth { get; set { if (field == value) return; field = value; Repaint(); } }
    public IReadOnlyList<Shadow> Shadows { get; set { field = value; Repaint(); } } = [];

    /// <summary>Paints the fill in place of <see cref="Fill"/> and <see cref="Gradient"/>.</summary>
    public Material? Material { get; set { field = value; Repaint(); } }

    // A painter's values change without telling anyone.
    protected internal override bool RedrawnEachFrame => Material != null || base.RedrawnEachFrame;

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

    public override float VisualOverflow
    {
        get
        {
            // Asked for every box in every frame: a loop, where a query would allocate.
            var reach = 0f;
            for (var i = 0; i < Shadows.Count; i++)
            {
                var s = Shadows[i];
                reach = MathF.Max(reach, s.Blur + s.Spread + MathF.Max(MathF.Abs(s.Offset.X), MathF.Abs(s.Offset.Y)));
            }
            return reach;
        }
    }

    // The gradient's shader, kept until the gradient, the size or the opacity changes.
    SKShader? gradientShader;
    (Gradient? Gradient, float W, float H, float Alpha) gradientFor;

    protected internal override void Draw(DrawContext ctx)
    {
        var w = ctx.Width;
        var h = ctx.Height;
        if (w <= 0 || h <= 0) return;
        var rect = new SKRect(0, 0, w, h);
        if (Shadows.Count > 0)
        {
            // Blurred shadows are the dearest thing a box draws: they are kept as pixels until the look changes.
            // Three sigmas (a blur and a half) hold all of a blur that shows.
            var reach = 1f;
            for (var i = 0; i < Shadows.Count; i++)
            {
                var s = Shadows[i];
                reach = MathF.Max(reach, s.Blur * 1.5f + s.Spread + MathF.Max(MathF.Abs(s.Offset.X), MathF.Abs(s.Offset.Y)) + 1);
            }
            shadowCache ??= new RasterCache<(IReadOnlyList<Shadow>, Corners, float, float)>();
            shadowCache.Draw(ctx, SKRect.Inflate(rect, reach, reach), (Shadows, Corners, w, h), this, static (canvas, box) => box.DrawShadows(canvas));
        }
        if (Material != null) Material.Paint(ctx, ctx.Shape(rect, Corners));
        else if (Gradient != null)
        {
            var p = ctx.Fill(SKColors.White);
            p.Color = SKColors.White;
            p.Shader = GradientShader(w, h, ctx.Alpha);
            ctx.Canvas.DrawRoundRect(ctx.Shape(rect, Corners), p);
        }
        else if (Fill.Alpha > 0)
            ctx.Canvas.DrawRoundRect(ctx.Shape(rect, Corners), ctx.Fill(Fill));
    }

    RasterCache<(IReadOnlyList<Shadow>, Corners, float, float)>? shadowCache;

    void DrawShadows(SKCanvas canvas)
    {
        var rect = new SKRect(0, 0, ActualSize.X, ActualSize.Y);
        using var paint = new SKPaint { IsAntialias = true };
        using var shape = new SKRoundRect();
        var radii = new SKPoint[4];
        foreach (var s in Shadows)
        {
            paint.Color = s.Color;
            paint.MaskFilter = SkiaCache.Blur(MathF.Max(0.1f, s.Blur / 2));
            DrawContext.Set(shape, rect, Corners, radii);
            shape.Inflate(s.Spread, s.Spread);
            canvas.Save();
            canvas.Translate(s.Offset.X, -s.Offset.Y);
            canvas.DrawRoundRect(shape, paint);
            canvas.Restore();
        }
    }

    protected override void OnDestroyed()
    {
        shadowCache?.Dispose();
        shadowCache = null;
        gradientShader?.Dispose();
        gradientShader = null;
        base.OnDestroyed();
    }

    SKShader GradientShader(float w, float h, float alpha)
    {
        var key = (Gradient, w, h, alpha);
        if (gradientShader == null || gradientFor != key)
        {
            gradientShader?.Dispose();
            gradientShader = Gradient!.CreateShader(w, h, alpha);
            gradientFor = key;
        }
        return gradientShader;
    }

    protected internal override void DrawOver(DrawContext ctx)
    {
        if (OutlineWidth <= 0 || OutlineColor.Alpha == 0 || ctx.Width <= 0 || ctx.Height <= 0) return;
        var shape = ctx.Shape(new SKRect(0, 0, ctx.Width, ctx.Height), Corners);
        var half = OutlineWidth / 2;
        shape.Deflate(half, half);
        ctx.Canvas.DrawRoundRect(shape, ctx.Stroke(OutlineColor, OutlineWidth));
    }
}
