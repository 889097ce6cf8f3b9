using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

public enum PressStage { Pressed = 0, Fail = 1, Success = 2 }

/// <summary>
/// Slide up to confirm: a finger moving upward over the area pushes the knob up its track; let go past half way it runs
/// to the top and <see cref="onSlide"/> is raised, otherwise it runs home. Only the lift of a slide counts, once.
/// </summary>
public sealed class PaddleBar : Widget
{
    public const string Slide = "Slide";
    public const float TrackLength = 420;
    /// <summary>Progress a frame while the knob runs home or to the top.</summary>
    public const float RunStep = 0.075f;

    public readonly WidgetAnimator animator = new() { Speed = 0 };
    public float progress;
    public PressStage stage = PressStage.Fail;
    public UIElement slideArea;
    public event Action? onSlide;
    public float slideSpeed = 0.01f;

    public PaddleBar(string text, Tolvo.Engine.UI.Text.TextStyle? style = null)
    {
        Name = nameof(PaddleBar);
        var width = Theme.RoundButton + Theme.GapSmall;
        Size = new Vector2(width, TrackLength);
        Corners = Corners.Pill;
        Fill = Theme.Control;
        OutlineColor = Theme.ControlOutline;
        OutlineWidth = Theme.Hairline;
        var knob = new Box(new Glyph(Icon.ChevronUp, Theme.IconSize, Theme.TextOnColour) { Anchor = Anchors.Center })
        {
            Name = "Knob",
            Anchor = Anchors.Bottom,
            Size = new Vector2(Theme.RoundButton - Theme.GapSmall),
            AnchoredPosition = new Vector2(0, Theme.GapSmall),
            Corners = Corners.Pill,
            Fill = Theme.Accent,
        };
        // The hint stands in the narrow track two characters a line, clear of its rounded top and its outline.
        var hint = new Label(text, style ?? Style.Caption.WithColor(Theme.TextSecondary))
        {
            Name = "Hint", Anchor = Anchors.Top, AnchoredPosition = new Vector2(0, -Theme.Gap), MaxWidth = width - 2 * Theme.Gap,
            TextAlign = Tolvo.Engine.UI.Text.TextAlign.Center,
        };
        slideArea = new Box { Name = "SlideArea", Anchor = Anchors.Fill, Hittable = true };
        Add(hint, knob, slideArea);
        var travel = TrackLength - knob.Height - 2 * Theme.GapSmall;
        animator.State(Slide, new Clip(1, t =>
        {
            knob.Translation = new Vector2(0, t * travel);
            hint.Alpha = 1 - t;
        }));
        OnFinger(FingerPhase.Update, OnFingerUpdate);
        OnFinger(FingerPhase.Up, OnFingerUp);
    }

    protected override void OnEnable()
    {
        progress = 0;
        stage = PressStage.Fail;
    }

    void OnFingerUpdate(Finger f)
    {
        if (!Inside(slideArea, f)) return;
        stage = PressStage.Pressed;
        progress = Math.Clamp(progress + slideSpeed * f.Delta.Y, 0, 1);
    }

    void OnFingerUp(Finger f)
    {
        // A lift ends a slide only: after a success the next lifts raise nothing more.
        if (stage != PressStage.Pressed) return;
        if (progress > 0.5f)
        {
            stage = PressStage.Success;
            onSlide?.Invoke();
        }
        else stage = PressStage.Fail;
    }

    protected override void Update()
    {
        progress += stage switch { PressStage.Fail => -RunStep, PressStage.Success => RunStep, _ => 0 };
        progress = Math.Clamp(progress, 0, 1);
        animator.Play(Slide, progress);
    }
}
