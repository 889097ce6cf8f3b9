/*
 * Checks the achievement side of the server through its endpoints: which counters an event moves,
 * which achievements it unlocks, and what a confirmation pays. Each test starts its own server
 * with a clock it can set, creates a new user and passes that user's token to every call, so no
 * state is shared between tests. Events go in through the dispatch, grant or profile upload calls,
 * and the results are read back through Counters, Unlocked and the coin balance. Unlocking and
 * paying are separate steps: coins are compared only around the confirm call, or to show that
 * nothing was paid.
 */
using System.Text.Json.Nodes;

namespace Tolvo.Server.Tests;

public sealed class AchievementTests
{
    /// <summary>The ids the app's criteria build, written out as the app spells them.</summary>
    private static readonly string[] ClientCounterIds =
    [
        "ModuleCounter_Todo", "ContinuousForDaysCriterion_Todo_7", "ContinuousForDaysCriterion_Todo_30",
        "BetweenTimeCriterion_Todo_23H_28H_Complete=True", "BetweenTimeCriterion_Todo_4H_10H_Complete=True",
        "CountForDaysCriterion_Todo_1days_10max_Complete=True", "TodoExpireCountForDaysCriterion_5N",
        "ModuleCounter_Exercise", "ContinuousForDaysCriterion_Exercise_7", "ContinuousForDaysCriterion_Exercise_30",
        "CountDurationCriterion_Exercise_gt_0:01:00:00_Complete=True", "ExerciseCountDistanceCriterion_1N_5000M_Complete=False",
        "ExerciseCountDistanceCriterion_1N_1000M_Complete=False", "CompareTimeCriterion_Exercise_8H_lt_Complete=True",
        "CompareTimeCriterion_Exercise_20H_gt_Complete=True", "ModuleCounter_Focus", "ContinuousForDaysCriterion_Focus_7",
        "ContinuousForDaysCriterion_Focus_30", "CountDurationCriterion_Focus_gt_0:02:00:00_Complete=True",
        "CountDurationCriterion_Focus_gt_0:03:00:00_Complete=False", "CountDurationCriterion_Focus_lt_0:00:30:00_Complete=False",
        "CompareTimeCriterion_Focus_10H_lt_Complete=True", "CompareTimeCriterion_Focus_23H_gt_Complete=True", "ModuleCounter_Sleep",
        "CountDurationCriterion_Sleep_gt_0:01:00:00_Complete=True", "ContinuousForDaysCriterion_Sleep_7", "ContinuousForDaysCriterion_Sleep_30",
        "CountDurationCriterion_Sleep_eq_0:02:00:00_Complete=False", "CountDurationCriterion_Sleep_lt_0:00:15:00_Complete=False",
        "BetweenTimeCriterion_Sleep_8H_11H_Complete=True", "CompareTimeCriterion_Sleep_16H_gt_Complete=True", "ModuleCounter_ClickTolvo",
        "ModuleCounter_ClickShip", "ModuleCounter_ClickOre", "ModuleCounter_EnterCabin", "UserInfoCompleteProgressCriterion",
        "daily_ModuleCounter_AnswerBook", "daily_ModuleCounter_Todo", "daily_ModuleCounter_DrawCard", "daily_ModuleCounter_Share",
        "daily_ModuleCounter_Placement", "daily_ModuleCounter_HabitCheckIn",
        "monthly_CountForDaysCriterion_Sleep_31days_1max_Complete=False", "monthly_CountForDaysCriterion_Focus_31days_1max_Complete=False",
        "monthly_CountForDaysCriterion_Exercise_31days_1max_Complete=False", "monthly_ModuleCounter_DailyCheckIn", "monthly_ModuleCounter_Todo",
        "monthly_float_Focus_1", "monthly_float_Exercise_1", "monthly_float_Sleep_1", "monthly_ContinuousForDaysCriterion_Sleep_14",
        "monthly_ContinuousForDaysCriterion_Focus_14", "monthly_ContinuousForDaysCriterion_Exercise_14", "monthly_ModuleCounter_DrawCard",
    ];

