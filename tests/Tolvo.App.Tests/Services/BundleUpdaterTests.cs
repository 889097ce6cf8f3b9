/*
 * Drives the bundle updater from version check to recorded version, against an in-memory download
 * host and a temporary cache folder. Publish fills the host with a version file, a manifest and
 * the files it lists, and Run then ticks the engine while Confirm presses the buttons a user would
 * press. Results are read from the recorded version, the asset package, the update pages and the
 * host's request counts. The version, the store and the package are static, so the constructor and
 * Dispose both bring them back to the built-in state.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using Newtonsoft.Json;
using Tolvo.App.Tests.Support;

namespace Tolvo.App.Tests.Services;

/// <summary>The package update with the build's switch on, against a download host that publishes one newer version.</summary>
[Collection(AppStatics.Name)]
public sealed class BundleUpdaterTests : IDisposable
{
    const string Latest = "2026122901";

    /// <summary>The download host: files by path below "/ab/release", and how often each was asked for.</summary>
    sealed class Host : HttpMessageHandler
    {
        public readonly Dictionary<string, byte[]> Files = [];
        public readonly Dictionary<string, int> Asked = [];

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
        {
            // Unescaped first so that the keys are plain text, then cut after the 11 characters of
            // the prefix: "/ab/release/version.txt" becomes "/version.txt".
            var path = Uri.UnescapeDataString(request.RequestUri!.AbsolutePath)["/ab/release".Length..];
            // Requests can arrive from several threads at once, and Dictionary does not allow
            // concurrent writes. Requests that end in a 404 are counted too.
            lock (Asked) Asked[path] = Asked.GetValueOrDefault(path) + 1;
            return Task.FromResult(Files.TryGetValue(path, out var bytes)
                ? new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(bytes) }
                : new HttpResponseMessage(HttpStatusCode.NotFound));
        }
    }

    readonly Host host = new();
    /// <summary>
    /// xunit builds a new instance for each test, so each one starts with an empty cache.
    /// </summary>
    readonly string cache = Directory.CreateTempSubdirectory("tolvo-bundles-").FullName;
    readonly string builtin;

    public BundleUpdaterTests()
    {
        AppStatics.FreshLoop("2026-12-29T02:00:00Z");
        TestPackage.Use();
        BundleStore.ResetForTests();
        AppPaths.TemporaryCachePath = cache;
        HttpTransport.Use(host, false);
        AppConfig.DownloadHost = "http://127.0.0.1:9";
        AppConfig.useBundleUpdate = true;
        builtin = AppConfig.BuiltinBundleVersionSource()!.Trim();
        // Records the built-in version again, because a successful update changes the static
        // recorded version and would leave the next test with nothing to download.
        AppConfig.UpdateBundleVersion(builtin);
        global::Tolvo.Engine.Runtime.AddRoot(new global::Tolvo.Engine.Node("ui"));
    }

    public void Dispose()
    {
        // The switch, the recorded version, the store and the package go back before the cache is
        // deleted, so no static state still points at downloaded files in a folder that is gone.
        AppConfig.useBundleUpdate = false;
        AppConfig.UpdateBundleVersion(builtin);
        BundleStore.ResetForTests();
        TestPackage.Use();
        HttpTransport.Use(new HttpClientHandler());
        Directory.Delete(cache, recursive: true);
    }

    /// <summary>Publishes the newest version: a changed music table and a new file; <paramref name="damaged"/> serves one wrongly.</summary>
    void Publish(string? damaged = null, string path = "Audio/MusicData.json")
    {
        var files = new Dictionary<string, byte[]>
        {
            [path] = Encoding.UTF8.GetBytes("[]"),
            ["Tables/notes.txt"] = Encoding.UTF8.GetBytes("新的资源"),
        };
        // Size and hash are taken from the good bytes even for a file that will be served damaged;
        // that mismatch is what the updater has to notice.
        var manifest = new
        {
            version = Latest,
            files = files.Select(f => new { path = f.Key, size = f.Value.Length, sha256 = Convert.ToHexStringLower(SHA256.HashData(f.Value)) }),
        };
        // The trailing newline is deliberate: the recorded version must equal Latest without it,
        // so the reader has to trim.
        host.Files["/version.txt"] = Encoding.UTF8.GetBytes(Latest + "\n");
        host.Files[$"/{Latest}/manifest.json"] = Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(manifest));
        // The damaged body "{}" has 2 bytes where the notes file has 12, so both size and hash
        // disagree with the manifest.
        foreach (var (name, bytes) in files)
            host.Files[$"/{Latest}/files/{name}"] = name == damaged ? Encoding.UTF8.GetBytes("{}") : bytes;
    }

    /// <summary>
    /// Blocks the test thread and ticks the engine for up to 3000 rounds, calling the answer before
    /// each tick so that pages opened by the last tick are dealt with. A task still waiting at the
    /// end fails the assertion instead of hanging, and GetResult rethrows a failure unwrapped.
    /// </summary>
    static T Run<T>(Task<T> task, Action? answer = null)
    {
        for (var i = 0; i < 3000 && !task.IsCompleted; i++)
        {
            answer?.Invoke();
            global::Tolvo.Engine.Runtime.Tick(0.02);
            if (!global::Tolvo.Engine.MainThread.HasWork) Thread.Sleep(1);
        }
        Assert.True(task.IsCompleted, "the check did not end");
        return task.GetAwaiter().GetResult();
    }

    static UpdateUIController Ui => UpdateUIController.Instance;

    /// <summary>
    /// Runs once per round and does nothing while no page is up. The finish page is confirmed only
    /// under its success title, so a failure page stays open and its text can be checked
    /// afterwards.
    /// </summary>
    static void Confirm()
    {
        if (Ui.updateMainPageView.Visible) Ui.updateMainPageView.OnStartUpdate();
        if (Ui.updateFinishPageView.Visible && Ui.updateFinishPageView.titleText == "更新完成") Ui.updateFinishPageView.OnOk();
    }

    [Fact]
    public void A_newer_package_is_asked_for_downloaded_whole_recorded_and_read_after_the_restart_page()
    {
        global::Tolvo.Engine.MainThread.Bind();
        Publish();
        var asked = false;
        // The title is read before Confirm, since pressing the button moves the update on and may
        // take the prompt away.
        Assert.True(Run(BundleUpdater.CheckForUpdate(), () => { asked |= Ui.updateMainPageView.titleText == "更新提示"; Confirm(); }));
        Assert.True(asked);
        Assert.True(global::Tolvo.Engine.Runtime.QuitRequested);
        Assert.Equal(Latest, AppConfig.BundleVersion);
        Assert.Equal("[]", AppAssets.LoadText("Audio/MusicData.json"));
        Assert.Equal("新的资源", AppAssets.LoadText("Tables/notes.txt"));
        // Everything downloaded stays in the cache folder.
        Assert.All(Directory.EnumerateFiles(cache, "*", SearchOption.AllDirectories), f => Assert.StartsWith(cache, Path.GetFullPath(f)));

        // Once recorded, the next check needs nothing more and lays the same files over the package.
        BundleStore.ResetForTests();
        TestPackage.Use();
        // No answer is passed, so a prompt that opened here would keep the task waiting and fail
        // the test.
        Assert.False(Run(BundleUpdater.CheckForUpdate()));
        Assert.Equal("新的资源", AppAssets.LoadText("Tables/notes.txt"));
    }

    [Fact]
    public void A_file_that_differs_from_its_manifest_is_tried_again_never_kept_and_the_version_is_not_recorded()
    {
        global::Tolvo.Engine.MainThread.Bind();
        Publish(damaged: "Tables/notes.txt");
        // True comes back after a failed update as well as after a finished one, so the page text
        // and the recorded version have to tell the two apart.
        Assert.True(Run(BundleUpdater.CheckForUpdate(), Confirm));
        Assert.Equal("资源包更新失败(资源包下载失败)，请重试或重新安装。", Ui.updateFinishPageView.descriptionText);
        // One first attempt plus the further tries the store allows, each of which reaches the
        // host.
        Assert.Equal(1 + BundleStore.FurtherTries, host.Asked[$"/{Latest}/files/Tables/notes.txt"]);
        Assert.Equal(builtin, AppConfig.BundleVersion);
        Assert.False(AppAssets.Required.Exists("Tables/notes.txt"));
        var damaged = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("{}")));
        // Looks for the digest of the damaged bytes anywhere in the cached paths, so a bad file
        // kept under its own hash would be found.
        Assert.DoesNotContain(Directory.EnumerateFiles(cache, "*", SearchOption.AllDirectories), f => f.Contains(damaged));
    }

    [Theory]
    [InlineData("../../outside.txt")]
    [InlineData("/etc/outside.txt")]
    public void A_manifest_whose_path_leaves_the_package_is_refused_and_nothing_is_downloaded(string path)
    {
        global::Tolvo.Engine.MainThread.Bind();
        Publish(path: path);
        Assert.True(Run(BundleUpdater.CheckForUpdate(), Confirm));
        Assert.Equal("资源包更新失败(无法更新资源清单)，请重试或重新安装。", Ui.updateFinishPageView.descriptionText);
        // Not even the harmless second file is requested: one bad path refuses the whole manifest
        // before any download starts.
        Assert.DoesNotContain(host.Asked.Keys, k => k.Contains("/files/"));
        Assert.Equal(builtin, AppConfig.BundleVersion);
    }

    [Fact]
    public void The_packaged_version_needs_no_update_and_a_host_that_cannot_say_only_toasts()
    {
        global::Tolvo.Engine.MainThread.Bind();
        host.Files["/version.txt"] = Encoding.UTF8.GetBytes(builtin);
        // Loaded before the check so that the instance can be compared afterwards.
        var loaded = AppAssets.Package!.LoadClip("Audio/Sound/click.mp3");
        Assert.False(Run(BundleUpdater.CheckForUpdate()));
        Assert.False(Ui.updateMainPageView.Visible);
        // Moving the manifest let go of what had been loaded: the next load reads the file again.
        Assert.NotSame(loaded, AppAssets.Package!.LoadClip("Audio/Sound/click.mp3"));
        // With no files left, the version request gets a 404. The check then returns false, just
        // as it does when the version is current, and only the log shows the difference.
        host.Files.Clear();
        using var log = new AppStatics.LogCapture();
        Assert.False(Run(BundleUpdater.CheckForUpdate()));
        Assert.True(log.Has("BundleUpdate.GetLatestBundleVersion failed"));
    }
}
