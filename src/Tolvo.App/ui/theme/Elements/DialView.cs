using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

/// <summary>
/// The dial of a running activity: a faint track with minute ticks, the part done as a thick arc in the screen's
/// colour from the top, clockwise, and a soft glow behind. Its centre holds whatever it is given (the clock).
/// </summary>
public sealed class DialView : UIElement
{
    float progress;

    public DialView(SKColor? colour, Node? centre)
    {
        Name = "Dial";
        Colour = colour;
        Width = Theme.DialSize;
        Height = Theme.DialSize;
        AlignSelf = Align.Center;
        if (centre is UIElement c) c.Anchor = Anchors.Center;
        Add(centre);
    }

    /// <summary>The arc's colour; null takes the screen's.</summary>
    public SKColor? Colour { get; set { field = value; Repaint(); } }

    /// <summary>The part done, 0 to 1.</summary>
    public float Progress
    {
        get => progress;
        set { progress = Math.Clamp(value, 0, 1); Repaint(); }
    }

    public override float VisualOverflow => Theme.DialGlow;

    protected override void Draw(DrawContext ctx)
    {
        var colour = Colour ?? ScreenColour.Of(this);
        var centre = new SKPoint(ctx.Width / 2, ctx.Height / 2);
        var radius = MathF.Min(ctx.Width, ctx.Height) / 2 - Theme.DialArc / 2;
        var canvas = ctx.Canvas;

        using (var glow = ctx.Paint(SKColors.White))
        {
            glow.Shader = SKShader.CreateRadialGradient(centre, radius + Theme.DialGlow,
                [colour.WithAlpha(40), colour.WithAlpha(14), colour.WithAlpha(0)], [0, 0.7f, 1], SKShaderTileMode.Clamp);
            canvas.DrawCircle(centre, radius + Theme.DialGlow, glow);
        }
        using (var track = ctx.Paint(Theme.Track))
        {
            track.Style = SKPaintStyle.Stroke;
            track.StrokeWidth = Theme.DialTrack;
            canvas.DrawCircle(centre, radius, track);
        }
        using (var tick = ctx.Paint(Theme.Track))
        {
            tick.Style = SKPaintStyle.Stroke;
            tick.StrokeWidth = Theme.DialTrack / 2;
            tick.StrokeCap = SKStrokeCap.Round;
            var outer = radius - Theme.DialArc;
            for (var i = 0; i < 60; i++)
            {
                var a = i * MathF.Tau / 60;
                var inner = outer - (i % 5 == 0 ? Theme.DialTick * 1.8f : Theme.DialTick);
                var (s, c) = MathF.SinCos(a);
                canvas.DrawLine(centre.X + s * inner, centre.Y - c * inner, centre.X + s * outer, centre.Y - c * outer, tick);
            }
        }
        if (progress <= 0) return;
        using var arc = ctx.Paint(colour);
        arc.Style = SKPaintStyle.Stroke;
        arc.StrokeWidth = Theme.DialArc;
        arc.StrokeCap = SKStrokeCap.Round;
        var box = new SKRect(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius);
        // Skia's angles run clockwise from three o'clock; the dial starts at twelve.
        canvas.DrawArc(box, -90, 360 * progress, false, arc);
    }
}
