using SkiaSharp;
using static Tolvo.TextureGen.Paint;

namespace Tolvo.TextureGen;

/// <summary>
/// The small model's emotion sheet: four faces in a two-by-two grid, read in order (glad, blinking, surprised,
/// sleepy) by the model's emotion kernel. Each face fills its cell in the face's own measure: the cell spans the
/// body's radius from its centre each way, top down, and leaves its edge clear.
/// </summary>
static class Emotion
{
    public const int Size = 256;
    const int Cell = Size / 2;

    public static IEnumerable<Texture> All() =>
        [new Texture("Emotion/Faces", Size, false, c =>
        {
            Glad(c, 0, 0);
            Blinking(c, 1, 0);
            Surprised(c, 0, 1);
            Sleepy(c, 1, 1);
        })];

    static readonly SKColor Ink = Col("#1E1B4B");
    static readonly SKColor Shine = Col("#FFFFFF", 0.95f);
    static readonly SKColor Mouth = Col("#8A3A62");

    /// <summary>A point of cell (i, j) in the face's measure: x from −1 left to 1 right, y from 1 top to −1 bottom.</summary>
    static (float x, float y) At(int i, int j, float fx, float fy) => ((i + fx * 0.5f + 0.5f) * Cell, (j + 0.5f - fy * 0.5f) * Cell);

    static float L(float d) => d * 0.5f * Cell;

    static void Eye(Canvas c, int i, int j, float side, float open)
    {
        var (x, y) = At(i, j, side * 0.3f, 0.04f);
        c.Shape(Oval(x, y, L(0.13f), L(0.17f * open)), Ink);
        if (open > 0.5f) c.Shape(Circle(x - L(0.04f), y - L(0.06f), L(0.045f)), Shine);
    }

    static void Curve(Canvas c, int i, int j, float x0, float y0, float xm, float ym, float x1, float y1, SKColor colour, float width)
    {
        using var path = new SKPathBuilder();
        var (ax, ay) = At(i, j, x0, y0);
        var (bx, by) = At(i, j, xm, ym);
        var (cx, cy) = At(i, j, x1, y1);
        path.MoveTo(ax, ay);
        path.QuadTo(bx, by, cx, cy);
        c.Stroke(path, colour, width);
    }

    static void Glad(Canvas c, int i, int j)
    {
        foreach (var s in new[] { -1f, 1f }) Eye(c, i, j, s, 1);
        Curve(c, i, j, -0.16f, -0.24f, 0, -0.4f, 0.16f, -0.24f, Mouth, 5);
    }

    static void Blinking(Canvas c, int i, int j)
    {
        foreach (var s in new[] { -1f, 1f }) Curve(c, i, j, s * 0.3f - 0.13f, 0.06f, s * 0.3f, -0.04f, s * 0.3f + 0.13f, 0.06f, Ink, 6);
        Curve(c, i, j, -0.12f, -0.26f, 0, -0.36f, 0.12f, -0.26f, Mouth, 5);
    }

    static void Surprised(Canvas c, int i, int j)
    {
        foreach (var s in new[] { -1f, 1f }) Eye(c, i, j, s, 1.2f);
        var (x, y) = At(i, j, 0, -0.32f);
        c.Shape(Oval(x, y, L(0.08f), L(0.1f)), Mouth);
    }

    static void Sleepy(Canvas c, int i, int j)
    {
        foreach (var s in new[] { -1f, 1f }) Curve(c, i, j, s * 0.3f - 0.13f, 0.0f, s * 0.3f, 0.1f, s * 0.3f + 0.13f, 0.0f, Ink, 6);
        Curve(c, i, j, -0.08f, -0.3f, 0, -0.34f, 0.08f, -0.3f, Mouth, 4);
        var (x, y) = At(i, j, 0.55f, 0.55f);
        using var z = new SKPathBuilder();
        z.MoveTo(x, y);
        z.LineTo(x + L(0.14f), y);
        z.LineTo(x, y + L(0.14f));
        z.LineTo(x + L(0.14f), y + L(0.14f));
        c.Stroke(z, Col("#6D5BD0"), 4);
    }
}
