using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoQuestion;

/// <summary>
/// Decides when the companion asks its next question: never sooner than half a minute to two minutes after the home
/// screen appears, and two to six hours after the last question closed. The due time survives restarts.
/// </summary>
#pragma warning disable CA1051, IDE1006
public sealed class TolvoQASpawner : Component
{
    public const string SettingKey = "TolvoQASpawner.triggerTimeInfo";

    public sealed class TriggerTimeInfo
    {
        public Instant lastTriggerTime { get; set; } = Instant.MinValue;
        public Instant nextTriggerTime { get; set; } = Instant.MinValue;
    }

    public static TolvoQASpawner? Instance { get; private set; }
    public static TriggerTimeInfo? triggerTimeInfo;

    public bool isShowing;

    /// <summary>While any of these is true a tour or the first-run guide runs, and no question is asked.</summary>
    public readonly List<Func<bool>> tutorialItems = [];

    /// <summary>Fires a screen event; the state machine's by default.</summary>
    public Func<UserStateEvent, bool> Fire = e => UserStateMachineManager.Instance.TryTrigger(e);

    protected override void OnEnable()
    {
        Instance = this;
        if (triggerTimeInfo == null) InitTriggerTimeInfoWhenLaunch();
        RefreshTriggerTimeInfoWhenEnable();
    }

    protected override void OnDisable()
    {
        if (Instance == this) Instance = null;
    }

    static void InitTriggerTimeInfoWhenLaunch()
    {
        if (LocalSettings.Has(SettingKey))
        {
            try
            {
                triggerTimeInfo = LocalSettings.Get<TriggerTimeInfo>(SettingKey);
                if (triggerTimeInfo != null) return;
            }
            catch (Exception e)
            {
                Log.Exception(e, "tolvo QA spawner get triggerTimeInfo failed");
            }
        }
        triggerTimeInfo = new TriggerTimeInfo();
        Store();
    }

    static void Store() => LocalSettings.Set(SettingKey, triggerTimeInfo);

    void RefreshTriggerTimeInfoWhenEnable()
    {
        var due = DateTimeUtil.now + DelayBeforeShow();
        if (triggerTimeInfo!.nextTriggerTime >= due) return;
        triggerTimeInfo.nextTriggerTime = due;
        LogNext();
        Store();
    }

    static void LogNext() => Log.Info("[TolvoQA] next trigger time: " + DateTimeUtil.Local(triggerTimeInfo!.nextTriggerTime).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));

    protected override void Update()
    {
        if (triggerTimeInfo == null || isShowing) return;
        if (DateTimeUtil.now < triggerTimeInfo.nextTriggerTime) return;
        if (tutorialItems.Any(running => running())) return;
        // Marked open before the event: a dialog with nothing to ask may close again within the event itself.
        var wasOpen = isShowing;
        isShowing = true;
        if (Fire(UserStateEvent.ToQuestionDialogPage)) Log.Info("[TolvoQA] dialog show");
        else isShowing = wasOpen;
    }

    public void SetDialogOpen()
    {
        Log.Info("[TolvoQA] dialog show");
        isShowing = true;
    }

    public void SetDialogClose()
    {
        Log.Info("[TolvoQA] dialog close");
        isShowing = false;
        RefreshTriggerTimeInfoWhenTriggered(DateTimeUtil.now);
    }

    public static void RefreshTriggerTimeInfoWhenTriggered(Instant t)
    {
        triggerTimeInfo ??= new TriggerTimeInfo();
        triggerTimeInfo.lastTriggerTime = t;
        triggerTimeInfo.nextTriggerTime = t + DelayAfterShow();
        LogNext();
        Store();
    }

    public static Duration DelayBeforeShow() => Duration.FromMinutes(Rng.Range(0.5f, 2.0f));

    public static Duration DelayAfterShow() => Duration.FromHours(Rng.Range(2.0f, 6.0f));

    /// <summary>Asks nothing before <paramref name="until"/> (a fresh sign-in on a known account).</summary>
    public static void PostponeUntil(Instant until)
    {
        triggerTimeInfo = new TriggerTimeInfo { lastTriggerTime = until - Duration.FromDays(1), nextTriggerTime = until };
        Store();
    }

    /// <summary>Forgets the loaded times, as a new run of the app would.</summary>
    internal static void ResetForTests() => triggerTimeInfo = null;
}
#pragma warning restore CA1051, IDE1006
