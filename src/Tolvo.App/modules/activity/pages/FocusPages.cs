using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using Tolvo.Engine.UI;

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
        running.chooseMusicPageView = stack.AddPage(new FocusChooseMusicPageView { uiManager = stack });
        main.funtionPageView = running;
        main.setTargetTimePageView = time;
        main.setTargetDescriptionPageView = summary;
        // A restored focus ends through the main page too, though that page was never opened.
        running.onTerminateFunction = main.OnTerminateFunction;
        ActivityPages.Bind(StateGraph.FocusView, StateGraph.InFocus, "Focus", new(main.Initialize, _ => main.ClosePage(), main.StartFunction, () =>
        {
            running.viewModel = new FocusFunctionPageViewModel();
            ActivityParts.OpenRestored(stack, (UIElement)running.Node, running.chooseCarbinPage);
            running.Initialize(false);
            running.OnRestoreData();
        }, _ => running.BackPastView()));
        return main;
    }
}

/// <summary>The focus pages on their own, for developers.</summary>
[SceneName("FocusDev")]
public sealed class FocusDevScene : ActivityDevScene
{
    // Registered by the developer start only.
    internal FocusDevScene() { }

    protected override string StackName => "FocusPages";

    protected override UserStateEvent Prepare => UserStateEvent.PrepareFocus;

    protected override void Mount(UIManager stack) => FocusPages.Mount(stack);
}
