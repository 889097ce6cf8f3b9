/*
 * Copies the totals of the manager's current exercise into a fresh object; later changes to the
 * record don't reach it, so newer figures need another call.
 */
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>The figures of the running exercise, as its page shows them.</summary>
public sealed class ExerciseModuleData
{
    public long currentServiceStepCount;
    public Duration currentServiceDuration;
    public double currentServiceEnergy;

    /// <summary>Metres.</summary>
    public double currentServiceDistance;

    /// <summary>
    /// Null until an exercise is set up or a restored one begins, and again after the manager's
    /// Release, which makes GetDataForExercising throw.
    /// </summary>
    public static ExerciseRecord? currentRecord => ExerciseManager.Instance.currentExercise;

    public static ExerciseModuleData GetDataForExercising()
    {
        var record = currentRecord ?? throw new InvalidOperationException("no current exercise");
        return new ExerciseModuleData
        {
            currentServiceStepCount = record.totalSteps,
            currentServiceDuration = record.totalTime,
            currentServiceEnergy = record.totalEnergy,
            currentServiceDistance = record.totalDistance,
        };
    }
}
