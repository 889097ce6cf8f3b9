using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>What the journeys share: running one script against the real app, and a backend content folder of their own.</summary>
static class Journey
{
    /// <summary>Runs the script in a driver of its own; a failing line fails the test with the driver's whole account.</summary>
    public static void Run(string script, DriverOptions? options = null)
    {
        using var driver = new AppDriver(options ?? new DriverOptions()) { AppOutput = TextWriter.Null };
        var output = new StringWriter();
        Assert.True(driver.RunScript(new StringReader(script), output) == 0, output.ToString());
    }

    /// <summary>
    /// Taps away the reward popups as they come, one at a time, each once it may close; returns how many there were.
    /// </summary>
    public static int CloseRewards(AppDriver driver, int most = 8)
    {
        var closed = 0;
        for (; closed < most; closed++)
        {
            driver.Run("wait 2s");
            if (!driver.Run("texts").Contains("轻点任意处", StringComparison.Ordinal)) break;
            driver.Run("tap 540,1800");
        }
        return closed;
    }

    /// <summary>Runs the script on the driver; a failing line fails the test with the driver's account.</summary>
    public static void Drive(AppDriver driver, string script)
    {
        var output = new StringWriter();
        Assert.True(driver.RunScript(new StringReader(script), output) == 0, output.ToString());
    }

    /// <summary>
    /// Where the first text that <c>texts</c> lists holding <paramref name="text"/> stands: its bottom-left corner in
    /// virtual units, y up.
    /// </summary>
    public static (int x, int y) Place(string texts, string text)
    {
        var line = texts.Split('\n').FirstOrDefault(l => l.StartsWith('"') && l.Contains(text, StringComparison.Ordinal));
        Assert.True(line != null, texts);
        var place = System.Text.RegularExpressions.Regex.Match(line![(line.LastIndexOf('"') + 1)..], @"(-?\d+),(-?\d+)");
        static int Number(System.Text.RegularExpressions.Group g) => int.Parse(g.Value, System.Globalization.CultureInfo.InvariantCulture);
        return (Number(place.Groups[1]), Number(place.Groups[2]));
    }

    /// <summary>The signed-in account's coins, as the backend holds them.</summary>
    public static int Coins(AppDriver driver)
    {
        var envelope = driver.Run("api GET /UserGameData/GetUserGameData");
        var coin = System.Text.RegularExpressions.Regex.Match(envelope, "\"coin\":(\\d+)");
        Assert.True(coin.Success, envelope);
        return int.Parse(coin.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>A copy of the build's content folder that a test may change before its backend serves it; deleted after.</summary>
sealed class ServedContent : IDisposable
{
    public ServedContent(string prefix)
    {
        Folder = Directory.CreateTempSubdirectory(prefix).FullName;
        var build = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.EnumerateFiles(build, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(Folder, Path.GetRelativePath(build, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public string Folder { get; }

    /// <summary>Replaces one file of the copy, by its path under the content folder.</summary>
    public void Write(string relative, string text) => File.WriteAllText(Path.Combine(Folder, relative), text);

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
