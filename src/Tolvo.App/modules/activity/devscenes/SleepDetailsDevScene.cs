using com.TolvoTech.Tolvo3D.Scripts.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>The bedtime and get-up details page on its own, for developers.</summary>
[SceneName("SleepDetailsDev")]
public sealed class SleepDetailsDevScene : Scene
{
    protected override void Build(Node root)
    {
        var stack = UIManager.Create(root, "SleepPages");
        var main = SleepPages.Mount(stack);
        root.AddComponent<Opener>().main = main;
    }

    sealed class Opener : Component
    {
        public SleepMainPageView main = null!;

        protected override void Start()
        {
            var vm = SleepManager.Instance.vm;
            SleepManager.Instance.Refresh(vm);
            SleepManager.Instance.Init(vm);
            main.sleepSetTargetDetailsPageView.Initialize(vm.PlannedStartSleepTime, vm.AlarmTime ?? new NodaTime.LocalTime(7, 0));
        }
    }
}

/// <summary>The alarm page on its own, for developers; its OK sets the alarm that the next sleep rings.</summary>
[SceneName("SleepAlarmDev")]
public sealed class SleepAlarmDevScene : Scene
{
    protected override void Build(Node root)
    {
        var stack = UIManager.Create(root, "SleepPages");
        var main = SleepPages.Mount(stack);
        root.AddComponent<Opener>().main = main;
    }

    sealed class Opener : Component
    {
        public SleepMainPageView main = null!;

        protected override void Start()
        {
            var vm = SleepManager.Instance.vm;
            SleepManager.Instance.Refresh(vm);
            SleepManager.Instance.Init(vm);
            var page = main.sleepSetAlarmPageView;
            page.onConfirmSetAlarm = (time, snooze, _, on) =>
            {
                vm.AlarmTime = on ? time : null;
                vm.SnoozeDuration = snooze;
            };
            page.Initialize();
        }
    }
}
