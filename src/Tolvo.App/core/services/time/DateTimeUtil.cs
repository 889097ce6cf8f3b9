using System.Globalization;
using NodaTime;
using NodaTime.Text;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// The app's clock and calendar. Two calendars live here and must not be mixed: the app day (the date at
/// UTC+04:00, so a day turns at 04:00 China time) decides daily state; everything shown to the user uses the
/// device zone. Timestamps are instants, days are local dates, spans are durations.
/// </summary>
public static class DateTimeUtil
{
    static readonly DateTimeZone appDayZone = DateTimeZone.ForOffset(Offset.FromHours(4));
    static readonly LocalDatePattern isoDate = LocalDatePattern.CreateWithInvariantCulture("yyyy-MM-dd");

    /// <summary>Half-size colon raised a little, in the text renderer's tags.</summary>
    const string TimerColon = "<size=50%><voffset=0.4em><space=0.2em>:<space=0.2em></voffset></size>";

    static DateTimeZone DeviceZone => Clock.Zone;

    public static Instant now => Clock.Now;

    public static Instant Now => Clock.Now;

    public static ZonedDateTime TolvoTime(Instant instant) => instant.InZone(appDayZone);

    /// <summary>The app day of an instant.</summary>
    public static LocalDate TolvoDay(Instant instant) => TolvoTime(instant).Date;

    public static LocalDateTime Local(Instant instant) => instant.InZone(DeviceZone).LocalDateTime;

    public static LocalDate LocalDay(Instant instant) => instant.InZone(DeviceZone).Date;

    public static LocalDate ToLocalDate(Instant instant) => LocalDay(instant);

    /// <summary>Today in the device zone; not the app day.</summary>
    public static LocalDate Today() => Local(now).Date;

    /// <summary>Resolves leniently: a skipped time moves forward by the gap, a doubled one takes the earlier instant.</summary>
    public static Instant Instant(LocalDateTime local) => local.InZoneLeniently(DeviceZone).ToInstant();

    /// <summary>The first instant of the date in the device zone.</summary>
    public static Instant ToInstant(LocalDate date) => DeviceZone.AtStartOfDay(date).ToInstant();

    public static Instant defaultTime => ToInstant(new LocalDate(2000, 1, 1));

    public static DateTime ToDateTime(LocalDate date) => date.ToDateTimeUnspecified();

    public static LocalDate ToLocalDate(DateTime dateTime) => LocalDate.FromDateTime(dateTime);

    public static int ToInt(LocalDate date) => date.Year * 10000 + date.Month * 100 + date.Day;

    /// <summary>yyyymmdd to a date; 0 or below gives the smallest date.</summary>
    public static LocalDate ToLocalDate(int yyyymmdd) =>
        yyyymmdd <= 0 ? LocalDate.MinIsoValue : new LocalDate(yyyymmdd / 10000, yyyymmdd % 10000 / 100, yyyymmdd % 100);

    public static LocalDate StringToLocalDate(string text)
    {
        var result = isoDate.Parse(text ?? "");
        if (!result.Success) throw new ArgumentException("字符串转换LocalDate错误", nameof(text));
        return result.Value;
    }

    public static int Days(YearMonth month) => month.Calendar.GetDaysInMonth(month.Year, month.Month);

    // ---- adding ----

    public static Instant AddSeconds(Instant t, float s) => t + Duration.FromSeconds(s);
    public static Instant AddMinutes(Instant t, float min) => t + Duration.FromMinutes(min);
    public static Instant AddHours(Instant t, float h) => t + Duration.FromHours(h);
    public static Instant AddDays(Instant t, int day) => t + Duration.FromDays(day);
    public static Instant AddWeeks(Instant t, int num) => t + Duration.FromDays(7 * num);

    /// <summary>Calendar months in the device zone; a day past the target month's end becomes its last day.</summary>
    public static Instant AddMonths(Instant t, int num) => Instant(Local(t).PlusMonths(num));

    public static Instant AddYears(Instant t, int year) => AddMonths(t, year * 12);

    // ---- starts of periods (device zone) ----

    public static Instant GetDay(Instant t, int day) => ToInstant(LocalDay(AddDays(t, day)));

