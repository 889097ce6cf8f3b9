using com.TolvoTech.Tolvo3D.Scripts.Core;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

/// <summary>What the to-do module adds to the app's start-up: its user-data load.</summary>
public static class TodoModule
{
    static bool registered;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        GlobalInitializer.AddUserModule("TodoList", () => TodoService.Instance.RefreshData());
    }
}
