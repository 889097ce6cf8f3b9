using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Desktop.Composing;
using Tolvo.Desktop.Host;
using Tolvo.Desktop.Options;
using Tolvo.Engine;
using Tolvo.Engine.Assets;
using Tolvo.Engine.Audio;
using Tolvo.Engine.Platform;
using Tolvo.Engine.Rendering;

namespace Tolvo.Desktop;

/// <summary>
/// The one place that puts the product into a started window: the embedded backend on a loopback port (or
/// <c>--server</c>), the app's start-up with the data folder, the shortcut and the developer options, and the
/// desktop forms of the phone host. Everything before this point is platform; everything it starts is the app's.
/// </summary>
static class Composition
{
    public static void Start(AppSession session)
    {
        var o = session.Options;
        SceneManager.RegisterAll(typeof(GlobalInitializer).Assembly);
        if (o.Dev) com.TolvoTech.Tolvo3D.Scripts.Tests.DevScenes.Install();
        if (o.Dev && o.Scene is { } scene && !SceneManager.Exists(scene))
            throw new StartupException(ExitCodes.Options,
                $"没有名为 {scene} 的场景 / No scene named '{scene}'. --scene takes one of: {string.Join(", ", SceneManager.Names)}");
        if (session.Seed is { } seed) Rng.Seed(seed);
        HoldSteppedClockForRequests();
        OpenAssetPackage();
        // While the window opens and the backend starts, so that the user's data loads on built serializers.
        com.TolvoTech.Tolvo3D.Scripts.Persistence.SerializerWarmUp.Start();

        QuitOnSignal.Install();
        // The embedded backend's key comes from it; a backend named by --server gets the one given, or none.
        var (server, key) = o.Server is { } named
            ? (named, o.ServerKey ?? Environment.GetEnvironmentVariable(DesktopOptions.ServerKeyVariable))
            : EmbeddedBackend.Start(session.DataDir, o.Dev, session.Seed);
        var root = server.AbsoluteUri.TrimEnd('/');
        AppConfig.ApiKey = string.IsNullOrEmpty(key) ? null : key;
        AppConfig.BackendHost = root;
        AppConfig.WebHost = root;
        AppConfig.DownloadHost = root;
        // The driver's stepped clock holds for the app's requests and counts them against its faults: not there.
        if (SteppedClock.Current == null) WarmUpBackend();

        AudioEngine.Start();
        SceneRenderer.Install();
        AppPaths.PersistentDataPath = session.DataDir;
        // While the start-up screen waits: the model that building home reads.
        HomeWarmUp.Start();
        if (session.Account is { } account)
        {
            try { SignedInStart.Apply(account); }
            catch (InvalidOperationException e)
            {
                throw new StartupException(ExitCodes.Platform, $"无法以 {account.Phone} 登录 / Cannot start signed in as {account.Phone}: {e.Message}");
            }
        }

        PhoneHost.Start(session.DataDir, o.Dev ? o.Scene : null, o.Shortcut);
    }

    /// <summary>
    /// The first call to the backend, the built-in one or the one <c>--server</c> names, readies both ends of the
    /// connection, a third of a second on a slow machine. It is made now, off the main thread, while the start-up's
    /// first wait runs, so that the start's own liveness check finds them ready; what it answers does not matter.
    /// </summary>
    static void WarmUpBackend()
    {
        List<KeyValuePair<string, string>>? headers = AppConfig.ApiKey is { Length: > 0 } key ? [new(AppConfig.ApiKeyHeader, key)] : null;
        var url = AppConfig.apiBaseUrl + "/ping";
        _ = Task.Run(async () =>
        {
            try { await HttpTransport.Send(HttpMethod.Get, url, null, headers, 5); }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException) { }
        });
    }

    /// <summary>
    /// Under the driver, time stands still while the app waits for the backend, so a time-out never depends on
    /// how fast the machine answers. A request the driver stalls on purpose does not hold it: requests are numbered,
    /// and the driver names the ones it holds, so one given up on is never mistaken for the next one sent. Once the
    /// app gives up on a stalled request, time stands still again until the request has ended on its side.
    /// </summary>
    static void HoldSteppedClockForRequests()
    {
        if (SteppedClock.Current is not { } clock) return;
        HttpTransport.NumberHeader = Tolvo.Server.IRequestFaults.NumberHeader;
        clock.Holds.Add(() =>
        {
            if (HttpTransport.Pending == 0) return false;
            var stalled = clock.StalledRequests();
            return HttpTransport.InFlight.Any(t => t.GivenUp || !stalled.Contains(t.Number));
        });
    }

    /// <summary>
    /// The package "ModuleData" is opened here, once, so a missing or damaged package stops the start with a
    /// message naming it, and the app's readers and the theme's pictures share the one instance.
    /// </summary>
    static void OpenAssetPackage()
    {
        var folder = WholePackageFolder()
            ?? throw new PlatformStartException($"找不到资源包 {AssetPackage.DefaultName} / The asset package {AssetPackage.DefaultName} is missing: rebuild with ./run.");
        AssetPackage package;
        try { package = AssetPackage.Open(folder); }
        catch (AssetPackageException e)
        {
            throw new PlatformStartException($"资源包损坏 / The asset package is damaged: {e.Message}. Rebuild with ./run.");
        }
        AppAssets.ContentFolderPath = folder;
        AppAssets.Package = package;
        ThemePictures.Package = package;
        AssetPackage.WarmUpSpriteReader();
    }

    /// <summary>
    /// The nearest content folder whose package carries its version file: build outputs may also hold the
    /// backend's partial copy, which must not be taken for the whole package.
    /// </summary>
    static string? WholePackageFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, ContentFolder.Name);
            if (File.Exists(Path.Combine(candidate, AssetPackage.DefaultName, AppAssets.VersionFileName))) return candidate;
        }
        return ContentFolder.Find();
    }
}
