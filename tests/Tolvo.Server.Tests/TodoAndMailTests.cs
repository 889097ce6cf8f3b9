/*
 * Drives to-do, mail and habit routes over HTTP and checks both the answers and what is stored
 * afterwards. Each test starts its own server with its own data folder and a clock that moves only
 * through Advance, so exact times and balances can be asserted. Ok expects errCode 0, while Code
 * and Call let a test look at a refusal, which is 2001 throughout. Refusals are mostly followed by
 * a read through the API or straight from the docs table, to show that nothing was kept.
 */
using System.Text.Json.Nodes;

namespace Tolvo.Server.Tests;

public sealed class TodoAndMailTests
{
    /// <summary>
    /// Keeps the order of the answer, so comparing the result with a list checks the order as well
    /// as the membership.
    /// </summary>
    private static List<string> Ids(JsonNode group) => group["items"]!.AsArray().Select(i => (string)i!["id"]!).ToList();

    [Fact]
    public async Task ToDosAreStoredByDayAndTheHistoryGroupTakesTheirOpenOnes()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        var old = Records.Todo("a0000000-0000-0000-0000-000000000001", "2026-03-01", completed: false);
        var past = Records.Todo("a0000000-0000-0000-0000-000000000002", "2026-05-08", completed: false);
        var done = Records.Todo("a0000000-0000-0000-0000-000000000003", "2026-05-08", completed: true);
        var today = Records.Todo("a0000000-0000-0000-0000-000000000004", "2026-05-10", completed: false);
        Assert.True((bool)(await s.Ok("POST", "/todo-list/upsert",
            new[] { Records.Group("2026-03-01", false, old), Records.Group("2026-05-08", false, past, done), Records.Group("2026-05-10", false, today) }, token))!);

        // The range leaves out 2026-03-01, yet its open to-do is returned under the 9999-12-31
        // group. The open one of 2026-05-08 lies inside the range and stays with its day.
        var page = (await s.Ok("GET", "/todo-list/find-page?start=2026-04-10&end=2026-05-17", token: token))!.AsArray();
        Assert.Equal(["2026-05-08", "2026-05-10", "9999-12-31"], page.Select(g => (string)g!["date"]!));
        Assert.Equal(["a0000000-0000-0000-0000-000000000001"], Ids(page[2]!));

        // The app gathers the open past to-dos into its history group; they leave their day groups.
        await s.Ok("POST", "/todo-list/upsert", new[] { Records.Group("9999-12-31", true, old, past) }, token);
        page = (await s.Ok("GET", "/todo-list/find-page?start=2026-04-10&end=2026-05-17", token: token))!.AsArray();
        // Only the completed to-do remains on 2026-05-08: uploading the history group moved the
        // open one rather than copying it.
        Assert.Equal(["a0000000-0000-0000-0000-000000000003"], Ids(page[0]!));
        Assert.Equal(["a0000000-0000-0000-0000-000000000001", "a0000000-0000-0000-0000-000000000002"], Ids(page[^1]!));
        Assert.Single((await s.Ok("GET", "/todo-list/find-page?start=2026-03-01&end=2026-03-01", token: token))!.AsArray());

