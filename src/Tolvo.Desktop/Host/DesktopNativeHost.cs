using com.TolvoTech.Tolvo3D.Scripts.Core;
using Tolvo.Engine;
using Tolvo.Engine.Audio;

namespace Tolvo.Desktop.Host;

/// <summary>
/// The phone host layer in its desktop form. It never claims what did not happen: permissions are granted at
/// once, reminders are calendar files and notices, widgets are JSON files, the focus lock asks for attention
/// and never grabs input, exercise records time only, the alarm rings through its own volume stage, and a
/// downloaded package is never run.
/// </summary>
public sealed class DesktopNativeHost : INativeHost, INativeAuthHost
{
    public const string FocusNoticeId = "focus-lock";

    readonly string dataDir;
    readonly int versionCode;
    readonly Func<AudioClip?> alarmClip;
    readonly CalendarFiles calendar;
    readonly object gate = new();
    IPermissionCallback? permissionCallback;
    readonly List<IAppPageEventListener> pageListeners = [];
    readonly List<IScreenStateListener> screenListeners = [];
    string? pendingShortcut;
    bool inForeground = true;
    Node? alarmNode;

    /// <summary>Permissions the user has refused; tests fill it, the desktop itself refuses nothing.</summary>
    public HashSet<NativePermission> Denied { get; } = [];

    public bool SplashVisible { get; private set; } = true;

    public event Action? SplashHidden;

    /// <summary>The alarm has its own stage under the master volume, so the effects setting never silences it.</summary>
    public static readonly AudioBus AlarmBus = new("Alarm", AudioBus.Master);

    public DesktopNativeHost(string dataDir, int versionCode, string? shortcut = null, Func<AudioClip?>? alarmClip = null)
    {
        this.dataDir = dataDir;
        this.versionCode = versionCode;
        pendingShortcut = string.IsNullOrEmpty(shortcut) ? null : shortcut;
        this.alarmClip = alarmClip ?? (() => AppAssets.Package?.LoadClip(AlarmCtrl.alarmMusicPath));
        calendar = new CalendarFiles(Path.Combine(dataDir, "Calendar"));
        Runtime.PauseChanged += paused => SetForeground(!paused);
    }

    /// <summary>The window was left or came back; minimising counts as leaving.</summary>
    public void SetForeground(bool foreground)
    {
        IAppPageEventListener[] listeners;
        lock (gate)
        {
            if (inForeground == foreground) return;
            inForeground = foreground;
            listeners = [.. pageListeners];
        }
        foreach (var l in listeners)
            l.onEvent(foreground ? IAppPageEventListener.EVENT_SWITCH_FOREGROUND : IAppPageEventListener.EVENT_SWITCH_BACKGROUND);
    }

    // ---- permissions ----

    public bool HasPermission(NativePermission permission) => !Denied.Contains(permission);

    public void RequestPermission(NativePermission permission)
    {
        if (Denied.Contains(permission)) permissionCallback?.onDenied();
        else permissionCallback?.onGranted();
    }

    public void setPermissionCallback(IPermissionCallback callback) => permissionCallback = callback;

    public void addPageEventListener(IAppPageEventListener listener) { lock (gate) pageListeners.Add(listener); }

    public void addScreenStateListener(IScreenStateListener listener) { lock (gate) screenListeners.Add(listener); }

    // ---- calendar ----

    public long addCalendarEvent(string title, string description, long startMillis, long endMillis, int alertMinutesBefore, string rule) =>
        calendar.Add(title, description, startMillis, endMillis, alertMinutesBefore);

    public bool deleteCalendarEvent(long id) => calendar.Delete(id);

    // ---- focus lock ----

    /// <summary>Leaving the window during a locked focus: ask for attention and leave a reminder to come back.</summary>
    public void showFocusingLockScreen()
    {
        MainThread.Post(() => global::Tolvo.Engine.Graphics.Host.Platform.RequestAttention(false));
        HostNotices.Show(new HostNotice(FocusNoticeId, "托沃 · 专注中", "专注还在进行，回到托沃继续吧"));
    }

    public void hideFocusingLockScreen() => HostNotices.Dismiss(FocusNoticeId);

    // ---- widgets ----

    public void setTodoWidgetData(string json) => AtomicFile.Write(Path.Combine(dataDir, "Widgets", "todo.json"), json);

