/*
 * Paints the creature's face pictures in two sets: plates that sit behind the eyes, and marks such
 * as blush, whiskers and flowers. All only pairs names with painting methods; drawing happens when
 * a caller walks the result and invokes Paint with a canvas. The painters turn face measures into
 * pixels through X, Y and L, build paths and hand them to the canvas, with the plate shapes
 * finishing in Plate. They share no changing state, so their order is free, but within a painter
 * later shapes cover earlier ones.
 */
using SkiaSharp;
using static Tolvo.TextureGen.Paint;

namespace Tolvo.TextureGen;

/// <summary>
/// Marks on the face, drawn in the face's own measure: the picture spans the body's radius from its centre each way,
/// left to right as the creature is seen and top to bottom, with the eyes near (±0.3, 0) and the cheeks near
/// (±0.5, −0.2). Nothing touches the picture's edge, so nothing repeats onto the face.
/// </summary>
static class Face
{
    /// <summary>
    /// X, Y and L scale with this, but numbers passed bare to Shape and Stroke do not, so changing
    /// the size also changes the proportions of those details.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// The member names become the file names, as in "FaceShapeTex/Round". With tiles false, the
    /// program checks that the outermost pixels are transparent instead of measuring a seam.
    /// </summary>
    public static IEnumerable<Texture> All() =>
        Texture.Folder("FaceShapeTex", Size, tiles: false,
            ("Round", c => Plate(c, Circle(X(0), Y(0.02f), L(0.62f)))),
            ("Square", Square),
            ("Triangle", Triangle),
            ("Tear", Tear))
        .Concat(Texture.Folder("FacePaintTex", Size, tiles: false,
            ("FacePaint1", Blush),
            ("FacePaint2", BlushLines),
            ("FacePaint3", Freckles),
            ("FacePaint4", Hearts),
            ("FacePaint5", Stars),
            ("FacePaint6", Whiskers),
            ("FacePaint7", BrowDots),
            ("FacePaint8", NoseBand),
            ("FacePaint9", Swirls),
            ("FacePaint10", Drops),
            ("FacePaint11", Flowers)));

    /// <summary>
    /// Maps -1..1 to 0..Size, so X(0) is 64 and X(0.5f) is 96.
    /// </summary>
    static float X(float fx) => (fx * 0.5f + 0.5f) * Size;
    /// <summary>
    /// Flips the axis, since face measures grow upwards and pixel rows downwards: Y(0.5f) is 32 and
    /// Y(-0.2f) is 76.8.
    /// </summary>
    static float Y(float fy) => (0.5f - fy * 0.5f) * Size;
    /// <summary>
    /// Converts a length, with no offset or flip: L(0.5f) is 32 pixels.
    /// </summary>
    static float L(float d) => d * 0.5f * Size;

    /// <summary>
    /// Multiplying a horizontal position by these mirrors a mark about the face's middle.
    /// </summary>
    static readonly float[] Sides = [-1, 1];

    /// <summary>A pale plate behind the eyes with a brighter rim; the face lightens where it lies.</summary>
    static void Plate(Canvas c, SKPath shape)
    {
        c.Shape(shape, Col("#FFFFFF", 0.82f), 1.5f);
        c.Stroke(shape, Col("#FFFFFF"), 3.5f, 0.8f);
        // Plate takes ownership of the path, so callers must pass a fresh one and not use it
        // afterwards.
        shape.Dispose();
    }

    static void Square(Canvas c)
    {
        using var path = new SKPathBuilder();
        // The upper face value comes first because the rectangle wants its top as the smaller
        // pixel row: 34.56 down to 90.88.
        path.AddRoundRect(new SKRoundRect(new SKRect(X(-0.6f), Y(0.46f), X(0.6f), Y(-0.42f)), L(0.18f)));
        Plate(c, path.Detach());
    }

