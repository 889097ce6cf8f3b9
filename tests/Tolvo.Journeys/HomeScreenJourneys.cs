/*
 * Exercises the home screen by tapping fixed places and reading back the texts shown, their
 * positions or the pixels of a screenshot. Places are given in a space 1080 wide and 2340 high,
 * with y counted up from the bottom. Journeys that need to-dos store them through the backend
 * before the launch, dated the day the clock is set to. Simple journeys are one script for
 * Journey.Run; those that compare measurements keep a driver of their own and run it in steps. The
 * waits between steps let a movement finish before the next tap or check.
 */
using System.Text.Json;
using SkiaSharp;
using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>The home screen itself: what stands on it keeps to its place, whatever the day holds.</summary>
public sealed class HomeScreenJourneys
{
    /// <summary>A day's group of <paramref name="count"/> open to-dos, as the to-do list stores it.</summary>
    static string Day(string date, int count) => JsonSerializer.Serialize(new[]
    {
        new
        {
            // A count of 16 gives the ids t01 to t16 and the titles 第1件事 to 第16件事. The first title
            // is not contained in the sixteenth, so a search for it cannot match the wrong row.
            date,
            isHistoryUncompleted = false,
            items = Enumerable.Range(1, count).Select(i => new { id = $"t{i:00}", type = "custom", isCompleted = false, description = $"第{i}件事", date }),
        },
    });

    [Fact]
    public void A_to_do_title_too_long_for_its_card_row_is_listed_as_drawn_cut_with_an_ellipsis()
    {
        // Six repeats of nine characters make 54, cut here to exactly 50.
        var title = string.Concat(Enumerable.Repeat("整理书桌上的旧资料", 6))[..50];
        var day = JsonSerializer.Serialize(new[]
        {
            new
            {
                date = "2026-12-18",
                isHistoryUncompleted = false,
                items = new[] { new { id = "t01", type = "custom", isCompleted = false, description = title, date = "2026-12-18" } },
            },
        });
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        Journey.Drive(driver, $"""
            clock 2026-12-18T21:00:00 Asia/Shanghai
            account 13800000078
            api POST /todo-list/upsert {day}
            launch
            wait 1s
            see "整理书桌"
            """);
        // Single also fails when two texts begin this way, so the title must be listed once, in
        // its drawn form.
        var row = driver.Run("texts").Split('\n').Select(l => l.Trim()).Single(l => l.StartsWith("\"整理书桌", StringComparison.Ordinal));
        // Takes what stands between the opening quote and the last one, dropping whatever the line
        // says after the text.
        var drawn = row[1..row.LastIndexOf('"')];
        Assert.EndsWith("…", drawn);
        Assert.StartsWith(drawn[..^1], title, StringComparison.Ordinal);
        // At least four characters of the title must survive beside the ellipsis, and the row must
        // be clearly shorter than the full 50.
        Assert.InRange(drawn.Length, 5, 40);
    }

    [Fact]
    public void A_day_of_sixteen_to_dos_leaves_the_header_and_its_buttons_to_what_they_show()
    {
        // The corner buttons and the avatar, each with the page it opens; the hatch would open the to-do list instead.
        (string tap, string shows)[] header =
        [
            ("tap 108,2015", "每月签到"),
            ("tap 248,2015", "一键领取"),
            ("tap 388,2015", "托沃公告"),
            ("tap 527,2015", "声音"),
            ("tap 128,2197", "个人账户"),
        ];
        // The empty last line of the literal ends the script with a line break, so the lines
        // appended below start on their own.
        var script =
            $"""
            clock 2026-12-18T21:00:00 Asia/Shanghai
            account 13800000071
            api POST /todo-list/upsert {Day("2026-12-18", 16)}
            launch
            wait 1s
            see "第1件事"

            """;
        // Each round must end back on the home screen with the first to-do in view, or the next
        // tap would land on the page still open.
        foreach (var (tap, shows) in header) script += $"{tap}\nsee \"{shows}\"\ngone \"第1件事\"\nkey Escape\nwait 1s\nsee \"第1件事\"\n";
        // The rest scroll in the hatch's window; the last of them, scrolled to, leads to the whole list.
        script += "wheel 540,440 10\nwait 1s\ntap \"第16件事\"\nsee \"习惯\"\n";
        Journey.Run(script);
    }

