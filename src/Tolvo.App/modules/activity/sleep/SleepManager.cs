using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

public enum SleepState { None = 0, Init = 1, Begin = 2, Run = 3, End = 4 }

/// <summary>
/// Runs a sleep: its record and backup, the alarm, snooze, music and clock timers, the dimming of an untouched
/// screen, and the end that posts the record for its reward. Every timer is a wall-clock deadline whose action runs
/// on the main thread. The alarm instant is fixed when it is armed and kept with the preference, so a sleep taken
/// up after a kill rings at the same moment; an alarm that passed while the app was closed arms nothing.
/// </summary>
public sealed class SleepManager : Singleton<SleepManager>
{
    public const string CollectionName = "SleepPreference";
    public const int UpdateCurrentTimeInterval = 1;
    static readonly Duration DimAfter = Duration.FromSeconds(30);
    const float FadeSeconds = 2;

    public readonly Dictionary<string, string> sleepMusicDict = new() { ["sleep01"] = "Audio/BGM/Sleep/sleep01.mp3" };

    public readonly ActivityService<SleepRecord, SleepPeriodInfo> service = new();

    public SleepRecord? currentSleep { get; private set; }

    public SleepPreference? preference { get; private set; }

    public SleepRecord? restoreData { get; private set; }

    public SleepState state { get; private set; }

    /// <summary>The view model of the sleep pages, made once and kept for the run.</summary>
    public SleepFunctionPageViewModel vm { get; private set; } = new();

    Timers.Timer? snoozeTimer, sleepMusicTimer, wakeUpTimer, currentTimeTimer, vibrateTimer;
    ActivityEnding? ending;

    /// <summary>Given up before the backend stored it: the backup stays, and the next start or sign-in sends it.</summary>
    public bool IsKeptForLater => ending is { keptForLater: true };
    int dimmingRun;
    int fadeRun;

    /// <summary>The alarm is ringing now.</summary>
    public bool isRinging { get; private set; }

    /// <summary>When the alarm (or the snooze) is next due, or null.</summary>
    public Instant? nextRing { get; private set; }

    public bool isDark { get; private set; }

    public bool isFading { get; private set; }

    public Instant lastFingerDownTime { get; private set; }

    public bool isUIActive { get; private set; }

    static LiteDB.ILiteCollection<LiteDB.BsonDocument> Documents => PersistenceManager.Instance.db.GetCollection(CollectionName);

    /// <summary>
    /// The stored preference, or the defaults; a load writes nothing, except that a document which does not read is
    /// set aside as it came, and the defaults stand in for it.
    /// </summary>
    public SleepPreference GetPreference()
    {
        if (Documents.FindAll().FirstOrDefault() is not { } stored) return new SleepPreference();
        try
        {
            return LiteDB.BsonMapper.Global.ToObject<SleepPreference>(stored);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            KeptBson.SetAside(PersistenceManager.Instance.db, CollectionName, stored, e);
            return new SleepPreference();
        }
    }

    /// <summary>Replaces the one stored document with the held preference; members of another version's stay.</summary>
    public void SavePreference()
    {
        if (preference == null) throw new ArgumentNullException(nameof(preference), "preference cannot be null");
        var written = LiteDB.BsonMapper.Global.ToDocument(preference);
        var documents = Documents;
        if (documents.FindAll().FirstOrDefault() is { } stored) KeptBson.KeepUnknownMembers(stored, written, typeof(SleepPreference));
        documents.DeleteAll();
        documents.Insert(written);
    }

    public Duration? AlarmDuration()
    {
        preference = GetPreference();
        return preference.AlarmDuration();
    }

    /// <summary>Loads the stored preference into the view model.</summary>
    public void Refresh(SleepFunctionPageViewModel model)
    {
        preference = GetPreference();
        Log.Info("刷新偏好");
        model.PlannedStartSleepTime = preference.planStartSleepTime;
        model.SnoozeDuration = preference.snoozeDuration ?? Duration.Zero;
        model.SleepMusicDuration = preference.sleepMusicPlayDuration;
        model.ShouldDisplayTips = preference.tipShowCount < 6;
        model.SleepMusicName = preference.sleepMusic ?? "";
        model.AlarmTime = preference.alarmTime;
    }

