using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using NodaTime;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

public enum TargetTimeMode { TimeKeeping = 0, CountDown = 1 }

/// <summary>The timing of a focus: counting up, or down from 10, 20 … 120 minutes.</summary>
public sealed partial class FocusSetTargetTimePageView : Component, IPageLayout
{
    public const int Choices = 12;

    public TargetTimeMode chosenMode = TargetTimeMode.CountDown;
    public FocusFunctionPageViewModel functionPageViewModel = new();
    public UIManager uiManager = null!;

    /// <summary>The chosen entry: entry i is 10 × i + 10 minutes.</summary>
    public int currentIndex { get; private set; } = 3;

    protected override void Start()
    {
        okButton.OnClick = OnOk;
        cancelButton.OnClick = () => uiManager.Back();
        modeChooseTabbar.Changed += i => { if (i == 1) OnChooseCountDownMode(); else OnChooseTimeKeepingMode(); };
        for (var i = 0; i < timeChoices.Count; i++)
        {
            var index = i;
            timeChoices[i].OnClick = () => Choose(index);
        }
    }

    public static string ItemText(int index) => string.Format(CultureInfo.InvariantCulture, "{0}分钟", 10 * index + 10);

    public void Initialize() => RefreshTimeKeepingMode();

    public void RefreshTimeKeepingMode()
    {
        var minutes = (int)Math.Floor(functionPageViewModel.TargetFocusTime.TotalMinutes);
        if (minutes != 0)
        {
            // A target that is not one of the entries selects the last one.
            Choose(minutes % 10 == 0 && minutes is >= 10 and <= 10 * Choices ? (minutes - 10) / 10 : Choices - 1);
            OnChooseCountDownMode();
        }
        else OnChooseTimeKeepingMode();
    }

    public void OnChooseCountDownMode()
    {
        chosenMode = TargetTimeMode.CountDown;
        modeChooseTabbar.SelectedIndex = 1;
        foreach (var chip in timeChoices) chip.Disabled = false;
        Choose(currentIndex);
    }

    public void OnChooseTimeKeepingMode()
    {
        chosenMode = TargetTimeMode.TimeKeeping;
        modeChooseTabbar.SelectedIndex = 0;
        foreach (var chip in timeChoices) chip.Disabled = true;
    }

    void Choose(int index)
    {
        currentIndex = Math.Clamp(index, 0, Choices - 1);
        for (var i = 0; i < timeChoices.Count; i++)
            timeChoices[i].Colour = i == currentIndex ? Theme.Focus : Theme.Control;
        for (var i = 0; i < timeChoices.Count; i++)
            timeChoices[i].Label.Style = i == currentIndex ? Style.Label.WithColor(Theme.TextOnColour) : Style.Body;
    }

    public void OnOk()
    {
        var minutes = 10 * currentIndex + 10;
        var target = chosenMode == TargetTimeMode.CountDown ? Duration.FromMinutes(minutes) : Duration.Zero;
        functionPageViewModel.TargetFocusTime = target;
        functionPageViewModel.onSetTargetTime?.Invoke(target);
        uiManager.Back();
    }
}
