using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using NodaTime;
using NodaTime.Text;
using SkiaSharp;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

/// <summary>How the to-do pages write days, times and kinds.</summary>
public static class TodoTexts
{
    static readonly CultureInfo zh = CultureInfo.GetCultureInfo("zh-CN");
    static readonly LocalDateTimePattern rowReminder = LocalDateTimePattern.Create("M月d日  HH:mm", zh);
    static readonly LocalDatePattern monthDay = LocalDatePattern.Create("M月d日", zh);
    static readonly LocalDateTimePattern buttonReminder = LocalDateTimePattern.Create("MM/dd  HH:mm", zh);
    static readonly LocalDatePattern buttonDay = LocalDatePattern.Create("MM/dd", zh);

    public const string History = "历史未完成";
    public const string NoReminder = "未设置";

    /// <summary>The header of a group: the history block, yesterday, today, tomorrow, or the day.</summary>
    public static string Header(TodoItem todo)
    {
        if (todo.isHistoryUncompleted) return History;
        return DateTimeUtil.GetDayNum(DateTimeUtil.Today(), todo.date) switch
        {
            -1 => "昨天",
            0 => "今天",
            1 => "明天",
            _ => monthDay.Format(todo.date),
        };
    }

    /// <summary>The reminder line of a row.</summary>
    public static string Reminder(TodoItem todo) =>
        todo.reminderInfo is { } r ? rowReminder.Format(DateTimeUtil.Local(r.startTime)) : NoReminder;

    /// <summary>The editor's day button: the reminder's day and time, or the day alone.</summary>
    public static string DayButton(ReminderInfo? reminder, LocalDate day) =>
        reminder is { } r ? buttonReminder.Format(DateTimeUtil.Local(r.startTime)) : buttonDay.Format(day);

    public static string MonthDay(LocalDate day) => monthDay.Format(day);

    /// <summary>The colour of a kind: plain tasks in the accent, the activities in their screens' colours.</summary>
    public static SKColor? KindColour(string? type) => type switch
    {
        TodoType.Custom => Theme.Accent,
        TodoType.Focus => Theme.Focus,
        TodoType.Exercise => Theme.Exercise,
        _ => null,
    };
}
