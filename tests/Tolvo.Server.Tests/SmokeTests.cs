/*
 * Signs a fresh account in and reads a list of GET routes with its token, failing on the first
 * that answers with a non-zero errCode, so a route that cannot cope with an account without
 * history shows up here.
 */
namespace Tolvo.Server.Tests;

public sealed class SmokeTests
{
    [Fact]
    public async Task NewAccountLoadsEverything()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        foreach (var path in new[] { "/user/current", "/UserGameData/GetUserGameData", "/accessory/get", "/customization/get", "/inventory/find-all",
                     "/mail/list", "/unlock/get_all", "/personality/get?dayOffset=0", "/personality/get?dayOffset=-1", "/placement/find",
                     "/placement/find-cabin-info", "/activity/daily-info", "/todo-list/find-page?start=2026-04-10&end=2026-05-17",
                     "/check-in/statistics", "/achievement/get-user-achievements", "/achievement/load-counters",
                     "/achievement/get-user-challenges", "/achievement/get-challenge-reward", "/drawcard/pools",
                     "/drawcard/find-record?skip=0&limit=100", "/todo-list/find-all" })
            await s.Ok("GET", path, token: token);
        // Read after the loop, so it also shows that none of those GETs changed the opening
        // balance.
        Assert.Equal(300, await s.Coins(token));
    }
}
