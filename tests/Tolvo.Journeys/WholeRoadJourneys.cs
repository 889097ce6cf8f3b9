using System.Globalization;
using System.Text.RegularExpressions;
using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>
/// The whole road of a new user, from an empty data folder: sign-in by phone and code, the first-run guide and the
/// tour, a to-do, a focus and its reward, a draw with the coins it paid, a furnished cabin, and a restart that finds
/// all of it, with no error in the app's log.
/// </summary>
public sealed class WholeRoadJourneys
{
    const string Home = "OuteriorBasement";

    [Fact]
    public void A_new_user_signs_in_is_toured_plans_focuses_draws_furnishes_and_finds_it_all_after_a_restart()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        Assert.False(Directory.Exists(Path.Combine(driver.DataDir, "DB")), "the data folder is not empty");

        // Sign-in through the login page, the first-run guide with its nickname, and the home screen's whole tour.
        Drive(driver,
            $$"""
            clock 2026-12-18T21:00:00 Asia/Shanghai
            launch
            {{TourScript.SignIn("13800000001")}}
            {{TourScript.GuideToName}}
            tap #inputField
            type "小星"
            tap "就叫这个"
            {{TourScript.GuideFromName}}
            {{TourScript.FirstRun()}}
            wait 3s
            gone "您的新手指引已经结束"
            """);
        StartupJourneys.WaitForScene(driver, Home);

        // The creature's first question is due half a minute to two minutes after home first appeared and held back by
        // the tour, so it comes at the tour's end or within a minute of it: the road waits for it and declines it before
        // it taps anything the question would cover.
        for (var i = 0; i < 120 && !driver.Run("texts").Contains("托沃想问问你", StringComparison.Ordinal); i++) driver.Run("wait 1s");
        Drive(driver,
            """
            see "今天有习惯养成任务需要打卡"
            wait 3s
            tap "否"
            wait 1s
            gone "托沃想问问你"
            """);

        // A to-do, written on the to-do list and seen on the home screen's hatch.
        Drive(driver,
            """
            tap #openTodoMainPageButton
            wait 1s
            tap #OpenAddToDoItemPageButton
            wait 1s
            tap #descriptionInputField
            type "写周报"
            tap #SaveTodoItemButton
            wait 1s
            see "写周报"
            tap #exitButton
            wait 1s
            see "写周报"
            """);

        // A forty-minute focus from the cabin chooser, ended by sliding once it has run over; the first focus's
        // achievements and the grids of what the focus and they paid, each tapped away in turn,
        // then the reward collected.
        var before = Coins(driver);
        Drive(driver,
            $$"""
            tap "舱室"
            wait 2s
            tap #openFocusPageButton
            wait 2s
            {{TourScript.FortyMinuteFocus}}
            see "达成成就"
            """);
        Assert.True(Journey.CloseRewards(driver) >= 3);
        Drive(driver,
            """
            gone "恭喜获得"
            tap "确定"
            wait 1s
            gone "专注完成"
            see "41/140"
            tap #closeButton
            wait 2s
            """);
        var paid = Coins(driver);
        Assert.True(paid >= before + 41, $"the focus paid {paid - before} coins; 41 were shown");

        // A draw on the creature's wishing port: the ticket is bought with the coins, and the card shown is kept. The
        // next question is hours away, so none covers it.
        Drive(driver,
            """
            tap "托沃"
            wait 2s
            tap "抽奖"
            wait 2s
            tap #raffleOnceButton
            wait 1s
            see "道具购买"
            tap "确定"
            wait 2s
            """);
        var card = ShownText(driver, "itemNameText");
        var drawn = driver.Run("api GET /drawcard/find-record");
        Assert.Contains("\"errCode\":0", drawn);
        Assert.DoesNotContain("\"data\":[]", drawn);
        var afterDraw = Coins(driver);
        Assert.Equal(paid - 30, afterDraw);
        Assert.Contains(afterDraw.ToString(CultureInfo.InvariantCulture), driver.Run("texts"));

        // The rest cabin furnished: entered by tapping it on the station, the starter bed put down clear of the
        // teleporter and saved; its first entry's achievement is tapped away.
        Drive(driver,
            $"""
            tap 540,1200
            wait 1s
            key Escape
            wait 1s
            gone "{card}"
            key Escape
            wait 1s
            key Escape
            wait 2s
            gone "答案之书"
            tap 862,1060
            wait 5s
            see "休息舱"
            see "布置舱室"
            wait 1s
            tap 540,1800
            wait 1s
            tap 540,1800
            wait 1s
            gone "达成成就"
            tap "布置舱室"
            wait 1s
            tap "核心"
            wait 1s
            tap "云朵小床"
            wait 1s
            tap #loadButton
            see "与其他物体发生碰撞"
            drag 540,1440 300 -200
            wait 1s
            tap #loadButton
            wait 1s
            tap "保存"
            see "家具保存成功"
            wait 1s
            see "5/100"
            """);
        // The first entry's achievement may pay coins of its own, so the restart is checked against the balance now.
        var beforeRestart = Coins(driver);

        driver.Run("quit");
        // The next start: no guide and no tour; the day's sign-in calendar, the first announcement and the welcome mail
        // put away.
        driver.Run("launch");
        StartupJourneys.WaitForScene(driver, Home);
        Drive(driver,
            $$"""
            {{TourScript.NextStartPopups}}
            see "写周报"
            """);
        var texts = driver.Run("texts");
        Assert.Contains($"\"{beforeRestart}\"", texts);
        Assert.Equal(beforeRestart, Coins(driver));
        Assert.Contains("写周报", Regex.Unescape(driver.Run("api GET /todo-list/find-all")));
        // The draw the backend recorded is the one it still has; the card shown was one of its prizes.
        Assert.Equal(drawn, driver.Run("api GET /drawcard/find-record"));
        // The bed stands where it was put, in the stored layout and on the cabin's figures.
        Assert.Contains("\"itemId\":\"bed_cloud\"", driver.Run("api GET /placement/find?cabinName=Sleep"));
        Drive(driver,
            """
            tap 862,1060
            wait 5s
            see "布置舱室"
            see "5/100"
            """);
        Assert.False(string.IsNullOrWhiteSpace(card));
        driver.Run("quit");

        var log = StartupJourneys.AppLog(driver).Split('\n');
        Assert.DoesNotContain(log, l => l.Contains("[ERR]", StringComparison.Ordinal) || l.Contains("[FTL]", StringComparison.Ordinal));
    }

    static void Drive(AppDriver driver, string script)
    {
        var output = new StringWriter();
        Assert.True(driver.RunScript(new StringReader(script), output) == 0, output.ToString());
    }

    /// <summary>The text shown in the node of that name: the visible text drawn in the same place.</summary>
    static string ShownText(AppDriver driver, string node)
    {
        var texts = driver.Run("texts");
        var place = Regex.Match(texts, "^#" + node + " (.+)$", RegexOptions.Multiline);
        Assert.True(place.Success, texts);
        var text = Regex.Match(texts, "^\"(.+)\" " + Regex.Escape(place.Groups[1].Value.Trim()) + "$", RegexOptions.Multiline);
        Assert.True(text.Success, texts);
        return text.Groups[1].Value;
    }

    static int Coins(AppDriver driver)
    {
        var envelope = driver.Run("api GET /UserGameData/GetUserGameData");
        var coin = Regex.Match(envelope, "\"coin\":(\\d+)");
        Assert.True(coin.Success, envelope);
        return int.Parse(coin.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}
