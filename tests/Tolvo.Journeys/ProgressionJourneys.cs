using SkiaSharp;
using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>
/// The creature's level as the collection gives it, the calendar button's dot for an open check-in, and the birthday
/// chooser after a cancelled change, each tried as a user would.
/// </summary>
public sealed class ProgressionJourneys
{
    /// <summary>From home: one draw in the raffle of the creature's menu.</summary>
    const string DrawOnce =
        """
        tap "托沃"
        wait 2s
        tap "抽奖"
        wait 2s
        tap "许愿一次"
        wait 5s
        """;

    /// <summary>From the raffle with its result shown, back to home.</summary>
    const string BackHome =
        """
        tap #closeButton
        wait 1s
        tap #closeButton
        wait 2s
        key Escape
        wait 2s
        """;

    static string Unlock(string piece) => "api POST /debug/use-effect {\"effect\":\"UnlockPlaceableItem(\\\"" + piece + "\\\")\"}";

    /// <summary>
    /// A new account holds 105 (the cloud bed among it); two more beds make 135. A draw adds a mint plant (15), and
    /// six pieces of 60 granted on the backend take it from level 1 past 200 and 500: the next draw brings the two
    /// level popups, and after the second one tip from 1 to 3.
    /// </summary>
    [Fact]
    public void The_header_shows_the_collection_score_a_piece_raises_it_and_a_jump_of_two_levels_shows_one_tip_from_one_to_three()
    {
        Journey.Run(
            $"""
            clock 2026-12-18T09:00:00 Asia/Shanghai
            account 13800000091
            {Unlock("bed_hammock")}
            {Unlock("bed_futon")}
            api POST /debug/use-effect {"{"}"effect":"AddGameItem(\"Lottery Ticket\", 5)"{"}"}
            launch
            wait 3s
            see "135/200"
            tap #openLevelPageButton
            see "还需收集度：65"
            key Escape
            wait 1s
            {DrawOnce}
            see "薄荷盆栽"
            {BackHome}
            see "150/200"
            {Unlock("bed_nebula")}
            {Unlock("door_portal")}
            {Unlock("window_dome")}
            {Unlock("table_holo")}
            {Unlock("seat_throne")}
            {Unlock("shelf_vault")}
            {DrawOnce}
            see "渐入佳境"
            see "轻点任意处收下"
            wait 2s
            tap 540,1500
            see "收藏度达到500"
            gone "托沃升级啦"
            wait 2s
            tap 540,1500
            see "托沃升级啦"
            see "梦想启航"
            see "闪亮新锐"
            gone "渐入佳境"
            wait 1s
            tap "太棒了"
            gone "托沃升级啦"
            {BackHome}
            see "525/1000"
            see "闪亮新锐"
            """,
            new DriverOptions { Dev = true });
    }

    /// <summary>The calendar button's dot: red pixels where it sits on the button's upper right.</summary>
    static bool Dot(string shot)
    {
        using var picture = SKBitmap.Decode(shot);
        var red = 0;
        for (var y = (int)(picture.Height * 0.09f); y < picture.Height * 0.14f; y++)
            for (var x = 0; x < picture.Width * 0.17f; x++)
            {
                var c = picture.GetPixel(x, y);
                if (c.Red > 220 && c.Green < 150 && c.Blue < 180) red++;
            }
        return red > 10;
    }

    /// <summary>Open on the first day; gone once signed in; back the next day, when the page the day opens with was closed unsigned.</summary>
    [Fact]
    public void The_calendar_button_carries_a_dot_while_the_days_check_in_is_open()
    {
        var folder = Directory.CreateTempSubdirectory("tolvo-signin-dot").FullName;
        try
        {
            string Shot(string name) => Path.Combine(folder, name + ".png");
            Journey.Run(
                $"""
                clock 2026-12-18T21:00:00 Asia/Shanghai
                account 13800000092
                launch
                wait 3s
                shot {Shot("open")}
                tap 108,2015
                see "每月签到"
                tap "点击签到"
                wait 3s
                tap 540,1500
                wait 2s
                key Escape
                wait 3s
                shot {Shot("signed")}
                quit
                jump 24h
                launch
                see "每月签到"
                key Escape
                wait 3s
                key Escape
                see "点击此处添加任务"
                wait 2s
                shot {Shot("next-day")}
                """);
            Assert.Equal((true, false, true), (Dot(Shot("open")), Dot(Shot("signed")), Dot(Shot("next-day"))));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The month turned and the change cancelled: the chooser opens again on the stored day, and saves it.</summary>
    [Fact]
    public void The_birthday_chooser_keeps_the_stored_day_after_a_cancelled_change_of_month()
    {
        Journey.Run(
            """
            clock 2026-12-18T21:00:00 Asia/Shanghai
            account 13800000095
            launch
            wait 3s
            tap 128,2197
            see "个人账户"
            tap #openBirthdayButton
            see "选择生日"
            wheel #daySpinner 3
            wait 1s
            tap "确定"
            wait 1s
            see "2000-01-04"
            tap #openBirthdayButton
            see "选择生日"
            wheel #monthSpinner 2
            wait 1s
            see "15"
            tap "取消"
            wait 1s
            tap #openBirthdayButton
            see "选择生日"
            wait 1s
            gone "15"
            tap "确定"
            wait 1s
            see "2000-01-04"
            """);
    }

    /// <summary>
    /// The monthly tab opens on the tier that is next to collect: the first tier for a new month, below the ten
    /// rows above it; the fourth once three are collected. Everything under the tab strip (whose bottom lies at
    /// 1980) and above the screen's foot is in view. A developer start, for the points granted on the backend.
    /// </summary>
    [Fact]
    public void The_monthly_tab_opens_with_the_tier_next_to_collect_in_view()
    {
        using var driver = new AppDriver(new DriverOptions { Dev = true }) { AppOutput = TextWriter.Null };
        const string open =
            """
            tap "菜单"
            wait 2s
            tap #openChallengePageButton
            see "每日最高可获得120金币"
            wait 1s
            tap "每月"
            wait 1s
            """;
        Journey.Drive(driver, "clock 2026-12-18T09:00:00 Asia/Shanghai\naccount 13800000091\nlaunch\nsee \"点击此处添加任务\"\n" + open);
        static bool InView(int y) => y is > 0 and < 1900;
        var fresh = driver.Run("texts");
        Assert.True(InView(Journey.Place(fresh, "第一颗星点亮").y), fresh);

        Journey.Drive(driver,
            """
            key Escape
            wait 1s
            key Escape
            wait 2s
            api POST /debug/use-effect {"effect":"AddChallengePoint(6)"}
            api POST /achievement/gain-rewards 1
            api POST /achievement/gain-rewards 2
            api POST /achievement/gain-rewards 3
            """ + "\n" + open);
        var later = driver.Run("texts");
        Assert.True(InView(Journey.Place(later, "稳步前进").y), later);
        Assert.False(InView(Journey.Place(later, "第一颗星点亮").y), later);
    }
}
