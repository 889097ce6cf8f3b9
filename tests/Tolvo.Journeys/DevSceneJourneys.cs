/*
 * Drives the app through its developer scenes and the mock sign-in that a developer start offers.
 * DevScenes.All is divided three ways: the menu scene, the pages in DevScenes.Pages, and the
 * remainder, which Panels computes. Panels are walked through in one app run by way of the list,
 * while each page gets an app started directly on it. Every journey sets the clock before
 * launching, and those that need an account up front create it before the launch too. Shot leaves
 * pictures only when its folder is configured.
 */
using com.TolvoTech.Tolvo3D.Scripts.Tests;
using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>The developer scenes: each opens from the developer list and leads back to it, and none opens without --dev.</summary>
public sealed class DevSceneJourneys
{
    /// <summary>Where the journey leaves a picture of every scene, when set; for looking at them.</summary>
    static readonly string? ShotFolder = Environment.GetEnvironmentVariable("TOLVO_DEV_SHOTS");

    [Fact]
    public void Every_developer_panel_opens_from_the_list_and_leads_back_to_it()
    {
        using var driver = new AppDriver(new DriverOptions { Dev = true, Scene = DevScenes.MenuScene }) { AppOutput = TextWriter.Null };
        driver.Run("clock 2026-12-18T09:00:00 Asia/Shanghai");
        driver.Run("account 13800000031");
        driver.Run("launch");
        StartupJourneys.WaitForScene(driver, DevScenes.MenuScene);
        Shot(driver, DevScenes.MenuScene);
        // The return to the list is awaited at the end of each round because the next tap looks
        // for a name that only the list is known to show.
        foreach (var name in Panels)
        {
            driver.Run($"tap \"{name}\"");
            StartupJourneys.WaitForScene(driver, name);
            driver.Run("see \"日志\"");
            Shot(driver, name);
            driver.Run("tap #homeButton");
            StartupJourneys.WaitForScene(driver, DevScenes.MenuScene);
        }
    }

    [Fact]
    public void The_developer_pages_open_on_their_own()
    {
        // Leaving out the menu and the panels leaves the pages, so a scene newly added to
        // DevScenes.All falls into one of the two walks by itself. The driver is disposed at the
        // end of each round, before the next page starts.
        foreach (var name in DevScenes.All.Select(e => e.Name).Where(n => n != DevScenes.MenuScene && !Panels.Contains(n)))
        {
            using var driver = new AppDriver(new DriverOptions { Dev = true, Scene = name }) { AppOutput = TextWriter.Null };
            driver.Run("clock 2026-12-18T09:00:00 Asia/Shanghai");
            driver.Run("account 13800000032");
            driver.Run("launch");
            StartupJourneys.WaitForScene(driver, name);
            Shot(driver, name);
        }
    }

    [Fact]
    public void A_panel_runs_its_operations_and_logs_what_the_backend_answered()
    {
        using var driver = new AppDriver(new DriverOptions { Dev = true, Scene = "DevHabits" }) { AppOutput = TextWriter.Null };
        driver.Run("clock 2026-12-18T09:00:00 Asia/Shanghai");
        driver.Run("account 13800000033");
        var output = new StringWriter();
        // The first search proves that an answer is logged with its count; the second must show
        // the goal created in between, so the log reflects stored data.
        var script =
            """
            launch
            tap "FindHabitCheckInGoal"
            see "FindHabitCheckInGoal,list.Count:"
            tap "CreateHabitCheckInGoal"
            wait 1s
            tap "FindHabitCheckInGoal"
            see "test target"
            """;
        Assert.True(driver.RunScript(new StringReader(script), output) == 0, output.ToString());
    }

    /// <summary>
    /// The taps name the value a button shows beforehand: tapping "false" switches to eight bits,
    /// and the same button then reads "true" for the way back. "None" and "ExtractLuminance" step
    /// through the debug modes likewise.
    /// </summary>
    [Fact]
    public void The_post_effects_panel_switches_the_bloom_to_eight_bits_and_through_its_debug_modes() =>
        Journey.Run(
            """
            clock 2026-12-18T09:00:00 Asia/Shanghai
            launch
            see "10 位"
            tap "false"
            see "8 位 RGBM"
            see "泛光改用 8 位目标"
            tap "None"
            see "只看提取出的亮部"
            tap "ExtractLuminance"
            see "只看向下模糊的最小一级"
            tap "true"
            see "泛光回到 10 位目标"
            see "10 位"
            """, new DriverOptions { Dev = true, Scene = "PostEffectsTest" });

    [Fact]
    public void A_developer_start_signs_in_through_the_mock_platform_and_a_normal_start_cannot()
    {
        // The first tap on the sign-in button only brings up the privacy question; agreeing
        // carries the same sign-in on, so neither script taps the button again.
        const string consent =
            """
            clock 2026-12-18T09:00:00 Asia/Shanghai
            launch
            tap "微信登录"
            see "请同意隐私协议"
            tap "同意"
            """;
        using (var normal = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null })
        {
            var output = new StringWriter();
            Assert.True(normal.RunScript(new StringReader(consent + "\nsee \"设备不支持该登录方式\""), output) == 0, output.ToString());
            Assert.Equal("Login", normal.Scene);
        }

        using var dev = new AppDriver(new DriverOptions { Dev = true }) { AppOutput = TextWriter.Null };
        var said = new StringWriter();
        // The literal opens with an empty line because consent ends without a line break, and the
        // first "see" would otherwise join its last tap.
        var script = consent + """

            see "模拟登录"
            see "id=test/"
            tap "取消"
            gone "模拟登录"
            tap "微信登录"
            see "模拟登录"
            tap "确认"
            """;
        Assert.True(dev.RunScript(new StringReader(script), said) == 0, said.ToString());
        StartupJourneys.WaitForScene(dev, "OuteriorBasement");
        var account = dev.Run("api GET /user/current");
        Assert.Contains("\"loginPlatform\"", account);
        // The mock account is a tester: the settings page shows such an account its developer section.
        Assert.Contains("\"isTestUser\":true", account);
    }

    static IEnumerable<string> Panels =>
        DevScenes.All.Select(e => e.Name).Where(n => n != DevScenes.MenuScene && !DevScenes.Pages.Contains(n));

    static void Shot(AppDriver driver, string name)
    {
        if (ShotFolder == null) return;
        Directory.CreateDirectory(ShotFolder);
        driver.Run($"shot \"{Path.Combine(ShotFolder, name + ".png")}\"");
    }
}
