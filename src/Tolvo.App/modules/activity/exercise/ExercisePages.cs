using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using Tolvo.Engine.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// Builds the exercise pages on a page stack, wires them and binds the preparation and running screens of the
/// state machine to them. The main scene calls <see cref="Mount"/> once.
/// </summary>
public static class ExercisePages
{
    public static ExerciseMainPageView Mount(UIManager stack)
    {
        var main = stack.AddPage(new ExerciseMainPageView { uiManager = stack });
        var running = stack.AddPage(new ExerciseFunctionPageView { uiManager = stack });
        running.terminateFunctionReconfirmPageView = stack.AddPage(new ExerciseTerminateFunctionReconfirmPageView());
        running.exerciseSettlementPageView = stack.AddPage(new ExerciseSettlementPageView { uiManager = stack });
        running.chooseMusicPageView = stack.AddPage(new ExerciseChooseMusicPageView { uiManager = stack });
        // The focus's target pages, in the exercise's colour, on its view model and its to-dos, reported as the exercise's.
        var summary = stack.AddPage(new FocusSetTargetDescriptionPageView
        {
            uiManager = stack, accent = Theme.Exercise, title = "运动目标", offersLock = false,
            functionPageViewModel = new ExerciseFunctionPageViewModel(),
        }, "ExerciseSetTargetDescriptionPageView");
        var time = stack.AddPage(new FocusSetTargetTimePageView
        {
            uiManager = stack, accent = Theme.Exercise, functionPageViewModel = new ExerciseFunctionPageViewModel(), withTargetLine = true,
        }, "ExerciseSetTargetTimePageView");
        var todos = stack.AddPage(new FocusSetTodoItemPageView
        {
            uiManager = stack, accent = Theme.Exercise, todoType = Todo.TodoType.Exercise,
            functionPageViewModel = new ExerciseFunctionPageViewModel(),
        }, "ExerciseSetTodoItemPageView");
        summary.setTargetTimePageView = time;
        summary.setTodoItemPageView = todos;
        main.funtionPageView = running;
        main.setTargetTimePageView = time;
        main.setTargetDescriptionPageView = summary;
        // A restored exercise ends through the main page too, though that page was never opened.
        running.onTerminateFunction = main.OnTerminateFunction;
        ActivityPages.Bind(StateGraph.ExerciseView, StateGraph.InExercise, "Exercise", new(main.Initialize, _ => main.ClosePage(), main.StartFunction, () =>
        {
            running.viewModel = new ExerciseFunctionPageViewModel();
            ActivityParts.OpenRestored(stack, (UIElement)running.Node, running.chooseCarbinPage);
            running.Initialize();
            running.OnRestoreData();
        }, _ => running.BackPastView()));
        return main;
    }
}

/// <summary>The exercise and statistics pages on their own, for developers.</summary>
[SceneName("ExerciseDev")]
public sealed class ExerciseDevScene : ActivityDevScene
{
    // Registered by the developer start only.
    internal ExerciseDevScene() { }

    protected override string StackName => "ExercisePages";

    protected override UserStateEvent Prepare => UserStateEvent.PrepareExercise;

    protected override void Mount(UIManager stack)
    {
        ExercisePages.Mount(stack);
        StatisticianPages.Mount(stack);
    }
}
