using System.Numerics;
using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// The control that ends a running activity: a knob slid the whole length of its track. Released at the end it
/// disables itself and reports once; its owner enables it again. Released short, the knob goes back.
/// </summary>
public sealed class SlideToEndView : Box
{
    const float Width_ = 700;
    const float Inset = 10;
    // The last few units count as the end, so that a finger need not hit the very edge.
    const float EndSlack = 12;

    readonly Box knob;
    float offset;
    bool canSlide = true;

    public SlideToEndView(string text, SKColor colour)
    {
        Name = "SlideToEnd";
        Width = Width_;
        Height = Theme.ButtonHeight;
        AlignSelf = Align.Center;
        Corners = Corners.Pill;
        Fill = Theme.Control;
        OutlineColor = Theme.ControlOutline;
        OutlineWidth = Theme.Hairline;
        Add(Kit.Text(text, Style.Body.WithColor(Theme.TextSecondary)).Named("Label"));
        ((UIElement)Children[^1]).Anchor = Anchors.Center;
        ((UIElement)Children[^1]).Translation = new Vector2(Knob / 2, 0);
        knob = new Box(new Glyph(Icon.ChevronRight, Theme.IconSize, Theme.TextOnColour) { Anchor = Anchors.Center })
        {
            Name = "Knob",
            Width = Knob,
            Height = Knob,
            Corners = Corners.Pill,
            Fill = colour,
            Anchor = Anchors.Left,
            Translation = new Vector2(Inset, 0),
            Cursor = Tolvo.Engine.Graphics.CursorShape.Hand,
        };
        knob.DragBegan += _ => { };
        knob.Dragged += e => Move(offset + e.Delta.X);
        knob.DragEnded += _ => Release();
        Add(knob);
    }

    static float Knob => Theme.ButtonHeight - 2 * Inset;

    float Length => Width_ - Knob - 2 * Inset;

    /// <summary>Raised once when the knob is released at the end.</summary>
    public event Action? onComplete;

    public Label Label => Parts.Get<Label>(this, "Label");

    public Box KnobElement => knob;

    /// <summary>False while the end it asked for is being handled: the knob stays where it is and takes no finger.</summary>
    public bool CanSlide
    {
        get => canSlide;
        set
        {
            canSlide = value;
            knob.Interactable = value;
            if (value) Move(0);
        }
    }

    void Move(float to)
    {
        if (!canSlide) return;
        offset = Math.Clamp(to, 0, Length);
        knob.Translation = new Vector2(Inset + offset, 0);
        Label.Alpha = 1 - offset / Length;
    }

    void Release()
    {
        if (!canSlide) return;
        if (offset < Length - EndSlack)
        {
            Move(0);
            return;
        }
        canSlide = false;
        knob.Interactable = false;
        onComplete?.Invoke();
    }
}
