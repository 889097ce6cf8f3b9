using System.Net.Http.Json;
using System.Text.Json.Nodes;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using Tolvo.App.Tests.Support;
using Tolvo.Server;

namespace Tolvo.App.Tests.Activity;

/// <summary>
/// The app's activity code against the real backend in process, both on the sandbox's clock, with faults the test
/// sets per path. <see cref="Kill"/> drops every in-memory manager and reopens the database, as a killed app would.
/// </summary>
public sealed class ActivityWorld : IAsyncDisposable
{
    public readonly AppSandbox App = new();
    public readonly PathFaults Faults = new();
    readonly List<SmsMessage> sms = [];
    ServerHandle server = null!;
    readonly HttpClient http = new();
    string token = "";

    public static async Task<ActivityWorld> Start()
    {
        var world = new ActivityWorld();
        world.server = await TolvoServer.StartAsync(new ServerOptions
        {
            DataDirectory = Path.Combine(world.App.DataPath, "server"),
            ContentDirectory = FindContent(),
            TimeProvider = world.App.Time,
            TimeZone = NodaTime.DateTimeZoneProviders.Tzdb["Asia/Shanghai"],
            Seed = 3,
            Faults = world.Faults,
        });
        world.server.SmsSent += m => { lock (world.sms) world.sms.Add(m); };
        HttpTransport.Use(new SocketsHttpHandler());
        AppConfig.BackendHost = world.server.BaseUrl.AbsoluteUri.TrimEnd('/');
        AppConfig.ApiKey = world.server.ApiKey;
        EffectLoader.RegisterJsonConverter();
        await world.SignIn("13800000021");
        return world;
    }

    static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "server"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content");
    }

    async Task SignIn(string phone)
    {
        await Post("/user/send-sms", new JsonObject { ["phoneNumber"] = phone, ["usage"] = "login" });
        string code;
        lock (sms) code = sms[^1].Code;
        var login = await Post("/user/login-v2?platform=mobile", new JsonObject { ["number"] = phone, ["code"] = code });
        token = (string)login["data"]!["token"]!;
        ApiClient.SetApiToken(token);
    }

    /// <summary>Calls the backend past every fault.</summary>
    public async Task<JsonObject> Post(string path, JsonNode? body) => await Call(HttpMethod.Post, path, body);

    public async Task<JsonObject> Get(string path) => await Call(HttpMethod.Get, path, null);

    async Task<JsonObject> Call(HttpMethod method, string path, JsonNode? body)
    {
        using var request = new HttpRequestMessage(method, server.ApiBaseUrl + path);
        request.Headers.TryAddWithoutValidation("Tolvo-Token", token);
        request.Headers.TryAddWithoutValidation(ServerHandle.ApiKeyHeader, server.ApiKey);
        if (body != null) request.Content = JsonContent.Create(body);
        Faults.Bypass = true;
        try
        {
            using var response = await http.SendAsync(request);
            return (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        }
        finally
        {
            Faults.Bypass = false;
        }
    }

    /// <summary>Today's tally of focus as the backend holds it: (count, coins).</summary>
    public async Task<(int count, int coins)> FocusToday()
    {
        var info = (await Get("/activity/daily-info"))["data"]!;
        return ((int)info["FocusCount"]!, (int)info["FocusCoin"]!);
    }

    /// <summary>The focus records the backend stored, with their net length in minutes.</summary>
    public async Task<List<double>> StoredFocusMinutes()
    {
        var found = await Post("/activity/find/Focus", new JsonObject
        {
            ["startTime"] = "2000-01-01T00:00:00Z",
            ["endTime"] = "2100-01-01T00:00:00Z",
        });
        return found["data"]!.AsArray().Select(r => (double)r!["totalTime"]! / 60000).ToList();
    }

    /// <summary>The exercise records the backend stored: (net minutes, metres).</summary>
    public async Task<List<(double minutes, double metres)>> StoredExercises()
    {
        var found = await Post("/activity/find/Exercise", new JsonObject
        {
            ["startTime"] = "2000-01-01T00:00:00Z",
            ["endTime"] = "2100-01-01T00:00:00Z",
        });
        return found["data"]!.AsArray().Select(r => ((double)r!["totalTime"]! / 60000, (double)r["totalDistance"]!)).ToList();
    }

    public void Advance(TimeSpan span) => App.Time.Advance(span);

    /// <summary>Every manager and cache of the run is gone; the database file and the backend stay.</summary>
    public void Kill()
    {
        FocusManager.DestroySingleton();
        ExerciseManager.DestroySingleton();
        ActivitySaver.DestroySingleton();
        MainSceneStartup.stateType = UserStateType.Normal;
        DailyActivityInfo.ResetForTests();
        App.Restart();
        ApiClient.SetApiToken(token);
    }

    public async ValueTask DisposeAsync()
    {
        com.TolvoTech.Tolvo3D.Scripts.Core.Overlays.Current = null;
        Kill();
        await server.DisposeAsync();
        http.Dispose();
        App.Dispose();
    }
}

/// <summary>Fails the next requests of a path prefix in a chosen way.</summary>
public sealed class PathFaults : IRequestFaults
{
    readonly List<(string prefix, FaultKind kind, int left, int code)> rules = [];

    public volatile bool Bypass;

    /// <summary>The paths the app called, in the order they reached the backend.</summary>
    public readonly List<string> Seen = [];

    /// <summary><paramref name="code"/> is the envelope code of an <see cref="FaultKind.ErrorCode"/> answer.</summary>
    public void Add(string prefix, FaultKind kind, int times = 1, int code = 3500)
    {
        lock (rules) rules.Add((prefix, kind, times, code));
    }

    public FaultDecision Decide(string path)
    {
        if (Bypass) return FaultDecision.Pass;
        lock (rules)
        {
            Seen.Add(path);
            var i = rules.FindIndex(r => path.StartsWith(r.prefix, StringComparison.Ordinal));
            if (i < 0) return FaultDecision.Pass;
            var (prefix, kind, left, code) = rules[i];
            if (left <= 1) rules.RemoveAt(i);
            else rules[i] = (prefix, kind, left - 1, code);
            return new FaultDecision(kind, ErrorCode: code);
        }
    }
}
