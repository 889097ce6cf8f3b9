using SkiaSharp;

namespace Tolvo.Engine.UI;

/// <summary>
/// Skia filters that many elements share and none changes: made once per value and kept, so that drawing a frame
/// makes none. Each table is small (the theme's blurs and tints); one that grows past its cap starts again.
/// </summary>
public static class SkiaCache
{
    const int Cap = 256;
    static readonly Dictionary<float, SKMaskFilter> blurs = [];
    static readonly Dictionary<(SKColor, SKBlendMode), SKColorFilter> blends = [];

    /// <summary>A normal blur of this sigma, in the units of the canvas it is drawn on.</summary>
    public static SKMaskFilter Blur(float sigma)
    {
        lock (blurs)
        {
            if (blurs.TryGetValue(sigma, out var f)) return f;
            // A paint holds its own reference, so forgetting a filter never takes it from a paint in use.
            if (blurs.Count >= Cap) blurs.Clear();
            return blurs[sigma] = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        }
    }

    /// <summary>A filter that blends every pixel with one colour.</summary>
    public static SKColorFilter Blend(SKColor color, SKBlendMode mode)
    {
        lock (blends)
        {
            if (blends.TryGetValue((color, mode), out var f)) return f;
            if (blends.Count >= Cap) blends.Clear();
            return blends[(color, mode)] = SKColorFilter.CreateBlendMode(color, mode);
        }
    }
}
