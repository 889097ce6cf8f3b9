/*
 * Starts the app with a stored account while chosen backend requests fail, and checks which scene
 * and message follow. `SignedIn` prepares a driver without launching it, so a test can set its
 * `fault` first and have it meet the requests of the start itself.
 */
using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>Starts of an account that has used the app before, when the backend answers less than well.</summary>
public sealed class SignedInStartJourneys
{
    const string Home = "OuteriorBasement";

    /// <summary>
    /// The caller owns the driver and disposes it. The clock is set before the account is made, and
    /// the app is not yet running on return.
    /// </summary>
    static AppDriver SignedIn()
    {
        var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        driver.Run("clock 2026-12-18T21:00:00 Asia/Shanghai");
        driver.Run("account 13800000005");
        return driver;
    }

    /// <summary>
    /// The first launch proves that the account does reach home. The sign-out goes to the backend
    /// while the app is closed, so the app learns of it only at the next launch.
    /// </summary>
    [Fact]
    public void A_revoked_sign_in_starts_at_the_login_scene_without_a_hang()
    {
        using var driver = SignedIn();
        driver.Run("launch");
        Assert.Equal(Home, driver.Scene);
        driver.Run("quit");
        Assert.Contains("\"errCode\":0", driver.Run("api POST /user/logout {}"));
        driver.Run("launch");
        Assert.Equal("Login", driver.Scene);
    }

    /// <summary>
    /// Each case disturbs a different request of the start; the absent failure message shows that
    /// the repeat went unnoticed.
    /// </summary>
    [Theory]
    [InlineData("/user/current down")]
    [InlineData("/user/current lost")]
    [InlineData("/UserGameData/GetUserGameData down")]
    [InlineData("/achievement/load-counters lost")]
    [InlineData("/achievement/get-user-achievements down")]
    public void One_lost_answer_while_resuming_the_sign_in_is_asked_again_and_home_opens(string fault)
    {
        using var driver = SignedIn();
        driver.Run("fault " + fault);
        driver.Run("launch");
        Assert.Equal(Home, driver.Scene);
        driver.Run("gone \"登录失败，请重新尝试\"");
    }

    /// <summary>
    /// Here the same request fails three times, which is more than the start puts up with.
    /// </summary>
    [Fact]
    public void A_sign_in_that_cannot_be_resumed_says_so_and_opens_the_login_scene()
    {
        using var driver = SignedIn();
        driver.Run("fault /user/current down 3");
        driver.Run("launch");
        Assert.Equal("Login", driver.Scene);
        driver.Run("see \"登录失败，请重新尝试\"");
    }

    [Fact]
    public void When_only_the_unlock_registry_fails_one_toast_says_so_and_home_still_opens()
    {
        using var driver = SignedIn();
        driver.Run("fault /unlock/get_all down");
        driver.Run("launch");
        Assert.Equal(Home, driver.Scene);
        driver.Run("see \"初始化错误(Unlock)\"");
    }

    /// <summary>
    /// Both dialogs are confirmed with the same button, and `stays` tells the outcomes apart: 2002
    /// keeps the app and its dialog, 2100 ends it.
    /// </summary>
    [Theory]
    [InlineData(2002, "应用版本过旧，请尽快升级", true)]
    [InlineData(2100, "系统维护中，请稍后再试", false)]
    public void A_version_or_maintenance_code_shows_its_dialog_and_confirming_it_keeps_or_quits_the_app(int code, string message, bool stays)
    {
        using var driver = SignedIn();
        driver.Run($"fault /user/current {code}");
        driver.Run("launch");
        driver.Run($"see \"{message}\"");
        driver.Run("tap \"确定\"");
        if (stays)
        {
            // The wait gives a wrongly started quit time to happen before the dialog is looked for
            // again.
            driver.Run("wait 2s");
            driver.Run($"see \"{message}\"");
        }
        else
        {
            // The app quits on its own; the next line finds it closed.
            for (var i = 0; i < 20 && driver.Running; i++) Thread.Sleep(100);
            // The loop above polls for up to 20 × 100 ms = 2 s of real time, as the app closes by
            // itself.
            Assert.False(driver.Running);
        }
    }
}
