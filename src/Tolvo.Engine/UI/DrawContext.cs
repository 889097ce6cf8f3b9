using SkiaSharp;

namespace Tolvo.Engine.UI;

/// <summary>What an element draws with: a canvas set to its rectangle (y down, origin top-left), size and opacity.</summary>
public sealed class DrawContext
{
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

    /// <summary>An anti-aliased fill paint of the colour with the context's opacity applied; dispose it after use.</summary>
    public SKPaint Paint(SKColor color) => new()
    {
        IsAntialias = true,
        Color = color.WithAlpha((byte)Math.Clamp(MathF.Round(color.Alpha * Alpha), 0, 255)),
    };

    /// <summary>A rounded rectangle whose radii are capped at half the shorter side.</summary>
    public SKRoundRect RoundRect(SKRect r, Corners c)
    {
        var max = MathF.Min(r.Width, r.Height) / 2;
        float Cap(float v) => Math.Clamp(v, 0, max);
        var rr = new SKRoundRect();
        if (c.IsZero) rr.SetRect(r);
        else rr.SetRectRadii(r, [
            new(Cap(c.TopLeft), Cap(c.TopLeft)), new(Cap(c.TopRight), Cap(c.TopRight)),
            new(Cap(c.BottomRight), Cap(c.BottomRight)), new(Cap(c.BottomLeft), Cap(c.BottomLeft))]);
        return rr;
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
