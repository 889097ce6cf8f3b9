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
        set => path = value;
    }

    protected override void Draw(DrawContext ctx)
    {
        if (path.Length == 0) return;
        ThemePictures.Draw(ctx, ThemePictures.Get(path), ctx.Bounds, tint: null);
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

    protected override void Draw(DrawContext ctx)
    {
        var c = new SKPoint(ctx.Width / 2, ctx.Height / 2);
        var r = ctx.Width / 2;
        using var glow = ctx.Paint(colour.WithAlpha(90));
        glow.Shader = SKShader.CreateRadialGradient(c, r, [colour.WithAlpha(110), colour.WithAlpha(0)], SKShaderTileMode.Clamp);
        ctx.Canvas.DrawCircle(c, r, glow);
        using var ray = ctx.Paint(colour.WithAlpha(60));
        ray.Shader = SKShader.CreateRadialGradient(c, r, [colour.WithAlpha(120), colour.WithAlpha(0)], SKShaderTileMode.Clamp);
        for (var i = 0; i < Rays; i++)
        {
            var a = (turn + i * 360f / Rays) * MathF.PI / 180f;
            var w = MathF.PI / Rays / 2.2f;
            using var b = new SKPathBuilder();
            b.MoveTo(c);
            b.LineTo(c.X + r * MathF.Cos(a - w), c.Y + r * MathF.Sin(a - w));
            b.LineTo(c.X + r * MathF.Cos(a + w), c.Y + r * MathF.Sin(a + w));
            b.Close();
            using var p = b.Detach();
            ctx.Canvas.DrawPath(p, ray);
        }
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
            using var paint = ctx.Paint((s.warm ? warm : cool).WithAlpha((byte)(230 * fade)));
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
