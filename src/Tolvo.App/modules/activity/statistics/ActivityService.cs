/*
 * Fetches activity statistics for four period types and keeps them in memory and in a local
 * collection. SetQueryCondition builds the time span to ask for, and the backend answers in the
 * same ActivityServiceData shape, whose computed properties pick out and compare periods.
 * GetDataFromCloud runs the four requests together, replaces the fields, stores the service object
 * and then raises Changed. RefreshData lets a failure reach its caller, while Update logs it.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Dto.Data;
using Newtonsoft.Json;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>A span of periods of one type, with one summary per period; the query and the answer of the backend.</summary>
public sealed class ActivityServiceData<R, P> : IActivityStatisticsQuery where R : ActivityRecordBase, new() where P : PeriodInfo, new()
{
    public Instant currentStart { get; set; }
    public Instant currentEnd { get; set; }
    public Instant totalStart { get; set; }
    public Instant totalEnd { get; set; }
    public PeriodType periodType { get; set; }
    public int timeZoneOffset { get; set; }
    public R? updateActivity;
    public List<P>? dayTotalDurationList { get; set; }
    public List<P>? monthTotalDurationList { get; set; }
    public List<P>? periodTotalDurationList { get; set; }

    /// <summary>
    /// The type is an instance property of the record, so a blank R is created to read it.
    /// </summary>
    public ActivityType activityType => new R().type;

    public P currentPeriod => FirstAt(currentStart);

    public P prevPeriod => FirstAt(GetStartInstant(periodType, currentStart, -1));

    /// <summary>
    /// The strict comparison keeps the earlier of equal periods: totals of 5, 8 and 8 hours give
    /// the second. Without periods an empty P is returned, so callers need no null check.
    /// </summary>
    public P theBestRecord => periodTotalDurationList is { Count: > 0 } list
        ? list.Aggregate((best, p) => p.totalDuration > best.totalDuration ? p : best) : new P();

    public P longestSingleDay => dayTotalDurationList is { Count: > 0 } list
        ? list.First(p => p.totalDuration == list.Max(x => x.totalDuration)) : new P();

    public Duration dayAvgIncrease => currentPeriod.dayAvgDuration - prevPeriod.dayAvgDuration;

    /// <summary>
    /// A difference of two fractions, not a ratio: 8 of 10 after 6 of 10 gives 0.2. It is negative
    /// when the rate fell, and a missing period counts as 0.
    /// </summary>
    public double completionIncreaseRate => currentPeriod.completionRate - prevPeriod.completionRate;

    /// <summary>
    /// Each period's start is moved to the beginning of its period before comparing, so one that
    /// starts partway through still matches. The argument must itself be such a beginning, or
    /// nothing is found and an empty P results.
    /// </summary>
    P FirstAt(Instant periodStart) =>
        periodTotalDurationList?.FirstOrDefault(p => GetStartInstant(periodType, p.start, 0) == periodStart) ?? new P();

    /// <summary>
    /// Steps k periods from the one holding t, then takes the start of that day, so that values
    /// compare exactly.
    /// </summary>
    public static Instant GetStartInstant(PeriodType type, Instant t, int k) => type switch
    {
        PeriodType.Day => DateTimeUtil.GetDay(t, k),
        PeriodType.Week => DateTimeUtil.GetDay(DateTimeUtil.GetWeek(t, k), 0),
        PeriodType.Month => DateTimeUtil.GetDay(DateTimeUtil.GetMonth(t, k), 0),
        PeriodType.Year => DateTimeUtil.GetDay(DateTimeUtil.GetYear(t, k), 0),
        _ => Instant.MinValue,
    };
}

/// <summary>
/// The statistics of one activity kind: a day, week, month and year document from the backend. They are loaded
/// after sign-in, after every saved activity and when a statistics page opens; a failed load keeps what was there.
/// </summary>
public sealed class ActivityService<R, P> where R : ActivityRecordBase, new() where P : PeriodInfo, new()
{
    /// <summary>
    /// The type is part of the name so that each kind has its own collection; GetDataFromCloud
    /// empties the whole collection before storing.
    /// </summary>
    public string tableName => "ActivityService" + activityType;

    [JsonIgnore]
    ActivityType activityType => new R().type;

    public int id { get; set; }
    public ActivityServiceData<R, P>? dayData { get; set; }
    public ActivityServiceData<R, P>? weekData { get; set; }
    public ActivityServiceData<R, P>? monthData { get; set; }
    public ActivityServiceData<R, P>? yearData { get; set; }

    /// <summary>Raised after the documents changed.</summary>
    public event Action? Changed;

    public Task RefreshData() => GetDataFromCloud();

    /// <summary>After a saved activity; a failure is logged and never fails the save.</summary>
    public async Task Update(R record)
    {
        try
        {
            await GetDataFromCloud();
        }
        catch (Exception e)
        {
            Log.Warning($"[ActivityService] statistics of {activityType} not refreshed: {e.Message}");
        }
    }

    public async Task GetDataFromCloud()
    {
        id = 1;
        // The four documents are asked for together; they are taken only when all four came.
        var day = GetDataByPeriodType(PeriodType.Day, -1);
        // Offset -4 with an end at the next period's start spans five weeks, the current one
        // included; the day query's -1 spans two days.
        var week = GetDataByPeriodType(PeriodType.Week, -4);
        var month = GetDataByPeriodType(PeriodType.Month, -4);
        var year = GetDataByPeriodType(PeriodType.Year, -4);
        // Throws if a request failed, before any field or the stored copy is touched. The awaits
        // after it only unwrap finished results.
        await Task.WhenAll(day, week, month, year);
        (dayData, weekData, monthData, yearData) = (await day, await week, await month, await year);
        var collection = PersistenceManager.Instance.db.GetCollection<ActivityService<R, P>>(tableName);
        // Clearing first leaves a single document in the collection, the one inserted next.
        collection.DeleteAll();
        collection.Insert(this);
        // Raised last, so listeners find both the fields and the stored copy renewed.
        Changed?.Invoke();
    }

    public static Task<ActivityServiceData<R, P>?> GetDataByPeriodType(PeriodType periodType, int totalStartOffset) =>
        ApiClient.Activity.Statistics(SetQueryCondition(periodType, totalStartOffset));

    public static ActivityServiceData<R, P> SetQueryCondition(PeriodType periodType, int totalStartOffset)
    {
        var query = new ActivityServiceData<R, P> { periodType = periodType, timeZoneOffset = DateTimeUtil.GetUtcOffset() };
        // A period type without a start function skips this block, and the four instants keep
        // their default value.
        if (PeriodInfo.CreateGetPeriodTime(periodType) is { } at)
        {
            query.totalStart = at(totalStartOffset);
            query.totalEnd = at(1);
            query.currentStart = at(0);
            query.currentEnd = at(1);
        }
        return query;
    }
}
