using System.Globalization;
using System.Text.RegularExpressions;
using Tolvo.Driver.Child;
using Tolvo.Driver.Drive;

namespace Tolvo.Driver;

/// <summary>
/// <c>./dev soak</c>: the app under random input, random kills and failing requests, each run repeatable from its
/// seed. Every finding names the seed and the step, so <c>--seed</c> brings it back.
/// </summary>
public static partial class Soak
{
    public const string Home = "OuteriorBasement";
    const string Start = "clock 2026-12-18T09:00:00 Asia/Shanghai";

    public sealed record Options
    {
        public int Seed { get; init; } = 1;
        public int Inputs { get; init; } = 100_000;
        public int Kills { get; init; } = 100;
        public bool Faults { get; init; } = true;

        /// <summary>Minutes of the memory soak in real time; when given, the only soak that runs.</summary>
        public int? MemoryMinutes { get; init; }
    }

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var o = new Options();
        for (var i = 0; i < args.Count; i++)
        {
            int Next() => int.Parse(args[++i], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--seed" when i + 1 < args.Count: o = o with { Seed = Next() }; break;
                case "--inputs" when i + 1 < args.Count: o = o with { Inputs = Next() }; break;
                case "--kills" when i + 1 < args.Count: o = o with { Kills = Next() }; break;
                case "--no-faults": o = o with { Faults = false }; break;
                case "--memory" when i + 1 < args.Count: o = o with { MemoryMinutes = Next() }; break;
                default:
                    output.WriteLine("usage: ./dev soak [--seed N] [--inputs N] [--kills N] [--no-faults] | --memory MINUTES");
                    return 2;
            }
        }
        var findings = new List<string>();
        if (o.MemoryMinutes is { } minutes)
        {
            findings.AddRange(MemoryOverTime(minutes, output));
            foreach (var f in findings) output.WriteLine("FOUND " + f);
            output.WriteLine($"memory soak of {minutes} minutes: {findings.Count} finding(s)");
            return findings.Count == 0 ? 0 : 1;
        }
        if (o.Inputs > 0) findings.AddRange(RandomInput(o.Seed, o.Inputs, output));
        if (o.Kills > 0) findings.AddRange(Kills(o.Seed, o.Kills, output));
        if (o.Faults) findings.AddRange(DailyRoadFaults(o.Seed, output));
        foreach (var f in findings) output.WriteLine("FOUND " + f);
        output.WriteLine($"soak seed {o.Seed}: {findings.Count} finding(s)");
        return findings.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Random taps, drags, wheels, keys, typing and clock jumps. After every step the app must still answer with no
    /// unhandled failure in its log, and every few hundred steps the back key must lead home.
    /// </summary>
    public static List<string> RandomInput(int seed, int steps, TextWriter progress, int homeCheckEvery = 250)
    {
        var findings = new List<string>();
        var log = new AppLog();
        using var driver = new AppDriver(new DriverOptions { Seed = seed }) { AppOutput = log };
        driver.Run(Start);
        driver.Run("account 13800090001");
        driver.Run("launch");
        var rng = new Random(seed);
        for (var step = 1; step <= steps; step++)
        {
            var line = RandomLine(rng);
            try { driver.Run(line); }
            catch (DriveException e) when (driver.Running)
            {
                // A line the app could not carry out (a key under a mask, a point off the screen) is input lost, not a fault.
                _ = e;
            }
            catch (DriveException e)
            {
                // Quitting through the app's own question ends it cleanly; anything else is a finding.
                if (!e.Message.Contains("exited (code 0)", StringComparison.Ordinal))
                    findings.Add($"seed {seed} step {step} ({line}): the app stopped: {e.Message}");
                Relaunch(driver, findings, seed, step);
            }
            foreach (var failure in log.TakeFailures()) findings.Add($"seed {seed} step {step} ({line}): {failure}");
            if (step % homeCheckEvery == 0)
            {
                if (!driver.Running) Relaunch(driver, findings, seed, step);
                else if (!CanGetHome(driver, out var shot)) findings.Add($"seed {seed} step {step}: no way home from scene {driver.Scene}{shot}");
                progress.WriteLine($"inputs {step}/{steps}, {findings.Count} finding(s)");
            }
        }
        return findings;
    }

