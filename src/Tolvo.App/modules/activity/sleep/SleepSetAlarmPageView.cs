using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using NodaTime;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// The alarm on its own: a time on an hour and a five-minute wheel, the alarm switch and the snooze length. Its OK
/// hands on the time, the snooze, whether the time falls today or tomorrow, and the switch.
/// </summary>
public sealed class SleepSetAlarmPageView : Component, IPageLayout
{
    public LocalTime alarmTime = new(7, 0);
    public Duration delayTime = Duration.FromMinutes(10);
    public bool setAlarm;
    /// <summary>The alarm time, the snooze, 0 when the time is still ahead today and 1 when it is tomorrow, and the switch.</summary>
    public Action<LocalTime, Duration, int, bool>? onConfirmSetAlarm;
    public Action? onCancelSetAlarm;
    public UIManager uiManager = null!;
    public SleepSetDelayAlarmPageView sleepSetDelayAlarmPageView = null!;
    public TapSwitcher setAlarmSwitcher = null!;
    public ListRowView openSetDelayAlarmPageButton = null!;
    public Label delayAlarmTimeText = null!;
    public Spinner hourSpinner = null!;
    public Spinner minuteSpinner = null!;
    public PillButton closePageButton = null!;
    public PillButton okButton = null!;

    /// <summary>The snooze page's own callbacks, put back when it closes, since the other sleep pages share it.</summary>
    (Action<Duration>? confirm, Action? cancel)? lent;

    SleepFunctionPageViewModel vm => SleepManager.Instance.vm;

    public UIElement Layout() => Sheet(Theme.Sleep,
        Text("闹钟", Style.Title),
        ActivityParts.Centred(new Row(
            hourSpinner = new Spinner(breadth: 200).WithEntries(SleepSetTargetDetailsPageView.Hours),
            Text(":", Style.Heading),
            minuteSpinner = new Spinner(breadth: 200).WithEntries(SleepSetTargetDetailsPageView.Minutes))
        { Gap = Theme.GapLarge, CrossAlign = Align.Center }),
        ListRow("起床闹钟", "到点响铃叫醒你", leading: Glyph(Icon.Alarm, colour: Theme.Sleep),
            trailing: setAlarmSwitcher = new TapSwitcher(Theme.Sleep), accent: Theme.TextSecondary),
        openSetDelayAlarmPageButton = ListRow("贪睡时长", leading: Glyph(Icon.Moon, colour: Theme.Sleep),
            trailing: delayAlarmTimeText = Text("", Style.Body.WithColor(Theme.Sleep)).Named("delayAlarmTimeText"),
            accent: Theme.Sleep, onClick: () => { }),
        ButtonRow(
            closePageButton = SecondaryButton("取消"),
            okButton = PrimaryButton("确定", colour: Theme.Sleep)));

    protected override void Start()
    {
        setAlarmSwitcher.onToggle += on => setAlarm = on;
        openSetDelayAlarmPageButton.OnClick = OnOpenSetDelayAlarmPage;
        closePageButton.OnClick = OnCancelSetAlarm;
        okButton.OnClick = OnConfirmSetAlarm;
    }

    /// <summary>Opens on the view model's alarm (7:00 without one) and snooze.</summary>
    public void Initialize()
    {
        delayTime = sleepSetDelayAlarmPageView.delayTime = vm.SnoozeDuration;
        setAlarm = vm.AlarmTime != null;
        alarmTime = vm.AlarmTime ?? new LocalTime(7, 0);
        uiManager.PopupOver(this, OnCancelSetAlarm);
        setAlarmSwitcher.turnOn = setAlarm;
        PlaceSwitcher().Forget("[Sleep] switch failed");
        hourSpinner.ResetAll();
        minuteSpinner.ResetAll();
        hourSpinner.FocusOn(alarmTime.Hour);
        minuteSpinner.FocusOn(alarmTime.Minute / 5);
        RefreshDelayText();
    }

    /// <summary>The knob moves to its spot once the page has come to rest.</summary>
    async Task PlaceSwitcher()
    {
        while (uiManager.uiIsBusy) await Frame.NextFrame();
        setAlarmSwitcher.Refresh();
    }

    void RefreshDelayText() => delayAlarmTimeText.Text = string.Format(CultureInfo.InvariantCulture, "{0}分钟", delayTime.Minutes);

    LocalTime WheelTime => new(hourSpinner.currentIndex, minuteSpinner.currentIndex * 5);

    public void OnOpenSetDelayAlarmPage()
    {
        var snooze = sleepSetDelayAlarmPageView;
        lent ??= (snooze.onConfirmSetDelayAlarm, snooze.onCancelSetDelayAlarm);
        snooze.onConfirmSetDelayAlarm = OnConfirmSetDelayAlarm;
        snooze.onCancelSetDelayAlarm = OnCancelSetDelayAlarm;
        snooze.Initialize(vm.SnoozeDuration);
    }

    void OnConfirmSetDelayAlarm(Duration duration)
    {
        GiveBack();
        delayTime = duration;
        RefreshDelayText();
    }

    void OnCancelSetDelayAlarm() => GiveBack();

    void GiveBack()
    {
        if (lent is not { } had) return;
        sleepSetDelayAlarmPageView.onConfirmSetDelayAlarm = had.confirm;
        sleepSetDelayAlarmPageView.onCancelSetDelayAlarm = had.cancel;
        lent = null;
    }

    /// <summary>Switches the alarm on at the wheels' time, with the page's snooze.</summary>
    public void AutoSetAlarm()
    {
        setAlarm = true;
        setAlarmSwitcher.turnOn = true;
        setAlarmSwitcher.Refresh();
        alarmTime = WheelTime;
        vm.AlarmTime = alarmTime;
        vm.SnoozeDuration = delayTime;
    }

    /// <summary>0 when the alarm's minute is still ahead of now's (or is now), 1 when it falls tomorrow.</summary>
    public static int DayOffset(LocalTime alarm, LocalTime now) =>
        new LocalTime(alarm.Hour, alarm.Minute) >= new LocalTime(now.Hour, now.Minute) ? 0 : 1;

    void OnConfirmSetAlarm()
    {
        alarmTime = WheelTime;
        onConfirmSetAlarm?.Invoke(alarmTime, delayTime, DayOffset(alarmTime, DateTimeUtil.Local(DateTimeUtil.Now).TimeOfDay), setAlarm);
        uiManager.Back();
    }

    void OnCancelSetAlarm()
    {
        onCancelSetAlarm?.Invoke();
        uiManager.Back();
    }
}
