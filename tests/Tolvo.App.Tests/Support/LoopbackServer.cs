/*
 * Serves scripted answers over real HTTP. The constructor finds a port, starts the listener and
 * launches Serve without awaiting it; Serve then takes one request at a time, records it in Seen
 * and writes what the script returns. Dispose closes the listener, which makes the waiting
 * GetContextAsync throw and so ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tolvo.App.Tests.Support;

/// <summary>A real HTTP server on a free loopback port, answering from a script.</summary>
public sealed class LoopbackServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly CancellationTokenSource stop = new();

    public LoopbackServer(Func<HttpListenerRequest, (int status, string body)> answer)
    {
        // Port 0 lets the system pick a free port. The listener's prefix needs a definite number,
        // so the probe reads it and lets go before the listener binds.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        _ = Serve(answer);
    }

    public int Port { get; }

    public string Root => $"http://127.0.0.1:{Port}";

    public readonly List<(string path, string? contentType, string body, System.Collections.Specialized.NameValueCollection headers)> Seen = [];

    async Task Serve(Func<HttpListenerRequest, (int status, string body)> answer)
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            // Recorded before the reply, so a client that has its response can already find its
            // request here.
            lock (Seen) Seen.Add((context.Request.Url!.PathAndQuery, context.Request.ContentType, body, context.Request.Headers));
            var (status, text) = answer(context.Request);
            context.Response.StatusCode = status;
            var bytes = Encoding.UTF8.GetBytes(text);
            if (status != 204) await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
    }
}
