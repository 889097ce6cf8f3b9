using SkiaSharp;
using Tolvo.Engine.Assets;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

/// <summary>
/// Where icons and illustrations come from: the asset package that start-up opened, or else the one found beside
/// the program. A picture that is missing or malformed is reported once, naming the file, and draws nothing.
/// </summary>
public static class ThemePictures
{
    static readonly Dictionary<string, SKPicture?> cache = new(StringComparer.Ordinal);
    static AssetPackage? package;

    /// <summary>The package to read from; setting it forgets the pictures read so far.</summary>
    public static AssetPackage? Package
    {
        get => package;
        set
        {
            lock (cache)
            {
                package = value;
                cache.Clear();
            }
        }
    }

    public static SKPicture? Get(string logicalPath)
    {
        lock (cache)
        {
            if (cache.TryGetValue(logicalPath, out var hit)) return hit;
            SKPicture? picture = null;
            try
            {
                package ??= AssetPackage.Open(ContentFolder.Find()
                    ?? throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory));
                picture = package.LoadSprite(logicalPath).Picture;
            }
            catch (Exception e) { Log.Error($"[Theme] cannot draw {logicalPath}: {e.Message}"); }
            cache[logicalPath] = picture;
            return picture;
        }
    }

    /// <summary>
    /// Draws a picture like <see cref="Draw(DrawContext, SKPicture?, SKRect, SKColor?)"/> from pixels kept in
    /// <paramref name="cache"/>: replaying an icon's paths every frame costs far more than drawing its image.
    /// </summary>
    public static void Draw(DrawContext ctx, RasterCache<(SKPicture, SKColor?)> cache, SKPicture? picture, SKRect box, SKColor? tint)
    {
        if (picture == null || box.Width <= 0 || box.Height <= 0) return;
        cache.Draw(ctx, box, (picture, tint), (picture, box, tint), static (canvas, s) =>
        {
            var (p, b, t) = s;
            var matrix = Fit(p, b);
            if (t is not { } colour) { canvas.DrawPicture(p, in matrix); return; }
            using var paint = new SKPaint { ColorFilter = SkiaCache.Blend(colour, SKBlendMode.SrcIn) };
            canvas.DrawPicture(p, in matrix, paint);
        });
    }

    static SKMatrix Fit(SKPicture picture, SKRect box)
    {
        var cull = picture.CullRect;
        var scale = MathF.Min(box.Width / cull.Width, box.Height / cull.Height);
        return SKMatrix.CreateTranslation(-cull.Left, -cull.Top)
            .PostConcat(SKMatrix.CreateScale(scale, scale))
            .PostConcat(SKMatrix.CreateTranslation(box.MidX - cull.Width * scale / 2, box.MidY - cull.Height * scale / 2));
    }

    /// <summary>Draws a picture scaled to fit <paramref name="box"/>, centred, optionally tinted to one colour.</summary>
    public static void Draw(DrawContext ctx, SKPicture? picture, SKRect box, SKColor? tint)
    {
        if (picture == null || box.Width <= 0 || box.Height <= 0) return;
        var matrix = Fit(picture, box);
        if (tint == null && ctx.Alpha >= 0.999f)
        {
            ctx.Canvas.DrawPicture(picture, in matrix);
            return;
        }
        var paint = ctx.Fill(SKColors.White);
        if (tint is { } colour) paint.ColorFilter = SkiaCache.Blend(ctx.Faded(colour), SKBlendMode.SrcIn);
        ctx.Canvas.DrawPicture(picture, in matrix, paint);
    }
}
