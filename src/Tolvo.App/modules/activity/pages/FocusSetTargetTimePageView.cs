using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using NodaTime;
using SkiaSharp;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

public enum TargetTimeMode { TimeKeeping = 0, CountDown = 1 }

/// <summary>
/// The timing of a focus or an exercise: counting up, or down from 10, 20 … 120 minutes on the wheel. The exercise
/// has its own instance, in its own colour, on its view model.
/// </summary>
public sealed partial class FocusSetTargetTimePageView : Component, IPageLayout
{
    public const int Choices = 12;

    public TargetTimeMode chosenMode = TargetTimeMode.CountDown;
    public ActivityFunctionPageViewModel functionPageViewModel = new FocusFunctionPageViewModel();
    public SKColor accent = Theme.Focus;
    public UIManager uiManager = null!;

    /// <summary>The exercise's wheel has the target line beside it.</summary>
    public bool withTargetLine;

    /// <summary>The wheel's entries and band: bright on the screen's colour while counting down, faint while counting up.</summary>
    public SKColor countdownModeTextColor = Theme.Text, timeKeepingModeTextColor = Theme.TextSecondary.WithAlpha(0x80);
    public SKColor countdownModeBackgroundColor = Theme.Control, timeKeepingModeBackgorundColor = Theme.Control.WithAlpha(0x0A);

    public const float ModeColourSeconds = 0.1f;

    UIElement changableColorSpinnerItemsContent => timeSpinner.touchArea;
    Box changableColorBackgorund => timeSpinner.band;

    SKColor ModeTextColor() => chosenMode == TargetTimeMode.CountDown ? countdownModeTextColor : timeKeepingModeTextColor;

    protected override void Start()
    {
        okButton.OnClick = OnOk;
        cancelButton.OnClick = () => uiManager.Back();
        modeChooseTabbar.Changed += i => { if (i == 1) OnChooseCountDownMode(); else OnChooseTimeKeepingMode(); };
    }

    /// <summary>Entry i of the wheel: 10 × i + 10 minutes.</summary>
    public static string ItemText(int index) => string.Format(CultureInfo.InvariantCulture, "{0}分钟", 10 * index + 10);

    public static IEnumerable<string> Items => Enumerable.Range(0, Choices).Select(ItemText);

    public void Initialize() => RefreshTimeKeepingMode();

    /// <summary>Shows the view model's target; a target that is not on the wheel selects its last entry.</summary>
    public void RefreshTimeKeepingMode()
    {
        var minutes = (long)Math.Floor(functionPageViewModel.TargetTime.TotalMinutes);
        if (minutes != 0)
        {
            chosenMode = TargetTimeMode.CountDown;
            timeSpinner.ResetAll();
            timeSpinner.FocusOn(string.Format(CultureInfo.InvariantCulture, "{0}分钟", minutes));
            OnChooseCountDownMode();
        }
        else
        {
            chosenMode = TargetTimeMode.TimeKeeping;
            OnChooseTimeKeepingMode();
        }
    }

    public void OnChooseCountDownMode()
    {
        chosenMode = TargetTimeMode.CountDown;
        modeChooseTabbar.SelectedIndex = 1;
        timeSpinner.canUse = true;
        TintWheel(countdownModeBackgroundColor, countdownModeTextColor);
    }

    public void OnChooseTimeKeepingMode()
    {
        chosenMode = TargetTimeMode.TimeKeeping;
        modeChooseTabbar.SelectedIndex = 0;
        timeSpinner.canUse = false;
        TintWheel(timeKeepingModeBackgorundColor, timeKeepingModeTextColor);
    }

    /// <summary>Tweens the band and the base colour of every entry's tint to the mode's colours.</summary>
    void TintWheel(SKColor background, SKColor text)
    {
        var band = changableColorBackgorund;
        Tween.Kill(band);
        Tween.To(() => band.Fill, c => band.Fill = c, background, ModeColourSeconds).SetTarget(band);
        foreach (var tint in changableColorSpinnerItemsContent.Descendants().OfType<TextColorChanger>())
        {
            Tween.Kill(tint);
            Tween.To(() => tint.baseColor, c => tint.baseColor = c, text, ModeColourSeconds).SetTarget(tint);
        }
    }

    public void OnOk()
    {
        var minutes = 10 * timeSpinner.currentIndex + 10;
        var target = chosenMode == TargetTimeMode.CountDown ? Duration.FromMinutes(minutes) : Duration.Zero;
        functionPageViewModel.TargetTime = target;
        functionPageViewModel.onSetTargetTime?.Invoke(target);
        uiManager.Back();
    }
}
