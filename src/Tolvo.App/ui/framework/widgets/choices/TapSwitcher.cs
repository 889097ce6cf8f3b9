using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// An on/off switch: its knob slides between two spots while knob and track change colour over
/// <see cref="exchangeTime"/>. The state lives in <see cref="turnOn"/>; the look follows by tweens, so a tap during
/// one starts the opposite from where the knob is.
/// </summary>
public sealed class TapSwitcher : Widget
{
    public const float TrackWidth = 176, TrackHeight = 100;

    public bool turnOn;
    public UIElement turnOnPos, turnOffPos;
    public SKColor turnOnColor = Theme.Text, turnOffColor = Theme.TextSecondary;
    public SKColor backgroundTurnOnColor, backgroundTurnOffColor = Theme.Track;
    public UIElement togglePanel;
    public Box toggleImage, toggleBackground;
    public UIElement touchArea;
    public float exchangeTime = 0.2f;
    public event Action<bool>? onToggle;

    public TapSwitcher(SKColor? colour = null, bool on = false)
    {
        Name = nameof(TapSwitcher);
        Size = new Vector2(TrackWidth, TrackHeight);
        backgroundTurnOnColor = colour ?? Theme.Accent;
        var knob = TrackHeight - 2 * Theme.TabsInset * 1.5f;
        var inset = (TrackHeight - knob) / 2;
        toggleBackground = new Box { Name = "Track", Anchor = Anchors.Fill, Corners = Corners.Pill, Fill = backgroundTurnOffColor, BlocksHits = false };
        turnOffPos = new UIElement { Name = "Off", Anchor = Anchors.Left, Size = new Vector2(knob), AnchoredPosition = new Vector2(inset, 0) };
        // Both spots and the knob hang from the track's left edge, so the knob's spot is a place on the track whatever
        // the page around it does: laid out yet or not, shown or hidden, scrolled or not.
        turnOnPos = new UIElement { Name = "On", Anchor = Anchors.Left, Size = new Vector2(knob), AnchoredPosition = new Vector2(TrackWidth - knob - inset, 0) };
        toggleImage = new Box
        {
            Name = "Knob", Anchor = Anchors.Left, Size = new Vector2(knob), AnchoredPosition = new Vector2(inset, 0), Corners = Corners.Pill,
            Fill = turnOffColor, Shadows = [new Shadow(Theme.Scrim, Theme.GapSmall / 2, new Vector2(0, -3))], BlocksHits = false
        };
        togglePanel = toggleImage;
        touchArea = new Box { Name = "TouchArea", Anchor = Anchors.Fill, Hittable = true, Cursor = Tolvo.Engine.Graphics.CursorShape.Hand, HitExtension = Theme.GapSmall };
        Add(toggleBackground, turnOffPos, turnOnPos, toggleImage, touchArea);
        turnOn = on;
        touchArea.Clicked += e => { e.Handled = true; SwitchState(); };
    }

    protected override void Start()
    {
        // The knob stands at its state's spot from the first frame.
        togglePanel.AnchoredPosition = Spot(turnOn);
        toggleImage.Fill = turnOn ? turnOnColor : turnOffColor;
        toggleBackground.Fill = turnOn ? backgroundTurnOnColor : backgroundTurnOffColor;
    }

    /// <summary>The knob's place on the track in that state.</summary>
    Vector2 Spot(bool on) => (on ? turnOnPos : turnOffPos).AnchoredPosition;

    public void SwitchState()
    {
        if (turnOn) TurnOff();
        else TurnOn();
    }

    public void TurnOn()
    {
        turnOn = true;
        Refresh();
        onToggle?.Invoke(true);
    }

    public void TurnOff()
    {
        turnOn = false;
        Refresh();
        onToggle?.Invoke(false);
    }

    /// <summary>Plays the look of the current state without raising <see cref="onToggle"/>.</summary>
    public void Refresh()
    {
        togglePanel.KillTweens();
        toggleBackground.KillTweens();
        togglePanel.MoveTo(Spot(turnOn), exchangeTime);
        toggleImage.FillTo(turnOn ? turnOnColor : turnOffColor, exchangeTime);
        toggleBackground.FillTo(turnOn ? backgroundTurnOnColor : backgroundTurnOffColor, exchangeTime);
    }
}
