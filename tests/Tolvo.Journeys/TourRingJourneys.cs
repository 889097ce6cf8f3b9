using System.Globalization;
using System.Text.RegularExpressions;
using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>
/// The tours ring what their words name: at the steps that once pointed beside their subject, the ring stands round
/// the very control the text speaks of, as the driver lists them both.
/// </summary>
public sealed partial class TourRingJourneys
{
    /// <summary>A step's text and the field holding the control it must ring.</summary>
    static readonly Dictionary<string, string> Rung = new()
    {
        ["当天主要活动数据概览"] = "activityOverviewPanel",
        ["这里可以选择主要捏脸项目"] = "mainTypeQuestionTabbar",
        ["这里可以设置详细的捏脸数据"] = "subdivideQuestionsContent",
        ["点击箭头可切换题目"] = "sectionSwitcher",
    };

    [Fact]
    public void The_first_run_and_the_editors_own_tour_ring_the_overview_the_section_tabs_the_rows_and_the_arrows()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        var first = TourScript.FirstRunWithEditor("13800000074");
        var checkedSteps = new List<string>();
        string? pending = null;
        foreach (var raw in first.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            // A step is checked once it has settled: at the line after its "see", which waits two seconds.
            if (pending != null && line.StartsWith("tap", StringComparison.Ordinal))
            {
                AssertRung(driver.Run("texts"), pending, Rung[pending]);
                checkedSteps.Add(pending);
                pending = null;
            }
            driver.Run(line);
            if (line.StartsWith("see \"", StringComparison.Ordinal) && Rung.Keys.FirstOrDefault(line.Contains) is { } step && !checkedSteps.Contains(step))
                pending = step;
        }
        Assert.Equal(Rung.Keys.Order(), checkedSteps.Order());
    }

    static void AssertRung(string texts, string step, string field)
    {
        var ring = Rect(texts, "ring");
        var target = Rect(texts, field);
        const float padding = 16, slack = 3;
        var grown = (target.x - padding, target.y - padding, target.w + 2 * padding, target.h + 2 * padding);
        Assert.True(Math.Abs(ring.x - grown.Item1) <= slack && Math.Abs(ring.y - grown.Item2) <= slack
            && Math.Abs(ring.w - grown.Item3) <= slack && Math.Abs(ring.h - grown.Item4) <= slack,
            $"\"{step}\": the ring at {ring} is not round #{field} at {target}\n{texts}");
    }

    static (float x, float y, float w, float h) Rect(string texts, string name)
    {
        var matches = NodeLine().Matches(texts).Where(m => m.Groups["name"].Value == name).ToList();
        Assert.True(matches.Count == 1, $"#{name} is listed {matches.Count} times\n{texts}");
        float F(string g) => float.Parse(matches[0].Groups[g].Value, CultureInfo.InvariantCulture);
        return (F("x"), F("y"), F("w"), F("h"));
    }

    [GeneratedRegex(@"^#(?<name>\w+) (?<x>-?\d+),(?<y>-?\d+) (?<w>\d+)x(?<h>\d+)\r?$", RegexOptions.Multiline)]
    private static partial Regex NodeLine();
}
