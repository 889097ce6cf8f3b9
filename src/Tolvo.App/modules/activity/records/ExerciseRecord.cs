using System.ComponentModel;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Utils;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>The kind of a workout; its description is the record's tag.</summary>
public enum ExerciseType
{
    [Description("快跑")] Running = 0,
    [Description("慢跑")] Jogging = 1,
    [Description("步行")] Walking = 2,
    [Description("健身")] WorkOut = 3,
}

/// <summary>A workout. Its samples and their handling belong to the exercise manager.</summary>
public sealed partial class ExerciseRecord : ActivityRecordBase
{
    public ExerciseRecord() : base(ActivityType.Exercise) => lastInstant = Clock.Now;

    public ExerciseRecord(ExerciseType exerciseType, Duration planDuration) : base(ActivityType.Exercise)
    {
        lastInstant = Clock.Now;
        this.exerciseType = exerciseType;
        this.planDuration = planDuration;
        tag = EnumOperate.GetDescription(exerciseType);
    }

    /// <summary>Called after a sample refresh that found new samples; nothing sets it.</summary>
    [LiteDB.BsonIgnore]
    public Action? onRefresh { get; set; }

    /// <summary>The positions of every sample of the movement periods, in order; kept in the backup only.</summary>
    [Newtonsoft.Json.JsonIgnore]
    public List<Location> route { get; set; } = [];

    /// <summary>Kilocalories from the distance, by the kind's factor.</summary>
    public float totalEnergy => totalDistance / 1000f * 65f * exerciseType switch
    {
        ExerciseType.Running => 0.75f,
        ExerciseType.Walking => 0.45f,
        _ => 0.35f,
    };

    /// <summary>Metres covered while moving.</summary>
    public float totalDistance { get; set; }

    public int totalSteps { get; set; }

    public ExerciseType exerciseType { get; private set; }

    public Duration planDuration { get; set; }

    /// <summary>Construction, the last refresh that found samples, the last resume or return to the foreground.</summary>
    public Instant lastInstant;

    /// <summary>Wall time from start to end, pauses included.</summary>
    public override bool IsGoalCompleted() => endTime - startTime >= planDuration;
}
