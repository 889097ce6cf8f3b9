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

    /// <summary>Draws a picture scaled to fit <paramref name="box"/>, centred, optionally tinted to one colour.</summary>
    public static void Draw(DrawContext ctx, SKPicture? picture, SKRect box, SKColor? tint)
    {
        if (picture == null || box.Width <= 0 || box.Height <= 0) return;
        var cull = picture.CullRect;
        var scale = MathF.Min(box.Width / cull.Width, box.Height / cull.Height);
        var matrix = SKMatrix.CreateTranslation(-cull.Left, -cull.Top)
            .PostConcat(SKMatrix.CreateScale(scale, scale))
            .PostConcat(SKMatrix.CreateTranslation(box.MidX - cull.Width * scale / 2, box.MidY - cull.Height * scale / 2));
        if (tint == null && ctx.Alpha >= 0.999f)
        {
            ctx.Canvas.DrawPicture(picture, in matrix);
            return;
        }
        using var paint = ctx.Paint(SKColors.White);
        if (tint is { } colour)
        {
            using var faded = ctx.Paint(colour);
            paint.ColorFilter = SKColorFilter.CreateBlendMode(faded.Color, SKBlendMode.SrcIn);
        }
        ctx.Canvas.DrawPicture(picture, in matrix, paint);
    }
}
