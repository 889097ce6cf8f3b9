using System.Globalization;
using System.Text;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using LiteDB;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using NodaTime;
using NodaTime.Serialization.JsonNet;
using NodaTime.Text;

namespace com.TolvoTech.Tolvo3D.Scripts.Persistence;

/// <summary>One key of the settings store to drop when a file older than <see cref="version"/> is upgraded.</summary>
public sealed class LocalSettingsChangesInfo
{
    public int version;
    public string[] key = [];
}

/// <summary>Owner of the local database file. Modules open their own collections through <see cref="db"/>.</summary>
public sealed class PersistenceManager : Singleton<PersistenceManager>
{
    public const int nowDBVersion = 2;
    public const string FolderName = "DB";
    public const string FileName = "tolvo3d.db";

    /// <summary>The one converter of reward effects; the effect model binds it at start-up.</summary>
    public static readonly EffectJsonConverter effectConverter = new();

    /// <summary>Extra converters of every JSON call, after the date-time ones, in this order.</summary>
    public static readonly List<JsonConverter> jsonConverters =
    [
        new StringEnumConverter(),
        new ColorJsonConverter(),
        new Vector3JsonConverter(),
        effectConverter,
    ];

    static bool bsonRegistered;

    readonly List<LocalSettingsChangesInfo> _changesInfos = [];
    LiteDatabase? database;

    /// <summary>Where a damaged file was moved at the last open, or null; start-up tells the user.</summary>
    public static string? SetAsidePath { get; private set; }

    /// <summary>Raised after a version change with the file's old version; telemetry reports it.</summary>
    public static event Action<int, int>? DBVersionUpdated;

    public LiteDatabase db => GetDB();

    public bool IsOpen => database != null;

    public void Init()
    {
        RegisterTypes();
        GetDB();
        CheckDBVersion();
        Log.Info("PersistenceManager.Init success");
    }

    public LiteDatabase GetDB()
    {
        if (database != null) return database;
        var path = GetDBPath();
        database = Open(path);
        return database;
    }

    static LiteDatabase Open(string path)
    {
        try
        {
            return OpenFile(path);
        }
        catch (Exception e) when (e is not (IOException or UnauthorizedAccessException) && File.Exists(path))
        {
            // A damaged file is never overwritten: it is moved aside, where it can still be recovered,
            // and the app starts on a new file.
            var aside = Path.Combine(Path.GetDirectoryName(path)!,
                "tolvo3d.damaged-" + Clock.Now.ToString("uuuuMMdd'T'HHmmss", CultureInfo.InvariantCulture) + ".db");
            File.Move(path, aside);
            // The engine keeps its write-ahead log beside the file as "<name>-log<ext>"; it belongs to the damaged file.
            var log = LogFileOf(path);
            if (File.Exists(log)) File.Move(log, LogFileOf(aside));
            SetAsidePath = aside;
            Log.Error($"[PersistenceManager] the database could not be read ({e.Message}); it was moved to {aside}");
            return OpenFile(path);
        }
    }

