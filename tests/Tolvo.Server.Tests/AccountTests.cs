/*
 * Checks accounts through the HTTP API of a server that each test starts for itself, which is why
 * the same phone numbers can recur from test to test. A test usually signs in with NewUser, then
 * passes the token to Ok for calls that must succeed and to Code for calls whose error number
 * matters. Time limits are crossed by moving the server on with Advance instead of waiting, and
 * LastCode supplies the code last sent to a number. The steps inside a test build on one another,
 * so moving a call or a time jump changes what the later ones prove.
 */
using System.Text.Json.Nodes;

namespace Tolvo.Server.Tests;

public sealed class AccountTests
{
    [Fact]
    public async Task ANewAccountStartsAsTheRulesSay()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser("13800000009");
        var user = await s.Ok("GET", "/user/current", token: token);
        Assert.Equal("New", (string)user!["userType"]!);
        Assert.Equal("13800000009", (string)user["mobile"]!);
        Assert.NotNull(user["bindings"] as JsonObject);
        var data = await s.Ok("GET", "/UserGameData/GetUserGameData", token: token);
        Assert.Equal("initial_blue", (string)data!["profile"]!["avatar"]!);
        Assert.Equal("2000-01-01", (string)data["profile"]!["birthday"]!);
        Assert.Equal(100, (double)data["cabinLoad"]!);
        // Each unlock is flattened to "type/id", as in "Cabin/Sleep", so one entry can be looked
        // up whole and a kind can be counted by its prefix.
        var unlocks = (await s.Ok("GET", "/unlock/get_all", token: token))!.AsArray()
            .Select(u => (string)u!["entity"]!["type"]! + "/" + (string)u["entity"]!["id"]!).ToList();
        Assert.Contains("Cabin/Sleep", unlocks);
        Assert.Equal(3, unlocks.Count(u => u.StartsWith("Avatar/", StringComparison.Ordinal)));
        Assert.Equal(2, unlocks.Count(u => u.StartsWith("AccessoryItem/", StringComparison.Ordinal)));
        // InRange includes both ends: a new account already has some score, but less than 150.
        Assert.InRange((double)(await s.Ok("GET", "/achievement/get-challenge-score", token: token))!, 1, 149);

