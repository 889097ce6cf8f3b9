using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// Owns the exercise: its set-up, start with the backup, pauses, and its end, saved or dropped. The record is
/// ended first, also on a drop; a saved one is uploaded, then the statistics, the reward, the daily caps and last the
/// achievements follow.
/// The end is stamped once and each step runs once, so a retry after a failure finishes only what is left.
/// </summary>
public sealed class ExerciseManager : Singleton<ExerciseManager>
{
    public ExerciseRecord? currentExercise { get; private set; }

    public readonly ActivityService<ExerciseRecord, ExercisePeriodInfo> service = new();

    public ExerciseRecord? restoreData { get; private set; }

    /// <summary>False while the manager lives, true once the app quits; the route map then leaves the manager alone.</summary>
    public static bool isQuit;

    public ExerciseManager()
    {
        isQuit = false;
        Runtime.Quitting -= OnQuitting;
        Runtime.Quitting += OnQuitting;
    }

    static void OnQuitting() => isQuit = true;

    /// <summary>The route map while it is shown; set and cleared by the map itself.</summary>
    public UI.Widgets.ExerciseMap? exerciseMap { get; set; }

    static ExerciseManager() => Runtime.Quitting += () => isQuit = true;

    ActivityEnding? ending;

    public bool IsSettled => ending is { accepted: true } or { dropped: true };

    /// <summary>Given up before the backend stored it: the backup stays, and the next start or sign-in sends it.</summary>
    public bool IsKeptForLater => ending is { keptForLater: true };

    public void InitCountDown(ExerciseType exerciseType, Duration planDuration) =>
        SetUp(new ExerciseRecord(exerciseType, planDuration) { isCountDown = true });

    public void InitCountUp(ExerciseType exerciseType) =>
        SetUp(new ExerciseRecord(exerciseType, Duration.FromMinutes(10)) { isCountDown = false });

    void SetUp(ExerciseRecord record)
    {
        currentExercise = record;
        ending = null;
        restoreData = null;
    }

    public void Begin()
    {
        if (restoreData != null)
        {
            currentExercise = restoreData;
            restoreData = null;
        }
        else
        {
            currentExercise!.Begin();
        }
        ending = new ActivityEnding(currentExercise);
        Runtime.PauseChanged -= OnPauseChanged;
        Runtime.PauseChanged += OnPauseChanged;
        EventTracker.TrackEvent("Exercise_Begin", new()
        {
            ["type"] = currentExercise.exerciseType.ToString(),
            ["isCountDown"] = currentExercise.isCountDown,
            ["planDuration"] = Minutes(currentExercise.planDuration),
        });
        // An ended record read back from the backup keeps its backup until its upload is accepted.
        if (currentExercise.isInActivity) ActivitySaver.Instance.AddSchedule(currentExercise, UserStateType.Exercise);
    }

    public void Pause()
    {
        EventTracker.TrackEvent("Exercise_Pause");
        currentExercise!.Pause();
        ActivitySaver.Instance.SaveNowIfRunning(currentExercise, UserStateType.Exercise);
    }

    public void Resume()
    {
        EventTracker.TrackEvent("Exercise_Resume");
        if (currentExercise == null) return;
        currentExercise.Resume();
        ActivitySaver.Instance.SaveNowIfRunning(currentExercise, UserStateType.Exercise);
    }

    /// <summary>
    /// Saves (upload, statistics, reward, caps) or drops the exercise and returns its reward. A failure fails the
    /// task; calling again goes on from the step that failed. Dropping after the upload was accepted keeps it and
    /// still answers the reward.
    /// </summary>
    public async Task<IEffect?> End(bool isSave)
    {
        // Gone with its account's sign-out: the backup waits for the next sign-in, and nothing is left to end here.
        if (currentExercise == null) return null;
        var record = currentExercise;
        var end = ending ??= new ActivityEnding(record);
        Runtime.PauseChanged -= OnPauseChanged;
        if (!end.stamped)
        {
            end.Stamp();
            if (isSave && Settings.Instance.isCheatMode) Cheat(record);
            Track(isSave ? "Exercise_End" : "Exercise_Drop", record);
            if (isSave) ActivitySaver.Instance.SaveData(record, UserStateType.Exercise);
        }
        else if (!isSave && !end.accepted && !end.dropped)
        {
            Track("Exercise_Drop", record);
        }
        if (!isSave && !end.accepted)
        {
            end.GiveUp();
            return null;
        }
        if (!isSave) return end.reward;
        // Unlike the focus, the achievements are reported last.
        return await end.Save(UserStateType.Exercise,
            ("statistics", e => service.Update((ExerciseRecord)e.record)),
            ("reward", e => e.reward?.Apply() ?? Task.CompletedTask),
            ("caps", _ => DailyActivityInfo.Refresh()),
            ("achievements", e => Progression.UserActionManager.Instance.AddExercise(e.record)));
    }

    static void Cheat(ExerciseRecord record)
    {
        record.totalDistance = Rng.Range(1000, 10000);
        record.totalSteps = (int)(record.totalDistance * 1.5f);
        record.startTime -= Duration.FromHours(Rng.Range(0.5f, 1.5f));
        Overlays.Current?.Toast(string.Format(CultureInfo.InvariantCulture, "cheat: dis={0:F1}km, steps={1}, time={2:F1}h",
            record.totalDistance / 1000f, record.totalSteps, record.totalTime.TotalHours), 1.5f);
    }

    /// <summary>At start-up: whether the host still holds a recording (pause marks count).</summary>
    public bool TryRestoreSample()
    {
        string? text;
        try
        {
            text = NativeLib.HasHost ? NativeSDKReal.GetExerciseRecordData() : null;
        }
        catch (Exception e)
        {
            Log.Error("[Exercise] the samples could not be read: " + e.Message);
            return false;
        }
        return ExerciseRecord.ParseSamples(text) is { Count: > 0 };
    }

    /// <summary>
    /// Takes up the backed-up exercise. A record that finds no recording to go on with is refused: it is
    /// dropped with its backup, and nothing of it waits for the next exercise.
    /// </summary>
    public bool TryRestoreData()
    {
        restoreData = null;
        if (ActivitySaver.Instance.GetData() is not ExerciseRecord record) return false;
        if (record.TryRestore())
        {
            restoreData = record;
            return true;
        }
        Log.Warning("[Exercise] the backed-up exercise has no recording left and is dropped");
        ActivitySaver.Instance.RemoveSchedule();
        return false;
    }

    void OnPauseChanged(bool paused)
    {
        if (!paused && currentExercise is { isInActivity: true } record) record.OnReturnToForeground();
    }

    static void Track(string name, ExerciseRecord record) => EventTracker.TrackEvent(name, new()
    {
        ["type"] = record.exerciseType.ToString(),
        ["isCountDown"] = record.isCountDown,
        ["planDuration"] = Minutes(record.planDuration),
        ["actualDuration"] = Minutes(record.totalTime),
        ["distance"] = EventTracker.NumberToRange(record.totalDistance, 500, 10000, 500),
    });

    static string Minutes(Duration d) => EventTracker.NumberToRange(d.TotalMinutes, 10, 120, 10);

    public override void Release()
    {
        Runtime.PauseChanged -= OnPauseChanged;
        currentExercise = null;
        restoreData = null;
        ending = null;
    }
}