    public void Init(SleepFunctionPageViewModel model)
    {
        if (restoreData != null || preference == null) Refresh(model);
        vm = model;
        model.onSetPlannedStartSleepTime = SetPlannedStartSleepTime;
        model.onEndSleep = End;
        model.onSetAlarmTime = SetAlarmTime;
        model.onChooseSleepMusic = SetSleepMusic;
        model.onSetSleepMusicDuration = SetSleepMusicDuration;
        model.onPlaySleepMusic = PlaySleepMusic;
        model.onPauseSleepMusic = PauseSleepMusic;
        model.onGetSleepMusicList = GetSleepMusicList;
        model.onContinueSnooze = WakeUpPostpone;
        model.onAlarmStop = AlarmStop;
        model.onShowTip = ShowTip;
        model.onUIActivenessChanged = SetUIActive;
        model.onSetWakeUpGame = on => model.WakeUpGame = on;
        state = SleepState.Init;
    }

    /// <summary>
    /// Starts a new sleep, or takes up the restored one. A new sleep plays the chosen music for the chosen time and
    /// is armed by the running page; a restored sleep gets its stored alarm (or pending snooze) back at once.
    /// </summary>
    public void Begin()
    {
        Tools.ScreenNeverSleep();
        preference ??= GetPreference();
        ending = null;
        isRinging = false;
        isUIActive = false;
        if (restoreData != null)
        {
            currentSleep = restoreData;
            restoreData = null;
            ending = new ActivityEnding(currentSleep);
            if (currentSleep.isInActivity)
            {
                RearmRestoredAlarm();
                if (IsRestoreSleepMusic(currentSleep))
                {
                    ArmMusicEnd(preference.sleepMusicPlayDuration - (Clock.Now - currentSleep.startTime));
                    PlaySleepMusic();
                }
            }
        }
        else
        {
            currentSleep = new SleepRecord();
            currentSleep.Begin();
            ending = new ActivityEnding(currentSleep);
            if (!string.IsNullOrEmpty(preference.sleepMusic))
            {
                SetSleepMusicDuration(preference.sleepMusicPlayDuration);
                PlaySleepMusic();
            }
        }
        EventTracker.TrackEvent("Sleep_Begin");
        state = SleepState.Begin;
        RunDimming().Forget();
        UpdateCurrentTime();
        // A record read back after its end was stamped goes straight on to its upload; it needs no job.
        if (currentSleep.isInActivity) ActivitySaver.Instance.AddSchedule(currentSleep, UserStateType.Sleep);
    }

    /// <summary>Arms the alarm for the current sleep and keeps the ring instant with the preference.</summary>
    public void SetAlarmTime(LocalTime? alarmTime, Duration? snoozeDuration)
    {
        preference ??= GetPreference();
        preference.alarmTime = alarmTime;
        if (snoozeDuration != null) preference.snoozeDuration = snoozeDuration;
        preference.alarmDay = DayOffset();
        TimerUtil.TimerStop(ref wakeUpTimer);
        TimerUtil.TimerStop(ref snoozeTimer);
        nextRing = null;
        if (alarmTime is { } time && currentSleep != null)
        {
            var startDay = DateTimeUtil.LocalDay(currentSleep.startTime + Duration.FromDays(preference.alarmDay));
            if (!ArmRing(DateTimeUtil.Instant(startDay + time), snooze: false)) return;
        }
        SavePreference();
    }

    /// <summary>The alarm day, counted from the sleep's start (or now): 0 when the alarm time is still ahead that day.</summary>
    public int DayOffset()
    {
        if (preference?.alarmTime is not { } time) return 0;
        var from = currentSleep is { isInActivity: true } ? currentSleep.startTime : DateTimeUtil.now;
        var today = DateTimeUtil.LocalDay(from);
        return DateTimeUtil.Instant(today + time) > from ? 0 : 1;
    }

    /// <summary>
    /// A restored sleep rings when it would have rung: the armed instant (the alarm, or a snooze that was pending)
    /// comes back from the preference; one that passed while the app was closed arms nothing.
    /// </summary>
    void RearmRestoredAlarm()
    {
        TimerUtil.TimerStop(ref wakeUpTimer);
        TimerUtil.TimerStop(ref snoozeTimer);
        nextRing = null;
        if (preference!.alarmTime is not { } time) return;
        var due = preference.pendingRing ?? DateTimeUtil.Instant(DateTimeUtil.LocalDay(currentSleep!.startTime + Duration.FromDays(preference.alarmDay)) + time);
        ArmRing(due, preference.pendingRing != null);
    }