    /// <summary>
    /// Kills at random moments, the backend killed too one time in two. The app must start again every time, and
    /// the coins the backend confirmed must be there after the restart, neither lost nor paid again by the start.
    /// </summary>
    public static List<string> Kills(int seed, int kills, TextWriter progress)
    {
        var findings = new List<string>();
        var log = new AppLog();
        using var driver = new AppDriver(new DriverOptions { Seed = seed }) { AppOutput = log };
        driver.Run(Start);
        driver.Run("account 13800090002");
        var rng = new Random(seed ^ 0x5eed);
        for (var k = 1; k <= kills; k++)
        {
            try { driver.Run("launch"); }
            catch (DriveException e)
            {
                findings.Add($"seed {seed} kill {k}: the app did not start again: {e.Message}");
                continue;
            }
            if (!ReachesAScreen(driver)) findings.Add($"seed {seed} kill {k}: the start stayed on {driver.Scene}");
            for (var i = rng.Next(0, 40); i > 0 && driver.Running; i--)
            {
                try { driver.Run(RandomLine(rng)); }
                catch (DriveException) { }
            }
            var before = Coins(driver);
            if (rng.Next(2) == 0) driver.KillBackend();
            else driver.Run("kill");
            var afterKill = Coins(driver);
            if (afterKill < before) findings.Add($"seed {seed} kill {k}: {before - afterKill} confirmed coins lost by the kill");
            try
            {
                driver.Run("launch");
                driver.Run("wait 5s");
            }
            catch (DriveException e)
            {
                findings.Add($"seed {seed} kill {k}: the app did not start again: {e.Message}");
                continue;
            }
            var afterStart = Coins(driver);
            if (afterStart != afterKill) findings.Add($"seed {seed} kill {k}: the start alone changed the coins from {afterKill} to {afterStart}");
            driver.Run("kill");
            foreach (var failure in log.TakeFailures()) findings.Add($"seed {seed} kill {k}: {failure}");
            if (k % 10 == 0) progress.WriteLine($"kills {k}/{kills}, {findings.Count} finding(s)");
        }
        // Whatever the kills cut short, every balance is still the sum of its ledger.
        foreach (var difference in driver.LedgerDifferences()) findings.Add($"seed {seed} after {kills} kills: {difference}");
        progress.WriteLine($"ledger checked after {kills} kills");
        return findings;
    }

    /// <summary>The daily road: a start signed in, and a forty-minute focus ended by sliding, with its reward.</summary>
    static readonly string[] DailyRoad =
    [
        "launch",
        "see \"倒计时40分钟\"",
        "tap #okButton",
        "tap #startFunctionButton",
        "see \"专注中\"",
        "wait 41m",
        "see \"已超时\"",
        "drag #touchArea 560 0",
        "see \"是否结束专注？\"",
        "tap \"确定\"",
        "see \"专注完成\"",
        "see \"获得了以下奖励：\"",
    ];

    const int FocusReward = 41;

    /// <summary>
    /// Every request of the daily road fails once before the server acts and once after it has: the road must not
    /// hang, and a reward the app shows must be one the server paid.
    /// </summary>
    public static List<string> DailyRoadFaults(int seed, TextWriter progress)
    {
        var findings = new List<string>();
        var paths = new List<string>();
        using (var clean = RoadDriver(seed, out _))
        {
            foreach (var line in DailyRoad) clean.Run(line);
            paths.AddRange(clean.TakeRequestedPaths().Distinct());
        }
        foreach (var path in paths)
            foreach (var kind in new[] { "down", "lost" })
                findings.AddRange(RoadUnderFault(seed, path, kind, progress));
        return findings;
    }

