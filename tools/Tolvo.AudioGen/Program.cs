/*
 * Checks the arguments, the output folder and the two external tools first, returning 2 before any
 * work if one is missing. Build then runs for up to four pieces at a time: it renders, encodes,
 * decodes the result again, measures it and returns a Report. Printing waits until all reports are
 * in. Problems found in a piece are collected, not thrown, so one run shows them all and ends with
 * exit code 1.
 */
using System.Diagnostics;
using System.Text.Json;
using Tolvo.AudioGen;
using Tolvo.Engine.Assets;
using Tolvo.Engine.Audio;

// Composes the app's music and sounds, encodes them to MP3 and checks what a player will decode:
// length, level, headroom and, for loops, that the seam is no rougher than the music around it.
// Usage: Tolvo.AudioGen [--out DIR] [--only NAME]

string? outDir = null, only = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard needs a value after the option, so a trailing "--out" falls through to the
        // usage error; ++i then steps over the value.
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        case "--only" when i + 1 < args.Length: only = args[++i]; break;
        default:
            Console.Error.WriteLine($"Unknown option '{args[i]}'. Usage: Tolvo.AudioGen [--out DIR] [--only NAME]");
            return 2;
    }
}
outDir ??= ContentFolder.Find(Directory.GetCurrentDirectory()) is { } content
    ? Path.Combine(content, AssetPackage.DefaultName, "Audio")
    : null;
if (outDir == null)
{
    Console.Error.WriteLine("No content/ModuleData folder above the current directory; pass --out DIR.");
    return 2;
}
if (!Tools.Has("lame") || !Tools.Has("sox"))
{
    Console.Error.WriteLine("The encoder 'lame' and the meter 'sox' are needed: sudo apt-get install lame sox");
    return 2;
}

var pieces = Pieces.All.Where(p => only == null || Path.GetFileNameWithoutExtension(p.Path) == only).ToArray();
// The process id keeps runs at the same time from sharing, and then deleting, one folder.
var work = Path.Combine(Path.GetTempPath(), "tolvo-audiogen-" + Environment.ProcessId);
Directory.CreateDirectory(work);
var failures = 0;
try
{
    var results = new Report[pieces.Length];
    // Each iteration writes only its own slot, so no lock is needed and the table keeps the order
    // of Pieces.All. An exception in Build surfaces here, after which the finally block still
    // removes the work folder.
    Parallel.For(0, pieces.Length, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => results[i] = Build(pieces[i]));
    Console.WriteLine($"{"piece",-28} {"seconds",8} {"peak dB",8} {"RMS dB",8} {"seam",6}  kB");
    foreach (var r in results)
    {
        var seam = r.Seam is { } s ? s.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) : "-";
        Console.WriteLine($"{r.Path,-28} {r.Seconds,8:0.00} {r.PeakDb,8:0.0} {r.RmsDb,8:0.0} {seam,6}  {r.Bytes / 1024}");
        foreach (var problem in r.Problems) { Console.Error.WriteLine($"  {r.Path}: {problem}"); failures++; }
    }
    if (only == null) WriteMusicList(outDir);
}
finally
{
    Directory.Delete(work, recursive: true);
}
return failures == 0 ? 0 : 1;

