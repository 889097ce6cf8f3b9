/*
 * Checks the companion's personality scores over several days, and which furniture, accessories
 * and avatars a new user may use. The first test acts through the activity, check-in, store and
 * inventory endpoints and reads the effect with Scores after each move of the clock. The second
 * sends layouts and outfits, mixing accepted and refused ones, and reads back what was kept.
 */
using System.Text.Json.Nodes;

namespace Tolvo.Server.Tests;

public sealed class CompanionTests
{
    /// <summary>
    /// Maps each dimension from the range -1 to 1 onto 0 to 100, so 0 reads as 50 and 0.6 as 80.
    /// Rounding to three places removes floating-point noise before the exact comparison.
    /// </summary>
    private static async Task<double[]> Scores(TestServer s, string token, int offset = 0)
    {
        var data = await s.Ok("GET", $"/personality/get?dayOffset={offset}", token: token);
        return data!["dims"]!.AsArray().Select(d => Math.Round((double)d! * 50 + 50, 3)).ToArray();
    }

    [Fact]
    public async Task PersonalityGrowsWithActivityAndFallsAtTheDayTurnUnlessKept()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        Assert.Equal(new double[] { 50, 50, 50, 80 }, await Scores(s, token));
        Assert.Null(await s.Ok("GET", "/personality/get?dayOffset=-1", token: token));

        await s.Ok("POST", "/activity/add/Focus", Records.Activity("Focus", s.Clock.GetUtcNow(), 90), token);
        await s.Ok("POST", "/activity/add/Sleep", Records.Activity("Sleep", s.Clock.GetUtcNow(), 120, endedAgo: TimeSpan.FromHours(3)), token);
        await s.Ok("POST", "/achievement/dispatch-action", new { kind = "share", num = 1 }, token);
        await s.Ok("POST", "/check-in/check-in-today", "\"2026-05-10\"", token);
        Assert.Equal(new double[] { 60, 50, 100, 100 }, await Scores(s, token));

        s.Advance(TimeSpan.FromDays(1));
        // A day turn takes 20 from each score, so 60 becomes 40 and 100 becomes 80. The offset of
        // -1 gives yesterday's scores as they were before its activities.
        Assert.Equal(new double[] { 40, 30, 80, 80 }, await Scores(s, token));
        Assert.Equal(new double[] { 50, 50, 50, 80 }, await Scores(s, token, -1));

        await s.Ok("POST", "/store/buy?currency=coin", new { commodityId = "Mechanical pigeons", num = 1 }, token);
        await s.Ok("POST", "/inventory/use", new { gameItemId = "Mechanical pigeons", num = 1 }, token);
        Assert.True((bool)(await s.Ok("GET", "/UserGameData/GetUserGameData", token: token))!["effects"]!["maintainTolvoScores"]!);
        s.Advance(TimeSpan.FromDays(1));
        // The effect of the item holds off this one drop.
        Assert.Equal(new double[] { 40, 30, 80, 80 }, await Scores(s, token));
        s.Advance(TimeSpan.FromDays(3));
        // Three turns without it would take 80 down to 20, but the scores stop at a floor of 30.
        Assert.Equal(new double[] { 30, 30, 30, 30 }, await Scores(s, token));
    }

    /// <summary>
    /// Builds the body of a save request. All items get a fresh id and the same position, so the
    /// tests using it say nothing about overlapping pieces.
    /// </summary>
    private static object Layout(string cabin, params (string Item, string Skin, string Surface)[] items) => new
    {
        cabin,
        name = "",
        checkpointId = -1,
        placedItems = items.Select(i => new
        {
            id = Guid.NewGuid().ToString(),
            itemId = i.Item,
            skinId = i.Skin,
            location = new { cabin, surfaceId = i.Surface, position = new { x = 1, y = 2 }, rotation = 0 },
        }).ToArray(),
    };

    [Fact]
    public async Task OnlyOwnedFurnitureAndAccessoriesCanBeUsed()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        await s.Ok("POST", "/placement/save", Layout("Sleep", ("tolvo_teleporter", "default", "sleep_floor_grid"), ("bed_cloud", "default", "sleep_floor_grid"),
            ("sleep_wall", "sleep_wall1", "sleep_wall_slot")), token);
        // These three saves are refused for the piece, the skin and an unknown item. The stored
        // layout must afterwards still hold the three pieces from the first save.
        Assert.Equal(2001, await s.Code("POST", "/placement/save", Layout("Sleep", ("bed_nebula", "default", "sleep_floor_grid")), token));
        Assert.Equal(2001, await s.Code("POST", "/placement/save", Layout("Sleep", ("sleep_wall", "sleep_wall3", "sleep_wall_slot")), token));
        Assert.Equal(2001, await s.Code("POST", "/placement/save", Layout("Sleep", ("no_such_thing", "default", "sleep_floor_grid")), token));

        var layouts = (await s.Ok("GET", "/placement/find?cabinName=Sleep", token: token))!.AsArray();
        Assert.Equal(3, Assert.Single(layouts)!["placedItems"]!.AsArray().Count);
        Assert.Empty((await s.Ok("GET", "/placement/find?cabinName=Focus", token: token))!.AsArray());
        var info = (await s.Ok("GET", "/placement/find-cabin-info", token: token))!.AsObject();
        Assert.Equal("Sleep", (string)info["bed_cloud"]!);

        var conf = new JsonObject { ["head"] = new JsonObject { ["id"] = "hat_sprout" }, ["l_holding"] = new JsonObject { ["id"] = "hold_balloon" } };
        await s.Ok("POST", "/accessory/set", conf, token);
        // The request carried only an id, so the name in the answer was filled in by the server.
        Assert.Equal("嫩芽发卡", (string)(await s.Ok("GET", "/accessory/get", token: token))!["head"]!["name"]!);
        // Only the head slot changes from here on. The left hand keeps the balloon accepted above,
        // so the refusals are due to the head entry.
        conf["head"] = new JsonObject { ["id"] = "hat_halo" };
        Assert.Equal(2001, await s.Code("POST", "/accessory/set", conf, token));
        conf["head"] = new JsonObject { ["id"] = "hold_wand" };
        Assert.Equal(2001, await s.Code("POST", "/accessory/set", conf, token));

        var data = (await s.Ok("GET", "/UserGameData/GetUserGameData", token: token))!.AsObject();
        // An avatar is checked as well when the profile is uploaded, and this one is refused for a
        // new user.
        data["profile"]!["avatar"] = "sun_gold";
        Assert.Equal(2001, await s.Code("POST", "/UserGameData/SetUserGameData", data, token));
    }
}
