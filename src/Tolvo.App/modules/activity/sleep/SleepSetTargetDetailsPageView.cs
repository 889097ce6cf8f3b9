/*
 * Edits a bedtime, a get-up time and two switches as a draft that reaches the view model only on
 * OK. Initialize loads the two times from its caller and the switches from the view model. Tapping
 * a time row calls SetMode, which opens the wheel panel on that time; the panel's own OK writes
 * the wheels back into the draft and hides it. The page's OK then reports and stores everything,
 * while cancel reports and closes without storing.
 */
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using NodaTime;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// Tells which of the two times the shared wheels are editing.
/// </summary>
public enum SetTimeMode { Sleep = 0, Getup = 1 }

/// <summary>
/// The bedtime and the get-up time, each picked on an hour and a five-minute wheel, with the alarm switch: the
/// get-up time becomes the alarm while the switch is on, and the wake-up game switch.
/// </summary>
public sealed class SleepSetTargetDetailsPageView : Component, IPageLayout
{
    public bool wakeUpGame;
    /// <summary>
    /// Set by SetMode when the wheels open and read by OnConfirmSpinnerTime to choose the field
    /// that gets the result.
    /// </summary>
    public SetTimeMode currentMode;
    public LocalTime spinnerTime;
    public LocalTime getupTime = new(7, 0);
    public LocalTime sleepTime = new(23, 0);
    public Action<LocalTime, LocalTime>? onConfirmChoseTargetSleepTime;
    public Action? onCancelChoseTargetSleepTime;
    /// <summary>
    /// Stands for the alarm switch while the page is open; the get-up time is kept even when this
    /// is false, so switching off and on again loses nothing.
    /// </summary>
    public bool setAlarm = true;
    public UIManager uiManager = null!;
    public ListRowView setSleepTimeButton = null!;
    public ListRowView setGetupTimeButton = null!;
    public Label sleepTimeText = null!;
    public Label getupTimeText = null!;
    public TapSwitcher setAlarmSwitcher = null!;
    public TapSwitcher setWakeupGameSwitcher = null!;
    public Box spinnerPage = null!;
    public Spinner hourSpinner = null!;
    public Spinner minuteSpinner = null!;
    public PillButton spinnerPageOkButton = null!;
    public PillButton spinnerPageCancelButton = null!;
    public PillButton okButton = null!;
    public PillButton closeButton = null!;

    SleepFunctionPageViewModel viewModel => SleepManager.Instance.vm;

    /// <summary>
    /// An entry's position equals its hour, which lets SetMode and OnConfirmSpinnerTime use the
    /// index as the value.
    /// </summary>
    public static IEnumerable<string> Hours => Enumerable.Range(0, 24).Select(h => h.ToString("00", CultureInfo.InvariantCulture));

    /// <summary>
    /// An entry's position is its minute divided by 5: index 7 reads "35". A different step needs
    /// the same change in SetMode and OnConfirmSpinnerTime.
    /// </summary>
    public static IEnumerable<string> Minutes => Enumerable.Range(0, 12).Select(m => (m * 5).ToString("00", CultureInfo.InvariantCulture));

    public UIElement Layout() => Sheet(Theme.Sleep,
        Text("作息目标", Style.Title),
        setSleepTimeButton = ListRow("就寝目标", leading: Glyph(Icon.Moon, colour: Theme.Sleep),
            trailing: sleepTimeText = Text("", Style.Body.WithColor(Theme.Sleep)).Named("sleepTimeText"), accent: Theme.Sleep, onClick: () => { }),
        setGetupTimeButton = ListRow("起床目标", leading: Glyph(Icon.Sun, colour: Theme.Sleep),
            trailing: getupTimeText = Text("", Style.Body.WithColor(Theme.Sleep)).Named("getupTimeText"), accent: Theme.Sleep, onClick: () => { }),
        ListRow("起床闹钟", "在起床时间叫醒你", leading: Glyph(Icon.Alarm, colour: Theme.Sleep),
            trailing: setAlarmSwitcher = new TapSwitcher(Theme.Sleep, true), accent: Theme.TextSecondary),
        ListRow("起床小游戏", "闹钟响后玩一局再起床", leading: Glyph(Icon.Sparkles, colour: Theme.Sleep),
            trailing: setWakeupGameSwitcher = new TapSwitcher(Theme.Sleep), accent: Theme.TextSecondary),
        ButtonRow(
            closeButton = SecondaryButton("取消"),
            okButton = PrimaryButton("确定", colour: Theme.Sleep)),
        spinnerPage = ActivityParts.Panel(ActivityParts.Outside(), Card(
            ActivityParts.Centred(new Row(
                hourSpinner = new Spinner(breadth: 200).WithEntries(Hours),
                Text(":", Style.Heading),
                minuteSpinner = new Spinner(breadth: 200).WithEntries(Minutes))
            { Gap = Theme.GapLarge, CrossAlign = Align.Center }),
            ButtonRow(
                spinnerPageCancelButton = SecondaryButton("取消"),
                spinnerPageOkButton = PrimaryButton("确定", colour: Theme.Sleep)))));

