using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Dto.Data;
using Newtonsoft.Json;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// One timed activity from its start until it is uploaded. The running flags stay out of the upload; the net
/// length is wall time from start to end (or to now, or to the open pause) less the closed pauses.
/// </summary>
public abstract class ActivityRecordBase : IActivityRecord
{
    protected ActivityRecordBase() { }

    protected ActivityRecordBase(ActivityType type)
    {
        this.type = type;
        isPaused = false;
        isInActivity = false;
    }

    [JsonIgnore]
    public bool isPaused { get; set; }

    [JsonIgnore]
    public bool isInActivity { get; set; }

    public Instant lastPauseBeginTime { get; set; } = Instant.FromUnixTimeTicks(0);

    public Duration totalPauseTime { get; set; } = Duration.Zero;

    public string? id { get; set; }

    public ActivityType type { get; private set; }

    public Instant startTime { get; set; } = Instant.FromUnixTimeTicks(0);

    public Instant endTime { get; set; } = Instant.FromUnixTimeTicks(0);

    public bool isCountDown { get; set; }

    public bool isGoalCompleted => IsGoalCompleted();

    /// <summary>Grows with the clock while running, stands still in a pause, fixed after the end.</summary>
    public Duration totalTime
    {
        get
        {
            var reference = !isInActivity ? endTime : isPaused ? lastPauseBeginTime : Clock.Now;
            return reference - startTime - totalPauseTime;
        }
    }

    public string? tag { get; set; }

    public abstract bool IsGoalCompleted();

    public virtual void Begin()
    {
        var now = Clock.Now;
        startTime = now;
        endTime = now;
        lastPauseBeginTime = now;
        isInActivity = true;
    }

    /// <summary>An open pause is not closed: the time from the last pause to the end counts.</summary>
    public virtual void End()
    {
        isInActivity = false;
        endTime = Clock.Now;
    }

    public virtual void Pause()
    {
        isPaused = true;
        lastPauseBeginTime = Clock.Now;
    }

    public virtual void Resume()
    {
        isPaused = false;
        totalPauseTime += Clock.Now - lastPauseBeginTime;
    }
}

/// <summary>A spell of focused work, counting down from its plan or up.</summary>
public sealed class FocusRecord : ActivityRecordBase
{
    public FocusRecord() : base(ActivityType.Focus) { }

    public FocusRecord(Duration planDuration, string tag) : base(ActivityType.Focus)
    {
        this.planDuration = planDuration;
        this.tag = tag;
    }

    /// <summary>The count-down target; ten minutes for a count-up focus.</summary>
    public Duration planDuration { get; set; }

    /// <summary>Wall time from start to end, pauses included.</summary>
    public override bool IsGoalCompleted() => endTime >= startTime + planDuration;
}

/// <summary>A night's sleep; its goal is always reached.</summary>
public sealed class SleepRecord : ActivityRecordBase
{
    public SleepRecord() : base(ActivityType.Sleep) => isCountDown = false;

    public override bool IsGoalCompleted() => true;
}
