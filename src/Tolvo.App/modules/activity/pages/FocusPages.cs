using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// Builds the focus pages on a page stack, wires them to each other and binds the preparation and running screens
/// of the state machine to them. The main scene calls <see cref="Mount"/> once.
/// </summary>
public static class FocusPages
{
    public static FocusMainPageView Mount(UIManager stack)
    {
        var main = stack.AddPage(new FocusMainPageView { uiManager = stack });
        var running = stack.AddPage(new FocusFunctionPageView { uiManager = stack });
        // Later pages draw over earlier ones: each popup comes after the page it opens over.
        var summary = stack.AddPage(new FocusSetTargetDescriptionPageView { uiManager = stack });
        var time = stack.AddPage(new FocusSetTargetTimePageView { uiManager = stack });
        var todos = stack.AddPage(new FocusSetTodoItemPageView { uiManager = stack });
        summary.setTargetTimePageView = time;
        summary.setTodoItemPageView = todos;
        running.terminateFunctionReconfirmPageView = stack.AddPage(new FocusTerminateFunctionReconfirmPageView());
        running.settlementPageView = stack.AddPage(new FocusSettlementPageView { uiManager = stack });
        main.funtionPageView = running;
        main.setTargetTimePageView = time;
        main.setTargetDescriptionPageView = summary;
        var machine = UserStateMachineManager.Instance;
        machine.BindPage(StateGraph.FocusView, new PreparationScreen(main));
        machine.BindPage(StateGraph.InFocus, new RunningScreen(main, running, stack));
        return main;
    }

    sealed class PreparationScreen(FocusMainPageView main) : IScreenPage
    {
        public void Open(UserStateEvent how) => main.Initialize();

        public void Close(UserStateEvent how) => main.ClosePage();
    }

    /// <summary>Entered by Begin the preparation starts a focus; by a restore the running page takes the backup up.</summary>
    sealed class RunningScreen(FocusMainPageView main, FocusFunctionPageView running, UIManager stack) : IScreenPage
    {
        public void Open(UserStateEvent how)
        {
            if (how == UserStateEvent.Begin)
            {
                main.StartFunction().Forget("[Focus] start failed");
                return;
            }
            running.viewModel = new FocusFunctionPageViewModel();
            stack.Forward(running);
            running.Initialize(false);
            running.OnRestoreData();
        }

        public void Close(UserStateEvent how) { }
    }
}