    protected override void Start()
    {
        setSleepTimeButton.OnClick = () => SetMode(SetTimeMode.Sleep);
        setGetupTimeButton.OnClick = () => SetMode(SetTimeMode.Getup);
        // The switches change only the page's fields here, so cancelling leaves the view model as
        // it was.
        setAlarmSwitcher.onToggle += on => setAlarm = on;
        setWakeupGameSwitcher.onToggle += on => wakeUpGame = on;
        okButton.OnClick = OnConfirmChoseTargetSleepTime;
        closeButton.OnClick = () => { onCancelChoseTargetSleepTime?.Invoke(); uiManager.Back(); };
        spinnerPageOkButton.OnClick = OnConfirmSpinnerTime;
        // Hides the wheels without reading them, so the time being edited keeps its former value.
        spinnerPageCancelButton.OnClick = () => spinnerPage.SetActive(false);
    }

    public void Initialize(LocalTime st, LocalTime gt)
    {
        sleepTime = st;
        getupTime = gt;
        // Dismissing the popup does the same as the cancel button: the caller is told first, then
        // the page goes back.
        uiManager.PopupOver(this, () => { onCancelChoseTargetSleepTime?.Invoke(); uiManager.Back(); });
        spinnerPage.SetActive(false);
        RefreshTimeText();
        RefreshSwitcher();
    }

    /// <summary>"就寝目标  11:30  (下午)": a 12-hour clock, 上午 before noon and 下午 from noon on.</summary>
    public static string TimeText(string what, LocalTime time) => what + "目标  " + ShownTime(time);

    /// <summary>
    /// In the 12-hour pattern midnight and noon both read 12, so the suffix tells them apart: 00:15
    /// gives 12:15 上午 and 12:15 gives 12:15 下午.
    /// </summary>
    public static string ShownTime(LocalTime time) => string.Format(CultureInfo.InvariantCulture,
        "{0}  <color=#a9a9a9>({1})</color>", time.ToString("hh:mm", CultureInfo.InvariantCulture), time.Hour < 12 ? "上午" : "下午");

    void RefreshTimeText()
    {
        sleepTimeText.Text = ShownTime(sleepTime);
        getupTimeText.Text = ShownTime(getupTime);
    }

    public void RefreshSwitcher()
    {
        // A null AlarmTime is how the view model says that no alarm is set;
        // OnConfirmChoseTargetSleepTime writes it the same way.
        setAlarm = viewModel.AlarmTime != null;
        setAlarmSwitcher.turnOn = setAlarm;
        wakeUpGame = viewModel.WakeUpGame;
        setWakeupGameSwitcher.turnOn = wakeUpGame;
        // Not awaited, so Initialize returns while the page may still be moving; an exception goes
        // to Forget under the given label.
        PlaceSwitcher().Forget("[Sleep] switch failed");
    }

    /// <summary>The knob moves to its spot once the page has come to rest.</summary>
    async Task PlaceSwitcher()
    {
        while (uiManager.uiIsBusy) await Frame.NextFrame();
        setAlarmSwitcher.Refresh();
        setWakeupGameSwitcher.Refresh();
    }

    void SetMode(SetTimeMode mode)
    {
        currentMode = mode;
        var time = mode == SetTimeMode.Sleep ? sleepTime : getupTime;
        spinnerPage.SetActive(true);
        spinnerPage.Alpha = 1;
        hourSpinner.ResetAll();
        minuteSpinner.ResetAll();
        hourSpinner.FocusOn(time.Hour);
        // Integer division puts a time between two entries on the lower one: 07:33 gives index 6,
        // which shows 30.
        minuteSpinner.FocusOn(time.Minute / 5);
    }

    void OnConfirmSpinnerTime()
    {
        // Turns positions back into a time, the reverse of SetMode: hour index 23 and minute index
        // 11 give 23:55, the latest time the wheels offer.
        spinnerTime = new LocalTime(hourSpinner.currentIndex, minuteSpinner.currentIndex * 5);
        if (currentMode == SetTimeMode.Sleep) sleepTime = spinnerTime;
        else getupTime = spinnerTime;
        RefreshTimeText();
        spinnerPage.SetActive(false);
    }

    void OnConfirmChoseTargetSleepTime()
    {
        // The callback comes before the view model is written, so a handler must use its
        // arguments; the view model still holds the old alarm and bedtime at this point.
        onConfirmChoseTargetSleepTime?.Invoke(sleepTime, getupTime);
        // With the switch off the get-up time is still reported above, but the alarm is cleared.
        viewModel.AlarmTime = setAlarm ? getupTime : null;
        viewModel.PlannedStartSleepTime = sleepTime;
        // The bedtime is both assigned and announced, whereas the game switch is only announced:
        // WakeUpGame is not assigned here, so its new value travels through the callback alone.
        viewModel.onSetPlannedStartSleepTime?.Invoke(sleepTime);
        viewModel.onSetWakeUpGame?.Invoke(wakeUpGame);
        uiManager.Back();
    }
}
