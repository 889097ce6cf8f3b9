/*
 * Runs the inventory, the stores and the accessory system against canned replies, then checks
 * their static state and the requests that were sent. Answer installs a table of path endings and
 * replies, and calling it again replaces the whole table, which lets a test switch from refusal to
 * success midway. Asynchronous work runs inside MainLoop.Run, and the values to check are returned
 * from it and asserted afterwards. Constructor and Dispose both reset the inventory, because it
 * would otherwise carry over between tests.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Mail;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using Tolvo.App.Tests.Services;
using Tolvo.App.Tests.Support;
using Tolvo.Engine.Assets;

namespace Tolvo.App.Tests.Economy;

/// <summary>The inventory, the stores and the accessory save against a scripted backend that fails where told.</summary>
[Collection(AppStatics.Name)]
public sealed class InventoryTests : IDisposable
{
    readonly Support.AppSandbox app = new();

    public InventoryTests()
    {
        UserModule.Register();
        PersistenceManager.RegisterJsonTypes();
        Inventory.ResetForTests();
        var root = Path.Combine(ContentFolder.Find()!, AssetPackage.DefaultName);
        // The shipped tables supply the ids used below, such as Reset Code and Special Effect Tea.
        GameItemStaticData.Init(p => File.ReadAllText(Path.Combine(root, p)));
    }

    public void Dispose()
    {
        Inventory.ResetForTests();
        TolvoAccessorySystem.ClearCache();
        app.Dispose();
    }

    /// <summary>Answers each path below the API base from the table; anything else succeeds without data.</summary>
    void Answer(Dictionary<string, string> answers) => app.Backend.Answer = (request, _) =>
    {
        var path = request.RequestUri!.AbsolutePath;
        // The query string is not part of AbsolutePath, and matching the ending keeps
        // "/inventory/use" from also catching "/inventory/use/blindbox". Without a match the
        // default pair has a null value, which selects the plain success reply.
        var hit = answers.FirstOrDefault(a => path.EndsWith(a.Key, StringComparison.Ordinal));
        return Task.FromResult(FakeBackend.Json(hit.Value ?? """{"errCode":0}"""));
    };

    /// <summary>
    /// A well-formed reply whose non-zero errCode makes the client treat the call as failed.
    /// </summary>
    const string Refused = """{"errCode":2001,"errMsg":"不行"}""";

    [Fact]
    public void Before_a_first_refresh_succeeds_the_user_owns_nothing_and_nothing_is_sent()
    {
        Answer(new() { ["/inventory/find-all"] = Refused });
        var (count, failure, sent) = MainLoop.Run(async () =>
        {
            // The refusal does not escape from Refresh: an exception here would end the body
            // before the use is tried.
            await Inventory.Refresh();
            var failure = await Record.ExceptionAsync(() => Inventory.UseGameItem("Reset Code", 1));
            return (Inventory.GetCount("Reset Code"), failure, app.Backend.Requests.Count);
        });
        Assert.Equal(0, count);
        Assert.IsType<InvalidOperationException>(failure);
        // The one request is the refused refresh, so the use was turned down locally, without
        // asking the backend.
        Assert.Equal(1, sent);
    }

    [Fact]
    public void A_purchase_or_use_the_backend_completed_is_not_reported_as_failed_when_reading_back_fails()
    {
        // The purchase itself has no entry and so gets the default success. Only the balance read
        // that follows it is refused.
        Answer(new()
        {
            ["/inventory/find-all"] = """{"errCode":0,"data":[{"key":"Special Effect Tea","count":2}]}""",
            ["/inventory/use"] = """{"errCode":0,"data":{"key":"Special Effect Tea","count":1}}""",
            ["/UserGameData/GetUserGameData"] = Refused,
        });
        using var log = new AppStatics.LogCapture();
        var (bought, used) = MainLoop.Run(async () =>
        {
            await Inventory.Refresh();
            var bought = await Record.ExceptionAsync(() => GameItemStore.BuyGameItem("Reset Code", 3));
            var used = await Record.ExceptionAsync(() => Inventory.UseGameItem("Special Effect Tea", 2));
            return (bought, used);
        });
        Assert.Null(bought);
        Assert.Null(used);
        // The currency travels in the query and the amount in the body, so both are checked on the
        // same request.
        Assert.Contains(app.Backend.Requests, r => r.PathAndQuery.Contains("/store/buy?currency=coin", StringComparison.Ordinal) && r.Body.Contains("\"num\":3"));
        Assert.True(log.Has("reading back after a purchase failed"));
    }

    [Fact]
    public void A_blind_box_counts_one_less_without_a_read_and_an_unknown_shard_offer_sends_nothing()
    {
        // The blind box reply carries an effect but no remaining count, so the drop from 2 to 1
        // has to be worked out locally.
        Answer(new()
        {
            ["/inventory/find-all"] = """{"errCode":0,"data":[{"key":"Blind Box","count":2}]}""",
            ["/inventory/use/blindbox"] = """{"errCode":0,"data":{"effect":"AddShard(20)"}}""",
        });
        var (effect, left, reads, unknown, sent) = MainLoop.Run(async () =>
        {
            await Inventory.Refresh();
            var effect = await Inventory.UseBlindBox();
            var reads = app.Backend.Requests.Count(r => r.PathAndQuery.EndsWith("/inventory/find-all", StringComparison.Ordinal));
            // Taken just before the purchase, so the difference returned below counts only what
            // the unknown offer sent.
            var before = app.Backend.Requests.Count;
            var unknown = await Record.ExceptionAsync(() => ShardStore.Buy("No such offer"));
            return (effect, Inventory.GetCount("Blind Box"), reads, unknown, app.Backend.Requests.Count - before);
        });
        // The text AddShard(20) from the reply has been parsed into an effect object holding 20.
        Assert.Equal(20, Assert.IsType<com.TolvoTech.Tolvo3D.Scripts.Modules.Effect.AddShardEffect>(effect).shard);
        Assert.Equal(1, left);
        Assert.Equal(1, reads);
        Assert.IsType<KeyNotFoundException>(unknown);
        Assert.Equal(0, sent);
    }

    [Fact]
    public void A_saved_configuration_is_kept_as_a_copy_and_only_once_the_backend_has_it()
    {
        Answer(new() { ["/accessory/set"] = Refused });
        var (kept, failedKept, savedAlias) = MainLoop.Run(async () =>
        {
            TolvoAccessorySystem.StartEditForTests(new TolvoAccessoryConfiguration());
            var editing = TolvoAccessorySystem.editingConf!;
            editing.head = new TolvoAccessoryItem { id = "hat" };
            var before = TolvoAccessorySystem.lastConf;
            await Record.ExceptionAsync(() => TolvoAccessorySystem.SaveData(editing));
            // Two things must hold after the refusal: lastConf is still the same object, and the
            // hat put on the edit did not reach it.
            var failedKept = ReferenceEquals(before, TolvoAccessorySystem.lastConf) && before!.head == null;
            // An empty table makes every path succeed, so the same save now goes through.
            Answer([]);
            await TolvoAccessorySystem.SaveData(editing);
            var kept = TolvoAccessorySystem.lastConf!.head?.id;
            // The dressing page goes on changing its edit; what is in force must not follow.
            editing.back = new TolvoAccessoryItem { id = "wing" };
            // The wing was added after the save; finding it in lastConf would mean that the edit
            // itself was stored instead of a copy.
            return (kept, failedKept, TolvoAccessorySystem.lastConf.back != null);
        });
        Assert.Equal("hat", kept);
        Assert.True(failedKept);
        Assert.False(savedAlias);
    }

    [Fact]
    public void Logout_forgets_the_items_the_accessories_and_the_mail()
    {
        Answer(new() { ["/inventory/find-all"] = """{"errCode":0,"data":[{"key":"Reset Code","count":4}]}""" });
        MainLoop.Run(async () =>
        {
            await Inventory.Refresh();
            return 0;
        });
        // The accessories and the mail are filled as well as the items, since the checks after the
        // unload would pass on empty state without proving anything.
        TolvoAccessorySystem.StartEditForTests(new TolvoAccessoryConfiguration());
        MailBox.Instance.allMails.Add(new UserMailRecord { id = "r" });
        GlobalInitializer.UnloadUserData();
        // Items become null, the state before a first refresh, whereas the mail box keeps its list
        // and only empties it.
        Assert.Null(Inventory.items);
        Assert.Null(TolvoAccessorySystem.lastConf);
        Assert.Null(TolvoAccessorySystem.editingConf);
        Assert.Empty(MailBox.Instance.allMails);
    }
}
