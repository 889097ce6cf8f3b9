using com.TolvoTech.Tolvo3D.Scripts.Progression;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

public static partial class GlobalInitializer
{
    /// <summary>One named module load of the user data.</summary>
    public sealed record InitTask(string name, Task task);

    /// <summary>
    /// The modules whose data a signed-in user needs, in the order they start. Each module adds its own load
    /// here; a failing one is toasted and logged and never stops the others.
    /// </summary>
    static readonly List<(string name, Func<Task> load, bool afterStart)> userModules = [];

    /// <summary>Counts user-data loads and sign-outs, so that loads left for after the start know when they are stale.</summary>
    static int userGeneration;

    /// <summary>
    /// How long the first screen after the user's data stands before the loads left for later begin: home's fly-in
    /// takes three seconds, and a load's storing, a frame's worth of work, would break into it.
    /// </summary>
    const double AfterStartDelay = 3;

    /// <summary>The order the module loads start in, whichever registered first; others start after these.</summary>
    static readonly string[] userModuleOrder =
    [
        "CheckIn", "Personality", "Customization", "Exercise", "Focus", "Sleep", "Unlock", "Placement", "Accessory",
        "Challenge", "Inventory", "DailyActivityInfo", "TodoList", "HabitCheckIn",
    ];

    /// <summary>
    /// Registers a module load under the name shown to the user when it fails. A load that nothing on the first
    /// screen shows may run <paramref name="afterStart"/>: its module completes at once, and the load itself runs
    /// once the user's data is loaded and the first screen after it is up, failing as any module load fails.
    /// </summary>
    public static void AddUserModule(string name, Func<Task> load, bool afterStart = false)
    {
        userModules.RemoveAll(m => m.name == name);
        userModules.Add((name, load, afterStart));
        static int Rank(string n) => Array.IndexOf(userModuleOrder, n) is var i and >= 0 ? i : int.MaxValue;
        var ordered = userModules.OrderBy(m => Rank(m.name)).ToList();
        userModules.Clear();
        userModules.AddRange(ordered);
    }

    /// <summary>Loads the signed-in user's data; completes when the whole load has, and fails with it.</summary>
    public static async Task InitUserData()
    {
        var generation = ++userGeneration;
        _initUserTask = InitUserDataTask();
        await _initUserTask;
        userInitialized = true;
        if (!string.IsNullOrEmpty(Modules.User.UserManager.user?.id))
            LoadAfterStart(generation).Forget("[GlobalInitializer] a load after the start failed");
    }

    /// <summary>
    /// The loads left for after the start, one after another, once the scene that the start or the sign-in opened
    /// is ready and has stood a moment; nothing is loaded for a user who has signed out meanwhile.
    /// </summary>
    static async Task LoadAfterStart(int generation)
    {
        while (!FirstScreenReady())
        {
            if (generation != userGeneration) return;
            await Frame.Delay(0.1);
        }
        HomeWarmUp.RememberSprites(AppAssets.Package).Forget("[GlobalInitializer] the start's sprites were not noted");
        await Frame.Delay(AfterStartDelay);
        var databaseGeneration = Persistence.PersistenceManager.Generation;
        foreach (var (name, load, _) in userModules.Where(m => m.afterStart).ToList())
        {
            if (generation != userGeneration) return;
            await TaskWrapper(new InitTask(name, Start(load)), databaseGeneration);
        }
    }

    static bool FirstScreenReady() =>
        SceneManager.Active?.Name is { } scene && scene != StartupScene && scene != StartupController.LoginScene
        && SceneLoad.ScenesManager.HasInstance && SceneLoad.ScenesManager.Instance.SceneController is { isInitialized: true };

