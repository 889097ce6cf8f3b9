using LiteDB;

namespace com.TolvoTech.Tolvo3D.Scripts.Persistence;

/// <summary>
/// The typed key/value store over the collection "LocalSettings", one document per key. Writes reach
/// the file at the next save of the database. What this version cannot read is kept as it came: members of a stored
/// record that its type does not know stay through every write, and a value that does not read at all is moved to
/// <see cref="SetAsideTableName"/> and counts as absent.
/// </summary>
public static class LocalSettings
{
    public const string tableName = "LocalSettings";
    public const string SetAsideTableName = tableName + "Unreadable";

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

    /// <summary>The stored value, or <paramref name="defaultValue"/> when there is none or it could not be read.</summary>
    public static T GetOrDefault<T>(string key, T defaultValue = default!)
    {
        if (!Has(key)) return defaultValue;
        try
        {
            return Load<T>(key);
        }
        catch (UnreadableException)
        {
            return defaultValue;
        }
    }

    static T Load<T>(string key)
    {
        if (!data.TryGetValue(key, out var cached))
        {
            var doc = Table(t => t.FindById(key));
            var value = doc == null ? BsonValue.Null : doc["value"];
            try
            {
                cached = BsonMapper.Global.Deserialize<T>(value);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                SetAside(key, doc, e);
                throw new UnreadableException(key, e);
            }
            data[key] = cached;
        }
        return (T)cached!;
    }

    /// <summary>Moves a value that does not read out of the way, as it came; the key then counts as absent.</summary>
    static void SetAside(string key, BsonDocument? doc, Exception e)
    {
        if (doc != null) KeptBson.SetAside(PersistenceManager.Instance.db, tableName, doc, e);
        has[key] = false;
    }

    /// <summary>A stored value that does not read as its type; it has been set aside.</summary>
    public sealed class UnreadableException(string key, Exception inner)
        : InvalidOperationException("key=" + key + "的数据无法读取", inner);

    public static void Set(string key, object? val)
    {
        var value = val == null ? BsonValue.Null : BsonMapper.Global.Serialize(val.GetType(), val);
        if (value is BsonDocument record && Table(t => t.FindById(key))?["value"] is BsonDocument stored) KeptBson.KeepUnknownMembers(stored, record, val!.GetType());
        var doc = new BsonDocument
        {
            ["_id"] = key,
            ["value"] = value,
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
