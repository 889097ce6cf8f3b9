using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>A focus tag of the local collection "FocusTag".</summary>
public sealed class FocusTag
{
    public int id { get; set; }
    public string name { get; set; } = "";
}

/// <summary>
/// Owns the focus: its set-up, start with the optional lock screen and the backup, and its end, saved or dropped.
/// The end is stamped once and each of its steps runs once, so a retry after a failure finishes the rest.
/// </summary>
public sealed class FocusManager : Singleton<FocusManager>
{
    public readonly List<string> defaultTags = ["学习", "自律", "工作", "生活", "其他"];

    public FocusRecord? currentFocus { get; private set; }

    public readonly ActivityService<FocusRecord, FocusPeriodInfo> service = new();

    public FocusRecord? restoreData { get; private set; }

    public bool isLockScreen { get; private set; }

    ActivityEnding? ending;

    public List<string> tags => GetTags();

    /// <summary>The current focus has ended and been accepted, or dropped: nothing of it is left to do.</summary>
    public bool IsSettled => ending is { accepted: true } or { dropped: true };

    /// <summary>Given up before the backend stored it: the backup stays, and the next start or sign-in sends it.</summary>
    public bool IsKeptForLater => ending is { keptForLater: true };

    public List<string> GetTags()
    {
        var collection = PersistenceManager.Instance.db.GetCollection<FocusTag>("FocusTag");
        if (collection.Count() == 0)
            foreach (var tag in defaultTags) collection.Insert(new FocusTag { name = tag });
        return collection.FindAll().OrderBy(t => t.id).Select(t => t.name).ToList();
    }

    public void InitCountDown(Duration planDuration, string tag, bool isLockScreen)
    {
        SetUp(new FocusRecord(planDuration, tag) { isCountDown = true }, isLockScreen);
    }

    public void InitCountUp(string tag, bool isLockScreen)
    {
        SetUp(new FocusRecord(Duration.FromMinutes(10), tag) { isCountDown = false }, isLockScreen);
    }

    void SetUp(FocusRecord record, bool lockScreen)
    {
        currentFocus = record;
        ending = null;
        restoreData = null;
        isLockScreen = lockScreen;
    }

    public static bool hasPermission =>
        NativeLib.HasHost && NativeSDKReal.HasPermission(AppHost.IsAndroid ? NativePermission.AndroidOverlay : NativePermission.IOSFamilyControl);

    public void Begin()
    {
        if (restoreData != null)
        {
            currentFocus = restoreData;
            restoreData = null;
            ending = new ActivityEnding(currentFocus);
            // The lock choice is not part of the record: a restored focus runs without the lock screen.
            isLockScreen = false;
        }
        else
        {
            currentFocus!.Begin();
            ending = new ActivityEnding(currentFocus);
        }
        EventTracker.TrackEvent("Focus_Begin", new()
        {
            ["isCountDown"] = currentFocus.isCountDown,
            ["planDuration"] = Bucket(currentFocus.planDuration),
        });
        if (isLockScreen)
        {
            if (hasPermission) NativeSDKReal.ActivateFocusingGuard();
            else Overlays.Current?.Toast("悬浮窗权限未开启！", 1.5f);
        }
        // An ended record read back from the backup keeps its backup until its upload is accepted.
        if (currentFocus.isInActivity) ActivitySaver.Instance.AddSchedule(currentFocus, UserStateType.Focus);
    }

    public void Pause()
    {
        currentFocus!.Pause();
        if (isLockScreen && NativeLib.HasHost) NativeSDKReal.DeactivateFocusingGuard();
        ActivitySaver.Instance.SaveNowIfRunning(currentFocus, UserStateType.Focus);
    }

    public void Resume()
    {
        currentFocus!.Resume();
        if (isLockScreen && NativeLib.HasHost) NativeSDKReal.ActivateFocusingGuard();
        ActivitySaver.Instance.SaveNowIfRunning(currentFocus, UserStateType.Focus);
    }

    /// <summary>
    /// Saves (upload, statistics, reward, daily caps) or drops the focus and returns its reward. A failure fails
    /// the task; calling again goes on from the step that failed. Dropping after the upload was accepted keeps it,
    /// and still answers the reward.
    /// </summary>
    public async Task<IEffect?> End(bool isSave)
    {
        // Gone with its account's sign-out: the backup waits for the next sign-in, and nothing is left to end here.
        if (currentFocus == null) return null;
        var record = currentFocus;
        var end = ending ??= new ActivityEnding(record);
        // However the guard was switched on (at the start or by the page's toggle), it goes with the focus.
        if (NativeLib.HasHost) NativeSDKReal.DeactivateFocusingGuard();
        if (!isSave && !end.accepted)
        {
            if (end.dropped) return null;
            Track("Focus_Drop", record);
            end.GiveUp();
            return null;
        }
        if (!end.stamped)
        {
            if (Settings.Instance.isCheatMode)
            {
                record.startTime -= Duration.FromHours(Rng.Range(0.5f, 1.5f));
                Overlays.Current?.Toast(string.Format(CultureInfo.InvariantCulture, "cheat: time={0:F1}h", record.totalTime.TotalHours), 1.5f);
            }
            Track("Focus_End", record);
        }
        // Given up after the backend accepted it, the focus is kept and its reward still shown.
        if (!isSave) return end.reward;
        return await end.Save(UserStateType.Focus,
            ("achievements", e => Progression.UserActionManager.Instance.AddFocus(e.record)),
            ("statistics", e => service.Update((FocusRecord)e.record)),
            ("reward", e => e.reward?.Apply() ?? Task.CompletedTask),
            ("caps", _ => DailyActivityInfo.Refresh()));
    }

    /// <summary>Takes up the record of the backup when it is a focus; anything else is dropped with the backup.</summary>
    public bool TryRestoreData()
    {
        restoreData = ActivitySaver.Instance.TakeUp<FocusRecord>();
        return restoreData != null;
    }

    static void Track(string name, FocusRecord record) => EventTracker.TrackEvent(name, new()
    {
        ["isCountDown"] = record.isCountDown,
        ["planDuration"] = Bucket(record.planDuration),
        ["actualDuration"] = Bucket(record.totalTime),
    });

    static string Bucket(Duration d) => EventTracker.NumberToRange(d.TotalMinutes, 10, 120, 10);

    public override void Release()
    {
        currentFocus = null;
        restoreData = null;
        ending = null;
    }
}
