/*
 * Paints the login scene's pictures with Skia, each factory method wrapping one paint method in a
 * new material. A paint method receives the canvas, the rectangle to fill and the material, and
 * animation enters only through the material's named floats: the creature reads its eye step, the
 * light line its position and width scale. The moon and the planet read none and stay still.
 * Nearly all measures derive from the rectangle, so the pictures scale with their boxes. Within
 * each method later shapes cover earlier ones, so the order of the draw calls is part of the
 * picture.
 */
using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Account;

using Theme = com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Theme;

/// <summary>
/// The pictures of the login scene, drawn in code as materials: the creature's glossy ball, whose eyes follow the
/// float "_StepValue" (0.1 closed, 1 open); a light line that sweeps along its rectangle with "_MaskTexUVMove"; and the
/// calm sky's moon and planet.
/// </summary>
public static class LoginPictures
{
    /// <summary>
    /// These names are the contract between whoever animates a material and the paint methods here.
    /// Without a value, the eye step and the width scale both count as 1: open eyes and a streak of
    /// normal length.
    /// </summary>
    public const string EyeStep = "_StepValue";
    public const string LineMove = "_MaskTexUVMove";
    public const string LineWidthScale = "_MaskTex2UVScale";
    public const string LineFade = "_MaskTex2UVMove";

    // The creature's own colours, as on its menu page: a blue jelly, pink on top, lit from within.
    static readonly SKColor Jelly = new(0x8F, 0xD3, 0xFF);
    static readonly SKColor JellyLight = new(0xDC, 0xF3, 0xFF);
    static readonly SKColor JellyTop = new(0xFF, 0xA8, 0xCE);
    static readonly SKColor JellyShade = new(0x6F, 0x8C, 0xF0);
    static readonly SKColor Ink = Theme.TextOnColour;
    static readonly SKColor MoonLight = new(0xFF, 0xE9, 0xD6);

    /// <summary>
    /// A new material on each call, so two creatures can hold different eye steps.
    /// </summary>
    public static Material CreatureBall() => new(PaintCreature);

    public static Material LightLine() => new(PaintLine);

    public static Material Moon() => new(PaintMoon);

    public static Material Planet() => new(PaintPlanet);

    /// <summary>A soft five-lobed jelly around the centre of the rectangle.</summary>
    static SKPath Blob(SKRect r)
    {
        const int n = 40;
        var pts = new SKPoint[n];
        // Based on the shorter side, so the jelly also fits a rectangle that is not square.
        var radius = Math.Min(r.Width, r.Height) * 0.42f;
        for (var i = 0; i < n; i++)
        {
            var t = 2 * MathF.PI * i / n;
            // The cosine runs through five periods per turn and moves the radius between 0.89 and
            // 1.11 of its base. At the top, t = 3π/2, it is 1, so one lobe points straight up. The
            // 0.94 below flattens the whole shape slightly.
            var k = radius * (1 + 0.11f * MathF.Cos(5 * (t + MathF.PI / 2)));
            pts[i] = new SKPoint(r.MidX + k * MathF.Cos(t), r.MidY + k * MathF.Sin(t) * 0.94f);
        }
        using var path = new SKPathBuilder();
        path.MoveTo(pts[0]);
        for (var i = 0; i < n; i++)
        {
            // Turns the points into a smooth closed curve. The control points lie a sixth of the
            // neighbours' distance away, so two segments meet with the same direction and leave no
            // corner. The modulo closes the ring: for i = 0 the previous point is 39, and for i =
            // 39 the next ones are 0 and 1.
            SKPoint p0 = pts[(i + n - 1) % n], p1 = pts[i], p2 = pts[(i + 1) % n], p3 = pts[(i + 2) % n];
            path.CubicTo(p1.X + (p2.X - p0.X) / 6, p1.Y + (p2.Y - p0.Y) / 6, p2.X - (p3.X - p1.X) / 6, p2.Y - (p3.Y - p1.Y) / 6, p2.X, p2.Y);
        }
        path.Close();
        // The path outlives the builder, and the caller has to dispose of it.
        return path.Detach();
    }

