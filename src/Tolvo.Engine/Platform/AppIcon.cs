using SkiaSharp;

namespace Tolvo.Engine.Platform;

/// <summary>The window's icon: a small round jelly creature on indigo, drawn at any size.</summary>
public static class AppIcon
{
    public static SKBitmap Render(int size)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(size / 64f);
        using var paint = new SKPaint { IsAntialias = true };

        // Indigo tile with a soft top light.
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 64),
            [new SKColor(0x5B, 0x5F, 0xE8), new SKColor(0x3A, 0x2F, 0xB0)], SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(new SKRect(2, 2, 62, 62), 14, 14, paint);
        paint.Shader = null;

        // Shadow under the creature.
        paint.Color = new SKColor(0x1E, 0x16, 0x6E, 0x70);
        canvas.DrawOval(new SKRect(15, 50, 49, 56), paint);

        // The jelly body: a round drop, slightly wider at the bottom.
        using var bodyShape = new SKPathBuilder();
        bodyShape.MoveTo(32, 12);
        bodyShape.CubicTo(45, 12, 52, 24, 52, 36);
        bodyShape.CubicTo(52, 47, 43, 53, 32, 53);
        bodyShape.CubicTo(21, 53, 12, 47, 12, 36);
        bodyShape.CubicTo(12, 24, 19, 12, 32, 12);
        bodyShape.Close();
        using var body = bodyShape.Detach();
        // A shader is multiplied by the paint's alpha, which the shadow left low.
        paint.Color = SKColors.White;
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(26, 24), 34,
            [new SKColor(0xC8, 0xF7, 0xE6), new SKColor(0x7F, 0xE0, 0xC4), new SKColor(0x4C, 0xC2, 0xA8)],
            [0, 0.6f, 1], SKShaderTileMode.Clamp);
        canvas.DrawPath(body, paint);
        paint.Shader = null;

        // Gloss.
        paint.Color = new SKColor(0xFF, 0xFF, 0xFF, 0xC0);
        canvas.DrawOval(new SKRect(18, 18, 27, 24), paint);

        // Eyes with a spark, cheeks and a small smile.
        paint.Color = new SKColor(0x24, 0x1F, 0x4F);
        canvas.DrawOval(new SKRect(23, 32, 28, 38), paint);
        canvas.DrawOval(new SKRect(36, 32, 41, 38), paint);
        paint.Color = SKColors.White;
        canvas.DrawCircle(26.6f, 33.6f, 1.1f, paint);
        canvas.DrawCircle(39.6f, 33.6f, 1.1f, paint);
        paint.Color = new SKColor(0xFF, 0x8F, 0xA8, 0xA0);
        canvas.DrawOval(new SKRect(18, 38, 23, 41), paint);
        canvas.DrawOval(new SKRect(41, 38, 46, 41), paint);
        paint.Color = new SKColor(0x24, 0x1F, 0x4F);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 1.6f;
        paint.StrokeCap = SKStrokeCap.Round;
        using var smileShape = new SKPathBuilder();
        smileShape.MoveTo(29.5f, 41);
        smileShape.QuadTo(32, 43.5f, 34.5f, 41);
        using var smile = smileShape.Detach();
        canvas.DrawPath(smile, paint);
        return bitmap;
    }
}
