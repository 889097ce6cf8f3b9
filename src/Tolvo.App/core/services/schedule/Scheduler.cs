using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// Runs named jobs on the fixed step whenever their condition holds, and the pause and resume jobs when the app
/// goes to the background and comes back. Its last tick is stored at every pause and resume, so that after a gap
/// (a pause, a suspend, a restart) the first tick sees it once, and the day conditions decide once; nothing is
/// caught up.
/// </summary>
public sealed class Scheduler : SingletonComponent<Scheduler>
{
    readonly List<Schedule> schedules = [];
    readonly List<Schedule> ticking = [];

    public Instant lastTick { get; private set; } = Instant.MinValue;

    public IReadOnlyList<Schedule> Schedules => schedules;

    public void AddSchedule(Schedule schedule)
    {
        if (!schedules.Contains(schedule)) schedules.Add(schedule);
    }

    public void RemoveSchedule(Schedule? schedule)
    {
        if (schedule != null) schedules.Remove(schedule);
    }

    protected override void Awake()
    {
        base.Awake();
        Runtime.PauseChanged += OnPauseChanged;
    }

    protected override void Start() => lastTick = LoadLastTick();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Runtime.PauseChanged -= OnPauseChanged;
    }

    /// <summary>
    /// A failing condition or job ends the tick there, and the tick is not counted. A minimised window keeps the
    /// loop running, but the scheduler rests like a paused phone app, so the first tick after the resume sees the gap.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (Runtime.Paused) return;
        var tick = Clock.Now;
        // A job may add or remove schedules; the tick runs over those there were when it began, copied into a list
        // kept for it so that the fixed step allocates nothing.
        ticking.Clear();
        ticking.AddRange(schedules);
        try
        {
            foreach (var schedule in ticking)
                if (schedule.condition.Check(lastTick, tick)) schedule.func();
        }
        finally { ticking.Clear(); }
        lastTick = tick;
    }

    void OnPauseChanged(bool paused)
    {
        if (!paused) lastTick = LoadLastTick();
        var kind = paused ? (Condition)OnPause.I : OnResume.I;
        try
        {
            foreach (var schedule in schedules.ToArray())
                if (ReferenceEquals(schedule.condition, kind)) schedule.func();
        }
        finally
        {
            LocalSettings.Set(LocalSettings.scheduler_lastTickKey, lastTick);
        }
    }

    static Instant LoadLastTick() => LocalSettings.GetOrDefault(LocalSettings.scheduler_lastTickKey, Instant.MinValue);
}
