/*
 * Keeps a paused flag, shows the icon that matches it and tells listeners when a tap flips it. A
 * tap on the inner button goes to OnClick, which raises onPause or onContinue; Initialize and
 * SetPaused change the flag and icons silently. Listeners added through SetFunction are also kept
 * in two lists, so RemoveFunction can detach them later.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>A round button that toggles between running and paused, its two icons crossing over in 0.1 s.</summary>
public sealed class PauseAndResumeButton : Widget
{
    public const float IconSeconds = 0.1f;

    public bool paused;
    /// <summary>
    /// Records what SetFunction subscribed; handlers added straight to the events are not listed
    /// and survive RemoveFunction.
    /// </summary>
    readonly List<Action> pauseListeners = [], continueListeners = [];
    public event Action? onPause, onContinue;
    public UIElement pauseIcon, resumeICon;

    public PauseAndResumeButton(SKColor? colour = null)
    {
        Name = nameof(PauseAndResumeButton);
        Size = new Vector2(Theme.RoundButton);
        pauseIcon = new Glyph(Icon.Pause, Theme.IconSize, Theme.Text) { Name = "PauseIcon", Anchor = Anchors.Center };
        resumeICon = new Glyph(Icon.Play, Theme.IconSize, Theme.Text) { Name = "ResumeIcon", Anchor = Anchors.Center, Alpha = 0 };
        var button = new Pressable(pauseIcon, resumeICon) { Name = "Button", Anchor = Anchors.Fill, Corners = Corners.Pill, Colour = colour ?? Theme.Control };
        button.Clicked += e => { e.Handled = true; OnClick(); };
        Add(button);
    }

    /// <summary>Adds the page's two listeners, first removing those added before when asked to.</summary>
    public void SetFunction(Action onPause, Action onContinue, bool removeOrigianlFunction)
    {
        // Without the removal, listeners add up: the same action passed twice runs twice per tap.
        if (removeOrigianlFunction) RemoveFunction();
        this.onPause += onPause;
        this.onContinue += onContinue;
        pauseListeners.Add(onPause);
        continueListeners.Add(onContinue);
    }

    public void RemoveFunction()
    {
        foreach (var a in pauseListeners) onPause -= a;
        foreach (var a in continueListeners) onContinue -= a;
        pauseListeners.Clear();
        continueListeners.Clear();
    }

    public void Initialize()
    {
        paused = false;
        Cross(pauseIcon, resumeICon);
    }

    /// <summary>Shows the paused or the running look without raising an event: an activity restored as it was left.</summary>
    public void SetPaused(bool value)
    {
        paused = value;
        if (paused) Cross(resumeICon, pauseIcon);
        else Cross(pauseIcon, resumeICon);
    }

    public new void OnClick()
    {
        // The flag flips before the event is raised, so a listener reading paused sees the new
        // state.
        paused = !paused;
        if (paused) { Cross(resumeICon, pauseIcon); onPause?.Invoke(); }
        else { Cross(pauseIcon, resumeICon); onContinue?.Invoke(); }
    }

    static void Cross(UIElement shown, UIElement hidden)
    {
        // Running fades are stopped first, so a quick second tap does not leave two fades pulling
        // one icon's alpha in opposite directions.
        shown.KillTweens();
        hidden.KillTweens();
        shown.FadeTo(1, IconSeconds);
        hidden.FadeTo(0, IconSeconds);
    }
}
