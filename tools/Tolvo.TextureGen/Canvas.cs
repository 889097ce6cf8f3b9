using SkiaSharp;

namespace Tolvo.TextureGen;

/// <summary>
/// One picture being painted: a square of straight (not premultiplied) RGBA floats for what is worked out per pixel,
/// and a Skia canvas over it for shapes. A tiling picture draws each shape again one tile over on every side, so
/// what crosses an edge comes back in at the other.
/// </summary>
sealed class Canvas : IDisposable
{
    readonly SKBitmap bitmap;

    public Canvas(int size, bool tiles)
    {
        Size = size;
        Tiles = tiles;
        bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        Sk = new SKCanvas(bitmap);
    }

    public int Size { get; }
    public bool Tiles { get; }
    public SKCanvas Sk { get; }

    /// <summary>Fills every pixel from its centre in 0..1 (y down) with a straight colour, replacing what was there.</summary>
    public void Fill(Func<float, float, SKColorF> colour)
    {
        Sk.Flush();
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                bitmap.SetPixel(x, y, (SKColor)colour((x + 0.5f) / Size, (y + 0.5f) / Size));
    }

    /// <summary>Draws <paramref name="draw"/> where it stands and, for a tiling picture, at the eight neighbouring tiles.</summary>
    public void Draw(Action<SKCanvas> draw)
    {
        var offsets = Tiles ? new[] { -1, 0, 1 } : [0];
        foreach (var dy in offsets)
            foreach (var dx in offsets)
            {
                Sk.Save();
                Sk.Translate(dx * Size, dy * Size);
                draw(Sk);
                Sk.Restore();
            }
    }

    /// <summary>A shape in the colour given, optionally softened by a blur of <paramref name="blur"/> pixels.</summary>
    public void Shape(SKPath path, SKColor colour, float blur = 0)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = colour };
        if (blur > 0) paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        Draw(c => c.DrawPath(path, paint));
    }

    public void Shape(SKPathBuilder path, SKColor colour, float blur = 0)
    {
        using var p = path.Snapshot();
        Shape(p, colour, blur);
    }

    public void Stroke(SKPathBuilder path, SKColor colour, float width, float blur = 0)
    {
        using var p = path.Snapshot();
        Stroke(p, colour, width, blur);
    }

    /// <summary>A line along the path, with round ends.</summary>
    public void Stroke(SKPath path, SKColor colour, float width, float blur = 0)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true, Color = colour, Style = SKPaintStyle.Stroke, StrokeWidth = width,
            StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
        };
        if (blur > 0) paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        Draw(c => c.DrawPath(path, paint));
    }

    public byte[] Png()
    {
        Sk.Flush();
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Straight RGBA bytes, rows top to bottom.</summary>
    public byte[] Rgba()
    {
        Sk.Flush();
        using var straight = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var from = bitmap.PeekPixels())
        using (var to = straight.PeekPixels())
            if (!from.ReadPixels(to)) throw new InvalidOperationException("The picture cannot be read back");
        return straight.Bytes;
    }

    public void Dispose()
    {
        Sk.Dispose();
        bitmap.Dispose();
    }
}

/// <summary>Shapes and noise shared by the pictures.</summary>
static class Paint
{
    /// <summary>A stable hash of a lattice point to 0..1, the same on every machine.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>Smooth value noise at (u, v) in tile units, repeating every <paramref name="period"/> cells both ways.</summary>
    public static float Noise(float u, float v, int period, int seed)
    {
        float x = u * period, y = v * period;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float H(int i, int j) => Hash(((i % period) + period) % period, ((j % period) + period) % period, seed);
        var a = Lerp(H(x0, y0), H(x0 + 1, y0), fx);
        var b = Lerp(H(x0, y0 + 1), H(x0 + 1, y0 + 1), fx);
        return Lerp(a, b, fy);
    }

    /// <summary>Noise of several octaves, still repeating with the tile; about 0..1.</summary>
    public static float Clouds(float u, float v, int period, int seed, int octaves = 4)
    {
        float sum = 0, weight = 0, w = 1;
        for (var o = 0; o < octaves; o++)
        {
            sum += Noise(u, v, period << o, seed + o * 31) * w;
            weight += w;
            w *= 0.5f;
        }
        return sum / weight;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    public static SKColorF Mix(SKColorF a, SKColorF b, float t) =>
        new(Lerp(a.Red, b.Red, t), Lerp(a.Green, b.Green, t), Lerp(a.Blue, b.Blue, t), Lerp(a.Alpha, b.Alpha, t));

    public static SKColorF Hex(string hex, float alpha = 1)
    {
        var c = SKColor.Parse(hex);
        return new SKColorF(c.Red / 255f, c.Green / 255f, c.Blue / 255f, alpha);
    }

    public static SKColor Col(string hex, float alpha = 1) => SKColor.Parse(hex).WithAlpha((byte)Math.Round(Math.Clamp(alpha, 0, 1) * 255));

    /// <summary>A star of <paramref name="points"/> points with softly rounded tips.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float turn = 0)
    {
        using var path = new SKPathBuilder();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = turn + MathF.PI * i / points - MathF.PI / 2;
            var (x, y) = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
        }
        path.Close();
        return Rounded(path.Detach(), outer * 0.12f);
    }

    /// <summary>The path with its corners rounded by <paramref name="radius"/>.</summary>
    public static SKPath Rounded(SKPath path, float radius)
    {
        using var effect = SKPathEffect.CreateCorner(radius);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var result = paint.GetFillPath(path);
        path.Dispose();
        return result;
    }

    public static SKPath Polygon(float cx, float cy, float r, int sides, float turn, float corner)
    {
        using var path = new SKPathBuilder();
        for (var i = 0; i < sides; i++)
        {
            var a = turn + 2 * MathF.PI * i / sides - MathF.PI / 2;
            var (x, y) = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
        }
        path.Close();
        return Rounded(path.Detach(), corner);
    }

    /// <summary>A heart of width about 2 <paramref name="r"/>, its point down.</summary>
    public static SKPath Heart(float cx, float cy, float r)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(cx, cy + r * 0.9f);
        path.CubicTo(cx - r * 1.3f, cy + r * 0.1f, cx - r * 1.05f, cy - r * 1.05f, cx, cy - r * 0.45f);
        path.CubicTo(cx + r * 1.05f, cy - r * 1.05f, cx + r * 1.3f, cy + r * 0.1f, cx, cy + r * 0.9f);
        path.Close();
        return path.Detach();
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        using var path = new SKPathBuilder();
        path.AddCircle(cx, cy, r);
        return path.Detach();
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        using var path = new SKPathBuilder();
        path.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return path.Detach();
    }
}