    static string LogFileOf(string path) =>
        Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path) + "-log" + Path.GetExtension(path));

    static LiteDatabase OpenFile(string path)
    {
        var db = new LiteDatabase(new ConnectionString { Filename = path, Connection = ConnectionType.Direct }, BsonMapper.Global);
        try
        {
            // Reading the header proves that the file is a database before anyone writes to it.
            _ = db.UserVersion;
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    public string GetDBPath() => Path.Combine(Tools.CreateDirectory(AppPaths.PersistentDataPath, FolderName), FileName);

    public void SaveLocalDB(bool log = true)
    {
        var d = GetDB();
        d.Commit();
        d.Checkpoint();
        if (log) Log.Info("PersistenceManager.SaveLocalDB");
    }

    public void CloseLocalDB()
    {
        if (database == null) return;
        SaveLocalDB();
        database.Dispose();
        database = null;
    }

    /// <summary>
    /// Collections that a sign-out leaves in place, whose documents say themselves which account they belong to:
    /// an activity not yet stored by the backend waits there for its owner's next sign-in.
    /// </summary>
    public static readonly HashSet<string> keptOnClear = [];

    /// <summary>
    /// Drops every collection, the settings store included, but those in <see cref="keptOnClear"/>. The caller resets
    /// the store's caches.
    /// </summary>
    public void ClearLocalData()
    {
        var d = GetDB();
        foreach (var name in d.GetCollectionNames().Where(n => !keptOnClear.Contains(n)).ToList()) d.DropCollection(name);
        SaveLocalDB();
    }

    public void CheckDBVersion()
    {
        var d = GetDB();
        var from = d.UserVersion;
        if (from == nowDBVersion) return;
        UpdateDBVersion();
        DBVersionUpdated?.Invoke(from, nowDBVersion);
        d.UserVersion = nowDBVersion;
        Log.Info("数据库版本修改成功");
    }

    /// <summary>A version change keeps only the settings store; every other collection starts again empty.</summary>
    public void UpdateDBVersion()
    {
        var d = GetDB();
        foreach (var name in d.GetCollectionNames().Where(n => n != LocalSettings.tableName).ToList())
            d.DropCollection(name);
        var from = d.UserVersion;
        foreach (var change in _changesInfos.Where(c => c.version > from))
            foreach (var key in change.key)
                LocalSettings.TryDelete(key);
    }

    /// <summary>Every collection as JSON lines, with secrets masked.</summary>
    public string PrintDBContent()
    {
        var d = GetDB();
        var text = new StringBuilder();
        foreach (var name in d.GetCollectionNames())
        {
            text.Append("Coll ").Append(name).Append('\n');
            foreach (var doc in d.GetCollection(name).FindAll())
            {
                if (name == LocalSettings.tableName && LocalSettings.IsSecretKey(doc["_id"].AsString))
                    doc["value"] = "***";
                text.Append(LiteDB.JsonSerializer.Serialize(doc)).Append('\n');
            }
            text.Append('\n');
        }
        var dump = text.ToString();
        Log.Info(dump);
        return dump;
    }

    public override void Release()
    {
        database?.Dispose();
        database = null;
    }

    public static void RegisterTypes()
    {
        SerializerWarmUp.WaitForDatabaseMapper();
        RegisterBsonTypes();
        RegisterJsonTypes();
    }

    /// <summary>Adds the database form of a smart enum and its JSON converter; before the first call that meets the type.</summary>
    public static void RegisterSmartEnumType<TEnum, TValue>(TEnum item) where TEnum : SmartEnum<TEnum, TValue>
    {
        BsonMapper.Global.RegisterType<TEnum>(e => new BsonValue(e.Name), b => SmartEnum<TEnum, TValue>.FromName(b.AsString));
        lock (jsonConverters)
        {
            if (!jsonConverters.OfType<SmartEnumNameConverter<TEnum, TValue>>().Any())
                jsonConverters.Add(new SmartEnumNameConverter<TEnum, TValue>());
        }
    }

    public static void RegisterBsonTypes()
    {
        if (bsonRegistered) return;
        bsonRegistered = true;
        var mapper = BsonMapper.Global;
        mapper.IncludeFields = true;
        mapper.EmptyStringToNull = false;
        mapper.TrimWhitespace = true;
        // The instant's JSON text, quotes and all, written as the JSON converter writes it: a full serializer for each
        // of the thousands of instants that a sign-in stores was most of the sign-in's time.
        mapper.RegisterType<Instant>(
            i => new BsonValue("\"" + InstantPattern.ExtendedIso.Format(i) + "\""),
            b => b.IsDateTime
                ? LocalDateTime.FromDateTime(b.AsDateTime).InZoneLeniently(Clock.Zone).ToInstant()
                : JsonConvert.DeserializeObject<Instant>(b.AsString));
        mapper.RegisterType<Duration>(
            d => new BsonValue(DurationJsonConverter.ToMilliseconds(d)),
            b => Duration.FromMilliseconds(b.AsInt64));
        mapper.RegisterType<LocalDate>(
            d => new BsonValue(d.Year * 10000 + d.Month * 100 + d.Day),
            b => b.AsInt32 <= 0 ? LocalDate.MinIsoValue : new LocalDate(b.AsInt32 / 10000, b.AsInt32 % 10000 / 100, b.AsInt32 % 100));
    }

    public static void RegisterJsonTypes() => JsonConvert.DefaultSettings = CreateJsonSettings;

    /// <summary>A fresh settings object for one call; a caller may add converters to it freely.</summary>
    public static JsonSerializerSettings CreateJsonSettings()
    {
        var settings = new JsonSerializerSettings
        {
            Formatting = AppConfig.IsEditor ? Formatting.Indented : Formatting.None,
        };
        foreach (var c in NodaConverters.Value) settings.Converters.Add(c);
        settings.DateParseHandling = DateParseHandling.None;
        // The serializer warm-up makes settings on its own thread while the modules register their converters.
        lock (jsonConverters)
        {
            foreach (var c in jsonConverters) settings.Converters.Add(c);
        }
        return settings;
    }

    /// <summary>
    /// The time converters, made once: they hold no state, and making them parses their text patterns, which cost
    /// more than the call they serve (every instant written to the local database is one such call).
    /// </summary>
    static readonly Lazy<JsonConverter[]> NodaConverters = new(() =>
    {
        var settings = new JsonSerializerSettings();
        settings.ConfigureForNodaTime(new NodaJsonSettings(DateTimeZoneProviders.Tzdb)
        {
            DurationConverter = new DurationJsonConverter(),
        });
        return [.. settings.Converters];
    });
}
