using SkiaSharp;

namespace Tolvo.Engine.UI;

/// <summary>What an element draws with: a canvas set to its rectangle (y down, origin top-left), size and opacity.</summary>
/// <remarks>
/// A frame draws hundreds of elements, so the context lends each one a paint and a rounded rectangle of its own
/// (<see cref="Fill"/>, <see cref="Stroke"/>, <see cref="Shape"/>) instead of making new ones: a frame of a still
/// screen allocates nothing.
/// </remarks>
public sealed class DrawContext
{
    [ThreadStatic] static DrawContext? spare;

    SKPaint scratch = new();
    SKRoundRect shape = new();
    readonly SKPoint[] radii = new SKPoint[4];

    /// <summary>
    /// A context to draw on <paramref name="canvas"/>: this thread's own, unless a draw already holds it (a tree
    /// rendered off screen while another is drawn). Give it back with <see cref="Return"/>.
    /// </summary>
    internal static DrawContext Rent(SKCanvas canvas)
    {
        var ctx = spare ?? new DrawContext();
        spare = null;
        ctx.Canvas = canvas;
        ctx.Alpha = 1;
        return ctx;
    }

    internal void Return()
    {
        Canvas = null!;
        Element = null!;
        spare = this;
    }

    public SKCanvas Canvas { get; internal set; } = null!;
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    /// <summary>Accumulated opacity of the element and its ancestors.</summary>
    public float Alpha { get; internal set; } = 1;
    /// <summary>The element being drawn.</summary>
    public UIElement Element { get; internal set; } = null!;

    public SKRect Bounds => new(0, 0, Width, Height);

    /// <summary>Device pixels per unit at the current matrix, for pictures rasterised at their drawn size.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var m = Canvas.TotalMatrix;
            return MathF.Sqrt(m.ScaleX * m.ScaleX + m.SkewY * m.SkewY);
        }
    }

    /// <summary>The colour with the context's opacity applied.</summary>
    public SKColor Faded(SKColor color) => color.WithAlpha((byte)Math.Clamp(MathF.Round(color.Alpha * Alpha), 0, 255));

    /// <summary>
    /// The context's paint, reset to an anti-aliased fill of the colour with the context's opacity applied. There is
    /// one: each call resets it, so use it before asking again. It is not disposed by the caller; shaders and filters
    /// put on it are the caller's to keep.
    /// </summary>
    public SKPaint Fill(SKColor color)
    {
        // A caller that disposed it anyway gets a new one rather than a dead handle.
        if (scratch.Handle == IntPtr.Zero) scratch = new SKPaint();
        scratch.Reset();
        scratch.IsAntialias = true;
        scratch.Color = Faded(color);
        return scratch;
    }

    /// <summary>The context's paint (see <see cref="Fill"/>) as a stroke of the width.</summary>
    public SKPaint Stroke(SKColor color, float width)
    {
        var p = Fill(color);
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = width;
        return p;
    }

    /// <summary>A new anti-aliased fill paint of the colour with the context's opacity applied; dispose it after use.</summary>
    public SKPaint Paint(SKColor color) => new() { IsAntialias = true, Color = Faded(color) };

    /// <summary>
    /// The context's rounded rectangle, set to <paramref name="r"/> with radii capped at half the shorter side. Like
    /// <see cref="Fill"/> there is one, reset by each call, and the caller does not dispose it.
    /// </summary>
    public SKRoundRect Shape(SKRect r, Corners c)
    {
        if (shape.Handle == IntPtr.Zero) shape = new SKRoundRect();
        Set(shape, r, c);
        return shape;
    }

    /// <summary>A new rounded rectangle whose radii are capped at half the shorter side; dispose it after use.</summary>
    public SKRoundRect RoundRect(SKRect r, Corners c)
    {
        var rr = new SKRoundRect();
        Set(rr, r, c);
        return rr;
    }

    void Set(SKRoundRect rr, SKRect r, Corners c) => Set(rr, r, c, radii);

    /// <summary>Sets a rounded rectangle with radii capped at half the shorter side; <paramref name="radii"/> holds four.</summary>
    internal static void Set(SKRoundRect rr, SKRect r, Corners c, SKPoint[] radii)
    {
        if (c.IsZero)
        {
            rr.SetRect(r);
            return;
        }
        var max = MathF.Min(r.Width, r.Height) / 2;
        float Cap(float v) => Math.Clamp(v, 0, max);
        radii[0] = new(Cap(c.TopLeft), Cap(c.TopLeft));
        radii[1] = new(Cap(c.TopRight), Cap(c.TopRight));
        radii[2] = new(Cap(c.BottomRight), Cap(c.BottomRight));
        radii[3] = new(Cap(c.BottomLeft), Cap(c.BottomLeft));
        rr.SetRectRadii(r, radii);
    }
}

/// <summary>
/// A painter that reads named values, so that a page can animate a named float (a glow's strength, a sweep) and the
/// look follows. The painter draws the fill of the shape it is given.
/// </summary>
public sealed class Material(Action<DrawContext, SKRoundRect, Material> painter)
{
    readonly Dictionary<string, float> floats = [];
    readonly Dictionary<string, SKColor> colors = [];

    public float GetFloat(string name, float fallback = 0) => floats.GetValueOrDefault(name, fallback);
    public void SetFloat(string name, float value) => floats[name] = value;
    public SKColor GetColor(string name, SKColor fallback = default) => colors.GetValueOrDefault(name, fallback);
    public void SetColor(string name, SKColor value) => colors[name] = value;
    public bool HasFloat(string name) => floats.ContainsKey(name);

    public void Paint(DrawContext ctx, SKRoundRect shape) => painter(ctx, shape, this);
}
