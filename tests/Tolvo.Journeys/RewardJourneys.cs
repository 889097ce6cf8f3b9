/*
 * Plays scripts of taps through the app and checks what its popups, raffle and shop then show, in
 * two tests also against the balance the backend returns. Each test makes its own `AppDriver` and
 * hands its scripts to `Drive`, which fails the test with the script's output. The account, clock
 * and open page live in the driver, so a second script goes on where the first one stopped.
 */
using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>What the creature, the to-dos and the home scene pay through their achievements, as a user earns it.</summary>
public sealed class RewardJourneys
{
    /// <summary>The creature stands in the clearing before the cabins, in the camera's resting pose.</summary>
    static string TapCreature(int times) => string.Concat(Enumerable.Repeat("tap 550,903\n", times));

    /// <summary>
    /// Eighteen taps in two bursts must leave the achievement locked; a burst of ten then unlocks
    /// it, and another ten must change nothing.
    /// </summary>
    [Fact]
    public void Ten_quick_taps_on_the_creature_unlock_its_achievement_once_and_nine_never_do()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        // Nine taps, a visit to the rest cabin and back, nine more: no window of two seconds holds ten.
        Drive(driver,
            $"""
            clock 2026-12-18T14:00:00 Asia/Shanghai
            account 13800000111
            launch
            wait 3s
            {TapCreature(9)}
            wait 3s
            tap 825,1150
            see "第一次走进舱室"
            wait 2s
            tap 540,400
            wait 2s
            tap 540,400
            wait 2s
            tap #returnButton
            wait 6s
            {TapCreature(9)}
            wait 3s
            gone "亲密无间"
            """);
        // `gone` looks at the screen only, so the backend is asked too whether the achievement was
        // recorded.
        Assert.DoesNotContain("other-click-tolvo-10n", driver.Run("api GET /achievement/get-user-achievements"), StringComparison.Ordinal);
        // The last burst of nine lies at least three seconds back, so these ten taps start a
        // window of their own.
        Drive(driver,
            $"""
            {TapCreature(10)}
            see "两秒内轻点托沃10次"
            wait 2s
            tap 540,400
            wait 2s
            tap 540,400
            wait 2s
            {TapCreature(10)}
            wait 3s
            gone "亲密无间"
            """);
        // Two bursts of ten were made, yet the count is 1: the second one added nothing. The exact
        // balance would show a second payment.
        var counters = driver.Run("api GET /achievement/load-counters");
        Assert.Contains("{\"count\":1,\"key\":\"ModuleCounter_ClickTolvo\"", counters, StringComparison.Ordinal);
        Assert.Contains("\"coin\":370", driver.Run("api GET /UserGameData/GetUserGameData"), StringComparison.Ordinal);
    }

    /// <summary>
    /// Five tickets are granted, so "x4" and "x3" prove that both draws were taken, the second with
    /// the first card still open. The two taps on `#closeButton` are both needed: one for the card,
    /// one for the page.
    /// </summary>
    [Fact]
    public void After_a_draw_its_card_stays_while_the_page_draws_again_and_the_way_back_closes_it_first()
    {
        using var driver = new AppDriver(new DriverOptions { Dev = true }) { AppOutput = TextWriter.Null };
        Drive(driver,
            """
            clock 2026-12-18T14:00:00 Asia/Shanghai
            account 13800000112
            api POST /debug/use-effect {"effect":"AddGameItem(\"Lottery Ticket\", 5)"}
            launch
            wait 3s
            tap "托沃"
            wait 2s
            tap "抽奖"
            wait 2s
            tap "许愿一次"
            see "x4"
            wait 5s
            tap "许愿一次"
            see "x3"
            wait 5s
            tap #closeButton
            wait 1s
            tap #closeButton
            see "答案之书"
            """);
    }

    /// <summary>
    /// The posted exercise runs from 13:30 to 13:50 in Shanghai, before the script's 14:00 and on
    /// the same day, so its 40 coins count against today's 100. The package must then pay 100 - 40
    /// = 60, the "x60" awaited below.
    /// </summary>
    [Fact]
    public void The_lazy_exercise_package_shows_and_pays_the_exercise_coins_still_open_today()
    {
        using var driver = new AppDriver(new DriverOptions { Dev = true }) { AppOutput = TextWriter.Null };
        // Twenty minutes of exercise earned 40 of the day's 100; the two achievements it unlocked are closed first.
        Drive(driver,
            """
            clock 2026-12-18T14:00:00 Asia/Shanghai
            account 13800000113
            api POST /activity/add/Exercise {"lastPauseBeginTime":"2026-12-18T05:30:00Z","totalPauseTime":0,"id":null,"type":"Exercise","startTime":"2026-12-18T05:30:00Z","endTime":"2026-12-18T05:50:00Z","isCountDown":false,"isGoalCompleted":true,"totalTime":1200000,"tag":"","planDuration":600000,"totalDistance":0,"totalSteps":0}
            api POST /debug/use-effect {"effect":"AddGameItem(\"Lazy Exercise Package\", 1)"}
            launch
            wait 2s
            tap 540,300
            wait 2s
            tap 540,300
            wait 2s
            tap 540,300
            wait 2s
            tap 540,300
            wait 2s
            tap "托沃"
            wait 2s
            tap "商店"
            wait 2s
            tap #openRepositoryPageButton
            wait 3s
            tap 250,1850
            tap "使用"
            see "获得了以下奖励："
            see "x60"
            gone "未获得奖励"
            """);
        // The popup only shows a number; the balance proves that the coins were booked.
        var balance = driver.Run("api GET /UserGameData/GetUserGameData");
        Assert.Contains("\"coin\":430", balance, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs one script on a driver that stays open afterwards. A result other than 0 fails the
    /// test, and the fresh writer keeps the message to this script's own output.
    /// </summary>
    static void Drive(AppDriver driver, string script)
    {
        var output = new StringWriter();
        Assert.True(driver.RunScript(new StringReader(script), output) == 0, output.ToString());
    }
}
