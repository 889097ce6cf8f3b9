using Newtonsoft.Json;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// The one facade of the phone host layer: permissions, calendar, focus lock, widgets, exercise recording,
/// alarm, splash, version code and shortcuts. Calls are made from the main thread; the host's callbacks arrive
/// on its own thread.
/// </summary>
public static class NativeSDKReal
{
    static readonly object pendingLock = new();
    static NativeEvent onGranted = new();
    static NativeEvent onDenied = new();
    static bool resultHandlersAttached;
    static bool guardActive;

    public static void Init(INativeHost host)
    {
        lock (pendingLock)
        {
            onGranted = new();
            onDenied = new();
            if (resultHandlersAttached) DetachResultHandlers();
        }
        guardActive = false;
        NativeLib.Init(host);
    }

    public static bool HasPermission(NativePermission permission)
    {
        CheckPermission(permission);
        return NativeLib.Host.HasPermission(permission);
    }

    /// <summary>
    /// Asks for a permission. Already granted: the granted callback runs at once. Otherwise the callbacks wait
    /// with any others pending, and the host's one answer runs every pending callback of that outcome.
    /// </summary>
    public static void RequestPermission(NativePermission permission, Action? granted = null, Action? denied = null)
    {
        if (HasPermission(permission))
        {
            granted?.Invoke();
            return;
        }
        lock (pendingLock)
        {
            if (granted != null) onGranted.Add(granted);
            if (denied != null) onDenied.Add(denied);
            if (!resultHandlersAttached)
            {
                NativeLib.onPermissionGranted.Add(OnResultGranted);
                NativeLib.onPermissionDenied.Add(OnResultDenied);
                resultHandlersAttached = true;
            }
        }
        NativeLib.Host.RequestPermission(permission);
    }

    static void OnResultGranted() => TakePending(granted: true).Invoke();

    static void OnResultDenied() => TakePending(granted: false).Invoke();

    static NativeEvent TakePending(bool granted)
    {
        lock (pendingLock)
        {
            var taken = granted ? onGranted : onDenied;
            onGranted = new();
            onDenied = new();
            DetachResultHandlers();
            return taken;
        }
    }

    static void DetachResultHandlers()
    {
        NativeLib.onPermissionGranted.Remove(OnResultGranted);
        NativeLib.onPermissionDenied.Remove(OnResultDenied);
        resultHandlersAttached = false;
    }

    static void CheckPermission(NativePermission permission)
    {
        if (permission is < NativePermission.Calendar or > NativePermission.AndroidBackgroundLocation)
            throw new ArgumentOutOfRangeException(nameof(permission), permission, "The host has no such permission");
    }

