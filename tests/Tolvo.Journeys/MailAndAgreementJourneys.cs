using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>
/// Starts while the backend holds mail of its own and publishes a changed user agreement: the mail list pays each
/// claim once in one merged tile, and the agreement holds the launch back until it is accepted.
/// </summary>
public sealed class MailAndAgreementJourneys : IDisposable
{
    readonly ServedContent served = new("tolvo-served-");

    public MailAndAgreementJourneys()
    {
        served.Write(Path.Combine("server", "mails.json"),
            """
            [
              { "id": "coins-100", "title": "一百金币", "text": "第一封。", "rewards": ["AddCoin(100)"] },
              { "id": "coins-50", "title": "五十金币", "text": "第二封。", "rewards": ["AddCoin(50)"] },
              { "id": "shards-5", "title": "五个碎星", "text": "第三封。", "rewards": ["AddShard(5)"] },
              { "id": "note", "title": "一张便条", "text": "没有附件。", "rewards": [] }
            ]
            """);
    }

    public void Dispose() => served.Dispose();

    static string Coins(string gameData) =>
        System.Text.Json.Nodes.JsonNode.Parse(gameData)!["data"]!["currency"]!.ToJsonString();

    [Fact]
    public void Claim_all_shows_one_merged_tile_and_pays_once_and_delete_all_keeps_what_is_unclaimed()
    {
        using var driver = new AppDriver(new DriverOptions { BackendContent = served.Folder }) { AppOutput = TextWriter.Null };
        driver.Run("clock 2026-12-18T21:00:00 Asia/Shanghai");
        driver.Run("account 13800000081");
        var before = Coins(driver.Run("api GET /UserGameData/GetUserGameData"));
        driver.Run("launch");
        // The mail button among the corner buttons.
        driver.Run("tap 247,2015");
        driver.Run("see \"一张便条\"");
        driver.Run("tap \"删除已读\"");
        driver.Run("tap \"确定\"");
        driver.Run("wait 1s");
        driver.Run("gone \"一张便条\"");
        driver.Run("see \"一百金币\"");
        driver.Run("see \"五个碎星\"");
        driver.Run("tap \"一键领取\"");
        driver.Run("see \"恭喜获得\"");
        driver.Run("see \"x150\"");
        driver.Run("gone \"x100\"");
        driver.Run("gone \"x5\"");
        Assert.Contains("\"coin\":300,\"shard\":0", before);
        Assert.Contains("\"coin\":450,\"shard\":5", Coins(driver.Run("api GET /UserGameData/GetUserGameData")));
        // The back key puts the rewards away as a tap would, and leaves the mail page under them.
        driver.Run("wait 2s");
        driver.Run("key Escape");
        driver.Run("wait 1s");
        driver.Run("gone \"恭喜获得\"");
        driver.Run("see \"删除已读\"");
        // Once claimed, delete-all takes the three mails too, and nothing is paid again.
        driver.Run("tap \"删除已读\"");
        driver.Run("tap \"确定\"");
        driver.Run("see \"信箱里还空空的\"");
        Assert.Contains("\"coin\":450,\"shard\":5", Coins(driver.Run("api GET /UserGameData/GetUserGameData")));
    }

    [Fact]
    public void A_changed_user_agreement_holds_back_every_launch_popup_until_it_is_accepted()
    {
        using var driver = new AppDriver(new DriverOptions { BackendContent = served.Folder }) { AppOutput = TextWriter.Null };
        driver.Run("clock 2026-12-18T21:00:00 Asia/Shanghai");
        driver.Run("account 13800000082");
        driver.Run("launch");
        driver.Run("quit");
        // The next day the backend publishes a new user agreement; the day's sign-in calendar waits behind it.
        served.Write(Path.Combine("server", "web", "agreements", "version.json"),
            """{ "Privacy": "2026-12-01", "User": "2026-12-20" }""");
        driver.Run("clock 2026-12-19T21:00:00 Asia/Shanghai");
        driver.Run("launch");
        driver.Run("see \"接受\"");
        driver.Run("wait 5s");
        driver.Run("see \"接受\"");
        driver.Run("gone \"点击签到\"");
        driver.Run("tap \"接受\"");
        driver.Run("see \"点击签到\"");
        driver.Run("quit");
        driver.Run("launch");
        driver.Run("wait 3s");
        driver.Run("gone \"接受\"");
    }
}
