using SkiaSharp;

namespace Tolvo.Engine.UI;

/// <summary>
/// A drawing that is costly to replay every frame (blurred shadows, a field of stars), kept as pixels at the density
/// it is shown at and drawn as one image. It is drawn again when its key or its area changes, or when the density
/// moves by more than a quarter (a window resized, a page zoomed); a small scale animation reuses it. An opaque
/// drawing (one that covers every pixel of its area) is kept without alpha, which is cheaper to draw.
/// </summary>
public sealed class RasterCache<TKey>(bool opaque = false) : IDisposable where TKey : IEquatable<TKey>
{
    SKImage? image;
    SKRect madeArea;
    float madeDensity;
    TKey? madeKey;

    /// <summary>
    /// Draws <paramref name="draw"/>'s picture of <paramref name="area"/> (in the element's y-down space) at the
    /// context's opacity, from the kept pixels when they still fit.
    /// </summary>
    public void Draw<TState>(DrawContext ctx, SKRect area, TKey key, TState state, Action<SKCanvas, TState> draw)
    {
        if (area.Width <= 0 || area.Height <= 0) return;
        var density = ctx.PixelsPerUnit;
        if (density <= 0) return;
        if (image == null || area != madeArea || !key.Equals(madeKey!) || density > madeDensity * 1.25f || density < madeDensity * 0.8f)
        {
            image?.Dispose();
            image = Make(area, density, opaque, state, draw);
            madeArea = area;
            madeDensity = density;
            madeKey = key;
        }
        if (image == null) return;
        var paint = ctx.Fill(SKColors.White);
        paint.Color = SKColors.White.WithAlpha((byte)Math.Clamp(MathF.Round(255 * ctx.Alpha), 0, 255));
        // At the density it was made for and unturned, a pixel lands on a pixel: nothing to filter.
        var m = ctx.Canvas.TotalMatrix;
        var filter = density == madeDensity && m.SkewX == 0 && m.SkewY == 0 ? SKFilterMode.Nearest : SKFilterMode.Linear;
        ctx.Canvas.DrawImage(image, area, new SKSamplingOptions(filter), paint);
    }

    static SKImage? Make<TState>(SKRect area, float density, bool opaque, TState state, Action<SKCanvas, TState> draw)
    {
        var w = Math.Clamp((int)MathF.Ceiling(area.Width * density), 1, 8192);
        var h = Math.Clamp((int)MathF.Ceiling(area.Height * density), 1, 8192);
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, opaque ? SKAlphaType.Opaque : SKAlphaType.Premul));
        if (surface == null) return null;
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(w / area.Width, h / area.Height);
        canvas.Translate(-area.Left, -area.Top);
        draw(canvas, state);
        return surface.Snapshot();
    }

    /// <summary>Forgets the pixels; the next draw makes them again.</summary>
    public void Clear()
    {
        image?.Dispose();
        image = null;
    }

    public void Dispose() => Clear();
}
