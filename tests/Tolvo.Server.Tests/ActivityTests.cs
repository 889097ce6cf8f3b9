/*
 * Checks what recorded activities pay and how they are summed up in daily info, searches and
 * statistics. Records are built relative to the test server's clock, posted to the add endpoint,
 * and then read back through the coin balance or a query. A new user starts with 300 coins, so
 * balances are compared with that figure. Days follow China time, and the focus cap follows an app
 * day that turns at 04:00, so moving the clock changes what a later record pays.
 */
namespace Tolvo.Server.Tests;

public sealed class ActivityTests
{
    /// <summary>
    /// Four one-hour sessions share a daily cap of 140 coins: 60, 60, then the 20 that are left,
    /// then no reward. The total of 440 is the starting 300 plus those 140.
    /// </summary>
    [Fact]
    public async Task FocusPastTheCapPaysExactly140AndAgainAfterTheAppDayTurns()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        var now = s.Clock.GetUtcNow();
        var rewards = new List<string?>();
        // The sessions end 300, 200, 100 and 20 minutes ago and last 60 minutes each, so they
        // leave 40 minutes or less between them and never overlap.
        foreach (var ago in new[] { 300, 200, 100, 20 })
        {
            var record = Records.Activity("Focus", now, 60, endedAgo: TimeSpan.FromMinutes(ago));
            var first = await s.Ok("POST", "/activity/add/Focus", record, token);
            // Posting the same record again must return the reward of the first call without
            // paying it anew. The count of 4 below shows that repeats are not counted, while the
            // unpaid fourth session is.
            var again = await s.Ok("POST", "/activity/add/Focus", record, token);
            Assert.Equal((string?)first!["reward"], (string?)again!["reward"]);
            rewards.Add((string?)first["reward"]);
        }
        Assert.Equal(["AddCoin(60)", "AddCoin(60)", "AddCoin(20)", null], rewards);
        Assert.Equal(440, await s.Coins(token));
        var info = await s.Ok("GET", "/activity/daily-info", token: token);
        Assert.Equal(4, (int)info!["FocusCount"]!);
        Assert.Equal(140, (int)info["FocusCoin"]!);

