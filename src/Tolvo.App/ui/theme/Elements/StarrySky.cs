using System.Numerics;
using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

/// <summary>
/// The night sky behind a page: the page gradient, a soft glow and a field of faint stars. The stars are the same on
/// every run (a fixed seed), scattered over the virtual screen, so pages of one app share one sky.
/// </summary>
public sealed class StarrySky : UIElement
{
    /// <summary>A star in fractions of the rectangle (x right, y down), its radius in units and its opacity.</summary>
    readonly record struct Star(float X, float Y, float Radius, float Alpha, bool Glints);

    static readonly Star[] stars = MakeStars(seed: 20261218, count: 120);

    SKPicture? cached;
    SKSize cachedSize;

    public StarrySky()
    {
        Name = nameof(StarrySky);
        Anchor = Anchors.Fill;
        IgnoreLayout = true;
        BlocksHits = false;
    }

    /// <summary>The colour of the glow; by default the accent, faint. A screen may tint it with its own colour.</summary>
    public SKColor GlowColour { get; set { field = value; Repaint(); } } = Theme.Accent.WithAlpha(34);

    /// <summary>Centre of the glow in fractions of the rectangle, y down; and its radius as a fraction of the width.</summary>
    public Vector2 GlowCentre { get; set { field = value; Repaint(); } } = new(0.5f, 0.0f);
    public float GlowRadius { get; set { field = value; Repaint(); } } = 1.1f;

    static Star[] MakeStars(int seed, int count)
    {
        var random = new Random(seed);
        var result = new Star[count];
        for (var i = 0; i < count; i++)
        {
            // Mostly dust, a few brighter points; slightly fewer towards the bottom, where the sky is darkest.
            var y = MathF.Pow(random.NextSingle(), 1.15f);
            var bright = random.NextSingle() < 0.1f;
            result[i] = new Star(
                random.NextSingle(), y,
                bright ? 2.4f + random.NextSingle() * 1.2f : 1.2f + random.NextSingle() * 1.3f,
                bright ? 0.5f + random.NextSingle() * 0.3f : 0.14f + random.NextSingle() * 0.3f,
                bright && random.NextSingle() < 0.35f);
        }
        return result;
    }

    protected override void Draw(DrawContext ctx)
    {
        var size = new SKSize(ctx.Width, ctx.Height);
        if (size.Width <= 0 || size.Height <= 0) return;
        if (cached == null || cachedSize != size)
        {
            cached?.Dispose();
            cached = Record(size);
            cachedSize = size;
        }
        if (ctx.Alpha >= 0.999f) { ctx.Canvas.DrawPicture(cached); return; }
        using var fade = ctx.Paint(SKColors.White);
        ctx.Canvas.DrawPicture(cached, fade);
    }

    SKPicture Record(SKSize size)
    {
        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(new SKRect(0, 0, size.Width, size.Height));
        using (var sky = new SKPaint())
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, size.Height),
                [Theme.PageTop, Theme.PageMiddle, Theme.PageBottom], [0, 0.55f, 1], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, size.Width, size.Height, sky);
        }
        using (var glow = new SKPaint { IsAntialias = true })
        {
            var centre = new SKPoint(GlowCentre.X * size.Width, GlowCentre.Y * size.Height);
            glow.Shader = SKShader.CreateRadialGradient(centre, GlowRadius * size.Width,
                [GlowColour, GlowColour.WithAlpha(0)], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, size.Width, size.Height, glow);
        }
        using var dot = new SKPaint { IsAntialias = true };
        using var halo = new SKPaint { IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) };
        // Stars keep their size in units when the page is taller than the screen, so they are spread, not stretched.
        foreach (var s in stars)
        {
            var p = new SKPoint(s.X * size.Width, s.Y * size.Height);
            if (s.Glints)
            {
                halo.Color = Theme.Accent.WithAlpha((byte)(s.Alpha * 90));
                canvas.DrawCircle(p, s.Radius * 3, halo);
            }
            dot.Color = Theme.Text.WithAlpha((byte)(s.Alpha * 255));
            canvas.DrawCircle(p, s.Radius, dot);
        }
        return recorder.EndRecording();
    }

    protected override void OnDestroyed()
    {
        cached?.Dispose();
        cached = null;
        base.OnDestroyed();
    }
}
