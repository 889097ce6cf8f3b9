using System.Text;

namespace com.TolvoTech.Tolvo3D.Scripts.Common;

/// <summary>How a transfer ended, in the terms the app's callers branch on.</summary>
public enum HttpResultKind
{
    Success,
    /// <summary>No answer arrived: refused, unreachable, or the time-out passed first.</summary>
    ConnectionError,
    /// <summary>An answer with an HTTP error status (400 or above).</summary>
    ProtocolError,
    /// <summary>An answer arrived but its body could not be received or processed.</summary>
    DataProcessingError,
}

public sealed record HttpResult(long StatusCode, HttpResultKind Result, string? Error, byte[] Body)
{
    public bool Succeeded => Result == HttpResultKind.Success;

    /// <summary>The response headers of a successful transfer, names compared without case.</summary>
    public IReadOnlyDictionary<string, string> Headers { get; init; } = new Dictionary<string, string>();

    public string Text => Encoding.UTF8.GetString(Body);
}

/// <summary>
/// The one HTTP client of the app. Time-outs run on the injected clock, so a stepped clock decides
/// them as it decides every other deadline.
/// </summary>
public static class HttpTransport
{
    static HttpClient client = new(new SocketsHttpHandler { AllowAutoRedirect = true });
    static int pending;

    // Numbers start from the process id, so that a backend outliving one run of the app tells its requests from the next run's.
    static long lastNumber = (long)Environment.ProcessId << 32;
    // Each transfer not yet ended, and whether it was given up on (its deadline passed or its caller cancelled).
    static readonly System.Collections.Concurrent.ConcurrentDictionary<long, bool> inFlight = new();

    /// <summary>Transfers started and not yet ended.</summary>
    public static int Pending => Volatile.Read(ref pending);

    /// <summary>
    /// When set, every transfer carries its number in this header, so that a backend under test can say which of
    /// them it holds on purpose; <see cref="InFlight"/> lists the numbers of those not yet ended.
    /// </summary>
    public static string? NumberHeader { get; set; }

    /// <summary>
    /// The transfers started and not yet ended, by number, and whether each was given up on: one given up on is still
    /// winding down on this side, whatever the backend does with it.
    /// </summary>
    public static IEnumerable<(long Number, bool GivenUp)> InFlight => inFlight.Select(t => (t.Key, t.Value));

    /// <summary>Sends every later transfer through this handler (a test server, a fault injector).</summary>
    public static void Use(HttpMessageHandler handler, bool disposeHandler = true) =>
        client = new HttpClient(handler, disposeHandler);

    public static async Task<HttpResult> Send(HttpMethod method, string url, byte[]? body,
        IEnumerable<KeyValuePair<string, string>>? headers, double timeoutSeconds, CancellationToken token = default)
    {
        // Counted until the answer is back on the caller's thread, not merely received: under the stepped clock
        // time moves on only once the main thread holds the answer, so it lands on the same frame in every run.
        var number = Begin();
        try { return await Transfer(method, url, body, Numbered(headers, number), timeoutSeconds, number, token); }
        finally { End(number); }
    }

    static long Begin()
    {
        var number = Interlocked.Increment(ref lastNumber);
        inFlight[number] = false;
        Interlocked.Increment(ref pending);
        return number;
    }

    static void End(long number)
    {
        Interlocked.Decrement(ref pending);
        inFlight.TryRemove(number, out _);
    }

    static IEnumerable<KeyValuePair<string, string>>? Numbered(IEnumerable<KeyValuePair<string, string>>? headers, long number) =>
        NumberHeader is { } name
            ? (headers ?? []).Append(new(name, number.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            : headers;

    static CancellationTokenRegistration NoteGivingUp(CancellationToken token, long number) =>
        token.Register(() => inFlight.TryUpdate(number, true, false));

    static async Task<HttpResult> Transfer(HttpMethod method, string url, byte[]? body,
        IEnumerable<KeyValuePair<string, string>>? headers, double timeoutSeconds, long number, CancellationToken token)
    {
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds), Clock.Provider);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(deadline.Token, token);
        using var givingUp = NoteGivingUp(linked.Token, number);
        using var request = new HttpRequestMessage(method, url);
        if (body != null) request.Content = new ByteArrayContent(body);
        foreach (var (name, value) in headers ?? [])
        {
            if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                request.Content ??= new ByteArrayContent([]);
                request.Content.Headers.Remove("Content-Type");
                request.Content.Headers.TryAddWithoutValidation("Content-Type", value);
            }
            else request.Headers.TryAddWithoutValidation(name, value);
        }

