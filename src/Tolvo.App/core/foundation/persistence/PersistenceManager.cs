using System.Buffers.Binary;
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
        SetAsidePath = null;
        try
        {
            return OpenFile(path);
        }
        catch (Exception e) when (e is not (IOException or UnauthorizedAccessException) && File.Exists(path))
        {
            SetAside(path, e);
            return OpenFile(path);
        }
    }

    /// <summary>
    /// A damaged file is never overwritten: it is moved aside, where it can still be recovered, and the app goes on
    /// with a new file.
    /// </summary>
    static void SetAside(string path, Exception cause)
    {
        var aside = Path.Combine(Path.GetDirectoryName(path)!,
            "tolvo3d.damaged-" + Clock.Now.ToString("uuuuMMdd'T'HHmmss", CultureInfo.InvariantCulture) + ".db");
        File.Move(path, aside);
        Generation++;
        // The engine keeps its write-ahead log beside the file as "<name>-log<ext>"; it belongs to the damaged file.
        var log = LogFileOf(path);
        if (File.Exists(log)) File.Move(log, LogFileOf(aside));
        SetAsidePath = aside;
        Log.Error($"[PersistenceManager] the database could not be read ({cause.Message}); it was moved to {aside}");
    }

    /// <summary>Counts the files set aside in this run; a failure seen on one file must not set a later one aside.</summary>
    public static int Generation { get; private set; }

    /// <summary>
    /// True when the failure is the engine meeting a page or a document that it cannot read: damage that the
    /// checks at open cannot see, found when a collection first reaches it. Once it has met such a page the
    /// engine refuses every later call as well.
    /// </summary>
    public static bool IsDamage(Exception e)
    {
        for (Exception? x = e; x != null; x = x.InnerException)
        {
            if (x is IOException or UnauthorizedAccessException or ObjectDisposedException) return false;
            if (!new System.Diagnostics.StackTrace(x).GetFrames().Any(f => f.GetMethod()?.DeclaringType?.Namespace == "LiteDB.Engine"))
                continue;
            return x is not LiteException lite || lite.ErrorCode is 0 or LiteException.INVALID_DATABASE
                or LiteException.INVALID_FREE_SPACE_PAGE or LiteException.INVALID_DATAFILE_STATE;
        }
        return false;
    }

    /// <summary>
    /// Sets the file of <paramref name="generation"/> aside after damage found at first use, and goes on with a new
    /// file that holds every document that can still be read, the settings store's among them. Nothing happens when
    /// that file was already replaced. Owners open their collections by name each time, so they find the new file.
    /// Answers whether it set the file aside.
    /// </summary>
    public bool Recover(Exception cause, int generation)
    {
        if (generation != Generation) return false;
        database?.Dispose();
        database = null;
        var path = GetDBPath();
        var kept = Salvage(path);
        SetAside(path, cause);
        var aside = SetAsidePath;
        var fresh = GetDB();
        SetAsidePath = aside;
        foreach (var (name, documents) in kept) fresh.GetCollection(name).InsertBulk(documents);
        fresh.UserVersion = nowDBVersion;
        SaveLocalDB();
        Log.Info($"[PersistenceManager] {kept.Sum(k => k.documents.Count)} documents of {kept.Count} collections kept");
        return true;
    }

    /// <summary>
    /// Runs a call on the database; when it meets damage (<see cref="IsDamage"/>), the file is recovered and the call
    /// runs once more on the new one.
    /// </summary>
    public T Use<T>(Func<LiteDatabase, T> call)
    {
        var generation = Generation;
        try { return call(GetDB()); }
        catch (Exception e) when (IsDamage(e))
        {
            Recover(e, generation);
            return call(GetDB());
        }
    }

    /// <summary>
    /// Reads what it can of a damaged file, a collection at a time, each with an engine of its own: one that has
    /// met a damaged page answers nothing more. A collection keeps the documents read before its first damaged one.
    /// </summary>
    static List<(string name, List<BsonDocument> documents)> Salvage(string path)
    {
        LiteDatabase Reader() => new(new ConnectionString { Filename = path, Connection = ConnectionType.Direct, ReadOnly = true });
        List<string> names;
        try
        {
            using var db = Reader();
            names = [.. db.GetCollectionNames()];
        }
        catch (Exception) { return []; }
        var kept = new List<(string, List<BsonDocument>)>();
        foreach (var name in names)
        {
            var documents = new List<BsonDocument>();
            try
            {
                using var db = Reader();
                foreach (var document in db.GetCollection(name).FindAll()) documents.Add(document);
            }
            catch (Exception) { /* the rest of this collection is lost with the file */ }
            if (documents.Count > 0) kept.Add((name, documents));
        }
        return kept;
    }

    static string LogFileOf(string path) =>
        Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path) + "-log" + Path.GetExtension(path));

    static LiteDatabase OpenFile(string path)
    {
        if (File.Exists(LogFileOf(path)) && new FileInfo(LogFileOf(path)).Length > 0) CheckPages(path);
        else CheckFile(path);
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

    const int PageSize = 8192;

    /// <summary>
    /// Reads the main file page by page before the engine opens it, and throws unless it is whole: a whole number of
    /// pages, each numbered by its place, and as many as the header counts. The engine itself would meet a page
    /// past the end of a file cut short only when a collection first reached it, and fail there at every start and
    /// every sign-in. While a write-ahead log waits beside the file, pages may still stand in the log alone, and
    /// the engine's own walk judges them (<see cref="CheckPages"/>).
    /// </summary>
    static void CheckFile(string path)
    {
        if (!File.Exists(path)) return;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (file.Length == 0) return;
        if (file.Length % PageSize != 0) throw new InvalidDataException($"{file.Length} bytes are not a whole number of pages");
        var pages = file.Length / PageSize;
        Span<byte> number = stackalloc byte[4];
        for (var page = 0L; page < pages; page++)
        {
            file.Position = page * PageSize;
            file.ReadExactly(number);
            if (BinaryPrimitives.ReadUInt32LittleEndian(number) != page) throw new InvalidDataException($"page {page} is out of place");
        }
        // The header counts its pages at a fixed place after its own page header and the file's signature.
        file.Position = HeaderLastPage;
        file.ReadExactly(number);
        var last = BinaryPrimitives.ReadUInt32LittleEndian(number);
        if (last >= pages) throw new InvalidDataException($"the file ends after {pages} of its {last + 1L} pages");
    }

    const int HeaderLastPage = 64;

    /// <summary>
    /// Walks every page that the header counts, from the main file or the log as the engine reads them, and throws
    /// unless each stands where its own number says; a page past the end of the file reads as an empty page 0.
    /// The engine reads only here: opened for writing, it would fold the log into the file first.
    /// </summary>
    static void CheckPages(string path)
    {
        using var db = new LiteDatabase(new ConnectionString { Filename = path, Connection = ConnectionType.Direct, ReadOnly = true });
        var position = 0;
        foreach (var page in db.GetCollection("$dump").FindAll())
        {
            if (page["pageID"].AsInt32 != position) throw new InvalidDataException($"page {position} is out of place");
            position++;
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
        // The mapper's tables are plain dictionaries that the warm-up reads on its thread: no writing to them meanwhile.
        SerializerWarmUp.WaitForDatabaseMapper();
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
