using com.TolvoTech.Tolvo3D.Scripts.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>One sleep page that no control opens, on its own for developers, with the stored preference loaded.</summary>
public abstract class SleepPageDevScene : Scene
{
    protected abstract void Open(SleepMainPageView main, SleepFunctionPageViewModel vm);

    protected override void Build(Node root)
    {
        var stack = UIManager.Create(root, "SleepPages");
        var main = SleepPages.Mount(stack);
        root.AddComponent<Opener>().open = () => Open(main, SleepManager.Instance.vm);
    }

    sealed class Opener : Component
    {
        public Action open = null!;

        protected override void Start()
        {
            var vm = SleepManager.Instance.vm;
            SleepManager.Instance.Refresh(vm);
            SleepManager.Instance.Init(vm);
            open();
        }
    }
}

/// <summary>The bedtime and get-up details page.</summary>
[SceneName("SleepDetailsDev")]
public sealed class SleepDetailsDevScene : SleepPageDevScene
{
    // Registered by the developer start only.
    internal SleepDetailsDevScene() { }

    protected override void Open(SleepMainPageView main, SleepFunctionPageViewModel vm) =>
        main.sleepSetTargetDetailsPageView.Initialize(vm.PlannedStartSleepTime, vm.AlarmTime ?? new NodaTime.LocalTime(7, 0));
}

/// <summary>The alarm page; its OK sets the alarm that the next sleep rings.</summary>
[SceneName("SleepAlarmDev")]
public sealed class SleepAlarmDevScene : SleepPageDevScene
{
    // Registered by the developer start only.
    internal SleepAlarmDevScene() { }

    protected override void Open(SleepMainPageView main, SleepFunctionPageViewModel vm)
    {
        var page = main.sleepSetAlarmPageView;
        page.onConfirmSetAlarm = (time, snooze, _, on) =>
        {
            vm.AlarmTime = on ? time : null;
            vm.SnoozeDuration = snooze;
        };
        page.Initialize();
    }
}
