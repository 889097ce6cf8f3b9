/*
 * Plays thirty days of one user's life against a test server, moving its clock by hand, then
 * checks what was earned. Each day ticks to-dos morning and evening, moves on to 23:59, posts
 * activities, check-ins, actions and draws, and asserts the daily challenges before midnight.
 * After the loop it fills in the profile, grants the card effects and compares the held
 * achievements with the content CSV. The final checks rest on state built up on the server over
 * all the days.
 */
using System.Text.Json.Nodes;

namespace Tolvo.Server.Tests;

/// <summary>A month of steady use earns every achievement and completes every challenge.</summary>
public sealed class WholeMonthTests
{
    [Fact]
    public async Task AMonthOfUseEarnsEveryAchievementAndChallenge()
    {
        // Midnight of 1 May 2026, China time.
        var monthStart = new DateTimeOffset(2026, 4, 30, 16, 0, 0, TimeSpan.Zero);
        await using var s = await TestServer.Start(monthStart.AddMinutes(1), developer: true);
        var token = await s.NewUser();
        // Sixty tickets match the loop's draws: 30 days with cnt 2 each.
        await s.Grant(token, "AddGameItem(\"Lottery Ticket\", 60)");
        await s.Ok("POST", "/habit-check-in/create", new { target = "喝水", startDate = "2026-05-01", targetCountPerDay = 1, type = "Life" }, token);
        var goal = (string)(await s.Ok("POST", "/habit-check-in/find", token: token))![0]!["id"]!;
        var todos = 0;

        for (var d = 0; d < 30; d++)
        {
            var day = monthStart.AddDays(d);
            // The offset is zero, so adding eight hours makes the printed date the Chinese one:
            // 16:00 on 30 April gives 2026-05-01.
            var date = day.AddHours(8).ToString("yyyy-MM-dd");
            // To-dos are ticked as they are done, each stored in its day and then reported.
            foreach (var late in new[] { false, true })
            {
                var done = day.AddHours(late ? 23.5 : 8);
                s.Advance(done - s.Clock.GetUtcNow());
                // Odd i in the morning gives 8 to-dos and even i in the evening 9, so 17 a day and
                // 510 over the 30 days.
                for (var i = late ? 0 : 1; i < 17; i += 2)
                {
                    // The evening's first to-do is planned for the day before, so one a day is
                    // done late; day 0 uses its own date to stay within the month.
                    var planned = d == 0 || i > 0 ? date : day.AddDays(-1).AddHours(8).ToString("yyyy-MM-dd");
                    await s.Tick(token, planned);
                    todos++;
                }
            }
            // One minute before midnight, the activities posted below have ended, yet the day's
            // challenges can still be read as today's.
            s.Advance(day.AddHours(23).AddMinutes(59) - s.Clock.GetUtcNow());
            async Task Add(string type, double startHour, double minutes, double plan, double distance = 0) =>
                await s.Ok("POST", $"/achievement/dispatch-{type.ToLowerInvariant()}", Records.ActivityAt(type, day.AddHours(startHour), minutes, plan, distance), token);

            // One activity at a time, as a person does them.
            await Add("Focus", 7.5, 130, 120);
            await Add("Exercise", 5, 70, 60, distance: d == 0 ? 6000 : 0);
            await Add("Sleep", 10.5, 150, 0);
            await Add("Sleep", 22, 10, 0);
            if (d == 0)
            {
                await Add("Focus", 23.1, 20, 20);
                await Add("Focus", 13.5, 190, 60);
                await Add("Exercise", 20.5, 30, 30);
            }
            await s.Ok("POST", "/check-in/check-in-today", $"\"{date}\"", token);
            await s.Ok("POST", $"/habit-check-in/add-record?id={goal}", new { time = Records.Iso(day.AddHours(12)) }, token);
            foreach (var kind in new[] { "share", "decorate", "answer-book", "click-ore", "click-ship", "click-tolvo", "level-1" })
                await s.Ok("POST", "/achievement/dispatch-action", new { kind, num = 1 }, token);
            await s.Ok("POST", "/drawcard/draw", new { poolId = "standard", cnt = 2 }, token);

            var dailies = (await s.Ok("GET", "/achievement/get-user-challenges", token: token))!["records"]!.AsArray()
                .Where(r => (string)r!["period"]! == "Daily").ToList();
            Assert.Equal(6, dailies.Count);
            Assert.All(dailies, r => Assert.True((bool)r!["completed"]!, (string)r["challengeId"]!));
        }
        Assert.Equal(510, todos);

        // The whole document is read, edited and sent back, so what lies outside the profile
        // returns as it was read.
        var data = (await s.Ok("GET", "/UserGameData/GetUserGameData", token: token))!.AsObject();
        foreach (var key in new[] { "nickName", "introduction", "luckyColor", "mbti", "lifeStage" }) data["profile"]![key] = "有";
        data["profile"]!["target"] = new JsonArray("早睡");
        await s.Ok("POST", "/UserGameData/SetUserGameData", data, token);
        foreach (var piece in (await s.Ok("GET", "/drawcard/pools", token: token))!.AsArray().SelectMany(p => p!["allCards"]!.AsArray()))
            await s.Grant(token, (string)piece!["effect"]!);

        var held = (await s.Ok("GET", "/achievement/get-user-achievements", token: token))!.AsArray().Select(a => (string)a!["achievementId"]!).ToHashSet();
        var all = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "content", "ModuleData", "Achievement", "achievements.csv"))
            .Skip(1).Select(l => l.Split(',')[0]).ToList();
        // A fixed count keeps an empty or shortened CSV from passing the check below with nothing
        // to miss.
        Assert.Equal(46, all.Count);
        var missing = all.Where(id => !held.Contains(id)).ToList();
        Assert.True(missing.Count == 0, string.Join(", ", missing));

        // The clock still stands at 23:59 on 30 May, so the month just played is not yet over.
        var monthlies = (await s.Ok("GET", "/achievement/get-user-challenges", token: token))!["records"]!.AsArray()
            .Where(r => (string)r!["period"]! == "Monthly").ToList();
        Assert.Equal(12, monthlies.Count);
        var open = monthlies.Where(r => !(bool)r!["completed"]!).Select(r => (string)r!["challengeId"]!).ToList();
        Assert.True(open.Count == 0, string.Join(", ", open));
    }
}
