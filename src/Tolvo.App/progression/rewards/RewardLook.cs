using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

/// <summary>Sizes of the reward overlays, in screen units.</summary>
static class RewardLook
{
    public const float LightSize = 900;
    public const float BadgeSize = 420;
    public const float StageLift = 260;
    public const float TextDrop = 380;
    public const float TileSize = 240;

    /// <summary>Height the reward grid may take, title and hint around it included.</summary>
    const float GridRoom = 1900;

    /// <summary>The scale at which a grid of <paramref name="tiles"/> in rows of three fits the screen.</summary>
    public static float GridFit(int tiles)
    {
        var rows = Math.Max(1, (tiles + 2) / 3);
        // A row is a tile, its count line and a gap; the title and the hint add about three rows' worth of gaps.
        var height = rows * (TileSize + 64 + Theme.Gap) + 3 * Theme.GapLarge + 128;
        return Math.Min(1, GridRoom / height);
    }
}

/// <summary>A picture of the package by its logical path; draws nothing while the path is empty or unreadable.</summary>
public sealed class RewardPicture : UIElement
{
    string path = "";

    public string Picture
    {
        get => path;
        set
        {
            path = value;
            Repaint();
        }
    }

    // A badge's drawing is many paths and gradients: kept as pixels while it stays on screen.
    readonly RasterCache<(SKPicture, SKColor?)> pixels = new();

    protected override void Draw(DrawContext ctx)
    {
        if (path.Length == 0) return;
        ThemePictures.Draw(ctx, pixels, ThemePictures.Get(path), ctx.Bounds, tint: null);
    }

    protected override void OnDestroyed()
    {
        pixels.Dispose();
        base.OnDestroyed();
    }
}

/// <summary>Soft rays that turn slowly behind a reward.</summary>
public sealed class LightRays : UIElement
{
    const int Rays = 12;
    readonly SKColor colour;
    float turn;

    public LightRays(SKColor colour)
    {
        this.colour = colour;
        WantTicks();
    }

    protected override void Tick(float dt)
    {
        turn = (turn + dt * 24f) % 360f;
    }

    // The glow and the rays at rest, kept as pixels and turned as a whole: the glow is round, so turning it changes
    // nothing, and one picture costs far less to draw each frame than a gradient disc and twelve gradient wedges.
    readonly RasterCache<float> pixels = new();

    protected override void Draw(DrawContext ctx)
    {
        var c = new SKPoint(ctx.Width / 2, ctx.Height / 2);
        ctx.Canvas.Save();
        ctx.Canvas.RotateDegrees(turn, c.X, c.Y);
        pixels.Draw(ctx, ctx.Bounds, 0f, this, static (canvas, rays) => rays.Paint(canvas));
        ctx.Canvas.Restore();
    }

    void Paint(SKCanvas canvas)
    {
        var size = ActualSize;
        var c = new SKPoint(size.X / 2, size.Y / 2);
        var r = size.X / 2;
        using var glowShader = SKShader.CreateRadialGradient(c, r, [colour.WithAlpha(110), colour.WithAlpha(0)], SKShaderTileMode.Clamp);
        using var rayShader = SKShader.CreateRadialGradient(c, r, [colour.WithAlpha(120), colour.WithAlpha(0)], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Color = colour.WithAlpha(90), Shader = glowShader };
        canvas.DrawCircle(c, r, paint);
        using var b = new SKPathBuilder();
        var w = MathF.PI / Rays / 2.2f;
        for (var i = 0; i < Rays; i++)
        {
            var a = i * 2 * MathF.PI / Rays;
            b.MoveTo(c);
            b.LineTo(c.X + r * MathF.Cos(a - w), c.Y + r * MathF.Sin(a - w));
            b.LineTo(c.X + r * MathF.Cos(a + w), c.Y + r * MathF.Sin(a + w));
            b.Close();
        }
        using var rays = b.Detach();
        paint.Color = colour.WithAlpha(60);
        paint.Shader = rayShader;
        canvas.DrawPath(rays, paint);
    }

    protected override void OnDestroyed()
    {
        pixels.Dispose();
        base.OnDestroyed();
    }
}

/// <summary>Sparks thrown out from the centre that drift and fade.</summary>
public sealed class Sparkles : UIElement
{
    readonly SKColor warm, cool;

    public Sparkles(SKColor warm, SKColor cool)
    {
        this.warm = warm;
        this.cool = cool;
        WantTicks();
    }

    readonly record struct Spark(float angle, float speed, float size, bool warm);

    readonly List<Spark> sparks = [];
    float age = 99;

    /// <summary>A fresh burst; the pattern is fixed so that every reward looks the same.</summary>
    public void Burst()
    {
        sparks.Clear();
        for (var i = 0; i < 28; i++)
            sparks.Add(new Spark(i * 2.399963f, 180 + (i * 37 % 9) * 28, 8 + (i * 13 % 5) * 3, i % 3 != 0));
        age = 0;
        Alpha = 1;
    }

    protected override void Tick(float dt)
    {
        if (age > 3) return;
        age += dt;
    }

    protected override void Draw(DrawContext ctx)
    {
        if (age > 3) return;
        var c = new SKPoint(ctx.Width / 2, ctx.Height / 2);
        var fade = Math.Clamp(1 - age / 3f, 0, 1);
        var travel = 1 - MathF.Pow(1 - Math.Clamp(age / 1.2f, 0, 1), 3);
        foreach (var s in sparks)
        {
            var paint = ctx.Fill((s.warm ? warm : cool).WithAlpha((byte)(230 * fade)));
            var d = s.speed * travel * 1.6f;
            var p = new SKPoint(c.X + d * MathF.Cos(s.angle), c.Y + d * MathF.Sin(s.angle));
            DrawStar(ctx.Canvas, p, s.size * (0.6f + 0.4f * fade), paint);
        }
    }

    static void DrawStar(SKCanvas canvas, SKPoint p, float r, SKPaint paint)
    {
        using var b = new SKPathBuilder();
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            var rr = i % 2 == 0 ? r : r * 0.38f;
            var q = new SKPoint(p.X + rr * MathF.Cos(a), p.Y + rr * MathF.Sin(a));
            if (i == 0) b.MoveTo(q); else b.LineTo(q);
        }
        b.Close();
        using var path = b.Detach();
        canvas.DrawPath(path, paint);
    }
}
