using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using Tolvo.Engine.UI;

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
        var alarm = stack.AddPage(new SleepSetAlarmPageView { uiManager = stack });
        var snooze = stack.AddPage(new SleepSetDelayAlarmPageView { uiManager = stack });
        alarm.sleepSetDelayAlarmPageView = snooze;
        main.sleepSetAlarmPageView = alarm;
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
        ActivityPages.Bind(StateGraph.SleepView, StateGraph.InSleep, "Sleep", new(main.Initialize,
            how =>
            {
                // Begin goes on to the running page over the preparation; anything else leaves it.
                if (how != UserStateEvent.Begin) main.ClosePage();
            },
            main.StartFunction,
            () =>
            {
                ActivityParts.OpenRestored(stack, (UIElement)running.Node, running.chooseCarbinPage);
                running.Initialize();
                running.OnRestoreData();
            },
            // Leaving the running screen closes every sleep page and shows the chooser; the summary opens over it.
            _ => running.BackPastView()));
        running.onTerminateFunction = main.OnTerminateFunction;
        return main;
    }
}

/// <summary>The sleep pages on their own, for developers.</summary>
[SceneName("SleepDev")]
public sealed class SleepDevScene : ActivityDevScene
{
    // Registered by the developer start only.
    internal SleepDevScene() { }

    protected override string StackName => "SleepPages";

    protected override UserStateEvent Prepare => UserStateEvent.PrepareSleep;

    protected override void Mount(UIManager stack) => SleepPages.Mount(stack);
}
