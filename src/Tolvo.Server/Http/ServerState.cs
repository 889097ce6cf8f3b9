using NodaTime;
using Tolvo.Server.Content;
using Tolvo.Server.Data;

namespace Tolvo.Server.Http;

/// <summary>Delivers SMS codes to whoever the host subscribed; nothing is logged.</summary>
internal sealed class SmsOutbox
{
    public event Action<SmsMessage>? Sent;

    public void Deliver(SmsMessage message) => Sent?.Invoke(message);
}

/// <summary>Everything a request needs that outlives it.</summary>
internal sealed class ServerState(ServerOptions options, ContentTables tables, Database database) : IDisposable
{
    public ServerOptions Options { get; } = options;
    public ContentTables Tables { get; } = tables;
    public Database Database { get; } = database;
    public Random Random { get; } = new(options.Seed);
    public SmsOutbox Sms { get; } = new();
    public DateTimeZone Zone { get; } = options.TimeZone ?? DateTimeZoneProviders.Tzdb.GetSystemDefault();
    public Instant StartedAt { get; } = Instant.FromDateTimeOffset(options.TimeProvider.GetUtcNow());
    public volatile bool InMaintenance;

    /// <summary>The key every API call must carry: the one given, or a new one at each start.</summary>
    public string ApiKey { get; } = options.ApiKey ?? Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32))
        .TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>Where the service writes what it notices: a failed call, a ledger that does not add up.</summary>
    public Action<string> Log { get; } = options.Log ?? (line => Console.Error.WriteLine("Tolvo.Server: " + line));

    /// <summary>The bytes each account's records hold, once worked out (under <see cref="Gate"/>).</summary>
    public Dictionary<string, long> HeldBytes { get; } = [];

    /// <summary>One request at a time: each is one transaction, so concurrent spending cannot overdraw.</summary>
    public SemaphoreSlim Gate { get; } = new(1, 1);

    public void Dispose()
    {
        Database.Close();
        Gate.Dispose();
    }
}
