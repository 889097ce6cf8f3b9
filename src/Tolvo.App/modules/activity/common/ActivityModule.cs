using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>What the activity module adds to the app's start-up: its user-data loads and its restore.</summary>
public static class ActivityModule
{
    static bool registered;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        // An activity the backend has not stored yet outlives a sign-out and waits for its owner.
        Persistence.PersistenceManager.keptOnClear.Add(ActivitySaver.TableName);
        // The names are what a failed load tells the user: "初始化错误(Focus)". The statistics show only on their own
        // pages, which load them again when they open: their twelve answers, four years of days each, are read
        // after the start rather than in it.
        GlobalInitializer.AddUserModule("Exercise", () => ExerciseManager.Instance.service.RefreshData(), afterStart: true);
        GlobalInitializer.AddUserModule("Focus", () => FocusManager.Instance.service.RefreshData(), afterStart: true);
        GlobalInitializer.AddUserModule("Sleep", () => SleepManager.Instance.service.RefreshData(), afterStart: true);
        GlobalInitializer.AddUserModule("DailyActivityInfo", DailyActivityInfo.Refresh);
        MainSceneStartup.restorers[UserStateType.Focus] = () => FocusManager.Instance.TryRestoreData();
        MainSceneStartup.restorers[UserStateType.Exercise] = () => ExerciseManager.Instance.TryRestoreData();
        MainSceneStartup.restorers[UserStateType.Sleep] = () => SleepManager.Instance.TryRestoreData();
    }

    /// <summary>At sign-out: the managers go with their statistics; the next user's load builds fresh ones.</summary>
    public static void Unload()
    {
        ExerciseManager.DestroySingleton();
        FocusManager.DestroySingleton();
        SleepManager.DestroySingleton();
    }

    /// <summary>
    /// The start-up dispatch asks this first: true when a backed-up activity is being taken up, and the main scene
    /// is to open on its running screen. A failure is told and the start goes on; the backup stays for the next try.
    /// </summary>
    public static bool TryLoadActivity()
    {
        try
        {
            return ActivitySaver.Instance.TryLoadActivity();
        }
        catch (Exception e)
        {
            Log.Error("Load activity data error");
            Log.Exception(e);
            Overlays.Current?.Toast("加载活动数据失败", 1.5f);
            return false;
        }
    }
}
