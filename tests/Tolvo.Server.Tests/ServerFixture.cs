using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;
using NodaTime;

namespace Tolvo.Server.Tests;

/// <summary>A real service on loopback with its own data folder and a clock the test moves.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly string dataDir;
    private readonly HttpClient http = new();
    private readonly List<SmsMessage> sms = [];

    public FakeTimeProvider Clock { get; }

    /// <summary>The service's data folder.</summary>
    public string DataDir => dataDir;

    /// <summary>What the service logged, in order.</summary>
    public List<string> Logged { get; } = [];
    public ServerHandle Handle { get; private set; } = null!;

    private TestServer(string dataDir, FakeTimeProvider clock)
    {
        this.dataDir = dataDir;
        Clock = clock;
    }

    /// <summary>Starts at 12:00 China time on 10 May 2026, unless told otherwise.</summary>
    public static async Task<TestServer> Start(DateTimeOffset? start = null, bool developer = false, IRequestFaults? faults = null, string? dataDir = null)
    {
        var clock = new FakeTimeProvider(start ?? new DateTimeOffset(2026, 5, 10, 4, 0, 0, TimeSpan.Zero));
        var server = new TestServer(dataDir ?? Path.Combine(Path.GetTempPath(), "tolvo-server-tests", Guid.NewGuid().ToString("N")), clock);
        await server.Boot(developer, faults);
        return server;
    }

    private bool developer;
    private IRequestFaults? faults;

    private async Task Boot(bool developerMode, IRequestFaults? requestFaults)
    {
        developer = developerMode;
        faults = requestFaults;
        Handle = await TolvoServer.StartAsync(new ServerOptions
        {
            DataDirectory = dataDir,
            TimeProvider = Clock,
            Seed = 7,
            DeveloperMode = developerMode,
            Faults = requestFaults,
            TimeZone = DateTimeZoneProviders.Tzdb["Asia/Shanghai"],
            Log = line => { lock (Logged) Logged.Add(line); },
        });
        Handle.SmsSent += m => { lock (sms) sms.Add(m); };
    }

    /// <summary>Stops the service and starts it again on the same data.</summary>
    public async Task Restart()
    {
        await Handle.DisposeAsync();
        await Boot(developer, faults);
    }

    public string LastCode(string phone)
    {
        lock (sms) return sms.Last(m => m.PhoneNumber == phone).Code;
    }

    public void Advance(TimeSpan by) => Clock.Advance(by);

    /// <summary>Sends one API call and returns the whole envelope.</summary>
    public async Task<JsonObject> Call(string method, string path, object? body = null, string? token = null)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), Handle.ApiBaseUrl + path);
        request.Headers.TryAddWithoutValidation("Tolvo-Token", token ?? "");
        request.Headers.TryAddWithoutValidation(ServerHandle.ApiKeyHeader, Handle.ApiKey);
        if (body is not null)
        {
            var text = body as string ?? (body is JsonNode node ? node.ToJsonString() : System.Text.Json.JsonSerializer.Serialize(body));
            request.Content = new StringContent(text, Encoding.UTF8);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        }
        using var response = await http.SendAsync(request);
        Assert.Equal(200, (int)response.StatusCode);
        var envelope = JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();
        Assert.True(envelope.ContainsKey("errCode") && envelope.ContainsKey("errMsg") && envelope.ContainsKey("data") && envelope.ContainsKey("debugInfo"));
        return envelope;
    }

    /// <summary>A GET as the app sends it, with the start's key.</summary>
    public async Task<HttpResponseMessage> Raw(string url)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.TryAddWithoutValidation(ServerHandle.ApiKeyHeader, Handle.ApiKey);
        return await http.SendAsync(request);
    }

    /// <summary>Sends a request exactly as built, without the start's key unless it carries one.</summary>
    public Task<HttpResponseMessage> Send(HttpRequestMessage request) => http.SendAsync(request);

    /// <summary>The call's data; fails the test when the call was refused.</summary>
    public async Task<JsonNode?> Ok(string method, string path, object? body = null, string? token = null)
    {
        var envelope = await Call(method, path, body, token);
        Assert.True((int)envelope["errCode"]! == 0, $"{path}: {envelope.ToJsonString()}");
        return envelope["data"];
    }

    public async Task<int> Code(string method, string path, object? body = null, string? token = null) =>
        (int)(await Call(method, path, body, token))["errCode"]!;

    /// <summary>Signs a new account in by SMS code and returns its token.</summary>
    public async Task<string> NewUser(string phone = "13800000001")
    {
        await Ok("POST", "/user/send-sms", new { phoneNumber = phone, usage = "login" });
        var login = await Ok("POST", "/user/login-v2?platform=mobile", new { number = phone, code = LastCode(phone) });
        return (string)login!["token"]!;
    }

    public async Task<double> Coins(string token) => (double)(await Ok("GET", "/UserGameData/GetUserGameData", token: token))!["currency"]!["coin"]!;

    public async Task<int> ItemCount(string token, string id) =>
        (await Ok("GET", "/inventory/find-all", token: token))!.AsArray().Where(x => (string)x!["key"]! == id).Select(x => (int)x!["count"]!).FirstOrDefault();

    private readonly Dictionary<(string Token, string Date), List<object>> days = [];

    /// <summary>
    /// Ticks a to-do off as the app does: its day is stored holding it completed at <paramref name="done"/> (now by
    /// default), then the completion is reported. The day keeps what this server's ticks stored in it before.
    /// </summary>
    public async Task<JsonArray> Tick(string token, string date, DateTimeOffset? done = null, string? id = null)
    {
        var todo = Records.Todo(id ?? Guid.NewGuid().ToString(), date, completed: true, completeTime: done ?? Clock.GetUtcNow());
        if (!days.TryGetValue((token, date), out var items)) days[(token, date)] = items = [];
        items.Add(todo);
        await Ok("POST", "/todo-list/upsert", new[] { Records.Group(date, false, [.. items]) }, token);
        return (await Ok("POST", "/achievement/dispatch-todo", todo, token))!.AsArray();
    }

    /// <summary>Gives an account coins through the developer route (developer mode only).</summary>
    public Task Grant(string token, string effect) => Ok("POST", "/debug/use-effect", new { effect }, token);

    /// <summary>Runs one query on the service's database file.</summary>
    public List<string[]> Query(string sql)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(dataDir, "tolvo-server.db") + ";Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string[]>();
        while (reader.Read())
            rows.Add(Enumerable.Range(0, reader.FieldCount).Select(i => Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture) ?? "").ToArray());
        return rows;
    }

    public async ValueTask DisposeAsync()
    {
        await Handle.DisposeAsync();
        http.Dispose();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
