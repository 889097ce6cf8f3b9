using LiteDB;

namespace com.TolvoTech.Tolvo3D.Scripts.Persistence;

/// <summary>
/// The typed key/value store over the collection "LocalSettings", one document per key. Writes reach
/// the file at the next save of the database.
/// </summary>
public static class LocalSettings
{
    public const string tableName = "LocalSettings";

    public const string userKey = "user";
    public const string settingsKey = "settings";
    public const string todoUpdateKey = "todoUpdate";
    public const string personalitiesKey = "personalities";
    public const string scheduler_lastTickKey = "Scheduler.lastTick";
    public const string scheduler_lastTriggerTimeKey = "Scheduler.lastTriggerTime";
    public const string apiTokenKey = "ApiRequest.ApiToken";
    public const string cacheExpirationTimeKey = "cacheExpirationTime";
    public const string lastLaunchTimeKey = "lastLaunchTime";
    public const string lastAnnouncementVersionKey = "lastAnnouncementVersion";
    public const string lastAgreementsVersionKey = "lastAgreementsVersion";
    public const string focusMusicKey = "FocusFunctionPageView.musicName";

    static Dictionary<string, bool> has = [];
    static Dictionary<string, object?> data = [];

    /// <summary>A call on the collection; one that meets a damaged file is made again on the file that replaces it.</summary>
    static T Table<T>(Func<ILiteCollection<BsonDocument>, T> call) => PersistenceManager.Instance.Use(db => call(db.GetCollection(tableName)));

    /// <summary>Keys whose values never appear in a log or a dump.</summary>
    public static bool IsSecretKey(string key) => key == apiTokenKey;

    public static bool Has(string key)
    {
        if (has.TryGetValue(key, out var known)) return known;
        var exists = Table(t => t.Exists(Query.EQ("_id", key)));
        has[key] = exists;
        return exists;
    }

    public static T Get<T>(string key)
    {
        if (!Has(key)) throw new InvalidOperationException("key=" + key + "的数据不存在");
        return Load<T>(key);
    }

    public static T GetOrDefault<T>(string key, T defaultValue = default!) => Has(key) ? Load<T>(key) : defaultValue;

    static T Load<T>(string key)
    {
        if (!data.TryGetValue(key, out var cached))
        {
            var doc = Table(t => t.FindById(key));
            var value = doc == null ? BsonValue.Null : doc["value"];
            cached = BsonMapper.Global.Deserialize<T>(value);
            data[key] = cached;
        }
        return (T)cached!;
    }

    public static void Set(string key, object? val)
    {
        var doc = new BsonDocument
        {
            ["_id"] = key,
            ["value"] = val == null ? BsonValue.Null : BsonMapper.Global.Serialize(val.GetType(), val),
        };
        Table(t => t.Upsert(doc));
        has[key] = true;
        data[key] = val;
    }

    public static void Delete(string key)
    {
        if (!Has(key)) throw new InvalidOperationException("key=" + key + "的数据不存在");
        Table(t => t.Delete(key));
        has[key] = false;
        data.Remove(key);
    }

    public static bool TryDelete(string key)
    {
        var removed = Table(t => t.Delete(key));
        has[key] = false;
        data.Remove(key);
        return removed;
    }

    /// <summary>Empties both caches; the documents stay. Needed after the collection was dropped.</summary>
    public static void ResetData()
    {
        data = [];
        has = [];
    }
}
