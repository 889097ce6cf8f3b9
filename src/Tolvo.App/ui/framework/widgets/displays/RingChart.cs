using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// A ring chart of one series: a faint track and an arc that fills clockwise from twelve o'clock by its first value
/// (0..1). Its appear animation sweeps the arc out from nothing.
/// </summary>
public sealed class RingChart : UIElement
{
    public const float AppearSeconds = 0.3f;

    readonly Arc track, arc;
    readonly List<float> values = [0];

    public RingChart(float size, SKColor colour, float thickness = Theme.RingWidth * 2)
    {
        Name = "RingChart";
        Width = Height = size;
        BlocksHits = false;
        track = new Ring { Name = "Track", Anchor = Anchors.Fill, Color = Theme.Track, Thickness = thickness };
        arc = new Arc
        {
            Name = "Value", Anchor = Anchors.Fill, Color = colour, Thickness = thickness, Sweep = 0,
            Shadows = [Shadow.Glow(colour.WithAlpha(110), Theme.GapSmall)]
        };
        Add(track, arc);
    }

    /// <summary>The values of the first series; the arc shows the first.</summary>
    public IReadOnlyList<float> Values => values;

    public float this[int index]
    {
        get => values[index];
        set
        {
            while (values.Count <= index) values.Add(0);
            values[index] = value;
            if (index == 0 && !Tween.IsTweening(arc)) arc.Sweep = 360 * Math.Clamp(value, 0, 1);
        }
    }

    public SKColor Colour { get => arc.Color; set => arc.Color = value; }

    /// <summary>Plays the appear animation from the start: the arc sweeps out to the first value.</summary>
    public void RefreshAnimation()
    {
        arc.KillTweens();
        arc.Sweep = 0;
        arc.SweepTo(360 * Math.Clamp(values[0], 0, 1), AppearSeconds).SetEase(Ease.OutCubic);
    }
}

/// <summary>Helpers of the charts that pages lay out.</summary>
public static class ChartTools
{
    /// <summary>Resets a chart's animation and plays its appear animation from the start.</summary>
    public static void RefreshAnimation(RingChart chart) => chart.RefreshAnimation();
}
