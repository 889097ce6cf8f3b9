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

    /// <summary>
    /// A picture a camera draws into, shown as it stands at each draw, in place of <see cref="Source"/>. It shows
    /// only on a canvas of the GL context the camera drew on; elsewhere (a recorded picture) nothing is drawn.
    /// </summary>
    public Rendering.CameraTexture? Texture { get; set { field = value; wrapped?.Dispose(); wrapped = null; backend?.Dispose(); backend = null; InvalidateLayout(); } }

    // A camera draws into the texture every frame.
    protected internal override bool RedrawnEachFrame => Texture != null || base.RedrawnEachFrame;

    SKImage? wrapped;
    GRBackendTexture? backend;
    (uint Id, GRRecordingContext? On) wrappedFor;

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

    public ImageFit Fit { get; set { if (field == value) return; field = value; Repaint(); } } = ImageFit.Contain;
    /// <summary>Multiplies the picture's colours; white leaves it unchanged.</summary>
    public SKColor Tint { get; set { if (field == value) return; field = value; Repaint(); } } = SKColors.White;
    /// <summary>Recolours the picture's shape flat (line icons), ignoring its own colours.</summary>
    public SKColor? Recolor { get; set { if (field == value) return; field = value; Repaint(); } }

    internal override bool HitsSelf => Hittable || HasPointerHandlers;

    protected override Vector2 MeasureContent(float availableWidth)
    {
        if (Texture is { } t) return new Vector2(t.Width, t.Height);
        return image == null ? Vector2.Zero : new Vector2(image.Width, image.Height);
    }

    protected override bool MeasureDependsOnWidth => false;

    protected internal override void Draw(DrawContext ctx)
    {
        base.Draw(ctx);
        var img = Texture != null ? Wrapped(ctx) : image ?? Provided(ctx);
        if (img == null || ctx.Width <= 0 || ctx.Height <= 0) return;
        var dest = Place(img.Width, img.Height, ctx.Width, ctx.Height, Fit);
        var paint = ctx.Fill(SKColors.White);
        paint.Color = SKColors.White.WithAlpha((byte)(255 * ctx.Alpha));
        if (Recolor is { } rc)
            paint.ColorFilter = SkiaCache.Blend(rc.WithAlpha((byte)(rc.Alpha * ctx.Alpha)), SKBlendMode.SrcIn);
        else if (Tint != SKColors.White)
            paint.ColorFilter = SkiaCache.Blend(Tint, SKBlendMode.Modulate);
        var clip = !Corners.IsZero || Fit == ImageFit.Cover;
        if (clip)
        {
            ctx.Canvas.Save();
            ctx.Canvas.ClipRoundRect(ctx.Shape(ctx.Bounds, Corners), SKClipOperation.Intersect, true);
        }
        // A camera's texture has no smaller levels to blend between.
        ctx.Canvas.DrawImage(img, dest, new SKSamplingOptions(SKFilterMode.Linear, Texture != null ? SKMipmapMode.None : SKMipmapMode.Linear), paint);
        if (clip) ctx.Canvas.Restore();
    }

    /// <summary>The camera's texture as Skia's image, wrapped again only when the texture or the context changes.</summary>
    SKImage? Wrapped(DrawContext ctx)
    {
        var id = Texture!.GlTexture;
        var on = ctx.Canvas.Context;
        if (id == 0 || on == null) return null;
        if (wrapped != null && wrappedFor == (id, on)) return wrapped;
        wrapped?.Dispose();
        // GL_TEXTURE_2D and GL_RGBA8; GL's rows run bottom-up.
        backend?.Dispose();
        backend = new GRBackendTexture(Texture.Width, Texture.Height, false, new GRGlTextureInfo(0x0DE1, id, 0x8058));
        wrapped = SKImage.FromTexture(on, backend, GRSurfaceOrigin.BottomLeft, SKColorType.Rgba8888, SKAlphaType.Opaque);
        wrappedFor = (id, on);
        return wrapped;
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