        var (response, failure) = await Answer(request, deadline, linked.Token);
        if (response == null) return failure!;

        using (response)
        {
            var status = (long)response.StatusCode;
            byte[] bytes;
            try
            {
                bytes = await response.Content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (deadline.IsCancellationRequested)
            {
                return new HttpResult(status, HttpResultKind.ConnectionError, "Request timeout", []);
            }
            catch (Exception e) when (e is HttpRequestException or IOException)
            {
                return new HttpResult(status, HttpResultKind.DataProcessingError, Describe(e), []);
            }
            if (status >= 400) return ErrorStatus(response, bytes);
            return new HttpResult(status, HttpResultKind.Success, null, bytes) { Headers = HeadersOf(response) };
        }
    }

    /// <summary>The bytes of a download's body received so far; read from any thread while it runs.</summary>
    public sealed class DownloadProgress
    {
        long received;

        public long Received => Interlocked.Read(ref received);

        internal void Add(int count) => Interlocked.Add(ref received, count);
    }

    /// <summary>
    /// A GET whose body is written to <paramref name="path"/> as it arrives, never held in memory: into a file beside
    /// it first, which replaces the old file only once the whole body is in. A failed transfer leaves the old file as
    /// it was. The result's body is empty.
    /// </summary>
    public static async Task<HttpResult> Download(string url, string path, DownloadProgress progress, double timeoutSeconds,
        CancellationToken token = default)
    {
        var number = Begin();
        try { return await DownloadTo(url, path, progress, timeoutSeconds, number, token); }
        finally { End(number); }
    }

    static async Task<HttpResult> DownloadTo(string url, string path, DownloadProgress progress, double timeoutSeconds, long number,
        CancellationToken token)
    {
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds), Clock.Provider);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(deadline.Token, token);
        using var givingUp = NoteGivingUp(linked.Token, number);
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        foreach (var (name, value) in Numbered(null, number) ?? []) request.Headers.TryAddWithoutValidation(name, value);
        var (response, failure) = await Answer(request, deadline, linked.Token);
        if (response == null) return failure!;

        using (response)
        {
            var status = (long)response.StatusCode;
            if (status >= 400) return ErrorStatus(response, []);
            var partial = path + ".part";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                await using (var body = await response.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false))
                await using (var file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None, 81920, useAsync: true))
                {
                    var buffer = new byte[81920];
                    int read;
                    while ((read = await body.ReadAsync(buffer, linked.Token).ConfigureAwait(false)) > 0)
                    {
                        await file.WriteAsync(buffer.AsMemory(0, read), linked.Token).ConfigureAwait(false);
                        progress.Add(read);
                    }
                }
                File.Move(partial, path, overwrite: true);
            }
            catch (OperationCanceledException) when (deadline.IsCancellationRequested)
            {
                TryDelete(partial);
                return new HttpResult(status, HttpResultKind.ConnectionError, "Request timeout", []);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException)
            {
                TryDelete(partial);
                return new HttpResult(status, HttpResultKind.DataProcessingError, Describe(e), []);
            }
            return new HttpResult(status, HttpResultKind.Success, null, []) { Headers = HeadersOf(response) };
        }
    }

    /// <summary>The response's headers, or the failure of a transfer that brought none.</summary>
    static async Task<(HttpResponseMessage? response, HttpResult? failure)> Answer(HttpRequestMessage request,
        CancellationTokenSource deadline, CancellationToken token)
    {
        try
        {
            return (await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false), null);
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return (null, new HttpResult(0, HttpResultKind.ConnectionError, "Request timeout", []));
        }
        catch (HttpRequestException e)
        {
            return (null, new HttpResult(0, HttpResultKind.ConnectionError, Describe(e), []));
        }
    }

    static HttpResult ErrorStatus(HttpResponseMessage response, byte[] body)
    {
        var status = (long)response.StatusCode;
        return new HttpResult(status, HttpResultKind.ProtocolError, $"HTTP/{response.Version} {status} {response.ReasonPhrase}".TrimEnd(), body);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static Dictionary<string, string> HeadersOf(HttpResponseMessage response) =>
        response.Headers.Concat(response.Content.Headers)
            .GroupBy(h => h.Key, StringComparer.OrdinalIgnoreCase)
            .ToDictionary(g => g.Key, g => string.Join(",", g.SelectMany(h => h.Value)), StringComparer.OrdinalIgnoreCase);

    static string Describe(Exception e) => e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message;
}
