using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>How many activities of a period carried one tag.</summary>
public sealed class TagInfo
{
    public string? name { get; set; }
    public int count { get; set; }
}

/// <summary>The start of the k-th period from the current one (0 current, 1 next, -1 previous).</summary>
public delegate Instant GetPeriodTime(int k);

/// <summary>The summary of one period of one activity kind.</summary>
public class PeriodInfo
{
    public Instant start { get; set; }
    public Instant end { get; set; }
    public int allCount { get; set; }
    public int completeCount { get; set; }
    public Duration totalDuration { get; set; }
    public Duration maxSingleDuration { get; set; }
    public List<TagInfo>? tagsInfo { get; set; }

    /// <summary>The most used tag, the first of equals; "" without tags, null for an empty list.</summary>
    public string? maxTimesTag => tagsInfo == null ? "" : tagsInfo.Count == 0 ? null
        : tagsInfo.Aggregate((best, t) => t.count > best.count ? t : best).name;

    public double completionRate => allCount == 0 ? 0 : completeCount / (double)allCount;

    /// <summary>Days (with fraction) between the local midnights of the start's and the end's day.</summary>
    double Days => (DateTimeUtil.GetDay(end, 0) - DateTimeUtil.GetDay(start, 0)).TotalDays;

    public Duration dayAvgDuration => Days == 0 ? Duration.Zero : totalDuration / Days;

    public Duration monthAvgDuration => Days == 0 ? Duration.Zero : dayAvgDuration * 30;

    public static GetPeriodTime? CreateGetPeriodTime(PeriodType periodType) => periodType switch
    {
        PeriodType.Day => k => DateTimeUtil.GetDay(Clock.Now, k),
        PeriodType.Week => k => DateTimeUtil.GetWeek(Clock.Now, k),
        PeriodType.Month => k => DateTimeUtil.GetMonth(Clock.Now, k),
        PeriodType.Year => k => DateTimeUtil.GetYear(Clock.Now, k),
        _ => null,
    };
}

public sealed class FocusPeriodInfo : PeriodInfo;

public sealed class SleepPeriodInfo : PeriodInfo;

public sealed class ExercisePeriodInfo : PeriodInfo
{
    public int totalSteps { get; set; }
    public float totalDistance { get; set; }
    public float totalEnergy { get; set; }
}