        // The state route refuses Delete, which leaves the account as it was, and then accepts
        // Normal. New is tried only after that, to show that an account that has moved on cannot
        // be put back.
        Assert.Equal(2001, await s.Code("POST", "/user/update-user-state?state=Delete", token: token));
        await s.Ok("POST", "/user/update-user-state?state=Normal", token: token);
        Assert.Equal(2001, await s.Code("POST", "/user/update-user-state?state=New", token: token));
    }

    [Fact]
    public async Task TokensReachOnlyTheirOwnAccount()
    {
        await using var s = await TestServer.Start();
        var alice = await s.NewUser("13800000001");
        var bob = await s.NewUser("13800000002");
        await s.Ok("POST", "/habit-check-in/create", new { target = "跑步", startDate = "2026-05-10", targetCountPerDay = 1, type = "Exercise" }, alice);
        var goal = (string)(await s.Ok("POST", "/habit-check-in/find", token: alice))![0]!["id"]!;

        Assert.Empty((await s.Ok("POST", "/habit-check-in/find", token: bob))!.AsArray());
        // The body is the bare id as a JSON string, hence the escaped quotes. Bob sends the real
        // id of Alice's goal, so the refusal comes from who is asking and not from a malformed
        // request.
        Assert.Equal(1404, await s.Code("POST", "/habit-check-in/delete", $"\"{goal}\"", bob));
        Assert.Equal(1404, await s.Code("POST", $"/habit-check-in/add-record?id={goal}", new { time = "2026-05-10T03:00:00Z" }, bob));
        // Still one goal in Alice's list: Bob's refused delete had no effect behind its error
        // number.
        Assert.Single((await s.Ok("POST", "/habit-check-in/find", token: alice))!.AsArray());
        Assert.NotEqual((string)(await s.Ok("GET", "/user/current", token: alice))!["id"]!, (string)(await s.Ok("GET", "/user/current", token: bob))!["id"]!);

        // An empty token and a made-up one must behave alike: routes that need an account answer
        // 1004, while ping, status and the login code still work. Each pass has its own phone
        // number because a second code for the same number straight away would answer 2011 instead
        // of 0.
        foreach (var (stale, phone) in new[] { ("", "13900000000"), ("not-a-token", "13900000001") })
        {
            Assert.Equal(1004, await s.Code("GET", "/user/current", token: stale));
            Assert.Equal(1004, await s.Code("POST", "/store/buy?currency=coin", new { commodityId = "Lottery Ticket", num = 1 }, stale));
            Assert.Equal(0, await s.Code("GET", "/ping", token: stale));
            Assert.Equal(0, await s.Code("GET", "/status", token: stale));
            Assert.Equal(0, await s.Code("POST", "/user/send-sms", new { phoneNumber = phone, usage = "login" }, stale));
        }
        // Logging out ends the token itself, so the same string that worked above is now refused.
        await s.Ok("POST", "/user/logout", token: alice);
        Assert.Equal(1004, await s.Code("GET", "/user/current", token: alice));
    }

    [Fact]
    public async Task SmsCodesAreGoodOnceForFiveMinutesAndFiveTries()
    {
        await using var s = await TestServer.Start();
        const string phone = "13700000000";
        await s.Ok("POST", "/user/send-sms", new { phoneNumber = phone, usage = "login" });
        // A second request with no time in between is refused, and the code from the first one
        // stays the valid one.
        Assert.Equal(2011, await s.Code("POST", "/user/send-sms", new { phoneNumber = phone, usage = "login" }));
        var code = s.LastCode(phone);
        Assert.Matches("^[0-9]{6}$", code);
        // Picks a well-formed code that cannot equal the one just sent: 000000, or 000001 if
        // 000000 was drawn.
        var wrong = code == "000000" ? "000001" : "000000";
        Assert.Equal(2001, await s.Code("POST", "/user/login-v2?platform=mobile", new { number = phone, code = wrong }));
        // The right code still works after one wrong try, and newCreated shows that this login
        // opened the account. Sending the same code once more then fails, as the login used it up.
        var login = await s.Ok("POST", "/user/login-v2?platform=mobile", new { number = phone, code });
        Assert.True((bool)login!["newCreated"]!);
        Assert.Equal(2001, await s.Code("POST", "/user/login-v2?platform=mobile", new { number = phone, code }));

        // One second over a minute gets past the wait between two codes for one number, which gave
        // 2011 above.
        s.Advance(TimeSpan.FromSeconds(61));
        await s.Ok("POST", "/user/send-sms", new { phoneNumber = phone, usage = "login" });
        code = s.LastCode(phone);
        for (var i = 0; i < 5; i++) Assert.Equal(2001, await s.Code("POST", "/user/login-v2?platform=mobile", new { number = phone, code = wrong }));
        // The right code comes as the sixth try and is refused, because the five failures before
        // it have spent the code.
        Assert.Equal(2001, await s.Code("POST", "/user/login-v2?platform=mobile", new { number = phone, code }));

        s.Advance(TimeSpan.FromSeconds(61));
        await s.Ok("POST", "/user/send-sms", new { phoneNumber = phone, usage = "login" });
        code = s.LastCode(phone);
        // The limit itself is already too late: a code is refused once the full five minutes have
        // gone by.
        s.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(2001, await s.Code("POST", "/user/login-v2?platform=mobile", new { number = phone, code }));
        Assert.Equal(2001, await s.Code("POST", "/user/send-sms", new { phoneNumber = "12345", usage = "login" }));
        // Unlike a login code, a bind code is sent only to someone signed in; this call carries no
        // token.
        Assert.Equal(1004, await s.Code("POST", "/user/send-sms", new { phoneNumber = phone, usage = "bind" }));
    }

    [Fact]
    public async Task RebindingNeedsARecentValidationAndANumberNobodyHolds()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser("13800000001");
        await s.NewUser("13800000002");
        // Puts the sign-in eleven minutes back, so the first bind below is tried without a recent
        // validation.
        s.Advance(TimeSpan.FromMinutes(11));
        // A number held by another account is turned down when the code is asked for, before any
        // bind is tried.
        Assert.Equal(1003, await s.Code("POST", "/user/send-sms", new { phoneNumber = "13800000002", usage = "bind" }, token));
        await s.Ok("POST", "/user/send-sms", new { phoneNumber = "13800000003", usage = "bind" }, token);
        // The code is the right one for a free number, so what is missing is the validation of the
        // current number.
        Assert.Equal(2001, await s.Code("POST", "/user/bind?platform=mobile", new { number = "13800000003", code = s.LastCode("13800000003") }, token));

        await s.Ok("POST", "/user/send-sms", new { phoneNumber = "13800000001", usage = "validate" }, token);
        await s.Ok("POST", "/user/validate-mobile", new { number = "13800000001", code = s.LastCode("13800000001") }, token);
        // The new number was already sent a code earlier in this test, so another needs the
        // minute's wait. The validation just made must outlast that wait for the bind to succeed.
        s.Advance(TimeSpan.FromSeconds(61));
        await s.Ok("POST", "/user/send-sms", new { phoneNumber = "13800000003", usage = "bind" }, token);
        await s.Ok("POST", "/user/bind?platform=mobile", new { number = "13800000003", code = s.LastCode("13800000003") }, token);
        Assert.Equal("13800000003", (string)(await s.Ok("GET", "/user/current", token: token))!["mobile"]!);
    }

    [Fact]
    public async Task ADeletedAccountCanComeBackForSevenDaysThenIsGone()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser("13800000001");
        await s.Ok("POST", "/user/delete", token: token);
        // Six days is inside the period of grace. Signing in with the same number then reaches the
        // account marked Delete instead of opening a fresh one, and its game data can still be
        // read.
        s.Advance(TimeSpan.FromDays(6));
        var again = await s.NewUser("13800000001");
        Assert.Equal("Delete", (string)(await s.Ok("GET", "/user/current", token: again))!["userType"]!);
        await s.Ok("GET", "/UserGameData/GetUserGameData", token: again);
        await s.Ok("POST", "/user/restore", token: again);
        // Restoring brings back the type the account had before it was deleted, here New.
        Assert.Equal("New", (string)(await s.Ok("GET", "/user/current", token: again))!["userType"]!);

        await s.Ok("POST", "/user/delete", token: again);
        // The second deletion starts a new count, and seven full days end it. From then on both
        // the old token and a new login with the number answer 1005, although the login code
        // itself is still sent.
        s.Advance(TimeSpan.FromDays(7));
        Assert.Equal(1005, await s.Code("GET", "/user/current", token: again));
        await s.Ok("POST", "/user/send-sms", new { phoneNumber = "13800000001", usage = "login" });
        Assert.Equal(1005, await s.Code("POST", "/user/login-v2?platform=mobile", new { number = "13800000001", code = s.LastCode("13800000001") }));
    }

    [Fact]
    public async Task DeveloperRoutesNeedDeveloperModeOrATester()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        var id = (string)(await s.Ok("GET", "/user/current", token: token))!["id"]!;
        Assert.Equal(1004, await s.Code("POST", "/debug/use-effect", new { effect = "AddCoin(1000)" }, token));
        Assert.Equal(1004, await s.Code("POST", "/debug/clear-user", token: token));
        Assert.Equal(1004, await s.Code("POST", "/user/create", new { platform = "qq", data = new { userId = "x" } }));
        Assert.Equal(1004, await s.Code("POST", "/user/login-unsafe", new { platform = "qq", uid = id }));
        Assert.Equal(2001, await s.Code("POST", "/user/login-v2?platform=wechat", new { platform = "wechat", payload = "w1" }));
        // The balance shows that the refused effect did not run all the same: AddCoin(1000) would
        // have left 1000 more.
        Assert.Equal(300, await s.Coins(token));
    }

    [Fact]
    public async Task ATesterMadeInADeveloperStartIsAnOrdinaryAccountInANormalStart()
    {
        // Both servers must open the same data, so the folder is named here and handed to each;
        // the Guid keeps separate runs apart.
        var dir = Path.Combine(Path.GetTempPath(), "tolvo-server-tests", Guid.NewGuid().ToString("N"));
        string id, token;
        await using (var dev = await TestServer.Start(developer: true, dataDir: dir))
        {
            token = (string)(await dev.Ok("POST", "/user/login-v2?platform=qq", new { payload = "tester" }))!["token"]!;
            var user = (await dev.Ok("GET", "/user/current", token: token))!;
            Assert.True((bool)user["isTestUser"]!);
            id = (string)user["id"]!;
            // The developer server is shut down before the second one opens the same folder. The
            // enclosing await using still disposes dev when the block ends, after normal.
            await dev.Handle.DisposeAsync();
            await using var normal = await TestServer.Start(dataDir: dir);
            // It is no tester here; its id alone, its platform binding or its token on the developer routes: none enters or pays.
            Assert.False((bool)(await normal.Ok("GET", "/user/current", token: token))!["isTestUser"]!);
            Assert.Equal(1004, await normal.Code("POST", "/user/login-unsafe", new { platform = "qq", uid = id }));
            Assert.Equal(2001, await normal.Code("POST", "/user/login-v2?platform=qq", new { payload = "tester" }));
            Assert.Equal(1004, await normal.Code("POST", "/debug/use-effect", new { effect = "AddCoin(1000)" }, token));
            Assert.Equal(2001, await normal.Code("POST", "/placement/save",
                new { cabin = "Sleep", checkpointId = -1, name = "", placedItems = new[] { new { itemId = "bed_nebula", skinId = "default", location = new { } } } }, token));
            Assert.Equal(300, await normal.Coins(token));
        }
    }

    [Fact]
    public async Task TheMockSignInOfADeveloperStartMakesATesterAndAPhoneSignInDoesNot()
    {
        await using var s = await TestServer.Start(developer: true);
        var mock = await s.Ok("POST", "/user/login-v2?platform=wechat", new { platform = "wechat", payload = "test/123456" });
        var mockToken = (string)mock!["token"]!;
        Assert.True((bool)(await s.Ok("GET", "/user/current", token: mockToken))!["isTestUser"]!);
        // The same payload signs in a second time, to show that being a tester is not limited to
        // the first sign-in.
        var again = await s.Ok("POST", "/user/login-v2?platform=wechat", new { platform = "wechat", payload = "test/123456" });
        Assert.True((bool)(await s.Ok("GET", "/user/current", token: (string)again!["token"]!))!["isTestUser"]!);
        // A phone sign-in on the same developer server gives an ordinary account, so the way of
        // signing in decides, not the developer start alone.
        var phoneToken = await s.NewUser("13800000019");
        Assert.False((bool)(await s.Ok("GET", "/user/current", token: phoneToken))!["isTestUser"]!);
    }

    [Fact]
    public async Task MaintenanceFailsPingWhileStatusAnswers()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        s.Handle.InMaintenance = true;
        // Raw is used because the HTTP status matters here, not an error number in the answer.
        Assert.Equal(503, (int)(await s.Raw(s.Handle.ApiBaseUrl + "/ping")).StatusCode);
        Assert.True((bool)(await s.Ok("GET", "/status"))!["isInMaintenance"]!);
        // The token is a good one, so 2100 comes from the maintenance alone.
        Assert.Equal(2100, await s.Code("GET", "/user/current", token: token));
        // Clearing the flag takes effect on the running server, with no restart.
        s.Handle.InMaintenance = false;
        Assert.Equal(200, (int)(await s.Raw(s.Handle.ApiBaseUrl + "/ping")).StatusCode);
    }
}
