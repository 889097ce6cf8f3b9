/*
 * Sends ApiClient and HttpUtil calls through a real HTTP handler to a small local server with
 * fixed answers, to check headers, status codes and connection failures. The constructor replaces
 * the transport and points AppConfig.BackendHost at the server; tests then change that static host
 * to provoke errors. The server records what it receives in Seen, in order of arrival.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;
using com.TolvoTech.Tolvo3D.Scripts.Utils;
using Tolvo.App.Tests.Support;

namespace Tolvo.App.Tests.Api;

/// <summary>The same calls over real sockets.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class LoopbackTests : IDisposable
{
    readonly AppSandbox app = new();
    /// <summary>
    /// Paths are matched exactly, and the API calls add /tolvo3d/api to the host. An unlisted path
    /// gets a 404, which the failure tests rely on.
    /// </summary>
    readonly LoopbackServer server = new(request => request.Url!.AbsolutePath switch
    {
        "/tolvo3d/api/ping" => (200, "pong"),
        "/tolvo3d/api/user/logout" => (200, """{"errCode":0,"errMsg":null,"data":null,"debugInfo":null}"""),
        "/tolvo3d/api/status" => (200, """{"errCode":0,"data":{"isInMaintenance":false,"startedAt":"now","isDebug":true}}"""),
        "/empty" => (204, ""),
        "/version.json" => (200, """{"announcement":3}"""),
        _ => (404, "not here"),
    });

    public LoopbackTests()
    {
        // Runs after the sandbox has been built, so the socket handler is the one in force during
        // the test.
        HttpTransport.Use(new SocketsHttpHandler());
        AppConfig.BackendHost = server.Root;
    }

    public void Dispose()
    {
        server.Dispose();
        app.Dispose();
    }

    [Fact]
    public async Task A_call_travels_over_http_with_its_envelope()
    {
        await ApiClient.User.Logout();
        var status = await ApiClient.GetServerStatus();
        Assert.True(status!.isDebug);
        // Seen[0] is the logout and Seen[1] the status call. Nobody has signed in, so the token
        // header is present but empty.
        Assert.Equal("application/json;charset=utf-8", server.Seen[0].contentType);
        Assert.Equal("", server.Seen[0].body);
        Assert.Equal("", server.Seen[1].headers["Tolvo-Token"]);
        Assert.Equal("Unknown", server.Seen[1].headers["Tolvo-Platform"]);

        AppConfig.BackendHost = server.Root + "/nowhere";
        var e = await Assert.ThrowsAsync<TolvoException>(() => ApiClient.GetServerStatus());
        // The HTTP status shows up in the error code: 404 becomes 3404.
        Assert.Equal(3404, (int)e.errCode);
    }

    [Fact]
    public async Task The_liveness_probe_answers_true_or_false_and_never_throws()
    {
        Assert.True(await ApiClient.isAlive());
        AppConfig.BackendHost = server.Root + "/gone";
        Assert.False(await ApiClient.isAlive());
        // Nothing is expected to listen on port 1, so the connection itself fails, unlike the 404
        // above; both must give false.
        AppConfig.BackendHost = "http://127.0.0.1:1";
        Assert.False(await ApiClient.isAlive());
        Assert.True(app.Logged("Ping failed"));
    }

    [Fact]
    public async Task Static_files_come_as_text_or_json_and_failures_say_which_kind()
    {
        Assert.Equal(3, (await HttpUtil.GetJson<Dictionary<string, int>>(server.Root + "/version.json", 5))!["announcement"]);
        var notFound = await Assert.ThrowsAsync<HttpUtilException>(() => HttpUtil.Get(server.Root + "/missing", 5));
        Assert.StartsWith("Request Fail: state=ProtocolError msg=HTTP/1.1 404", notFound.Message);
        // 204 is a success status in HTTP, yet Get reports it as a failure of the response, not of
        // the request.
        var empty = await Assert.ThrowsAsync<HttpUtilException>(() => HttpUtil.Get(server.Root + "/empty", 5));
        Assert.Equal("Response Fail: http status=204", empty.Message);
        var refused = await Assert.ThrowsAsync<HttpUtilException>(() => HttpUtil.Get("http://127.0.0.1:1/x", 5));
        Assert.StartsWith("Request Fail: state=ConnectionError", refused.Message);
    }
}