    bool ArmRing(Instant due, bool snooze)
    {
        var interval = due - Clock.Now;
        if (interval <= Duration.Zero)
        {
            preference!.pendingRing = null;
            return false;
        }
        var timer = TimerUtil.Create(false, interval.TotalMilliseconds, () =>
        {
            if (snooze) TimerUtil.TimerStop(ref snoozeTimer);
            else TimerUtil.TimerStop(ref wakeUpTimer);
            AlarmPlay();
        });
        if (snooze) snoozeTimer = timer;
        else wakeUpTimer = timer;
        nextRing = due;
        preference!.pendingRing = snooze ? due : null;
        return true;
    }

    public void AlarmPlay()
    {
        nextRing = null;
        if (preference != null && preference.pendingRing != null)
        {
            preference.pendingRing = null;
            SavePreference();
        }
        AlarmCtrl.Instance.Play();
        isRinging = true;
        isUIActive = true;
        EndSleepMusic();
        RefreshLastFingerDown();
        Brighten();
        vm.RaiseAlarmBuzzed();
        TimerUtil.TimerStop(ref vibrateTimer);
        vibrateTimer = TimerUtil.Create(true, 1000, () => SetVibrate().Forget("[Sleep] vibration failed"));
    }

    /// <summary>One buzz of the ringing alarm: a half-second vibration, or three medium taps where there is no vibrator.</summary>
    public static async Task SetVibrate()
    {
        if (AppHost.IsAndroid) NativeSDKReal.Android_Vibrate(500);
        else
        {
            for (var i = 0; i < 3; i++)
            {
                if (i > 0) await Frame.Delay(0.2);
                NativeSDKReal.Android_Vibrate(20);
            }
        }
        Log.Info("震动一次");
    }

    public void AlarmStop()
    {
        TimerUtil.TimerStop(ref vibrateTimer);
        if (isRinging) AlarmCtrl.Instance.Stop();
        isRinging = false;
        isUIActive = false;
    }

    /// <summary>Snoozes: stops the ring and rings again after the snooze length. Without a length there is no snooze.</summary>
    public void WakeUpPostpone()
    {
        AlarmStop();
        if (preference is not { hasSnooze: true } p) return;
        TimerUtil.TimerStop(ref snoozeTimer);
        ArmRing(Clock.Now + p.snoozeDuration!.Value, snooze: true);
        SavePreference();
    }

    /// <summary>A snooze length chosen on its page: the view model and the preference agree, and a pending ring keeps its moment.</summary>
    public void SetSnoozeDuration(Duration duration)
    {
        preference ??= GetPreference();
        preference.snoozeDuration = duration;
        vm.SnoozeDuration = duration;
        SavePreference();
    }

    public List<Music> GetSleepMusicList() => sleepMusicDict.Keys.Select(k => new Music { name = k }).ToList();

    public void SetSleepMusic(string name)
    {
        preference ??= GetPreference();
        preference.sleepMusic = name;
    }

    /// <summary>Keeps the play length and, while a sleep runs, ends the music that long from now.</summary>
    public void SetSleepMusicDuration(Duration duration)
    {
        preference ??= GetPreference();
        preference.sleepMusicPlayDuration = duration;
        if (duration < Duration.Zero) return;
        ArmMusicEnd(duration);
    }

    void ArmMusicEnd(Duration after)
    {
        TimerUtil.TimerStop(ref sleepMusicTimer);
        if (after > Duration.Zero) sleepMusicTimer = TimerUtil.Create(false, after.TotalMilliseconds, EndSleepMusic);
    }

    public void PlaySleepMusic()
    {
        if (string.IsNullOrEmpty(preference?.sleepMusic) || !sleepMusicDict.TryGetValue(preference.sleepMusic, out var path))
        {
            Log.Info("sleepMusic is null");
            return;
        }
        LulloSoundManager.PlayBgm(path, 0.75f);
        vm.IsPlayingSleepMusic = true;
    }

    public void PauseSleepMusic()
    {
        LulloSoundManager.PauseAllMusic();
        vm.IsPlayingSleepMusic = false;
    }

