using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Home;

/// <summary>The home screen's tab pages, built into the main scene's page stack and bound to their screens.</summary>
public sealed class HomePages
{
    public ChooseCarbinsPageController Chooser { get; private init; } = null!;
    public MenuPageController Menu { get; private init; } = null!;
    public TolvoPageController Creature { get; private init; } = null!;
    public DailySettlementPageView Settlement { get; private init; } = null!;

    /// <summary>
    /// Builds the cabin chooser, the menu hub with its calendar, the creature menu and the daily settlement. The activity and quick to-do pages, when given,
    /// are the ones the chooser hosts and the hub edits with; they should be on the same stack, built before.
    /// </summary>
    public static HomePages Mount(UIManager stack, FocusMainPageView? focusPage = null, FastTodoMainPageView? fastTodoPage = null,
        SleepMainPageView? sleepPage = null, ExerciseMainPageView? exercisePage = null)
    {
        var chooser = stack.AddPage(new ChooseCarbinsPageController
        {
            uiManager = stack, focusPage = focusPage, fastTodoPage = fastTodoPage, sleepPage = sleepPage, exercisePage = exercisePage,
        });
        // The running pages give way to the chooser when an activity ends.
        var chooserPage = (UIElement)chooser.Node;
        if (focusPage != null) focusPage.funtionPageView.chooseCarbinPage = chooserPage;
        if (sleepPage != null) sleepPage.funtionPageView.chooseCarbinPage = chooserPage;
        if (exercisePage != null) exercisePage.funtionPageView.chooseCarbinPage = chooserPage;
        var menu = stack.AddPage(new MenuPageController { uiManager = stack, fastTodoPage = fastTodoPage });
        menu.calendarPage = stack.AddPage(new MenuCalendarPageController { uiManager = stack });
        var creature = stack.AddPage(new TolvoPageController { uiManager = stack });
        var settlement = stack.AddPage(new DailySettlementPageView { uiManager = stack });
        // The tab pages lie under every other page of the stack: the activities' preparations, the statistics and the
        // quick to-do pop up over the chooser, the to-do list and the quick edit over the hub, and those pages may
        // have been built first. Later pages draw over earlier ones.
        var tabs = new Component[] { chooser, menu, menu.calendarPage, creature, settlement };
        for (var i = 0; i < tabs.Length; i++) tabs[i].Node.SiblingIndex = i;
        var machine = UserStateMachineManager.Instance;
        machine.BindPage(StateGraph.TolvoMenu, creature);
        machine.BindPage(StateGraph.DailySettlementView, settlement);
        machine.BindPage(StateGraph.ChoosePage, chooser);
        machine.BindPage(StateGraph.MenuView, menu);
        return new HomePages { Chooser = chooser, Menu = menu, Creature = creature, Settlement = settlement };
    }
}
