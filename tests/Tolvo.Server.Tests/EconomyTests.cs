/*
 * Checks that coins, shards and items change by the server's rules, whatever the client sends.
 * Each test starts its own server and a new account with 300 coins, the base of the sums below.
 * Refusals are read through Code, and the balances are then fetched again, because a refusal must
 * also leave them as they were.
 */
using System.Text.Json.Nodes;

namespace Tolvo.Server.Tests;

public sealed class EconomyTests
{
    [Fact]
    public async Task UploadedGameDataChangesTheProfileButNotTheBalances()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        var data = (await s.Ok("GET", "/UserGameData/GetUserGameData", token: token))!.AsObject();
        data["profile"]!["nickName"] = "星星";
        // The coins, the cabin load and the effects belong to the server. The upload as a whole
        // still succeeds, and these three read 300, 100 and false afterwards.
        data["currency"]!["coin"] = 999999;
        data["cabinLoad"] = 5000;
        data["effects"]!["maintainTolvoScores"] = true;
        await s.Ok("POST", "/UserGameData/SetUserGameData", data, token);

        var after = (await s.Ok("GET", "/UserGameData/GetUserGameData", token: token))!;
        Assert.Equal("星星", (string)after["profile"]!["nickName"]!);
        Assert.Equal(300, (double)after["currency"]!["coin"]!);
        Assert.Equal(100, (double)after["cabinLoad"]!);
        Assert.False((bool)after["effects"]!["maintainTolvoScores"]!);

        // A swear word as nickname refuses the upload with a code of its own, 1501, not the
        // general 2001.
        data["profile"]!["nickName"] = "你妈的";
        Assert.Equal(1501, await s.Code("POST", "/UserGameData/SetUserGameData", data, token));
    }

    /// <summary>
    /// The bodies go out as written, including the cut-off one. A negative count matters most: at
    /// 30 coins a ticket, -1 taken at face value would pay the buyer 30.
    /// </summary>
    [Theory]
    [InlineData("{\"commodityId\":\"Lottery Ticket\",\"num\":-1}")]
    [InlineData("{\"commodityId\":\"Lottery Ticket\",\"num\":0}")]
    [InlineData("{\"commodityId\":\"Lottery Ticket\",\"num\":100000}")]
    [InlineData("{\"commodityId\":\"Lottery Ticket\",\"num\":1.5}")]
    [InlineData("{\"commodityId\":\"Blind Box\",\"num\":1}")]
    [InlineData("{\"commodityId\":\"Lottery Ticket\"")]
    [InlineData("[1,2]")]
    public async Task BadPurchasesAreRefusedAndChangeNothing(string body)
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        Assert.Equal(2001, await s.Code("POST", "/store/buy?currency=coin", body, token));
        Assert.Equal(300, await s.Coins(token));
        Assert.Equal(0, await s.ItemCount(token, "Lottery Ticket"));
    }

    [Fact]
    public async Task TenSimultaneousPurchasesWithCoinsForOneBuyOne()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        // 300 coins pay for one Proxy Learning Machine at 160, not two.
        var codes = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ =>
            s.Code("POST", "/store/buy?currency=coin", new { commodityId = "Proxy Learning Machine", num = 1 }, token)));
        // The check of the balance and the payment must be one step. Were they apart, two requests
        // could both see 300 coins and both buy.
        Assert.Equal(1, codes.Count(c => c == 0));
        Assert.Equal(140, await s.Coins(token));
        Assert.Equal(1, await s.ItemCount(token, "Proxy Learning Machine"));
        // The app asks for all of history with the extreme instants.
        var history = await s.Ok("POST", "/store/history", new { from = "-9998-01-01T00:00:00Z", to = "9999-12-31T23:59:59.999999999Z" }, token);
        // The nine refused purchases leave no history row. The lower bound of the query lies
        // before year 1, the first that DateTimeOffset can hold, and must still not fail the
        // request.
        Assert.Equal("Proxy Learning Machine", (string)Assert.Single(history!.AsArray())!["gameItemId"]!);
    }

    [Fact]
    public async Task ShardOffersGrantTheirItemAndCompleteGoalPaysWhatTheCapLeaves()
    {
        await using var s = await TestServer.Start(developer: true);
        var token = await s.NewUser();
        // Enough for two tickets but not for a third, so one costs more than 15 shards and at most
        // 22.5.
        await s.Grant(token, "AddShard(45)");
        await s.Ok("POST", "/store/buy?currency=shard", new { commodityId = "Lottery Ticket", num = 2 }, token);
        Assert.Equal(2, await s.ItemCount(token, "Lottery Ticket"));
        Assert.Equal(2001, await s.Code("POST", "/store/buy?currency=shard", new { commodityId = "Lottery Ticket", num = 1 }, token));

        await s.Ok("POST", "/store/buy?currency=coin", new { commodityId = "Proxy Learning Machine", num = 1 }, token);
        // Forty minutes of focus pay 40 coins, which brings the balance from 140 to 180.
        await s.Ok("POST", "/activity/add/Focus", Records.Activity("Focus", s.Clock.GetUtcNow(), 40), token);
        Assert.Equal(300 - 160 + 40, await s.Coins(token));
        var used = await s.Ok("POST", "/inventory/use", new { gameItemId = "Proxy Learning Machine", num = 1 }, token);
        // The count in the answer is what remains of the item, not what was used.
        Assert.Equal(0, (int)used!["count"]!);
        Assert.Equal(300 - 160 + 140, await s.Coins(token));
        // The machine paid 100 coins, and they count as focus coins of the day: 40 + 100.
        Assert.Equal(140, (int)(await s.Ok("GET", "/activity/daily-info", token: token))!["FocusCoin"]!);
        // Items that their own pages spend cannot be used directly.
        Assert.Equal(2001, await s.Code("POST", "/inventory/use", new { gameItemId = "Lottery Ticket", num = 1 }, token));
    }

    [Fact]
    public async Task ChangingTheLookSpendsAResetCodeOnceTheUserIsNormal()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        var look = new JsonObject { ["conf"] = new JsonObject { ["hair"] = 1 }, ["answerIdMap"] = new JsonObject { ["q1"] = "a" } };
        // The first look is free, as the user is not yet in the Normal state.
        await s.Ok("POST", "/customization/set", look, token);
        await s.Ok("POST", "/user/update-user-state?state=Normal", token: token);
        look["conf"]!["hair"] = 2;
        // The look now differs and the account has no Reset Code, so the change is refused.
        Assert.Equal(2001, await s.Code("POST", "/customization/set", look, token));
        await s.Ok("POST", "/store/buy?currency=coin", new { commodityId = "Reset Code", num = 1 }, token);
        await s.Ok("POST", "/customization/set", look, token);
        // The same look again succeeds although the one code is already spent: only a changed look
        // costs one.
        await s.Ok("POST", "/customization/set", look, token);
        Assert.Equal(0, await s.ItemCount(token, "Reset Code"));
        Assert.Equal(2, (int)(await s.Ok("GET", "/customization/get", token: token))!["conf"]!["hair"]!);
    }
}
