using System.Net.Http.Json;
using System.Text.Json.Nodes;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using NodaTime;
using Tolvo.App.Tests.Support;
using Tolvo.Server;

namespace Tolvo.App.Tests.Todo;

/// <summary>Requests of one path prefix that misbehave, the next few times they come.</summary>
public sealed class ScriptedFaults : IRequestFaults
{
    /// <summary>
    /// The first matching rule with hits left decides. A used-up rule stays in the list with left
    /// at 0 until Clear.
    /// </summary>
    readonly List<(string prefix, FaultDecision decision, int left)> rules = [];
    public readonly List<string> Seen = [];

    /// <summary>
    /// Spoils the next matching requests, as many as times says: with times 2 the third one passes.
    /// Rules for one prefix are used up in the order they were added.
    /// </summary>
    public void Fail(string prefix, FaultKind kind, int times = 1, int code = 0)
    {
        lock (rules) rules.Add((prefix, new FaultDecision(kind, ErrorCode: code), times));
    }

    public void Clear() { lock (rules) rules.Clear(); }

    /// <summary>
    /// Matches the whole path, while rules match a prefix. Clear leaves Seen alone, so a test takes
    /// a count before its change and compares with that.
    /// </summary>
    public int Count(string path) { lock (Seen) return Seen.Count(p => p == path); }

    public FaultDecision Decide(string path)
    {
        // Recorded before the rules are read, so a request that is made to fail is counted too.
        lock (Seen) Seen.Add(path);
        lock (rules)
        {
            var i = rules.FindIndex(r => path.StartsWith(r.prefix, StringComparison.Ordinal) && r.left > 0);
            if (i < 0) return FaultDecision.Pass;
            var r = rules[i];
            // The tuple is a value, so the lowered count has to be written back into the list or
            // the rule would never run out.
            rules[i] = (r.prefix, r.decision, r.left - 1);
            return r.decision;
        }
    }
}

/// <summary>
/// The app's to-do store against the real backend in process, on one fake clock: 18 December 2026, 09:00 in
/// Shanghai. <see cref="Relaunch"/> is a new start of the app on a new device database, as after signing in again.
/// </summary>
public abstract class TodoServerFixture : IAsyncLifetime
{
    protected readonly AppSandbox App = new();
    protected readonly ScriptedFaults Faults = new();
    protected readonly Services.FakeOverlays Shown = new();
    protected ServerHandle Server = null!;
    protected string ServerData => serverData;
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and an
    /// empty backend, which Relaunch leaves as it is.
    /// </summary>
    readonly string serverData = Path.Combine(Path.GetTempPath(), "tolvo-tests", "todo-server-" + Guid.NewGuid().ToString("N"));

    protected static TodoManager Todos => TodoManager.Instance;

    protected static LocalDate Today => DateTimeUtil.Today();

    public async Task InitializeAsync()
    {
        // Set before the server starts, since the server takes App.Time as its clock.
        App.Time.SetUtcNow(new DateTimeOffset(2026, 12, 18, 1, 0, 0, TimeSpan.Zero));
        Server = await TolvoServer.StartAsync(new ServerOptions
        {
            DataDirectory = serverData,
            TimeProvider = App.Time,
            Seed = 3,
            DeveloperMode = true,
            Faults = Faults,
            TimeZone = DateTimeZoneProviders.Tzdb["Asia/Shanghai"],
        });
        HttpTransport.Use(new SocketsHttpHandler());
        AppConfig.BackendHost = Server.BaseUrl.AbsoluteUri;
        AppConfig.ApiKey = Server.ApiKey;
        Overlays.Current = Shown;
        NativeSDKReal.Init(new Tolvo.Desktop.Host.DesktopNativeHost(Path.Combine(App.DataPath, "host"), 1));
        // The refresh below acts for this account, so the token has to be in place first.
        ApiClient.SetApiToken(await SignIn("todo-tester"));
        TodoService.DestroySingleton();
        TodoManager.DestroySingleton();
        await TodoService.Instance.RefreshData();
    }

    public async Task DisposeAsync()
    {
        // The server goes before App, whose clock it uses, and before its data folder is deleted.
        // A file still held open leaves the folder behind without failing the test.
        Overlays.Current = null;
        await Server.DisposeAsync();
        App.Dispose();
        try { Directory.Delete(serverData, true); } catch (IOException) { }
    }

    async Task<string> SignIn(string who)
    {
        using var http = new HttpClient();
        http.DefaultRequestHeaders.Add(ServerHandle.ApiKeyHeader, Server.ApiKey);
        var answer = await http.PostAsJsonAsync(Server.ApiBaseUrl + "/user/login-v2?platform=qq", new { payload = who });
        var envelope = JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
        return (string)envelope["data"]!["token"]!;
    }

    /// <summary>A new start of the app on an empty device database; the first refresh is left to the caller when asked.</summary>
    protected async Task Relaunch(bool refresh = true, bool sameDevice = false)
    {
        // Held across the restart and set again, so the new run belongs to the same account and
        // finds the same to-dos.
        var token = ApiClient.ApiToken;
        App.Restart();
        if (!sameDevice) PersistenceManagerDrop();
        ApiClient.SetApiToken(token);
        TodoService.DestroySingleton();
        TodoManager.DestroySingleton();
        if (refresh) await TodoService.Instance.RefreshData();
    }

    /// <summary>
    /// Drops the to-do collection alone, so what the next refresh shows must come from the backend.
    /// </summary>
    static void PersistenceManagerDrop() =>
        com.TolvoTech.Tolvo3D.Scripts.Persistence.PersistenceManager.Instance.db.DropCollection(TodoService.tableName);

    protected static TodoItem New(string text, LocalDate? date = null, string type = TodoType.Custom) => new()
    {
        id = Guid.NewGuid().ToString(),
        type = type,
        description = text,
        date = date ?? DateTimeUtil.Today(),
    };

    /// <summary>Every stored copy of the to-dos, history group included, by text.</summary>
    protected static List<string> Stored() =>
        Todos.historyUncompleted.items.Concat(Todos.GetInfo(LocalDate.MinIsoValue, TodoItemGroup.HistoryDate, 0, int.MaxValue).SelectMany(g => g.items))
            .Select(t => t.description).ToList();

    /// <summary>Every copy the backend holds, by text.</summary>
    protected static async Task<List<string>> OnServer() =>
        (await ApiClient.TodoList.FindAll<TodoItemGroup>() ?? []).SelectMany(g => g.items).Select(t => t.description).ToList();

    protected static List<string> Texts(LocalDate date) => Todos.GetDayItems(date).Select(t => t.description).ToList();

    /// <summary>
    /// Moves the app and the server together, as both read App.Time.
    /// </summary>
    protected void PassTime(Duration by) => App.Time.Advance(by.ToTimeSpan());
}
