using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

public enum FunctionStage { Running = 0, Stop = 1, Terminate = 2 }

/// <summary>
/// The pause button of a running activity: a tap pauses or resumes; holding it about two seconds ends the activity,
/// while a ring around it fills. The hold reads the raw finger, so a finger that rests on it counts.
/// </summary>
public sealed class FunctionStageButton : Widget
{
    public FunctionStage stage = FunctionStage.Running;
    public UIElement _button;
    public RingChart ringChart;
    public bool pressed;
    public float pressedTime;
    public event Action? onStop, onResume, onTerminate;
    public UIElement stopIcon, resumeIcon;
    public float pressStartTime = 0.5f;
    public float pressEndTime = 1.5f;

    // Frame time of the last press: its lift is a tap only before the ring starts, so a completed hold ends once.
    double pressedAt;

    public FunctionStageButton(SKColor? colour = null)
    {
        Name = nameof(FunctionStageButton);
        var size = Theme.RoundButton * 1.6f;
        Size = new Vector2(size + Theme.Gap * 2);
        var ink = colour ?? Theme.Focus;
        ringChart = new RingChart(size + Theme.Gap * 2, ink) { Anchor = Anchors.Center };
        stopIcon = new Glyph(Icon.Pause, Theme.IconSizeLarge, Theme.TextOnColour) { Name = "StopIcon", Anchor = Anchors.Center };
        resumeIcon = new Glyph(Icon.Play, Theme.IconSizeLarge, Theme.TextOnColour) { Name = "ResumeIcon", Anchor = Anchors.Center, Alpha = 0 };
        _button = new Pressable(stopIcon, resumeIcon) { Name = "Button", Anchor = Anchors.Center, Size = new Vector2(size), Corners = Corners.Pill, Colour = ink };
        // A lift after the ring began to fill is a hold let go, not a tap.
        _button.Clicked += e => { e.Handled = true; if (Frame.Time - pressedAt <= pressStartTime) OnClick(); };
        Add(ringChart, _button);
        OnFinger(FingerPhase.Down, OnFingerDown);
        OnFinger(FingerPhase.Up, OnFingerUp);
    }

    public void Initialize() => stage = FunctionStage.Running;

    /// <summary>Shows a stage without raising its event: a restored activity that was paused, or a hold whose end was called off.</summary>
    public void SetStage(FunctionStage value)
    {
        stage = value;
        Show(stop: value != FunctionStage.Stop);
    }

    protected override void OnDisable() => pressed = false;

    void OnFingerDown(Finger f)
    {
        if (!Inside(_button, f)) return;
        pressed = true;
        pressedTime = 0;
        pressedAt = Frame.Time;
    }

    void OnFingerUp(Finger f) => pressed = false;

    float Held => MathF.Max(pressedTime - pressStartTime, 0);

    protected override void Update()
    {
        var dt = Frame.DeltaTime;
        pressedTime = MathF.Max(0, pressedTime + (pressed ? dt : -3 * dt));
        if (Held > pressEndTime)
        {
            stage = FunctionStage.Terminate;
            OnClick();
            pressed = false;
            pressedTime = 0;
        }
    }

    protected override void FixedUpdate() => ringChart[0] = Held / pressEndTime;

    public new void OnClick()
    {
        switch (stage)
        {
            case FunctionStage.Running:
                stage = FunctionStage.Stop;
                Show(stop: false);
                onStop?.Invoke();
                break;
            case FunctionStage.Stop:
                stage = FunctionStage.Running;
                Show(stop: true);
                onResume?.Invoke();
                break;
            default:
                Show(stop: true);
                onTerminate?.Invoke();
                break;
        }
    }

    void Show(bool stop)
    {
        stopIcon.KillTweens();
        resumeIcon.KillTweens();
        stopIcon.FadeTo(stop ? 1 : 0, 0.15f);
        resumeIcon.FadeTo(stop ? 0 : 1, 0.15f);
    }
}
