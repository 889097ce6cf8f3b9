using SkiaSharp;

namespace Tolvo.Engine.Assets;

/// <summary>
/// A vector sprite from an SVG file. Drawing code asks for an image of the pixel size it needs; each size is
/// rasterised once and kept.
/// </summary>
public sealed class Sprite
{
    readonly Dictionary<(int w, int h), SKImage> images = [];
    readonly object gate = new();

    internal Sprite(string name, string path, SKPicture picture)
    {
        Name = name;
        Path = path;
        Picture = picture;
        var r = picture.CullRect;
        Size = new SKSize(Math.Max(1, r.Width), Math.Max(1, r.Height));
    }

    /// <summary>The sprite's id: its file name without extension.</summary>
    public string Name { get; }

    /// <summary>Logical path of the SVG file.</summary>
    public string Path { get; }

    /// <summary>Intrinsic size in SVG user units.</summary>
    public SKSize Size { get; }

    public SKPicture Picture { get; }

    /// <summary>The sprite scaled to fill <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public SKImage GetImage(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Sprite size must be positive: {width}x{height}");
        lock (gate)
        {
            if (images.TryGetValue((width, height), out var cached)) return cached;
            using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
                ?? throw new InvalidOperationException($"Cannot rasterise {Path} at {width}x{height}");
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            var r = Picture.CullRect;
            canvas.Scale(width / Size.Width, height / Size.Height);
            canvas.Translate(-r.Left, -r.Top);
            canvas.DrawPicture(Picture);
            var image = surface.Snapshot();
            images[(width, height)] = image;
            return image;
        }
    }

    /// <summary>The image for a square box of <paramref name="size"/> pixels, keeping the aspect ratio inside it.</summary>
    public SKImage GetImage(int size)
    {
        var scale = size / Math.Max(Size.Width, Size.Height);
        return GetImage(Math.Max(1, (int)MathF.Round(Size.Width * scale)), Math.Max(1, (int)MathF.Round(Size.Height * scale)));
    }
}
