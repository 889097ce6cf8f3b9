using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>
/// The ways back and the taps a layer takes: one Escape closes one layer, a popup keeps the taps beside it, and what
/// a layer hands on goes where the user meant.
/// </summary>
public sealed class WaysBackJourneys
{
    /// <summary>An account of the first day with three to-dos today and the built-in habit.</summary>
    const string SignedInWithADay =
        """
        clock 2026-12-18T21:00:00 Asia/Shanghai
        account {0}
        api POST /todo-list/upsert [{{"date":"2026-12-18","isHistoryUncompleted":false,"items":[{{"id":"a1","type":"custom","isCompleted":false,"description":"整理书桌","date":"2026-12-18"}},{{"id":"a2","type":"exercise","isCompleted":false,"description":"跑步半小时","date":"2026-12-18"}},{{"id":"a3","type":"focus","isCompleted":false,"description":"学习高等数学","date":"2026-12-18"}}]}}]
        api POST /habit-check-in/create {{"target":"早睡早起","reward":"","startDate":"2026-12-18","totalDays":-1,"targetDays":-1,"isSpecial":true,"targetCountPerDay":1,"type":"Life","records":[]}}
        launch
        wait 1s

        """;

    static string Account(string phone) => string.Format(System.Globalization.CultureInfo.InvariantCulture, SignedInWithADay, phone);

    [Fact]
    public void On_the_login_page_escape_closes_the_agreements_and_the_phone_page_and_agreeing_goes_on_to_the_phone_page()
    {
        // 108,2204 is the phone page's "<", where the code's notice lay for its minute.
        Journey.Run(
            """
            clock 2026-12-18T21:00:00 Asia/Shanghai
            launch
            tap "手机号验证码登录"
            see "不同意"
            tap "在浏览器中阅读全文"
            see "已复制协议全文地址"
            wait 1s
            key Escape
            wait 1s
            gone "不同意"
            gone "手机号登录"
            tap "手机号验证码登录"
            wait 1s
            tap "同意"
            wait 1s
            see "手机号登录"
            tap #phoneNumberInputPanel
            type "13800000601"
            tap "获取验证码"
            see "本机消息 · 短信"
            wait 1s
            tap 108,2204
            wait 1s
            see "一键登录"
            gone "手机号登录"
            tap "手机号验证码登录"
            wait 1s
            key Escape
            wait 1s
            see "一键登录"
            gone "手机号登录"
            tap "手机号验证码登录"
            wait 1s
            tap #verifyCodeInputPanel
            type @sms
            tap #loginByVerifyCodeButton
            see "你好呀"
            gone "本机消息 · 短信"
            """);
    }

    [Fact]
    public void Escape_from_the_menus_to_do_sheet_and_the_tabs_help_popups_leaves_the_page_under_them()
    {
        // 930,1380 is the first to-do's pencil in 菜单, 972,2204 a page header's "?".
        Journey.Run(Account("13800000602") +
            """
            tap "菜单"
            wait 1s
            tap 930,1380
            wait 1s
            see "修改事项"
            key Escape
            wait 1s
            gone "修改事项"
            see "全部待办"
            see "整理书桌"
            key Escape
            wait 1s

            """ + HelpClosesAlone("托沃", "答案之书") + "key Escape\nwait 1s\n" + HelpClosesAlone("舱室", "能量转换室"));
    }

    [Fact]
    public void Escape_puts_away_an_achievement_and_then_its_reward_and_leaves_the_to_do_list_under_them()
    {
        // 118,1962 is the first to-do's ring on the to-do page.
        Journey.Run(Account("13800000611") +
            """
            tap #openTodoMainPageButton
            wait 1s
            tap 118,1962
            see "万事开头"
            wait 2s
            key Escape
            wait 1s
            gone "万事开头"
            see "恭喜获得"
            wait 2s
            key Escape
            wait 1s
            gone "恭喜获得"
            see "待办"
            see "跑步半小时"
            """);
    }