    /// <summary>
    /// Each of the three ways to close the menu is tried from a freshly opened one, and Escape must
    /// be used up by the menu without raising the exit question. After the tile, Escape goes back
    /// page by page, and home must return with the menu closed.
    /// </summary>
    [Fact]
    public void The_quick_menu_opens_and_closes_by_its_button_a_tap_beside_it_or_the_back_key_and_a_tile_begins_its_activity()
    {
        // 972,2015 is the quick menu's button, at the right end of the corner row; 300,1650 open sky.
        Journey.Run(
            """
            clock 2026-12-18T21:00:00 Asia/Shanghai
            account 13800000073
            launch
            see "点击此处添加任务"
            wait 1s
            gone "快速开始"
            tap 972,2015
            see "快速开始"
            wait 1s
            tap 972,2015
            wait 1s
            gone "快速开始"
            tap 972,2015
            see "快速开始"
            wait 1s
            tap 300,1650
            wait 1s
            gone "快速开始"
            tap 972,2015
            see "快速开始"
            wait 1s
            key Escape
            wait 1s
            gone "快速开始"
            gone "是否确认退出"
            tap 972,2015
            wait 1s
            tap "专注"
            see "倒计时40分钟"
            gone "快速开始"
            key Escape
            see "开始专注"
            gone "专注目标"
            key Escape
            see "能量转换室"
            key Escape
            see "点击此处添加任务"
            gone "快速开始"
            """);
    }

    /// <summary>
    /// Half a second is too short to raise the column and a full second is enough. After the short
    /// hold, a tap where the column would stand must reach the hatch beneath. On a tab page a hold
    /// does not lead home but a tap does, and Escape then asks about quitting, so the tab page is
    /// no longer there to go back to.
    /// </summary>
    [Fact]
    public void Holding_the_home_button_raises_shortcuts_that_open_their_page_and_a_tap_on_it_leads_home_from_a_tab_page()
    {
        // 108,182 is the home button, left of the bottom bar; 200,330 the hatch, where the raised column stands.
        Journey.Run(
            """
            clock 2026-12-18T21:00:00 Asia/Shanghai
            account 13800000076
            launch
            see "点击此处添加任务"
            wait 1s
            gone "抽奖"
            hold 108,182 0.5s
            wait 1s
            gone "抽奖"
            tap 200,330
            see "习惯"
            key Escape
            wait 1s
            see "点击此处添加任务"
            hold 108,182 1s
            see "抽奖"
            wait 1s
            key Escape
            wait 1s
            gone "抽奖"
            gone "是否确认退出"
            hold 108,182 1s
            see "抽奖"
            wait 1s
            tap 600,1500
            wait 1s
            gone "抽奖"
            hold 108,182 1s
            wait 1s
            tap "抽奖"
            see "许愿星港"
            gone "商店"
            wait 1s
            key Escape
            wait 1s
            see "答案之书"
            key Escape
            wait 1s
            see "点击此处添加任务"
            tap "舱室"
            wait 1s
            hold 108,182 1s
            wait 1s
            see "能量转换室"
            gone "点击此处添加任务"
            tap "成就"
            see "点亮的徽章是已经达成的成就"
            wait 1s
            key Escape
            wait 1s
            see "今日舱室金币"
            tap 108,182
            wait 1s
            see "点击此处添加任务"
            gone "今日舱室金币"
            key Escape
            see "是否确认退出"
            """);
    }

