/*
 * Feeds three hand-written draw records through a sandboxed backend reply into the raffle's
 * history page and compares the two labels of each row with the expected time and rich text. The
 * constructor prepares static state (modules, JSON types, placement data) before the test body
 * runs, and Dispose clears the runtime afterwards. The page is built and read inside MainLoop.Run,
 * while the assertions work on the plain list it returns. Because this state is static, the
 * collection attribute matters: xUnit runs classes of one collection one after another.
 */
using com.TolvoTech.Tolvo3D.Scripts.Modules.DrawCard;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.Placement;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using Tolvo.App.Tests.Services;
using Tolvo.App.Tests.Support;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.Rewards;

/// <summary>The lines of the draw history page, from records the backend sends, against the packaged catalogue.</summary>
[Collection(AppStatics.Name)]
public sealed class DrawHistoryTests : IDisposable
{
    readonly Support.AppSandbox app = new();

    public DrawHistoryTests()
    {
        UserModule.Register();
        PersistenceManager.RegisterJsonTypes();
        GlobalPlacementData.data = null;
    }

    public void Dispose()
    {
        Runtime.Reset();
        app.Dispose();
    }

    /// <summary>
    /// The doubled dollar sign makes single braces literal JSON, so just the double-braced parts
    /// are filled in. Values are inserted without escaping and must not contain quotes or
    /// backslashes.
    /// </summary>
    static string Record(string time, string rarity, string skinId, int shards) =>
        $$"""{"id":"r","userId":"u","time":"{{time}}","rarity":"{{rarity}}","entity":{"type":"PlaceableItemSkin","id":"{{skinId}}"},"addShardNum":{{shards}},"cardPoolId":"standard"}""";

    [Fact]
    public void A_skin_is_named_by_the_first_item_that_holds_it_an_unknown_one_by_its_id_and_times_are_the_devices()
    {
        // The sandbox's clock is in Shanghai: 15:30 UTC is 23:30 there, on the same day.
        app.Backend.Reply("{\"errCode\":0,\"data\":[" + string.Join(",",
            Record("2024-03-04T15:30:00Z", "SR", "sleep_wall.sleep_wall2", 0),
            Record("2024-03-04T16:10:00Z", "SSR", "exercise_wall.sleep_wall3", 40),
            Record("2024-03-05T01:00:00Z", "N", "sleep_wall.no_such_skin", 0)) + "]}");
        var lines = MainLoop.Run(async () =>
        {
            // Platform and UI system are set up before the first node or page exists, since the
            // pages are built on them.
            Host.Platform = new HeadlessPlatform();
            UISystem.Install();
            var root = new Node("RaffleScene");
            Runtime.AddRoot(root);
            var history = RaffleMainPageView.Install(UIManager.Create(root, "RafflePages")).statisticianPage;
            await Frame.NextFrame();
            await history.Initialize();
            return history.recordItemContent.Children
                .Select(row => (time: ((Label)row.Children[0]).Text, info: ((Label)row.Children[1]).Text)).ToList();
        });
        var sr = RaffleDrawCardRecordUI.srColor;
        var ssr = RaffleDrawCardRecordUI.ssrColor;
        var shard = RaffleDrawCardRecordUI.shardColor;
        // Adding eight hours moves 16:10 UTC on the 4th to 00:10 on the 5th, so the date changes
        // as well as the hour. The 40 shards of that record select the wording for a broken-down
        // duplicate; the two records with 0 shards show just the coloured name.
        Assert.Equal(
        [
            ("2024/03/04\n23:30", $"<color={sr}>暖杏墙面</color>"),
            // The item before the dot holds no skin of that id; the skin is found on the item that does.
            ("2024/03/05\n00:10", $"分解物品<color={ssr}>极光墙面</color>，获得<color={shard}>碎星之尘</color>40个"),
            ("2024/03/05\n09:00", $"<color={RaffleDrawCardRecordUI.nOrRColor}>sleep_wall.no_such_skin</color>"),
        ], lines);
        Assert.True(app.Logged("sleep_wall.no_such_skin"));
    }
}
