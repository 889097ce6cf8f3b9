using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using Tolvo.Engine;

namespace Tolvo.Desktop.Host;

/// <summary>
/// Starts the app inside its desktop host: the data folder, the local telemetry behind consent, the native
/// host, and the three start-up hooks around the first scene, in the order a phone would run them.
/// </summary>
public static class PhoneHost
{
    /// <summary>
    /// Starts the backend inside the app on a free loopback port (unless one is given), then the app. The
    /// backend keeps its own database beside the app's data and its text messages appear as host notices.
    /// </summary>
    public static (DesktopNativeHost host, IAsyncDisposable? backend) Launch(string dataDir, Uri? server, bool dev,
        string? firstScene, string? shortcut, int? seed)
    {
        IAsyncDisposable? backend = null;
        if (server == null)
        {
            var content = global::Tolvo.Engine.Assets.ContentFolder.Find();
            var handle = global::Tolvo.Server.TolvoServer.StartAsync(new global::Tolvo.Server.ServerOptions
            {
                DataDirectory = Path.Combine(dataDir, "Server"),
                ContentDirectory = content,
                TimeProvider = Clock.Provider,
                Seed = seed ?? Environment.TickCount,
                DeveloperMode = dev,
                TimeZone = Clock.Zone,
            }).GetAwaiter().GetResult();
            handle.SmsSent += sms => SmsNotice.Show(sms.PhoneNumber, sms.Code);
            server = handle.BaseUrl;
            backend = handle;
            Runtime.Quitting += () => handle.DisposeAsync().AsTask().Forget("[PhoneHost] the backend did not stop cleanly");
        }
        var root = server.AbsoluteUri.TrimEnd('/');
        AppConfig.BackendHost = root;
        AppConfig.DownloadHost = root;
        AppConfig.WebHost = root;
        return (Start(dataDir, dev ? firstScene : null, shortcut), backend);
    }

    public static DesktopNativeHost Start(string dataDir, string? firstScene = null, string? shortcut = null)
    {
        AppPaths.PersistentDataPath = dataDir;
        var telemetry = Path.Combine(dataDir, "Telemetry");
        CrashReports.Service = new LocalCrashReports(telemetry);
        Analytics.Service = new LocalAnalytics(telemetry);
        var host = new DesktopNativeHost(dataDir, AppConfig.BuildVersionCode, shortcut);
        AppConfig.VersionCodeSource = host.getVersionCode;
        SceneManager.RegisterAll(typeof(GlobalInitializer).Assembly);
        global::Tolvo.Engine.UI.UISystem.Install();
        _ = UpdateUIController.Instance;

        GlobalInitializer.BeforeSplashScreen();
        GlobalInitializer.BeforeSceneLoad(host);
        SceneManager.Load(firstScene ?? GlobalInitializer.StartupScene).Forget("[PhoneHost] the first scene failed to load");
        GlobalInitializer.AfterSceneLoad();
        return host;
    }
}