    public void EndSleepMusic()
    {
        LulloSoundManager.StopAllMusic();
        vm.IsPlayingSleepMusic = false;
        vm.viewEndSleepMusic?.Invoke();
        TimerUtil.TimerStop(ref sleepMusicTimer);
    }

    /// <summary>The restored sleep's music time has not run out yet.</summary>
    public bool IsRestoreSleepMusic() => restoreData != null && IsRestoreSleepMusic(restoreData);

    bool IsRestoreSleepMusic(SleepRecord record) =>
        !string.IsNullOrEmpty(preference?.sleepMusic) && preference.sleepMusicPlayDuration > Clock.Now - record.startTime;

    public void UpdateCurrentTime()
    {
        vm.CurrentTime = DateTimeUtil.Local(Clock.Now);
        TimerUtil.TimerStop(ref currentTimeTimer);
        currentTimeTimer = TimerUtil.Create(true, UpdateCurrentTimeInterval * 1000, () => vm.CurrentTime = DateTimeUtil.Local(Clock.Now));
    }

    public void RefreshLastFingerDown() => lastFingerDownTime = Clock.Now;

    public void SetUIActive(bool active) => isUIActive = active;

    public void ShowTip()
    {
        preference ??= GetPreference();
        preference.tipShowCount += 1;
        SavePreference();
    }

    public void SetPlannedStartSleepTime(LocalTime time)
    {
        preference ??= GetPreference();
        preference.planStartSleepTime = time;
    }

    // ---- dimming ----

    async Task RunDimming()
    {
        var run = ++dimmingRun;
        RefreshLastFingerDown();
        state = SleepState.Run;
        if (NativeLib.HasHost) NativeSDKReal.SetScreenProximateEnabled(true);
        ScreenOrientationChecker.Instance.Enable();
        WatchInput(true);
        var checkedAt = Clock.Now;
        while (state == SleepState.Run && run == dimmingRun)
        {
            await Frame.NextFrame();
            if (global::Tolvo.Engine.UI.Fingers.Current != null) RefreshLastFingerDown();
            if (Clock.Now - checkedAt < Duration.FromSeconds(1)) continue;
            checkedAt = Clock.Now;
            if (state != SleepState.Run || run != dimmingRun) break;
            SetScreenDarken(Clock.Now - lastFingerDownTime >= DimAfter && !isUIActive);
        }
        if (run == dimmingRun) SensorsOff();
    }

    void SensorsOff()
    {
        WatchInput(false);
        if (NativeLib.HasHost) NativeSDKReal.SetScreenProximateEnabled(false);
        ScreenOrientationChecker.Instance.Disable();
    }

    /// <summary>
    /// Any press or key while a sleep runs counts as a touch and lifts a dimmed screen at once: at one frame a second
    /// a quick tap can come and go between two frames, so it is caught as it arrives rather than looked for.
    /// </summary>
    void WatchInput(bool on)
    {
        global::Tolvo.Engine.UI.Fingers.Pressed -= OnFingerPressed;
        global::Tolvo.Engine.UI.UIInput.BackPressed -= OnUserInput;
        global::Tolvo.Engine.UI.UIInput.KeyPressed -= OnKeyPressed;
        if (!on) return;
        global::Tolvo.Engine.UI.Fingers.Pressed += OnFingerPressed;
        global::Tolvo.Engine.UI.UIInput.BackPressed += OnUserInput;
        global::Tolvo.Engine.UI.UIInput.KeyPressed += OnKeyPressed;
    }

    void OnFingerPressed(global::Tolvo.Engine.UI.Finger _) => OnUserInput();

    void OnKeyPressed(global::Tolvo.Engine.Input.KeyDown _) => OnUserInput();

    void OnUserInput()
    {
        RefreshLastFingerDown();
        if (state == SleepState.Run && isDark) Brighten();
    }

    /// <summary>The screen is dimmed, or on its way down or back: a press then only wakes it.</summary>
    public bool isMasked => vm.ScreenBrightness < 1;

    public void SetScreenDarken(bool isDarken)
    {
        if (isFading || isDarken == isDark) return;
        isDark = isDarken;
        if (isDarken) Fade(1, 0).Forget();
        else Brighten();
    }

