using System.Text;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;

/// <summary>
/// The one road to the backend: waits while the device has no network, sends one request with the
/// app's headers, unwraps the envelope, and gives every failure to the error hook before the caller.
/// </summary>
public sealed class ApiRequest : SingletonComponent<ApiRequest>
{
    /// <summary>The response envelope of every HTTP 200 answer.</summary>
    public struct ResponseWrapper<T>
    {
        public int errCode;
        public string? errMsg;
        public T? data;
        public string? debugInfo;

        public ResponseWrapper(int errCode, string? errMsg, T? data, string? debugInfo)
        {
            this.errCode = errCode;
            this.errMsg = errMsg;
            this.data = data;
            this.debugInfo = debugInfo;
        }
    }

    /// <summary>Seconds a backend transfer may take.</summary>
    public const int TimeoutSeconds = 10;

    const int OfflinePasses = 3;

    /// <summary>The login token sent as "Tolvo-Token"; managed through <see cref="ApiClient"/>.</summary>
    public string? ApiToken;

    /// <summary>The hook that sees every failure first.</summary>
    public static CustomErrorCodeHandler? customErrorCodeHandler;

    /// <summary>Error reports ("ApiRequest.ServerError", "ApiRequest.NetworkError") with their attributes, for telemetry.</summary>
    public static event Action<string, IReadOnlyDictionary<string, object?>>? ErrorReported;

    /// <summary>Token generation of the call whose failure is being dispatched; lets one expired login be handled once.</summary>
    internal static int DispatchingGeneration => dispatchingGeneration.Value;

    static readonly AsyncLocal<int> dispatchingGeneration = new();

    public static string baseUri => AppConfig.apiBaseUrl;

    /// <summary>
    /// Sends one call. With <paramref name="readOnPool"/> the answer's text is read into its type on the pool, for
    /// answers too long to read on the main thread; their types' members must be plain data, since no code of the
    /// app's may run off the main thread. What the answer means is told on the main thread either way.
    /// </summary>
    public static Task<TResponse?> SendAsync<TRequest, TResponse>(string method, string path, TRequest? request, bool readOnPool = false)
    {
        var source = new TaskCompletionSource<TResponse?>(TaskCreationOptions.RunContinuationsAsynchronously);
        Run().Forget("[ApiRequest] send failed");
        return source.Task;

        async Task Run()
        {
            try
            {
                await SendWithRetry<TRequest, TResponse>(method, path, request, readOnPool,
                    value => source.TrySetResult(value),
                    failure => source.TrySetException(new TolvoException((TolvoErrorCode)failure.errCode, failure.errMsg, failure.debugInfo)),
                    taken => source.TrySetException(taken));
            }
            catch (Exception e)
            {
                // A body that cannot be written, or a send during shutdown: the call fails, it never hangs.
                source.TrySetException(e);
            }
        }
    }

    /// <summary>A call without a body.</summary>
    public static Task<TResponse?> SendAsync<TResponse>(string method, string path) =>
        SendAsync<Empty, TResponse>(method, path, null);

    static async Task SendWithRetry<TRequest, TResponse>(string method, string path, TRequest? request, bool readOnPool,
        Action<TResponse?> onSuccess, Action<ResponseWrapper<TResponse>> onError, Action<TakenOverException> onTaken)
    {
        var pass = 0;
        while (pass < OfflinePasses && Network.Reachability == NetworkReachability.NotReachable)
        {
            await Frame.Delay(0.5);
            if (await ApiClient.isAlive()) break;
            await Frame.Delay(0.5);
            pass++;
            Log.Info($"Network is not reachable, retrying [{pass}]...");
        }
        await SendOnce(method, path, request, readOnPool, onSuccess, onError, onTaken);
    }

