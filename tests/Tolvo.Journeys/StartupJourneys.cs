/*
 * Starts the app on fresh, damaged or unreachable data and checks the scene it reaches, its
 * messages, its log and the files it leaves. Most tests drive it through `AppDriver`; the one for
 * the service database starts a real process, since exit code and error stream are what it checks.
 * `AppLog` gathers the log text, and `WaitForScene` runs the app on until a scene is active. Tests
 * that damage a file launch and quit first, so that there is a closed database to damage.
 */
using System.Text.RegularExpressions;
using LiteDB;
using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>From an empty data folder to the first real screen, with the backend up and with it down.</summary>
public sealed class StartupJourneys
{
    [Fact]
    public void A_new_data_folder_checks_the_network_and_opens_the_login_scene()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        driver.Run("launch");
        Assert.Equal("Login", driver.Scene);
        driver.Run("quit");

        var log = AppLog(driver);
        Assert.Matches(@"CheckNetwork: \d+ms", log);
        Assert.DoesNotContain("网络连接异常", log);
        // The position in the log stands for the order of the start: initialization comes before
        // the update check.
        Assert.True(log.IndexOf("Game Initialized Successfully", StringComparison.Ordinal) < log.IndexOf("Don't need to update", StringComparison.Ordinal));
        using (var db = new LiteDatabase(new ConnectionString { Filename = Path.Combine(driver.DataDir, "DB", "tolvo3d.db"), ReadOnly = true }))
            Assert.Equal(2, db.UserVersion);
        // Nothing is recorded for analytics or crash reports before the user has consented.
        var telemetry = Path.Combine(driver.DataDir, "Telemetry");
        // A missing folder and an empty one both pass; a single file in it fails.
        Assert.False(Directory.Exists(telemetry) && Directory.EnumerateFiles(telemetry, "*", SearchOption.AllDirectories).Any());
    }

    /// <summary>
    /// The dialog is looked for again after ten seconds to show that it stays until the user acts.
    /// The fault is cleared before the tap, so the retry meets a working backend.
    /// </summary>
    [Fact]
    public void With_the_backend_down_five_silent_waits_come_before_the_dialog_and_retry_goes_on_once_it_is_back()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        var output = new StringWriter();
        var script =
            """
            fault / down all
            launch
            see "网络异常"
            see "无法连接服务器，请稍后重试"
            wait 10s
            see "网络异常"
            fault clear
            tap "重试"
            gone "正在检查网络..."
            gone "网络异常"
            """;
        Assert.True(driver.RunScript(new StringReader(script), output) == 0, output.ToString());
        // One failure before each of the five silent waits and one before the dialog; none while it waits.
        Assert.Equal(6, Count(AppLog(driver), "网络连接异常"));
        // The start goes on over later frames, so the scene may not be active yet when the script
        // ends.
        WaitForScene(driver, "Login");
    }

    /// <summary>Runs frames until the scene is active, for at most 20 s of app time.</summary>
    internal static void WaitForScene(AppDriver driver, string scene)
    {
        for (var i = 0; i < 40 && driver.Scene != scene; i++) driver.Run("wait 500ms");
        // Asserting again after the loop makes a timeout fail with the scene that was active
        // instead.
        Assert.Equal(scene, driver.Scene);
    }

    [Fact]
    public void A_stalled_liveness_check_times_out_on_the_app_clock_and_the_start_goes_on()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        driver.Run("fault /ping stall");
        driver.Run("launch");
        WaitForScene(driver, "Login");
        // Ten seconds of app time passed while the backend held the request; the requests after it were waited for.
        // The log is written behind the app, so its lines may reach the file a little later.
        var log = AppLog(driver);
        // Up to 100 × 100 ms = 10 s of real time, until both lines are there. `Thread.Sleep` fits
        // here because the file is awaited, not the app's clock.
        for (var i = 0; i < 100 && !(log.Contains("Ping failed: ConnectionError Request timeout") && Regex.IsMatch(log, @"CheckNetwork: \d+ms")); i++)
        {
            Thread.Sleep(100);
            log = AppLog(driver);
        }
        Assert.Contains("Ping failed: ConnectionError Request timeout", log);
        Assert.Matches(@"CheckNetwork: \d+ms", log);
    }

    [Fact]
    public void A_damaged_database_is_set_aside_and_the_app_starts_on_a_new_one()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        driver.Run("launch");
        driver.Run("quit");
        var db = Path.Combine(driver.DataDir, "DB", "tolvo3d.db");
        var damaged = File.ReadAllBytes(db);
        // Overwrites the first 8192 bytes, one LiteDB page, or the whole file if it is shorter.
        // The length stays the same, so only the content gives the damage away.
        Array.Fill(damaged, (byte)0x5A, 0, Math.Min(damaged.Length, 8192));
        File.WriteAllBytes(db, damaged);

        driver.Run("launch");
        Assert.Equal("Login", driver.Scene);
        driver.Run("see \"本地数据已损坏，已备份并重建\"");
        // Exactly one copy must lie beside the new database, byte for byte the damaged file, so
        // nothing is lost by the rebuild.
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(db)!, "tolvo3d.damaged-*.db"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// A file cut short is seen at open; bytes written over the page of the settings only when the start first reads
    /// them, as the engine meets no damage before a collection reaches it.
    /// </summary>
    [Theory]
    [InlineData("cut to half")]
    [InlineData("settings overwritten")]
    public void A_damaged_database_is_set_aside_where_it_is_found_and_a_sign_in_leads_home(string damage)
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        Journey.Drive(driver,
            """
            clock 2026-12-18T21:00:00 Asia/Shanghai
            account 13800000096
            launch
            wait 3s
            quit
            """);
        var db = Path.Combine(driver.DataDir, "DB", "tolvo3d.db");
        var whole = File.ReadAllBytes(db);
        // The first half alone serves the "cut to half" case; the other case replaces it with a
        // full-length copy.
        var damaged = whole[..(whole.Length / 2)];
        if (damage == "settings overwritten")
        {
            damaged = (byte[])whole.Clone();
            // Dividing the key's byte offset by the page size gives its page: an offset of 20000
            // gives page 2, which starts at 16384. The key must be in the file, which the launch
            // above sees to.
            var page = whole.AsSpan().IndexOf(System.Text.Encoding.ASCII.GetBytes(LocalSettingsKey)) / 8192;
            // Leaves the page's first 100 bytes alone and fills the next 3000; for page 2 these
            // are bytes 16484 to 19483. The fixed seed makes the damage the same in every run.
            new Random(4).NextBytes(damaged.AsSpan(page * 8192 + 100, 3000));
        }
        File.WriteAllBytes(db, damaged);

        // The stored sign-in is gone with the old database, so the account has to sign in by code
        // before home opens.
        Journey.Drive(driver,
            $"""
            launch
            see "本地数据已损坏，已备份并重建"
            {TourScript.CodeSignIn("13800000096")}
            see "点击签到"
            """);
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(db)!, "tolvo3d.damaged-*.db"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains("the database could not be read", AppLog(driver));
    }

    /// <summary>A key of the settings store that every start writes.</summary>
    const string LocalSettingsKey = "lastLaunchTime";

    /// <summary>
    /// Unlike the app's own database, this one must not be set aside or rebuilt: the start has to
    /// stop and leave it untouched.
    /// </summary>
    [Fact]
    public async Task A_service_database_of_random_bytes_ends_the_start_with_one_message_and_leaves_the_file_as_it_was()
    {
        var data = Directory.CreateTempSubdirectory("tolvo-damaged-server-").FullName;
        try
        {
            var file = Path.Combine(data, "Server", "tolvo-server.db");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var junk = new byte[65536];
            new Random(9).NextBytes(junk);
            File.WriteAllBytes(file, junk);

            var start = new System.Diagnostics.ProcessStartInfo(AppDriver.DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tolvo.Desktop.dll"));
            start.ArgumentList.Add("--data");
            start.ArgumentList.Add(data);
            // These SDL drivers let the process run without a display or a sound device.
            start.Environment["SDL_VIDEO_DRIVER"] = "offscreen";
            start.Environment["SDL_AUDIO_DRIVER"] = "dummy";
            using var app = System.Diagnostics.Process.Start(start)!;
            // Both streams are read from the beginning, because a process that fills a pipe nobody
            // reads would block and never exit.
            var output = app.StandardOutput.ReadToEndAsync();
            var errors = app.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(WindowJourneys.StepLimit);
            // `Stop` runs in the `finally`, so the process is dealt with also when the limit
            // cancels the wait with an exception.
            try { await app.WaitForExitAsync(limit.Token); }
            finally { WindowJourneys.Stop(app); }

            Assert.NotEqual(0, app.ExitCode);
            Assert.NotEqual(134, app.ExitCode);
            // `Assert.Single` allows one non-empty line, so a stack trace after the message would
            // fail the test.
            var message = Assert.Single((await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("服务数据库已损坏", message, StringComparison.Ordinal);
            Assert.Contains(file, message, StringComparison.Ordinal);
            Assert.Empty(await output);
            Assert.Contains("could not start: 服务数据库已损坏", AppLog(data), StringComparison.Ordinal);
            Assert.Equal(junk, File.ReadAllBytes(file));
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    static int Count(string text, string part)
    {
        var n = 0;
        // Goes on behind each match, so matches don't overlap: "aa" is found once in "aaa". `part`
        // must not be empty, or the position would never move.
        for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    internal static string AppLog(AppDriver driver) => AppLog(driver.DataDir);

    /// <summary>
    /// Joins the log files in ordinal order of their names, so positions can be compared across
    /// files. The `logs` folder must exist, which means that the app has to have started once.
    /// </summary>
    static string AppLog(string dataDir)
    {
        var logs = Path.Combine(dataDir, "logs");
        using var files = new StringWriter();
        foreach (var file in Directory.EnumerateFiles(logs, "*.log").Order(StringComparer.Ordinal))
        {
            // The app may still hold the file open for writing.
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            files.Write(reader.ReadToEnd());
        }
        return files.ToString();
    }
}
