using com.TolvoTech.Tolvo3D.Scripts.Core;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.Habits;

/// <summary>What the habit goals and the daily check-in add to the app: their loads after sign-in.</summary>
public static class HabitModule
{
    static bool registered;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        GlobalInitializer.AddUserModule("CheckIn", () =>
        {
            CheckIn.CheckInManager.Instance.SetWidgetData().Forget("[CheckIn] widget update failed");
            return CheckIn.CheckInManager.Instance.Init();
        });
        GlobalInitializer.AddUserModule("HabitCheckIn", () => HabitCheckInManager.Instance.Init());
    }

    /// <summary>At logout: the managers go with the user; the next sign-in makes them anew.</summary>
    public static void Unload()
    {
        CheckIn.CheckInManager.DestroySingleton();
        HabitCheckInManager.DestroySingleton();
    }
}
