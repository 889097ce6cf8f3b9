using System.Globalization;
using System.Text;
using Newtonsoft.Json;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// The one entry for what happens in the app: events, error messages, breadcrumbs, the signed-in user and the
/// release name. Debug events only reach the log; Info events also the analytics service; warnings and errors
/// also the crash reports.
/// </summary>
public static class EventTracker
{
    public enum Level { Debug = 0, Info = 1, Warning = 2, Error = 3 }

    const int MaxEventIdLength = 32;

    public static void TrackEvent(string eventId, Dictionary<string, object?>? attrs = null, Level level = Level.Info)
    {
        try
        {
            var id = CheckEventId(eventId);
            attrs = Normalise(attrs);
            Log.Info(attrs.Count > 0
                ? $"[EventTracker] [{level}] event={id} attrs={JsonConvert.SerializeObject(attrs)}"
                : $"[EventTracker] [{level}] {id}");
            if (level is Level.Warning or Level.Error) CrashReports.CaptureMessage(id, level, Tags(attrs));
            if (level == Level.Debug) return;
            if (level != Level.Info) attrs["level"] = level.ToString();
            Analytics.Event(id, attrs);
        }
        catch (Exception e)
        {
            TrackException(e);
        }
    }

    public static void TrackErrorMsg(string msg, Dictionary<string, object?>? attrs = null, Level level = Level.Error)
    {
        try
        {
            attrs = Normalise(attrs);
            Log.Info(attrs.Count > 0
                ? $"[EventTracker] [{level}] msg={msg} attrs={JsonConvert.SerializeObject(attrs)}"
                : $"[EventTracker] [{level}] {msg}");
            if (level is Level.Warning or Level.Error) CrashReports.CaptureMessage(msg, level, Tags(attrs));
        }
        catch (Exception e)
        {
            TrackException(e);
        }
    }

    public static void AddHint(string msg) => CrashReports.AddBreadcrumb(msg);

    public static void TrackException(Exception exception) => Log.Exception(exception);

    /// <summary>Null or an empty id changes nothing.</summary>
    public static void SetUser(string? userId, string? mobile)
    {
        if (string.IsNullOrEmpty(userId)) return;
        CrashReports.SetUser(userId, mobile ?? "");
        Analytics.Login(userId, mobile ?? "");
    }

    /// <summary>Names the release on the crash-report scope, with the desktop it runs on.</summary>
    public static void Init(string versionName, string versionCode)
    {
        var release = $"Tolvo3D[{AppHost.PlatformWord}]@{versionName}+{versionCode}";
        CrashReports.SetRelease(release);
        Log.Info($"[EventTracker] release={release}");
    }

    /// <summary>Bucket label for a number, closed below and open above: (25, 10, 120, 10) is 20.00~30.00.</summary>
    public static string NumberToRange(double value, double min, double max, double step)
    {
        var c = CultureInfo.InvariantCulture;
        if (value < min) return string.Format(c, "~{0:F2}", min);
        if (value >= max) return string.Format(c, "{0:F2}~", max);
        var lo = min;
        while (lo + step <= value) lo += step;
        return string.Format(c, "{0:F2}~{1:F2}", lo, lo + step);
    }

    static string CheckEventId(string eventId)
    {
        ArgumentNullException.ThrowIfNull(eventId);
        if (eventId.Length > MaxEventIdLength) Log.Warning("eventId too long: " + eventId);
        var sb = new StringBuilder(eventId.Length);
        foreach (var ch in eventId)
            sb.Append(char.GetUnicodeCategory(ch) is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter
                or UnicodeCategory.TitlecaseLetter or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter
                or UnicodeCategory.DecimalDigitNumber ? ch : '_');
        var copy = sb.ToString();
        if (copy != eventId) Log.Warning("eventId contains illegal characters: " + eventId + " -> " + copy);
        return copy;
    }

    /// <summary>Rewrites the caller's map in place: numbers of type double stay, everything else becomes text.</summary>
    static Dictionary<string, object?> Normalise(Dictionary<string, object?>? attrs)
    {
        attrs ??= [];
        foreach (var (key, value) in attrs.ToArray())
            attrs[key] = value switch
            {
                null => "null",
                double d => d,
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => value.ToString() ?? "null",
            };
        return attrs;
    }

    static Dictionary<string, string> Tags(Dictionary<string, object?> attrs) =>
        attrs.ToDictionary(kv => kv.Key, kv => Convert.ToString(kv.Value, CultureInfo.InvariantCulture) ?? "null");
}
