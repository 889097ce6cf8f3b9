using System.Text.RegularExpressions;
using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>The to-do list as a user reorders it: a row held and dragged to the end stays there after a restart.</summary>
public sealed class TodoListJourneys
{
    static readonly string[] Todos = ["写周报", "买牛奶", "跑步半小时", "整理书桌"];

    const string OpenList = "tap \"菜单\"\nwait 1s\ntap \"全部待办\"\nwait 1s\n";

    [Fact]
    public void A_row_dragged_to_the_end_stays_there_after_a_restart()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        var adds = Adds(Todos);
        Drive(driver,
            $"""
            clock 2026-12-18T21:00:00 Asia/Shanghai
            account 13800000071
            launch
            wait 1s
            tap #openTodoMainPageButton
            wait 1s
            {adds}
            """);
        // The newest row is on top; it is held, lifted and carried below the last row.
        var before = Order(driver);
        Assert.Equal(Todos.Reverse(), before);
        Drive(driver,
            """
            press "整理书桌"
            wait 700ms
            """ + "\n" + string.Concat(Enumerable.Repeat("move 0 -80\nwait 50ms\n", 10)) +
            """
            wait 500ms
            release
            wait 1s
            gone "没有更多啦！"
            """);
        string[] moved = ["跑步半小时", "买牛奶", "写周报", "整理书桌"];
        Assert.Equal(moved, Order(driver));
        Drive(driver, "quit\nlaunch\nwait 1s\n" + OpenList);
        Assert.Equal(moved, Order(driver));
    }

    [Fact]
    public void Each_ticked_todo_counts_once_also_after_a_lost_answer_and_one_no_list_holds_pays_nothing()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        Drive(driver,
            $"""
            clock 2026-12-18T21:00:00 Asia/Shanghai
            account 13800000072
            launch
            wait 1s
            tap #openTodoMainPageButton
            wait 1s
            {Adds(["买牛奶", "写周报"])}
            """);
        var coins = Journey.Coins(driver);
        // A to-do that no list holds, done ten days ago, is answered without counting.
        Assert.Contains("\"data\":[]", driver.Run("""api POST /achievement/dispatch-todo {"id":"nowhere","type":"custom","isCompleted":true,"description":"没做过","date":"2026-12-08","completeTime":"2026-12-08T12:00:00Z","isCompleteAchieved":false}"""), StringComparison.Ordinal);
        Assert.Equal(coins, Journey.Coins(driver));
        Assert.Contains("\"data\":[]", driver.Run("api GET /achievement/get-user-achievements"), StringComparison.Ordinal);

        // Ticked online: its achievement shows at once, then its reward. The newer to-do is on top; each row's ring is at its left.
        Drive(driver, "tap 118,1776\nsee \"万事开头\"");
        Assert.Equal(2, Journey.CloseRewards(driver));
        // The next tick's answer is lost: the tick is taken back, and ticked again it counts once.
        Drive(driver,
            """
            fault /achievement/dispatch-todo lost
            tap 118,1948
            see "操作失败"
            wait 2s
            tap 118,1948
            wait 1s
            gone "操作失败"
            """);
        Assert.Contains("{\"count\":2,\"key\":\"ModuleCounter_Todo\"", driver.Run("api GET /achievement/load-counters"), StringComparison.Ordinal);
        Drive(driver, "quit\nlaunch\nwait 1s\n" + OpenList);
        Assert.Equal(2, Regex.Matches(driver.Run("api GET /todo-list/find-all"), "\"isCompleted\":true").Count);
    }

    /// <summary>Lines that add the to-dos one by one through the list's add button, on the list.</summary>
    static string Adds(IEnumerable<string> todos) => string.Concat(todos.Select(t =>
        $"tap #OpenAddToDoItemPageButton\nwait 1s\ntap #descriptionInputField\ntype \"{t}\"\ntap #SaveTodoItemButton\nwait 1s\n"));

    static readonly string TwoTodos = "tap #openTodoMainPageButton\nwait 1s\n" + Adds(["买牛奶", "写周报"]);

    [Fact]
    public void A_swipe_released_short_of_the_stop_rests_open_and_keeps_the_row_and_one_at_the_stop_deletes_it()
    {
        // The row is 984 wide: 720 is past the point where the swipe arms (71.25 %) and short of the stop (75 %).
        Journey.Run(
            $"""
            clock 2026-12-18T21:00:00 Asia/Shanghai
            account 13800000093
            launch
            wait 1s
            {TwoTodos}
            press "买牛奶"
            move -240 0
            wait 50ms
            move -240 0
            wait 50ms
            move -240 0
            wait 300ms
            release
            wait 2s
            see "买牛奶"
            press "写周报"
            move -400 0
            wait 50ms
            move -400 0
            wait 50ms
            release
            wait 1s
            gone "写周报"
            quit
            launch
            wait 1s
            tap #openTodoMainPageButton
            wait 1s
            see "买牛奶"
            gone "写周报"
            """);
    }

    [Fact]
    public void A_reminder_opened_the_first_time_in_a_run_shows_the_time_of_now_on_its_wheels()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        Drive(driver,
            """
            clock 2026-12-18T21:37:00 Asia/Shanghai
            account 13800000094
            launch
            wait 1s
            tap #openTodoMainPageButton
            wait 1s
            tap #OpenAddToDoItemPageButton
            wait 1s
            tap "设置日期"
            wait 1s
            tap "到时提醒"
            wait 1s
            see "设置时间"
            """);
        // The wheels' middle entries stand level with the day's: today, 21 and 35 (minutes in steps of five).
        var texts = driver.Run("texts");
        int Height(string text)
        {
            var m = Regex.Match(texts, "^\"" + text + "\" \\d+,(\\d+) ", RegexOptions.Multiline);
            Assert.True(m.Success, text + " is not shown:\n" + texts);
            return int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        }
        var today = Height("12月18日");
        Assert.InRange(Height("21"), today - 20, today + 20);
        Assert.InRange(Height("35"), today - 20, today + 20);
    }

    /// <summary>The to-dos on screen, top first.</summary>
    static string[] Order(AppDriver driver)
    {
        var texts = driver.Run("texts");
        return Regex.Matches(texts, "^\"(.+)\" \\d+,(-?\\d+) ", RegexOptions.Multiline)
            .Where(m => Todos.Contains(m.Groups[1].Value))
            .OrderByDescending(m => int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture))
            .Select(m => m.Groups[1].Value)
            .ToArray();
    }

    static void Drive(AppDriver driver, string script)
    {
        var output = new StringWriter();
        Assert.True(driver.RunScript(new StringReader(script), output) == 0, output.ToString());
    }
}
