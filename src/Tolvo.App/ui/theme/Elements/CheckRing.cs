using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

/// <summary>
/// The round check box of a row: an open ring in the row's colour, or, once checked, a soft filled disc with a tick.
/// </summary>
public sealed class CheckRing : UIElement
{
    bool isChecked;

    public CheckRing(SKColor colour, bool isChecked = false)
    {
        Name = nameof(CheckRing);
        Colour = colour;
        this.isChecked = isChecked;
        Width = Theme.CheckSize;
        Height = Theme.CheckSize;
        // The ring is smaller than a finger; the touch area reaches the least touch size.
        HitExtension = (Theme.MinTouch - Theme.CheckSize) / 2 + 6;
    }

    public SKColor Colour { get; set { field = value; Repaint(); } }

    public bool Checked
    {
        get => isChecked;
        set { isChecked = value; Repaint(); }
    }

    protected override void Draw(DrawContext ctx)
    {
        var r = MathF.Min(ctx.Width, ctx.Height) / 2;
        var c = new SKPoint(ctx.Width / 2, ctx.Height / 2);
        var pressed = IsPressed ? 0.85f : 1;
        if (!isChecked)
        {
            using var ring = ctx.Paint(IsHovered ? Pressable.HoveredColour(Colour) : Colour);
            ring.Style = SKPaintStyle.Stroke;
            ring.StrokeWidth = Theme.RingWidth;
            ctx.Canvas.DrawCircle(c, (r - Theme.RingWidth / 2) * pressed, ring);
            return;
        }
        using var disc = ctx.Paint(Colour.WithAlpha(150));
        ctx.Canvas.DrawCircle(c, r * pressed, disc);
        var tick = r * 1.2f;
        ThemePictures.Draw(ctx, ThemePictures.Get(Icon.Check.Path()),
            new SKRect(c.X - tick / 2, c.Y - tick / 2, c.X + tick / 2, c.Y + tick / 2), Theme.PageBottom);
    }
}
