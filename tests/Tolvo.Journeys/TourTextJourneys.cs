using System.Text.RegularExpressions;
using Tolvo.Driver.Child;
using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>
/// Every step of the tours says all it has to say: through the first run's tour, the editor's own tour and the
/// manual's replay, the guide's text is listed as it is drawn, and never cut short with an ellipsis.
/// </summary>
public sealed partial class TourTextJourneys
{
    [Fact]
    public void No_step_of_the_first_run_the_editors_tour_or_the_replay_is_cut_short()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        var script = TourScript.FirstRunWithEditor("13800000075") + $"""
            quit
            launch
            {TourScript.NextStartPopups}
            tap 527,2015
            tap "使用手册"
            tap "新手指引"
            {TourScript.Replay()}
            """;
        var seen = new HashSet<string>();
        foreach (var raw in script.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            try { driver.Run(line); }
            catch (DriveException e) { Assert.Fail($"{line}: {e.Message}\n{driver.Run("texts")}"); }
            if (!line.StartsWith("see \"", StringComparison.Ordinal)) continue;
            var texts = driver.Run("texts");
            if (GuideText(texts) is not { } guide) continue;
            Assert.False(guide.EndsWith('…'), $"after {line} the guide is cut short: \"{guide}\"\n{texts}");
            seen.Add(guide);
        }
        // Eighteen steps of the first run, four of the editor's tour, and the replay's own step on the editor.
        Assert.True(seen.Count >= 23, $"{seen.Count} guide texts seen:\n{string.Join("\n", seen)}");
        Assert.Contains("欢迎来到太空舱，接下来就让我带您参观一下吧！", seen);
    }

    /// <summary>The text listed in the guide's own rectangle, if the guide shows.</summary>
    static string? GuideText(string texts)
    {
        var field = NodeLine().Match(texts);
        if (!field.Success) return null;
        var place = field.Groups["place"].Value;
        return TextLine().Matches(texts).FirstOrDefault(m => m.Groups["place"].Value == place)?.Groups["text"].Value;
    }

    [GeneratedRegex(@"^#guideText (?<place>-?\d+,-?\d+ \d+x\d+)\r?$", RegexOptions.Multiline)]
    private static partial Regex NodeLine();

    [GeneratedRegex(@"^""(?<text>.*)"" (?<place>-?\d+,-?\d+ \d+x\d+)\r?$", RegexOptions.Multiline)]
    private static partial Regex TextLine();
}
