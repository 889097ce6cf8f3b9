using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tolvo.Driver.Child;
using Tolvo.Driver.Script;
using Tolvo.Server;
using ServerFault = Tolvo.Server.FaultKind;

namespace Tolvo.Driver.Drive;

/// <summary>
/// The backend under the driver: it lives in the driver's process, so it and its faults outlast the app's
/// restarts and kills. Calls made here go past every fault.
/// </summary>
sealed class Backend : IAsyncDisposable
{
    /// <summary>A stalled request is held far longer than any script runs (a delay is capped near 50 days).</summary>
    internal static readonly TimeSpan StallLength = TimeSpan.FromDays(40);

    readonly ServerHandle server;
    readonly Faults faults;
    readonly HttpClient http = new();
    readonly List<SmsMessage> sms = [];
    string? token;
    string? phone;
    string? user;

    bool accountPending;

    /// <summary>The account the last <c>account</c> line signed in, or null.</summary>
    public Desktop.SignedInAccount? Account => token == null ? null : new(phone!, token, user!);

    /// <summary>The token the app held at its last answer; the app may have signed in or out since the <c>account</c> line.</summary>
    public string? AppToken { get; set; }

    /// <summary>The account for the next start, once: later starts find the app's own sign-in in its data folder.</summary>
    public Desktop.SignedInAccount? TakeAccountForLaunch()
    {
        if (!accountPending) return null;
        accountPending = false;
        return Account;
    }

    Backend(ServerHandle server, Faults faults)
    {
        this.server = server;
        this.faults = faults;
        server.SmsSent += m => { lock (sms) sms.Add(m); };
    }

    public Uri BaseUrl => server.BaseUrl;

    /// <summary>The key this start of the backend asks of every API call; the driver hands it to the app it starts.</summary>
    public string ApiKey => server.ApiKey;

    /// <summary>Every balance that is not the sum of its ledger rows, one line each.</summary>
    public IReadOnlyList<string> LedgerDifferences() => server.LedgerDifferences();

    public static async Task<Backend> Start(string dataDir, DriverTimeProvider time, NodaTime.DateTimeZone zone, int seed, bool dev,
        Action<IReadOnlyCollection<long>> stalled, Action<SmsMessage> sent, Action<ServedCall>? served = null, string? content = null)
    {
        var faults = new Faults(stalled);
        var server = await TolvoServer.StartAsync(new ServerOptions
        {
            DataDirectory = dataDir,
            TimeProvider = time,
            TimeZone = zone,
            Seed = seed,
            DeveloperMode = dev,
            Faults = faults,
            Served = served,
            ContentDirectory = content,
        }).ConfigureAwait(false);
        server.SmsSent += sent;
        return new Backend(server, faults);
    }

    /// <summary>The latest SMS code the backend sent.</summary>
    public string LatestCode()
    {
        lock (sms) return sms.Count > 0 ? sms[^1].Code : throw new DriveException("no SMS code has been sent");
    }

    /// <summary>
    /// Signs the phone number in as the app's first sign-in would, creating the account if it is new, and takes it
    /// past its first run.
    /// </summary>
    public async Task SignIn(string phone)
    {
        await Call("POST", "/user/send-sms", JsonSerializer.Serialize(new { phoneNumber = phone, usage = "login" }), check: true).ConfigureAwait(false);
        var login = await Call("POST", "/user/login-v2?platform=mobile",
            JsonSerializer.Serialize(new { number = phone, code = LatestCode() }), check: true).ConfigureAwait(false);
        this.phone = phone;
        token = (string?)login["data"]?["token"] ?? throw new DriveException($"sign-in answered without a token: {login.ToJsonString()}");
        // Past its first run: the account has left the new-user state, as finishing the first start does.
        await Call("POST", "/user/update-user-state?state=Normal", null, check: true).ConfigureAwait(false);
        // Today's launch popups seen: that includes the mail the account holds, so a launch does not open the mail list.
        await Call("POST", "/mail/refresh", null, check: true).ConfigureAwait(false);
        var mails = await Call("GET", "/mail/list", null, check: true).ConfigureAwait(false);
        var unread = (mails["data"] as JsonArray ?? []).Where(m => (string?)m?["state"] == "NotRead").Select(m => (string?)m?["mailId"]).OfType<string>().ToArray();
        if (unread.Length > 0) await Call("POST", "/mail/read", JsonSerializer.Serialize(new { ids = unread }), check: true).ConfigureAwait(false);
        // The app finds the account as its own sign-in stored it, so its start needs no request past the faults.
        var current = await Call("GET", "/user/current", null, check: true).ConfigureAwait(false);
        user = current["data"]?.ToJsonString() ?? throw new DriveException($"the backend has no record of {phone}");
        AppToken = null;
        accountPending = true;
    }

    /// <summary>
    /// Calls the API as the signed-in user (the app's, else the <c>account</c> line's) and returns the envelope on one
    /// line, whatever its code.
    /// </summary>
    public async Task<string> Api(string method, string path, string? body) =>
        (await Call(method, path, body, check: false).ConfigureAwait(false)).ToJsonString();

