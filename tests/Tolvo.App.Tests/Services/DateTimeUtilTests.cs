/*
 * Pins the calendar rules the app relies on: when the app day turns, where weeks and months begin,
 * how days are counted and how dates and timers are written. FreshLoop sets the clock and the
 * device zone, Shanghai time unless another is named, and has to run before the helpers because
 * they read both.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using NodaTime;
using static Tolvo.App.Tests.Services.AppStatics;

namespace Tolvo.App.Tests.Services;

[Collection(AppStatics.Name)]
public sealed class DateTimeUtilTests
{
    /// <summary>
    /// The app day is the China date four hours earlier: 19:59:59 UTC is 03:59:59 on 2 May in
    /// Shanghai, which less four hours is 23:59:59 on 1 May.
    /// </summary>
    [Theory]
    [InlineData("2026-05-01T19:59:59Z", "2026-05-01", "2026-05-02")] // 03:59:59 in Shanghai: still yesterday's app day
    [InlineData("2026-05-01T20:00:00Z", "2026-05-02", "2026-05-02")] // 04:00 in Shanghai: the app day turns
    [InlineData("2026-05-01T16:30:00Z", "2026-05-01", "2026-05-02")] // 00:30 local: device day ahead of app day
    public void AppDayTurnsAtFourInTheMorningChinaTime(string utc, string appDay, string deviceDay)
    {
        FreshLoop(utc);
        var t = At(utc);
        Assert.Equal(LocalDate.FromDateTime(DateTime.Parse(appDay)), DateTimeUtil.TolvoDay(t));
        Assert.Equal(LocalDate.FromDateTime(DateTime.Parse(deviceDay)), DateTimeUtil.LocalDay(t));
        // Today follows the device's calendar, not the app day, so the two differ between midnight
        // and four o'clock.
        Assert.Equal(DateTimeUtil.LocalDay(t), DateTimeUtil.Today());
    }

    /// <summary>
    /// The number shifts by whole weeks. 4 March 2026 is a Wednesday in the week of 2 March, so 1
    /// gives 9 March and -1 gives 23 February.
    /// </summary>
    [Theory]
    [InlineData("2026-03-08T15:00:00Z", 0, "2026-03-02T00:00:00")] // a Sunday belongs to the week begun six days before
    [InlineData("2026-03-01T16:00:00Z", 0, "2026-03-02T00:00:00")] // Monday 00:00 is its own week start
    [InlineData("2026-03-04T02:00:00Z", 1, "2026-03-09T00:00:00")]
    [InlineData("2026-03-04T02:00:00Z", -1, "2026-02-23T00:00:00")]
    public void WeeksStartOnMondayInTheDeviceZone(string utc, int num, string localStart)
    {
        FreshLoop(utc);
        var start = DateTimeUtil.GetWeek(At(utc), num);
        Assert.Equal(localStart, DateTimeUtil.Local(start).ToString("yyyy-MM-ddTHH:mm:ss", null));
    }

    [Fact]
    public void DayCountsFollowTheCalendarAcrossSummerTime()
    {
        FreshLoop("2026-03-01T00:00:00Z", "Europe/Berlin");
        // 29 March 2026 has 23 hours in Berlin.
        Assert.Equal(2, DateTimeUtil.GetDayNum(new LocalDate(2026, 3, 28), new LocalDate(2026, 3, 30)));
        Assert.Equal(-2, DateTimeUtil.GetDayNum(new LocalDate(2026, 3, 30), new LocalDate(2026, 3, 28)));
        Assert.Equal(0, DateTimeUtil.GetDayNum(new LocalDate(2026, 3, 30), new LocalDate(2026, 3, 30)));
    }

    [Fact]
    public void MonthsAndTextsFollowTheRules()
    {
        FreshLoop("2026-01-31T02:00:00Z");
        var jan31 = At("2026-01-31T02:00:00Z");
        // 31 January plus a month is clamped to the last day of February, and the local time of
        // 10:00 is kept.
        Assert.Equal(new LocalDateTime(2026, 2, 28, 10, 0), DateTimeUtil.Local(DateTimeUtil.AddMonths(jan31, 1)));
        Assert.Equal(new LocalDate(2025, 12, 1), DateTimeUtil.LocalDay(DateTimeUtil.GetMonth(jan31, -1)));
        // GetMonth goes to the first of the month, so starting from the 31st cannot spill over
        // into March.
        Assert.Equal(new LocalDate(2026, 2, 1), DateTimeUtil.LocalDay(DateTimeUtil.GetMonth(jan31, 1)));
        Assert.Equal("1.31", DateTimeUtil.ShowDate(jan31));
        // A week from Monday 2 February to the next Monday shows its own seven days.
        var week = new com.TolvoTech.Tolvo3D.Scripts.Modules.Activity.PeriodInfo { start = At("2026-02-01T16:00:00Z"), end = At("2026-02-08T16:00:00Z") };
        // The end is exclusive: it is Monday 9 February 00:00 in Shanghai, so the last day shown
        // is the 8th.
        Assert.Equal("2.2-2.8", DateTimeUtil.ShowTimeRange(week));
        Assert.Equal(LocalDate.MinIsoValue, DateTimeUtil.ToLocalDate(0));
        Assert.Equal(new LocalDate(2026, 2, 9), DateTimeUtil.ToLocalDate(DateTimeUtil.ToInt(new LocalDate(2026, 2, 9))));
        // The repeated 3 neither breaks the run nor lengthens it: 1, 2, 3 makes three days, and 5,
        // 6 only two.
        Assert.Equal(3, DateTimeUtil.FindContinuousMaxDaysNum(new[] { 1, 2, 3, 3, 5, 6 }.Select(d => new LocalDate(2026, 3, d))));
        Assert.Equal("01<size=50%><voffset=0.4em><space=0.2em>:<space=0.2em></voffset></size>05", DateTimeUtil.ShowTimingTxt(65));
        // 6000 seconds are 100 minutes; minutes run past 99 and are not turned into hours.
        Assert.StartsWith("100<", DateTimeUtil.ShowTimingTxt(6000));
        // A negative time is shown as zero.
        Assert.StartsWith("00<", DateTimeUtil.ShowTimingTxt(-5));
        var e = Assert.Throws<ArgumentException>(() => DateTimeUtil.StringToLocalDate("2024-02-30"));
        Assert.StartsWith("字符串转换LocalDate错误", e.Message);
    }
}