    /// <summary>The start of the Monday that begins the instant's week, num weeks later. Sunday ends a week.</summary>
    public static Instant GetWeek(Instant t, int num)
    {
        var local = Local(t);
        var monday = Instant(local.PlusDays(-((int)local.DayOfWeek - 1)));
        return ToInstant(LocalDay(monday + Duration.FromDays(7 * num)));
    }

    public static Instant GetMonth(Instant t, int month)
    {
        var day = LocalDay(AddMonths(t, month));
        return ToInstant(new LocalDate(day.Year, day.Month, 1));
    }

    public static Instant GetYear(Instant t, int year) => ToInstant(new LocalDate(LocalDay(t).Year + year, 1, 1));

    public static DateTime WeekStart(DateTime t) => t.AddDays(-(((int)t.DayOfWeek + 6) % 7));
    public static DateTime MonthStart(DateTime t) => new(t.Year, t.Month, 1, 0, 0, 0, DateTimeKind.Unspecified);
    public static DateTime YearStart(DateTime t) => new(t.Year, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    // ---- counting ----

    /// <summary>
    /// Calendar days from start to end. Counted on the calendar, not in elapsed hours, so a summer-time change
    /// between the two never loses or adds a day.
    /// </summary>
    public static int GetDayNum(LocalDate start, LocalDate end) => Period.Between(start, end, PeriodUnits.Days).Days;

    public static int GetDayNum(Instant start, Instant end) => GetDayNum(LocalDay(start), LocalDay(end));

    /// <summary>Years, months and days between the two UTC date-times; a last partial day does not count.</summary>
    public static Period CalculatePeriod(Instant start, Instant end) =>
        Period.Between(start.InUtc().LocalDateTime, end.InUtc().LocalDateTime, PeriodUnits.YearMonthDay);

    public static int GetMonthNum(Instant start, Instant end)
    {
        var p = CalculatePeriod(start, end);
        return p.Years * 12 + p.Months;
    }

    public static int GetYearNum(Instant start, Instant end) => CalculatePeriod(start, end).Years;

    public static int GetWeekNum(Instant start, Instant end) =>
        (int)Period.Between(start.InUtc().LocalDateTime, end.InUtc().LocalDateTime, PeriodUnits.Days).Days / 7;

    /// <summary>The longest run of consecutive calendar days.</summary>
    public static int FindContinuousMaxDaysNum(IEnumerable<LocalDate> dates)
    {
        var list = dates.Distinct().Order().ToList();
        if (list.Count == 0) return 0;
        int best = 1, run = 1;
        for (var i = 1; i < list.Count; i++)
        {
            if (list[i] == list[i - 1].PlusDays(1)) run++;
            else { best = Math.Max(best, run); run = 1; }
        }
        return Math.Max(best, run);
    }

    /// <summary>The device zone's offset in whole hours, halves to the even hour (+5:30 gives 6).</summary>
    public static int GetUtcOffset()
    {
        var offset = DeviceZone.GetUtcOffset(now);
        return (int)Math.Round(offset.Seconds / 3600f, MidpointRounding.ToEven);
    }

    // ---- texts ----

    public static string ShowTimingTxt(int second)
    {
        if (second < 0) second = 0;
        return TwoDigits(second / 60) + TimerColon + TwoDigits(second % 60);
    }

    public static string ShowTimingTxt(Duration span) => ShowTimingTxt((int)Math.Truncate(span.TotalSeconds));

    static string TwoDigits(int n) => n <= 0 ? "00" : n < 10 ? "0" + n : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Month "." day in the device zone, without leading zeros: 7 March is 3.7.</summary>
    public static string ShowDate(Instant t)
    {
        var d = LocalDay(t);
        return string.Create(CultureInfo.InvariantCulture, $"{d.Month}.{d.Day}");
    }

    public static string ShowTimeRange(Instant start, Instant end) => ShowDate(start) + "-" + ShowDate(end);

    /// <summary>
    /// A period's days: its end is the start of the next period, so the last day shown is the one before, taken on
    /// the calendar so that a summer-time change inside the period does not show two days before.
    /// </summary>
    public static string ShowTimeRange(Modules.Activity.PeriodInfo period) =>
        ShowTimeRange(period.start, ToInstant(LocalDay(period.end).PlusDays(-1)));
}