    async Task<JsonObject> Call(string method, string path, string? body, bool check)
    {
        using var request = Request(method, path, body);
        faults.Bypass = true;
        try
        {
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            var envelope = await response.Content.ReadFromJsonAsync<JsonObject>().ConfigureAwait(false)
                ?? throw new DriveException($"{method} {path} answered HTTP {(int)response.StatusCode} with no envelope");
            if (check && (int?)envelope["errCode"] != 0) throw new DriveException($"{method} {path} answered {envelope.ToJsonString()}");
            return envelope;
        }
        catch (HttpRequestException e) { throw new DriveException($"{method} {path} failed: {e.Message}"); }
        catch (JsonException e) { throw new DriveException($"{method} {path} did not answer JSON: {e.Message}"); }
        finally { faults.Bypass = false; }
    }

    /// <summary>
    /// Sends one call as the signed-in user, past any fault, and reads its answer without looking into it: what a
    /// measurement of the service's own time wants.
    /// </summary>
    public async Task Send(string method, string path, string? body)
    {
        using var request = Request(method, path, body);
        faults.Bypass = true;
        try
        {
            // The answer is read to its end, as the app reads it, but through a small buffer rather than held whole.
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            await response.Content.CopyToAsync(Stream.Null).ConfigureAwait(false);
        }
        catch (HttpRequestException e) { throw new DriveException($"{method} {path} failed: {e.Message}"); }
        finally { faults.Bypass = false; }
    }

    /// <summary>A call as the signed-in user: the app's token, else the <c>account</c> line's.</summary>
    HttpRequestMessage Request(string method, string path, string? body)
    {
        var request = new HttpRequestMessage(new HttpMethod(method), server.ApiBaseUrl + path);
        request.Headers.TryAddWithoutValidation("Tolvo-Token", AppToken ?? token ?? "");
        request.Headers.TryAddWithoutValidation(ServerHandle.ApiKeyHeader, server.ApiKey);
        if (body != null) request.Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json");
        return request;
    }

    public void Fault(FaultLine line) => faults.Add(line);

    /// <summary>The paths the app has requested since the last call, in order.</summary>
    public IReadOnlyList<string> TakeSeenPaths() => faults.TakeSeen();

    public void ClearFaults() => faults.Clear();

    /// <summary>A new app starts with none of the old one's requests held.</summary>
    public void ForgetStalls() => faults.ForgetStalls();

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>The faults that script lines set, in the order given; the first rule that matches a path applies.</summary>
    sealed class Faults(Action<IReadOnlyCollection<long>> stalledChanged) : IRequestFaults
    {
        readonly List<(FaultLine Line, int? Left)> rules = [];
        readonly List<string> seen = [];

        /// <summary>The numbers of the requests held now; a request the app did not number counts as 0.</summary>
        readonly List<long> stalled = [];

        public IReadOnlyList<string> TakeSeen()
        {
            lock (rules)
            {
                var taken = seen.ToList();
                seen.Clear();
                return taken;
            }
        }

        /// <summary>True while the driver's own call is in flight; the app is between lines then and sends nothing.</summary>
        public volatile bool Bypass;

        public void Add(FaultLine line)
        {
            lock (rules) rules.Add((line, line.Count));
        }

        public void Clear()
        {
            lock (rules) rules.Clear();
        }

        public void ForgetStalls()
        {
            lock (rules)
            {
                stalled.Clear();
                stalledChanged([]);
            }
        }

        /// <summary>A stall's hold ended: the app cancelled the request or went away.</summary>
        public void StallEnded(long number)
        {
            lock (rules)
            {
                if (stalled.Remove(number)) stalledChanged(stalled.ToArray());
            }
        }

        public FaultDecision Decide(string path) => Decide(path, 0);

        public FaultDecision Decide(string path, long number)
        {
            if (Bypass) return FaultDecision.Pass;
            lock (rules)
            {
                seen.Add(path);
                for (var i = 0; i < rules.Count; i++)
                {
                    var (line, left) = rules[i];
                    if (!path.StartsWith(line.Prefix, StringComparison.Ordinal)) continue;
                    if (left is { } n)
                    {
                        if (n <= 1) rules.RemoveAt(i);
                        else rules[i] = (line, n - 1);
                    }
                    return line.Kind switch
                    {
                        Script.FaultKind.Down => new FaultDecision(ServerFault.FailBefore),
                        Script.FaultKind.Lost => new FaultDecision(ServerFault.FailAfter),
                        Script.FaultKind.Code => new FaultDecision(ServerFault.ErrorCode, ErrorCode: line.ErrorCode),
                        _ => Stall(number),
                    };
                }
            }
            return FaultDecision.Pass;
        }

        FaultDecision Stall(long number)
        {
            stalled.Add(number);
            stalledChanged(stalled.ToArray());
            return new FaultDecision(ServerFault.Stall, StallLength);
        }
    }
}
