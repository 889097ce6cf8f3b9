using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

/// <summary>
/// The to-do screen: the to-do tab and the habit tab, with the way back to where the user came from. It is the page
/// of the to-do screen state, which always opens it on the to-do tab.
/// </summary>
public sealed partial class TodoAndHabitPageUIController : Component, IPageLayout, IScreenPage
{
    public enum ModuleType { todo = 0, habit = 1 }

    /// <summary>Habit rows may slide; false while a to-do or habit editor is open.</summary>
    public static bool habitItemSlidEnable;
    /// <summary>The habit page's list may scroll; false while a habit row slides sideways.</summary>
    public static bool mainPageScrollViewEnable = true;
    public static bool historyPageScrollViewEnable = true;

    public UIManager? uiManager;
    public TabStripView switchModuleStrip = null!;
    public RoundButton exitButton = null!;
    public UIElement panels = null!;
    public UIElement habitPanelElement = null!;
    public TodoMainPageControllerNew todoController = null!;
    public AlphaController todoPanel = null!, habitPanel = null!;

    /// <summary>The habit tab's page; the habit module sets it when it builds its page into <see cref="habitPanelElement"/>.</summary>
    public Component? habitController;

    /// <summary>What the way back does; without a route, nothing.</summary>
    public Action? onClosePage;

    public TabBar switchModuleTabBar => switchModuleStrip.Bar;

    /// <summary>The screen in a page stack, with the to-do tab's editor and picker as popups of the same stack.</summary>
    public static TodoAndHabitPageUIController Build(UIManager stack)
    {
        var host = stack.AddPage(new TodoAndHabitPageUIController { uiManager = stack });
        var editor = stack.AddPage(new TodoEditPageControllerNew { uiManager = stack });
        // The picker opens over the editor, so it comes after it.
        editor.UsePicker(stack.AddPage(new TodoReminderPageControllerNew { uiManager = stack }));
        host.todoController.todoEditPage = editor;
        host.todoController.uiManager = stack;
        host.habitController = Habits.HabitMainPageView.Create(host.habitPanelElement, stack);
        return host;
    }

    protected override void Awake()
    {
        todoPanel = todoController.Node.AddComponent<AlphaController>();
        habitPanel = habitPanelElement.AddComponent<AlphaController>();
        habitPanelElement.SetActive(false);
        exitButton.Clicked += _ => onClosePage?.Invoke();
        switchModuleTabBar.onTabChange += i =>
        {
            if (i != (int)shown) SwitchToModule((ModuleType)i, fromScript: false);
        };
    }

    ModuleType shown = ModuleType.todo;

    /// <summary>Shows one tab, initialised anew.</summary>
    public void SwitchToModule(ModuleType module, bool fromScript)
    {
        if (!((UIElement)Node).ActiveInHierarchy) uiManager?.Forward(this);
        habitItemSlidEnable = true;
        switch (module)
        {
            case ModuleType.habit when habitController != null:
                habitPanel.Appear().Forget("[TodoHost] fade failed");
                todoPanel.Disappear().Forget("[TodoHost] fade failed");
                (habitController as IInitializable)?.Initialize();
                break;
            case ModuleType.habit:
                // Until the habit page is built into the screen, the to-do tab stays.
                switchModuleTabBar.currentIndex = 0;
                switchModuleTabBar.InitTab();
                return;
            case ModuleType.todo:
                habitPanel.Disappear().Forget("[TodoHost] fade failed");
                todoPanel.Appear().Forget("[TodoHost] fade failed");
                todoController.Initialize();
                break;
            default:
                return;
        }
        shown = module;
        if (fromScript)
        {
            switchModuleTabBar.currentIndex = (int)module;
            switchModuleTabBar.InitTab();
        }
    }

    public void InitializeCloseFunctionFromMenuPage() => onClosePage = () => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.TodoBackToMenu);

    public void InitializeCloseFunctionFromOuterior() => onClosePage = () => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.TodoBackToOuterior);

    public void OnCloseToMenuPage() => uiManager?.Back();

    public void OnCloseToOuterior() => uiManager?.CloseAllPages();

    void IScreenPage.Open(UserStateEvent how)
    {
        // The way back is the one the way in chose.
        onClosePage = () => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.Back);
        SwitchToModule(ModuleType.todo, fromScript: true);
    }

    void IScreenPage.Close(UserStateEvent how)
    {
        if (how == UserStateEvent.TodoBackToMenu) OnCloseToMenuPage();
        else if (how == UserStateEvent.TodoBackToOuterior) OnCloseToOuterior();
    }
}

/// <summary>A tab page that builds itself anew each time its tab is shown.</summary>
public interface IInitializable
{
    void Initialize();
}
