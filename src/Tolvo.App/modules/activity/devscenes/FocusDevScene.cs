using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>The focus pages on their own, for developers: the preparation opens as the cabin chooser would open it.</summary>
public sealed class FocusDevScene : Scene
{
    // Registered by the developer start only.
    internal FocusDevScene() { }

    protected override void Build(Node root)
    {
        var stack = UIManager.Create(root, "FocusPages");
        FocusPages.Mount(stack);
        root.AddComponent<Opener>();
    }

    sealed class Opener : Component
    {
        protected override void Start()
        {
            var machine = UserStateMachineManager.Instance;
            machine.TryTrigger(UserStateEvent.ToChoosePage);
            machine.TryTrigger(UserStateEvent.PrepareFocus);
        }
    }
}
