using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// Builds the sleep pages on a page stack, wires them to each other and binds the preparation and running screens
/// of the state machine to them. The main scene calls <see cref="Mount"/> once.
/// </summary>
public static class SleepPages
{
    public static SleepMainPageView Mount(UIManager stack)
    {
        var main = stack.AddPage(new SleepMainPageView { uiManager = stack });
        var running = stack.AddPage(new SleepFunctionPageView { uiManager = stack });
        // Later pages draw over earlier ones: each popup comes after the page it opens over.
        var target = stack.AddPage(new SleepSetTargetDescriptionPageView { uiManager = stack });
        var snooze = stack.AddPage(new SleepSetDelayAlarmPageView { uiManager = stack });
        target.setDelayAlarmPageView = snooze;
        running.sleepSetDelayAlarmPageView = snooze;
        running.sleepChooseMusicPageView = stack.AddPage(new SleepChooseMusicPageView());
        running.tipPage = stack.AddPage(new SleepTipPageView { uiManager = stack });
        running.terminateFunctionReconfirmPageView = stack.AddPage(new SleepTerminateFunctionReconfirmPageView());
        running.sleepAlarmTipPageView = stack.AddPage(new SleepAlarmTipPageView());
        running.settlementPageView = stack.AddPage(new SleepSettlementPageView { uiManager = stack });
        main.sleepSetTargetDetailsPageView = stack.AddPage(new SleepSetTargetDetailsPageView { uiManager = stack });
        main.funtionPageView = running;
        main.sleepSetTargetDescriptionPageView = target;
        var machine = UserStateMachineManager.Instance;
        machine.BindPage(StateGraph.SleepView, new PreparationScreen(main));
        machine.BindPage(StateGraph.InSleep, new RunningScreen(main, running, stack));
        return main;
    }

    sealed class PreparationScreen(SleepMainPageView main) : IScreenPage
    {
        public void Open(UserStateEvent how) => main.Initialize();

        public void Close(UserStateEvent how)
        {
            // Begin goes on to the running page over the preparation; anything else leaves it.
            if (how != UserStateEvent.Begin) main.ClosePage();
        }
    }

    /// <summary>Entered by Begin the preparation starts a sleep; by a restore the running page takes the backup up.</summary>
    sealed class RunningScreen(SleepMainPageView main, SleepFunctionPageView running, UIManager stack) : IScreenPage
    {
        public void Open(UserStateEvent how)
        {
            if (how == UserStateEvent.Begin)
            {
                main.StartFunction().Forget("[Sleep] start failed");
                return;
            }
            stack.Forward(running);
            running.Initialize();
            running.OnRestoreData();
        }

        /// <summary>Leaving the running screen closes every sleep page; the summary opens after.</summary>
        public void Close(UserStateEvent how) => stack.CloseAllPages();
    }
}
