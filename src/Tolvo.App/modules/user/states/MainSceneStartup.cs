
namespace com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;

/// <summary>
/// Part of the main scene: when it starts, an activity left running at the last quit is taken up again on its
/// running screen. The activity modules register how they restore their backed-up record.
/// </summary>
public sealed class MainSceneStartup : Component
{
    /// <summary>The activity to restore when the main scene starts; set by the backup loader before it loads the scene.</summary>
    public static UserStateType stateType = UserStateType.Normal;

    /// <summary>By activity kind, whether a backed-up record was taken up (the module's <c>TryRestoreData</c>).</summary>
    public static readonly Dictionary<UserStateType, Func<bool>> restorers = [];

    /// <summary>The screens of this home scene; they leave with it, so the next one starts at home again.</summary>
    UserStateMachineManager? machine;

    protected override void Awake()
    {
        base.Awake();
        machine = UserStateMachineManager.Instance;
    }

    protected override void Start()
    {
        var restore = stateType switch
        {
            UserStateType.Focus => UserStateEvent.RestoreFocus,
            UserStateType.Exercise => UserStateEvent.RestoreExercise,
            UserStateType.Sleep => UserStateEvent.RestoreSleep,
            _ => (UserStateEvent?)null,
        };
        if (restore is { } e && restorers.TryGetValue(stateType, out var tryRestore) && tryRestore())
            UserStateMachineManager.Instance.TryTrigger(e);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        stateType = UserStateType.Normal;
        // A sign-out leaves the home scene from whatever screen was open (the settings, say); the next sign-in must
        // not find the screens still there.
        if (machine != null && UserStateMachineManager.HasInstance && ReferenceEquals(UserStateMachineManager.Instance, machine))
            UserStateMachineManager.DestroySingleton();
    }
}
