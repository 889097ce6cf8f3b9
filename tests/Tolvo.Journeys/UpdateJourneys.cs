using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>Starts while the download host publishes a newer build of the app.</summary>
public sealed class UpdateJourneys : IDisposable
{
    readonly ServedContent served = new("tolvo-published-");

    public UpdateJourneys()
    {
        served.Write(Path.Combine("server", "web", "app_version.json"),
            """
            {
              "android": { "versionName": "1.1.0", "buildNumber": "2026123001", "changeLog": "新增睡眠白噪音。" },
              "updatedAt": "2026-12-30T00:00:00Z"
            }
            """);
    }

    public void Dispose() => served.Dispose();

    [Fact]
    public void A_newer_published_build_shows_its_prompt_and_change_log_and_home_is_never_reached()
    {
        using var driver = new AppDriver(new DriverOptions { BackendContent = served.Folder }) { AppOutput = TextWriter.Null };
        driver.Run("clock 2026-12-18T21:00:00 Asia/Shanghai");
        driver.Run("account 13800000006");
        driver.Run("launch");
        driver.Run("see \"发现新版本\"");
        driver.Run("see \"新增睡眠白噪音。\"");
        // The local host has no package to measure, and the prompt claims no size for it.
        driver.Run("gone \"0.00Mb\"");
        driver.Run("wait 30s");
        Assert.NotEqual("OuteriorBasement", driver.Scene);
        driver.Run("see \"发现新版本\"");
    }
}
