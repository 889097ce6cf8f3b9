using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using Newtonsoft.Json;
using Tolvo.Engine;

namespace Tolvo.Desktop.Host;

/// <summary>
/// Analytics as lines of JSON in the data folder. Nothing leaves the machine; the app's consent gate decides
/// whether anything is written at all.
/// </summary>
public sealed class LocalAnalytics(string folder) : IAnalyticsService
{
    public string FilePath => Path.Combine(folder, "analytics.jsonl");

    public void Event(string eventId, IReadOnlyDictionary<string, object?> parameters) =>
        Write(new { kind = "event", id = eventId, attrs = parameters });

    public void PageBegin(string pageId) => Write(new { kind = "page_begin", id = pageId });

    public void PageEnd(string pageId) => Write(new { kind = "page_end", id = pageId });

    public void Login(string userId, string profileName) => Write(new { kind = "login", id = userId });

    void Write(object item) => Telemetry.Append(FilePath, item);
}

/// <summary>Crash and error reports as lines of JSON in the data folder, behind the same consent gate.</summary>
public sealed class LocalCrashReports(string folder) : ICrashReportService
{
    string? release, environment, userId;

    public string FilePath => Path.Combine(folder, "reports.jsonl");

    public void CaptureMessage(string message, EventTracker.Level level, IReadOnlyDictionary<string, string> tags) =>
        Write(new { kind = "message", level = level.ToString(), message, tags });

    public void CaptureException(Exception exception) =>
        Write(new { kind = "exception", type = exception.GetType().FullName, message = exception.Message, stack = exception.StackTrace });

    public void AddBreadcrumb(string message) => Write(new { kind = "breadcrumb", message });

    /// <summary>Only the id is kept: the phone number stays out of the reports.</summary>
    public void SetUser(string id, string username) => userId = id;

    public void SetRelease(string value) => release = value;

    public void SetEnvironment(string value) => environment = value;

    public ICrashTransaction StartTransaction(string name, string operation) => new Transaction(this, name, operation, Clock.Now);

    sealed class Transaction(LocalCrashReports owner, string name, string operation, NodaTime.Instant started) : ICrashTransaction
    {
        public void Finish() => owner.Write(new { kind = "transaction", name, operation, ms = (Clock.Now - started).TotalMilliseconds });
    }

    void Write(object item) => Telemetry.Append(FilePath, new { release, environment, user = userId, item });
}

static class Telemetry
{
    static readonly object gate = new();

    public static void Append(string path, object item)
    {
        var line = JsonConvert.SerializeObject(new { at = Clock.Now.ToString("uuuu-MM-ddTHH:mm:ss.fff'Z'", CultureInfo.InvariantCulture), item });
        try
        {
            lock (gate) AtomicFile.AppendLine(path, line);
        }
        catch (IOException)
        {
            // A full disk must not take telemetry's caller down.
        }
    }
}
