/*
 * Checks which requests the server lets in and what it pays for claims that cannot be true. The
 * first tests build their requests by hand, through Get or as raw bytes through RawRequest, to
 * choose the host, the origin, the key and the spelling of the path. The later ones act as a
 * signed-in user who reports too much, then compare balances, counters, ledger rows and tokens
 * with what the rules allow. Time passes through Advance on the service's clock, so limits of
 * minutes or months need no waiting.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Tolvo.Server.Tests;

/// <summary>A client that is not the app, or that reports what no one did: what it reaches, and what it is paid.</summary>
public sealed class HostileClientTests
{
    /// <summary>
    /// An argument left null keeps the client's default: its own Host, no Origin, no key. BaseUrl
    /// ends in a slash, so a leading one is trimmed from the path, and the headers are added
    /// without validation so that odd values go out as given.
    /// </summary>
    static HttpRequestMessage Get(TestServer s, string path, string? host = null, string? origin = null, string? key = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, s.Handle.BaseUrl + path.TrimStart('/'));
        if (host is not null) request.Headers.Host = host;
        if (origin is not null) request.Headers.TryAddWithoutValidation("Origin", origin);
        if (key is not null) request.Headers.TryAddWithoutValidation(ServerHandle.ApiKeyHeader, key);
        return request;
    }

    [Fact]
    public async Task OnlyTheOwnHostAndOriginWithTheStartsKeyReachTheApi()
    {
        await using var s = await TestServer.Start();
        var own = s.Handle.BaseUrl.Authority;
        var key = s.Handle.ApiKey;
        Assert.True(key.Length >= 32);
        // The refused API rows have one thing wrong each. localhost is refused although it may
        // lead to the same port, because the host must be the one in BaseUrl; "null" is the Origin
        // a browser sends for a page without an origin of its own, such as a sandboxed frame.
        var cases = new (string Path, string? Host, string? Origin, string? Key, HttpStatusCode Status)[]
        {
            ("tolvo3d/api/status", null, null, key, HttpStatusCode.OK),
            ("tolvo3d/api/status", null, null, null, HttpStatusCode.Forbidden),
            ("tolvo3d/api/status", null, null, key + "x", HttpStatusCode.Forbidden),
            ("tolvo3d/api/status", null, "http://evil.example", key, HttpStatusCode.Forbidden),
            ("tolvo3d/api/status", null, "null", key, HttpStatusCode.Forbidden),
            ("tolvo3d/api/status", "evil.example:" + s.Handle.BaseUrl.Port, null, key, HttpStatusCode.Forbidden),
            ("tolvo3d/api/status", "localhost:" + s.Handle.BaseUrl.Port, null, key, HttpStatusCode.Forbidden),
            ("tolvo3d/api/ping", null, null, null, HttpStatusCode.Forbidden),
            // The service's own pages are read without a key, also from a page of its own origin.
            ("agreements/user.html", null, null, null, HttpStatusCode.OK),
            ("agreements/user.html", null, "http://" + own, null, HttpStatusCode.OK),
            ("agreements/user.html", null, "http://evil.example", null, HttpStatusCode.Forbidden),
            ("agreements/user.html", "evil.example", null, null, HttpStatusCode.Forbidden),
        };
        foreach (var (path, host, origin, given, status) in cases)
        {
            using var response = await s.Send(Get(s, path, host, origin, given));
            // The message names the failing row, and says of the key only whether one was given.
            Assert.True(status == response.StatusCode, $"{path} host={host} origin={origin} key={given is not null}: {response.StatusCode}");
        }

        // A key is made at each start.
        await s.Restart();
        // Whoever holds a key has to read ApiKey again after a restart, as the old one is then
        // refused like a wrong one.
        Assert.NotEqual(key, s.Handle.ApiKey);
        using var old = await s.Send(Get(s, "tolvo3d/api/status", key: key));
        Assert.Equal(HttpStatusCode.Forbidden, old.StatusCode);
    }

    /// <summary>Ways of writing one path that a lax check would miss: casing, escaped letters, doubled slashes.</summary>
    static IEnumerable<string> Spellings(string path)
    {
        // The path must begin with /tolvo3d/api/ and have at least one more character, since the
        // slices below cut at these lengths.
        yield return path;
        yield return path.ToUpperInvariant();
        yield return "/TOLVO3D/api" + path["/tolvo3d/api".Length..];
        yield return "/Tolvo3d/Api" + path["/tolvo3d/api".Length..];
        yield return "/tolvo3D/API" + path["/tolvo3d/api".Length..];
        // %74 is t, and %61 in the next one is a. A server decodes them before routing, so a guard
        // that compares the undecoded text would miss both.
        yield return "/%74olvo3d/api" + path["/tolvo3d/api".Length..];
        yield return "/tolvo3d/%61pi" + path["/tolvo3d/api".Length..];
        // Escapes the first letter after the prefix: /tolvo3d/api/store/buy becomes
        // /tolvo3d/api/%73tore/buy.
        yield return "/tolvo3d/api/%" + ((int)path["/tolvo3d/api/".Length]).ToString("X2", System.Globalization.CultureInfo.InvariantCulture) + path[("/tolvo3d/api/".Length + 1)..];
        yield return "//tolvo3d/api" + path["/tolvo3d/api".Length..];
        yield return "/tolvo3d//api" + path["/tolvo3d/api".Length..];
        // The slice still begins with a slash, so this one doubles the slash after api.
        yield return "/tolvo3d/api/" + path["/tolvo3d/api".Length..];
        yield return path + "/";
    }

    /// <summary>One request without the key, its request line exactly as given; the status and the body of the answer.</summary>
    static async Task<(int Status, string Body)> RawRequest(TestServer s, string method, string target)
    {
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, s.Handle.BaseUrl.Port);
        var stream = tcp.GetStream();
        // An empty object gives other methods a body that parses, so a refusal is not due to
        // broken JSON.
        var body = method == "GET" ? "" : "{}";
        // The Host is the right one, which leaves the missing key as the fault. The body is ASCII,
        // so its length in characters is its length in bytes, and Connection: close makes the
        // server end the stream that ReadToEndAsync reads to its end.
        var head = $"{method} {target} HTTP/1.1\r\nHost: {s.Handle.BaseUrl.Authority}\r\nContent-Type: application/json\r\n" +
            $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}";
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(head));
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
        var answer = await reader.ReadToEndAsync();
        // The answer begins like "HTTP/1.1 403 Forbidden", so the second piece is the status.
        var status = int.Parse(answer.Split(' ', 3)[1], System.Globalization.CultureInfo.InvariantCulture);
        // The body follows the first blank line. Chunk lengths, if there are some, stay in it,
        // which does no harm as it is just searched and printed.
        var start = answer.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return (status, start < 0 ? "" : answer[(start + 4)..]);
    }

    [Fact]
    public async Task NoSpellingOfAnyRouteReachesItWithoutTheKey()
    {
        await using var s = await TestServer.Start(developer: true);
        var routes = s.Handle.ApiRoutes().ToList();
        Assert.True(routes.Count > 50, $"only {routes.Count} routes found");
        // A spelling counts as having reached a route when its status is not 403, 404 or 405, or
        // when the body contains errCode, a field of the API's own answers.
        var reached = new List<string>();
        foreach (var (method, pattern) in routes)
        {
            // Replaces each placeholder, whatever its name, so /activity/add/{type} is tried as
            // /tolvo3d/api/activity/add/focus.
            var path = "/tolvo3d/api" + System.Text.RegularExpressions.Regex.Replace(pattern, "{[^}]*}", "focus");
            foreach (var spelling in Spellings(path).Distinct())
            {
                // Sent as raw bytes, so that no client library tidies the path on the way.
                var (status, body) = await RawRequest(s, method, spelling);
                // Refused by the guard, or a path that reaches no route and falls to the web host's files.
                if (status is not (403 or 404 or 405) || body.Contains("errCode", StringComparison.Ordinal))
                    reached.Add($"{method} {spelling} → {status} {body[..Math.Min(body.Length, 80)]}");
            }
        }
        Assert.True(reached.Count == 0, string.Join("\n", reached.Take(40)) + $"\n({reached.Count} in all)");

        // The pages and files of the web host stay open, whatever their spelling reaches.
        foreach (var open in new[] { "agreements/user.html", "feedback.html", "ab/release/version.txt", "tolvo3d/static/version.json" })
        {
            using var response = await s.Send(Get(s, open));
            Assert.True(response.StatusCode is HttpStatusCode.OK or HttpStatusCode.NotFound, $"{open}: {response.StatusCode}");
            Assert.NotEqual(HttpStatusCode.Forbidden, response.StatusCode);
        }
    }

    [Fact]
    public async Task FeedbackIsRefusedFromAnotherOriginAndLimitedInSizeAndRatePerOpenedForm()
    {
        await using var s = await TestServer.Start();
        // Opens the form as a browser would and returns the mark hidden in it. Each opening has an
        // allowance of its own, so a test must keep the mark to go on using the same one.
        async Task<string> OpenForm()
        {
            var page = await (await s.Send(Get(s, "feedback.html"))).Content.ReadAsStringAsync();
            var mark = System.Text.RegularExpressions.Regex.Match(page, "name=\"form\" value=\"([^\"]+)\"");
            Assert.True(mark.Success, page);
            return mark.Groups[1].Value;
        }
        // A null form leaves the field out altogether, which differs from sending an empty one.
        HttpRequestMessage Post(string message, string? form, string? origin = null)
        {
            var fields = new List<KeyValuePair<string, string>> { new("message", message) };
            if (form is not null) fields.Add(new("form", form));
            var request = new HttpRequestMessage(HttpMethod.Post, s.Handle.BaseUrl + "feedback") { Content = new FormUrlEncodedContent(fields) };
            if (origin is not null) request.Headers.TryAddWithoutValidation("Origin", origin);
            return request;
        }
        // Sends messages one service second apart and returns their statuses in order. Eight of
        // them stay far within the ten minutes of the rate limit.
        async Task<List<HttpStatusCode>> Send(string form, int count)
        {
            var statuses = new List<HttpStatusCode>();
            for (var i = 0; i < count; i++)
            {
                s.Advance(TimeSpan.FromSeconds(1));
                using var response = await s.Send(Post("第" + i + "条意见", form, "http://" + s.Handle.BaseUrl.Authority));
                statuses.Add(response.StatusCode);
            }
            return statuses;
        }
        string Folder() => Path.Combine(s.DataDir, "feedback");
        // Counts stored messages; the folder may not exist before the first one, which counts as
        // none.
        int Files() => Directory.Exists(Folder()) ? Directory.GetFiles(Folder()).Length : 0;

        var users = await OpenForm();
        // The mark is valid here, so the refusal comes from the foreign origin alone.
        using (var evil = await s.Send(Post("来自别的网页", users, "http://evil.example"))) Assert.Equal(HttpStatusCode.Forbidden, evil.StatusCode);
        // Each character takes three bytes in UTF-8 and nine once form-encoded, so this body is
        // about 180,000 bytes long.
        using (var huge = await s.Send(Post(new string('长', 20_000), users))) Assert.Equal(HttpStatusCode.RequestEntityTooLarge, huge.StatusCode);
        // Longer than the form takes, or empty: refused with a page that says so, and not counted. A line break
        // counts once, as the browser counts it while the message is typed.
        using (var longer = await s.Send(Post(new string('长', 2001), users)))
        {
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, longer.StatusCode);
            Assert.Contains("2000", await longer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
        using (var empty = await s.Send(Post("  ", users))) Assert.Equal(HttpStatusCode.BadRequest, empty.StatusCode);
        Assert.Equal(0, Files());
        // 999 characters with a line break each, and two more, are exactly the 2,000 allowed.
        // Counted as two characters, the breaks would bring it to 2,999 and a refusal. This is
        // also the first message charged to the user's form.
        using (var lines = await s.Send(Post(string.Concat(Enumerable.Repeat("长\r\n", 999)) + "长长", users))) Assert.Equal(HttpStatusCode.OK, lines.StatusCode);
        Assert.Equal(1, Files());
        // Another program first spends what it can: without a mark, with a made-up one, then with a page of its own.
        using (var none = await s.Send(Post("没有表单", null))) Assert.Equal(HttpStatusCode.Forbidden, none.StatusCode);
        // Keeps the real mark except for its last four characters, so a check of its length or
        // beginning would not notice.
        using (var forged = await s.Send(Post("伪造的表单", users[..^4] + "0000"))) Assert.Equal(HttpStatusCode.Forbidden, forged.StatusCode);
        var others = await Send(await OpenForm(), 8);
        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.OK, 5), .. Enumerable.Repeat(HttpStatusCode.TooManyRequests, 3)], others);

        // The user's own form still sends the rest of its five, and no more within ten minutes.
        var own = await Send(users, 5);
        // One of the five went to the message with the line breaks, so four pass and the fifth is
        // turned away. The refused posts before it cost nothing.
        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.OK, 4), HttpStatusCode.TooManyRequests], own);
        // One message with line breaks, five from the other form and four from this one.
        Assert.Equal(10, Files());
        s.Advance(TimeSpan.FromMinutes(11));
        using (var later = await s.Send(Post("过一会儿再写", users))) Assert.Equal(HttpStatusCode.OK, later.StatusCode);

        // A page from an earlier start is refused with a way out, not counted.
        await s.Restart();
        // The mark was accepted just before the restart, so its refusal comes from the new start
        // and not from the rate limit. The text looked for tells the user to open the page again.
        using var stale = await s.Send(Post("旧页面", users));
        Assert.Equal(HttpStatusCode.Forbidden, stale.StatusCode);
        Assert.Contains("重新打开", await stale.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task AnActivityNoOneCanHaveDoneIsStoredButPaysAndCountsNothing()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        // Read once, and the clock is not advanced in this test, so all the times below are
        // measured from the same instant.
        var now = s.Clock.GetUtcNow();
        // Returns the reward as its effect text, such as AddCoin(60), or null when the activity is
        // stored without pay.
        async Task<string?> Add(string type, object record) => (string?)(await s.Ok("POST", $"/activity/add/{type}", record, token))!["reward"];

        // A week is the longest the app keeps an activity that it could not send: later ones pay nothing.
        Assert.Null(await Add("Focus", Records.Activity("Focus", now, 60, endedAgo: TimeSpan.FromDays(20))));
        // 7.1 and 6.9 days lie just either side of the week. Focus pays one coin a minute, so the
        // second brings 60.
        Assert.Null(await Add("Focus", Records.Activity("Focus", now, 60, endedAgo: TimeSpan.FromDays(7.1))));
        Assert.Equal("AddCoin(60)", await Add("Focus", Records.Activity("Focus", now, 60, endedAgo: TimeSpan.FromDays(6.9))));
        // Longer than its kind runs, or ending in the future.
        Assert.Null(await Add("Focus", Records.Activity("Focus", now, 13 * 60, endedAgo: TimeSpan.FromHours(1))));
        // A negative age puts the end half an hour into the future.
        Assert.Null(await Add("Exercise", Records.Activity("Exercise", now, 30, endedAgo: TimeSpan.FromMinutes(-30))));
        Assert.Null(await Add("Sleep", Records.Activity("Sleep", now, 25 * 60, endedAgo: TimeSpan.FromHours(14))));

        // Two focuses over the same half hour pay once, and so does an exercise inside them: one thing runs at a time.
        Assert.Equal("AddCoin(30)", await Add("Focus", Records.Activity("Focus", now, 30, endedAgo: TimeSpan.FromMinutes(100))));
        // The paid focus ran from 130 to 100 minutes ago and this one from 120 to 90, so they
        // share twenty minutes.
        Assert.Null(await Add("Focus", Records.Activity("Focus", now, 30, endedAgo: TimeSpan.FromMinutes(90))));
        // Ran from 115 to 105 minutes ago, wholly within the paid focus. The overlap counts across
        // kinds.
        Assert.Null(await Add("Exercise", Records.Activity("Exercise", now, 10, endedAgo: TimeSpan.FromMinutes(105))));
        // One that starts as the other ended is its own.
        Assert.Equal("AddCoin(20)", await Add("Focus", Records.Activity("Focus", now, 20, endedAgo: TimeSpan.FromMinutes(80))));

        // The last focus ran from 100 to 80 minutes ago and was paid although it crosses the
        // refused one of 120 to 90, so an unpaid activity does not block its time for others.
        Assert.Equal(300 + 60 + 30 + 20, await s.Coins(token));
        var info = await s.Ok("GET", "/activity/daily-info", token: token);
        // One of the three ended almost a week ago, so the day's count goes by when an activity is
        // sent, not by when it took place.
        Assert.Equal(3, (int)info!["FocusCount"]!);
        Assert.Equal(0, (int)info["ExerciseCount"]!);
        Assert.Equal(0, (int)info["SleepCount"]!);
        // Stored as sent: the statistics of the last three weeks list every focus, paid or not.
        var found = await s.Ok("POST", "/activity/find/Focus",
            new { startTime = Records.Iso(now.AddDays(-30)), endTime = Records.Iso(now) }, token);
        // Three paid focuses and four unpaid: the ones of 20 and 7.1 days ago, the one of thirteen
        // hours and the overlapping one.
        Assert.Equal(7, found!.AsArray().Count);
        var counters = (await s.Ok("GET", "/achievement/load-counters", token: token))!.AsArray()
            .ToDictionary(c => (string)c!["key"]!, c => (long)c!["count"]!);
        Assert.Equal(3, counters["ModuleCounter_Focus"]);
        Assert.Equal(0, counters["ModuleCounter_Exercise"]);
        // The thirteen-hour focus is the one here that lasted longer than three hours, and as an
        // unpaid one it must not raise this counter.
        Assert.Equal(0, counters["CountDurationCriterion_Focus_gt_0:03:00:00_Complete=False"]);
    }

    [Fact]
    public async Task UserActionsCountAsOneEachAndNoMoreThanADayHolds()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        // First throws when the key is missing, so a counter has to be listed to be compared.
        int Count(JsonNode counters, string key) => (int)counters.AsArray().First(c => (string)c!["key"]! == key)!["count"]!;

        // A hundred ore taps in one call are one tap: the app reports each on its own.
        await s.Ok("POST", "/achievement/dispatch-action", new { kind = "click-ore", num = 100 }, token);
        Assert.Equal(1, Count((await s.Ok("GET", "/achievement/load-counters", token: token))!, "ModuleCounter_ClickOre"));

        // Each call counts as one share whatever its num, and the day stops at 30. The ten calls
        // beyond that still succeed; they just add nothing.
        for (var i = 0; i < 40; i++) await s.Ok("POST", "/achievement/dispatch-action", new { kind = "share", num = 100 }, token);
        var counters = (await s.Ok("GET", "/achievement/load-counters", token: token))!;
        Assert.Equal(30, Count(counters, "daily_ModuleCounter_Share"));
        Assert.Equal(1, Count(counters, "ModuleCounter_ClickOre"));

        // The next app day holds as many again.
        s.Advance(TimeSpan.FromDays(1));
        await s.Ok("POST", "/achievement/dispatch-action", new { kind = "share", num = 1 }, token);
        // The daily counter begins again, so it reads 1 and not 31.
        Assert.Equal(1, Count((await s.Ok("GET", "/achievement/load-counters", token: token))!, "daily_ModuleCounter_Share"));
        // A num above one is cut down to one, but zero is no action at all and is refused.
        Assert.Equal(2001, await s.Code("POST", "/achievement/dispatch-action", new { kind = "share", num = 0 }, token));
    }

    [Fact]
    public async Task TheMonthlySuiteStaysOnceAMonthlyRewardIsCollected()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        // Until a monthly reward is collected the suite can be changed freely, so Sleep replaces
        // Focus here.
        await s.Ok("POST", "/achievement/refresh-monthly-challenges", new { suite = "Focus" }, token);
        await s.Ok("POST", "/achievement/refresh-monthly-challenges", new { suite = "Sleep" }, token);
        // Thirty ticked to-dos complete the monthly challenge that is confirmed below.
        for (var i = 0; i < 30; i++)
            await s.Tick(token, "2026-05-10");
        async Task<double> Points() => (double)(await s.Ok("GET", "/UserGameData/GetUserGameData", token: token))!["currency"]!["challengePoint"]!;
        await s.Ok("POST", "/achievement/confirm-challenge", "\"ch_monthly_todo_30n\"", token);
        var paid = await Points();
        Assert.True(paid > 0);

        Assert.Equal(2001, await s.Code("POST", "/achievement/refresh-monthly-challenges", new { suite = "Balanced" }, token));
        // Focus was chosen earlier this month, but that does not help once a reward has been paid
        // under Sleep.
        Assert.Equal(2001, await s.Code("POST", "/achievement/refresh-monthly-challenges", new { suite = "Focus" }, token));
        // Choosing the current suite again is no change and succeeds, so a repeated request does
        // no harm.
        await s.Ok("POST", "/achievement/refresh-monthly-challenges", new { suite = "Sleep" }, token);
        // A second confirmation also succeeds but pays nothing, as the unchanged points show.
        await s.Ok("POST", "/achievement/confirm-challenge", "\"ch_monthly_todo_30n\"", token);
        Assert.Equal(paid, await Points());
        var records = (await s.Ok("GET", "/achievement/get-user-challenges", token: token))!;
        Assert.Equal("Sleep", (string)records["config"]!["monthlyChallengeSuite"]!);
        // Refreshing the same suite must not clear the confirmed mark, or the reward could be
        // collected again.
        Assert.True((bool)records["records"]!.AsArray().First(r => (string)r!["challengeId"]! == "ch_monthly_todo_30n")!["confirmed"]!);

        // A new month chooses again.
        s.Advance(TimeSpan.FromDays(25));
        // Twenty-five days after 10 May is 4 June, so the choice that was refused above is open
        // again.
        await s.Ok("POST", "/achievement/refresh-monthly-challenges", new { suite = "Focus" }, token);
    }

    [Fact]
    public async Task EveryChangeOfABalanceIsALedgerRowAndTheBalancesAreTheirSums()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tolvo-server-tests", Guid.NewGuid().ToString("N"));
        await using var s = await TestServer.Start(developer: true, dataDir: dir);
        var token = await s.NewUser();
        var id = (string)(await s.Ok("GET", "/user/current", token: token))!["id"]!;
        // Must come before the draws: a new account has no tickets, and the welcome mail brings
        // those that the two draws spend.
        await s.Ok("POST", "/mail/received-reward", new { ids = new[] { "welcome" } }, token);
        await s.Ok("POST", "/mail/delete", new { ids = new[] { "welcome" } }, token);
        await s.Ok("POST", "/drawcard/draw", new { poolId = "standard", cnt = 2 }, token);
        await s.Ok("POST", "/store/buy?currency=coin", new { commodityId = "Lottery Ticket", num = 1 }, token);
        await s.Grant(token, "AddChallengePoint(3)");
        // Empty means that the ledger rows of each balance add up to what the wallet holds.
        Assert.Empty(s.Handle.LedgerDifferences());

        // The mail is gone from the list, its payment is not.
        var rows = s.Query($"SELECT currency, amount, reason, route, request_id FROM ledger WHERE user_id='{id}' ORDER BY seq");
        // The rows come in the order they were written. A new account's first coins are a row as
        // well, so the sums start from zero.
        Assert.Equal(["coin", "300", "new account"], rows[0][..3]);
        Assert.Equal(["coin", "200", "mail welcome", "POST /mail/received-reward"], rows[1][..4]);
        Assert.Contains(rows, r => r[0] == "coin" && r[1].StartsWith('-') && r[2] == "buy Lottery Ticket" && r[3] == "POST /store/buy");
        Assert.Contains(rows, r => r[0] == "point" && r[1] == "3" && r[2] == "developer");
        // Each row carries the 32-character id of its request, so a payment can be traced to the
        // call that caused it.
        Assert.All(rows, r => Assert.Equal(32, r[4].Length));

        // A balance changed behind the ledger's back is named at the next start.
        await s.Handle.DisposeAsync();
        // Written straight to the database while the service is stopped. The wallet is now seven
        // coins above the sum of its rows.
        s.Query($"UPDATE wallets SET coin=coin+7 WHERE user_id='{id}'");
        await s.Restart();
        // The difference does not stop the start. It is logged, with the account and the currency
        // in the same line.
        Assert.Contains(s.Logged, l => l.Contains(id, StringComparison.Ordinal) && l.Contains("coin", StringComparison.Ordinal));

        // A database from before the ledger opens one row per balance, so that its balances add up.
        await s.Handle.DisposeAsync();
        // Turns the database back to schema version 2 by removing the ledger, an index and two
        // columns. The lowered user_version makes the next start bring it up to date.
        s.Query("DROP TABLE ledger; DROP INDEX activities_span; ALTER TABLE activities DROP COLUMN counted; ALTER TABLE tokens DROP COLUMN used_at; PRAGMA user_version=2;");
        await s.Restart();
        // The wallet still holds the seven extra coins. The opening row takes the balance as it
        // stands, so nothing differs any more.
        Assert.Empty(s.Handle.LedgerDifferences());
        var opening = s.Query($"SELECT currency FROM ledger WHERE user_id='{id}' AND reason='opening'").Select(r => r[0]).ToList();
        Assert.Contains("coin", opening);
        Assert.Contains("point", opening);
    }

    [Fact]
    public async Task SmsCodesDoNotFollowTheSeedAndANumberMatchesOnlyAsAWhole()
    {
        await using var a = await TestServer.Start();
        await using var b = await TestServer.Start();
        var codes = new List<(string, string)>();
        // Three numbers of eleven digits, 13800000100 to 13800000102, each asked for on both
        // services.
        for (var i = 0; i < 3; i++)
        {
            var phone = "1380000010" + i;
            await a.Ok("POST", "/user/send-sms", new { phoneNumber = phone, usage = "login" });
            await b.Ok("POST", "/user/send-sms", new { phoneNumber = phone, usage = "login" });
            codes.Add((a.LastCode(phone), b.LastCode(phone)));
        }
        // Both services have the same seed; three equal codes in a row would be one chance in 10^18.
        Assert.Contains(codes, c => c.Item1 != c.Item2);

        // With the plain number registered, a check that trims or normalises its input would find
        // this account.
        await a.NewUser("13900000061");
        // Cases that loose checks let through: in .NET a regex ending in $ also matches before a
        // final line feed, and \d accepts full-width digits. The last number has one digit too
        // many.
        foreach (var phone in new[] { "13900000061\n", "13900000061\r\n", " 13900000061", "１３９００００００６１", "1390000006١", "139000000611" })
        {
            Assert.Equal(2001, await a.Code("POST", "/user/send-sms", new { phoneNumber = phone, usage = "login" }));
            Assert.Equal(2001, await a.Code("POST", "/user/login-v2?platform=mobile", new { number = phone, code = "000000" }));
        }
    }

    [Fact]
    public async Task ATokenLapsesAfterNinetyDaysUnusedAndSigningOutEndsIt()
    {
        await using var s = await TestServer.Start();
        var used = await s.NewUser("13800000031");
        var idle = await s.NewUser("13800000032");
        // Four steps of 30 days make 120. The used token never rests longer than 30 days, while
        // the idle one passes its 90.
        for (var i = 0; i < 4; i++)
        {
            s.Advance(TimeSpan.FromDays(30));
            await s.Ok("GET", "/user/current", token: used);
        }
        Assert.Equal(1004, await s.Code("GET", "/user/current", token: idle));
        await s.Ok("GET", "/user/current", token: used);

        var other = await s.NewUser("13800000033");
        await s.Ok("POST", "/user/logout", token: other);
        Assert.Equal(1004, await s.Code("GET", "/user/current", token: other));
        // Signing out ended the token it was called with and left that of another user alone.
        await s.Ok("GET", "/user/current", token: used);
    }
}
