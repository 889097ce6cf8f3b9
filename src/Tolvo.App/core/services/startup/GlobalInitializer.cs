using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;
using com.TolvoTech.Tolvo3D.Scripts.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// The static entry of the app. The host calls its three hooks in order at launch; from them it brings up the
/// native bridge and the persistent "Configuration" scene, makes every launch pass through "Startup", and runs
/// the game initialisation in groups one frame apart. It also loads and drops the signed-in user's data.
/// </summary>
public static partial class GlobalInitializer
{
    public const string ConfigurationScene = "Configuration";
    public const string StartupScene = "Startup";

    public static bool gameInitialized { get; private set; }
    public static bool userInitialized { get; private set; }

    static Task? _initGameTask;
    static Task? _initUserTask;
    static readonly object lockObj = new();
    static bool BeforeSplashScreenExecuted;
    static bool AfterSceneLoadExecuted;

    /// <summary>The running or finished game initialisation; faulted when a group failed.</summary>
    public static Task? InitGameTaskState
    {
        get => _initGameTask;
        internal set => _initGameTask = value;
    }

    /// <summary>Completes on the first frame at which the game initialisation has finished; never fails.</summary>
    public static Task initGameTask => WaitFor(() => gameInitialized);

    /// <summary>Completes on the first frame at which the user's data is loaded; never fails.</summary>
    public static Task initUserTask => WaitFor(() => userInitialized);

    static async Task WaitFor(Func<bool> flag)
    {
        while (!flag()) await Frame.NextFrame();
    }

    // ---- the hooks ----

    public static void BeforeSplashScreen()
    {
        if (BeforeSplashScreenExecuted) return;
        BeforeSplashScreenExecuted = true;
        DebugLog.Attach();
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            CrashReports.CaptureException(e.Exception);
            Log.Exception(e.Exception, "[Task] unobserved failure");
            e.SetObserved();
        };
        ApiRequest.ErrorReported += (name, attrs) => EventTracker.TrackErrorMsg(name, attrs.ToDictionary(kv => kv.Key, kv => kv.Value), EventTracker.Level.Error);
        PersistenceManager.DBVersionUpdated += (from, to) =>
            EventTracker.TrackEvent("UpdateDBVersion", new() { ["from"] = from, ["to"] = to }, EventTracker.Level.Warning);
    }

    /// <summary>Sets up the native bridge and the persistent scene, before the first scene loads.</summary>
    public static void BeforeSceneLoad(INativeHost host)
    {
        lock (lockObj)
        {
            AfterSceneLoadExecuted = false;
            gameInitialized = false;
            NativeSDKReal.Init(host);
            SceneManager.Load(ConfigurationScene, LoadMode.Additive).Forget("[GlobalInitializer] Configuration failed to load");
        }
    }

    /// <summary>After the first scene has loaded: start the game initialisation and route through "Startup".</summary>
    public static void AfterSceneLoad()
    {
        lock (lockObj)
        {
            if (AfterSceneLoadExecuted) return;
            AfterSceneLoadExecuted = true;
            var active = SceneManager.Active?.Name ?? "";
            if (active.ToLowerInvariant().Contains("test")) return;
            InvalidateApiCache();
            _initGameTask = RunInitGame();
            _initGameTask.Forget("[GlobalInitializer] game initialisation failed");
            EnsureStartFromStartupScene(active);
        }
    }

    static void EnsureStartFromStartupScene(string name)
    {
        if (name == StartupScene) return;
        StartupController.targetScene = name;
        if (name == ConfigurationScene) return;
        Log.Error("Loading Startup scene, then jump back to " + name);
        SceneManager.Load(StartupScene).Forget("[GlobalInitializer] Startup failed to load");
    }

    static async Task RunInitGame()
    {
        await Frame.Delay(0.5);
        await InitGameTask();
        gameInitialized = true;
    }

    /// <summary>The service initialisations, one group a frame; a failure ends it where it happened.</summary>
    static async Task InitGameTask()
    {
        Modules.User.UserModule.Register();
        Modules.Activity.ActivityModule.Register();
        Modules.Todo.TodoModule.Register();
        Modules.Challenges.RewardsModule.Register();
        Modules.Companion.CompanionModule.Register();
        Placement.FurnishingModule.Register();
        await Assets.DynamicAssets.Init();
        await Frame.NextFrame();

        LulloSoundManager.Instance.Init();
        PersistenceManagerHelper.Instance.Init();
        await Frame.NextFrame();

        AppConfig.Init();
        CrashReportRuntimeConfiguration.Environment = AppConfig.mode.ToString();
        CrashReportRuntimeConfiguration.Configure();
        EventTracker.Init(AppConfig.VersionName ?? "", AppConfig.VersionCodeStr ?? "");
        await Frame.NextFrame();

        Modules.Companion.CompanionModule.LoadStaticData();

        LuaScript.Init();
        await Frame.NextFrame();

        _ = PhoneBackHandler.Instance;
        _ = GoBackController.Instance;
        _ = Settings.Instance;
        _ = SettingsController.Instance;
        await Frame.NextFrame();

        _ = PerformaceTracker.Instance;
        ApiClient.Init();
        UserActionManager.Instance.Init();
        // A ticked or deleted to-do goes to the achievements through the hub, which also refreshes what it unlocked.
        Modules.Todo.TodoManager.ReportTodo = todo => UserActionManager.Instance.CompleteTodo(todo);
        LocalCounterTriggerManager.Instance.Init();
        _ = AchievementController.Instance;
        await Frame.NextFrame();

        SetApiErrorCallback();
        Log.Info("Game Initialized Successfully");
    }

    /// <summary>Drops the backend caches that must not outlive a change of user; stored settings stay.</summary>
    public static void InvalidateApiCache()
    {
        ApiClient.CheckIn.ClearCache();
        ApiClient.HabitCheckIn.goals = null;
        LocalSettings.ResetData();
    }

    public static void SetApiErrorCallback()
    {
        ApiClient.RegisterErrorCodeHandler((int)TolvoErrorCode.UnsupportedVersion, OnUnsupportedClientVersion);
        ApiClient.RegisterErrorCodeHandler((int)TolvoErrorCode.SystemMaintenance, OnSystemMaintenance);
        Modules.User.UserManager.SetNotLoginedCallback();
        Modules.User.UserManager.SetUserInvalidCallback();
    }

    /// <summary>The dialog stays after its button, which opens the download page; the failure still reaches the caller.</summary>
    public static bool OnUnsupportedClientVersion(string path, int errCode, string? errMsg)
    {
        Overlays.Current?.ShowMustOk("系统错误", "应用版本过旧，请尽快升级", "确定", AppUpdater.GotoDownloadPage, false);
        return false;
    }

    public static bool OnSystemMaintenance(string path, int errCode, string? errMsg)
    {
        Overlays.Current?.ShowMustOk("系统错误", "系统维护中，请稍后再试", "确定", Runtime.Quit, true);
        return false;
    }

    internal static void ResetForTests()
    {
        gameInitialized = false;
        userInitialized = false;
        _initGameTask = null;
        _initUserTask = null;
        AfterSceneLoadExecuted = false;
        userModules.Clear();
    }
}
