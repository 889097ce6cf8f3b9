/*
 * Draws the raffle's card faces and the spark burst of a reveal with Skia, without image files.
 * RaffleCardFace paints from its rarity and front fields at each draw and keeps no other drawing
 * state. RaffleSparkles is a small simulation: Play fills the spark list and asks for ticks, Tick
 * moves and removes sparks, and Draw paints what is left. Both take their star shape from Sparkle,
 * and sizes on the card scale with its width and height.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.DrawCard;

/// <summary>
/// The faces of a raffle card, drawn here: a back and a front for each look (N and R share one, SR and SSR each have
/// their own). The back carries the station's star emblem; the front a frame in the rarity's colour and its letters.
/// </summary>
public sealed class RaffleCardFace : UIElement
{
    public Rarity rarity;

    /// <summary>Front or back; the flip swaps it while the card is edge-on.</summary>
    public bool front;

    public RaffleCardFace()
    {
        Name = "CardFace";
        Anchor = Anchors.Fill;
        IgnoreLayout = true;
        BlocksHits = false;
    }

    /// <summary>The look of a rarity: its main colour, a deeper one, and whether it has the golden trim.</summary>
    public static (SKColor main, SKColor deep, bool trim) Look(Rarity rarity) => rarity switch
    {
        Rarity.SSR => (Theme.RaritySSR, new SKColor(0x8A, 0x4B, 0x12), true),
        Rarity.SR => (Theme.RaritySR, new SKColor(0x4A, 0x25, 0x8C), false),
        _ => (Theme.RarityR, new SKColor(0x1F, 0x4A, 0x8A), false),
    };

    /// <summary>
    /// N and any unlisted rarity fall to R, matching the default look.
    /// </summary>
    public static string Letters(Rarity rarity) => rarity is Rarity.SSR ? "SSR" : rarity is Rarity.SR ? "SR" : "R";

    protected override void Draw(DrawContext ctx)
    {
        var canvas = ctx.Canvas;
        var w = ctx.Width;
        var h = ctx.Height;
        // An element without an area has nothing to paint, so it leaves before a layer is opened.
        if (w <= 0 || h <= 0) return;
        var (main, deep, trim) = Look(rarity);
        var radius = MathF.Min(w, h) * 0.09f;
        var card = new SKRoundRect(new SKRect(0, 0, w, h), radius);
        // The shapes overlap, so fading each one would let the lower ones show through. The whole
        // card is drawn opaque into a layer and faded once; an alpha of 0.5 gives 127. The layer
        // must be closed by the Restore at the end, so no return may come in between.
        var layer = ctx.Alpha < 0.999f;
        if (layer)
        {
            using var fade = new SKPaint { Color = SKColors.White.WithAlpha((byte)(ctx.Alpha * 255)) };
            canvas.SaveLayer(fade);
        }
        using var paint = new SKPaint { IsAntialias = true };
        if (front)
        {
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [Blend(main, SKColors.White, 0.55f), Blend(main, Theme.PageMiddle, 0.35f)], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(card, paint);
            // A soft white highlight above the middle, gone at 55% of the width from its centre.
            paint.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2, h * 0.4f), w * 0.55f,
                [SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(card, paint);
            paint.Shader = null;
        }
        else
        {
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, h),
                [Blend(deep, main, 0.25f), deep], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(card, paint);
            // The shader overrides the paint's colour, so it has to go before the frame sets one.
            paint.Shader = null;
            DrawEmblem(canvas, w, h, main);
        }
        // The frame: a bright edge, and for the rarest an inner golden trim.
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = MathF.Max(3, w * 0.025f);
        paint.Color = front ? main : Blend(main, SKColors.White, 0.3f);
        // A stroke lies half on each side of its path. Moving the path in by half the width keeps
        // the frame inside the card, and the radius shrinks by as much to keep the corners
        // parallel. At a width of 300 the stroke is 7.5 and the inset 3.75.
        var inset = paint.StrokeWidth / 2;
        canvas.DrawRoundRect(new SKRoundRect(new SKRect(inset, inset, w - inset, h - inset), radius - inset), paint);
        // Every front gets this inner line, white unless the rarity has the trim; of the backs,
        // only those with the trim get it.
        if (trim || front)
        {
            paint.StrokeWidth = MathF.Max(1.5f, w * 0.008f);
            paint.Color = (trim ? Theme.RaritySSR : SKColors.White).WithAlpha(front ? (byte)200 : (byte)150);
            var i2 = w * 0.06f;
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(i2, i2, w - i2, h - i2), radius * 0.6f), paint);
        }
        paint.Style = SKPaintStyle.Fill;
        if (front) DrawCorners(canvas, w, h, main, deep);
        if (layer) canvas.Restore();
    }

    /// <summary>A four-pointed star in rings, the station's emblem, and a scatter of small stars.</summary>
    static void DrawEmblem(SKCanvas canvas, float w, float h, SKColor main)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = MathF.Max(2, w * 0.012f) };
        var c = new SKPoint(w / 2, h / 2);
        // The emblem is measured by the width alone: at 300 the rings have radii of 90 and 117 and
        // the star's points reach 72.
        var r = w * 0.3f;
        paint.Color = main.WithAlpha(110);
        canvas.DrawCircle(c, r, paint);
        paint.Color = main.WithAlpha(60);
        canvas.DrawCircle(c, r * 1.3f, paint);
        paint.Style = SKPaintStyle.Fill;
        paint.Color = Blend(main, SKColors.White, 0.45f);
        using (var emblem = Sparkle(c, r * 0.8f, r * 0.2f)) canvas.DrawPath(emblem, paint);
        // The fixed seed, started again at each draw, puts the small stars in the same places
        // every frame; an unseeded generator would make them jump. Adding or reordering calls to
        // it moves the stars that follow.
        var random = new Random(7);
        for (var i = 0; i < 14; i++)
        {
            var p = new SKPoint(w * (0.1f + 0.8f * random.NextSingle()), h * (0.08f + 0.84f * random.NextSingle()));
            // Keeps the dust off the emblem, whose outer ring is at 1.3 r. A skipped place is not
            // replaced, so fewer than 14 stars may appear.
            if (SKPoint.Distance(p, c) < r * 1.4f) continue;
            paint.Color = SKColors.White.WithAlpha((byte)(60 + random.Next(90)));
            using var dust = Sparkle(p, w * 0.025f, w * 0.007f);
            canvas.DrawPath(dust, paint);
        }
    }

    /// <summary>The front's two corner stars.</summary>
    static void DrawCorners(SKCanvas canvas, float w, float h, SKColor main, SKColor deep)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = deep.WithAlpha(200) };
        using (var corner = Sparkle(new SKPoint(w * 0.15f, h * 0.1f), w * 0.06f, w * 0.016f)) canvas.DrawPath(corner, paint);
        paint.Color = main;
        using (var other = Sparkle(new SKPoint(w * 0.85f, h * 0.9f), w * 0.06f, w * 0.016f)) canvas.DrawPath(other, paint);
    }

    /// <summary>A four-pointed star: long points of <paramref name="outer"/>, a waist of <paramref name="inner"/>.</summary>
    public static SKPath Sparkle(SKPoint c, float outer, float inner)
    {
        // The caller owns the returned path and has to dispose it, as the callers here do.
        using var builder = new SKPathBuilder();
        for (var i = 0; i < 8; i++)
        {
            // Eight points 45 degrees apart, starting straight up because y grows downwards. Even
            // ones are tips and odd ones the waist: with outer 10 and inner 2 around the origin
            // the first are (0, -10), (1.41, -1.41) and (10, 0).
            var angle = MathF.PI / 4 * i - MathF.PI / 2;
            var r = i % 2 == 0 ? outer : inner;
            var p = new SKPoint(c.X + r * MathF.Cos(angle), c.Y + r * MathF.Sin(angle));
            if (i == 0) builder.MoveTo(p); else builder.LineTo(p);
        }
        builder.Close();
        return builder.Detach();
    }

    /// <summary>
    /// Mixes all four channels, alpha included, from a at t = 0 to b at t = 1, dropping fractions:
    /// 100 to 200 at 0.25 gives 125. Keep t within 0 and 1 so the results fit a byte.
    /// </summary>
    public static SKColor Blend(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
}

/// <summary>
/// The burst of a rare reveal: a glow behind the card (its "Light") and sparks that fly out and fade. Pausing keeps the
/// sparks where they are; <see cref="Vanish"/> clears them at once.
/// </summary>
public sealed class RaffleSparkles : UIElement
{
    /// <summary>
    /// A value type, so reading one from the list gives a copy; changes must be written back.
    /// </summary>
    struct Spark
    {
        public Vector2 position, velocity;
        public float life, age, size;
        public SKColor colour;
    }

    readonly List<Spark> sparks = [];
    /// <summary>
    /// Made once per element, so a second burst continues the sequence and looks different from the
    /// first.
    /// </summary>
    readonly Random random = new(11);
    /// <summary>
    /// The glow reads this at each draw, but a spark copies it when spawned, so a change in
    /// mid-burst leaves the flying sparks as they are.
    /// </summary>
    public SKColor colour = Theme.RaritySR;
    public int burst = 28;
    public float lightAlpha;
    public bool paused;
    float spawnLeft;

    public RaffleSparkles()
    {
        Name = "Sparkles";
        Anchor = Anchors.Fill;
        IgnoreLayout = true;
        BlocksHits = false;
    }

    /// <summary>
    /// Sparks and glow reach beyond the element's own rectangle. The fastest spark starts at 480,
    /// and the slowing in Tick holds its flight to roughly 250 over the longest life.
    /// </summary>
    public override float VisualOverflow => 260;

    /// <summary>Starts the burst: the light comes up and sparks keep coming for a moment.</summary>
    public void Play()
    {
        paused = false;
        lightAlpha = 1;
        spawnLeft = 0.6f;
        // Uses the element's current size, so layout must have run; with a size of zero the sparks
        // would start at the top left corner. Sparks of an earlier burst stay in the list.
        Spawn(burst);
        WantTicks();
    }

    /// <summary>
    /// Only Tick heeds this; Draw goes on painting the frozen sparks and glow until Play resumes.
    /// </summary>
    public void Pause() => paused = true;

    public void Vanish()
    {
        sparks.Clear();
        lightAlpha = 0;
    }

    void Spawn(int count)
    {
        var size = new Vector2(Rect.Width, Rect.Height);
        var centre = size / 2;
        for (var i = 0; i < count; i++)
        {
            // One angle sets both the starting place, on a ring a quarter of the width from the
            // centre, and the direction, so sparks fly straight outwards.
            var angle = random.NextSingle() * MathF.Tau;
            var speed = 160 + random.NextSingle() * 320;
            sparks.Add(new Spark
            {
                position = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * size.X * 0.25f,
                velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                life = 0.7f + random.NextSingle() * 0.8f,
                size = 6 + random.NextSingle() * 12,
                colour = random.NextSingle() < 0.35f ? SKColors.White : colour,
            });
        }
    }

    protected override void Tick(float dt)
    {
        if (paused) return;
        if (spawnLeft > 0)
        {
            spawnLeft -= dt;
            // Two per tick whatever dt is: with steps of 1/60 the 0.6 left by Play adds about 36
            // to the opening burst.
            Spawn(2);
        }
        // The light falls from 1 to 0.35 in about 0.8 of dt's units and then holds there as a
        // steady glow.
        lightAlpha = MathF.Max(0.35f, lightAlpha - dt * 0.8f);
        // Runs backwards so that removing a spark does not make the loop skip the next one.
        for (var i = sparks.Count - 1; i >= 0; i--)
        {
            var s = sparks[i];
            s.age += dt;
            s.position += s.velocity * dt;
            // Slows the spark by a share of its speed; a dt of 0.1 leaves 82%. The cap at 1 makes
            // a very long step stop it instead of turning it round.
            s.velocity *= 1 - MathF.Min(1, dt * 1.8f);
            // Removing sparks at the end of their life also keeps the fade in Draw above 0, so its
            // alpha fits a byte.
            if (s.age >= s.life) sparks.RemoveAt(i); else sparks[i] = s;
        }
    }

    protected override void Draw(DrawContext ctx)
    {
        var canvas = ctx.Canvas;
        using var paint = new SKPaint { IsAntialias = true };
        // The glow comes first so the sparks lie on top of it. Its centre alpha is 170 at full
        // light and 59 at the resting 0.35, before the element's own alpha.
        if (lightAlpha > 0)
        {
            var c = new SKPoint(ctx.Width / 2, ctx.Height / 2);
            var r = MathF.Max(ctx.Width, ctx.Height) * 0.85f;
            paint.Shader = SKShader.CreateRadialGradient(c, r,
                [colour.WithAlpha((byte)(170 * lightAlpha * ctx.Alpha)), colour.WithAlpha(0)], SKShaderTileMode.Clamp);
            canvas.DrawCircle(c, r, paint);
            paint.Shader = null;
        }
        foreach (var s in sparks)
        {
            // Falls evenly from 1 at birth, so a spark halfway through its life is drawn at alpha
            // 127. The element's alpha is multiplied in for each spark, without a layer.
            var fade = 1 - s.age / s.life;
            paint.Color = s.colour.WithAlpha((byte)(255 * fade * ctx.Alpha));
            using var star = RaffleCardFace.Sparkle(new SKPoint(s.position.X, s.position.Y), s.size, s.size * 0.28f);
            canvas.DrawPath(star, paint);
        }
    }
}
