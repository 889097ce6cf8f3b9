using SkiaSharp;
using Tolvo.Engine.Graphics;

namespace Tolvo.Engine.UI;

/// <summary>A cut-out of a mask: a rectangle of the virtual screen (y up) with rounded corners.</summary>
public readonly record struct Hole(RectF Rect, Corners Corners)
{
    /// <summary>A hole over an element's on-screen bounds, grown by <paramref name="padding"/>.</summary>
    public static Hole Around(UIElement target, float padding = 0, Corners corners = default)
    {
        target.LayoutNow();
        var r = target.WorldRect;
        return new Hole(new RectF(r.X - padding, r.Y - padding, r.Width + padding * 2, r.Height + padding * 2), corners);
    }
}

/// <summary>
/// A covering panel with holes: it is drawn and takes the finger everywhere except inside its holes, where the
/// controls below show and can be pressed. The tour uses it to highlight what it explains.
/// </summary>
public class HoleMask : UIElement
{
    public SKColor Color { get; set; } = new(0x0A, 0x08, 0x28, 0xB3);
    public List<Hole> Holes { get; } = [];
    /// <summary>False lets taps inside the holes be caught by the mask too.</summary>
    public bool PassThroughHoles { get; set; } = true;

    public void SetHoles(params Hole[] holes)
    {
        Holes.Clear();
        Holes.AddRange(holes);
    }

    internal override bool HitsSelf => true;

    protected internal override bool HitsPoint(Vector2 world)
    {
        if (!ContainsWorldPoint(world)) return false;
        if (!PassThroughHoles) return true;
        foreach (var h in Holes)
            if (h.Rect.Contains(world)) return false;
        return true;
    }

    protected internal override void Draw(DrawContext ctx)
    {
        var c = ctx.Canvas;
        c.Save();
        foreach (var h in Holes)
        {
            // Hole corners are on the screen; bring them into this element's y-down space.
            var a = ToLocal(new Vector2(h.Rect.X, h.Rect.Top));
            var b = ToLocal(new Vector2(h.Rect.Right, h.Rect.Y));
            var r = Rect;
            var rect = new SKRect(a.X - r.X, r.Top - a.Y, b.X - r.X, r.Top - b.Y);
            c.ClipRoundRect(ctx.Shape(rect, h.Corners), SKClipOperation.Difference, true);
        }
        c.DrawRect(ctx.Bounds, ctx.Fill(Color));
        c.Restore();
    }
}