    /// <summary>
    /// Turns the server's list of key and count pairs into a lookup. ToDictionary throws on a
    /// repeated key, so a counter that is listed twice fails the calling test as well.
    /// </summary>
    private static async Task<Dictionary<string, int>> Counters(TestServer s, string token) =>
        (await s.Ok("GET", "/achievement/load-counters", token: token))!.AsArray().ToDictionary(c => (string)c!["key"]!, c => (int)c!["count"]!);

    /// <summary>
    /// Lists the ids the server has stored as unlocked. An achievement appears here before it is
    /// confirmed, which is why the level test can look for level-2 first and confirm it afterwards.
    /// </summary>
    private static async Task<List<string>> Unlocked(TestServer s, string token) =>
        (await s.Ok("GET", "/achievement/get-user-achievements", token: token))!.AsArray().Select(a => (string)a!["achievementId"]!).ToList();

    /// <summary>
    /// A new user has done nothing yet, so this requires the server to list every id from the
    /// start, not only once its counter first moves.
    /// </summary>
    [Fact]
    public async Task EveryCounterTheAppReadsIsKept()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        var kept = await Counters(s, token);
        // Gathers all the absent ids before asserting, so that one failed run names the whole gap
        // in its message.
        var missing = ClientCounterIds.Where(id => !kept.ContainsKey(id)).ToList();
        Assert.True(missing.Count == 0, string.Join(", ", missing));
    }

    /// <summary>
    /// Reporting, storing and confirming are each repeatable or separate here: the same sleep is
    /// dispatched twice and then added as an activity, yet it counts once, and its achievement pays
    /// only when confirmed.
    /// </summary>
    [Fact]
    public async Task AnActivityUnlocksOnceAndPaysOnConfirmation()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        // 2 h 40 min of sleep begun at 08:20 China time, 11:00 now.
        var sleep = Records.Activity("Sleep", s.Clock.GetUtcNow(), 160, endedAgo: TimeSpan.FromMinutes(60));
        // Both calls send the same record. The second must return the same JSON as the first,
        // order included, while the counters below show that it added nothing.
        var first = await s.Ok("POST", "/achievement/dispatch-sleep", sleep, token);
        var again = await s.Ok("POST", "/achievement/dispatch-sleep", sleep, token);
        Assert.Equal(["sleep-1n", "sleep-after-8T-before-11T"], first!.AsArray().Select(a => (string)a!["achievementId"]!).Order());
        Assert.Equal(first.ToJsonString(), again!.ToJsonString());
        Assert.Equal(new JsonObject { ["reward"] = "AddCoin(6)" }.ToJsonString(), (await s.Ok("POST", "/activity/add/Sleep", sleep, token))!.ToJsonString());

        var counters = await Counters(s, token);
        Assert.Equal(1, counters["ModuleCounter_Sleep"]);
        // The sleep lasted 2 h 40 min and still counts for the criterion that asks for equality
        // with two hours, so that comparison is not made to the minute.
        Assert.Equal(1, counters["CountDurationCriterion_Sleep_eq_0:02:00:00_Complete=False"]);
        // This counter adds up minutes instead of events: one sleep of 160 minutes gives 160,
        // where the module counter gives 1.
        Assert.Equal(160, counters["monthly_float_Sleep_1"]);
        Assert.Equal(1, counters["ContinuousForDaysCriterion_Sleep_7"]);

        // Read after the activity has paid its 6 coins, so the difference below holds nothing but
        // the confirmation. Two confirmations of sleep-1n must both succeed and together add 20.
        var coins = await s.Coins(token);
        await s.Ok("POST", "/achievement/confirm-achievement", "\"sleep-1n\"", token);
        await s.Ok("POST", "/achievement/confirm-achievement", "\"sleep-1n\"", token);
        Assert.Equal(coins + 20, await s.Coins(token));
        // No focus was recorded, so confirming focus-1n answers 1404, and asking for it to be
        // unlocked directly answers 2001.
        Assert.Equal(1404, await s.Code("POST", "/achievement/confirm-achievement", "\"focus-1n\"", token));
        Assert.Equal(2001, await s.Code("POST", "/achievement/unlock-achievement", new { achievementId = "focus-1n" }, token));
    }

    /// <summary>
    /// Checks that a to-do is counted by its id, whatever flags a later report carries, and that an
    /// achievement tied to the hour goes by China time, not UTC.
    /// </summary>
    [Fact]
    public async Task ToDosCountOnceAndByTheirTimeOfDay()
    {
        var late = new DateTimeOffset(2026, 5, 9, 15, 30, 0, TimeSpan.Zero); // 23:30 China time
        // The server starts at 23:25 China time and is moved on to 23:30 after the user exists, so
        // the completion falls after the account was created and past 23:00.
        await using var s = await TestServer.Start(late.AddMinutes(-5));
        var token = await s.NewUser();
        s.Advance(TimeSpan.FromMinutes(5));
        var id = Guid.NewGuid().ToString();
        // The to-do is dated 8 May but ticked on 9 May, which is what moves the expired to-do
        // counter to 1 below.
        var unlocked = await s.Tick(token, "2026-05-08", id: id);
        Assert.Equal(["todo-1n", "todo-after-23T"], unlocked.Select(a => (string)a!["achievementId"]!).Order());
        // An undo reports the to-do still ticked but already counted; a second tick of it is not counted again either.
        Assert.Empty((await s.Ok("POST", "/achievement/dispatch-todo", Records.Todo(id, "2026-05-08", completed: true, achieved: true, completeTime: late), token))!.AsArray());
        Assert.Empty((await s.Ok("POST", "/achievement/dispatch-todo", Records.Todo(id, "2026-05-08", completed: true, completeTime: late), token))!.AsArray());
        var counters = await Counters(s, token);
        Assert.Equal(1, counters["ModuleCounter_Todo"]);
        Assert.Equal(1, counters["TodoExpireCountForDaysCriterion_5N"]);
    }

    /// <summary>
    /// A dispatched to-do counts only if a stored list holds it as completed a short while ago. The
    /// refused cases come first and must leave achievements, counter and coins untouched; only then
    /// is a valid one sent.
    /// </summary>
    [Fact]
    public async Task OnlyAToDoTheListsHoldAsJustCompletedCounts()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        var now = s.Clock.GetUtcNow();
        var coins = await s.Coins(token);
        async Task<JsonArray> Dispatch(object todo) => (await s.Ok("POST", "/achievement/dispatch-todo", todo, token))!.AsArray();
        async Task Store(params object[] items) => await s.Ok("POST", "/todo-list/upsert", new[] { Records.Group("2026-05-10", false, items) }, token);

        // No list holds it: done ten days ago, just now, or five hundred times over the last month with fresh ids.
        Assert.Empty(await Dispatch(Records.Todo("nowhere", "2026-04-30", completed: true, completeTime: now.AddDays(-10))));
        Assert.Empty(await Dispatch(Records.Todo("nowhere-now", "2026-05-10", completed: true, completeTime: now)));
        // Spreads 510 completions back over just under 30 days, about 1.41 hours apart; the last,
        // i = 509, lies about 718.6 hours back. Each has a fresh id, so the check for repeated ids
        // cannot be what turns them down.
        for (var i = 0; i < 510; i++)
            Assert.Empty(await Dispatch(Records.Todo(Guid.NewGuid().ToString(), "2026-05-10", completed: true, completeTime: now.AddHours(-i * 24.0 * 30 / 510))));
        // Held open; held completed but done ten days ago; held completed in the future, past a minute's grace.
        await Store(Records.Todo("open", "2026-05-10", completed: false, completeTime: now),
            Records.Todo("old", "2026-05-10", completed: true, completeTime: now.AddDays(-10)),
            Records.Todo("ahead", "2026-05-10", completed: true, completeTime: now.AddMinutes(2)));
        // The reports all claim completion at the current time, while the stored copies say
        // otherwise. They are refused, so the stored state and time decide, not the reported ones.
        foreach (var (id, time) in new[] { ("open", now), ("old", now), ("ahead", now) })
            Assert.Empty(await Dispatch(Records.Todo(id, "2026-05-10", completed: true, completeTime: time)));
        Assert.Empty((await s.Ok("GET", "/achievement/get-user-achievements", token: token))!.AsArray());
        // A counter that is missing reads as 0 here, so this check holds whether or not the server
        // lists it.
        Assert.Equal(0, (await Counters(s, token)).GetValueOrDefault("ModuleCounter_Todo"));
        Assert.Equal(coins, await s.Coins(token));

        // Ticked just now, stored and then reported, as the app does: counted once, also when reported again.
        s.Advance(TimeSpan.FromMinutes(9));
        // The clock has moved nine minutes since the completion time in now, so a to-do stored and
        // reported with that delay must still count as just completed.
        await Store(Records.Todo("done", "2026-05-10", completed: true, completeTime: now));
        Assert.Equal(["todo-1n"], (await Dispatch(Records.Todo("done", "2026-05-10", completed: true, completeTime: now))).Select(a => (string)a!["achievementId"]!));
        Assert.Empty(await Dispatch(Records.Todo("done", "2026-05-10", completed: true, completeTime: now)));
        Assert.Equal(1, (await Counters(s, token))["ModuleCounter_Todo"]);
    }

    /// <summary>
    /// Follows the score from owned items to a level and from the level to a cabin. The three
    /// pieces raise the score from 105 to 285, which unlocks level-2.
    /// </summary>
    [Fact]
    public async Task TheCollectionRaisesTheLevelAndLevelsOpenCabins()
    {
        await using var s = await TestServer.Start(developer: true);
        var token = await s.NewUser();
        Assert.Equal(105, (double)(await s.Ok("GET", "/achievement/get-challenge-score", token: token))!);
        Assert.DoesNotContain("level-2", await Unlocked(s, token));
        foreach (var piece in new[] { "bed_nebula", "table_holo", "seat_throne" })
            await s.Grant(token, $"UnlockPlaceableItem(\"{piece}\")");
        Assert.Equal(285, (double)(await s.Ok("GET", "/achievement/get-challenge-score", token: token))!);
        Assert.Contains("level-2", await Unlocked(s, token));
        // The unlock list is read after level-2 is confirmed. Exercise must then be open and Focus
        // still closed, so one level does not open them all.
        await s.Ok("POST", "/achievement/confirm-achievement", "\"level-2\"", token);
        var unlocks = (await s.Ok("GET", "/unlock/get_all", token: token))!.AsArray()
            .Select(u => (string)u!["entity"]!["type"]! + "/" + (string)u["entity"]!["id"]!).ToList();
        Assert.Contains("Cabin/Exercise", unlocks);
        Assert.DoesNotContain("Cabin/Focus", unlocks);
    }

    /// <summary>
    /// Sends the whole game data document back with two profile fields filled in. The counter must
    /// then stand at 5, which reaches the 50% achievement but not the 75% one.
    /// </summary>
    [Fact]
    public async Task TheProfileCounterMovesOnUpload()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        var data = (await s.Ok("GET", "/UserGameData/GetUserGameData", token: token))!.AsObject();
        data["profile"]!["introduction"] = "每天进步一点点";
        data["profile"]!["mbti"] = "INFJ";
        await s.Ok("POST", "/UserGameData/SetUserGameData", data, token);
        Assert.Equal(5, (await Counters(s, token))["UserInfoCompleteProgressCriterion"]);
        Assert.Contains("personal information-50%", await Unlocked(s, token));
        Assert.DoesNotContain("personal information-75%", await Unlocked(s, token));
    }
}