    static void PaintCreature(DrawContext ctx, SKRoundRect shape, Material m)
    {
        var r = shape.Rect;
        var c = ctx.Canvas;
        // The drawing unit, a 200th of the shorter side: in a box of 620 it is 3.1. The offsets of
        // the face are given in it, measured from the centre, with y growing downwards.
        var u = Math.Min(r.Width, r.Height) / 200f;
        using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(r.MidX, r.MidY),
            r.Width * 0.62f, [Jelly.WithAlpha(90), Jelly.WithAlpha(0)], SKShaderTileMode.Clamp) };
        // The glow reaches past the rectangle, to 0.62 of the width where the edge is at 0.5, and
        // so needs a canvas that is not clipped to the box.
        c.DrawCircle(r.MidX, r.MidY, r.Width * 0.62f, glow);
        using var body = Blob(r);
        using (var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(
                   new SKPoint(r.MidX - 24 * u, r.MidY - 34 * u), 120 * u, [JellyLight, Jelly, JellyShade], [0, 0.55f, 1], SKShaderTileMode.Clamp) })
            c.DrawPath(body, fill);
        // The same path is filled again with pink that fades out by 10 units above the centre;
        // below that the clamped gradient is transparent and the blue stays as it was.
        using (var top = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.MidY - 90 * u),
                   new SKPoint(0, r.MidY - 10 * u), [JellyTop.WithAlpha(235), JellyTop.WithAlpha(0)], SKShaderTileMode.Clamp) })
            c.DrawPath(body, top);
        using var paint = new SKPaint { IsAntialias = true };
        paint.Color = SKColors.White.WithAlpha(150);
        // The tilt is meant for this highlight alone; without the restore, everything drawn after
        // it would be turned too.
        c.Save();
        c.RotateDegrees(-25, r.MidX - 26 * u, r.MidY - 40 * u);
        c.DrawOval(r.MidX - 26 * u, r.MidY - 40 * u, 17 * u, 10 * u, paint);
        c.Restore();
        paint.Color = SKColors.White.WithAlpha(170);
        c.DrawCircle(r.MidX - 42 * u, r.MidY - 20 * u, 3.6f * u, paint);
        paint.Color = Theme.Alert.WithAlpha(80);
        c.DrawOval(r.MidX - 34 * u, r.MidY + 12 * u, 11 * u, 6 * u, paint);
        c.DrawOval(r.MidX + 34 * u, r.MidY + 12 * u, 11 * u, 6 * u, paint);
        // The eyes close from above and below as the step falls.
        var open = Math.Clamp(m.GetFloat(EyeStep, 1), 0.1f, 1f);
        // The step scales only the height: the half-height is 12.5 units when open and 1.25 at the
        // lowest step of 0.1, which leaves a thin dark line.
        foreach (var x in new[] { r.MidX - 19 * u, r.MidX + 19 * u })
        {
            paint.Color = Ink;
            c.DrawOval(x, r.MidY - 6 * u, 9 * u, 12.5f * u * open, paint);
            // Under half open, the eye's half-height is below 6.25 units, while the glints are
            // centred 5 units above and below its middle, so they would stick out of the dark
            // oval.
            if (open < 0.5f) continue;
            paint.Color = SKColors.White;
            c.DrawCircle(x + 3.4f * u, r.MidY - 11 * u, 3.8f * u, paint);
            paint.Color = SKColors.White.WithAlpha(200);
            c.DrawCircle(x - 3 * u, r.MidY - 1 * u, 1.8f * u, paint);
        }
        using var mouth = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 * u, StrokeCap = SKStrokeCap.Round, Color = Ink };
        using var smileShape = new SKPathBuilder();
        smileShape.MoveTo(r.MidX - 7 * u, r.MidY + 12 * u);
        smileShape.QuadTo(r.MidX, r.MidY + 18 * u, r.MidX + 7 * u, r.MidY + 12 * u);
        using var smile = smileShape.Detach();
        c.DrawPath(smile, mouth);
    }

    /// <summary>A streak from the top-left to the bottom-right of its rectangle, its head at the sweep's position.</summary>
    static void PaintLine(DrawContext ctx, SKRoundRect shape, Material m)
    {
        var r = shape.Rect;
        var head = m.GetFloat(LineMove);
        // Measured as a share of the diagonal: 0.35 at scale 1, and never below 0.07, since the
        // scale is held at 0.2 or more.
        var length = 0.35f * Math.Max(0.2f, m.GetFloat(LineWidthScale, 1));
        var tail = head - length;
        // The streak has not entered yet or has left completely. With a length of 0.35, a head at
        // 0.5 gives a tail at 0.15, and from a head of 1.35 on nothing is drawn.
        if (head <= 0 || tail >= 1) return;
        SKPoint At(float t) => new(r.Left + r.Width * t, r.Top + r.Height * t);
        // Only the drawn ends are clamped; the gradient below keeps the true tail and head. With
        // the head at 1.2, the line runs from 0.85 to 1 and is cut off at the edge instead of
        // squeezing its whole fade into the rest.
        var from = At(Math.Clamp(tail, 0, 1));
        var to = At(Math.Clamp(head, 0, 1));
        using var paint = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeWidth = 5,
            Shader = SKShader.CreateLinearGradient(At(tail), At(head), [Theme.Accent.WithAlpha(0), SKColors.White.WithAlpha(230)], SKShaderTileMode.Clamp),
        };
        ctx.Canvas.DrawLine(from, to, paint);
        // Past the end, the clamped point stays in the corner, and a spark drawn there would hang
        // still until the tail had left.
        if (head is > 0 and < 1)
        {
            using var spark = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(220), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) };
            ctx.Canvas.DrawCircle(to, 9, spark);
        }
    }

    static void PaintMoon(DrawContext ctx, SKRoundRect shape, Material m)
    {
        var r = shape.Rect;
        var c = ctx.Canvas;
        var radius = Math.Min(r.Width, r.Height) / 2;
        // The halo extends to 2.2 radii, well outside the rectangle: for a box of 150 the disc has
        // a radius of 75 and the halo 165.
        using var halo = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(r.MidX, r.MidY), radius * 2.2f,
            [MoonLight.WithAlpha(70), MoonLight.WithAlpha(0)], SKShaderTileMode.Clamp) };
        c.DrawCircle(r.MidX, r.MidY, radius * 2.2f, halo);
        using var disc = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(r.MidX - radius * 0.3f, r.MidY - radius * 0.3f),
            radius * 1.3f, [SKColors.White, MoonLight, Theme.Play], [0, 0.6f, 1], SKShaderTileMode.Clamp) };
        c.DrawCircle(r.MidX, r.MidY, radius, disc);
        using var crater = new SKPaint { IsAntialias = true, Color = Theme.Play.WithAlpha(70) };
        c.DrawCircle(r.MidX + radius * 0.28f, r.MidY + radius * 0.18f, radius * 0.16f, crater);
        c.DrawCircle(r.MidX - radius * 0.2f, r.MidY + radius * 0.42f, radius * 0.09f, crater);
    }

    static void PaintPlanet(DrawContext ctx, SKRoundRect shape, Material m)
    {
        var r = shape.Rect;
        var c = ctx.Canvas;
        // Kept to 0.3 of the side to leave room for the ring, whose half-width is 1.75 radii: in a
        // box of 230 that is 69 for the body and about 121 for the ring.
        var radius = Math.Min(r.Width, r.Height) * 0.3f;
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = radius * 0.16f, Color = Theme.Coin.WithAlpha(200) };
        c.Save();
        c.RotateDegrees(-18, r.MidX, r.MidY);
        var oval = new SKRect(r.MidX - radius * 1.75f, r.MidY - radius * 0.42f, r.MidX + radius * 1.75f, r.MidY + radius * 0.42f);
        // Skia's angles run clockwise from the right, so this is the upper half of the ring. It is
        // drawn before the body, which hides its middle; the lower half comes after the body and
        // passes in front.
        c.DrawArc(oval, 180, 180, false, ring);
        using var body = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(r.MidX - radius * 0.35f, r.MidY - radius * 0.4f),
            radius * 1.4f, [Theme.Play, Theme.RaritySR, Theme.PageTop], [0, 0.6f, 1], SKShaderTileMode.Clamp) };
        c.DrawCircle(r.MidX, r.MidY, radius, body);
        c.DrawArc(oval, 0, 180, false, ring);
        c.Restore();
    }
}