        // One bad group refuses the whole upload.
        var bad = new object[] { Records.Group("2026-05-11", false, today), new { date = "someday", items = Array.Empty<object>() } };
        Assert.Equal(2001, await s.Code("POST", "/todo-list/upsert", bad, token));
        // The valid 2026-05-11 group comes first in the upload, so storing groups one by one
        // before checking them all would leave it behind and fail here.
        Assert.DoesNotContain((await s.Ok("GET", "/todo-list/find-all", token: token))!.AsArray(), g => (string)g!["date"]! == "2026-05-11");
    }

    [Fact]
    public async Task MailIsClaimedOnceAndNotListedAfterThirtyDays()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        await s.Ok("POST", "/mail/refresh", token: token);
        var mails = (await s.Ok("GET", "/mail/list", token: token))!.AsArray();
        var mail = Assert.Single(mails)!;
        Assert.Equal("NotRead", (string)mail["state"]!);
        var ids = new { ids = new[] { (string)mail["mailId"]! } };
        // Taken before the claim, so the reward is measured as a difference and does not depend on
        // the opening balance.
        var coins = await s.Coins(token);
        await s.Ok("POST", "/mail/received-reward", ids, token);
        // A repeated claim succeeds but pays nothing more: the totals below are 200 coins and 2
        // tickets, not 400 and 4.
        await s.Ok("POST", "/mail/received-reward", ids, token);
        // Marking as read after the claim must not pull the state back; it is still RewardReceived
        // below.
        await s.Ok("POST", "/mail/read", ids, token);
        Assert.Equal(coins + 200, await s.Coins(token));
        Assert.Equal(2, await s.ItemCount(token, "Lottery Ticket"));
        Assert.Equal("RewardReceived", (string)(await s.Ok("GET", "/mail/list", token: token))![0]!["state"]!);

        // Moves only the fake clock, one day past the thirty; the same token has to go on working
        // for the calls that follow.
        s.Advance(TimeSpan.FromDays(31));
        await s.Ok("POST", "/mail/refresh", token: token);
        Assert.Empty((await s.Ok("GET", "/mail/list", token: token))!.AsArray());
        // Here ids is a bare string instead of an array, and the malformed body is refused with an
        // error code while the HTTP status stays 200, as Call asserts.
        Assert.Equal(2001, await s.Code("POST", "/mail/read", new { ids = "welcome" }, token));
    }

    [Fact]
    public async Task HabitsKeepTheirRecordsAndTheBuiltInGoal()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        var goal = new JsonObject
        {
            ["target"] = "早睡早起", ["description"] = "", ["reward"] = "", ["startDate"] = "2026-05-10", ["totalDays"] = -1,
            ["targetDays"] = -1, ["isSpecial"] = true, ["isRelated"] = false, ["targetCountPerDay"] = 1, ["records"] = new JsonArray(), ["type"] = "Life",
        };
        await s.Ok("POST", "/habit-check-in/create", goal, token);
        // The same body is sent twice with isSpecial set, but only the first goal becomes the
        // special one; the second is stored as an ordinary goal.
        await s.Ok("POST", "/habit-check-in/create", goal, token);
        var goals = (await s.Ok("POST", "/habit-check-in/find", token: token))!.AsArray();
        Assert.Equal([true, false], goals.Select(g => (bool)g!["isSpecial"]!));
        var special = (string)goals[0]!["id"]!;
        var plain = goals[1]!.AsObject();

        // Call sends a string body unchanged, so the quotes are written here to make the id a
        // valid JSON string.
        Assert.Equal(2001, await s.Code("POST", "/habit-check-in/delete", $"\"{special}\"", token));
        var time = Records.Iso(s.Clock.GetUtcNow());
        await s.Ok("POST", $"/habit-check-in/add-record?id={plain["id"]}", new { time }, token);
        // Repeats the same time on purpose: both calls succeed, but the goal ends up with one
        // record.
        await s.Ok("POST", $"/habit-check-in/add-record?id={plain["id"]}", new { time }, token);
        Assert.Equal(2001, await s.Code("POST", $"/habit-check-in/add-record?id={plain["id"]}", new { time = Records.Iso(s.Clock.GetUtcNow().AddMinutes(5)) }, token));

        plain["target"] = "多喝水";
        // Sends back an empty record list and a raised isSpecial along with the new name. Only the
        // name may take effect, so an edit can neither wipe records nor create a second special
        // goal.
        plain["records"] = new JsonArray();
        plain["isSpecial"] = true;
        await s.Ok("POST", "/habit-check-in/update", plain, token);
        var updated = (await s.Ok("POST", "/habit-check-in/find", token: token))![1]!;
        Assert.Equal("多喝水", (string)updated["target"]!);
        Assert.Single(updated["records"]!.AsArray());
        Assert.False((bool)updated["isSpecial"]!);
    }
    [Fact]
    public async Task HabitRecordsLieWithinTheHabitsLifeAndItsDayHoldsWhatTheEditorOffers()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        object Goal(int perDay) => new { target = "喝水", startDate = "2026-05-10", totalDays = -1, targetDays = -1, targetCountPerDay = perDay, type = "Life" };
        // Values on both sides of the allowed range; 99, created below, is the highest count that
        // passes.
        foreach (var perDay in new[] { 0, -1, 100, 1000 })
            Assert.Equal(2001, await s.Code("POST", "/habit-check-in/create", Goal(perDay), token));
        Assert.Empty((await s.Ok("POST", "/habit-check-in/find", token: token))!.AsArray());
        await s.Ok("POST", "/habit-check-in/create", Goal(99), token);
        var goal = (await s.Ok("POST", "/habit-check-in/find", token: token))![0]!.AsObject();
        var id = (string)goal["id"]!;
        Assert.False(goal.ContainsKey("createdAt"));

        // The clock stands still between calls, so this is exactly the moment the goal was
        // created.
        var made = s.Clock.GetUtcNow();
        // Separates creation from now, so that the lower and the upper bound on record times are
        // tested apart.
        s.Advance(TimeSpan.FromHours(1));
        var now = s.Clock.GetUtcNow();
        // Besides the two far-off dates, these are 11:58 for a goal made at 12:00 and 13:02 when
        // it is 13:00.
        foreach (var time in new[] { new DateTimeOffset(1970, 1, 1, 0, 0, 0, TimeSpan.Zero), new DateTimeOffset(2028, 5, 10, 0, 0, 0, TimeSpan.Zero),
                     made.AddMinutes(-2), now.AddMinutes(2) })
            Assert.Equal(2001, await s.Code("POST", $"/habit-check-in/add-record?id={id}", new { time = Records.Iso(time) }, token));
        // Half a minute outside either end is accepted, so the tolerance lies between 30 seconds
        // and 2 minutes.
        foreach (var time in new[] { made.AddSeconds(-30), now, now.AddSeconds(30) })
            await s.Ok("POST", $"/habit-check-in/add-record?id={id}", new { time = Records.Iso(time) }, token);
        var records = (await s.Ok("POST", "/habit-check-in/find", token: token))![0]!["records"]!.AsArray();
        Assert.Equal(3, records.Count);
        var counters = (await s.Ok("GET", "/achievement/load-counters", token: token))!.AsArray();
        // The day's counter must match the three stored records, without the four refused ones;
        // Single also fails if the key is missing or appears twice.
        Assert.Equal(3, counters.Where(c => (string)c!["key"]! == "daily_ModuleCounter_HabitCheckIn").Select(c => (int)c!["count"]!).Single());

        // An edit keeps the goal's count; it cannot raise it past what the editor offers.
        goal["target"] = "多喝水";
        await s.Ok("POST", "/habit-check-in/update", goal, token);
        goal["targetCountPerDay"] = 1000;
        Assert.Equal(2001, await s.Code("POST", "/habit-check-in/update", goal, token));
        Assert.Equal(99, (int)(await s.Ok("POST", "/habit-check-in/find", token: token))![0]!["targetCountPerDay"]!);
    }
    [Fact]
    public async Task EveryStoredTextHoldsWhatItsPageTakesAndNoMore()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        // Sums over the whole docs table, so a write to any document that changes its length shows
        // up; COALESCE gives 0 for an empty table, where SUM alone gives NULL.
        long Stored() => long.Parse(s.Query("SELECT COALESCE(SUM(length(json)), 0) FROM docs")[0][0], System.Globalization.CultureInfo.InvariantCulture);
        object Day(string text) => new[] { Records.Group("2026-05-10", false, new { id = "t1", type = "custom", isCompleted = false, description = text, date = "2026-05-10" }) };
        // One visible character made of five code points: 8 UTF-16 units, or 18 bytes in UTF-8. It
        // tells a limit on visible characters from one on string length or bytes.
        var family = "👨‍👩‍👧";
        var before = Stored();
        // Too long by a character, by far, or hidden in a field the page never writes: refused, and nothing stored.
        // The longest as 3.9 MB of UTF-8, as a client that does not escape would send it.
        var huge = $$"""[{"date":"2026-05-10","isHistoryUncompleted":false,"items":[{"id":"t1","description":"{{new string('长', 1_300_000)}}"}]}]""";
        // The huge body is already a string, so Call sends it raw at 3 bytes per character; the
        // serializer would have escaped each one to 6. The last body holds 501 to-dos in one day.
        foreach (var body in new[] { Day(new string('长', 2000)), huge, Day(string.Concat(Enumerable.Repeat(family, 51))),
                     new[] { Records.Group("2026-05-10", false, new { id = "t1", description = "读书", date = "2026-05-10", note = new string('x', 5000) }) },
                     new[] { Records.Group("2026-05-10", false, [.. Enumerable.Range(0, 501).Select(i => Records.Todo("t" + i, "2026-05-10", completed: false))]) } })
        {
            // Uses Call instead of Code because the refusal must also carry a message.
            var envelope = await s.Call("POST", "/todo-list/upsert", body, token);
            Assert.Equal(2001, (int)envelope["errCode"]!);
            Assert.False(string.IsNullOrEmpty((string?)envelope["errMsg"]));
        }
        Assert.Equal(before, Stored());
        Assert.Empty((await s.Ok("GET", "/todo-list/find-all", token: token))!.AsArray());
        // What the pages let a person type is kept, counted as the page counts: fifty characters however they are encoded.
        await s.Ok("POST", "/todo-list/upsert", Day(string.Concat(Enumerable.Repeat(family, 50))), token);
        await s.Ok("POST", "/todo-list/upsert", Day(new string('长', 50)), token);
        // The second upload of the day replaced the first, so the plain text is found and not the
        // emoji.
        Assert.Equal(new string('长', 50), (string)(await s.Ok("GET", "/todo-list/find-all", token: token))![0]!["items"]![0]!["description"]!);

        object Habit(string name, string reward = "") => new { target = name, reward, startDate = "2026-05-10", totalDays = -1, targetDays = -1, targetCountPerDay = 1, type = "Life" };
        Assert.Equal(2001, await s.Code("POST", "/habit-check-in/create", Habit(new string('早', 21)), token));
        Assert.Equal(2001, await s.Code("POST", "/habit-check-in/create", Habit("早睡", new string('奖', 31)), token));
        // Exactly at both limits, 20 and 30, where 21 and 31 were refused above; the name is 160
        // UTF-16 units long and still counts as 20.
        await s.Ok("POST", "/habit-check-in/create", Habit(string.Concat(Enumerable.Repeat(family, 20)), new string('奖', 30)), token);

        // A signature of forty characters, as the profile page takes it, is kept whatever they are.
        var data = (await s.Ok("GET", "/UserGameData/GetUserGameData", token: token))!.AsObject();
        data["profile"]!["introduction"] = string.Concat(Enumerable.Repeat(family, 40));
        await s.Ok("POST", "/UserGameData/SetUserGameData", data, token);
        // Well past the forty the page takes; lengths from 41 to 120 are not pinned down here.
        data["profile"]!["introduction"] = string.Concat(Enumerable.Repeat("长", 121));
        Assert.Equal(2001, await s.Code("POST", "/UserGameData/SetUserGameData", data, token));
    }

    [Fact]
    public async Task AnAccountStoresUpToItsTotalAndNothingBeyond()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        // Full days of to-dos, each with its reminder's texts as long as they may be, until the account is full.
        var reminder = new { id = new string('r', 1000), title = new string('t', 1000), description = new string('d', 1000) };
        // Day d falls d days after 1 January 2026 and holds as many to-dos as a day may. The ids
        // contain d, so no two days share one.
        object Day(int d) => new[]
        {
            Records.Group(new DateOnly(2026, 1, 1).AddDays(d).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), false,
                [.. Enumerable.Range(0, Http.Limits.TodosPerDay).Select(i => new { id = $"{d}-{i}", type = "custom", isCompleted = false, description = "读书", reminderInfo = reminder })]),
        };
        var refused = -1;
        // Stops at the first refusal. Days 0 to refused - 1 are then stored, so the index is also
        // the number of stored days.
        for (var d = 0; d < 100 && refused < 0; d++)
            if (await s.Code("POST", "/todo-list/upsert", Day(d), token) != 0) refused = d;
        // Fails on -1 as well, which is what remains if no day was refused.
        Assert.InRange(refused, 10, 99);
        // Counts bytes, not characters as length does, because the limit is in bytes. It covers
        // every account, which works while only one exists.
        long Held() => long.Parse(s.Query("SELECT SUM(octet_length(json)) FROM docs")[0][0], System.Globalization.CultureInfo.InvariantCulture);
        // The lower bound shows that the refusal came from a nearly full account and not from some
        // smaller limit.
        Assert.InRange(Held(), Http.Limits.AccountBytes * 9 / 10, Http.Limits.AccountBytes);
        var envelope = await s.Call("POST", "/todo-list/upsert", Day(refused), token);
        Assert.Contains("上限", (string)envelope["errMsg"]!, StringComparison.Ordinal);
        Assert.Equal(refused, s.Query("SELECT key FROM docs WHERE kind='todo'").Count);
        // A new start counts what is stored; emptying a day makes room again.
        await s.Restart();
        Assert.Equal(2001, await s.Code("POST", "/todo-list/upsert", Day(refused), token));
        // An empty group for day 0 frees one full day, which the refused day then takes.
        await s.Ok("POST", "/todo-list/upsert", new[] { Records.Group("2026-01-01", false) }, token);
        await s.Ok("POST", "/todo-list/upsert", Day(refused), token);
        // The count is unchanged because the emptied day leaves no row behind: one gone, one
        // added.
        Assert.Equal(refused, s.Query("SELECT key FROM docs WHERE kind='todo'").Count);
        // Another account is not held back by this one.
        var other = await s.NewUser("13800000002");
        await s.Ok("POST", "/todo-list/upsert", Day(0), other);
    }
}