    [Fact]
    public void Escape_closes_a_draws_cards_first_and_then_the_raffle()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        // The ticket is bought for coins on the way; the cards stay on the page once they have turned over.
        Journey.Drive(driver, Account("13800000612") +
            """
            tap "托沃"
            wait 2s
            tap "抽奖"
            wait 2s
            tap "许愿一次"
            tap "确定"
            wait 8s
            """);
        Assert.Contains("#raffleOnceContent", driver.Run("texts"), StringComparison.Ordinal);
        Journey.Drive(driver, "key Escape\nwait 1s\nsee \"星港常驻许愿\"");
        Assert.DoesNotContain("#raffleOnceContent", driver.Run("texts"), StringComparison.Ordinal);
        Journey.Drive(driver, "key Escape\nwait 1s\ngone \"星港常驻许愿\"\nsee \"答案之书\"");
    }

    /// <summary>A tab's "?" popup, closed by Escape: the tab's page, which shows <paramref name="stays"/>, is left on screen.</summary>
    static string HelpClosesAlone(string tab, string stays) =>
        $"""
        tap "{tab}"
        wait 1s
        tap 972,2204
        see "知道了"
        key Escape
        wait 1s
        gone "知道了"
        see "{stays}"

        """;

    [Fact]
    public void A_day_caption_chooses_its_day_like_the_number_under_it()
    {
        Journey.Run(Account("13800000603") +
            """
            tap "菜单"
            wait 1s
            see "整理书桌"
            tap "明天"
            wait 1s
            gone "整理书桌"
            see "这一天没有待办"
            tap "今天"
            wait 1s
            see "整理书桌"
            """);
    }

    [Fact]
    public void The_habit_question_keeps_the_taps_beside_it_and_its_yes_opens_the_habit_tab()
    {
        // 60,1000 is the left cabin, beside the bubble: under the question it opens nothing.
        Journey.Run(Account("13800000604") +
            """
            jump 25h
            see "今天有习惯养成任务需要打卡"
            wait 4s
            tap 60,1000
            wait 2s
            gone "舱室解锁"
            see "托沃想问问你"
            tap "是"
            wait 3s
            see "习惯记录"
            see "早睡早起"
            """);
    }

    [Fact]
    public void A_sliding_to_do_row_follows_the_finger_from_where_it_went_down_and_a_sliding_habit_row_keeps_its_list_still()
    {
        // The row is 984 wide: the finger goes 160 left (past 15 %), the first 17 of them before the swipe is told
        // from a tap. Held there the row stands 160 aside, and released it rests half open, a quarter of its width.
        using var driver = new Tolvo.Driver.Drive.AppDriver(new()) { AppOutput = TextWriter.Null };
        Journey.Drive(driver, Account("13800000605") +
            """
            tap "菜单"
            wait 1s
            tap "全部待办"
            wait 1s
            see "跑步半小时"
            """);
        Assert.Contains("\"跑步半小时\" 176,", driver.Run("texts"), StringComparison.Ordinal);
        Journey.Drive(driver, "press \"跑步半小时\"\nmove -17 0\nmove -143 0\n");
        Assert.Contains("\"跑步半小时\" 16,", driver.Run("texts"), StringComparison.Ordinal);
        Journey.Drive(driver, "release\nwait 1s\n");
        Assert.Contains("\"跑步半小时\" -70,", driver.Run("texts"), StringComparison.Ordinal);

        // A habit row slid by a finger that also drifts down: the row goes aside, the list stays where it was.
        Journey.Drive(driver, "tap \"习惯\"\nwait 1s\nsee \"早睡早起\"\n");
        var before = Place(driver, "早睡早起");
        Journey.Drive(driver, "press \"早睡早起\"\nmove -30 -5\nmove -150 -60\n");
        var sliding = Place(driver, "早睡早起");
        Journey.Drive(driver, "release\n");
        Assert.True(sliding.X < before.X, $"the row did not slide: {before} then {sliding}");
        Assert.Equal(before.Y, sliding.Y);
    }

    /// <summary>Where the driver lists a text: its left edge and its bottom.</summary>
    static (int X, int Y) Place(Tolvo.Driver.Drive.AppDriver driver, string text)
    {
        var found = System.Text.RegularExpressions.Regex.Match(driver.Run("texts"), "\"" + text + "\" (-?\\d+),(-?\\d+) ");
        Assert.True(found.Success, text + " is not listed");
        return (int.Parse(found.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(found.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
    }
}
