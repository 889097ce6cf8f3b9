using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>Sweeps a shine across its image every <see cref="timeInterval"/> seconds, through the material's offset.</summary>
public sealed class FlowEffectController : Widget
{
    public const string FlowTexOffset = "_FlowTexOffset";

    public Material? mat;
    public float nowTimeInterval;
    public Box image;
    public float timeInterval = 3;
    public float flowTime = 1;
    public Vector2 flowTexOffsetRange = new(-0.4f, 1.4f);

    public FlowEffectController(Box image)
    {
        Name = nameof(FlowEffectController);
        this.image = image;
        image.Anchor = Anchors.Fill;
        Size = new Vector2(float.NaN);
        Add(image);
    }

    protected override void Start()
    {
        var fill = image.Fill;
        mat = image.Material = new Material((ctx, shape, m) =>
        {
            using (var p = ctx.Paint(fill)) ctx.Canvas.DrawRoundRect(shape, p);
            var x = m.GetFloat(FlowTexOffset, -1) * ctx.Width;
            var band = ctx.Width * 0.25f;
            ctx.Canvas.Save();
            ctx.Canvas.ClipRoundRect(shape, antialias: true);
            using var shine = ctx.Paint(SKColors.White);
            shine.Shader = SKShader.CreateLinearGradient(new SKPoint(x - band, 0), new SKPoint(x + band, ctx.Height),
                [SKColors.White.WithAlpha(0), SKColors.White.WithAlpha((byte)(90 * ctx.Alpha)), SKColors.White.WithAlpha(0)], null, SKShaderTileMode.Clamp);
            ctx.Canvas.DrawRect(ctx.Bounds, shine);
            ctx.Canvas.Restore();
        });
    }

    protected override void Update()
    {
        if (mat == null) return;
        nowTimeInterval += Frame.DeltaTime;
        if (nowTimeInterval < timeInterval) return;
        nowTimeInterval = 0;
        mat.SetFloat(FlowTexOffset, flowTexOffsetRange.X);
        mat.FloatTo(FlowTexOffset, flowTexOffsetRange.Y, flowTime);
    }
}

/// <summary>A colour taken apart into hue, saturation and value, scaled by factors, put together again without clamping.</summary>
public static class HsvTint
{
    /// <summary>The tinted colour as floats (above 1 allowed) and the displayable colour it shows as.</summary>
    public static (Vector4 hdr, SKColor shown) Apply(SKColor baseColor, float hue, float saturation, float brightness, float alpha)
    {
        baseColor.ToHsv(out var h, out var s, out var v);
        var rgb = FromHsv(h * hue % 360, s / 100 * saturation, v / 100 * brightness);
        var a = baseColor.Alpha / 255f * alpha;
        var shown = new SKColor(ToByte(rgb.X), ToByte(rgb.Y), ToByte(rgb.Z), ToByte(a));
        return (new Vector4(rgb, a), shown);
    }

    static byte ToByte(float f) => (byte)Math.Clamp(MathF.Round(f * 255), 0, 255);

    static Vector3 FromHsv(float h, float s, float v)
    {
        var c = v * s;
        var x = c * (1 - MathF.Abs(h / 60 % 2 - 1));
        var m = v - c;
        var (r, g, b) = (h % 360) switch
        {
            < 60 => (c, x, 0f),
            < 120 => (x, c, 0f),
            < 180 => (0f, c, x),
            < 240 => (0f, x, c),
            < 300 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Vector3(r + m, g + m, b + m);
    }
}

/// <summary>Tints its box every frame from a base colour by hue, saturation, brightness and alpha factors (animated).</summary>
public sealed class ImageColorChanger : Widget
{
    public Box? image;
    public SKColor baseColor = Theme.Accent;
    public float hue = 1, saturation = 1, brightness = 1, alpha = 1;

    public Vector4 Current { get; private set; }

    public ImageColorChanger(Box image)
    {
        Name = nameof(ImageColorChanger);
        this.image = image;
        image.Anchor = Anchors.Fill;
        Size = new Vector2(float.NaN);
        Add(image);
    }

    protected override void Update()
    {
        if (image == null) return;
        var (hdr, shown) = HsvTint.Apply(baseColor, hue, saturation, brightness, alpha);
        Current = hdr;
        image.Fill = shown;
    }
}

/// <summary>The base of the badges that look for new content when they appear; every check is a full refresh.</summary>
public abstract class ComponentNewerChecker : Component
{
    protected override void Start() => Check().Forget("[" + GetType().Name + "] check failed");

    public virtual Task Check() => Task.CompletedTask;
}
