namespace com.TolvoTech.Tolvo3D.Scripts.Core;

public enum NativePermission
{
    Calendar = 0,
    Location = 1,
    Pedometer = 2,
    AndroidOverlay = 3,
    AndroidPhoneUsage = 4,
    AndroidInstallApk = 5,
    AndroidBackgroundLocation = 6,
    IOSFamilyControl = 7,
}

/// <summary>The permission result callback the host calls; one result answers every pending request.</summary>
public interface IPermissionCallback
{
    void onGranted();
    void onDenied();
}

public interface IAppPageEventListener
{
    public const int EVENT_SWITCH_FOREGROUND = 1;
    public const int EVENT_SWITCH_BACKGROUND = 2;
    void onEvent(int eventId);
}

public interface IScreenStateListener
{
    void onScreenOn();
    void onScreenOff();
}

/// <summary>The host's recorder of one exercise.</summary>
public interface IExerciseSampler
{
    void begin();
    void pause();
    void resume();
    void end();
    /// <summary>The samples as a JSON array; null entries separate paused stretches.</summary>
    string getData();
}

/// <summary>
/// The phone host layer that the app runs in: every call the bridge makes, by the host's own names. The desktop
/// build supplies its own form of it; nothing else talks to it but <see cref="NativeLib"/>.
/// </summary>
public interface INativeHost
{
    bool HasPermission(NativePermission permission);
    void RequestPermission(NativePermission permission);
    void setPermissionCallback(IPermissionCallback callback);
    void addPageEventListener(IAppPageEventListener listener);
    void addScreenStateListener(IScreenStateListener listener);

    /// <summary>
    /// Times are Unix milliseconds; answers the event's id, or -1. <paramref name="key"/> names what the event
    /// belongs to (an account's to-do): a calendar that keeps events by a key of their own keeps one per key.
    /// </summary>
    long addCalendarEvent(string title, string description, long startMillis, long endMillis, int alertMinutesBefore, string rule, string key);
    bool deleteCalendarEvent(long id);

    void showFocusingLockScreen();
    void hideFocusingLockScreen();

    void setTodoWidgetData(string json);
    void setCheckinWidgetData(string json);
    void setTargetWidgetData(string json);

    IExerciseSampler createExerciseSampler();
    /// <summary>The recording of an exercise that an earlier run left unfinished, or null.</summary>
    IExerciseSampler? restoreExerciseSampler();

    int getVersionCode();
    void hideSplash();
    void stopWatchDog();
    void setScreenProximateEnabled(bool enabled);
    bool isScreenProximate();
    void OnPrivacyPolicyConfirm();
    void playAlarm();
    void stopAlarm();
    /// <summary>One vibration of the given length; the sleep alarm asks for one a second while it rings.</summary>
    void vibrate(long milliseconds);
    void installApk(string apkPath);
    string? getAndClearShortcutId();
}

/// <summary>The host's answer to one sign-in, given once.</summary>
public interface IAuthResultListener
{
    void onAuthResult(string result, string payload);
}

/// <summary>The host's sign-in through outside platforms, by platform name ("qq", "wechat", "ONE_KEY_MOBILE", "apple").</summary>
public interface INativeAuthHost
{
    bool isSupported(string platform);
    void authorize(string platform, IAuthResultListener listener);
}

/// <summary>Facts about the host the app runs in.</summary>
public static class AppHost
{
    /// <summary>Never true: the app has no development editor.</summary>
    public static bool IsEditor => Common.AppConfig.IsEditor;

    /// <summary>Our host speaks the Android host's interface, so callers take their Android branches.</summary>
    public static bool IsAndroid => true;

    /// <summary>The platform word of the desktop the app runs on, as telemetry names the release.</summary>
    public static string PlatformWord =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Desktop";
}
