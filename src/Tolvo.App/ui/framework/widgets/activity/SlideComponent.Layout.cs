/*
 * Builds the slide control's element tree and ties it to the drag logic. The constructor places a
 * label, two marker elements and the handle, then registers a clip that turns progress 0..1 into
 * handle offset, handle fill and label opacity. The finger handlers measure progress against the
 * markers, and the update step plays the clip at that progress.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.UI;
using Tolvo.Engine.UI.Text;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

public sealed partial class SlideComponent
{
    public const float TrackWidth = 672;
    public const float TrackHeight = 132;
    public const float HandleInset = 12;

    /// <summary>
    /// A pill track on a veil with the words in the middle, and a round handle in the screen's colour holding an arrow;
    /// the words fade as the handle covers them.
    /// </summary>
    public SlideComponent(string text, SKColor? colour = null)
    {
        Name = text;
        Size = new Vector2(TrackWidth, TrackHeight);
        Corners = Corners.Pill;
        Fill = Theme.Control;
        OutlineColor = Theme.ControlOutline;
        OutlineWidth = Theme.Hairline;
        var knob = TrackHeight - HandleInset * 2;
        var label = new Label(text, Style.Body.WithColor(Theme.TextSecondary)) { Name = "Label", Anchor = Anchors.Center, TextAlign = TextAlign.Center };
        // Both markers share the handle's size and inset, so their centres are the handle's centre
        // at either end of the slide.
        startPos = new UIElement { Name = "Start", Anchor = Anchors.Left, Size = new Vector2(knob), AnchoredPosition = new Vector2(HandleInset, 0) };
        endPos = new UIElement { Name = "End", Anchor = Anchors.Right, Size = new Vector2(knob), AnchoredPosition = new Vector2(-HandleInset, 0) };
        var handle = new Box(new Glyph(Icon.ChevronRight, Theme.IconSizeSmall, Theme.TextOnColour) { Name = "Arrow", Anchor = Anchors.Center })
        {
            Name = "Handle",
            Anchor = Anchors.Left,
            Size = new Vector2(knob),
            AnchoredPosition = new Vector2(HandleInset, 0),
            Corners = Corners.Pill,
            Hittable = true,
            HitExtension = HandleInset,
            Cursor = Tolvo.Engine.Graphics.CursorShape.Hand,
        };
        touchArea = handle;
        Add(label, startPos, endPos, handle);
        var fill = colour;
        slideAnimator.State(SlideAnim, new Clip(1, t =>
        {
            handle.Fill = fill ?? ScreenColour.Of(this);
            // Full travel is 672 - 24 - 108 = 540, equal to the distance between the marker
            // centres, so handle and finger cover the same length.
            handle.Translation = new Vector2(t * (TrackWidth - 2 * HandleInset - knob), 0);
            // The words are gone at t = 0.625, where t * 1.6 reaches 1.
            label.Alpha = 1 - Math.Clamp(t * 1.6f, 0, 1);
        }));
        // Must come after State, since Play ignores an unknown name; this pose also gives the
        // handle its first fill.
        slideAnimator.Play(SlideAnim, 0);
        OnFinger(FingerPhase.Down, OnFingerDown);
        OnFinger(FingerPhase.Update, OnFingerUpdate);
        OnFinger(FingerPhase.Up, OnFingerUp);
    }
}
