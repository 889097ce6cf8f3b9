using com.TolvoTech.Tolvo3D.Scripts.Core;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.Habits;

/// <summary>What the habit goals add to the app: the load after sign-in.</summary>
public static class HabitModule
{
    static bool registered;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        GlobalInitializer.AddUserModule("HabitCheckIn", () => HabitCheckInManager.Instance.Init());
    }
}
