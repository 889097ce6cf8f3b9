using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>The main road a new user takes: sign in by phone and code, home, and home again on the next start.</summary>
public sealed class MainRoadJourneys
{
    const string Home = "OuteriorBasement";

    [Fact]
    public void Signing_in_by_phone_and_code_opens_home_and_the_next_start_goes_straight_there()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        var output = new StringWriter();
        var script =
            """
            clock 2026-12-18T21:00:00 Asia/Shanghai
            launch
            tap "手机号验证码登录"
            see "请同意隐私协议"
            tap "同意"
            see "手机号登录"
            tap #phoneNumberInputPanel
            type "13800000001"
            tap "获取验证码"
            see "验证码已发送"
            see "本机消息 · 短信"
            tap #verifyCodeInputPanel
            type @sms
            tap #loginByVerifyCodeButton
            """;
        Assert.True(driver.RunScript(new StringReader(script), output) == 0, output.ToString());
        StartupJourneys.WaitForScene(driver, Home);

        driver.Run("quit");
        driver.Run("launch");
        Assert.Equal(Home, driver.Scene);
        // The account the app made is the one the backend knows by that number, and api calls as it.
        Assert.Contains("\"mobile\":\"13800000001\"", driver.Run("api GET /user/current"));
    }

    [Fact]
    public void An_account_signed_in_before_launch_starts_at_home()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        driver.Run("clock 2026-12-18T09:00:00 Asia/Shanghai");
        driver.Run("account 13800000002");
        driver.Run("launch");
        Assert.Equal(Home, driver.Scene);
        driver.Run("quit");

        // The app keeps the sign-in sealed: its token is in none of the app's files. The backend's own folder holds it.
        var token = System.Text.Encoding.UTF8.GetBytes(driver.Account!.Token);
        var backend = Path.Combine(driver.DataDir, "backend") + Path.DirectorySeparatorChar;
        foreach (var file in Directory.EnumerateFiles(driver.DataDir, "*", SearchOption.AllDirectories))
            if (!file.StartsWith(backend, StringComparison.Ordinal))
                Assert.False(File.ReadAllBytes(file).AsSpan().IndexOf(token) >= 0, "the token is in " + file);
    }
}
