using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using NodaTime;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

/// <summary>
/// The editor's day and reminder picker: a day wheel, and with a reminder the hour and minute wheels (minutes in
/// steps of five). The days reach from the start day (today, or a past reminder's day) to six days after today, the
/// last day the to-do list fetches.
/// </summary>
public sealed partial class TodoReminderPageControllerNew : Component, IPageLayout
{
    /// <summary>Today and the six days after it.</summary>
    public const int dateAfterCount = 7;

    public UIManager? uiManager;
    public Label titleText = null!;
    public SegmentedTabs CalendarSettingToggle = null!;
    public Spinner daySpinner = null!, hourSpinner = null!, minuteSpinner = null!;
    public Row TimeSpinners = null!;
    Box timeSlot = null!;
    /// <summary>The wheels' states "EnableReminder" and "DisableReminder".</summary>
    public WidgetAnimator SpinnersAnimator = null!;
    public const string EnableReminderState = "EnableReminder", DisableReminderState = "DisableReminder";
    const float FadeSeconds = 0.15f;
    public PillButton EnableReminderButton = null!, DisableReminderButton = null!;

    public Instant initializeTime;
    public LocalDateTime spinnerTimeInfo;

    public event Action<LocalDateTime>? onReminderConfirm, onReminderCancel;

    bool ToggleOn => CalendarSettingToggle.SelectedIndex == 1;

    protected override void Awake()
    {
        EnableReminderButton.Clicked += _ => OnOk();
        DisableReminderButton.Clicked += _ => OnCancel();
        CalendarSettingToggle.Changed += i => OnCalendarToggleValueChanged(i == 1);
    }

    /// <summary>The first day and the number of days of the day wheel, for a picker that starts on a day.</summary>
    public static (LocalDate baseDate, int length) DayRange(LocalDate start, LocalDate today)
    {
        var first = start < today ? start : today;
        return (first, dateAfterCount + DateTimeUtil.GetDayNum(first, today));
    }

    /// <summary>Sets the wheels to a time, with the reminder on or off, before the picker is shown.</summary>
    public void Prepare(Instant at, bool reminderOn)
    {
        initializeTime = at;
        CalendarSettingToggle.SelectedIndex = reminderOn ? 1 : 0;
        ShowToggleAtOnce(reminderOn);
        var t = DateTimeUtil.Local(at);
        var (first, length) = DayRange(t.Date, DateTimeUtil.Today());
        daySpinner.baseDate = first;
        daySpinner.dateLength = length;
        daySpinner.ResetAll();
        hourSpinner.ResetAll();
        minuteSpinner.ResetAll();
        daySpinner.FocusOn(Math.Clamp(DateTimeUtil.GetDayNum(first, t.Date), 0, length - 1));
        hourSpinner.FocusOn(t.Hour);
        minuteSpinner.FocusOn(t.Minute / 5);
    }

    /// <summary>The time the wheels show; midnight of the day without a reminder.</summary>
    public LocalDateTime UpdateReminderData()
    {
        var day = daySpinner.baseDate.PlusDays(daySpinner.currentIndex).AtMidnight();
        spinnerTimeInfo = ToggleOn ? day.PlusHours(hourSpinner.currentIndex).PlusMinutes(5 * minuteSpinner.currentIndex) : day;
        return spinnerTimeInfo;
    }

    protected override void FixedUpdate() => UpdateReminderData();

    protected override void Update() => SpinnersAnimator.Update(Frame.DeltaTime);

    public void OnOk()
    {
        var t = UpdateReminderData();
        if (ToggleOn) onReminderConfirm?.Invoke(t);
        else onReminderCancel?.Invoke(t);
        uiManager?.Back();
    }

    public void OnCancel() => uiManager?.Back();

    public void OnCalendarToggleValueChanged(bool on)
    {
        if (on)
            NativeSDKReal.RequestPermission(NativePermission.Calendar, denied: () => Overlays.Current?.Toast(TodoCalendar.PermissionText, 1.5f));
        titleText.Text = on ? "设置时间" : "设置日期";
        SpinnersAnimator.Play(on ? EnableReminderState : DisableReminderState);
        TimeSpinners.KillTweens();
        if (on)
        {
            TimeSpinners.SetActive(true);
            TimeSpinners.FadeTo(1, FadeSeconds);
        }
        else TimeSpinners.FadeTo(0, FadeSeconds).OnComplete(() => TimeSpinners.SetActive(false));
    }

    /// <summary>The toggle's look as the picker opens: its state at its end, the time wheels shown or hidden.</summary>
    void ShowToggleAtOnce(bool on)
    {
        titleText.Text = on ? "设置时间" : "设置日期";
        SpinnersAnimator.Play(on ? EnableReminderState : DisableReminderState, 1);
        TimeSpinners.KillTweens();
        TimeSpinners.Alpha = on ? 1 : 0;
        TimeSpinners.SetActive(on);
    }
}
