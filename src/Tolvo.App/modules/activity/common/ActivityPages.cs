using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// What the focus, exercise and sleep pages share in how they meet the screen-state machine: a preparation screen
/// that opens and closes the main page, and a running screen that either starts a new activity (entered by Begin)
/// or takes up a backed-up one (entered by a restore).
/// </summary>
public static class ActivityPages
{
    /// <summary>The calls one activity's pages make when its two screens are entered and left.</summary>
    public sealed record Screens(
        Action openPreparation,
        Action<UserStateEvent> closePreparation,
        Func<Task> start,
        Action restore,
        Action<UserStateEvent>? leaveRunning = null);

    public static void Bind(string preparation, string running, string tag, Screens screens)
    {
        var machine = UserStateMachineManager.Instance;
        machine.BindPage(preparation, new PreparationScreen(screens));
        machine.BindPage(running, new RunningScreen(screens, tag));
    }

    sealed class PreparationScreen(Screens screens) : IScreenPage
    {
        public void Open(UserStateEvent how) => screens.openPreparation();

        public void Close(UserStateEvent how) => screens.closePreparation(how);
    }

    sealed class RunningScreen(Screens screens, string tag) : IScreenPage
    {
        public void Open(UserStateEvent how)
        {
            if (how == UserStateEvent.Begin) screens.start().Forget("[" + tag + "] start failed");
            else screens.restore();
        }

        public void Close(UserStateEvent how) => screens.leaveRunning?.Invoke(how);
    }
}

/// <summary>
/// One activity's pages on their own, for developers: mounted on a stack of their own, with the preparation opened
/// as the cabin chooser would open it.
/// </summary>
public abstract class ActivityDevScene : Scene
{
    protected abstract string StackName { get; }

    /// <summary>The screen event that opens the preparation.</summary>
    protected abstract UserStateEvent Prepare { get; }

    protected abstract void Mount(UIManager stack);

    protected override void Build(Node root)
    {
        Mount(UIManager.Create(root, StackName));
        root.AddComponent<Opener>().prepare = Prepare;
    }

    sealed class Opener : Component
    {
        public UserStateEvent prepare;

        protected override void Start()
        {
            var machine = UserStateMachineManager.Instance;
            machine.TryTrigger(UserStateEvent.ToChoosePage);
            machine.TryTrigger(prepare);
        }
    }
}
