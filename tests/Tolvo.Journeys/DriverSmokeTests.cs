using Tolvo.Desktop;
using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>
/// The real app in a child process, off screen, on the stepped clock. These scripts start with the backend down,
/// so the app stops at its network dialog and what they test does not depend on the screens behind it.
/// </summary>
public sealed class DriverSmokeTests
{
    const string Script =
        """
        clock 2026-12-18T09:00:00 Asia/Shanghai
        fault / down all
        launch
        wait 1h
        tap 540,1170
        drag 540,1600 0 -400
        wheel 540,1170 3
        type "你好"
        key Escape
        jump 41m
        shot {0}
        quit
        """;

    [Fact]
    public void A_script_runs_an_hour_quickly_and_repeats_its_screenshot()
    {
        var shots = new List<byte[]>();
        for (var run = 0; run < 2; run++)
        {
            var shot = Path.Combine(Path.GetTempPath(), $"tolvo-smoke-{Environment.ProcessId}-{run}.png");
            using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
            var output = new StringWriter();
            var exit = driver.RunScript(new StringReader(string.Format(Script, shot)), output);
            Assert.True(exit == 0, output.ToString());
            // 09:00 in Shanghai, the start-up's waits for the backend, an hour of frames, 41 minutes of jump and the
            // few frames that the gestures take.
            var now = driver.Now.ToDateTimeOffset();
            Assert.InRange(now, DateTimeOffset.Parse("2026-12-18T02:41:00Z"), DateTimeOffset.Parse("2026-12-18T02:41:20Z"));
            shots.Add(File.ReadAllBytes(shot));
            File.Delete(shot);
        }
        Assert.Equal(shots[0], shots[1]);
    }

    [Fact]
    public void A_second_start_on_the_same_folder_is_refused_while_the_app_runs()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        driver.Run("fault / down all");
        driver.Run("launch");
        Assert.Null(DataFolder.TryLock(driver.DataDir));

        using var second = new AppDriver(new DriverOptions { DataDir = driver.DataDir }) { AppOutput = TextWriter.Null };
        var e = Assert.Throws<Tolvo.Driver.Child.DriveException>(() => { second.Run("launch"); });
        Assert.Contains("already running", e.Message);

        driver.Run("quit");
        using var free = DataFolder.TryLock(driver.DataDir);
        Assert.NotNull(free);
    }

    [Fact]
    public void The_backend_outlives_the_app_and_keeps_its_clock()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        var output = new StringWriter();
        var script =
            """
            clock 2026-12-18T09:00:00 Asia/Shanghai
            fault / down all
            launch
            wait 10m
            quit
            fault clear
            account 13800000002
            fault /user/current 1004 all
            api GET /user/current
            """;
        Assert.Equal(0, driver.RunScript(new StringReader(script), output));
        // Signed in after ten minutes of the app's frames, and answered past the fault.
        Assert.Matches("\"errCode\":0,.*\"mobile\":\"13800000002\".*\"mobileValidatedAt\":\"2026-12-18T01:10:0", output.ToString());
    }

    [Theory]
    [InlineData("tap 540,1170", "the app is not running")]
    [InlineData("fault / down all\nlaunch\ntap \"保存\"", "no visible text contains \"保存\"")]
    [InlineData("fault / down all\nlaunch\nrelease", "release needs a press first")]
    [InlineData("wiggle 3", "unknown command 'wiggle'")]
    public void A_failed_line_prints_itself_and_exits_1(string script, string why)
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        var output = new StringWriter();
        Assert.Equal(1, driver.RunScript(new StringReader(script), output));
        Assert.Contains(script.Split('\n')[^1], output.ToString());
        Assert.Contains(why, output.ToString());
    }
}