    static async Task SendOnce<TRequest, TResponse>(string method, string path, TRequest? request, bool readOnPool,
        Action<TResponse?> onSuccess, Action<ResponseWrapper<TResponse>> onError, Action<TakenOverException> onTaken)
    {
        var generation = ApiClient.TokenGeneration;
        void Wrapped(ResponseWrapper<TResponse> failure)
        {
            var hook = customErrorCodeHandler;
            bool taken;
            try
            {
                dispatchingGeneration.Value = generation;
                taken = hook != null && hook(path, failure.errCode, failure.errMsg);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[ApiRequest] error handler of {failure.errCode} failed");
                taken = false;
            }
            if (taken) onTaken(new TakenOverException(path, (TolvoErrorCode)failure.errCode));
            else onError(failure);
        }

        var url = baseUri + path;
        var body = request is null or Empty ? "" : JsonConvert.SerializeObject(request);
        var verb = method.ToUpperInvariant();
        HttpResult result;
        switch (verb)
        {
            case "POST": result = await Instance.Post(url, body); break;
            case "GET": result = await Instance.Get(url); break;
            default:
                Wrapped(new ResponseWrapper<TResponse>((int)TolvoErrorCode.UnknownWebError, $"Unsupported method '{method}'", default, null));
                return;
        }
        var text = verb == "GET"
            ? (result.Succeeded ? result.Text : result.Error)
            : (result.Result is HttpResultKind.ConnectionError or HttpResultKind.ProtocolError ? result.Error : result.Text);
        if (readOnPool && result.StatusCode == 200)
        {
            ResponseWrapper<TResponse>? read = null;
            Exception? unreadable = null;
            try { read = await MainThread.RunOnPool(() => ReadEnvelope<TResponse>(text, path)); }
            catch (Exception e) when (e is not OutOfMemoryException) { unreadable = e; }
            onRequestResult(result.StatusCode, text, path, onSuccess, Wrapped, read, unreadable);
            return;
        }
        onRequestResult(result.StatusCode, text, path, onSuccess, Wrapped);
    }

    public static void onRequestResult<TResponse>(long httpCode, string? data, string path,
        Action<TResponse?> onSuccess, Action<ResponseWrapper<TResponse>> onError) =>
        onRequestResult(httpCode, data, path, onSuccess, onError, null, null);

    /// <summary>The answer told to the caller; <paramref name="read"/> or <paramref name="unreadable"/> when it was read already.</summary>
    static void onRequestResult<TResponse>(long httpCode, string? data, string path,
        Action<TResponse?> onSuccess, Action<ResponseWrapper<TResponse>> onError, ResponseWrapper<TResponse>? read, Exception? unreadable)
    {
        if (httpCode != 200)
        {
            onError(new ResponseWrapper<TResponse>((int)(3000 + httpCode), data, default, ""));
            Report("ApiRequest.NetworkError", new Dictionary<string, object?>
            {
                ["path"] = path, ["httpCode"] = httpCode, ["msg"] = data ?? "",
            });
            return;
        }
        try
        {
            if (unreadable != null) throw unreadable;
            var envelope = read ?? ReadEnvelope<TResponse>(data, path);
            if (envelope.errCode == 0)
            {
                Log.Info("API '" + path + "' called successfully");
                onSuccess(envelope.data);
                return;
            }
            Log.Info($"API '{path}' failed with ErrCode={envelope.errCode} ErrMsg={envelope.errMsg}");
            if (!string.IsNullOrEmpty(envelope.debugInfo)) Log.Info("Backend Debug Detail: \n" + envelope.debugInfo);
            if (envelope.errCode is not ((int)TolvoErrorCode.UserNotFound or (int)TolvoErrorCode.UserNotLogined))
                Report("ApiRequest.ServerError", new Dictionary<string, object?>
                {
                    ["path"] = path, ["errCode"] = envelope.errCode, ["errMsg"] = envelope.errMsg,
                });
            onError(envelope);
        }
        catch (Exception e)
        {
            onError(new ResponseWrapper<TResponse>((int)TolvoErrorCode.UnknownWebError, e.ToString(), default, null));
        }
    }

