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
        daySpinner.selectionType = Spinner.SelectionType.Date;
        daySpinner.dateDirection = Spinner.DateDir.Forward;
        daySpinner.dateFormat = "M月d日";
        hourSpinner.selectionType = Spinner.SelectionType.Range;
        (hourSpinner.rangeMin, hourSpinner.rangeMax, hourSpinner.rangeStep, hourSpinner.numberFormat) = (0, 23, 1, "00");
        minuteSpinner.selectionType = Spinner.SelectionType.Range;
        (minuteSpinner.rangeMin, minuteSpinner.rangeMax, minuteSpinner.rangeStep, minuteSpinner.numberFormat) = (0, 55, 5, "00");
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
        ShowToggle(reminderOn);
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
        ShowToggle(on);
    }

    void ShowToggle(bool on)
    {
        titleText.Text = on ? "设置时间" : "设置日期";
        TimeSpinners.SetActive(on);
    }
}