    static void Triangle(Canvas c)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(X(-0.78f), Y(0.48f));
        path.LineTo(X(0.78f), Y(0.48f));
        path.LineTo(X(0), Y(-0.72f));
        path.Close();
        Plate(c, Rounded(path.Detach(), L(0.2f)));
    }

    /// <summary>A drop with its point up and the eyes in its round part.</summary>
    static void Tear(Canvas c)
    {
        float cx = X(0), cy = Y(-0.12f), r = L(0.52f), tip = Y(0.8f);
        var d = cy - tip;
        // The straight sides touch the circle where the radius meets them at a right angle, so the
        // angle at the centre between tip and touching point has cosine r / d. Here 33.28 / 58.88
        // gives about 55.6 degrees. The tip must stay outside the circle, or Acos returns NaN.
        var a = MathF.Acos(r / d) * 180 / MathF.PI;
        using var path = new SKPathBuilder();
        path.MoveTo(cx, tip);
        var start = -90 + a;
        path.LineTo(cx + r * MathF.Cos(start * MathF.PI / 180), cy + r * MathF.Sin(start * MathF.PI / 180));
        // Angles run clockwise on screen from the right, with -90 straight up. The arc goes from
        // about -34.4 degrees through the bottom for about 248.8, ending at the left touching
        // point, and Close draws the other side.
        path.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), start, 360 - 2 * a, false);
        path.Close();
        Plate(c, Rounded(path.Detach(), L(0.08f)));
    }

    static void Blush(Canvas c)
    {
        foreach (var s in Sides) c.Shape(Oval(X(s * 0.5f), Y(-0.2f), L(0.17f), L(0.11f)), Col("#FF86AE", 0.8f), 3.5f);
    }

    static void BlushLines(Canvas c)
    {
        foreach (var s in Sides)
        {
            c.Shape(Oval(X(s * 0.5f), Y(-0.2f), L(0.16f), L(0.09f)), Col("#FF9CBE", 0.35f), 3);
            using var lines = new SKPathBuilder();
            for (var k = -1; k <= 1; k++)
            {
                // The side moves the group but not the slant, so the strokes lean the same way on
                // both cheeks, rising to the right.
                var x = s * 0.5f + k * 0.08f;
                lines.MoveTo(X(x - 0.025f), Y(-0.26f));
                lines.LineTo(X(x + 0.025f), Y(-0.14f));
            }
            c.Stroke(lines, Col("#FF5F92", 0.95f), 3.2f);
        }
    }

    static void Freckles(Canvas c)
    {
        (float x, float y, float r)[] dots = [(0.38f, -0.15f, 0.036f), (0.5f, -0.1f, 0.032f), (0.62f, -0.16f, 0.034f), (0.44f, -0.26f, 0.03f), (0.57f, -0.27f, 0.034f)];
        foreach (var s in Sides)
            foreach (var (x, y, r) in dots) c.Shape(Circle(X(s * x), Y(y), L(r)), Col("#A8525F", 0.95f), 0.5f);
    }

    static void Hearts(Canvas c)
    {
        foreach (var s in Sides)
        {
            // The larger pale heart goes down first and shows as a rim around the coloured one.
            c.Shape(Heart(X(s * 0.52f), Y(-0.2f), L(0.15f)), Col("#FFFFFF", 0.5f), 2.5f);
            c.Shape(Heart(X(s * 0.52f), Y(-0.2f), L(0.13f)), Col("#FF6F9A", 0.95f));
        }
    }

    static void Stars(Canvas c)
    {
        foreach (var s in Sides)
        {
            // The turn changes sign with the side, so the two big stars tilt in opposite
            // directions.
            c.Shape(Star(X(s * 0.52f), Y(-0.2f), L(0.13f), L(0.065f), 5, s * 0.2f), Col("#FFC94D", 0.95f));
            c.Shape(Star(X(s * 0.68f), Y(-0.04f), L(0.05f), L(0.02f), 4), Col("#FFE6A0", 0.95f));
        }
    }

    static void Whiskers(Canvas c)
    {
        foreach (var s in Sides)
        {
            using var lines = new SKPathBuilder();
            for (var k = -1; k <= 1; k++)
            {
                // The factor on k grows from 0.05 to 0.13 along the stroke, which fans the three
                // whiskers out towards their tips.
                lines.MoveTo(X(s * 0.42f), Y(-0.18f + k * 0.05f));
                lines.QuadTo(X(s * 0.6f), Y(-0.17f + k * 0.08f), X(s * 0.78f), Y(-0.14f + k * 0.13f));
            }
            c.Stroke(lines, Col("#4B3F8F", 0.9f), 2.6f);
        }
        c.Shape(Oval(X(0), Y(-0.2f), L(0.05f), L(0.035f)), Col("#FF86AE", 0.9f), 0.6f);
    }

    static void BrowDots(Canvas c)
    {
        foreach (var s in Sides) c.Shape(Oval(X(s * 0.3f), Y(0.42f), L(0.1f), L(0.065f)), Col("#7A5BD0", 0.95f), 0.6f);
    }

    static void NoseBand(Canvas c)
    {
        using var band = new SKPathBuilder();
        band.MoveTo(X(-0.62f), Y(-0.08f));
        // The curve goes only halfway to its control point, so the band's middle dips to -0.12,
        // not -0.16.
        band.QuadTo(X(0), Y(-0.16f), X(0.62f), Y(-0.08f));
        c.Stroke(band, Col("#FF9E7A", 0.85f), L(0.09f), 1);
        foreach (var x in new[] { -0.45f, -0.15f, 0.15f, 0.45f })
            c.Shape(Circle(X(x), Y(-0.08f - 0.08f * (1 - x * x / 0.38f)), L(0.022f)), Col("#FFF3E6", 0.95f));
    }

    static void Swirls(Canvas c)
    {
        foreach (var s in Sides)
        {
            using var spiral = new SKPathBuilder();
            float cx = X(s * 0.52f), cy = Y(-0.2f);
            for (var i = 0; i <= 60; i++)
            {
                var t = i / 60f;
                // The spiral makes 2.1 turns while its radius grows from 0.015 to 0.135. The side
                // reverses the winding; the cosine is unaffected, so both spirals end on the right
                // of their centres, one above and one below.
                var a = s * t * 4.2f * MathF.PI;
                var r = L(0.015f + 0.12f * t);
                var (x, y) = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
                if (i == 0) spiral.MoveTo(x, y); else spiral.LineTo(x, y);
            }
            c.Stroke(spiral, Col("#6FB6FF", 0.95f), 2.8f);
        }
    }

    /// <summary>A small drop under each eye, its point up, with a glint.</summary>
    static void Drops(Canvas c)
    {
        foreach (var s in Sides)
        {
            float cx = X(s * 0.34f), cy = Y(-0.3f), r = L(0.075f);
            using var drop = new SKPathBuilder();
            drop.MoveTo(cx, cy - r * 2.2f);
            drop.CubicTo(cx + r * 0.4f, cy - r * 1.4f, cx + r, cy - r * 0.6f, cx + r, cy);
            // The arc starts at the right, where the first curve arrives heading straight down,
            // and passes under to the left, so the joins are smooth.
            drop.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), 0, 180, false);
            drop.CubicTo(cx - r, cy - r * 0.6f, cx - r * 0.4f, cy - r * 1.4f, cx, cy - r * 2.2f);
            drop.Close();
            c.Shape(drop, Col("#5ED6C4", 0.95f));
            c.Shape(Circle(cx - r * 0.35f, cy - r * 0.2f, r * 0.28f), Col("#FFFFFF", 0.9f));
        }
    }

    static void Flowers(Canvas c)
    {
        void Flower(float fx, float fy, float size)
        {
            float cx = X(fx), cy = Y(fy), r = L(size);
            for (var k = 0; k < 5; k++)
            {
                // Five petals 72 degrees apart, the first straight up. Their centres lie about
                // 0.73r apart and they are 0.84r wide, so neighbours overlap.
                var a = k * 2 * MathF.PI / 5 - MathF.PI / 2;
                c.Shape(Circle(cx + MathF.Cos(a) * r * 0.62f, cy + MathF.Sin(a) * r * 0.62f, r * 0.42f), Col("#FF9CC8", 0.95f));
            }
            c.Shape(Circle(cx, cy, r * 0.34f), Col("#FFD75E"));
        }
        // Two flowers on the picture's right and a smaller one on its left; unlike the other cheek
        // marks, these are not mirrored.
        Flower(0.54f, -0.18f, 0.13f);
        Flower(0.68f, 0.02f, 0.07f);
        Flower(-0.54f, -0.2f, 0.09f);
    }
}
