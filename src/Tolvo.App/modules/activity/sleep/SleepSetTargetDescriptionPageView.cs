/*
 * Lets the user choose a sleep length on a slider and shows the wake-up time it gives. Each slider
 * value is turned into a SleepTarget counted from the current local time, and RefreshUI writes
 * that target and the snooze length into the labels. The snooze row opens setDelayAlarmPageView,
 * whose callback brings the new length back here. setDelayAlarmPageView and the SleepManager
 * instance must exist before Start and Initialize use them.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using NodaTime;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>How long to sleep (10 to 120 minutes), when that wakes the user, and the snooze length.</summary>
public sealed class SleepSetTargetDescriptionPageView : Component, IPageLayout
{
    /// <summary>
    /// Holds until Initialize picks a target from the clock: 23:00 plus 65 minutes wakes at 00:05.
    /// </summary>
    public SleepTarget target = SleepTarget.At(new LocalTime(23, 0), SleepTarget.DefaultSlider);
    public Duration snoozeDuration = Duration.FromMinutes(10);
    public Action<LocalTime, LocalTime?>? onConfirmSetTargetSleepTime;
    public Action? onCancelSetTargetSleepTime;
    public UIManager uiManager = null!;
    public SleepSetDelayAlarmPageView setDelayAlarmPageView = null!;
    public ListRowView openSetDelayAlarmPageButton = null!;
    public PillButton closeButton = null!;
    public PillButton okButton = null!;
    public Label alarmTimeTipText = null!;
    public Label sleepTimeText = null!;
    public Label delayAlarmTimeText = null!;
    public ProgressScrollBar sleeptimeProgressScrollBar = null!;

    SleepFunctionPageViewModel viewModel => SleepManager.Instance.vm;

    public UIElement Layout() => Sheet(Theme.Sleep,
        Text("睡眠目标", Style.Title),
        ActivityParts.Centred(sleepTimeText = Text("65分钟", Style.Clock.WithColor(Theme.Sleep)).Named("sleepTimeText")),
        ActivityParts.Centred(sleeptimeProgressScrollBar = new ProgressScrollBar(Theme.Sleep, 760, slider: true)),
        ActivityParts.Centred(alarmTimeTipText = Text("— 将在00:00唤醒你 —", Style.Body.WithColor(Theme.TextSecondary)).Named("alarmTimeTipText")),
        openSetDelayAlarmPageButton = ListRow("贪睡时长", "闹钟响后可以再睡一会儿",
            leading: Glyph(Icon.Alarm, colour: Theme.Sleep),
            trailing: delayAlarmTimeText = Text("10分钟 >", Style.Body.WithColor(Theme.Sleep)).Named("delayAlarmTimeText"),
            accent: Theme.Sleep, onClick: () => { }),
        ButtonRow(
            closeButton = SecondaryButton("取消"),
            okButton = PrimaryButton("确定", colour: Theme.Sleep)));

    protected override void Start()
    {
        openSetDelayAlarmPageButton.OnClick = OnOpenSetDelayAlarmPage;
        okButton.OnClick = OnConfirmSetTargetSleepTime;
        closeButton.OnClick = () => onCancelSetTargetSleepTime?.Invoke();
        // Joined with += so that other listeners of the snooze page keep their handlers.
        setDelayAlarmPageView.onConfirmSetDelayAlarm += OnConfirmSetDelayAlarm;
    }

    public async Task Initialize()
    {
        snoozeDuration = viewModel.SnoozeDuration;
        uiManager.PopupOver(this, () => onCancelSetTargetSleepTime?.Invoke());
        await Frame.NextFrame();
        sleeptimeProgressScrollBar.rangeMax = SleepTarget.RangeMax;
        sleeptimeProgressScrollBar.Initialize();
        sleeptimeProgressScrollBar.onValueChanged += OnChangeScrollBarValue;
        // Runs the handler by hand so that target and labels are filled before the user touches
        // the slider. 0.5 of 22 intervals is step 11, so 10 + 55 = 65 minutes.
        OnChangeScrollBarValue(SleepTarget.DefaultSlider);
    }

    /// <summary>Snaps the slider to its step, so that the handle stands where the text says.</summary>
    public void OnChangeScrollBarValue(float value)
    {
        // The clock is read at each change, so the wake-up time counts from the last slider move,
        // not from OK. A value of 0.3 rounds to step 7, which is 45 minutes; picked at 23:30 it
        // wakes at 00:15, as LocalTime wraps at midnight.
        target = SleepTarget.At(DateTimeUtil.Local(DateTimeUtil.now).TimeOfDay, value);
        sleeptimeProgressScrollBar.Progress = SleepTarget.SliderValue((int)target.sleepPeriod.TotalMinutes);
        RefreshUI();
    }

    public void RefreshUI()
    {
        sleepTimeText.Text = SleepTarget.PeriodText(target.sleepPeriod);
        alarmTimeTipText.Text = SleepTarget.WakeUpLine(target.wakeUpTime);
        delayAlarmTimeText.Text = SleepTarget.SnoozeText(snoozeDuration);
    }

    void OnConfirmSetTargetSleepTime()
    {
        // The alarm is stored before the callback, so a handler that reads the view model finds
        // the new time. Closing the page is left to the handler, for OK and cancel alike.
        viewModel.AlarmTime = target.wakeUpTime;
        onConfirmSetTargetSleepTime?.Invoke(target.sleepTime, target.wakeUpTime);
    }

    void OnOpenSetDelayAlarmPage() => setDelayAlarmPageView.Initialize(viewModel.SnoozeDuration);

    /// <summary>
    /// The snooze page has already passed the length to SleepManager when it calls this, so only
    /// the copy shown here needs renewing.
    /// </summary>
    void OnConfirmSetDelayAlarm(Duration duration)
    {
        snoozeDuration = duration;
        RefreshUI();
    }
}
