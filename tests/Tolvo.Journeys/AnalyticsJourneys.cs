using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>What the app reports of the pages a user opens, as the data folder keeps it.</summary>
public sealed class AnalyticsJourneys
{
    [Fact]
    public void The_cabins_the_menu_and_the_to_do_list_each_report_a_page_id_of_their_own()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        Journey.Drive(driver,
            """
            clock 2026-12-18T21:00:00 Asia/Shanghai
            account 13800000201
            launch
            wait 1s
            tap "舱室"
            see "能量转换室"
            wait 1s
            tap "菜单"
            see "全部待办"
            wait 1s
            tap "全部待办"
            see "习惯"
            wait 1s
            quit
            """);
        var lines = File.ReadAllLines(Path.Combine(driver.DataDir, "Telemetry", "analytics.jsonl"));
        var opened = lines.Where(l => l.Contains("\"page_begin\"", StringComparison.Ordinal))
            .Select(l => System.Text.RegularExpressions.Regex.Match(l, "\"id\":\"([^\"]*)\"").Groups[1].Value)
            .ToList();
        // Every page the kit builds carries the same node name; none may report it as its id.
        Assert.DoesNotContain("PageView", opened);
        Assert.DoesNotContain("ScrimView", opened);
        string[] pages = ["ChooseCarbinsPageController", "MenuPageController", "TodoAndHabitPageUIController"];
        Assert.All(pages, p => Assert.Contains(p, opened));
    }
}