    static async Task InitUserDataTask()
    {
        // Static tables, then the per-user managers and the game data, each group on its own frame.
        await Frame.NextFrame();
        Placement.FurnishingModule.LoadCatalogue();
        Modules.User.UserAvatarManager.Init();
        Modules.Items.EconomyModule.LoadStaticData();
        await Frame.NextFrame();
        await Frame.NextFrame();
        // Nobody signed in: the managers exist, and there is nothing of theirs to fetch.
        if (string.IsNullOrEmpty(Modules.User.UserManager.user?.id)) return;
        await TransientRetry.Run(Modules.User.UserManager.Instance.GetUserGameData, "the game data");
        await TransientRetry.Run(CounterManager.Instance.Init, "the counters");
        var generation = Persistence.PersistenceManager.Generation;
        // A load left for after the start completes here at once, in its place in the order.
        var tasks = userModules.Select(m => new InitTask(m.name, m.afterStart ? Task.CompletedTask : Start(m.load))).ToList();
        await Task.WhenAll(tasks.Select(t => TaskWrapper(t, generation)));
        await TransientRetry.Run(AchievementSystem.Instance.Init, "the achievements");
        Log.Info("InitUserData Success");
    }

    static Task Start(Func<Task> load)
    {
        try { return load(); }
        catch (Exception e) { return Task.FromException(e); }
    }

    /// <summary>
    /// Waits for one module load. A load that met a damaged local database has the file recovered and runs once
    /// more on the new one, where its collection may start empty and is refilled from the backend.
    /// </summary>
    static async Task TaskWrapper(InitTask initTask, int generation)
    {
        try
        {
            try { await initTask.task; }
            catch (Exception e) when (Persistence.PersistenceManager.IsDamage(e))
            {
                if (Persistence.PersistenceManager.Instance.Recover(e, generation)) Overlays.Current?.Toast("本地数据已损坏，已备份并重建", 5);
                await Start(userModules.First(m => m.name == initTask.name).load);
            }
        }
        catch (Exception e)
        {
            Overlays.Current?.Toast("初始化错误(" + initTask.name + ")", 1.5f);
            Log.Error("Global initialize error: " + initTask.name);
            Log.Exception(new Exception("InitUserData Failed parallelInitTasks[" + initTask.name + "]", e));
        }
    }

    /// <summary>
    /// Drops what belonged to the signed-in user. Whatever could still act for them stops with it: the
    /// activity's scheduler jobs, the wall-clock timers, the alarm and the focus guard.
    /// </summary>
    public static void UnloadUserData()
    {
        InvalidateApiCache();
        userGeneration++;
        CounterManager.DestroySingleton();
        AchievementSystem.DestroySingleton();
        if (LocalCounterTriggerManager.HasInstance) LocalCounterTriggerManager.Instance.RearmAll();
        if (Scheduler.HasInstance)
            foreach (var job in Scheduler.Instance.Schedules.Where(s => s.name is "ActivitySchedule" or "RefreshSamples").ToArray())
                Scheduler.Instance.RemoveSchedule(job);
        TimerUtil.StopAll();
        Modules.Unlock.UnlockManager.ClearCache();
        Modules.Challenges.RewardsModule.Unload();
        Modules.Activity.ActivityModule.Unload();
        Modules.Todo.TodoService.DestroySingleton();
        Modules.Todo.Habits.HabitModule.Unload();
        Modules.Items.EconomyModule.Unload();
        Modules.Companion.CompanionModule.Unload();
        Placement.FurnishingModule.Unload();
        if (NativeLib.HasHost)
        {
            AlarmCtrl.Instance.Stop();
            NativeSDKReal.DeactivateFocusingGuard();
        }
        userInitialized = false;
    }

    /// <summary>Applies the user's privacy consent to the outside services, in this order.</summary>
    public static void OnPrivacyPolicyConfirm()
    {
        Log.Info("OnPrivacyPolicyConfirm");
        if (AppHost.IsEditor) return;
        Analytics.Start();
        CrashReportRuntimeConfiguration.OnPrivacyPolicyConfirm();
        NativeSDKReal.OnPrivacyPolicyConfirm();
    }

    /// <summary>The first real scene is up; the host's start-up watchdog may stop.</summary>
    public static void OnLoadFirstSceneSuccess() => NativeLib.StopWatchDog();
}
