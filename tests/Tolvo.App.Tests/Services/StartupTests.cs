/*
 * Runs StartupController against a scripted backend and fake dialogs, and checks when it waits
 * silently, when it asks the user and when it gives up. The constructor swaps in the HTTP handler,
 * overlays and host address, and the tests call CheckNetwork or OnStartGame themselves. Until then
 * steps frames and clock together until a condition holds, so waiting is measured in frame time
 * and not in real time.
 */
using System.Net;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using Tolvo.Engine;

namespace Tolvo.App.Tests.Services;

[Collection(AppStatics.Name)]
public sealed class StartupTests : IDisposable
{
    /// <summary>A backend that can be down, up, or in maintenance; counts what it was asked.</summary>
    sealed class Backend : HttpMessageHandler
    {
        /// <summary>
        /// The test thread sets these flags while requests may read them on other threads, hence
        /// volatile here and Interlocked for the counters.
        /// </summary>
        public volatile bool Up, Maintenance, PingFails;
        public int Pings, Statuses;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
        {
            var path = request.RequestUri!.AbsolutePath;
            // Counting comes before the refusal, so attempts against a backend that is down are
            // counted too.
            if (path.EndsWith("/ping", StringComparison.Ordinal)) Interlocked.Increment(ref Pings);
            if (path.EndsWith("/status", StringComparison.Ordinal)) Interlocked.Increment(ref Statuses);
            if (!Up) throw new HttpRequestException("Connection refused");
            // Only the ping fails here. The status request still answers, which is how maintenance
            // can be told from a ping failure beside a healthy state.
            if (path.EndsWith("/ping", StringComparison.Ordinal) && (Maintenance || PingFails))
                return Task.FromResult(new HttpResponseMessage(HttpStatusCode.ServiceUnavailable));
            var body = path.EndsWith("/status", StringComparison.Ordinal)
                ? $"{{\"errCode\":0,\"errMsg\":\"\",\"data\":{{\"isInMaintenance\":{(Maintenance ? "true" : "false")}}}}}"
                : "{\"errCode\":0,\"errMsg\":\"\",\"data\":\"pong\"}";
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(body) });
        }
    }

    readonly Backend backend = new();
    readonly FakeOverlays ui = new();
    readonly AppSandbox app = new();
    readonly StartupController startup;

    public StartupTests()
    {
        HttpTransport.Use(backend, false);
        Overlays.Current = ui;
        AppConfig.BackendHost = "http://127.0.0.1:9";
        startup = new Node("detached").AddComponent<StartupController>();
    }

    public void Dispose()
    {
        // The static overlays and transport are put back before the sandbox closes, so later tests
        // do not meet this fake backend.
        Overlays.Current = null;
        HttpTransport.Use(new HttpClientHandler());
        app.Dispose();
    }

    /// <summary>Runs frames until the condition holds; real time passes for the transfers in between.</summary>
    void Until(Func<bool> done, int maxFrames = 4000)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            app.Clock.Advance(TimeSpan.FromSeconds(0.02));
            global::Tolvo.Engine.Runtime.Tick(0.02);
            // With no work queued for the main thread, a short real sleep lets a transfer finish
            // before more frames are used up. The default limit of 4000 frames equals 80 s of
            // frame time.
            if (global::Tolvo.Engine.MainThread.HasWork is false) Thread.Sleep(1);
        }
        Assert.True(done(), $"not done after {maxFrames} frames, {Frame.Time:0.00} s of frame time");
    }

    [Fact]
    public void ABackendThatIsDownGetsFiveSilentWaitsThenADialogUntilItIsBack()
    {
        MainThread.Bind();
        var check = startup.CheckNetwork();
        // A fault or too many status requests also ends the wait, so a wrong retry count fails
        // with a telling message and not by running out of frames.
        Until(() => ui.Open != null || check.IsFaulted || backend.Statuses > 7);
        Assert.True(ui.Open != null, $"pings {backend.Pings} statuses {backend.Statuses}");
        Assert.False(check.IsFaulted, check.Exception?.ToString());
        // One first attempt and five retries make six status requests, and the five waits between
        // them add up to about 5 s of frame time.
        Assert.Equal(6, backend.Statuses);
        Assert.Equal(("网络异常", "无法连接服务器，请稍后重试", "重试"), (ui.Open!.Title, ui.Open.Msg, ui.Open.OkMsg));
        Assert.Equal(5.0, Frame.Time, 0.5);

        backend.Up = true;
        ui.Ok();
        Until(() => check.IsCompleted);
        Assert.True(check.IsCompletedSuccessfully);
    }

    [Fact]
    public void MaintenanceAlwaysAsks()
    {
        backend.Up = true;
        backend.Maintenance = true;
        MainThread.Bind();
        var check = startup.CheckNetwork();
        Until(() => ui.Open != null);
        Assert.Equal("服务器维护中，请稍后重试", ui.Open!.Msg);
        // Maintenance skips the silent retries, so the dialog is there after almost no frame time.
        Assert.Equal(0, Frame.Time, 0.2);
        backend.Maintenance = false;
        ui.Ok();
        Until(() => check.IsCompleted);
    }

    [Fact]
    public void AGameInitialisationThatFailedEndsInTheFailureDialogRatherThanAnEndlessWait()
    {
        backend.Up = true;
        MainThread.Bind();
        using var log = new AppStatics.LogCapture();
        NativeSDKReal.Init(new Tolvo.Desktop.Host.DesktopNativeHost(app.Folder, AppConfig.BuildVersionCode));
        GlobalInitializer.ResetForTests();
        // A task that has already failed takes the place of the game's initialisation, so the
        // start-up meets the error when it awaits it.
        GlobalInitializer.InitGameTaskState = Task.FromException(new InvalidOperationException("The built-in version file is missing"));
        try
        {
            var start = startup.OnStartGame();
            Until(() => ui.Open != null || start.IsCompleted);
            Assert.Equal(("系统异常", "应用初始化失败", "确定"), (ui.Open!.Title, ui.Open.Msg, ui.Open.OkMsg));
            Assert.True(log.Has("Startup initialize error: 正在检查网络..."));
        }
        finally
        {
            // The failed task is static and would break the next start-up, so it is cleared even
            // when an assertion fails.
            GlobalInitializer.ResetForTests();
        }
    }

    [Fact]
    public void ALivenessFailureBesideAHealthyStateWaitsInsteadOfSpinning()
    {
        backend.Up = true;
        backend.PingFails = true;
        MainThread.Bind();
        var check = startup.CheckNetwork();
        Until(() => backend.Pings >= 4);
        // Four pings have three gaps between them. A loop that retried without waiting would reach
        // the fourth in far less than 1.9 s of frame time.
        Assert.True(Frame.Time >= 1.9, $"pinged {backend.Pings} times in {Frame.Time:0.00} s");
        backend.PingFails = false;
        Until(() => check.IsCompleted);
    }
}