    /// <summary>Back to full brightness and the user's frame rate at once, a fade in progress included.</summary>
    void Brighten()
    {
        isDark = false;
        Platform.TargetFrameRate = Settings.Instance.targetFrameRate;
        if (vm.ScreenBrightness >= 1 && !isFading) return;
        Fade(vm.ScreenBrightness, 1).Forget();
    }

    static global::Tolvo.Engine.Graphics.IHostPlatform Platform => global::Tolvo.Engine.Graphics.Host.Platform;

    async Task Fade(float from, float to)
    {
        var run = ++fadeRun;
        isFading = true;
        var elapsed = 0f;
        while (elapsed < FadeSeconds && run == fadeRun)
        {
            vm.ScreenBrightness = from + (to - from) * (elapsed / FadeSeconds);
            await Frame.NextFrame();
            elapsed += Frame.DeltaTime;
        }
        if (run != fadeRun) return;
        vm.ScreenBrightness = to;
        isFading = false;
        if (to <= 0 && state == SleepState.Run) Platform.TargetFrameRate = 1;
    }

    /// <summary>Stops the dimming: a fade in progress is dropped and the screen is bright at the user's rate.</summary>
    void StopDimming()
    {
        dimmingRun++;
        fadeRun++;
        isFading = false;
        isDark = false;
        vm.ScreenBrightness = 1;
        Platform.TargetFrameRate = Settings.Instance.targetFrameRate;
        SensorsOff();
    }

    // ---- the end ----

    /// <summary>
    /// Ends the sleep, saved or not, and answers its reward. The end is stamped once; a retry after a failure runs
    /// only the steps that are left, and giving up after an accepted post still answers the reward.
    /// </summary>
    public async Task<IEffect?> End(bool isSave)
    {
        // Gone with its account's sign-out: the backup waits for the next sign-in, and nothing is left to end here.
        if (currentSleep == null) return null;
        var record = currentSleep;
        var end = ending ??= new ActivityEnding(record);
        AlarmStop();
        EndSleepMusic();
        TimerUtil.TimerStop(ref snoozeTimer);
        TimerUtil.TimerStop(ref wakeUpTimer);
        TimerUtil.TimerStop(ref sleepMusicTimer);
        TimerUtil.TimerStop(ref currentTimeTimer);
        nextRing = null;
        if (preference != null) preference.pendingRing = null;
        if (state != SleepState.End)
        {
            state = SleepState.End;
            StopDimming();
        }
        if (!end.stamped && !end.dropped)
        {
            if (isSave && Settings.Instance.isCheatMode)
            {
                record.startTime -= Duration.FromHours(Rng.Range(5f, 10f));
                Overlays.Current?.Toast(string.Format(CultureInfo.InvariantCulture, "cheat: time={0:F1}h", (Clock.Now - record.startTime - record.totalPauseTime).TotalHours), 1.5f);
            }
            EventTracker.TrackEvent("Sleep_End");
        }
        if (preference != null) SavePreference();
        if (!isSave && !end.accepted)
        {
            if (!end.dropped)
            {
                if (!end.stamped) end.Stamp();
                end.GiveUp();
            }
            return null;
        }
        if (!isSave) return end.reward;
        return await end.Save(UserStateType.Sleep,
            ("achievements", e => Progression.UserActionManager.Instance.AddSleep(e.record)),
            ("reward", e => e.reward?.Apply() ?? Task.CompletedTask),
            ("caps", _ => DailyActivityInfo.Refresh()));
    }

    /// <summary>Takes up the record of the backup when it is a sleep; anything else is dropped with the backup.</summary>
    public bool TryRestoreData()
    {
        restoreData = ActivitySaver.Instance.TakeUp<SleepRecord>();
        return restoreData != null;
    }

    public override void Release()
    {
        TimerUtil.TimerStop(ref snoozeTimer);
        TimerUtil.TimerStop(ref sleepMusicTimer);
        TimerUtil.TimerStop(ref wakeUpTimer);
        TimerUtil.TimerStop(ref currentTimeTimer);
        TimerUtil.TimerStop(ref vibrateTimer);
        if (isRinging) AlarmCtrl.Instance.Stop();
        WatchInput(false);
        dimmingRun++;
        fadeRun++;
        currentSleep = null;
        restoreData = null;
        ending = null;
        state = SleepState.None;
    }
}
