using SkiaSharp;
using Tolvo.Engine.Assets;

namespace Tolvo.Engine.UI;

public enum ImageFit { Fill, Contain, Cover }

/// <summary>
/// A picture from an SKImage, or from a provider asked each draw (so a sprite rasterised at the element's pixel size
/// by the asset layer can be cached there). Sized to the picture by default; tinted by <see cref="Tint"/>.
/// </summary>
public class Image : Box
{
    SKImage? image;
    Func<Vector2, SKImage?>? provider;
    SKImage? provided;
    Vector2? providedFor;

    public Image(SKImage? image = null) => this.image = image;

    /// <summary>
    /// A picture asked for with the size in device pixels at which it is drawn, so a vector sprite can be rasterised
    /// sharply; it is asked again only when that size changes. Such an image sizes from <see cref="UIElement.Size"/>.
    /// </summary>
    public Image(Func<Vector2, SKImage?> provider) => this.provider = provider;

    /// <summary>A vector sprite of the asset package, rasterised at the pixel size it is drawn at.</summary>
    public Image(Sprite sprite) => Sprite = sprite;

    public SKImage? Source { get => image; set { image = value; provider = null; InvalidateLayout(); } }

    /// <summary>Shows a sprite, rasterised once per drawn pixel size and kept aspect.</summary>
    public Sprite? Sprite
    {
        set
        {
            image = null;
            Provider = value == null ? null : px =>
            {
                var cover = Fit == ImageFit.Cover;
                var sx = px.X / value.Size.Width;
                var sy = px.Y / value.Size.Height;
                var k = Fit == ImageFit.Fill ? 0 : cover ? MathF.Max(sx, sy) : MathF.Min(sx, sy);
                var w = Fit == ImageFit.Fill ? px.X : value.Size.Width * k;
                var h = Fit == ImageFit.Fill ? px.Y : value.Size.Height * k;
                return w < 1 || h < 1 ? null : value.GetImage((int)MathF.Round(w), (int)MathF.Round(h));
            };
        }
    }
    public Func<Vector2, SKImage?>? Provider { get => provider; set { provider = value; provided = null; providedFor = null; InvalidateLayout(); } }

    public ImageFit Fit { get; set { field = value; Repaint(); } } = ImageFit.Contain;
    /// <summary>Multiplies the picture's colours; white leaves it unchanged.</summary>
    public SKColor Tint { get; set { field = value; Repaint(); } } = SKColors.White;
    /// <summary>Recolours the picture's shape flat (line icons), ignoring its own colours.</summary>
    public SKColor? Recolor { get; set { field = value; Repaint(); } }

    internal override bool HitsSelf => Hittable || HasPointerHandlers;

    protected override Vector2 MeasureContent(float availableWidth)
    {
        return image == null ? Vector2.Zero : new Vector2(image.Width, image.Height);
    }

    protected override bool MeasureDependsOnWidth => false;

    protected internal override void Draw(DrawContext ctx)
    {
        base.Draw(ctx);
        var img = image ?? Provided(ctx);
        if (img == null || ctx.Width <= 0 || ctx.Height <= 0) return;
        var dest = Place(img.Width, img.Height, ctx.Width, ctx.Height, Fit);
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha((byte)(255 * ctx.Alpha)) };
        if (Recolor is { } rc)
            paint.ColorFilter = SKColorFilter.CreateBlendMode(rc.WithAlpha((byte)(rc.Alpha * ctx.Alpha)), SKBlendMode.SrcIn);
        else if (Tint != SKColors.White)
            paint.ColorFilter = SKColorFilter.CreateBlendMode(Tint, SKBlendMode.Modulate);
        var clip = !Corners.IsZero || Fit == ImageFit.Cover;
        if (clip)
        {
            ctx.Canvas.Save();
            using var rr = ctx.RoundRect(ctx.Bounds, Corners);
            ctx.Canvas.ClipRoundRect(rr, SKClipOperation.Intersect, true);
        }
        ctx.Canvas.DrawImage(img, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        if (clip) ctx.Canvas.Restore();
    }

    SKImage? Provided(DrawContext ctx)
    {
        if (provider == null) return null;
        var ppu = ctx.PixelsPerUnit;
        var px = new Vector2(MathF.Ceiling(ctx.Width * ppu), MathF.Ceiling(ctx.Height * ppu));
        if (px != providedFor)
        {
            providedFor = px;
            try { provided = provider(px); }
            catch (Exception e) { Log.Exception(e, $"[UI] picture of '{Path}' failed"); provided = null; }
        }
        return provided;
    }

    static SKRect Place(float iw, float ih, float w, float h, ImageFit fit)
    {
        if (fit == ImageFit.Fill || iw <= 0 || ih <= 0) return new SKRect(0, 0, w, h);
        var s = fit == ImageFit.Contain ? MathF.Min(w / iw, h / ih) : MathF.Max(w / iw, h / ih);
        var dw = iw * s;
        var dh = ih * s;
        return SKRect.Create((w - dw) / 2, (h - dh) / 2, dw, dh);
    }
}
