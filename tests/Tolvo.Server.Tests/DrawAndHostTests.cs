/*
 * Runs a server through TestServer and checks card draws, persistence across a restart, injected
 * faults and the files of the web host. A typical test starts a server, gets a token from NewUser,
 * then calls routes: Ok gives the data of a successful answer, Code the error code, and Raw the
 * plain HTTP response. Faults is plugged into the server to disturb one path. The odds test needs
 * no server and calls Draws.RollRarity directly.
 */
using System.Net;
using System.Text.Json.Nodes;
using Tolvo.Server.Rules;

namespace Tolvo.Server.Tests;

public sealed class DrawAndHostTests
{
    [Fact]
    public void RaritiesFollowTheirOdds()
    {
        var odds = new Dictionary<string, double> { ["R"] = 0.80, ["SR"] = 0.17, ["SSR"] = 0.03 };
        // The fixed seed gives the same 200,000 rolls on each run, so the tolerance below cannot
        // fail by chance from one run to the next.
        var random = new Random(12345);
        const int n = 200_000;
        var counts = Enumerable.Range(0, n).Select(_ => Draws.RollRarity(random, odds)).GroupBy(r => r).ToDictionary(g => g.Key, g => g.Count());
        // For SSR the range 0.025 to 0.035 means 5,000 to 7,000 hits around the expected 6,000. A
        // rarity that was never rolled has no entry in counts and fails the test by its missing
        // key.
        foreach (var (rarity, chance) in odds)
            Assert.InRange(counts[rarity] / (double)n, chance - 0.005, chance + 0.005);
    }

    [Fact]
    public async Task DrawsSpendTicketsAndTurnDuplicatesIntoShards()
    {
        await using var s = await TestServer.Start(developer: true);
        var token = await s.NewUser();
        // A new account holds no tickets, so even one draw is refused.
        Assert.Equal(2001, await s.Code("POST", "/drawcard/draw", new { poolId = "standard", cnt = 1 }, token));
        // Sixty tickets are exactly six draws of ten. The zero left at the end therefore also
        // shows that the refused calls took none.
        await s.Grant(token, "AddGameItem(\"Lottery Ticket\", 60)");
        // The tickets would cover eleven cards, so this refusal is about the count itself.
        Assert.Equal(2001, await s.Code("POST", "/drawcard/draw", new { poolId = "standard", cnt = 11 }, token));
        Assert.Equal(2001, await s.Code("POST", "/drawcard/draw", new { poolId = "nowhere", cnt = 1 }, token));

        var results = new List<JsonNode>();
        for (var i = 0; i < 6; i++)
            results.AddRange((await s.Ok("POST", "/drawcard/draw", new { poolId = "limited", cnt = 10 }, token))!.AsArray().Select(r => r!));
        Assert.Equal(0, await s.ItemCount(token, "Lottery Ticket"));
        // 19 cards in the pool, two of them owned from the start: 60 draws must repeat some.
        var shards = results.Sum(r => (int)r["shards"]!);
        // At most 17 of the 60 cards can be new, which leaves at least 43 duplicates.
        Assert.True(shards > 0);
        // Shards paid per duplicate, by rarity. A card that is new to the user reports 0 and is
        // filtered out of the check.
        var expected = new Dictionary<string, int> { ["R"] = 5, ["SR"] = 15, ["SSR"] = 50 };
        Assert.All(results.Where(r => (int)r["shards"]! > 0), r => Assert.Equal(expected[(string)r["card"]!["rarity"]!], (int)r["shards"]!));
        // The account starts without shards, so its balance must equal the sum that the draws
        // reported.
        Assert.Equal(shards, (double)(await s.Ok("GET", "/UserGameData/GetUserGameData", token: token))!["currency"]!["shard"]!);

        // The limit is the largest 32-bit integer and must simply return all there is.
        var history = (await s.Ok("GET", "/drawcard/find-record?skip=0&limit=2147483647", token: token))!.AsArray();
        Assert.Equal(60, history.Count);
        Assert.Equal(shards, history.Sum(h => (int)h!["addShardNum"]!));
        Assert.Equal(2001, await s.Code("GET", "/drawcard/find-record?skip=-1&limit=10", token: token));
        // The counter counts cards, not requests: six calls make 60. Single also fails when the
        // key is missing or doubled.
        Assert.Equal(60, (await s.Ok("GET", "/achievement/load-counters", token: token))!.AsArray()
            .Where(c => (string)c!["key"]! == "monthly_ModuleCounter_DrawCard").Select(c => (int)c!["count"]!).Single());
    }