    static ResponseWrapper<TResponse> ReadEnvelope<TResponse>(string? text, string path)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new JsonReaderException("The answer is empty");
        // A success is read once, straight into its type. A failure's data, or data that does not fit, is read
        // again through the token tree below, which also gives the error that a misfit raises.
        if (typeof(TResponse) != typeof(Empty))
        {
            try
            {
                if (JsonConvert.DeserializeObject<ResponseWrapper<TResponse>?>(text) is { errCode: 0 } direct) return direct;
            }
            catch (Exception e) when (e is not OutOfMemoryException) { }
        }
        var raw = JsonConvert.DeserializeObject<ResponseWrapper<JToken>?>(text)
            ?? throw new JsonReaderException("The answer is the JSON null");
        var data = default(TResponse);
        // An operation without data ignores whatever the server sends.
        if (typeof(TResponse) != typeof(Empty) && raw.data is { Type: not JTokenType.Null and not JTokenType.Undefined } token)
            data = token.ToObject<TResponse>(SkippingSerializer(token, path));
        return new ResponseWrapper<TResponse>(raw.errCode, raw.errMsg, data, raw.debugInfo);
    }

    /// <summary>
    /// The app's serializer, except that a record of a list that does not fit its type is left out, with a log
    /// line naming it, rather than failing the whole answer: one damaged to-do must not hide the day's others.
    /// A misfit outside any list still fails the answer.
    /// </summary>
    static JsonSerializer SkippingSerializer(JToken data, string path)
    {
        var serializer = JsonSerializer.CreateDefault();
        serializer.Error += (_, e) =>
        {
            if (e.CurrentObject is not System.Collections.IList || e.ErrorContext.Handled) return;
            // The error's path leads to the member that failed; the record is the list element around it.
            var record = data.SelectToken(e.ErrorContext.Path, false);
            while (record is { Parent: not null and not JArray }) record = record.Parent;
            var at = record?.Path ?? e.ErrorContext.Path;
            var id = (record as JObject)?["id"]?.ToString();
            Log.Error($"[ApiRequest] '{path}' left out a malformed record at {at}{(id == null ? "" : " (id " + id + ")")}: {e.ErrorContext.Error.Message}");
            e.ErrorContext.Handled = true;
        };
        return serializer;
    }

    static void Report(string name, Dictionary<string, object?> attributes)
    {
        if (ErrorReported is { } handlers)
        {
            try { handlers(name, attributes); }
            catch (Exception e) { Log.Exception(e, "[ApiRequest] error report failed"); }
        }
        else Log.Error(name + " " + string.Join(" ", attributes.Select(a => $"{a.Key}={a.Value}")));
    }

    public Task<HttpResult> Get(string url) =>
        HttpTransport.Send(HttpMethod.Get, url, null, ConfigRequest("GET"), TimeoutSeconds);

    public Task<HttpResult> Post(string url, string data) =>
        HttpTransport.Send(HttpMethod.Post, url, Encoding.UTF8.GetBytes(data), ConfigRequest("POST"), TimeoutSeconds);

    /// <summary>
    /// The headers of every transfer; all six app headers are present, also when empty, and the backend's key when
    /// the host has one.
    /// </summary>
    public List<KeyValuePair<string, string>> ConfigRequest(string method)
    {
        var headers = new List<KeyValuePair<string, string>>();
        if (AppConfig.ApiKey is { Length: > 0 } key) headers.Add(new(AppConfig.ApiKeyHeader, key));
        if (method.ToUpperInvariant() == "POST") headers.Add(new("Content-Type", "application/json;charset=utf-8"));
        headers.Add(new("Tolvo-Token", ApiToken ?? ""));
        headers.Add(new("Tolvo-Version-Name", AppConfig.VersionName ?? ""));
        headers.Add(new("Tolvo-Version-Code", AppConfig.VersionCodeStr ?? ""));
        headers.Add(new("Tolvo-Bundle-Version", AppConfig.BundleVersion ?? ""));
        headers.Add(new("Tolvo-Mode", AppConfig.mode.ToString()));
        headers.Add(new("Tolvo-Platform", PlatformName));
        return headers;
    }

    /// <summary>Our host is neither an iPhone, nor an Android device, nor the editor.</summary>
    public const string PlatformName = "Unknown";
}
