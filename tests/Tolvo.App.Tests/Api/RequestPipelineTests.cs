/*
 * Runs the API request pipeline against a fake backend and checks what reaches the caller. A test
 * typically scripts a reply through app.Backend, makes a call through ApiClient or ApiRequest,
 * then inspects the returned value, the exception, the log or the recorded request. Failure codes
 * come from the errCode in the reply, from 3000 plus the HTTP status, or are 3900 for a body that
 * cannot be read. Token, handlers and header sources are static, so the class belongs to a shared
 * xUnit collection, whose tests do not run in parallel with each other.
 */
using System.Net;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;
using Tolvo.App.Tests.Support;

namespace Tolvo.App.Tests.Api;

[Collection(Services.AppStatics.Name)]
public sealed class RequestPipelineTests : IDisposable
{
    readonly AppSandbox app = new();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// A 2xx status other than 200 is a failure in these rows: 201 with a valid success body
    /// becomes 3000 + 201 = 3201. With status 200 the body decides: text that cannot be read as the
    /// expected shape gives 3900, and a non-zero errCode is passed on even if the enum has no name
    /// for it.
    /// </summary>
    public static TheoryData<int, string, int, string?> Failures => new()
    {
        // status, body, expected code, the start of errMsg
        { 200, "<html><body>gateway</body></html>", 3900, "Newtonsoft.Json" },
        { 200, "", 3900, "Newtonsoft.Json" },
        { 200, "null", 3900, "Newtonsoft.Json" },
        { 200, """{"errCode":0,"data":[1,2]}""", 3900, "Newtonsoft.Json" },
        { 204, "", 3204, "" },
        { 201, """{"errCode":0}""", 3201, """{"errCode":0}""" },
        { 404, "missing", 3404, "HTTP/" },
        { 500, "boom", 3500, "HTTP/" },
        { 200, """{"errCode":1501,"errMsg":"敏感词","debugInfo":"word list"}""", 1501, "敏感词" },
        { 200, """{"errCode":7777,"errMsg":"new"}""", 7777, "new" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Every_failed_answer_reaches_the_caller_with_its_code(int status, string body, int code, string? msgStart)
    {
        app.Backend.Reply(body, (HttpStatusCode)status);

        var e = await Assert.ThrowsAsync<TolvoException>(() => ApiRequest.SendAsync<ApiClient.ServerStatus>("GET", "/status"));

        Assert.Equal(code, (int)e.errCode);
        Assert.StartsWith(msgStart ?? "", e.errMsg ?? "");
        // The message prefix holds the code and its enum name. A code without a name is printed
        // twice, so 7777 gives "[7777 7777] ".
        Assert.StartsWith($"[{code} {(Enum.IsDefined(e.errCode) ? e.errCode.ToString() : code.ToString())}] ", e.Message);
    }

    [Fact]
    public async Task Success_unwraps_data_and_a_missing_data_key_gives_null()
    {
        app.Backend.Reply("""{"errCode":0,"data":{"isInMaintenance":true,"startedAt":"x","extra":1},"unknownKey":2}""");
        var status = await ApiClient.GetServerStatus();
        Assert.True(status!.isInMaintenance);

        // An empty object counts as success, because the missing errCode is not taken for an
        // error. The absent data then becomes null, or false for the call that returns a bool.
        app.Backend.Reply("{}");
        Assert.Null(await ApiClient.GetServerStatus());
        Assert.False(await ApiClient.TodoList.Upsert(new[] { 1 }));
    }

    [Fact]
    public async Task A_list_record_that_does_not_fit_is_left_out_by_name_and_its_neighbours_are_read()
    {
        app.Backend.Reply("""{"errCode":0,"data":[{"date":"2026-12-01"},{"date":"the first"},{"date":"2026-12-03"}]}""");

        var records = await ApiClient.CheckIn.Find(new NodaTime.LocalDate(2026, 12, 1), new NodaTime.LocalDate(2026, 12, 3));

        // Only the record with the unreadable date is dropped, which leaves days 1 and 3. The
        // index in the log line is zero-based, so [1] is the second record.
        Assert.Equal([1, 3], records.Select(r => r.date.Day));
        Assert.True(app.Logged("left out a malformed record at [1]"), string.Join("\n", app.Lines));
    }

    [Fact]
    public async Task A_placed_record_of_a_layout_that_does_not_fit_is_kept_as_it_came_and_goes_back_with_the_layout()
    {
        // The rotation is inserted as raw JSON, so "90" gives a number and "[90]" an array that
        // does not fit the field. The text must stay free of extra whitespace, because it is later
        // compared with output written with Formatting.None.
        static string Placed(string id, string rotation) =>
            $$$"""{"id":"{{{id}}}","itemId":"bed","skinId":"bed_0","location":{"cabin":"Sleep","surfaceId":"floor","position":{"x":1,"y":2},"rotation":{{{rotation}}}}}""";
        app.Backend.Reply($$$"""{"errCode":0,"data":[{"cabin":2,"name":"","checkpointId":0,"placedItems":[{{{Placed("p1", "90")}}},{{{Placed("p2", "[90]")}}},{{{Placed("p3", "0")}}}]}]}""");

        var layout = (await ApiClient.Placement.FindAll<com.TolvoTech.Tolvo3D.Scripts.Placement.UserPlacementData>()).Single();

        Assert.Equal(["p1", "p3"], layout.placedItems!.Select(p => p.id));
        Assert.Equal([Placed("p2", "[90]")], layout.keptItems);
        Assert.True(app.Logged("(id p2) cannot be read and is kept as it came"), string.Join("\n", app.Lines));
        var sent = Newtonsoft.Json.Linq.JObject.Parse(Newtonsoft.Json.JsonConvert.SerializeObject(layout));
        // Kept items are written after the readable ones, so the list goes out as p1, p3, p2. That
        // is why the ids are sorted here and p2 is looked up at index 2 below.
        Assert.Equal(["p1", "p2", "p3"], sent["placedItems"]!.Select(p => (string?)p["id"]).Order());
        Assert.Equal(Placed("p2", "[90]"), sent["placedItems"]![2]!.ToString(Newtonsoft.Json.Formatting.None));
    }

    [Fact]
    public async Task Transport_failures_are_3000_plus_status_and_are_reported_but_server_codes_1001_and_1004_are_not()
    {
        var reports = new List<(string name, IReadOnlyDictionary<string, object?> attrs)>();
        void Collect(string name, IReadOnlyDictionary<string, object?> attrs) => reports.Add((name, attrs));
        // The event is static, so the handler has to come off again in the finally block, or it
        // would go on collecting reports from later tests.
        ApiRequest.ErrorReported += Collect;
        try
        {
            app.Backend.Reply("nope", HttpStatusCode.NotFound);
            await Assert.ThrowsAsync<TolvoException>(() => ApiClient.GetServerStatus());
            foreach (var code in new[] { 1001, 1004, 2000 })
            {
                app.Backend.Reply($$"""{"errCode":{{code}}}""");
                await Assert.ThrowsAsync<TolvoException>(() => ApiClient.GetServerStatus());
            }
        }
        finally { ApiRequest.ErrorReported -= Collect; }

        // Four calls fail but only two are reported: the 404 as a network error and 2000 as a
        // server error. Codes 1001 and 1004 reach the caller without a report.
        Assert.Equal(["ApiRequest.NetworkError", "ApiRequest.ServerError"], reports.Select(r => r.name));
        Assert.Equal(404L, reports[0].attrs["httpCode"]);
        Assert.Equal(2000, reports[1].attrs["errCode"]);
    }

    [Fact]
    public async Task Headers_and_bodies_go_out_as_the_backend_expects()
    {
        AppConfig.VersionCodeSource = () => 2026122801;
        AppConfig.BuiltinBundleVersionSource = () => "2024-10";
        // Init captures the version values: the sources are restored straight afterwards, yet the
        // headers below still carry the values set here. Restoring in finally keeps them from
        // leaking into other tests, even if Init throws.
        try { AppConfig.Init(); }
        finally { AppConfig.VersionCodeSource = () => AppConfig.BuildVersionCode; AppConfig.BuiltinBundleVersionSource = () => null; }

        await ApiClient.User.Logout();
        var post = app.Backend.Last;
        Assert.Equal("POST", post.Method);
        // A POST without a payload still declares the JSON content type, and the token header is
        // sent before there is any token.
        Assert.Equal("", post.Body);
        Assert.Equal("application/json;charset=utf-8", post.Headers["Content-Type"]);
        Assert.Equal("", post.Headers["Tolvo-Token"]);
        Assert.Equal("1.0.0", post.Headers["Tolvo-Version-Name"]);
        Assert.Equal("2026122801", post.Headers["Tolvo-Version-Code"]);
        Assert.Equal("2024-10", post.Headers["Tolvo-Bundle-Version"]);
        Assert.Equal("Release", post.Headers["Tolvo-Mode"]);
        Assert.Equal("Unknown", post.Headers["Tolvo-Platform"]);

        ApiClient.SetApiToken("tok-123");
        // The method name is passed in lower case to show that it is sent in upper case. A GET
        // carries no Content-Type header.
        await ApiRequest.SendAsync<ApiClient.ServerStatus>("get", "/status");
        Assert.Equal("GET", app.Backend.Last.Method);
        Assert.False(app.Backend.Last.Headers.ContainsKey("Content-Type"));
        Assert.Equal("tok-123", app.Backend.Last.Headers["Tolvo-Token"]);
        Assert.False(app.Backend.Last.Headers.ContainsKey("Tolvo-Api-Key"));

        await ApiClient.Achievement.GainRewards(0);
        Assert.Equal("0", app.Backend.Last.Body);

        // The key the host was handed goes with every call, the liveness probe included.
        AppConfig.ApiKey = "start-key";
        await ApiClient.Achievement.GainRewards(0);
        Assert.Equal("start-key", app.Backend.Last.Headers["Tolvo-Api-Key"]);
        await ApiClient.isAlive();
        Assert.EndsWith("/ping", app.Backend.Last.PathAndQuery, StringComparison.Ordinal);
        Assert.Equal("start-key", app.Backend.Last.Headers["Tolvo-Api-Key"]);
    }

    [Fact]
    public async Task A_silent_backend_times_out_on_the_injected_clock_as_3000()
    {
        app.Backend.Answer = async (_, token) =>
        {
            // The reply never comes by itself; this wait ends only when the request's token is
            // cancelled, so the line after it is not reached.
            await Task.Delay(Timeout.Infinite, token);
            throw new InvalidOperationException("unreachable");
        };

        var call = ApiClient.GetServerStatus();
        // The request has to reach the backend before the injected clock is moved, otherwise the
        // advance could come before the timeout has started counting.
        await WaitUntil(() => app.Backend.Requests.Count == 1);
        Assert.False(call.IsCompleted);
        // The limit is 10 seconds: after 9 the call is still open, and the tenth ends it.
        app.Time.Advance(TimeSpan.FromSeconds(9));
        await Task.Yield();
        Assert.False(call.IsCompleted);
        app.Time.Advance(TimeSpan.FromSeconds(1));

        var e = await Assert.ThrowsAsync<TolvoException>(() => call);
        Assert.Equal(TolvoErrorCode.WebNotConnected, e.errCode);
    }

    [Fact]
    public async Task Handlers_see_failures_first_and_one_expired_token_logs_out_once()
    {
        var logouts = 0;
        var dialogs = new List<int>();
        // A handler that returns true takes the failure over, and the caller then gets
        // TakenOverException. One that returns false lets the ordinary TolvoException through.
        ApiClient.RegisterErrorCodeHandler(1004, (_, _, _) => { logouts++; ApiClient.SetApiToken(null); return true; });
        ApiClient.RegisterErrorCodeHandler(2002, (_, code, _) => { dialogs.Add(code); return false; });
        ApiClient.RegisterErrorCodeHandler(2100, (_, _, _) => false);
        // This is the second registration for 2100, and it must still run although the first
        // handler returned false.
        ApiClient.RegisterErrorCodeHandler(2100, (_, code, _) => { dialogs.Add(code); return false; });

        app.Backend.Reply("""{"errCode":1004,"errMsg":"expired"}""");
        // All three calls start before the first is awaited, so they belong to the same token. The
        // first failure clears it, and the other two are still taken over but do not log out
        // again.
        var calls = new Task[] { ApiClient.GetServerStatus(), ApiClient.Unlock.GetAll<object>(), ApiClient.Mail.List<object>() };
        foreach (var call in calls)
            await Assert.ThrowsAsync<TakenOverException>(() => call);
        Assert.Equal(1, logouts);

        // A later sign-in that expires again logs out again.
        ApiClient.SetApiToken("fresh");
        await Assert.ThrowsAsync<TakenOverException>(() => ApiClient.GetServerStatus());
        Assert.Equal(2, logouts);

        foreach (var code in new[] { 2002, 2100 })
        {
            app.Backend.Reply($$"""{"errCode":{{code}}}""");
            var e = await Assert.ThrowsAsync<TolvoException>(() => ApiClient.GetServerStatus());
            Assert.Equal(code, (int)e.errCode);
        }
        Assert.Equal([2002, 2100], dialogs);

        app.Backend.Reply("x", HttpStatusCode.NotFound);
        var unhandled = await Assert.ThrowsAsync<TolvoException>(() => ApiClient.GetServerStatus());
        Assert.StartsWith("[3404 3404] ", unhandled.Message);
    }

    sealed class Unwritable
    {
        public int value => throw new InvalidOperationException("cannot write");
    }

    [Fact]
    public async Task A_body_that_cannot_be_written_fails_the_call_without_sending()
    {
        var e = await Assert.ThrowsAnyAsync<Exception>(() => ApiRequest.SendAsync<Unwritable, Empty>("POST", "/x", new Unwritable()));
        // ToString is searched instead of Message so that the getter's text is also found when the
        // serializer wraps it in another exception.
        Assert.Contains("cannot write", e.ToString());
        Assert.Empty(app.Backend.Requests);
    }

    static async Task WaitUntil(Func<bool> condition)
    {
        // This polls on the real clock, not app.Time, for 500 rounds of at least 5 ms, then fails
        // the test if the condition still does not hold.
        for (var i = 0; i < 500 && !condition(); i++) await Task.Delay(5);
        Assert.True(condition());
    }
}
