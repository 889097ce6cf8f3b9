using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

public sealed partial class TodoReminderPageControllerNew
{
    /// <summary>A sheet: the title, the choice of a day alone or a reminder, the wheels, and confirm or cancel.</summary>
    public UIElement Layout() => Sheet(
        titleText = Text("设置日期", Style.Title),
        CalendarSettingToggle = Tabs("只选日期", "到时提醒"),
        new Row(
            daySpinner = new Spinner(breadth: 300),
            TimeSpinners = new Row(
                hourSpinner = new Spinner(breadth: 160),
                Text(":", Style.Heading),
                minuteSpinner = new Spinner(breadth: 160))
            { Name = "TimeSpinners", Gap = Theme.GapSmall })
        { Name = "Wheels", Gap = Theme.GapLarge, Justify = Justify.Center, CrossAlign = Align.Center },
        ButtonRow(
            DisableReminderButton = SecondaryButton("取消"),
            EnableReminderButton = PrimaryButton("确定")));
}
