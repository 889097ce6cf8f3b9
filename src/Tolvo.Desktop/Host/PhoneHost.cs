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
    public static DesktopNativeHost Start(string dataDir, string? firstScene = null, string? shortcut = null)
    {
        AppPaths.PersistentDataPath = dataDir;
        var telemetry = Path.Combine(dataDir, "Telemetry");
        CrashReports.Service = new LocalCrashReports(telemetry);
        Analytics.Service = new LocalAnalytics(telemetry);
        var host = new DesktopNativeHost(dataDir, AppConfig.BuildVersionCode, shortcut);
        AppConfig.VersionCodeSource = host.getVersionCode;
        Haptics.Init(new DesktopHaptics());
        // Under the driver the pictures stay in its own folder.
        com.TolvoTech.Tolvo3D.Scripts.Share.ShareHost.Gallery = new DesktopPhotoGallery(
            Tolvo.Engine.Platform.SteppedClock.Current != null ? Path.Combine(dataDir, "Pictures", GalleryExport.FolderName) : null);
        SceneManager.RegisterAll(typeof(GlobalInitializer).Assembly);
        global::Tolvo.Engine.UI.UISystem.Install();
        SplashScreen.Show(host);
        _ = UpdateUIController.Instance;

        GlobalInitializer.BeforeSplashScreen();
        GlobalInitializer.BeforeSceneLoad(host);
        SceneManager.Load(firstScene ?? GlobalInitializer.StartupScene).Forget("[PhoneHost] the first scene failed to load");
        GlobalInitializer.AfterSceneLoad();
        // A test scene runs without the startup scene, which is what hides the splash otherwise.
        if ((firstScene ?? "").Contains("test", StringComparison.OrdinalIgnoreCase)) host.hideSplash();
        return host;
    }
}
