using SkiaSharp;
using static Tolvo.TextureGen.Paint;

namespace Tolvo.TextureGen;

/// <summary>
/// What the body shows through its jelly, looked up by the direction a ray bends to inside it: the picture runs once
/// around the creature left to right and from straight up (top) to straight down (bottom), so it repeats both ways.
/// Colour is what is seen, alpha how strongly it shows over the body's own colour.
/// </summary>
static class Body
{
    public const int Size = 256;

    public static IEnumerable<Texture> All() => Texture.Folder("MainBodyTexture", Size, tiles: true,
        ("Galaxy", Galaxy),
        ("Polygon", Polygon),
        ("Sky", Sky),
        ("ColorFlow", ColorFlow));

    /// <summary>A violet and rose haze with pin-point stars and a few four-pointed sparkles.</summary>
    static void Galaxy(Canvas c)
    {
        SKColorF deep = Hex("#2B1D6B"), violet = Hex("#7B5CD6"), rose = Hex("#F08BC8"), teal = Hex("#7FD8E8");
        c.Fill((u, v) =>
        {
            var haze = Clouds(u, v, 4, 11);
            var arm = Clouds(u + 0.3f, v, 3, 23, 3);
            var col = Mix(deep, violet, Smooth(0.35f, 0.7f, haze));
            col = Mix(col, rose, Smooth(0.55f, 0.85f, arm) * 0.7f);
            col = Mix(col, teal, Smooth(0.62f, 0.9f, Clouds(u, v + 0.5f, 2, 5, 3)) * 0.45f);
            return new SKColorF(col.Red, col.Green, col.Blue, 0.62f + 0.2f * haze);
        });
        for (var i = 0; i < 70; i++)
        {
            float x = Hash(i, 1, 7) * Size, y = Hash(i, 2, 7) * Size, r = 0.7f + Hash(i, 3, 7) * 1.3f;
            c.Shape(Circle(x, y, r * 2.2f), Col("#FFFFFF", 0.25f), 1.6f);
            c.Shape(Circle(x, y, r), Col(Hash(i, 4, 7) < 0.3f ? "#FFE6A8" : "#FFFFFF"));
        }
        for (var i = 0; i < 6; i++)
        {
            float x = Hash(i, 5, 9) * Size, y = Hash(i, 6, 9) * Size, r = 7 + Hash(i, 7, 9) * 5;
            c.Shape(Circle(x, y, r * 0.8f), Col("#FFFFFF", 0.35f), 3);
            c.Shape(Star(x, y, r, r * 0.22f, 4), Col("#FFFFFF"));
        }
    }

    /// <summary>
    /// Cut-crystal facets: a jittered lattice of triangles, each a little lighter or deeper than the body, with
    /// bright seams between them.
    /// </summary>
    static void Polygon(Canvas c)
    {
        const int n = 6;
        var cell = Size / (float)n;
        SKPoint P(int i, int j)
        {
            int wi = ((i % n) + n) % n, wj = ((j % n) + n) % n;
            return new SKPoint((i + 0.5f + (Hash(wi, wj, 41) - 0.5f) * 0.7f) * cell, (j + 0.5f + (Hash(wi, wj, 43) - 0.5f) * 0.7f) * cell);
        }
        for (var j = -1; j < n; j++)
            for (var i = -1; i < n; i++)
            {
                var (a, b, d, e) = (P(i, j), P(i + 1, j), P(i, j + 1), P(i + 1, j + 1));
                var flip = Hash(((i % n) + n) % n, ((j % n) + n) % n, 47) < 0.5f;
                var tris = flip ? new[] { (a, b, e), (a, e, d) } : [(a, b, d), (b, e, d)];
                for (var t = 0; t < 2; t++)
                {
                    var (p, q, r) = tris[t];
                    using var path = new SKPathBuilder();
                    path.MoveTo(p); path.LineTo(q); path.LineTo(r); path.Close();
                    var h = Hash(((i % n) + n) % n * 2 + t, ((j % n) + n) % n, 53);
                    var colour = h < 0.5f ? Col("#FFFFFF", 0.08f + h * 0.4f) : Col("#3A2C8C", 0.05f + (h - 0.5f) * 0.45f);
                    c.Shape(path, colour);
                    c.Stroke(path, Col("#FFFFFF", 0.4f), 1.4f);
                }
            }
    }

    /// <summary>Blue above, a peach and lilac horizon round the middle with soft clouds, rose below.</summary>
    static void Sky(Canvas c)
    {
        SKColorF top = Hex("#6FA8F5"), lilac = Hex("#B9A6F5"), peach = Hex("#FFC7A8"), rose = Hex("#EE98BE");
        c.Fill((u, v) =>
        {
            // Straight up and straight down meet at the picture's edge: both are the same blue there.
            var col = v < 0.5f ? Mix(top, lilac, Smooth(0.15f, 0.42f, v)) : Mix(peach, rose, Smooth(0.55f, 0.8f, v));
            col = Mix(col, peach, Smooth(0.36f, 0.5f, v) * (1 - Smooth(0.5f, 0.62f, v)));
            col = Mix(col, top, Smooth(0.82f, 1f, v));
            return new SKColorF(col.Red, col.Green, col.Blue, 0.55f);
        });
        for (var i = 0; i < 9; i++)
        {
            float x = (i + Hash(i, 1, 61) * 0.6f) / 9 * Size, y = Size * (0.34f + Hash(i, 2, 61) * 0.22f), w = 18 + Hash(i, 3, 61) * 16;
            for (var k = 0; k < 4; k++)
            {
                float dx = (k - 1.5f) * w * 0.55f, dy = -MathF.Sin((k + 0.5f) / 4 * MathF.PI) * w * 0.35f;
                c.Shape(Circle(x + dx, y + dy, w * (0.45f + 0.15f * MathF.Sin(k * 1.7f + i))), Col("#FFFFFF", 0.6f), 2.5f);
            }
            c.Shape(Oval(x, y + w * 0.1f, w * 1.2f, w * 0.32f), Col("#FFFFFF", 0.65f), 2.5f);
        }
    }

    /// <summary>Pastel rainbow bands that wave across the body.</summary>
    static void ColorFlow(Canvas c) => c.Fill((u, v) =>
    {
        // Whole numbers of waves and turns, so the bands meet themselves at every edge.
        var t = u * 2 + v + 0.12f * MathF.Sin(2 * MathF.PI * (v * 2 + u)) + 0.05f * MathF.Sin(2 * MathF.PI * u * 3);
        var h = t - MathF.Floor(t);
        var col = SKColor.FromHsv(h * 360, 42, 100);
        var shine = 0.5f + 0.5f * MathF.Cos(2 * MathF.PI * t * 4);
        return new SKColorF(col.Red / 255f, col.Green / 255f, col.Blue / 255f, 0.42f + 0.16f * shine);
    });
}
