using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Effects;

/// <summary>
/// The look of the tap ripple: a soft ring that grows out of the tap as the values' "time" runs from 0 to 1, and
/// fades with their "_RippleAlpha". It lies over the whole screen and takes no touches.
/// </summary>
public sealed class TouchRippleView : UIElement
{
    /// <summary>The ring's radius at the start and how far it grows, in screen units.</summary>
    public const float StartRadius = 36, Reach = 150;

    readonly PropertyBlock values;
    float drawnAlpha;

    public TouchRippleView(PropertyBlock values)
    {
        this.values = values;
        Name = "TouchRipple";
        Anchor = Anchors.Fill;
        IgnoreLayout = true;
        BlocksHits = false;
        WantTicks();
        // A view over the whole screen that ticks and draws every frame costs an idle screen its rest: it is on
        // only while a ripple shows.
        SetActive(false);
    }

    /// <summary>A ripple in the making, its place on the screen (y up) and its radius and strength now.</summary>
    public (Vector2 centre, float radius, float alpha) Ring()
    {
        var p = values.GetVector("_TouchPosition");
        return (new Vector2(p.X, p.Y), StartRadius + Reach * values.GetFloat("time"), Math.Clamp(values.GetFloat("_RippleAlpha"), 0, 1));
    }

    /// <summary>Only a ripple in the making, or one still on screen, asks for frames: a still view lets the loop rest.</summary>
    protected override bool Moving => Ring().alpha > 0 || drawnAlpha > 0;

    protected override void Tick(float dt)
    {
        // Drawn while it shows, and once more as it goes.
        var alpha = Ring().alpha;
        if (alpha > 0 || drawnAlpha > 0) Repaint();
        else SetActive(false);
    }

    protected override void Draw(DrawContext ctx)
    {
        var (centre, radius, alpha) = Ring();
        drawnAlpha = alpha;
        if (alpha <= 0) return;
        var r = WorldRect;
        var at = new SKPoint(centre.X - r.X, r.Top - centre.Y);
        ctx.Canvas.DrawCircle(at, radius, ctx.Fill(Theme.Accent.WithAlpha((byte)(40 * alpha))));
        ctx.Canvas.DrawCircle(at, radius, ctx.Stroke(Theme.Accent.WithAlpha((byte)(200 * alpha)), 4 + 8 * alpha));
    }
}
