/*
 * Checks what an API call does while the network is reported as unreachable. The constructor
 * replaces the backend host and the static Network.Probe, the test scripts how the fake backend
 * answers /ping, and MainLoop.Run drives the ApiClient call to its end. Dispose has to put the
 * saved probe back, because it is process-wide state.
 */
using System.Net;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using Tolvo.App.Tests.Support;
using Tolvo.Engine;

namespace Tolvo.App.Tests.Api;

[Collection(Services.AppStatics.Name)]
public sealed class OfflineWaitTests : IDisposable
{
    readonly AppSandbox app = new();
    readonly Func<NetworkReachability> hostProbe = Network.Probe;

    public OfflineWaitTests()
    {
        AppConfig.BackendHost = "https://backend.example";
        Network.Probe = () => NetworkReachability.NotReachable;
    }

    public void Dispose()
    {
        Network.Probe = hostProbe;
        app.Dispose();
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 0)]
    public void Without_a_network_a_call_waits_at_most_three_passes_then_sends(bool backendAnswersPing, int retryLines)
    {
        app.Backend.Answer = (request, _) => Task.FromResult(request.RequestUri!.AbsolutePath.EndsWith("/ping", StringComparison.Ordinal)
            ? FakeBackend.Json("", backendAnswersPing ? HttpStatusCode.OK : HttpStatusCode.ServiceUnavailable)
            : FakeBackend.Json("""{"errCode":0,"data":{"isInMaintenance":true}}"""));

        var started = Frame.Time;
        var status = MainLoop.Run(() => ApiClient.GetServerStatus());

        Assert.True(status!.isInMaintenance);
        Assert.Equal(retryLines, app.Lines.Count(l => l.Contains("Network is not reachable, retrying [")));
        Assert.Equal(backendAnswersPing ? 1 : 3, app.Backend.Requests.Count(r => r.PathAndQuery.EndsWith("/ping", StringComparison.Ordinal)));
        Assert.Equal("/tolvo3d/api/status", app.Backend.Last.PathAndQuery);
        // Elapsed time is read from Frame.Time: three failed pings take about 3 seconds, while one
        // answered ping ends the wait after roughly half a second. The status request goes out in
        // both cases.
        Assert.InRange(Frame.Time - started, backendAnswersPing ? 0.45 : 2.95, backendAnswersPing ? 1 : 3.5);
    }
}
