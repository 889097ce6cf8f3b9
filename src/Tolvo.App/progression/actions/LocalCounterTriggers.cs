using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Challenges;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

/// <summary>
/// Decides whether a simple action reaches the backend: every time, or once. A once-only trigger latches before
/// its request, so a second action while it is in flight sends nothing; if the report fails, or the user signs
/// out, it is armed again, so the count is not lost.
/// </summary>
public abstract class LocalCounterTrigger
{
    public bool triggered;
    public bool autoReset;

    protected abstract Task TriggerImpl(int num);

    public async Task Trigger(int num)
    {
        if (triggered) return;
        if (!autoReset) triggered = true;
        try
        {
            await TriggerImpl(num);
        }
        catch
        {
            Rearm();
            throw;
        }
    }

    /// <summary>Forgets that the trigger has fired.</summary>
    public virtual void Rearm() => triggered = false;

    protected static Task Report(SimpleUserAction.Kind kind, int num) => ApiClient.Achievement.DispatchAction<UserAchievement>(kind.name, num);
}

public sealed class SingleActionCounterTrigger : LocalCounterTrigger
{
    public readonly SimpleUserAction.Kind kind;

    public SingleActionCounterTrigger(SimpleUserAction.Kind kind, bool autoReset)
    {
        this.kind = kind;
        this.autoReset = autoReset;
        UserActionManager.Instance.RegisterActionCallback(kind, OnAction);
    }

    Task OnAction(SimpleUserAction action, int num) => Trigger(num);

    protected override Task TriggerImpl(int num) => Report(kind, num);
}

/// <summary>Reports once when enough actions fall inside a sliding window, such as ten taps within two seconds.</summary>
public sealed class ContinuousActionCounterTrigger : LocalCounterTrigger
{
    public DurationCounter? counter;
    public readonly SimpleUserAction.Kind kind;
    readonly int targetCnt;
    readonly float windowSeconds;

    public ContinuousActionCounterTrigger(SimpleUserAction.Kind kind, int targetCnt, float windowSeconds, bool autoReset)
    {
        this.autoReset = autoReset;
        this.kind = kind;
        this.targetCnt = targetCnt;
        this.windowSeconds = windowSeconds;
        Arm();
    }

    void Arm()
    {
        counter = new DurationCounter(Duration.FromSeconds(windowSeconds), targetCnt) { onTrigger = OnFire };
        UserActionManager.Instance.RegisterActionCallback(kind, OnAction);
    }

    Task OnAction(SimpleUserAction action, int num) => counter?.AddEvent(num) ?? Task.CompletedTask;

    async Task OnFire(int num)
    {
        Log.Info(string.Format("ContinuousActionCriterion {0} triggered!", kind.name));
        UserActionManager.Instance.UnregisterActionCallback(kind, OnAction);
        if (counter != null) counter.onTrigger = null;
        counter = null;
        await Trigger(num);
    }

    /// <summary>Counts afresh from an empty window.</summary>
    public override void Rearm()
    {
        base.Rearm();
        if (counter != null) return;
        Arm();
    }

    protected override Task TriggerImpl(int num) => Report(kind, num);
}

/// <summary>Counts events in a sliding window; an event exactly one window old still counts.</summary>
public sealed class DurationCounter(Duration timeWindow, int eventThreshold)
{
    public readonly Duration timeWindow = timeWindow;
    public readonly int eventThreshold = eventThreshold;
    public readonly Queue<Instant> eventTimestamps = new();
    public Func<int, Task>? onTrigger;

    public float Progress
    {
        get
        {
            DropExpired(DateTimeUtil.now);
            return (float)eventTimestamps.Count / eventThreshold;
        }
    }

    public async Task AddEvent(int num)
    {
        var now = DateTimeUtil.now;
        eventTimestamps.Enqueue(now);
        DropExpired(now);
        if (eventTimestamps.Count >= eventThreshold && onTrigger != null) await onTrigger(num);
    }

    void DropExpired(Instant now)
    {
        while (eventTimestamps.Count > 0 && now - eventTimestamps.Peek() > timeWindow) eventTimestamps.Dequeue();
    }
}

/// <summary>The triggers of the run, one per kind of simple action.</summary>
public sealed class LocalCounterTriggerManager : Singleton<LocalCounterTriggerManager>
{
    public List<LocalCounterTrigger> triggers { get; private set; } = [];

    public void Init()
    {
        triggers =
        [
            new SingleActionCounterTrigger(SimpleUserAction.Kind.Share, true),
            new SingleActionCounterTrigger(SimpleUserAction.Kind.DrawCard, true),
            new SingleActionCounterTrigger(SimpleUserAction.Kind.Decorate, true),
            new SingleActionCounterTrigger(SimpleUserAction.Kind.AnswerBook, true),
            new SingleActionCounterTrigger(SimpleUserAction.Kind.HabitCheckIn, true),
            new SingleActionCounterTrigger(SimpleUserAction.Kind.DailyCheckIn, true),
            new SingleActionCounterTrigger(SimpleUserAction.Kind.ClickOre, false),
            new SingleActionCounterTrigger(SimpleUserAction.Kind.ClickShip, false),
            new SingleActionCounterTrigger(SimpleUserAction.Kind.Level_1, false),
            new ContinuousActionCounterTrigger(SimpleUserAction.Kind.ClickTolvo, 10, 2.0f, false),
        ];
    }

    /// <summary>At sign-out: the next user's first actions are theirs to report.</summary>
    public void RearmAll()
    {
        foreach (var t in triggers) t.Rearm();
    }

    /// <summary>Every counter condition in use, for diagnosis.</summary>
    public void LogAllCounters()
    {
        Log.Info("Challenges:");
        foreach (var r in ChallengeSystem.Instance.allChallenges)
            if (r.challenge?.criterion is CounterCriterion c)
                Log.Info(r.challengeId + " " + c.GetType().Name + " " + c.counterId);
        Log.Info("Achievements:");
        foreach (var a in AchievementSystem.Instance.achievements.Values)
            if (a.criterion is CounterCriterion c)
                Log.Info(a.id + " " + c.GetType().Name + " " + c.counterId);
    }
}
