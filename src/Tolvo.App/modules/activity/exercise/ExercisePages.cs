using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI;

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
        main.funtionPageView = running;
        var machine = UserStateMachineManager.Instance;
        machine.BindPage(StateGraph.ExerciseView, new PreparationScreen(main));
        machine.BindPage(StateGraph.InExercise, new RunningScreen(main, running, stack));
        return main;
    }

    sealed class PreparationScreen(ExerciseMainPageView main) : IScreenPage
    {
        public void Open(UserStateEvent how) => main.Initialize();

        public void Close(UserStateEvent how) => main.ClosePage();
    }

    /// <summary>Entered by Begin the preparation starts an exercise; by a restore the running page takes the backup up.</summary>
    sealed class RunningScreen(ExerciseMainPageView main, ExerciseFunctionPageView running, UIManager stack) : IScreenPage
    {
        public void Open(UserStateEvent how)
        {
            if (how == UserStateEvent.Begin)
            {
                main.StartFunction().Forget("[Exercise] start failed");
                return;
            }
            running.viewModel = new ExerciseFunctionPageViewModel();
            stack.Forward(running);
            running.Initialize();
            running.OnRestoreData();
        }

        public void Close(UserStateEvent how) { }
    }
}

/// <summary>
/// The exercise and statistics pages on their own, for developers: the preparation opens as the cabin chooser
/// would open it.
/// </summary>
public sealed class ExerciseDevScene : Scene
{
    // Registered by the developer start only.
    internal ExerciseDevScene() { }

    protected override void Build(Node root)
    {
        var stack = UIManager.Create(root, "ExercisePages");
        ExercisePages.Mount(stack);
        StatisticianPages.Mount(stack);
        root.AddComponent<Opener>();
    }

    sealed class Opener : Component
    {
        protected override void Start()
        {
            var machine = UserStateMachineManager.Instance;
            machine.TryTrigger(UserStateEvent.ToChoosePage);
            machine.TryTrigger(UserStateEvent.PrepareExercise);
        }
    }
}