    public void setCheckinWidgetData(string json) => AtomicFile.Write(Path.Combine(dataDir, "Widgets", "checkin.json"), json);

    public void setTargetWidgetData(string json) => AtomicFile.Write(Path.Combine(dataDir, "Widgets", "target.json"), json);

    // ---- exercise ----

    string SamplerPath => Path.Combine(dataDir, "Exercise", "sampler.json");

    public IExerciseSampler createExerciseSampler() => new TimeOnlySampler(SamplerPath);

    public IExerciseSampler? restoreExerciseSampler() => TimeOnlySampler.Restore(SamplerPath);

    // ---- app ----

    public int getVersionCode() => versionCode;

    public void hideSplash()
    {
        if (!SplashVisible) return;
        SplashVisible = false;
        SplashHidden?.Invoke();
    }

    /// <summary>A desktop process has no start-up watchdog to stop.</summary>
    public void stopWatchDog() { }

    /// <summary>A desktop has no proximity sensor: the screen is never covered.</summary>
    public void setScreenProximateEnabled(bool enabled) { }

    public bool isScreenProximate() => false;

    /// <summary>The consent gate lives in the app's telemetry; the host keeps nothing of its own.</summary>
    public void OnPrivacyPolicyConfirm() { }

    /// <summary>Loops at full alarm volume, whatever the effects setting, and raises the window.</summary>
    public void playAlarm() => MainThread.Post(() =>
    {
        if (alarmNode is { IsDestroyed: false }) return;
        var clip = alarmClip();
        if (clip == null) { Log.Error("[Alarm] the alarm sound is missing"); return; }
        alarmNode = new Node("Alarm");
        Runtime.AddRoot(alarmNode);
        var source = alarmNode.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Bus = AlarmBus;
        source.Loop = true;
        source.Volume = 1;
        source.Play();
        global::Tolvo.Engine.Graphics.Host.Platform.RequestAttention(true);
    });

    public void stopAlarm() => MainThread.Post(() =>
    {
        alarmNode?.Destroy();
        alarmNode = null;
    });

    public bool AlarmRinging => alarmNode is { IsDestroyed: false };

    Node? buzzNode;
    static AudioClip? buzz;

    /// <summary>How many vibrations were asked for in this run.</summary>
    public int Vibrations { get; private set; }

    /// <summary>A computer cannot shake: the window asks for attention and gives a short, low buzz.</summary>
    public void vibrate(long milliseconds) => MainThread.Post(() =>
    {
        Vibrations++;
        global::Tolvo.Engine.Graphics.Host.Platform.RequestAttention(false);
        if (buzzNode is not { IsDestroyed: false })
        {
            buzzNode = new Node("Vibration");
            Runtime.AddRoot(buzzNode);
            buzzNode.AddComponent<AudioSource>().Bus = AlarmBus;
        }
        buzzNode.GetComponent<AudioSource>()!.PlayOneShot(buzz ??= Buzz(), 0.6f);
    });

    /// <summary>A sixth of a second of a low, rough hum that swells and dies away, like a phone on a table.</summary>
    static AudioClip Buzz()
    {
        const int rate = 44100;
        var samples = new float[rate / 6];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)rate;
            var envelope = Math.Sin(Math.PI * i / samples.Length);
            var hum = Math.Sin(2 * Math.PI * 150 * t) + 0.35 * Math.Sin(2 * Math.PI * 300 * t) + 0.2 * Math.Sin(2 * Math.PI * 450 * t);
            samples[i] = (float)(0.45 * envelope * Math.Tanh(1.8 * hum));
        }
        return new AudioClip("vibration", samples, 1, rate);
    }

    /// <summary>A downloaded package is never run here.</summary>
    public void installApk(string apkPath) => Log.Warning("[Host] installing a downloaded package is not done on this computer");

    public string? getAndClearShortcutId()
    {
        var id = pendingShortcut;
        pendingShortcut = null;
        return id;
    }

    // ---- sign-in ----

    /// <summary>No outside platform can sign in on this computer; the phone number and code can.</summary>
    public bool isSupported(string platform) => false;

    public void authorize(string platform, IAuthResultListener listener) =>
        listener.onAuthResult("error", "此设备不支持该登录方式");
}