    /// <summary>The daily road with the first request to <paramref name="path"/> failing as <paramref name="kind"/> says.</summary>
    public static List<string> RoadUnderFault(int seed, string path, string kind, TextWriter progress)
    {
        var findings = new List<string>();
        using var driver = RoadDriver(seed, out var log);
        var before = Coins(driver);
        driver.Run($"fault {path} {kind} 1");
        var shownReward = false;
        string? stopped = null;
        foreach (var line in DailyRoad)
        {
            try { driver.Run(line); }
            catch (DriveException e)
            {
                stopped = e.Message;
                break;
            }
            if (line.Contains("获得了以下奖励", StringComparison.Ordinal)) shownReward = true;
        }
        if (stopped != null && (stopped.Contains("did not answer", StringComparison.Ordinal) || stopped.Contains("exited", StringComparison.Ordinal)))
            findings.Add($"{path} {kind}: the road hung or the app stopped: {stopped}");
        var paid = Coins(driver) - before;
        if (shownReward && paid < FocusReward) findings.Add($"{path} {kind}: the reward was shown but the server paid {paid} coins");
        foreach (var failure in log.TakeFailures()) findings.Add($"{path} {kind}: {failure}");
        progress.WriteLine($"fault {path} {kind}: {(stopped == null ? "road finished" : "road stopped: " + FirstLine(stopped))}, paid {paid}");
        return findings;
    }

    static AppDriver RoadDriver(int seed, out AppLog log)
    {
        log = new AppLog();
        var driver = new AppDriver(new DriverOptions { Seed = seed, Dev = true, Scene = "FocusDev" }) { AppOutput = log };
        driver.Run("clock 2026-12-18T21:00:00 Asia/Shanghai");
        driver.Run("account 13800090003");
        return driver;
    }

    /// <summary>One random input: mostly taps, then drags, keys, wheels, typing, short waits and clock jumps.</summary>
    public static string RandomLine(Random rng)
    {
        int X() => rng.Next(0, 1080);
        int Y() => rng.Next(0, 2340);
        var roll = rng.Next(100);
        return roll switch
        {
            < 50 => $"tap {X()},{Y()}",
            < 64 => $"drag {X()},{Y()} {rng.Next(-900, 900)} {rng.Next(-1500, 1500)}",
            < 69 => $"hold {X()},{Y()} {rng.Next(5, 30) / 10.0:0.0}s",
            < 76 => $"key {Keys[rng.Next(Keys.Length)]}",
            < 80 => $"wheel {X()},{Y()} {rng.Next(-5, 6)}",
            < 85 => $"type \"{Words[rng.Next(Words.Length)]}\"",
            < 93 => $"wait {rng.Next(100, 3000)}ms",
            _ => $"jump {rng.Next(1, 600)}m",
        };
    }

    static readonly string[] Keys = ["Escape", "Escape", "Escape", "Return", "Backspace", "Tab", "Space", "A", "Left", "Right"];
    static readonly string[] Words = ["买牛奶", "跑步", "a", "13800000000", "123456", "  ", "看书写作业一小时", "😀"];

    /// <summary>The app's questions whose yes quits it.</summary>
    static readonly string[] QuitQuestions = ["退出应用", "是否确认退出"];

    /// <summary>
    /// The answers a user gives to get out of a question or a page, in the order tried. One that left the screen as
    /// it was (an empty form's "确定") is not tried on that screen again.
    /// </summary>
    static readonly string[] WaysOut = ["确认", "确定", "关闭", "返回", "知道了", "跳过", "取消", "否", "是"];

    /// <summary>The named buttons that close a page or leave a screen, tried when no answer is written out.</summary>
    static readonly string[] ButtonsOut =
        ["returnButton", "closeButton", "closePageButton", "closePanelButton", "closeIntroductionPageButton", "failedClosePageButton",
         "returnToMainPageButton", "tolvoPageReturnButton", "exitButton", "backButton"];

