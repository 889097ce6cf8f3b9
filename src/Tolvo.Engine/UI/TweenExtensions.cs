using SkiaSharp;
using Tolvo.Engine.Motion;

namespace Tolvo.Engine.UI;

/// <summary>Tweens of the usual element properties; each is tied to its element, so killing by element stops it.</summary>
public static class ElementTweens
{
    public static Tween<float> FadeTo(this UIElement e, float alpha, float duration) =>
        Tween.To(() => e.Alpha, v => e.Alpha = v, alpha, duration).SetTarget(e);

    /// <summary>Moves the animation offset on top of layout.</summary>
    public static Tween<Vector2> TranslateTo(this UIElement e, Vector2 translation, float duration) =>
        Tween.To(() => e.Translation, v => e.Translation = v, translation, duration).SetTarget(e);

    public static Tween<Vector2> MoveTo(this UIElement e, Vector2 anchoredPosition, float duration) =>
        Tween.To(() => e.AnchoredPosition, v => e.AnchoredPosition = v, anchoredPosition, duration).SetTarget(e);

    public static Tween<Vector2> ScaleTo(this UIElement e, Vector2 scale, float duration) =>
        Tween.To(() => e.Scale, v => e.Scale = v, scale, duration).SetTarget(e);

    public static Tween<Vector2> ScaleTo(this UIElement e, float scale, float duration) => e.ScaleTo(new Vector2(scale), duration);

    public static Tween<float> RotateTo(this UIElement e, float degrees, float duration) =>
        Tween.To(() => e.Angle, v => e.Angle = v, degrees, duration).SetTarget(e);

    public static Tween<float> WidthTo(this UIElement e, float width, float duration) =>
        Tween.To(() => e.ActualSize.X, v => e.Width = v, width, duration).SetTarget(e);

    public static Tween<float> HeightTo(this UIElement e, float height, float duration) =>
        Tween.To(() => e.ActualSize.Y, v => e.Height = v, height, duration).SetTarget(e);

    public static Tween<SKColor> FillTo(this Box b, SKColor color, float duration) =>
        Tween.To(() => b.Fill, v => b.Fill = v, color, duration).SetTarget(b);

    public static Tween<SKColor> ColorTo(this Label l, SKColor color, float duration) =>
        Tween.To(() => l.Color, v => l.Color = v, color, duration).SetTarget(l);

    public static Tween<float> SweepTo(this Arc a, float sweep, float duration) =>
        Tween.To(() => a.Sweep, v => a.Sweep = v, sweep, duration).SetTarget(a);

    /// <summary>A named float of a material, for looks that a page animates.</summary>
    public static Tween<float> FloatTo(this Material m, string name, float value, float duration) =>
        Tween.To(() => m.GetFloat(name), v => m.SetFloat(name, v), value, duration).SetTarget(m);

    /// <summary>Moves an element's pivot to a place on the virtual screen (y up), through its translation.</summary>
    public static Tween<Vector2> MoveWorldTo(this UIElement e, Vector2 position, float duration) =>
        Tween.To(() => e.WorldPosition, v => e.WorldPosition = v, position, duration).SetTarget(e);

    /// <summary>Moves a node that is not laid out, in world units.</summary>
    public static Tween<Vector3> MoveWorldTo(this Node n, Vector3 position, float duration) =>
        Tween.To(() => n.Position, v => n.Position = v, position, duration).SetTarget(n);

    public static Tween<Vector3> MoveLocalTo(this Node n, Vector3 position, float duration) =>
        Tween.To(() => n.LocalPosition, v => n.LocalPosition = v, position, duration).SetTarget(n);

    /// <summary>Kills every tween tied to this element.</summary>
    public static int KillTweens(this Node target, bool complete = false) => Tween.Kill(target, complete);
}
