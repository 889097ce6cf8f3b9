using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using NodaTime;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// The snooze length, 5 to 60 minutes. Its OK takes the entry the wheel shows, so an untouched wheel keeps the
/// length it opened with; the choice goes to the view model and the preference, and from there to the alarm.
/// </summary>
public sealed class SleepSetDelayAlarmPageView : Component, IPageLayout
{
    public const int Choices = 12;

    public Duration delayTime = Duration.FromMinutes(10);
    public Action<Duration>? onConfirmSetDelayAlarm;
    public Action? onCancelSetDelayAlarm;
    public UIManager uiManager = null!;
    public Spinner timeSpinner = null!;
    public PillButton okButton = null!;
    public PillButton cancelButton = null!;

    public static string ItemText(int index) => string.Format(CultureInfo.InvariantCulture, "{0}分钟", 5 * index + 5);

    public UIElement Layout() => Sheet(Theme.Sleep,
        Text("贪睡时长", Style.Title),
        ActivityParts.Centred(timeSpinner = new Spinner(breadth: 420).WithEntries(Enumerable.Range(0, Choices).Select(ItemText))),
        ButtonRow(
            cancelButton = SecondaryButton("取消"),
            okButton = PrimaryButton("确定", colour: Theme.Sleep)));

    protected override void Start()
    {
        okButton.OnClick = OnConfirmSetDelayAlarm;
        cancelButton.OnClick = OnCancelSetDelayAlarm;
    }

    public void Initialize(Duration current)
    {
        delayTime = current;
        uiManager.PopupOver(this, OnCancelSetDelayAlarm);
        timeSpinner.ResetAll();
        var minutes = (int)Math.Clamp(Math.Round(current.TotalMinutes / 5) * 5, 5, 5 * Choices);
        timeSpinner.FocusOn(string.Format(CultureInfo.InvariantCulture, "{0}分钟", minutes));
    }

    /// <summary>The minutes of the entry the wheel shows.</summary>
    public int spinnerValue => timeSpinner.currentIndex * 5 + 5;

    void OnConfirmSetDelayAlarm()
    {
        delayTime = Duration.FromMinutes(spinnerValue);
        SleepManager.Instance.SetSnoozeDuration(delayTime);
        onConfirmSetDelayAlarm?.Invoke(delayTime);
        uiManager.Back();
    }

    void OnCancelSetDelayAlarm()
    {
        onCancelSetDelayAlarm?.Invoke();
        uiManager.Back();
    }
}
