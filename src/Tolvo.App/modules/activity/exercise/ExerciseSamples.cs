using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Utils;
using Newtonsoft.Json;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>One entry of the host's recording: running totals since the recording began, and the place.</summary>
public sealed record ExerciseSample(float t, float distance, Location? location, int step);

/// <summary>One stretch of movement between two pauses of the recorder; never empty.</summary>
public sealed class ExercisePeriod(List<ExerciseSample> samples)
{
    public List<ExerciseSample> samples { get; } = samples;

    public float distance => samples[^1].distance - samples[0].distance;

    public int steps => samples[^1].step - samples[0].step;

    /// <summary>The runs of samples between the pause marks (nulls); marks in a row make no empty period.</summary>
    public static List<ExercisePeriod> Split(IEnumerable<ExerciseSample?> raw)
    {
        var periods = new List<ExercisePeriod>();
        var run = new List<ExerciseSample>();
        foreach (var sample in raw)
        {
            if (sample != null)
            {
                run.Add(sample);
                continue;
            }
            if (run.Count > 0) periods.Add(new ExercisePeriod(run));
            run = [];
        }
        if (run.Count > 0) periods.Add(new ExercisePeriod(run));
        return periods;
    }
}

/// <summary>The exercise's samples: read from the host's recorder every second while it runs.</summary>
public sealed partial class ExerciseRecord
{
    List<ExerciseSample?>? rawSamples;
    List<ExercisePeriod>? periods;
    Schedule? refreshSamplesSchedule;
    bool isRestored;

    /// <summary>The movement periods of the last refresh that found samples, or null.</summary>
    [LiteDB.BsonIgnore, JsonIgnore]
    public IReadOnlyList<ExercisePeriod>? movementPeriods => periods;

    /// <summary>Parses the recorder's text: a JSON array with null marks at pauses; the JSON null gives null.</summary>
    public static List<ExerciseSample?>? ParseSamples(string? text)
    {
        if (text == null) throw new JsonException("no exercise samples");
        return JsonConvert.DeserializeObject<List<ExerciseSample?>>(text);
    }

    public override void Begin()
    {
        if (isRestored) throw new InvalidOperationException("isRestored, cannot begin again");
        base.Begin();
        if (NativeLib.HasHost) NativeSDKReal.BeginExerciseRecord();
        StartRefresh();
    }

    public override void End()
    {
        RefreshSamples();
        base.End();
        if (NativeLib.HasHost) NativeSDKReal.EndExerciseRecord();
        if (Scheduler.HasInstance) Scheduler.Instance.RemoveSchedule(refreshSamplesSchedule);
        refreshSamplesSchedule = null;
    }

    public override void Pause()
    {
        base.Pause();
        if (NativeLib.HasHost) NativeSDKReal.PauseExerciseRecord();
    }

    public override void Resume()
    {
        base.Resume();
        if (NativeLib.HasHost) NativeSDKReal.ResumeExerciseRecord();
        lastInstant = Clock.Now;
    }

    void StartRefresh()
    {
        if (refreshSamplesSchedule != null) throw new InvalidOperationException("refreshSamplesSchedule is not null");
        refreshSamplesSchedule = new Schedule("RefreshSamples", new Every(1), RefreshSamples);
        Scheduler.Instance.AddSchedule(refreshSamplesSchedule);
    }

    /// <summary>
    /// Reads the recorder. A failing or unreadable read is logged and leaves the samples as they were, so that
    /// the end of an exercise never fails on it.
    /// </summary>
    public void RefreshSamples()
    {
        if (!isInActivity || !NativeLib.HasHost) return;
        try
        {
            ApplySamples(NativeSDKReal.GetExerciseRecordData());
        }
        catch (Exception e)
        {
            Log.Error("[Exercise] the samples could not be read: " + e.Message);
        }
    }

    /// <summary>
    /// Takes the recorder's whole list. Only the number of entries tells whether it changed; the totals count
    /// movement only, so what was covered during a pause is left out.
    /// </summary>
    public void ApplySamples(string? text)
    {
        var list = ParseSamples(text);
        if (list == null)
        {
            rawSamples = null;
            periods = null;
            return;
        }
        if (list.Count == (rawSamples?.Count ?? 0)) return;
        rawSamples = list;
        periods = ExercisePeriod.Split(list);
        totalDistance = periods.Sum(p => p.distance);
        totalSteps = periods.Sum(p => p.steps);
        route = periods.SelectMany(p => p.samples).Where(s => s.location != null).Select(s => s.location!.Value).ToList();
        onRefresh?.Invoke();
        lastInstant = Clock.Now;
    }

    /// <summary>Back in the foreground: the time away is caught up at once.</summary>
    public void OnReturnToForeground()
    {
        lastInstant = Clock.Now;
        RefreshSamples();
        lastInstant = Clock.Now;
    }

    /// <summary>
    /// A backed-up record takes up the recorder's list again and goes on; one that had already ended needs no
    /// recorder and goes on to its upload. False when a running one finds no recording.
    /// </summary>
    public bool TryRestore()
    {
        if (!isInActivity && endTime > startTime) return true;
        isInActivity = true;
        RefreshSamples();
        if (rawSamples is not { Count: > 0 }) return false;
        isRestored = true;
        StartRefresh();
        return true;
    }
}
