using SkiaSharp;
using static Tolvo.TextureGen.Paint;

namespace Tolvo.TextureGen;

/// <summary>
/// Patterns behind the eyes' gradient. One tile spans an eye from edge to edge and repeats, so the patterns tile
/// both ways; they are pale marks on nothing, laid over whatever colours the eyes have.
/// </summary>
static class Eyes
{
    public const int Size = 128;

    public static IEnumerable<Texture> All() => Texture.Folder("EyeBackground", Size, tiles: true,
        ("Stars", Stars),
        ("RoundedTriangle", RoundedTriangles),
        ("Hexagon", Hexagons),
        ("Mosaic", Mosaic),
        ("Snow", Snow));

    /// <summary>Three plump stars with their glow, and a scatter of tiny ones.</summary>
    static void Stars(Canvas c)
    {
        (float x, float y, float r, float turn)[] big = [(30, 34, 22, 0.1f), (92, 72, 17, -0.2f), (44, 104, 12, 0.3f)];
        foreach (var (x, y, r, turn) in big)
        {
            c.Shape(Circle(x, y, r * 1.1f), Col("#FFF3C4", 0.35f), 5);
            c.Shape(Star(x, y, r, r * 0.48f, 5, turn), Col("#FFF6D8", 0.95f));
        }
        (float x, float y)[] small = [(78, 20), (110, 112), (14, 80), (66, 56), (118, 40)];
        foreach (var (x, y) in small) c.Shape(Star(x, y, 5, 2, 4), Col("#FFFFFF", 0.9f));
    }

    /// <summary>Soft triangles, alternately up and down, in two pale tints.</summary>
    static void RoundedTriangles(Canvas c)
    {
        const int n = 4;
        const float step = Size / (float)n;
        for (var row = 0; row < n; row++)
            for (var col = 0; col < n; col++)
            {
                float x = (col + (row % 2) * 0.5f + 0.25f) * step, y = (row + 0.55f) * step;
                var up = (row + col) % 2 == 0;
                c.Shape(Polygon(x, y, 13, 3, up ? 0 : MathF.PI, 5), Col(up ? "#FFFFFF" : "#FFC2E2", 0.92f));
            }
    }

    /// <summary>A honeycomb of bright outlines, one cell in four filled.</summary>
    static void Hexagons(Canvas c)
    {
        // Two columns across and two rows down, drawn at unit size and stretched to the square tile.
        var sqrt3 = MathF.Sqrt(3);
        var fit = SKMatrix.CreateScale(Size / (2 * sqrt3), Size / 3f);
        SKPath Cell(float x, float y, float r)
        {
            using var builder = new SKPathBuilder();
            using (var path = Polygon(x, y, r, 6, 0, 0.12f)) builder.AddPath(path, fit);
            return builder.Detach();
        }
        for (var row = -1; row <= 2; row++)
            for (var col = -1; col <= 2; col++)
            {
                float x = col * sqrt3 + (row % 2 != 0 ? sqrt3 / 2 : 0), y = row * 1.5f;
                if (((row % 2) + 2) % 2 == 0 && ((col % 2) + 2) % 2 == 0)
                    using (var inner = Cell(x, y, 0.72f)) c.Shape(inner, Col("#DCEBFF", 0.5f));
                using var hex = Cell(x, y, 1);
                c.Stroke(hex, Col("#FFFFFF", 0.9f), 4.5f);
            }
    }

    /// <summary>Small rounded tiles of pastel glass with a bright corner each.</summary>
    static void Mosaic(Canvas c)
    {
        string[] tints = ["#FFFFFF", "#FFB8DD", "#A8E4FF", "#FFE08A", "#CDB8FF"];
        const int n = 4;
        var cell = Size / (float)n;
        for (var j = 0; j < n; j++)
            for (var i = 0; i < n; i++)
            {
                var h = Hash(i, j, 71);
                var inset = 3 + h * 3;
                using var tile = new SKPathBuilder();
                tile.AddRoundRect(new SKRoundRect(new SKRect(i * cell + inset, j * cell + inset, (i + 1) * cell - inset, (j + 1) * cell - inset), 6));
                c.Shape(tile, Col(tints[(int)(Hash(i, j, 73) * tints.Length) % tints.Length], 0.7f + h * 0.25f));
                c.Shape(Circle(i * cell + inset + 7, j * cell + inset + 7, 3), Col("#FFFFFF", 0.9f));
            }
    }

    /// <summary>Six-armed snowflakes of two sizes and falling specks.</summary>
    static void Snow(Canvas c)
    {
        (float x, float y, float r)[] flakes = [(34, 36, 20), (96, 86, 16), (100, 20, 9), (28, 100, 10)];
        foreach (var (x, y, r) in flakes)
        {
            using var arms = new SKPathBuilder();
            for (var k = 0; k < 6; k++)
            {
                var a = k * MathF.PI / 3;
                float dx = MathF.Cos(a), dy = MathF.Sin(a);
                arms.MoveTo(x, y);
                arms.LineTo(x + dx * r, y + dy * r);
                // Two little branches on each arm.
                var (bx, by) = (x + dx * r * 0.58f, y + dy * r * 0.58f);
                foreach (var side in new[] { -1f, 1f })
                {
                    var b = a + side * 0.75f;
                    arms.MoveTo(bx, by);
                    arms.LineTo(bx + MathF.Cos(b) * r * 0.34f, by + MathF.Sin(b) * r * 0.34f);
                }
            }
            c.Stroke(arms, Col("#FFFFFF", 0.95f), r > 12 ? 3.2f : 2.4f);
            c.Shape(Circle(x, y, r * 0.16f), Col("#FFFFFF"));
        }
        for (var i = 0; i < 14; i++)
            c.Shape(Circle(Hash(i, 1, 79) * Size, Hash(i, 2, 79) * Size, 1.6f + Hash(i, 3, 79) * 2f), Col("#FFFFFF", 0.85f), 0.6f);
    }
}
