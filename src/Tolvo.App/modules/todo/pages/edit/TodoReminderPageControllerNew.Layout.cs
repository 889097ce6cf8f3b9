using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

public sealed partial class TodoReminderPageControllerNew
{
    /// <summary>
    /// A sheet: the title, the choice of a day alone or a reminder, the wheels, and confirm or cancel. The time
    /// wheels keep their place when hidden, so the day wheel can glide between the middle and its place beside them.
    /// </summary>
    public UIElement Layout()
    {
        var sheet = Sheet(
            titleText = Text("设置日期", Style.Title),
            CalendarSettingToggle = Tabs("只选日期", "到时提醒"),
            new Row(
                daySpinner = new Spinner(breadth: 300),
                timeSlot = new Box(
                    TimeSpinners = new Row(
                        hourSpinner = new Spinner(breadth: 160),
                        Text(":", Style.Heading),
                        minuteSpinner = new Spinner(breadth: 160))
                    { Name = "TimeSpinners", Gap = Theme.GapSmall, CrossAlign = Align.Center })
                { Name = "TimeSlot", Layout = new StackLayout(Axis.Horizontal) })
            { Name = "Wheels", Gap = Theme.GapLarge, Justify = Justify.Center, CrossAlign = Align.Center },
            ButtonRow(
                DisableReminderButton = SecondaryButton("取消"),
                EnableReminderButton = PrimaryButton("确定")));
        // The wheels' entries are part of the sheet: a picker prepared before it was ever shown sets its indices on
        // the entries it will show.
        daySpinner.selectionType = Spinner.SelectionType.Date;
        daySpinner.dateDirection = Spinner.DateDir.Forward;
        daySpinner.dateFormat = "M月d日";
        hourSpinner.WithRange(0, 23, 1, "00");
        minuteSpinner.WithRange(0, 55, 5, "00");
        SpinnersAnimator = new WidgetAnimator()
            .State(EnableReminderState, new Clip(SlideSeconds, t => PoseWheels(Ease(t))))
            .State(DisableReminderState, new Clip(SlideSeconds, t => PoseWheels(1 - Ease(t))));
        return sheet;
    }

    const float SlideSeconds = 0.25f;

    static float Ease(float t) => 1 - (1 - t) * (1 - t) * (1 - t);

    /// <summary>
    /// The wheels between the day alone (0: the day wheel in the middle, the time wheels tucked in behind it) and
    /// the day with its time (1: each wheel at its place).
    /// </summary>
    void PoseWheels(float withTime)
    {
        var alone = (timeSlot.ActualSize.X + Theme.GapLarge) / 2;
        daySpinner.Translation = new System.Numerics.Vector2(alone * (1 - withTime), 0);
        TimeSpinners.Translation = new System.Numerics.Vector2(-Theme.GapLarge * 2 * (1 - withTime), 0);
    }
}
