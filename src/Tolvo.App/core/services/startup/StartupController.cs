using System.Diagnostics;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// Takes every launch from the splash to the first real screen: the backend must answer, the game
/// initialisation must finish, the app and its asset package must be current, and a saved sign-in is resumed.
/// A line of status text says which step runs.
/// </summary>
public sealed class StartupController : SingletonComponent<StartupController>
{
    public const string LoginScene = "Login";

    public const string MainScene = "OuteriorBasement";

    public static string targetScene = MainScene;

    /// <summary>The start-up screen's first wait, before the splash is hidden.</summary>
    static readonly NodaTime.Duration FirstWait = NodaTime.Duration.FromSeconds(1);

    string stateText = "";

    /// <summary>The status line of the startup screen.</summary>
    public string StateText
    {
        get => stateText;
        private set { stateText = value; StateChanged?.Invoke(value); }
    }

    public event Action<string>? StateChanged;

    /// <summary>Ends the sequence's waits when the scene goes away mid-way.</summary>
    readonly CancellationTokenSource lifetime = new();

    protected override void Start()
    {
        StateText = "";
        OnStartGame().Forget("[Startup] start-up failed");
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        lifetime.Cancel();
    }

    public async Task OnStartGame()
    {
        await ClockDelay(FirstWait, lifetime.Token);
        NativeSDKReal.HideSplashImage();
        StateText = "正在检查网络...";
        await CheckNetwork();
        try
        {
            while (!GlobalInitializer.gameInitialized)
            {
                if (GlobalInitializer.InitGameTaskState is { IsFaulted: true } failed) throw failed.Exception!.InnerException!;
                await Frame.NextFrame();
            }
            StateText = "正在检查版本更新...";
            await AppUpdater.CheckForUpdate();
            StateText = "正在检查资源包更新...";
            await BundleUpdater.CheckForUpdate();
            // The check lets go of what the package has read; what home reads is read again on the pool meanwhile.
            HomeWarmUp.ReadPackageAhead(AppAssets.Package);
            StateText = "正在初始化应用数据...";
            await GlobalInitializer.initGameTask;
        }
        catch (Exception e)
        {
            Log.Error("Startup initialize error: " + StateText);
            Log.Exception(e);
            Overlays.Current?.ShowMustOk("系统异常", "应用初始化失败", "确定", Runtime.Quit, true);
            return;
        }
        // The damaged file stays where it was set aside; the user learns why their local data is gone.
        if (Persistence.PersistenceManager.SetAsidePath != null) Overlays.Current?.Toast("本地数据已损坏，已备份并重建", 5);
        StateText = "正在加载用户信息...";
        var goOn = await TryLogin();
        StateText = "正在初始化美术资源...";
        if (goOn) DispatchScene().Forget("[Startup] dispatch failed");
    }

    /// <summary>
    /// Returns once the backend answers. The first five waits, counted over both loops, are silent one-second
    /// pauses; every later one is a dialog the user confirms. Maintenance always asks.
    /// </summary>
    public async Task CheckNetwork()
    {
        var retry_cnt = 0;
        var stateAnswered = false;
        var stopwatch = Stopwatch.StartNew();
        while (true)
        {
            if (await ApiClient.isAlive())
            {
                stopwatch.Stop();
                Log.Info($"CheckNetwork: {stopwatch.ElapsedMilliseconds}ms");
                return;
            }
            // The state answered but liveness still fails: wait as for a failed state, so the two never spin.
            if (stateAnswered)
            {
                await Pause(retry_cnt, "无法连接服务器，请稍后重试");
                retry_cnt++;
            }
            while (Network.Reachability == NetworkReachability.NotReachable)
            {
                if (retry_cnt > 4) await Ask("无法连接服务器，请检查网络");
                else await Frame.Delay(1, lifetime.Token);
                retry_cnt++;
            }
            while (true)
            {
                ApiClient.ServerStatus? status;
                try
                {
                    status = await ApiClient.GetServerStatus();
                }
                catch (Exception e)
                {
                    Log.Error("网络连接异常");
                    Log.Exception(e);
                    await Pause(retry_cnt, "无法连接服务器，请稍后重试");
                    retry_cnt++;
                    continue;
                }
                if (status is { isInMaintenance: true })
                {
                    await Ask("服务器维护中，请稍后重试");
                    retry_cnt++;
                    continue;
                }
                stateAnswered = true;
                break;
            }
        }
    }

