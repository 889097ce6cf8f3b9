using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using NodaTime;
using Tolvo.Server.Content;
using Tolvo.Server.Data;
using Tolvo.Server.Endpoints;
using Tolvo.Server.Http;

namespace Tolvo.Server;

/// <summary>How to start the local service.</summary>
public sealed class ServerOptions
{
    /// <summary>Folder of the service's database; created when missing.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Folder that holds "ModuleData" and "server"; defaults to the "content" folder beside the service.</summary>
    public string? ContentDirectory { get; init; }

    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    /// <summary>Seed of every random choice the service makes (draws, codes, picks).</summary>
    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>Loopback port; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>Opens the developer routes, mock platform sign-in and unchecked sign-in to every account.</summary>
    public bool DeveloperMode { get; init; }

    /// <summary>The user's own time zone, for local days; defaults to the computer's.</summary>
    public DateTimeZone? TimeZone { get; init; }

    /// <summary>Optional per-request faults for testing clients against a misbehaving backend.</summary>
    public IRequestFaults? Faults { get; init; }

    /// <summary>
    /// The key every API call must carry in the "Tolvo-Api-Key" header; by default a new random one at each start.
    /// The host hands it to the app; a page in a browser never learns it.
    /// </summary>
    public string? ApiKey { get; init; }

    /// <summary>Where the service's notices go (failed calls, ledger differences); standard error by default.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>Told of every API call once its answer is written; measuring tools listen here.</summary>
    public Action<ServedCall>? Served { get; init; }
}

/// <summary>One API call as it was served: the path below the API prefix with its query, the body, and the time it took.</summary>
public sealed record ServedCall(string Method, string Path, string Body, TimeSpan Elapsed)
{
    /// <summary>The route that answered, as it is mapped ("/activity/add/{type}"), below the API prefix.</summary>
    public string Route { get; init; } = "";

    /// <summary>The envelope's code: 0, or the refusal.</summary>
    public int Code { get; init; }
}

/// <summary>
/// The service's database file is not a database or is malformed. Nothing was written to it; the message names it
/// and the copy that the last clean start kept, and says what to do.
/// </summary>
public sealed class DamagedDatabaseException(string path, string lastGood, bool lastGoodExists, string reason)
    : Exception(Describe(path, lastGood, lastGoodExists, reason))
{
    public string DatabasePath { get; } = path;

    /// <summary>Where the last clean start copied the file; it may not exist yet.</summary>
    public string LastGoodCopy { get; } = lastGood;

    static string Describe(string path, string lastGood, bool lastGoodExists, string reason) =>
        $"服务数据库已损坏 / The backend's database {path} is damaged ({reason}) and was left as it is. " +
        (lastGoodExists
            ? $"可换回上次完好的副本 / To go back to the last clean start, copy {lastGood} over it; " +
              "to start with an empty one, move it away."
            : "没有更早的副本 / No earlier copy was kept: move the damaged file away to start with an empty one.");
}

/// <summary>An SMS code the service would have sent; the host shows it to the user.</summary>
public sealed record SmsMessage(string PhoneNumber, string Code, string Usage, DateTimeOffset SentAt);

/// <summary>A running service.</summary>
public sealed class ServerHandle : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ServerState state;

    internal ServerHandle(WebApplication app, ServerState state, Uri baseUrl)
    {
        this.app = app;
        this.state = state;
        BaseUrl = baseUrl;
    }

    /// <summary>The loopback root, ending in "/": the web host of the version files and pages.</summary>
    public Uri BaseUrl { get; }

    /// <summary>The root of the JSON API, "/tolvo3d/api" under <see cref="BaseUrl"/>, without a trailing slash.</summary>
    public string ApiBaseUrl => BaseUrl.AbsoluteUri + "tolvo3d/api";

    /// <summary>The header every API call must carry, with <see cref="ApiKey"/> as its value.</summary>
    public const string ApiKeyHeader = GuardMiddleware.KeyHeader;

    /// <summary>This start's key; only the host that started the service hands it on.</summary>
    public string ApiKey => state.ApiKey;

    /// <summary>Raised with every SMS code; the code is never written to a log.</summary>
    public event Action<SmsMessage>? SmsSent
    {
        add => state.Sms.Sent += value;
        remove => state.Sms.Sent -= value;
    }

    /// <summary>While true every API call but "/status" answers maintenance, and "/ping" fails.</summary>
    public bool InMaintenance
    {
        get => state.InMaintenance;
        set => state.InMaintenance = value;
    }

    /// <summary>Every API route as it is mapped: its method and its pattern below the API prefix.</summary>
    internal IEnumerable<(string Method, string Pattern)> ApiRoutes() =>
        app.Services.GetRequiredService<Microsoft.AspNetCore.Routing.EndpointDataSource>().Endpoints
            .OfType<Microsoft.AspNetCore.Routing.RouteEndpoint>()
            .Where(e => e.RoutePattern.RawText?.StartsWith(Routes.ApiPrefix, StringComparison.Ordinal) == true)
            .SelectMany(e => (e.Metadata.GetMetadata<Microsoft.AspNetCore.Routing.IHttpMethodMetadata>()?.HttpMethods ?? ["GET"])
                .Select(m => (m, e.RoutePattern.RawText![Routes.ApiPrefix.Length..])));

    /// <summary>Every balance that is not the sum of its ledger rows, one line each; none when all add up.</summary>
    public IReadOnlyList<string> LedgerDifferences()
    {
        state.Gate.Wait();
        try { return TolvoServer.LedgerDifferences(state); }
        finally { state.Gate.Release(); }
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        state.Dispose();
    }
}

/// <summary>Entry point of the local backend.</summary>
public static class TolvoServer
{
    public static async Task<ServerHandle> StartAsync(ServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var contentDir = options.ContentDirectory ?? Path.Combine(AppContext.BaseDirectory, "content");
        Directory.CreateDirectory(options.DataDirectory);
        var database = new Database(Path.Combine(options.DataDirectory, "tolvo-server.db"));
        // The check and the copy read the whole file; they run while the content tables load.
        var opening = Task.Run(() =>
        {
            database.CheckAndKeep();
            database.Migrate();
        }, cancellationToken);
        ContentTables tables;
        try { tables = ContentTables.Load(contentDir); }
        catch
        {
            await Task.WhenAny(opening).ConfigureAwait(false);
            throw;
        }
        await opening.ConfigureAwait(false);
        var state = new ServerState(options, tables, database);
        CheckLedger(state);

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, options.Port);
            k.Limits.MaxRequestBodySize = 4 * 1024 * 1024;
        });
        builder.Services.AddSingleton(state);
        var app = builder.Build();
        // The guard decides on the route that routing chose, so routing comes first.
        app.UseRouting();
        app.UseMiddleware<GuardMiddleware>();
        app.UseMiddleware<FaultMiddleware>();
        Routes.Map(app, state);
        await app.StartAsync(cancellationToken).ConfigureAwait(false);

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var port = new Uri(address).Port;
        return new ServerHandle(app, state, new Uri($"http://127.0.0.1:{port}/"));
    }

    /// <summary>Logs every balance that is not the sum of its ledger rows; the service starts all the same.</summary>
    private static void CheckLedger(ServerState state)
    {
        foreach (var line in LedgerDifferences(state)) state.Log(line);
    }

    internal static List<string> LedgerDifferences(ServerState state)
    {
        using var connection = state.Database.Open();
        return Rules.Ledger.Check(new Db(connection, null))
            .Select(d => $"ledger: account {d.UserId} holds {d.Balance} {d.Currency} but its ledger adds up to {d.Sum}").ToList();
    }
}
