using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// Colours the fill of a bar in up to three segments, sleep, focus and exercise, through the fill's material: a
/// share of sleep or focus at or below <see cref="minRange"/> gets no segment of its own and the next moves up; the
/// exercise share always stays, and takes the whole bar when both others are too small.
/// </summary>
public sealed class ProgressScrollBarColorComponent
{
    public const string ColorsPercent = "_ColorsPercent";

    public Material? mat;
    public Box progressImage;
    public float minRange = 0.1f;
    public SKColor sleepColor = Theme.Sleep, focusColor = Theme.Focus, exerciseColor = Theme.Exercise;
    public float color1Percent = 0.3f, color2Percent = 0.4f, color3Percent = 0.3f;

    public ProgressScrollBarColorComponent(Box progressImage) => this.progressImage = progressImage;

    /// <summary>The three shares, sleep, focus, exercise; non-negative. Shares that sum to 0 paint the bar in exercise.</summary>
    public void SetColor(float[] colorsProportion)
    {
        mat ??= progressImage.Material ??= SegmentsMaterial();
        var s = colorsProportion[0]; var f = colorsProportion[1]; var e = colorsProportion[2];
        var sum = s + f + e;
        float a = sum > 0 ? s / sum : 0, b = sum > 0 ? f / sum : 0, c = sum > 0 ? e / sum : 1;
        (float x, float y, float z, SKColor c1, SKColor c2, SKColor c3) v =
            a > minRange && b > minRange ? (a, b, c, sleepColor, focusColor, exerciseColor)
            : a > minRange ? (a, c, 0, sleepColor, exerciseColor, exerciseColor)
            : b > minRange ? (b, c, 0, focusColor, exerciseColor, exerciseColor)
            : (1, 0, 0, exerciseColor, exerciseColor, exerciseColor);
        mat.SetFloat(ColorsPercent + ".x", v.x);
        mat.SetFloat(ColorsPercent + ".y", v.y);
        mat.SetFloat(ColorsPercent + ".z", v.z);
        mat.SetColor("_Color1", v.c1);
        mat.SetColor("_Color2", v.c2);
        mat.SetColor("_Color3", v.c3);
    }

    public void SetTestParams() => SetColor([color1Percent, color2Percent, color3Percent]);

    /// <summary>The fill painter: the first colour over the first share, the second over the next, the third over the rest.</summary>
    static Material SegmentsMaterial() => new((ctx, shape, m) =>
    {
        var w = ctx.Width;
        var x1 = m.GetFloat(ColorsPercent + ".x", 1) * w;
        var x2 = x1 + m.GetFloat(ColorsPercent + ".y") * w;
        ctx.Canvas.Save();
        ctx.Canvas.ClipRoundRect(shape, antialias: true);
        foreach (var (from, to, name) in new[] { (0f, x1, "_Color1"), (x1, x2, "_Color2"), (x2, w, "_Color3") })
        {
            if (to <= from) continue;
            var p = ctx.Fill(m.GetColor(name, Theme.Exercise));
            ctx.Canvas.DrawRect(new SKRect(from, 0, to, ctx.Height), p);
        }
        ctx.Canvas.Restore();
    });
}
