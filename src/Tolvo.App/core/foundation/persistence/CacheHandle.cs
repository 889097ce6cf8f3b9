using com.TolvoTech.Tolvo3D.Scripts.Common;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Persistence;

/// <summary>When a local collection was last refreshed, and for how long it stays good.</summary>
public sealed class CacheData
{
    public string tableName = "";
    public Instant? lastUpdateTime;
    public PeriodType type;
}

/// <summary>
/// Drops local collections whose day or week has passed since they were filled. Nothing starts it
/// yet; <see cref="Init"/> is safe to call at any start.
/// </summary>
public sealed class CacheHandle : Singleton<CacheHandle>
{
    public List<CacheData> data = [];

    public void Init()
    {
        data = LocalSettings.Has(LocalSettings.cacheExpirationTimeKey)
            ? LocalSettings.Get<List<CacheData>>(LocalSettings.cacheExpirationTimeKey)
            :
            [
                new CacheData { tableName = "ActivityService" + ActivityType.Exercise, type = PeriodType.Day },
                new CacheData { tableName = "ActivityService" + ActivityType.Focus, type = PeriodType.Day },
                new CacheData { tableName = "TodoInfo", type = PeriodType.Day },
            ];
        foreach (var record in data) UpdateCache(record);
        LocalSettings.Set(LocalSettings.cacheExpirationTimeKey, data);
    }

    public void UpdateCache(CacheData record)
    {
        var now = Clock.Now;
        var stale = record.lastUpdateTime is not { } last || record.type switch
        {
            PeriodType.Week => WeekStart(last) != WeekStart(now),
            PeriodType.Day => last.InZone(Clock.Zone).Date != now.InZone(Clock.Zone).Date,
            _ => false,
        };
        if (stale) ClearCacheData(record.tableName);
        record.lastUpdateTime = now;
    }

    public void ClearCacheData(string tableName) => PersistenceManager.Instance.db.DropCollection(tableName);

    static LocalDate WeekStart(Instant instant) =>
        instant.InZone(Clock.Zone).Date.With(DateAdjusters.PreviousOrSame(IsoDayOfWeek.Monday));
}
