/*
 * Runs the app updater against a fake HTTP handler and a real temporary folder, covering the
 * version check, the update prompt, the package download and the package address. The constructor
 * wires up the static services the updater reads, and the published field decides what the fake
 * version file says, so a test sets that field before it starts a check. Continuations come back
 * through the engine's main thread, so each asynchronous test binds that thread first and then
 * drives its task with Run, which ticks the engine until the task ends. Dispose puts the shared
 * overlay and transport back for later tests.
 */
using System.Net;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using Tolvo.Desktop.Host;

namespace Tolvo.App.Tests.Services;

/// <summary>
/// Classes in one xunit collection do not run in parallel, which the static state changed here
/// depends on.
/// </summary>
[Collection(AppStatics.Name)]
public sealed class AppUpdaterTests : IDisposable
{
    /// <summary>
    /// Calls the delegate on each request, so a test can change the answer between two checks
    /// without installing a new handler. A null body becomes a 404.
    /// </summary>
    sealed class VersionFile(Func<string?> body) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token) =>
            Task.FromResult(body() is { } text
                ? new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(text) }
                : new HttpResponseMessage(HttpStatusCode.NotFound));
    }

    /// <summary>
    /// Build number the version file announces, equal at first to the installed build given to the
    /// native host. Null does not produce a 404: the file is then served with status 200 and the
    /// body "{}", so the check fails on content and not on transport.
    /// </summary>
    string? published = "2026122801";
    readonly FakeOverlays ui = new();

    public AppUpdaterTests()
    {
        AppStatics.FreshLoop("2026-05-01T12:00:00Z");
        com.TolvoTech.Tolvo3D.Scripts.Persistence.PersistenceManager.RegisterJsonTypes();
        HttpTransport.Use(new VersionFile(() => published == null ? "{}" :
            $"{{\"android\":{{\"versionName\":\"1.3.0\",\"buildNumber\":\"{published}\",\"changeLog\":\"新的专注音乐\"}},\"updatedAt\":\"2026-05-01T00:00:00Z\"}}"), false);
        // Requests are answered by the handler installed above, so nothing needs to listen at this
        // address.
        AppConfig.DownloadHost = "http://127.0.0.1:9";
        // The number is the installed build, the left side of each comparison in the tests below.
        NativeSDKReal.Init(new DesktopNativeHost(Path.GetTempPath(), 2026122801));
        Overlays.Current = ui;
    }

    /// <summary>
    /// The overlay and the transport are static, so without this the next test class would talk to
    /// this instance's fakes.
    /// </summary>
    public void Dispose()
    {
        Overlays.Current = null;
        HttpTransport.Use(new HttpClientHandler());
    }

    /// <summary>
    /// Ticks the engine until the task ends, for at most 2000 rounds of 0.02 seconds of engine
    /// time. It sleeps only when no main-thread work is waiting, which gives pool threads time
    /// without slowing queued continuations. The final await rethrows the task's own exception
    /// unwrapped, as ThrowsAsync in the download test needs.
    /// </summary>
    static async Task<T> Run<T>(Task<T> task)
    {
        for (var i = 0; i < 2000 && !task.IsCompleted; i++)
        {
            global::Tolvo.Engine.Runtime.Tick(0.02);
            if (!global::Tolvo.Engine.MainThread.HasWork) Thread.Sleep(1);
        }
        return await task;
    }

    /// <summary>
    /// Gives a plain Task a result so that Run can take it; an exception passes through the await
    /// unchanged.
    /// </summary>
    static async Task<bool> Done(Task task)
    {
        await task;
        return true;
    }

    /// <summary>A package served in pieces, each after the last was read, or an error status.</summary>
    sealed class SlowPackage(byte[] body, HttpStatusCode status = HttpStatusCode.OK) : HttpMessageHandler
    {
        /// <summary>
        /// Cannot seek, so StreamContent cannot work out a length and sends no Content-Length
        /// header. The total seen in progress reports therefore has to come from the size in the
        /// update information.
        /// </summary>
        sealed class Trickle(byte[] body) : Stream
        {
            int at;
            public override int Read(byte[] buffer, int offset, int count)
            {
                if (at >= body.Length) return 0;
                Thread.Sleep(5);
                // At most 16 KiB per read, so the 400 KiB body takes at least 25 reads with a
                // pause before each, enough for progress to be seen halfway.
                var n = Math.Min(Math.Min(count, 16 * 1024), body.Length - at);
                Array.Copy(body, at, buffer, offset, n);
                at += n;
                return n;
            }
            public override bool CanRead => true;
            public override bool CanSeek => false;
            public override bool CanWrite => false;
            public override long Length => throw new NotSupportedException();
            public override long Position { get => at; set => throw new NotSupportedException(); }
            public override void Flush() { }
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
            public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token) =>
            Task.FromResult(new HttpResponseMessage(status) { Content = new StreamContent(new Trickle(body)) });
    }

    [Fact]
    public async Task A_package_download_reports_the_bytes_as_they_arrive_and_a_failed_one_keeps_the_file_there()
    {
        global::Tolvo.Engine.MainThread.Bind();
        // A new GUID in the name keeps a package left by another run from being taken for a
        // finished download.
        AppPaths.TemporaryCachePath = Path.Combine(Path.GetTempPath(), "tolvo-apk-" + Guid.NewGuid().ToString("N"));
        try
        {
            var body = new byte[400 * 1024];
            new Random(7).NextBytes(body);
            var md5 = Convert.ToBase64String(System.Security.Cryptography.MD5.HashData(body));
            // The digest is the Base64 form of the MD5 hash, not hex, and the size is the exact
            // body length. Both must match the served bytes for the second download to be skipped.
            var info = new AppUpdater.UpdateInfo(new AppUpdater.VersionInfo { buildNumber = "2026122901" }, true, "", md5, (ulong)body.Length);
            var reports = new List<(ulong total, ulong done)>();
            HttpTransport.Use(new SlowPackage(body), false);
            // The test body runs on the bound main thread: it reads files synchronously, since only ticks run its continuations.
            Assert.True(await Run(Done(AppUpdater.DownloadApk(info, (t, d) => reports.Add((t, d))))));
            Assert.True(File.ReadAllBytes(AppUpdater.GetApkPath()).AsSpan().SequenceEqual(body));
            Assert.All(reports, r => Assert.Equal((ulong)body.Length, r.total));
            // At least one report must lie strictly between nothing and everything; a single
            // report at the end would fail here.
            Assert.Contains(reports, r => r.done > 0 && r.done < (ulong)body.Length);
            // Comparing the sequence with its sorted self proves that progress never goes
            // backwards, while still allowing equal neighbours.
            Assert.Equal(reports.Select(r => r.done).Order(), reports.Select(r => r.done));

            // A complete file of the right digest is not fetched again; a download that fails leaves it whole.
            reports.Clear();
            Assert.True(await Run(Done(AppUpdater.DownloadApk(info, (t, d) => reports.Add((t, d))))));
            // With the file already in place there is just one report, with done equal to total.
            Assert.Equal([((ulong)body.Length, (ulong)body.Length)], reports);
            HttpTransport.Use(new SlowPackage([], HttpStatusCode.InternalServerError), false);
            // A digest the file on disk cannot match forces a new fetch, which the handler now
            // answers with status 500.
            var other = info with { md5 = "other" };
            await Assert.ThrowsAsync<com.TolvoTech.Tolvo3D.Scripts.Utils.HttpUtilException>(() => Run(Done(AppUpdater.DownloadApk(other, (_, _) => { }))));
            Assert.True(File.ReadAllBytes(AppUpdater.GetApkPath()).AsSpan().SequenceEqual(body));
        }
        finally
        {
            // Deleting throws an IOException when the folder was never made or a file is still
            // held; swallowing it keeps a cleanup problem from hiding the test's own failure.
            try { Directory.Delete(AppPaths.TemporaryCachePath, true); } catch (IOException) { }
            AppPaths.TemporaryCachePath = null!;
        }
    }

    [Theory]
    [InlineData("2026122801", false, false)]
    [InlineData("2026122701", false, false)] // a build ahead of the published one is no cause for a warning
    [InlineData("0000000001", false, false)]
    [InlineData("2026122901", true, false)]
    [InlineData("10", false, true)] // compared as text: the longer code sorts first, which is worth a warning
    public async Task BuildNumbersCompareAsText(string latest, bool needUpdate, bool warns)
    {
        global::Tolvo.Engine.MainThread.Bind();
        using var log = new AppStatics.LogCapture();
        published = latest;
        // The installed build is 2026122801. "2026122901" sorts after it at the eighth character,
        // 9 against 8, so an update is needed. "2026122701" and "0000000001" sort before it at
        // equal length and log nothing, while the shorter "10" also needs no update but does log
        // the warning.
        var info = await Run(AppUpdater.GetUpdateInfo());
        Assert.Equal(needUpdate, info.needUpdate);
        Assert.Equal(warns, log.Has("Current version is newer than latest version!"));
    }

    [Fact]
    public async Task AFailedCheckIsNeverTakenForTheLatestVersion()
    {
        global::Tolvo.Engine.MainThread.Bind();
        published = null;
        global::Tolvo.Engine.Runtime.AddRoot(new global::Tolvo.Engine.Node("ui"));
        // A failed check returns false, so callers have to read lastCheckFailed to learn that
        // nothing was compared.
        Assert.False(await Run(AppUpdater.CheckForUpdate()));
        Assert.True(AppUpdater.lastCheckFailed);
        Assert.True(UpdateUIController.Instance.updateFinishPageView.Visible);
        Assert.Equal("资源包更新失败(GetUpdateInfo)，请重试或重新安装。", UpdateUIController.Instance.updateFinishPageView.descriptionText);

        // The settings page's check says nothing of being current after a check that could not be made.
        Support.TestPackage.Use();
        await Run(Done(com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Settings.SettingsMainPageController.CheckUpdate()));
        Assert.DoesNotContain("当前已是最新版本！", ui.Toasts);
        // The handler reads the field on each request, so the same page now gets a usable answer.
        // The toast that follows shows that its absence above came from the failure and not from a
        // toast that can never appear.
        published = "2026122801";
        await Run(Done(com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Settings.SettingsMainPageController.CheckUpdate()));
        Assert.Contains("当前已是最新版本！", ui.Toasts);
    }

    [Fact]
    public void ANewerBuildAsksAgainAfterEveryVisitToTheDownloadPage()
    {
        global::Tolvo.Engine.MainThread.Bind();
        published = "2026122901";
        global::Tolvo.Engine.Runtime.AddRoot(new global::Tolvo.Engine.Node("ui"));
        var prompt = UpdateUIController.Instance.updateMainPageView;
        // Started but not awaited, because this check does not end while a newer build is
        // published; the loop below ticks the engine for it.
        var check = AppUpdater.CheckForUpdate();
        for (var round = 0; round < 2; round++)
        {
            for (var i = 0; i < 2000 && !prompt.Visible; i++) { global::Tolvo.Engine.Runtime.Tick(0.02); Thread.Sleep(1); }
            Assert.Equal("发现新版本", prompt.titleText);
            Assert.Equal("1.3.0[2026122901]", prompt.versionText);
            Assert.Contains("新的专注音乐", prompt.descriptionText);
            // Pressing the button hides the prompt at once. The tick after it lets the check carry
            // on, and the second round then finds the same prompt open again.
            prompt.OnStartUpdate();
            Assert.False(prompt.Visible);
            global::Tolvo.Engine.Runtime.Tick(0.02);
        }
        Assert.False(check.IsCompleted);
    }

    [Theory]
    [InlineData("105")]
    [InlineData("../../x")]
    [InlineData("")]
    public void OnlyDigitsMakeAPackageAddress(string build)
    {
        var version = new AppUpdater.VersionInfo { buildNumber = build };
        // All is true for an empty string, so the length test is what sends "" to the throwing
        // branch along with "../../x".
        if (build.All(char.IsAsciiDigit) && build.Length > 0) Assert.EndsWith("/apk/105/TolvoApp.apk", AppUpdater.GetApkUrl(version));
        else Assert.Throws<InvalidDataException>(() => AppUpdater.GetApkUrl(version));
    }
}