    [Fact]
    public async Task EverythingSurvivesARestart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tolvo-server-tests", Guid.NewGuid().ToString("N"));
        await using var s = await TestServer.Start(dataDir: dir);
        var token = await s.NewUser();
        await s.Ok("POST", "/store/buy?currency=coin", new { commodityId = "Lottery Ticket", num = 2 }, token);
        await s.Ok("POST", "/check-in/check-in-today", "\"2026-05-10\"", token);
        await s.Restart();
        Assert.Equal(2, await s.ItemCount(token, "Lottery Ticket"));
        // The last day of the range is the day of the check-in, so the end date must be included.
        Assert.Single((await s.Ok("POST", "/check-in/find", new { start = "2026-05-01", end = "2026-05-10" }, token))!.AsArray());
        // Two tickets at 30 coins cost 60, and the check-in pays 20.
        Assert.Equal(300 - 60 + 20, await s.Coins(token));
    }

    /// <summary>
    /// Gives its decision for one path and lets others pass. The match is exact, on the path
    /// without the API prefix and without the query.
    /// </summary>
    private sealed class Faults(string path, FaultDecision decision) : IRequestFaults
    {
        /// <summary>
        /// The server raises this from its request threads while the test polls it, hence
        /// Interlocked for writing and Volatile for reading.
        /// </summary>
        int stallsEnded;

        public int StallsEnded => Volatile.Read(ref stallsEnded);

        public FaultDecision Decide(string requestPath) => requestPath == path ? decision : FaultDecision.Pass;

        public void StallEnded() => Interlocked.Increment(ref stallsEnded);
    }

    [Fact]
    public async Task InjectedFaultsLoseAnswersOrFailRequests()
    {
        await using var lost = await TestServer.Start(faults: new Faults("/store/buy", new FaultDecision(FaultKind.FailAfter)));
        var token = await lost.NewUser();
        await Assert.ThrowsAsync<HttpRequestException>(() =>
            lost.Call("POST", "/store/buy?currency=coin", new { commodityId = "Lottery Ticket", num = 1 }, token));
        // The caller saw a failure, yet the ticket is there: FailAfter strikes once the purchase
        // has been carried out.
        Assert.Equal(1, await lost.ItemCount(token, "Lottery Ticket"));

        await using var refused = await TestServer.Start(faults: new Faults("/user/current", new FaultDecision(FaultKind.ErrorCode, ErrorCode: 2100)));
        token = await refused.NewUser();
        Assert.Equal(2100, await refused.Code("GET", "/user/current", token: token));

        var stall = new Faults("/status", new FaultDecision(FaultKind.Stall, Stall: TimeSpan.FromSeconds(30)));
        await using var slow = await TestServer.Start(faults: stall);
        var pending = slow.Call("GET", "/status");
        // Real time, not the service's clock: it gives the request a chance to arrive and be held.
        await Task.Delay(100);
        Assert.False(pending.IsCompleted);
        // The stall waits on the service's clock; advance it until the held request has gone through.
        for (var i = 0; i < 200 && !pending.IsCompleted; i++)
        {
            // One step outlasts the 30-second stall. It is repeated because a step taken before
            // the request began to wait would not release it.
            slow.Advance(TimeSpan.FromSeconds(31));
            await Task.WhenAny(pending, Task.Delay(50));
        }
        // A stalled request is delayed, not failed, and ends with the normal answer.
        Assert.Equal(0, (int)(await pending)["errCode"]!);
        Assert.Equal(1, stall.StallsEnded);

        // A caller that gives up ends the hold too, and its end is told once.
        using (var http = new HttpClient())
        using (var giveUp = new CancellationTokenSource(TimeSpan.FromMilliseconds(200)))
        {
            http.DefaultRequestHeaders.TryAddWithoutValidation(ServerHandle.ApiKeyHeader, slow.Handle.ApiKey);
            // The service's clock stands still here, so the caller's 200 ms end the wait.
            // ThrowsAny is needed because HttpClient throws TaskCanceledException, a subclass.
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => http.GetAsync(slow.Handle.ApiBaseUrl + "/status", giveUp.Token));
        }
        // The server learns of the closed connection a little later than the caller, so allow it
        // up to five seconds.
        for (var i = 0; i < 100 && stall.StallsEnded < 2; i++) await Task.Delay(50);
        Assert.Equal(2, stall.StallsEnded);

        await using var broken = await TestServer.Start(faults: new Faults("/ping", new FaultDecision(FaultKind.FailBefore)));
        Assert.Equal(HttpStatusCode.InternalServerError, (await broken.Raw(broken.Handle.ApiBaseUrl + "/ping")).StatusCode);
    }

    /// <summary>
    /// Each path is relative to BaseUrl, and the text must occur in the answer, so an empty or
    /// wrong page with status 200 does not pass.
    /// </summary>
    [Theory]
    [InlineData("app_version.json", "android")]
    [InlineData("agreements/version.json", "Privacy")]
    [InlineData("tolvo3d/static/version.json", "announcement")]
    [InlineData("agreements/privacy.html", "只保存在这台电脑上")]
    [InlineData("agreements/user.html", "用户协议")]
    [InlineData("tolvo3d/static/announcement.html", "公告")]
    [InlineData("feedback.html", "反馈")]
    [InlineData("contact.html", "联系")]
    public async Task TheWebHostServesItsFiles(string path, string text)
    {
        await using var s = await TestServer.Start();
        using var response = await s.Raw(s.Handle.BaseUrl + path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Contains(text, await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // With its slashes escaped the path is one segment to the client, which sends the dots
        // unchanged instead of folding them away.
        Assert.Equal(HttpStatusCode.NotFound, (await s.Raw(s.Handle.BaseUrl + "..%2F..%2Famounts.json")).StatusCode);
    }

    /// <summary>
    /// Follows the chain a downloader would: version.txt names the version, the version leads to
    /// the manifest, and the manifest gives the size and hash of the file.
    /// </summary>
    [Fact]
    public async Task TheShippedPackageIsPublishedWithAManifestThatMatchesItsFiles()
    {
        await using var s = await TestServer.Start();
        var version = (await (await s.Raw(s.Handle.BaseUrl + "ab/release/version.txt")).Content.ReadAsStringAsync()).Trim();
        Assert.Matches("^[0-9]{10}$", version);
        var manifest = JsonNode.Parse(await (await s.Raw(s.Handle.BaseUrl + $"ab/release/{version}/manifest.json")).Content.ReadAsStringAsync())!;
        Assert.Equal(version, (string)manifest["version"]!);
        var entry = manifest["files"]!.AsArray().First(f => (string)f!["path"]! == "PackageVersion.txt")!;
        var bytes = await (await s.Raw(s.Handle.BaseUrl + $"ab/release/{version}/files/PackageVersion.txt")).Content.ReadAsByteArrayAsync();
        Assert.Equal((long)entry["size"]!, bytes.Length);
        // The comparison is case-sensitive, so the manifest must write its hash in lower-case hex.
        Assert.Equal((string)entry["sha256"]!, Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes)));

        // The first path tries to climb out of the version's files, the second has a well-formed
        // version that is not published.
        foreach (var refused in new[] { $"ab/release/{version}/files/..%2F..%2Fserver%2Famounts.json", "ab/release/1999010101/manifest.json" })
            Assert.Equal(HttpStatusCode.NotFound, (await s.Raw(s.Handle.BaseUrl + refused)).StatusCode);
    }
}
