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
        var adds = string.Concat(Todos.Select(t =>
            $"tap #OpenAddToDoItemPageButton\nwait 1s\ntap #descriptionInputField\ntype \"{t}\"\ntap #SaveTodoItemButton\nwait 1s\n"));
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
