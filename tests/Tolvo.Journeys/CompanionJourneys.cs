using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>The companion as a user meets it: its daily question, its editor and its dressing page, across restarts.</summary>
public sealed class CompanionJourneys
{
    static AppDriver SignedIn(string phone)
    {
        var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        driver.Run("clock 2026-12-18T09:00:00 Asia/Shanghai");
        driver.Run("account " + phone);
        return driver;
    }

    /// <summary>The first start of a driven account: its announcement and agreements count as already seen.</summary>
    static void FirstLaunch(AppDriver driver)
    {
        driver.Run("launch");
    }

    [Fact]
    public void A_question_answered_no_is_not_asked_again_within_two_hours_also_after_a_restart()
    {
        using var driver = SignedIn("13800000021");
        FirstLaunch(driver);
        driver.Run("jump 25h");
        driver.Run("see \"托沃想问问你\"");
        driver.Run("wait 4s");
        driver.Run("tap \"否\"");
        driver.Run("gone \"托沃想问问你\"");
        driver.Run("quit");
        driver.Run("launch");
        driver.Run("jump 110m");
        driver.Run("wait 3s");
        driver.Run("gone \"托沃想问问你\"");
    }

    [Fact]
    public void The_small_model_stops_and_resumes_on_its_developer_stage()
    {
        using var driver = new AppDriver(new DriverOptions { Dev = true, Scene = "TolvoModelTest" }) { AppOutput = TextWriter.Null };
        driver.Run("clock 2026-12-18T09:00:00 Asia/Shanghai");
        driver.Run("account 13800000023");
        driver.Run("launch");
        driver.Run("see \"动画播放中\"");
        driver.Run("tap \"StopAnim\"");
        driver.Run("see \"动画已停止\"");
        driver.Run("tap \"ResumeAnim\"");
        driver.Run("see \"动画播放中\"");
    }

    [Fact]
    public void A_saved_look_survives_a_restart_and_leaving_the_editor_unsaved_keeps_it()
    {
        using var driver = SignedIn("13800000022");
        FirstLaunch(driver);
        driver.Run("tap \"托沃\"");
        driver.Run("tap \"形象\"");
        driver.Run("see \"道具购买\"");
        driver.Run("tap \"确定\"");
        driver.Run("see \"选择模板\"");
        foreach (var line in TourScript.EditorTour) driver.Run(line);
        driver.Run("tap \"蜜桃\"");
        // A save the backend refuses keeps the editor open with the edit.
        driver.Run("fault /customization/set down");
        driver.Run("tap #saveButton");
        driver.Run("see \"网络错误\"");
        driver.Run("see \"选择模板\"");
        driver.Run("fault clear");
        driver.Run("tap #saveButton");
        // The saved look opens its share card; closing the card leaves the editor.
        driver.Run("see \"QQ空间\"");
        driver.Run("tap #closeButton");
        driver.Run("gone \"QQ空间\"");
        driver.Run("gone \"选择模板\"");
        Assert.Contains("\"bodyColor\"", driver.Run("api GET /customization/get"));
        var saved = driver.Run("api GET /customization/get");
        driver.Run("quit");
        driver.Run("launch");
        Assert.Equal(saved, driver.Run("api GET /customization/get"));
        Assert.Contains("\"body_color\":\"peach\"", saved);
    }
}
