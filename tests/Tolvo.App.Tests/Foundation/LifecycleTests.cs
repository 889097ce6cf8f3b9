/*
 * Checks the behaviour tied to the app's running state: saving on pause and closing on quit, the
 * loop guard's reset, the daily drop of cached collections and the JSON form of a failure. Tests
 * move time through Runtime.Tick or the sandbox clock, then look at the log, the database or
 * static counters.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;
using LiteDB;
using Newtonsoft.Json.Linq;
using Tolvo.App.Tests.Support;
using Tolvo.Engine;

namespace Tolvo.App.Tests.Foundation;

[Collection(Services.AppStatics.Name)]
public sealed class LifecycleTests : IDisposable
{
    readonly AppSandbox app = new();

    /// <summary>
    /// The singletons go before the sandbox whose data they work on, so the next test starts with
    /// new ones.
    /// </summary>
    public void Dispose()
    {
        PersistenceManagerHelper.DestroySingleton();
        CacheHandle.DestroySingleton();
        app.Dispose();
    }

    [Fact]
    public void The_helper_saves_on_every_pause_change_and_closes_on_quit()
    {
        PersistenceManagerHelper.Instance.Init();
        LocalSettings.Set("k", 1);

        Runtime.SetPaused(true);
        Runtime.SetPaused(false);
        Assert.Equal(2, app.Lines.Count(l => l.EndsWith("PersistenceManager.SaveLocalDB", StringComparison.Ordinal)));

        Runtime.Quit();
        Assert.False(PersistenceManager.Instance.IsOpen);
        Assert.Equal(1, LocalSettings.Get<int>("k"));
    }

    [Fact]
    public void The_loop_guard_counts_again_after_a_quiet_second()
    {
        // The counter is static, so it is zeroed first. Twelve ticks of 0.1 make 1.2 seconds
        // without a check, which passes the one-second mark; without the reset the last call would
        // leave 9001.
        LoopDefender.currentIterations = 0;
        for (var i = 0; i < 9000; i++) LoopDefender.CheckLoop();
        for (var i = 0; i < 12; i++) Runtime.Tick(0.1);
        LoopDefender.CheckLoop();
        Assert.Equal(1, LoopDefender.currentIterations);
    }

    [Fact]
    public void Cached_collections_are_dropped_when_their_day_has_passed()
    {
        var db = PersistenceManager.Instance.db;
        void Fill() => db.GetCollection("TodoInfo").Insert(new BsonDocument { ["x"] = 1 });
        Fill();
        // Nothing has recorded an update time in the new sandbox yet, so the first Init drops the
        // collection.
        CacheHandle.Instance.Init();
        Assert.Equal(0, db.GetCollection("TodoInfo").Count());

        Fill();
        app.Time.Advance(TimeSpan.FromHours(1));
        CacheHandle.Instance.Init();
        Assert.Equal(1, db.GetCollection("TodoInfo").Count());

        app.Time.Advance(TimeSpan.FromDays(1));
        // A new instance makes the check here, as it would after a fresh start of the app.
        CacheHandle.DestroySingleton();
        CacheHandle.Instance.Init();
        Assert.Equal(0, db.GetCollection("TodoInfo").Count());
        // The entry is read by position, so this depends on the order in which the list is stored.
        Assert.Equal(Clock.Now, LocalSettings.Get<List<CacheData>>(LocalSettings.cacheExpirationTimeKey)[2].lastUpdateTime);
    }

    [Fact]
    public void A_failure_writes_itself_as_json_with_its_code_by_name()
    {
        PersistenceManager.RegisterJsonTypes();
        var named = JObject.Parse(new TolvoException(TolvoErrorCode.IllegalInput, "bad", null).ToString());
        Assert.Equal("IllegalInput", named["errCode"]!.Value<string>());
        Assert.Equal(JTokenType.Null, named["debugInfo"]!.Type);
        Assert.Equal("[1501 IllegalInput] bad\n", named["Message"]!.Value<string>());

        // 3404 has no name in the enum, so the code is written as a number and stands in the
        // message twice. The null message becomes empty text there.
        var unnamed = JObject.Parse(new TolvoException((TolvoErrorCode)3404, null, "").ToString());
        Assert.Equal(3404, unnamed["errCode"]!.Value<int>());
        Assert.Equal("[3404 3404] \n", unnamed["Message"]!.Value<string>());
    }
}
