using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using Stateless;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;

/// <summary>
/// Every change of screen in the main scene goes through here: a caller fires an event with <see cref="TryTrigger"/>,
/// the old screen's state closes its page and the new one opens its own, within the call. An event that the current
/// screen has no transition for is refused and changes nothing, so callers may fire chains of which only some apply.
/// </summary>
public sealed class UserStateMachineManager : SingletonComponent<UserStateMachineManager>
{
    StateMachine<string, UserStateEvent> stateMachine = null!;
    readonly Dictionary<string, UserStateBehaviour> states = [];
    readonly Dictionary<string, TransitionBehaviour> transitions = [];
    readonly Dictionary<string, IScreenPage> pages = [];
    readonly Dictionary<string, UserStateEvent> wayOut = [];

    public UserStateType currentUserState { get; private set; } = UserStateType.Normal;

    /// <summary>The event being processed, and after it the last event that was accepted.</summary>
    public UserStateEvent currentEvent { get; private set; } = UserStateEvent.Back;

    public string currentStateName => stateMachine.State;

    /// <summary>Raised after every change of screen with the id of the screen entered.</summary>
    public event Action<string>? StateEntered;

    /// <summary>Raised when a change of screen hides (false) or shows (true) the outdoor scene.</summary>
    public event Action<bool>? OuteriorVisibilityChanged;

    protected override void Awake()
    {
        base.Awake();
        Input.GoBackDetector.Instance.AddGoBackEvent(TriggerBackEvent);
        currentUserState = UserStateType.Normal;
        foreach (var state in UserStateBehaviour.All()) { state.manager = this; states[state.StateID] = state; }
        foreach (var t in TransitionBehaviour.All()) { t.manager = this; transitions[t.TransitionID] = t; }
        stateMachine = new StateMachine<string, UserStateEvent>(StateGraph.Entry);
        foreach (var id in StateGraph.States)
        {
            var state = id;
            var config = stateMachine.Configure(state)
                .OnEntry(t => OnEnterState(state, t))
                .OnExit(t => OnExitState(state, t));
            foreach (var edge in StateGraph.Edges.Where(e => e.From == state)) config.Permit(edge.On, edge.To);
            if (StateGraph.BackTo.TryGetValue(state, out var parent)) config.Permit(UserStateEvent.Back, parent);
        }
        stateMachine.OnTransitioned(t =>
        {
            if (TransitionId(t.Source, t.Trigger) is { } id && transitions.TryGetValue(id, out var behaviour))
                behaviour.OnEnterTransition();
        });
    }

    /// <summary>The back detector outlives the home scene: only the live manager answers the back key.</summary>
    protected override void OnDestroy()
    {
        if (Input.GoBackDetector.HasInstance) Input.GoBackDetector.Instance.RemoveGoBackEvent(TriggerBackEvent);
        base.OnDestroy();
    }

    /// <summary>The id of the transition that carries a behaviour, or null.</summary>
    static string? TransitionId(string from, UserStateEvent on) =>
        from == StateGraph.ChoosePage && on == UserStateEvent.Back ? "ChoosePageToNormal"
        : StateGraph.Edges.FirstOrDefault(e => e.From == from && e.On == on)?.Id;

    /// <summary>Binds the page that a screen opens and closes; its module calls this when the page is built.</summary>
    public void BindPage(string stateId, IScreenPage page) => pages[stateId] = page;

    public void UnbindPage(string stateId, IScreenPage page)
    {
        if (pages.TryGetValue(stateId, out var bound) && bound == page) pages.Remove(stateId);
    }

    internal IScreenPage? PageOf(string stateId) => pages.GetValueOrDefault(stateId);

    /// <summary>The event by which a screen entered from more than one place leaves, as its way in chose.</summary>
    public UserStateEvent? WayOutOf(string stateId) => wayOut.TryGetValue(stateId, out var e) ? e : null;

    /// <summary>Fires an event; true when the current screen had a transition for it.</summary>
    public bool TryTrigger(UserStateEvent e)
    {
        EventTracker.AddHint($"UserStateMachineManager.TryTrigger(UserStateEvent.{e})");
        if (e == UserStateEvent.Back && wayOut.TryGetValue(stateMachine.State, out var way)) e = way;
        if (!stateMachine.CanFire(e)) return false;
        var previous = currentEvent;
        currentEvent = e;
        try
        {
            stateMachine.Fire(e);
        }
        catch
        {
            currentEvent = previous;
            throw;
        }
        return true;
    }

    public bool IsInActivity() => stateMachine.State is StateGraph.InSleep or StateGraph.InFocus or StateGraph.InExercise;

    public void SetUserState(UserStateType type) => currentUserState = type;

    /// <summary>The back key: at home it asks before quitting; in a running activity it does nothing.</summary>
    public void TriggerBackEvent()
    {
        // A page the screen opened over its own closes first: the screen itself stays.
        if (UI.BackKeyPages.CloseTop()) return;
        if (stateMachine.State == StateGraph.Normal)
        {
            Overlays.Current?.ShowDialog("提示", "是否确认退出？", "确认", Runtime.Quit, "取消", null, null);
            return;
        }
        if (IsInActivity()) return;
        TryTrigger(UserStateEvent.Back);
    }

    void OnEnterState(string id, StateMachine<string, UserStateEvent>.Transition t)
    {
        if (StateGraph.WayOut.TryGetValue(id, out var ways))
        {
            if (ways.TryGetValue(t.Source, out var way)) wayOut[id] = way;
            else wayOut.Remove(id);
        }
        var outdoors = !StateGraph.statesHidingOuteriorObjects.Contains(id);
        // A page that covers the whole screen hides the station under it: nothing there is seen or tapped.
        if (UI.Overlay.SceneHider.HasInstance)
        {
            if (outdoors) UI.Overlay.SceneHider.Instance.Show();
            else UI.Overlay.SceneHider.Instance.Hide();
        }
        OuteriorVisibilityChanged?.Invoke(outdoors);
        UIPageTracker.TrackOpen(id);
        if (states.TryGetValue(id, out var state)) state.OnEnterState();
        StateEntered?.Invoke(id);
    }

    void OnExitState(string id, StateMachine<string, UserStateEvent>.Transition t)
    {
        UIPageTracker.TrackClose(id);
        if (states.TryGetValue(id, out var state)) state.OnExitState();
    }
}
