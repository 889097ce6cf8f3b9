using SkiaSharp;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

/// <summary>
/// A box that answers the finger: lighter under the pointer, darker and a little smaller while pressed, faded and
/// deaf when disabled. Its fill comes from <see cref="Colour"/>, or from the page's screen colour when that is null.
/// Hover and press fade in and out over <see cref="Theme.StateFade"/> of frame time, drawn frame by frame.
/// </summary>
public class Pressable : Box
{
    SKColor? colour;
    bool disabled;
    bool followsScreen;
    // How much of the hover and press looks is shown, 0 to 1; they move only while the control is drawn.
    float hover, press;

    /// <summary>The press shrink last applied: it scales whatever scale the element has, not in its place.</summary>
    float shrunk = 1;

    public Pressable(params Node?[] children) : base(children)
    {
        StateChanged += _ => Refresh();
        Hittable = true;
    }

    /// <summary>The resting fill. Null: the screen colour of the page this sits on.</summary>
    public SKColor? Colour
    {
        get => colour;
        set { colour = value; followsScreen = value == null; Refresh(); }
    }

    /// <summary>A disabled control keeps its place, looks faded and takes no touch.</summary>
    public bool Disabled
    {
        get => disabled;
        set
        {
            disabled = value;
            Interactable = !value;
            Alpha = value ? Theme.DisabledAlpha : 1;
            Refresh();
        }
    }

    /// <summary>Called with the resting fill whenever it changes, for parts drawn in a colour that follows it.</summary>
    protected virtual void OnColourChanged(SKColor resting) { }

    protected override void BeforeDraw()
    {
        var step = Frame.DeltaTime / Theme.StateFade;
        hover = Toward(hover, !disabled && IsHovered ? 1 : 0, step);
        press = Toward(press, !disabled && IsPressed ? 1 : 0, step);
        Refresh();
        base.BeforeDraw();
    }

    static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    void Refresh()
    {
        var resting = colour ?? ScreenColour.Of(this);
        var fill = Tween.LerpColor(resting, HoveredColour(resting), hover);
        fill = Tween.LerpColor(fill, PressedColour(resting), press);
        if (Fill != fill) { Fill = fill; OnColourChanged(resting); }
        var shrink = 1 - Theme.PressShrink * press;
        if (shrink == shrunk) return;
        // A widget may scale the element too (a mirrored chevron, a growing badge); the press only shrinks it.
        Scale = Scale / shrunk * shrink;
        shrunk = shrink;
    }

    /// <summary>A solid fill darkens when pressed; a veil (a translucent fill) thickens instead.</summary>
    public static SKColor PressedColour(SKColor c) =>
        c.Alpha == 0 ? SKColors.White.WithAlpha(26) : c.Alpha < 255 ? c.WithAlpha((byte)Math.Min(255, c.Alpha * 1.9f)) : Mix(c, SKColors.Black, Theme.PressDarken);

    public static SKColor HoveredColour(SKColor c) =>
        c.Alpha == 0 ? SKColors.White.WithAlpha(15) : c.Alpha < 255 ? c.WithAlpha((byte)Math.Min(255, c.Alpha * 1.45f)) : Mix(c, SKColors.White, Theme.HoverLighten);

    /// <summary>Moves <paramref name="a"/> towards <paramref name="b"/> by <paramref name="t"/>, keeping a's opacity.</summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), a.Alpha);
}

/// <summary>Something that gives the controls on it a screen colour: a page, a dialog, a sheet.</summary>
public interface IScreenColoured
{
    /// <summary>Null passes the question on to the element's parent.</summary>
    SKColor? ScreenColour { get; }
}

/// <summary>Finds the screen colour of the page (or dialog, or sheet) an element is on.</summary>
public static class ScreenColour
{
    public static SKColor Of(UIElement element)
    {
        for (var e = element.ParentElement; e != null; e = e.ParentElement)
            if (e is IScreenColoured { ScreenColour: { } colour }) return colour;
        return Theme.Accent;
    }
}
