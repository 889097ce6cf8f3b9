using Tolvo.Engine;
using Tolvo.Engine.Assets;
using Tolvo.Server;

namespace Tolvo.Desktop.Composing;

/// <summary>
/// The backend inside the app: on a free loopback port, with its own database in the data folder's "Server"
/// folder and the app's clock. Its text messages appear in the window; it stops when the app quits.
/// </summary>
static class EmbeddedBackend
{
    /// <summary>How long quitting waits for the backend to finish the requests it holds.</summary>
    static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(5);

    /// <summary>Starts the backend; its address and the key that its API calls must carry.</summary>
    public static (Uri Url, string Key) Start(string dataDir, bool dev, int? seed)
    {
        ServerHandle server;
        try
        {
            server = TolvoServer.StartAsync(new ServerOptions
            {
                DataDirectory = Path.Combine(dataDir, "Server"),
                ContentDirectory = ContentFolder.Find(),
                TimeProvider = Clock.Provider,
                TimeZone = Clock.Zone,
                Seed = seed ?? Environment.TickCount,
                DeveloperMode = dev,
                Log = line => global::Tolvo.Engine.Log.Warning("[Server] " + line),
            }).GetAwaiter().GetResult();
        }
        catch (DamagedDatabaseException e)
        {
            // Its message names the file and the copy kept at the last clean start, and says what to do.
            throw new global::Tolvo.Engine.Platform.PlatformStartException(e.Message, e.ToString());
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or InvalidOperationException or System.Data.Common.DbException)
        {
            throw new global::Tolvo.Engine.Platform.PlatformStartException(
                $"内置服务无法启动 / The built-in backend could not start: {e.Message}. 可用 --server 指定服务器 (or pass --server URL).",
                e.ToString());
        }
        server.SmsSent += sms => TextMessages.Arrived(sms.PhoneNumber, sms.Code);
        Runtime.Quitting += () => Stop(server);
        Log.Info($"[Desktop] backend on {server.BaseUrl}");
        return (server.BaseUrl, server.ApiKey);
    }

    static void Stop(ServerHandle server)
    {
        // Off the main thread: the backend's shutdown must not wait on continuations queued to it.
        if (Task.Run(() => server.DisposeAsync().AsTask()).Wait(StopLimit)) Log.Info("[Desktop] backend stopped");
        else Log.Warning("[Desktop] the backend did not stop within 5 s");
    }
}
