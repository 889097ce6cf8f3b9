/*
 * Gives a test its own version of the app's static state. The constructor resets the statics,
 * points them at a new folder, a fake clock and an in-memory HTTP handler, and then opens
 * persistence. A request sent through the transport reaches FakeBackend.SendAsync, which records
 * it and lets Answer make the response. Restart drops the in-memory state but keeps the folder, so
 * a test can see what survived on disk. The state is shared by the whole process, so only one
 * sandbox may be in use at a time.
 */
using System.Net;
using System.Text;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using Microsoft.Extensions.Time.Testing;
using Tolvo.Engine;

namespace Tolvo.App.Tests.Support;

// Tests that touch the app's statics share the serial collection of Services.AppStatics.

/// <summary>A fresh data folder, database, clock and backend for one test.</summary>
public sealed class AppSandbox : IDisposable
{
    public readonly string DataPath = Path.Combine(Path.GetTempPath(), "tolvo-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// 04:00 UTC is 12:00 in the Asia/Shanghai zone set below, so both zones agree on the calendar
    /// day.
    /// </summary>
    public readonly FakeTimeProvider Time = new(new DateTimeOffset(2024, 3, 5, 4, 0, 0, TimeSpan.Zero));
    public readonly FakeBackend Backend = new();
    public readonly List<string> Lines = [];

    public AppSandbox()
    {
        Runtime.Reset();
        Clock.Use(Time, NodaTime.DateTimeZoneProviders.Tzdb["Asia/Shanghai"]);
        Log.ClearSinks();
        // Logged takes the same lock, so a line from another thread can't change the list while it
        // is searched.
        Log.AddSink((level, line) => { lock (Lines) Lines.Add($"{level} {line}"); });
        // Set before Init below, so that persistence opens under this sandbox's folder.
        AppPaths.PersistentDataPath = DataPath;
        PersistenceManager.DestroySingleton();
        LocalSettings.ResetData();
        SecretBox.ResetForTests();
        ApiClient.ResetForTests();
        AppConfig.ResetForTests();
        AppConfig.BackendHost = "http://127.0.0.1:9";
        // The handler stays usable when the transport drops its client, and the test keeps its
        // recorded requests.
        HttpTransport.Use(Backend, disposeHandler: false);
        PersistenceManager.Instance.Init();
    }

    /// <summary>Closes the database and forgets every cache, as a quit and a new start would.</summary>
    public void Restart()
    {
        // Closed while the old instance still exists. The clock, log sinks, host and transport are
        // left as they were.
        PersistenceManager.Instance.CloseLocalDB();
        PersistenceManager.DestroySingleton();
        LocalSettings.ResetData();
        SecretBox.ResetForTests();
        ApiClient.ResetForTests();
        Runtime.Reset();
        PersistenceManager.Instance.Init();
    }

    public bool Logged(string fragment)
    {
        lock (Lines) return Lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        PersistenceManager.DestroySingleton();
        Log.ClearSinks();
        Clock.Use(TimeProvider.System);
        // A missing folder or a file still in use raises an IOException, which must not fail a
        // finished test.
        try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A backend in memory: records every request and answers from a script.</summary>
public sealed class FakeBackend : HttpMessageHandler
{
    public sealed record Seen(string Method, string PathAndQuery, string Body, Dictionary<string, string> Headers);

    public readonly List<Seen> Requests = [];

    /// <summary>Answers a request; by default a success envelope without data.</summary>
    public Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> Answer { get; set; } =
        (_, _) => Task.FromResult(Json("""{"errCode":0}"""));

    public static HttpResponseMessage Json(string body, HttpStatusCode status = HttpStatusCode.OK) =>
        new(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };

    public void Reply(string body, HttpStatusCode status = HttpStatusCode.OK) => Answer = (_, _) => Task.FromResult(Json(body, status));

    public Seen Last => Requests[^1];

    /// <summary>The path of the last request below the API base.</summary>
    public string LastPath => Last.PathAndQuery.StartsWith("/tolvo3d/api", StringComparison.Ordinal) ? Last.PathAndQuery["/tolvo3d/api".Length..] : Last.PathAndQuery;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
    {
        // Read into a string now, because the request may be disposed before a test looks at the
        // record.
        var body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(token);
        var headers = request.Headers.ToDictionary(h => h.Key, h => string.Join(",", h.Value));
        if (request.Content != null)
            foreach (var h in request.Content.Headers.NonValidated) headers[h.Key] = string.Join(",", h.Value);
        // Recorded before Answer runs, so a request whose answer throws or is cancelled is still
        // listed.
        lock (Requests) Requests.Add(new Seen(request.Method.Method, request.RequestUri!.PathAndQuery, body, headers));
        return await Answer(request, token);
    }
}
