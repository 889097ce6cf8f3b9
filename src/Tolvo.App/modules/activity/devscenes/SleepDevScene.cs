using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>The sleep pages on their own, for developers: the preparation opens as the cabin chooser would open it.</summary>
public sealed class SleepDevScene : Scene
{
    // Registered by the developer start only.
    internal SleepDevScene() { }

    protected override void Build(Node root)
    {
        var stack = UIManager.Create(root, "SleepPages");
        SleepPages.Mount(stack);
        root.AddComponent<Opener>();
    }

    sealed class Opener : Component
    {
        protected override void Start()
        {
            var machine = UserStateMachineManager.Instance;
            machine.TryTrigger(UserStateEvent.ToChoosePage);
            machine.TryTrigger(UserStateEvent.PrepareSleep);
        }
    }
}

/// <summary>The bedtime and get-up details page on its own, for developers.</summary>
public sealed class SleepDetailsDevScene : Scene
{
    // Registered by the developer start only.
    internal SleepDetailsDevScene() { }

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
