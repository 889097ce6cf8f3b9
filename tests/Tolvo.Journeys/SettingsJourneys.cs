using System.Text.Json.Nodes;
using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>
/// The settings' developer section: a phone account, even on a developer start, never sees it; after signing out,
/// a tester made by the developer sign-in finds it on the same page and its coin gift is paid by the backend.
/// </summary>
public sealed class SettingsJourneys
{
    const string Settings = "tap 527,2015";

    [Fact]
    public void Only_a_tester_sees_the_developer_section_and_its_coin_gift_pays()
    {
        using var driver = new AppDriver(new DriverOptions { Dev = true }) { AppOutput = TextWriter.Null };
        var output = new StringWriter();
        var script =
            $"""
            clock 2026-12-18T09:00:00 Asia/Shanghai
            account 13800000072
            launch
            {Settings}
            see "声音"
            gone "开发者"
            gone "作弊模式"
            tap "退出登录"
            tap "确定"
            see "手机号验证码登录"
            tap #loginByWechatButton
            see "请同意隐私协议"
            tap "同意"
            see "模拟登录"
            tap "确认"
            see "你好呀"
            """;
        Assert.True(driver.RunScript(new StringReader(script), output) == 0, output.ToString());
        // The guide is another journey's: this account leaves its first run on the backend and starts again.
        driver.Run("api POST /user/update-user-state?state=Normal");
        var coins = Coins(driver);
        script =
            $"""
            quit
            launch
            {TourScript.NextStartPopups}
            {Settings}
            see "开发者"
            see "作弊模式"
            tap "爆金币"
            see "爆金币*"
            wait 2s
            """;
        Assert.True(driver.RunScript(new StringReader(script), output) == 0, output.ToString());
        // The gift is 200 to 1999 coins, granted by the backend only to a tester.
        Assert.InRange(Coins(driver) - coins, 200, 1999);
    }

    static double Coins(AppDriver driver)
    {
        var envelope = JsonNode.Parse(driver.Run("api GET /UserGameData/GetUserGameData"))!;
        return (double)envelope["data"]!["currency"]!["coin"]!;
    }
}