        // 12:00 China time now; the app day turns at 04:00, 16 hours later.
        s.Advance(TimeSpan.FromHours(15.9));
        Assert.Null((await s.Ok("POST", "/activity/add/Focus", Records.Activity("Focus", s.Clock.GetUtcNow(), 30), token))!["reward"]);
        s.Advance(TimeSpan.FromHours(0.6));
        Assert.Equal("AddCoin(30)", (string?)(await s.Ok("POST", "/activity/add/Focus", Records.Activity("Focus", s.Clock.GetUtcNow(), 30), token))!["reward"]);
    }

    /// <summary>
    /// Pins the rates and their edges. Focus pays one coin a minute from 10 minutes on, with
    /// fractions dropped; exercise pays two a minute, so 80 minutes would give 160 but stop at 100.
    /// Sleep also starts at 10 minutes, with 1 coin up to 59 minutes, 6 for 150 and 20 for 480.
    /// </summary>
    [Theory]
    [InlineData("Focus", 9.9, 0, "")]
    [InlineData("Focus", 10, 0, "AddCoin(10)")]
    [InlineData("Focus", 25.7, 30, "AddCoin(25)")]
    [InlineData("Exercise", 30, 0, "AddCoin(60)")]
    [InlineData("Exercise", 80, 0, "AddCoin(100)")]
    [InlineData("Sleep", 9.9, 0, "")]
    [InlineData("Sleep", 10, 0, "AddCoin(1)")]
    [InlineData("Sleep", 59, 0, "AddCoin(1)")]
    [InlineData("Sleep", 150, 0, "AddCoin(6)")]
    [InlineData("Sleep", 480, 0, "AddCoin(20)")]
    public async Task CoinsFollowTheNetLength(string type, double minutes, double pause, string reward)
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        var answer = await s.Ok("POST", $"/activity/add/{type}", Records.Activity(type, s.Clock.GetUtcNow(), minutes, pause), token);
        // An unpaid record answers with a null reward, which the fallback turns into a string so
        // that paid and unpaid rows share one assertion.
        Assert.Equal(reward, (string?)answer!["reward"] ?? "");
    }

    /// <summary>
    /// A record with an impossible time is accepted without an error, pays nothing and can still be
    /// found.
    /// </summary>
    [Fact]
    public async Task FutureAndNegativeRecordsAreStoredButNotPaid()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        var now = s.Clock.GetUtcNow();
        var future = Records.Activity("Focus", now.AddHours(3), 60);
        Assert.Null((await s.Ok("POST", "/activity/add/Focus", future, token))!["reward"]);
        var negative = Records.Activity("Focus", now, -30);
        Assert.Null((await s.Ok("POST", "/activity/add/Focus", negative, token))!["reward"]);
        Assert.Equal(300, await s.Coins(token));
        // The search reaches a day to either side of now, wide enough to take in the record three
        // hours ahead.
        var found = await s.Ok("POST", "/activity/find/Focus", new { startTime = Records.Iso(now.AddDays(-1)), endTime = Records.Iso(now.AddDays(1)) }, token);
        Assert.Equal(2, found!.AsArray().Count);
    }

    /// <summary>
    /// Covers a span of two local days and checks that each gets an entry with its own sums, even
    /// when nothing was recorded on it.
    /// </summary>
    [Fact]
    public async Task StatisticsFillEveryPeriodOfTheSpan()
    {
        await using var s = await TestServer.Start();
        var token = await s.NewUser();
        var now = s.Clock.GetUtcNow();
        // Today's 30 minutes meet the plan of 25 and count as completed; yesterday's 60 fall short
        // of 90 and do not. This gives the completeCount values of 1 and 0 below.
        await s.Ok("POST", "/activity/add/Focus", Records.Activity("Focus", now, 30, planMinutes: 25), token);
        await s.Ok("POST", "/activity/add/Focus", Records.Activity("Focus", now.AddDays(-1), 60, planMinutes: 90), token);
        // Yesterday and today in UTC+8: from 9 May 00:00 to 11 May 00:00 China time.
        var query = new
        {
            currentStart = "2026-05-09T16:00:00Z",
            currentEnd = "2026-05-10T16:00:00Z",
            totalStart = "2026-05-08T16:00:00Z",
            totalEnd = "2026-05-10T16:00:00Z",
            periodType = "Day",
            timeZoneOffset = 8,
        };
        var doc = await s.Ok("POST", "/activity/statistics/Focus", query, token);
        var days = doc!["periodTotalDurationList"]!.AsArray();
        // The list follows the total span, not the current one, which covers today alone. The
        // oldest day comes first, with durations in milliseconds: 60 minutes is 3,600,000.
        Assert.Equal(2, days.Count);
        Assert.Equal(3_600_000, (long)days[0]!["totalDuration"]!);
        Assert.Equal(0, (int)days[0]!["completeCount"]!);
        Assert.Equal(1_800_000, (long)days[1]!["totalDuration"]!);
        Assert.Equal(1, (int)days[1]!["completeCount"]!);
        Assert.Equal("学习", (string)days[1]!["tagsInfo"]![0]!["name"]!);
        Assert.Equal(2, doc["dayTotalDurationList"]!.AsArray().Count);

        // An exercise's distance is summed from its stored record.
        await s.Ok("POST", "/activity/add/Exercise", Records.Activity("Exercise", now, 20, distance: 1500), token);
        var walks = (await s.Ok("POST", "/activity/statistics/Exercise", query, token))!["periodTotalDurationList"]!.AsArray();
        Assert.Equal(1500, (double)walks[1]!["totalDistance"]!);
        // There was no exercise yesterday, yet its entry exists with a distance of 0.
        Assert.Equal(0, (double)walks[0]!["totalDistance"]!);
    }

    /// <summary>
    /// Stores an exercise, takes the database file back to schema version 1 while the server is
    /// down, and starts again. The upgrade at startup has to restore the distance from the stored
    /// record, because its column was dropped.
    /// </summary>
    [Fact]
    public async Task AnOlderDatabaseKeepsItsActivitiesInTheStatistics()
    {
        // A folder of its own per run, known to the test so that it can open the database file
        // directly.
        var dir = Path.Combine(Path.GetTempPath(), "tolvo-server-tests", Guid.NewGuid().ToString("N"));
        await using var s = await TestServer.Start(dataDir: dir);
        var token = await s.NewUser();
        var now = s.Clock.GetUtcNow();
        await s.Ok("POST", "/activity/add/Exercise", Records.Activity("Exercise", now, 20, distance: 1500), token);
        // The server has to let go of the file before its tables are altered.
        await s.Handle.DisposeAsync();

        // The file as the first schema wrote it: no summary columns, no summary index.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(dir, "tolvo-server.db") + ";Pooling=False"))
        {
            db.Open();
            using var downgrade = db.CreateCommand();
            // Indexes are dropped before the columns, since SQLite refuses to drop a column that
            // an index uses. Setting user_version to 1 marks the file as old, so the restart sees
            // that it needs upgrading.
            downgrade.CommandText = """
                DROP TABLE ledger; DROP INDEX activities_span;
                ALTER TABLE activities DROP COLUMN counted; ALTER TABLE tokens DROP COLUMN used_at;
                DROP INDEX activities_summary;
                ALTER TABLE activities DROP COLUMN tag; ALTER TABLE activities DROP COLUMN steps;
                ALTER TABLE activities DROP COLUMN distance; ALTER TABLE activities DROP COLUMN energy;
                PRAGMA user_version=1;
                """;
            downgrade.ExecuteNonQuery();
        }

        await s.Restart();
        var query = new
        {
            currentStart = "2026-05-09T16:00:00Z",
            currentEnd = "2026-05-10T16:00:00Z",
            totalStart = "2026-05-09T16:00:00Z",
            totalEnd = "2026-05-10T16:00:00Z",
            periodType = "Day",
            timeZoneOffset = 8,
        };
        // Both spans cover the same single day, so the list's first entry is today's: 20 minutes,
        // or 1,200,000 ms, with the full distance.
        var day = (await s.Ok("POST", "/activity/statistics/Exercise", query, token))!["periodTotalDurationList"]![0]!;
        Assert.Equal(1500, (double)day["totalDistance"]!);
        Assert.Equal(1_200_000, (long)day["totalDuration"]!);
    }
}
