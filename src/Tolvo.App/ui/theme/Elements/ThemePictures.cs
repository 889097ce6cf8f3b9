using SkiaSharp;
using Svg.Skia;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Theme;

/// <summary>
/// Where icons and illustrations come from. By default they are read from the asset package's folder found above the
/// program; start-up may point <see cref="Loader"/> at the opened asset package instead. A picture that is missing or
/// malformed is reported once, naming the file, and draws nothing.
/// </summary>
public static class ThemePictures
{
    static readonly Dictionary<string, SKPicture?> cache = new(StringComparer.Ordinal);

    /// <summary>Loads the picture at a logical path ("Icons/back.svg"); throws when it cannot.</summary>
    public static Func<string, SKPicture> Loader { get; set; } = LoadFromContentFolder;

    public static SKPicture? Get(string logicalPath)
    {
        lock (cache)
        {
            if (cache.TryGetValue(logicalPath, out var hit)) return hit;
            SKPicture? picture = null;
            try { picture = Loader(logicalPath); }
            catch (Exception e) { Log.Error($"[Theme] cannot load picture {logicalPath}: {e.Message}"); }
            cache[logicalPath] = picture;
            return picture;
        }
    }

    /// <summary>Forgets loaded pictures, after <see cref="Loader"/> changes.</summary>
    public static void Reset()
    {
        lock (cache) cache.Clear();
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

    static string? contentRoot;

    static SKPicture LoadFromContentFolder(string logicalPath)
    {
        contentRoot ??= FindPackage() ?? throw new DirectoryNotFoundException("no content/ModuleData folder above " + AppContext.BaseDirectory);
        if (logicalPath.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(logicalPath))
            throw new ArgumentException("not a package path: " + logicalPath);
        var file = Path.Combine(contentRoot, logicalPath);
        var svg = new SKSvg();
        var picture = svg.Load(file) ?? throw new InvalidDataException(file + " is not a drawable SVG");
        if (picture.CullRect.IsEmpty) throw new InvalidDataException(file + " draws nothing");
        return picture;
    }

    static string? FindPackage()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "ModuleData");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
