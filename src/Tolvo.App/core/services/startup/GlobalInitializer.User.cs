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
    static readonly List<(string name, Func<Task> load)> userModules = [];

    /// <summary>The order the module loads start in, whichever registered first; others start after these.</summary>
    static readonly string[] userModuleOrder =
    [
        "CheckIn", "Personality", "Customization", "Exercise", "Focus", "Sleep", "Unlock", "Placement", "Accessory",
        "Challenge", "Inventory", "DailyActivityInfo", "TodoList", "HabitCheckIn",
    ];

    /// <summary>Registers a module load under the name shown to the user when it fails.</summary>
    public static void AddUserModule(string name, Func<Task> load)
    {
        userModules.RemoveAll(m => m.name == name);
        userModules.Add((name, load));
        static int Rank(string n) => Array.IndexOf(userModuleOrder, n) is var i and >= 0 ? i : int.MaxValue;
        var ordered = userModules.OrderBy(m => Rank(m.name)).ToList();
        userModules.Clear();
        userModules.AddRange(ordered);
    }

    /// <summary>Loads the signed-in user's data; completes when the whole load has, and fails with it.</summary>
    public static async Task InitUserData()
    {
        _initUserTask = InitUserDataTask();
        await _initUserTask;
        userInitialized = true;
    }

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
        var tasks = userModules.Select(m => new InitTask(m.name, Start(m.load))).ToList();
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