    /// <summary>A calendar reminder; answers its id as text, or null when the host could not add it.</summary>
    public static string? AddCalendarEvent(string title, string description, Instant startTime, Instant endTime, int alertMinutesBefore)
    {
        var id = NativeLib.Host.addCalendarEvent(title, description, startTime.ToUnixTimeMilliseconds(),
            endTime.ToUnixTimeMilliseconds(), alertMinutesBefore, "");
        return id == -1 ? null : id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static bool RemoveCalendarEvent(string event_id) =>
        long.TryParse(event_id, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id)
        && NativeLib.Host.deleteCalendarEvent(id);

    /// <summary>
    /// While a focus runs with its lock on, leaving the app brings up the host's lock screen. The guard is on or
    /// off: a second activation changes nothing, so one deactivation always ends it.
    /// </summary>
    public static void ActivateFocusingGuard()
    {
        if (guardActive) return;
        guardActive = true;
        NativeLib.onAppHide.Add(ShowLockScreen);
        NativeLib.onAppShow.Add(HideLockScreen);
    }

    public static void DeactivateFocusingGuard()
    {
        if (guardActive)
        {
            guardActive = false;
            NativeLib.onAppHide.Remove(ShowLockScreen);
            NativeLib.onAppShow.Remove(HideLockScreen);
        }
        NativeLib.Host.hideFocusingLockScreen();
    }

    public static bool FocusingGuardActive => guardActive;

    static void ShowLockScreen() => NativeLib.Host.showFocusingLockScreen();

    static void HideLockScreen() => NativeLib.Host.hideFocusingLockScreen();

    /// <summary>The to-do widget's data: the JSON array of the to-do records.</summary>
    public static void SetTodoWidgetData<T>(IEnumerable<T> items) => NativeLib.Host.setTodoWidgetData(JsonConvert.SerializeObject(items.ToList()));

    public static void SetCheckinWidgetData<T>(T data) => NativeLib.Host.setCheckinWidgetData(JsonConvert.SerializeObject(data));

    public static void BeginExerciseRecord()
    {
        NativeLib.currentExerciseSampler = NativeLib.Host.createExerciseSampler();
        NativeLib.currentExerciseSampler.begin();
    }

    public static void PauseExerciseRecord() => NativeLib.currentExerciseSampler?.pause();

    public static void ResumeExerciseRecord() => NativeLib.currentExerciseSampler?.resume();

    /// <summary>Ends the recording; the sampler stays, so its data can still be read.</summary>
    public static void EndExerciseRecord() => NativeLib.currentExerciseSampler?.end();

    /// <summary>The samples of this run's recording, or of one a killed run left unfinished.</summary>
    public static string? GetExerciseRecordData() =>
        (NativeLib.currentExerciseSampler ??= NativeLib.Host.restoreExerciseSampler())?.getData();

    public static int GetVersionCode() => NativeLib.Host.getVersionCode();

    public static void HideSplashImage() => NativeLib.Host.hideSplash();

    public static void SetScreenProximateEnabled(bool enabled) => NativeLib.Host.setScreenProximateEnabled(enabled);

    public static bool IsScreenProximate() => NativeLib.Host.isScreenProximate();

    public static void OnPrivacyPolicyConfirm()
    {
        if (NativeLib.HasHost) NativeLib.Host.OnPrivacyPolicyConfirm();
    }

    public static void Android_PlayAlarm() => NativeLib.Host.playAlarm();

    public static void Android_StopAlarm() => NativeLib.Host.stopAlarm();

    public static void Android_Vibrate(long milliseconds)
    {
        if (NativeLib.HasHost) NativeLib.Host.vibrate(milliseconds);
    }

    public static void Android_InstallApk(string apkPath) => NativeLib.Host.installApk(apkPath);

    public static string? _GetAndClearShortcutId() => NativeLib.Host.getAndClearShortcutId();

    /// <summary>Only the other phone host has this; ours takes the Android branch.</summary>
    public static void IOS_SetAudioPlaybackEnabled(bool enabled) { }

    public static void IOS_RequestAppStoreUpdate() { }
}

/// <summary>Awaitable forms of the host calls.</summary>
public static class NativeSDK
{
    /// <summary>True when granted; false when denied, failed, or unanswered within 10 s of frame time.</summary>
    public static Task<bool> RequestPermissionAsync(NativePermission permission)
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        TimeOut(done).Forget("[NativeSDK] permission time-out failed");
        try
        {
            NativeSDKReal.RequestPermission(permission, () => done.TrySetResult(true), () => done.TrySetResult(false));
        }
        catch (Exception e)
        {
            Log.Exception(e, "[NativeSDK] permission request failed");
            done.TrySetResult(false);
        }
        return done.Task;
    }

    static async Task TimeOut(TaskCompletionSource<bool> done)
    {
        await Frame.Delay(AppHost.IsAndroid ? 10 : 30);
        done.TrySetResult(false);
    }

    public static NativeShortcutAction GetAndClearShortcutAction() =>
        NativeShortcutAction.FromName(NativeSDKReal._GetAndClearShortcutId() ?? "none");
}