    [Fact]
    public void The_challenge_tabs_slide_the_month_in_and_the_day_back_each_ending_in_place()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        Journey.Drive(driver,
            """
            clock 2026-12-18T21:00:00 Asia/Shanghai
            account 13800000077
            launch
            see "点击此处添加任务"
            tap "菜单"
            wait 2s
            tap #openChallengePageButton
            see "每日最高可获得120金币"
            wait 1s
            gone "挑战点奖励"
            """);
        // The resting x of the day's heading is the reference: both headings must end at exactly
        // this place after their slides.
        var day = Journey.Place(driver.Run("texts"), "每日挑战").x;
        // A tenth of a second catches the slide under way; a longer wait could find the month
        // already in place.
        Journey.Drive(driver, "tap \"每月\"\nwait 0.1s");
        // Half way, the month is still coming in from the right.
        Assert.True(Journey.Place(driver.Run("texts"), "每月挑战").x > day + 20, "the month did not slide in from the right");
        Journey.Drive(driver, "wait 1s\nsee \"挑战点奖励\"\ngone \"每日最高可获得120金币\"");
        Assert.Equal(day, Journey.Place(driver.Run("texts"), "每月挑战").x);
        Journey.Drive(driver, "tap \"每日\"\nwait 1s\nsee \"每日最高可获得120金币\"\ngone \"挑战点奖励\"");
        Assert.Equal(day, Journey.Place(driver.Run("texts"), "每日挑战").x);
        // Left and opened again, the page starts on the day.
        Journey.Drive(driver, "tap \"每月\"\nwait 1s\nkey Escape\nwait 1s\nsee \"今日舱室金币\"\ntap #openChallengePageButton\nsee \"每日最高可获得120金币\"\nwait 1s\ngone \"挑战点奖励\"");
    }

    [Fact]
    public void A_tap_on_the_home_sky_ripples_where_it_landed_and_the_ripple_fades()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        var folder = Directory.CreateTempSubdirectory("tolvo-ripple").FullName;
        try
        {
            // Returns the path of the picture, which RingLit decodes later; the folder has to last
            // until both comparisons are done.
            string Shot(string name)
            {
                var path = Path.Combine(folder, name + ".png");
                driver.Run($"shot \"{path}\"");
                return path;
            }
            driver.Run("clock 2026-12-18T21:00:00 Asia/Shanghai");
            driver.Run("account 13800000072");
            driver.Run("launch");
            driver.Run("see \"点击此处添加任务\"");
            driver.Run("wait 2s");
            // Taken after two still seconds, this is the reference that both later shots are
            // measured against.
            var before = Shot("before");
            // Open sky, clear of the cabins, the header and the hatch.
            driver.Run("tap 300,1650");
            driver.Run("wait 0.05s");
            var during = Shot("during");
            driver.Run("wait 1.5s");
            var after = Shot("after");
            // Six of eight points suffice for a ripple and one may still differ afterwards, so a
            // single odd pixel does not decide the result.
            Assert.True(RingLit(during, before) >= 6, "no ripple round the tap");
            Assert.True(RingLit(after, before) <= 1, "the ripple stayed");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>How many of eight points on a ring round the tap are clearly lighter in one shot than in the other.</summary>
    static int RingLit(string shot, string reference)
    {
        using var a = SKBitmap.Decode(shot);
        using var b = SKBitmap.Decode(reference);
        // Converts screen units to pixels of the shot: a picture 540 wide gives 0.5, so x 300 is
        // read at pixel 150.
        var scale = a.Width / 1080f;
        var lit = 0;
        for (var i = 0; i < 8; i++)
        {
            var angle = MathF.Tau * i / 8;
            // The ring starts 36 units out from the tap; the shot is drawn top-down.
            var x = (int)MathF.Round((300 + 36 * MathF.Cos(angle)) * scale);
            // At full scale, point 0 lies right of the tap at pixel (336, 690) and point 2 above
            // it at (300, 654).
            var y = (int)MathF.Round((2340 - 1650 - 36 * MathF.Sin(angle)) * scale);
            static int Sum(SKColor c) => c.Red + c.Green + c.Blue;
            // The three channels are summed, so more than 90 means an average gain above 30 per
            // channel; darker points never count.
            if (Sum(a.GetPixel(x, y)) - Sum(b.GetPixel(x, y)) > 90) lit++;
        }
        return lit;
    }
}
