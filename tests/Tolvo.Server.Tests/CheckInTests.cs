/*
 * Checks daily check-ins and make-ups through the server's endpoints. Both tests start the clock
 * at noon on 1 May in China, so the number of check-ins made matches the reward row of the month.
 * The clock is then advanced by whole days, and rewards, items and streak figures are read back.
 */
namespace Tolvo.Server.Tests;

public sealed class CheckInTests
{
    [Fact]
    public async Task TheKthCheckInOfTheMonthPaysRowKDoubledOncePerAppDay()
    {
        // 1 May 2026, 12:00 China time.
        await using var s = await TestServer.Start(new DateTimeOffset(2026, 5, 1, 4, 0, 0, TimeSpan.Zero));
        var token = await s.NewUser();
        var coins = await s.Coins(token);
        for (var day = 1; day <= 7; day++)
        {
            // The body names 1 May on every round while the clock moves on. The last check-in
            // still ends up as 7 May, so the server goes by its own date.
            var reward = (string?)(await s.Ok("POST", "/check-in/check-in-today", "\"2026-05-01\"", token))!["reward"];
            var again = (string?)(await s.Ok("POST", "/check-in/check-in-today", "\"2026-05-01\"", token))!["reward"];
            Assert.Equal(reward, again);
            Assert.Equal(day < 7 ? "AddCoin(20)" : "AddGameItem(\"Lottery Ticket\", 1)", reward);
            s.Advance(TimeSpan.FromDays(1));
        }
        Assert.Equal(coins + 6 * 20, await s.Coins(token));
        Assert.Equal(1, await s.ItemCount(token, "Lottery Ticket"));
        var stats = await s.Ok("GET", "/check-in/statistics", token: token);
        // The clock already stands at 8 May with no check-in for that day, and the streak of seven
        // still holds.
        Assert.Equal(7, (int)stats!["consecutiveCount"]!);
        Assert.Equal("2026-05-07", (string)stats["lastCheckInData"]!);
    }

    /// <summary>
    /// With check-ins on 1 and 4 May, days 2 and 3 are missed. The two refusals isolate one
    /// condition each: first today's check-in is absent, then the card.
    /// </summary>
    [Fact]
    public async Task AMakeUpNeedsTodaysCheckInAndACardAndFillsTheLatestMissedDay()
    {
        await using var s = await TestServer.Start(new DateTimeOffset(2026, 5, 1, 4, 0, 0, TimeSpan.Zero));
        var token = await s.NewUser();
        await s.Ok("POST", "/check-in/check-in-today", "\"2026-05-01\"", token);
        s.Advance(TimeSpan.FromDays(3));

        Assert.Equal(2001, await s.Code("POST", "/check-in/check-in-make-up", "\"2026-05-04\"", token));
        await s.Ok("POST", "/check-in/check-in-today", "\"2026-05-04\"", token);
        Assert.Equal(2001, await s.Code("POST", "/check-in/check-in-make-up", "\"2026-05-04\"", token));
        await s.Ok("POST", "/store/buy?currency=coin", new { commodityId = "Make-up Sign-in Card", num = 1 }, token);
        var reward = await s.Ok("POST", "/check-in/check-in-make-up", "\"2026-05-04\"", token);
        Assert.Equal("AddCoin(20)", (string?)reward!["reward"]);
        Assert.Equal(0, await s.ItemCount(token, "Make-up Sign-in Card"));

        var records = await s.Ok("POST", "/check-in/find", new { start = "2026-05-01", end = "2026-05-04" }, token);
        // The made-up day comes last although it is earlier than 4 May, so the list is in the
        // order of making. The streak is 2, for 3 and 4 May, because 2 May is still missing.
        Assert.Equal(["2026-05-01", "2026-05-04", "2026-05-03"], records!.AsArray().Select(r => (string)r!["date"]!));
        Assert.Equal(2, (int)(await s.Ok("GET", "/check-in/statistics", token: token))!["consecutiveCount"]!);
        Assert.Equal(2001, await s.Code("POST", "/check-in/check-in-make-up", "not a date", token));
    }
}