// Runs on several threads at once and shares the work folder with the other calls, so its file
// names rely on the pieces having distinct names.
Report Build(Piece piece)
{
    var track = piece.Render();
    var name = Path.GetFileNameWithoutExtension(piece.Path);
    var wav = Path.Combine(work, name + ".wav");
    Wav.Write(wav, track, piece.Stereo);
    var mp3 = Path.Combine(outDir, piece.Path.Replace('/', Path.DirectorySeparatorChar));
    Directory.CreateDirectory(Path.GetDirectoryName(mp3)!);
    var mode = piece.Stereo ? "-m j -b 112" : "-m m -b 96";
    Tools.Run("lame", $"--quiet --noreplaygain -q 2 --resample 44.1 {mode} \"{wav}\" \"{mp3}\"");

    // Measure what the player will hear: the MP3 as the engine decodes it.
    var clip = Mp3Decoder.Decode(File.ReadAllBytes(mp3), piece.Path);
    var decoded = Path.Combine(work, name + ".decoded.wav");
    Wav.Write(decoded, clip);
    var stats = Tools.Run("sox", $"\"{decoded}\" -n stats");
    var problems = new List<string>();
    var peak = Tools.Stat(stats, "Pk lev dB");
    var rms = Tools.Stat(stats, "RMS lev dB");
    // The margin is for peaks that encoding raises: a track normalised to 0.85 sits at about -1.4
    // dB and may grow by 0.9 dB before this reports it.
    if (peak > -0.5) problems.Add($"peak {peak:0.0} dB leaves no headroom");
    if (Tools.Stat(stats, "Flat factor") > 0) problems.Add("clipped (flat runs at full scale)");
    double? seam = null;
    if (piece.Loops)
    {
        // MP3 encoding pads the audio, so equal frame counts show that the decoded loop has no
        // added silence to open a gap at each repeat.
        if (clip.Frames != track.Frames) problems.Add($"decodes to {clip.Frames} frames, composed {track.Frames}: the loop would drift");
        if (track.Seconds < 30 && piece.Path.StartsWith("BGM/", StringComparison.Ordinal))
            problems.Add("music loops must last 30 s or more");
        seam = Seam.Roughness(clip);
        if (seam > 1.5) problems.Add($"loop seam is {seam:0.00}x rougher than the music around it");
    }
    return new Report(piece.Path, clip.Length, peak, rms, seam, new FileInfo(mp3).Length, problems);
}

// Lists all pieces whatever was built, with property names written to the JSON as spelled here.
// BGM/Cabin/focus.mp3 becomes name "focus", audioType "BGM", cabin "Focus" and path
// "Audio/BGM/Cabin/focus.mp3".
static void WriteMusicList(string audioDir)
{
    var entries = Pieces.All.Select(p => new
    {
        name = Path.GetFileNameWithoutExtension(p.Path),
        audioType = p.Path.StartsWith("BGM/", StringComparison.Ordinal) ? "BGM" : "Sound",
        cabin = CabinOf(p.Path),
        path = "Audio/" + p.Path,
        volume = 1.0,
        isLoop = p.Loops,
    });
    var json = JsonSerializer.Serialize(entries, new JsonSerializerOptions { WriteIndented = true });
    File.WriteAllText(Path.Combine(audioDir, "MusicData.json"), json + "\n");
}

// Sleep aids are the rest cabin's; a cabin's own music is named after its cabin.
static string CabinOf(string path) =>
    path.StartsWith("BGM/Sleep/", StringComparison.Ordinal) ? "Sleep"
    : path.StartsWith("BGM/Cabin/", StringComparison.Ordinal) ? char.ToUpperInvariant(Path.GetFileNameWithoutExtension(path)[0]) + Path.GetFileNameWithoutExtension(path)[1..]
    : "None";

/// <summary>
/// Seam is null for a piece that does not loop, and the table then shows a dash.
/// </summary>
sealed record Report(string Path, double Seconds, double PeakDb, double RmsDb, double? Seam, long Bytes, List<string> Problems);

static class Tools
{
    public static bool Has(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, tool)));

    /// <summary>Runs a tool and returns what it printed on both streams; a non-zero exit is an error.</summary>
    public static string Run(string tool, string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        }) ?? throw new InvalidOperationException("Cannot start " + tool);
        // Standard error is drained in the background while standard output is read. Reading them
        // one after the other could hang: a tool that fills the unread pipe stops and never closes
        // the other.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {arguments} failed: {err.Result}");
        return output + err.Result;
    }

    /// <summary>The overall (first) column of a sox stats line.</summary>
    public static double Stat(string stats, string label)
    {
        // A line such as "Pk lev dB  -1.41  -1.41  -1.60" yields -1.41. The label must start the
        // line, and a missing one throws, so a check cannot pass for want of a figure.
        var line = stats.Split('\n').FirstOrDefault(l => l.StartsWith(label, StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"sox printed no '{label}'");
        var value = line[label.Length..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
        return double.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
    }
}
