using System.Numerics;
using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo.two_d;

/// <summary>
/// A flat metaball picture of the creature on a page: each frame it packs its blobs (at most ten) into the two
/// arrays its painter reads, positions with the flat flag and colours with the radius.
/// </summary>
#pragma warning disable CA1051, IDE1006
public sealed class TolvoMenuRender : Component
{
    public const int MaxBalls = 10;

    public readonly List<MetaBall> metaBalls = [];
    public Vector4[] VectorArray { get; private set; } = new Vector4[MaxBalls];
    public Vector4[] ColorArray { get; private set; } = new Vector4[MaxBalls];
    public readonly Material shaderMaterial;

    public TolvoMenuRender() => shaderMaterial = new Material((ctx, shape, _) => Paint(ctx.Canvas, shape.Rect));

    protected override void Update()
    {
        var positions = new Vector4[MaxBalls];
        var colours = new Vector4[MaxBalls];
        for (var i = 0; i < metaBalls.Count && i < MaxBalls; i++)
        {
            var b = metaBalls[i];
            positions[i] = new Vector4(b.newPosition, b.isOnlyColor ? 1 : 0);
            colours[i] = new Vector4(b.color.Red / 255f, b.color.Green / 255f, b.color.Blue / 255f, b.Radius);
        }
        // The blobs are painted from these arrays, which no property of the picture sees change.
        if (!positions.AsSpan().SequenceEqual(VectorArray) || !colours.AsSpan().SequenceEqual(ColorArray)) (Node as UIElement)?.Repaint();
        VectorArray = positions;
        ColorArray = colours;
    }

    /// <summary>
    /// The blobs melt where they meet: drawn soft, then the layer's alpha is sharpened back into an edge. Flat
    /// blobs go on top, crisp. Positions are in the picture's own units from its centre, y up.
    /// </summary>
    void Paint(SKCanvas canvas, SKRect rect)
    {
        var centre = new SKPoint(rect.MidX, rect.MidY);
        var sharpen = SKColorFilter.CreateColorMatrix(
        [
            1, 0, 0, 0, 0,
            0, 1, 0, 0, 0,
            0, 0, 1, 0, 0,
            0, 0, 0, 18, -7,
        ]);
        using var layer = new SKPaint { ColorFilter = sharpen };
        canvas.SaveLayer(rect, layer);
        for (var i = 0; i < MaxBalls; i++)
        {
            if (ColorArray[i].W <= 0 || VectorArray[i].W > 0) continue;
            Blob(canvas, centre, i, soft: true);
        }
        canvas.Restore();
        for (var i = 0; i < MaxBalls; i++)
            if (ColorArray[i].W > 0 && VectorArray[i].W > 0) Blob(canvas, centre, i, soft: false);
    }

    void Blob(SKCanvas canvas, SKPoint centre, int i, bool soft)
    {
        var p = VectorArray[i];
        var c = ColorArray[i];
        var at = new SKPoint(centre.X + p.X, centre.Y - p.Y);
        var colour = new SKColor((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255));
        using var paint = new SKPaint { IsAntialias = true, Color = colour };
        if (soft) paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, c.W * 0.45f);
        canvas.DrawCircle(at, soft ? c.W * 1.1f : c.W, paint);
    }
}
#pragma warning restore CA1051, IDE1006

/// <summary>Ready-made pictures.</summary>
public static class MetaballPictures
{
    /// <summary>
    /// A small melted creature: a body, two bobbing hands and two eyes, in the given colours, filling a square of
    /// <paramref name="size"/>.
    /// </summary>
    public static Box Creature(float size, SKColor body, SKColor hands)
    {
        var picture = new Box { Name = "MetaballCreature", Width = size, Height = size, BlocksHits = false };
        var render = picture.AddComponent<TolvoMenuRender>();
        picture.Material = render.shaderMaterial;
        var s = size / 100f;
        MetaBall Blob(float x, float y, float diameter, SKColor colour, bool flat = false, bool bob = false, float phase = 0)
        {
            var e = new UIElement { Name = "Blob", Width = diameter * s, Height = diameter * s, AnchoredPosition = new Vector2(x * s, y * s), IgnoreLayout = true, BlocksHits = false };
            picture.Add(e);
            var b = e.AddComponent(new MetaBall { color = colour, isOnlyColor = flat, isCurvedMotion = bob, size = 2.5f * s, speed = 2.2f, xAmplitude = phase, yAmplitude = phase + 1.2f });
            render.metaBalls.Add(b);
            return b;
        }
        Blob(0, 0, 58, body);
        Blob(-30, -8, 24, hands, bob: true);
        Blob(30, -8, 24, hands, bob: true, phase: 2.4f);
        Blob(0, 22, 26, body);
        var eye = new SKColor(0x1E, 0x1B, 0x4B);
        Blob(-10, 2, 9, eye, flat: true);
        Blob(10, 2, 9, eye, flat: true);
        Blob(-13, 6, 3, SKColors.White, flat: true);
        Blob(7, 6, 3, SKColors.White, flat: true);
        return picture;
    }
}
