using System.Globalization;
using Tolvo.Engine;

namespace Tolvo.Desktop;

/// <summary>
/// A file that stands in the log folder while the app runs and goes when it closes. A crash in native code (the
/// window system, the graphics driver, an input method) ends the process before anything managed can log it; the
/// next start finds the file left behind and says so in the log.
/// </summary>
public static class RunMarker
{
    static string PathIn(string dataDir) => Path.Combine(dataDir, "logs", "running");

    /// <summary>Called with the data folder locked, so a file found is a run that is over.</summary>
    public static void Begin(string dataDir)
    {
        var file = PathIn(dataDir);
        try
        {
            if (File.Exists(file))
                Log.Warning($"[Desktop] the last run ({File.ReadAllText(file).Trim()}) ended without closing: it was killed, or it crashed outside managed code");
            File.WriteAllText(file, string.Create(CultureInfo.InvariantCulture, $"process {Environment.ProcessId}, started {DateTimeOffset.UtcNow:yyyy-MM-dd HH:mm:ss} UTC"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Desktop] the run marker could not be written: " + e.Message);
        }
    }

    public static void End(string dataDir)
    {
        try { File.Delete(PathIn(dataDir)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