    /// <summary>
    /// Gets home as a user would: the back key, a second apart as it allows, and where that changes nothing, the
    /// button that answers the question or closes the page. At most twelve tries.
    /// </summary>
    static bool CanGetHome(AppDriver driver, out string shot)
    {
        shot = "";
        var path = Path.Combine(Path.GetTempPath(), $"soak-nohome-{Environment.ProcessId}-{DateTime.UtcNow.Ticks}.png");
        try
        {
            driver.Run($"shot \"{path}\"");
            shot = " (as it was: " + path + ")";
        }
        catch (DriveException) { }
        // Where the back key only asks to quit, the screen's own buttons are the way out.
        var backAsksToQuit = false;
        // Each screen (as its texts read) with the ways out already taken on it.
        var fruitless = new HashSet<(string Screen, string Way)>();
        for (var i = 0; i < 12; i++)
        {
            // Signed out, the login is as far home as a user can get.
            if (driver.Scene is Home or "Login") return true;
            try
            {
                var before = driver.Run("texts");
                // The app's own question to quit is declined: quitting is not the way home.
                if (QuitQuestions.Any(q => before.Contains(q, StringComparison.Ordinal)))
                {
                    driver.Run("tap \"取消\"");
                    backAsksToQuit = true;
                    driver.Run("wait 600ms");
                    continue;
                }
                var after = before;
                if (!backAsksToQuit)
                {
                    driver.Run("key Escape");
                    driver.Run("wait 1200ms");
                    after = driver.Run("texts");
                    if (after != before || driver.Scene == Home) continue;
                }
                // A page's own close button first (on a sheet, "确定" carries the sheet's work out rather than leaving
                // it), then the words that answer a question; one covered by a popup is passed over for the next.
                var ways = ButtonsOut.Where(b => after.Contains($"#{b} ", StringComparison.Ordinal)).Select(b => $"#{b}")
                    .Concat(WaysOut.Where(w => after.Contains($"\"{w}\"", StringComparison.Ordinal)).Select(w => $"\"{w}\""))
                    .Where(way => !fruitless.Contains((after, way)));
                var taken = ways.FirstOrDefault(way => TryTap(driver, way));
                if (taken == null) continue;
                fruitless.Add((after, taken));
                driver.Run("wait 1200ms");
                backAsksToQuit = false;
            }
            catch (DriveException) { return false; }
        }
        return driver.Scene is Home or "Login";
    }

    /// <summary>Taps the target if it can be reached; one covered by a dialog is left for the dialog's answer.</summary>
    static bool TryTap(AppDriver driver, string target)
    {
        try
        {
            driver.Run($"tap {target}");
            return true;
        }
        catch (DriveException) when (driver.Running)
        {
            return false;
        }
    }

    static bool ReachesAScreen(AppDriver driver)
    {
        for (var i = 0; i < 40 && driver.Scene is null or "Startup" or "Configuration"; i++) driver.Run("wait 500ms");
        return driver.Scene is not (null or "Startup" or "Configuration");
    }

    static void Relaunch(AppDriver driver, List<string> findings, int seed, int step)
    {
        try
        {
            if (driver.Running) driver.Run("kill");
            driver.Run("launch");
        }
        catch (DriveException e) { findings.Add($"seed {seed} step {step}: the app did not start again: {e.Message}"); }
    }

    static int Coins(AppDriver driver)
    {
        var envelope = driver.Run("api GET /UserGameData/GetUserGameData");
        var coin = CoinPattern().Match(envelope);
        return coin.Success ? int.Parse(coin.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
    }

    [GeneratedRegex("\"coin\":(\\d+)")]
    private static partial Regex CoinPattern();

    static string FirstLine(string text) => text.Split('\n')[0];

    /// <summary>The app's own output, watched for failures that nothing handled.</summary>
    public sealed class AppLog : TextWriter
    {
        static readonly string[] Marks = ["unobserved failure", "Unhandled exception", "failed to load"];
        readonly List<string> failures = [];
        readonly System.Text.StringBuilder line = new();

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value)
        {
            lock (failures)
            {
                if (value != '\n')
                {
                    line.Append(value);
                    return;
                }
                var text = line.ToString();
                line.Clear();
                if (Marks.Any(m => text.Contains(m, StringComparison.Ordinal))) failures.Add(text);
            }
        }

        public List<string> TakeFailures()
        {
            lock (failures)
            {
                var taken = failures.ToList();
                failures.Clear();
                return taken;
            }
        }
    }
}
