/*
 * Checks the local database from its first opening through restarts, version changes and damage,
 * along with the settings and the sealed API token kept in it. Tests write through LocalSettings
 * or the raw LiteDB database, then restart the sandbox or close the manager, and read again to see
 * what really reached the disk. The damage tests use StoreAndLeave to get a file as a kill would
 * leave it, spoil its bytes and open it with Init. PersistenceManager, LocalSettings and SecretBox
 * hold static state, so a test that wants to read from disk has to drop what they keep in memory
 * first.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using LiteDB;
using NodaTime;
using Tolvo.App.Tests.Support;

namespace Tolvo.App.Tests.Foundation;

[Collection(Services.AppStatics.Name)]
public sealed class PersistenceTests : IDisposable
{
    readonly AppSandbox app = new();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Gathers the types that need their own stored form, plus a nullable left null, so that one
    /// round trip covers them together.
    /// </summary>
    sealed class Profile
    {
        public string? name;
        public Instant seen;
        public Instant? later = null;
        public Duration rest;
        public LocalDate day;
        public List<int> scores = [];
    }

    /// <summary>
    /// Asks the manager anew at each use, so after DestroySingleton it goes through a new instance.
    /// StoreAndLeave relies on this lookup not opening the file it is about to replace.
    /// </summary>
    string DbFile => PersistenceManager.Instance.GetDBPath();

    [Fact]
    public void A_new_file_gets_version_2_in_the_DB_folder()
    {
        Assert.Equal(Path.Combine(app.DataPath, "DB", "tolvo3d.db"), DbFile);
        Assert.Equal(2, PersistenceManager.Instance.db.UserVersion);
    }

    [Fact]
    public void Settings_survive_a_restart_and_come_back_typed()
    {
        var profile = new Profile
        {
            name = "  阿托  ", seen = Instant.FromUtc(2024, 3, 5, 4, 0), rest = Duration.FromMinutes(25),
            day = new LocalDate(2024, 3, 5), scores = [1, 2],
        };
        LocalSettings.Set("profile", profile);
        LocalSettings.Set("count", 7);
        LocalSettings.Set("flag", true);
        LocalSettings.Set("when", Instant.FromUtc(2024, 3, 5, 4, 0, 0).PlusNanoseconds(250_000_000));
        LocalSettings.Set("text", " padded ");
        LocalSettings.Set("names", new Dictionary<Cabin, string> { [Cabin.Focus] = "书房" });
        // Before the restart the very object that was set comes back, from memory, so spaces
        // around text are still there. Only a read after Restart shows the stored form.
        Assert.Same(profile, LocalSettings.Get<Profile>("profile"));
        Assert.Equal(" padded ", LocalSettings.Get<string>("text"));

        app.Restart();

        var back = LocalSettings.Get<Profile>("profile");
        Assert.NotSame(profile, back);
        // LiteDB's mapper trims strings by default, so the stored name and the stored text both
        // lose their outer spaces.
        Assert.Equal("阿托", back.name);
        Assert.Equal(profile.seen, back.seen);
        Assert.Null(back.later);
        Assert.Equal(profile.rest, back.rest);
        Assert.Equal(profile.day, back.day);
        Assert.Equal([1, 2], back.scores);
        Assert.Equal(7, LocalSettings.Get<int>("count"));
        Assert.True(LocalSettings.Get<bool>("flag"));
        Assert.Equal(Instant.FromUtc(2024, 3, 5, 4, 0, 0).PlusNanoseconds(250_000_000), LocalSettings.Get<Instant>("when"));
        Assert.Equal("padded", LocalSettings.Get<string>("text"));
        Assert.Equal("书房", LocalSettings.Get<Dictionary<Cabin, string>>("names")[Cabin.Focus]);
        // Reads the raw document: a setting is stored under its key as the id, with its content in
        // "value", and enum keys are written by name. Renaming a Cabin member would therefore
        // orphan stored entries.
        Assert.Equal("书房", PersistenceManager.Instance.db.GetCollection(LocalSettings.tableName).FindById("names")["value"]["Focus"].AsString);
    }

    [Fact]
    public async Task The_start_up_warm_up_builds_every_form_that_a_sign_in_reads_and_leaves_the_database_alone()
    {
        // The warm-up runs on the pool while the window opens, before the main thread opens the database: a computed
        // member's getter run there (whether a piece is unlocked asks the settings) would open and read the file
        // on that thread, racing the main thread's own first use.
        PersistenceManager.Instance.CloseLocalDB();
        // Empties the settings held in memory, so a getter that asks for one during the warm-up
        // would have to go to the closed database and be caught by the IsOpen check below.
        LocalSettings.ResetData();
        com.TolvoTech.Tolvo3D.Scripts.Core.Settings.ResetForTests();
        // A type that gains a member its sample cannot give would fall back to being built on the main thread.
        var failed = await Task.Run(() => (SerializerWarmUp.BuildDatabaseMappers(), SerializerWarmUp.BuildJsonContracts()));
        Assert.Empty(failed.Item1);
        Assert.Empty(failed.Item2);
        Assert.False(PersistenceManager.Instance.IsOpen);
        Assert.Null(com.TolvoTech.Tolvo3D.Scripts.Core.Settings.instance);
    }

    /// <summary>
    /// Get and Delete throw for a missing key, and Get names the key in its message; GetOrDefault,
    /// Has and TryDelete answer quietly instead.
    /// </summary>
    [Fact]
    public void Absent_keys_fail_loudly_only_where_they_must()
    {
        var e = Assert.Throws<InvalidOperationException>(() => LocalSettings.Get<string>("nothing"));
        Assert.Equal("key=nothing的数据不存在", e.Message);
        Assert.Equal(5, LocalSettings.GetOrDefault("nothing", 5));
        Assert.False(LocalSettings.Has("nothing"));
        Assert.Throws<InvalidOperationException>(() => LocalSettings.Delete("nothing"));
        Assert.False(LocalSettings.TryDelete("nothing"));

        LocalSettings.Set("k", "v");
        LocalSettings.Delete("k");
        Assert.False(LocalSettings.Has("k"));
    }

    [Fact]
    public void The_database_form_of_times_and_dates_is_fixed()
    {
        PersistenceManager.Instance.db.GetCollection<Profile>("probe").Insert(new Profile
        {
            seen = Instant.FromUtc(2024, 3, 5, 4, 0), rest = Duration.FromMinutes(25), day = new LocalDate(2024, 3, 5),
        });
        // The untyped collection gives the document without the mapper, so the asserts see the
        // stored values themselves.
        var doc = PersistenceManager.Instance.db.GetCollection("probe").FindAll().Single();
        // An instant is stored as its JSON text, quotes included, which is why the same text
        // without quotes is refused below. The rest is in milliseconds, 25 × 60 × 1000 = 1500000,
        // and the day is year × 10000 + month × 100 + day. A null member is left out of the
        // document.
        Assert.Equal("\"2024-03-05T04:00:00Z\"", doc["seen"].AsString);
        Assert.Equal(1500000L, doc["rest"].AsInt64);
        Assert.Equal(20240305, doc["day"].AsInt32);
        Assert.False(doc.ContainsKey("later"));

        // Zero reads as the smallest ISO date, while a number that names no real day, such as 30
        // February, throws.
        Assert.Equal(LocalDate.MinIsoValue, BsonMapper.Global.Deserialize<LocalDate>(new BsonValue(0)));
        Assert.ThrowsAny<Exception>(() => BsonMapper.Global.Deserialize<LocalDate>(new BsonValue(20240230)));
        Assert.ThrowsAny<Exception>(() => BsonMapper.Global.Deserialize<Instant>(new BsonValue("2024-03-05T04:00:00Z")));
    }

    /// <summary>
    /// Version 2 is the current one. From 0, 1 or 3 the to-dos are dropped and one change to 2 is
    /// reported, so a newer file is treated like an older one; from 2 the to-dos stay and no change
    /// is reported.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_version_change_keeps_only_the_settings_store(int oldVersion)
    {
        var changes = new List<(int, int)>();
        void Seen(int from, int to) => changes.Add((from, to));
        LocalSettings.Set("keep", "me");
        PersistenceManager.Instance.db.GetCollection("TodoInfo").Insert(new BsonDocument { ["x"] = 1 });
        PersistenceManager.Instance.db.UserVersion = oldVersion;
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // stay subscribed for later tests.
        PersistenceManager.DBVersionUpdated += Seen;
        try { app.Restart(); }
        finally { PersistenceManager.DBVersionUpdated -= Seen; }

        Assert.Equal(2, PersistenceManager.Instance.db.UserVersion);
        Assert.Equal("me", LocalSettings.Get<string>("keep"));
        Assert.Equal(oldVersion != 2, !PersistenceManager.Instance.db.GetCollectionNames().Contains("TodoInfo"));
        Assert.Equal(oldVersion == 2 ? [] : new[] { (oldVersion, 2) }, changes);
    }

    [Fact]
    public void A_damaged_file_is_set_aside_never_overwritten()
    {
        var path = DbFile;
        PersistenceManager.Instance.CloseLocalDB();
        PersistenceManager.DestroySingleton();
        // Two pages' worth of bytes from a fixed seed, so the damage is the same in every run.
        var junk = new byte[16384];
        new Random(1).NextBytes(junk);
        File.WriteAllBytes(path, junk);
        File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(path)!, "tolvo3d-log.db"), junk[..8192]);

        PersistenceManager.Instance.Init();

        var aside = PersistenceManager.SetAsidePath;
        Assert.NotNull(aside);
        Assert.Equal(junk, File.ReadAllBytes(aside));
        // Dropping the last three characters removes ".db", so the log is expected beside the file
        // under the same new name. Had it stayed at its old place, the new database would have met
        // a log that is not its own.
        Assert.True(File.Exists(aside[..^3] + "-log.db"));
        Assert.Equal(2, PersistenceManager.Instance.db.UserVersion);
    }

    /// <summary>
    /// Fills the file over several pages and leaves it as a kill would, with the last writes still in the log
    /// (<paramref name="logged"/>) or folded into the file by a save; returns the file's bytes.
    /// </summary>
    byte[] StoreAndLeave(bool logged)
    {
        LocalSettings.Set("keep", "me");
        var todos = PersistenceManager.Instance.db.GetCollection("TodoInfo");
        // Folds the setting into the file before the to-dos are written, so in the logged case the
        // file already holds "keep" and the to-dos are what the log carries.
        PersistenceManager.Instance.SaveLocalDB();
        // Two documents of 3000 characters fit in a page of 8192 bytes and three do not, so 40 of
        // them need at least 20 pages.
        for (var i = 0; i < 40; i++) todos.Insert(new BsonDocument { ["_id"] = i, ["title"] = new string('x', 3000) });
        if (!logged) PersistenceManager.Instance.SaveLocalDB();
        // The engine writes its log behind the caller; a kill keeps what reached the disk.
        while (PersistenceManager.Instance.db.Execute("SELECT asyncQueueLength FROM $database").ToEnumerable().Single()["asyncQueueLength"].AsInt32 > 0)
            Thread.Sleep(1);
        var log = Path.Combine(Path.GetDirectoryName(DbFile)!, "tolvo3d-log.db");
        // The bytes are copied while the database is still open, because closing it can fold the
        // log into the file. An empty log counts as none.
        var copies = new[] { DbFile, log }.Where(f => File.Exists(f) && new FileInfo(f).Length > 0).ToDictionary(f => f, File.ReadAllBytes);
        PersistenceManager.Instance.CloseLocalDB();
        PersistenceManager.DestroySingleton();
        LocalSettings.ResetData();
        // What the close left behind is deleted and the copies are put back. The assert below then
        // confirms that a log is there exactly when one was asked for.
        foreach (var file in new[] { DbFile, log }.Where(File.Exists)) File.Delete(file);
        foreach (var (file, bytes) in copies) File.WriteAllBytes(file, bytes);
        Assert.Equal(logged, copies.ContainsKey(log));
        return copies[DbFile];
    }

    /// <summary>
    /// The second value says whether the to-dos are still in the log. In the last row the cut file
    /// therefore lies beside an undamaged log, and must still be set aside.
    /// </summary>
    public static TheoryData<string, bool> Damage => new()
    {
        { "cut to half", false },
        { "cut at a page", false },
        { "a page of zeros", false },
        { "cut to half", true },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_file_cut_short_or_overwritten_is_set_aside_before_any_collection_meets_it(string damage, bool logged)
    {
        var whole = StoreAndLeave(logged);
        // The page cut takes off exactly the last 8192 bytes, so what is left still ends where a
        // page ends. The last case keeps the length and blanks only the second page, bytes 8192 to
        // 16383, so checking the size would not find it.
        var damaged = damage switch
        {
            "cut to half" => whole[..(whole.Length / 2)],
            "cut at a page" => whole[..^8192],
            _ => [.. whole[..8192], .. new byte[8192], .. whole[16384..]],
        };
        File.WriteAllBytes(DbFile, damaged);

        PersistenceManager.Instance.Init();

        var aside = PersistenceManager.SetAsidePath;
        Assert.NotNull(aside);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.True(app.Logged("could not be read"));
        var db = PersistenceManager.Instance.db;
        // The replacement starts without the old to-dos, and the insert proves that it can be
        // written to.
        Assert.Empty(db.GetCollection("TodoInfo").FindAll());
        db.GetCollection("TodoInfo").Insert(new BsonDocument { ["_id"] = 1 });
    }

    /// <summary>
    /// Unlike the cases above, this damage passes Init and shows only when the documents are read.
    /// Use then has to set the file aside, carry over what is readable and still return a result.
    /// </summary>
    [Fact]
    public void Damage_inside_a_page_found_at_first_use_sets_the_file_aside_and_keeps_what_can_be_read()
    {
        var whole = StoreAndLeave(logged: false);
        // Bytes written over the first documents of a page of to-dos, its header left whole: the pages stand where
        // they should, so the file opens.
        var page = whole.AsSpan().IndexOf(System.Text.Encoding.ASCII.GetBytes(new string('x', 3000))) / 8192;
        var damaged = (byte[])whole.Clone();
        new Random(2).NextBytes(damaged.AsSpan(page * 8192 + 100, 3000));
        File.WriteAllBytes(DbFile, damaged);
        PersistenceManager.Instance.Init();
        Assert.Null(PersistenceManager.SetAsidePath);

        // ToList has to be inside the callback: FindAll reads lazily, so otherwise the damaged
        // page would be met after Use had returned.
        var todos = PersistenceManager.Instance.Use(db => db.GetCollection("TodoInfo").FindAll().ToList());

        Assert.NotNull(PersistenceManager.SetAsidePath);
        Assert.Equal(damaged, File.ReadAllBytes(PersistenceManager.SetAsidePath));
        // At least one of the 40 documents was overwritten, so 39 is the most that can survive;
        // how many do is left open.
        Assert.InRange(todos.Count, 0, 39);
        Assert.Equal("me", LocalSettings.Get<string>("keep"));
        // What was kept is in the new file, which the next start opens as it is.
        app.Restart();
        Assert.Null(PersistenceManager.SetAsidePath);
        Assert.Equal(todos.Count, PersistenceManager.Instance.db.GetCollection("TodoInfo").Count());
        Assert.Equal("me", LocalSettings.Get<string>("keep"));
    }

    /// <summary>
    /// The counterpart of the damage tests: a log left by a kill is no damage, and its 40 to-dos
    /// must be there after opening.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_whole_file_opens_with_its_data_whether_or_not_its_log_was_folded_in(bool logged)
    {
        StoreAndLeave(logged);

        PersistenceManager.Instance.Init();

        Assert.Null(PersistenceManager.SetAsidePath);
        Assert.Equal(40, PersistenceManager.Instance.db.GetCollection("TodoInfo").Count());
        Assert.Equal("me", LocalSettings.Get<string>("keep"));
    }

    [Fact]
    public void The_token_is_stored_sealed_and_comes_back_after_a_restart()
    {
        const string token = "eyJ-secret-token-value";
        ApiClient.SetApiToken(token);
        Assert.DoesNotContain(token, PersistenceManager.Instance.PrintDBContent());
        app.Restart();
        // Latin-1 turns each byte into one character, so the binary file can be searched for the
        // token's plain ASCII text.
        Assert.DoesNotContain(token, File.ReadAllText(DbFile, System.Text.Encoding.Latin1));

        var key = Path.Combine(app.DataPath, "keys", "install.key");
        // The key file may be read and written by its owner alone; Windows has no Unix file modes,
        // so the check is skipped there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));

        ApiClient.Init();
        Assert.Equal(token, ApiClient.ApiToken);
        Assert.False(app.Logged(token));
    }

    [Fact]
    public void A_token_that_cannot_be_opened_means_signed_out()
    {
        ApiClient.SetApiToken("abc");
        app.Restart();
        // Both the key file and the copy of the key held in memory must go, or the token could
        // still be opened. ApiClient.Init then has to end with a null token instead of throwing.
        File.Delete(Path.Combine(app.DataPath, "keys", "install.key"));
        SecretBox.ResetForTests();

        ApiClient.Init();

        Assert.Null(ApiClient.ApiToken);
        Assert.True(app.Logged("ApiRequest.ApiToken=null"));
    }

    [Fact]
    public void Clearing_local_data_removes_the_settings_store_too()
    {
        LocalSettings.Set("a", 1);
        PersistenceManager.Instance.ClearLocalData();
        // Without this, Has could answer from memory and would say nothing about the cleared
        // store.
        LocalSettings.ResetData();
        Assert.False(LocalSettings.Has("a"));
    }
}
