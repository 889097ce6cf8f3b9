using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

/// <summary>What the to-do module adds to the app: its user-data load, and its screens in the main scene's page stack.</summary>
public static class TodoModule
{
    static bool registered;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        GlobalInitializer.AddUserModule("TodoList", () => TodoService.Instance.RefreshData());
        Habits.HabitModule.Register();
    }

    /// <summary>
    /// Builds the to-do screen and the quick-add popup into a scene's page stack and binds them to their screen
    /// states; the main scene calls this when it builds its pages.
    /// </summary>
    public static (TodoAndHabitPageUIController screen, FastTodoMainPageView quickAdd) BuildPages(UIManager stack)
    {
        var screen = TodoAndHabitPageUIController.Build(stack);
        var quickAdd = FastTodoMainPageView.Build(stack);
        UserStateMachineManager.Instance.BindPage(StateGraph.InTodo, screen);
        UserStateMachineManager.Instance.BindPage(StateGraph.FastTodoView, quickAdd);
        return (screen, quickAdd);
    }
}