    /// <summary>
    /// Waits on the wall clock. The launch's first second is the one whose frames run longest (the game
    /// initialisation and the first draws run in them), and frame time, which counts each frame as at most a tenth
    /// of a second, would stretch it by a fifth.
    /// </summary>
    static Task ClockDelay(NodaTime.Duration span, CancellationToken token)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var timer = Timers.After(span, () => done.TrySetResult());
        token.Register(() =>
        {
            timer.Cancel();
            done.TrySetCanceled(token);
        });
        return done.Task;
    }

    Task Pause(int retryCount, string message) => retryCount <= 4 ? Frame.Delay(1, lifetime.Token) : Ask(message);

    /// <summary>The network dialog; its button hides it. With no dialog to show, a one-second wait.</summary>
    Task Ask(string message)
    {
        if (Overlays.Current is not { } overlays) return Frame.Delay(1, lifetime.Token);
        var pressed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        overlays.ShowMustOk("网络异常", message, "重试", () => pressed.TrySetResult(), true);
        return pressed.Task;
    }

    /// <summary>Resumes a saved sign-in; false when that failed, after which the login scene opens.</summary>
    public async Task<bool> TryLogin()
    {
        try
        {
            await Modules.User.UserManager.Instance.TryLoadLoginData();
            CrashReports.CaptureMessage("launch", EventTracker.Level.Info, new Dictionary<string, string>());
        }
        catch (TolvoApi.Request.TakenOverException taken)
        {
            // The handler acted already: an expired login is being logged out to the login scene; an invalid user
            // was forgotten, and the dispatch below opens the login.
            Log.Info("[Startup] the saved sign-in ended with " + (int)taken.errCode);
            return taken.errCode == TolvoApi.Request.TolvoErrorCode.UserInvalid;
        }
        catch (Exception e)
        {
            Overlays.Current?.Toast("登录失败，请重新尝试", 10);
            Log.Error("startup scene 登录失败");
            Log.Exception(e);
            // A failed resume leaves the toast up and the user at the login, never on the startup screen.
            await SceneManager.Load(LoginScene);
            return false;
        }
        return true;
    }

    /// <summary>Opens the first real screen: the login while nobody is signed in.</summary>
    public async Task DispatchScene()
    {
        var user = Modules.User.UserManager.user;
        if (user == null)
        {
            await SceneManager.Load(LoginScene);
            return;
        }
        if (user.userType == UserState.Delete)
        {
            Overlays.Current?.Toast("账户已发起注销", 1.5f);
            Modules.User.UserManager.Logout(true).Forget("[Startup] logout of a deleted account failed");
            return;
        }
        GlobalInitializer.OnPrivacyPolicyConfirm();
        if (Modules.Activity.ActivityModule.TryLoadActivity() && SceneManager.Exists(MainScene))
        {
            // A backed-up activity opens the main scene on its running screen, with no shortcut.
            await SceneManager.Load(MainScene);
            return;
        }
        Log.Info("Loading target scene: " + targetScene);
        if (!SceneManager.Exists(targetScene)) { Log.Error("[Startup] no scene " + targetScene); return; }
        var loaded = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        SceneLoad.ScenesManager.Instance.LoadSceneFromStartUp(targetScene, () => loaded.TrySetResult());
        await loaded.Task;
        await RunLaunchShortcut();
    }

    /// <summary>
    /// A start from one of the app's shortcuts runs its action on the main scene, a frame after that scene has
    /// loaded; the shortcut is taken once.
    /// </summary>
    static async Task RunLaunchShortcut()
    {
        var action = NativeSDK.GetAndClearShortcutAction();
        if (action == NativeShortcutAction.None || SceneLoad.ScenesManager.Instance.SceneController is not Outerior.MainSceneController home) return;
        await Frame.NextFrame();
        Log.Info("Launch shortcut: " + action.Name);
        if (action == NativeShortcutAction.StartFocus) await home.FastStartFocus();
        else if (action == NativeShortcutAction.StartExercise) await home.FastStartExercise();
        else if (action == NativeShortcutAction.ShowTodo) await home.FastCheckTodo();
    }
}

/// <summary>The scene every launch passes through.</summary>
[SceneName(GlobalInitializer.StartupScene)]
public sealed class StartupScene : Scene
{
    StartupPage? page;

    protected override void Build(Node root)
    {
        var controller = root.AddComponent<StartupController>();
        if (!global::Tolvo.Engine.UI.UILayers.IsInstalled) return;
        page = new StartupPage(controller);
        global::Tolvo.Engine.UI.UILayers.Pages.Add(page.View);
    }

    protected override void OnUnloaded() => page?.Close();
}
