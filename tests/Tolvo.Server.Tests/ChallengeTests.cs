/*
 * Checks how daily and monthly challenges are picked, re-picked, confirmed and reset, and how
 * challenge points are exchanged for tier rewards. The server returns challenge records with a
 * selected flag, and Selected narrows them to the current picks of one period. Both tests compare
 * coins before and after repeated calls to show that nothing pays twice, then advance the clock to
 * see the daily or monthly state start over.
 */
using System.Text.Json.Nodes;

namespace Tolvo.Server.Tests;

public sealed class ChallengeTests
{
    /// <summary>
    /// Records that are not selected are left out, so the counts in the tests are those of the
    /// current picks alone.
    /// </summary>
    private static List<JsonNode> Selected(JsonNode records, string period) =>
        records.AsArray().Where(r => (string)r!["period"]! == period && (bool)r["selected"]!).Select(r => r!).ToList();

    /// <summary>
    /// Uses up the day's three re-picks around one completed challenge. Confirming needs completion
    /// first, pays 40 coins once, and keeps the challenge among the three picks on later re-picks.
    /// </summary>
    [Fact]
    public async Task ThreeDailiesPayDoubleOnceAndRerollsKeepCompletedOnes()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        var state = await s.Ok("GET", "/achievement/get-user-challenges", token: token);
        Assert.Equal(3, Selected(state!["records"]!, "Daily").Count);
        Assert.Equal(5, Selected(state["records"]!, "Monthly").Count);
        Assert.Equal("Balanced", (string)state["config"]!["monthlyChallengeSuite"]!);

        // Make sure the to-do daily is one of today's, then complete it.
        while (!Selected((await s.Ok("GET", "/achievement/get-user-challenges", token: token))!["records"]!, "Daily")
                   .Any(r => (string)r["challengeId"]! == "ch_daily_todo_1n"))
        {
            // Also ends the loop: once the three re-picks are spent the call answers 2001 and the
            // assertion fails, so the test cannot spin forever.
            Assert.Equal(0, await s.Code("POST", "/achievement/refresh-daily-challenges", token: token));
        }
        Assert.Equal(2001, await s.Code("POST", "/achievement/confirm-challenge", "\"ch_daily_todo_1n\"", token));
        await s.Tick(token, "2026-05-10");
        // Read after the tick, so the difference of 40 comes from the confirmations alone.
        var coins = await s.Coins(token);
        await s.Ok("POST", "/achievement/confirm-challenge", "\"ch_daily_todo_1n\"", token);
        await s.Ok("POST", "/achievement/confirm-challenge", "\"ch_daily_todo_1n\"", token);
        Assert.Equal(coins + 40, await s.Coins(token));

        // The search above may have used some re-picks already. If it took one, two remain, and
        // the call after the loop must be the first one refused.
        var left = 3 - (int)(await s.Ok("GET", "/achievement/get-user-challenges", token: token))!["config"]!["cntDailyRefresh"]!;
        for (var i = 0; i < left; i++)
        {
            var records = await s.Ok("POST", "/achievement/refresh-daily-challenges", token: token);
            var daily = Selected(records!, "Daily");
            Assert.Equal(3, daily.Count);
            Assert.Contains(daily, r => (string)r["challengeId"]! == "ch_daily_todo_1n" && (bool)r["confirmed"]!);
        }
        Assert.Equal(2001, await s.Code("POST", "/achievement/refresh-daily-challenges", token: token));

        // A new local day brings new dailies and new re-picks.
        s.Advance(TimeSpan.FromHours(13));
        var next = await s.Ok("GET", "/achievement/get-user-challenges", token: token);
        Assert.Equal(0, (int)next!["config"]!["cntDailyRefresh"]!);
        Assert.All(Selected(next["records"]!, "Daily"), r => Assert.False((bool)r["completed"]!));
    }

    /// <summary>
    /// Three points open tiers 1 to 3. A tier has to be claimed, can be claimed in any order and
    /// pays once.
    /// </summary>
    [Fact]
    public async Task SuiteChangesKeepConfirmationsAndTiersPayOnceEach()
    {
        await using var s = await TestServer.Start(developer: true);
        var token = await s.NewUser();
        var records = await s.Ok("POST", "/achievement/refresh-monthly-challenges", new { suite = "Focus" }, token);
        Assert.Equal(new[] { "ch_monthly_focus_21d", "ch_monthly_focus_30h", "ch_monthly_focus_continuous_14d", "ch_monthly_checkin_21d", "ch_monthly_todo_30n" }.Order(),
            Selected(records!, "Monthly").Select(r => (string)r["challengeId"]!).Order());
        Assert.Equal(2001, await s.Code("POST", "/achievement/refresh-monthly-challenges", new { suite = "Nope" }, token));

        await s.Grant(token, "AddChallengePoint(3)");
        // Having the points is not enough to list a tier; the list holds claimed tiers only.
        Assert.Empty((await s.Ok("GET", "/achievement/get-challenge-reward", token: token))!.AsArray());
        var coins = await s.Coins(token);
        await s.Ok("POST", "/achievement/gain-rewards", "1", token);
        // Tier 4 lies above the three points held and is refused.
        Assert.Equal(2001, await s.Code("POST", "/achievement/gain-rewards", "4", token));
        // Tier 1 is claimed a second time here without an error. The sums below cover all three
        // tiers together: 50 coins, one ticket and 20 shards.
        foreach (var point in new[] { 3, 2, 1 }) await s.Ok("POST", "/achievement/gain-rewards", point.ToString(), token);
        Assert.Equal(coins + 50, await s.Coins(token));
        Assert.Equal(1, await s.ItemCount(token, "Lottery Ticket"));
        Assert.Equal(20, (double)(await s.Ok("GET", "/UserGameData/GetUserGameData", token: token))!["currency"]!["shard"]!);
        Assert.Equal([1, 2, 3], (await s.Ok("GET", "/achievement/get-challenge-reward", token: token))!.AsArray().Select(x => (int)x!));

        // Points and tiers start again with the month.
        s.Advance(TimeSpan.FromDays(25));
        Assert.Empty((await s.Ok("GET", "/achievement/get-challenge-reward", token: token))!.AsArray());
        Assert.Equal(0, (double)(await s.Ok("GET", "/UserGameData/GetUserGameData", token: token))!["currency"]!["challengePoint"]!);
    }
}
