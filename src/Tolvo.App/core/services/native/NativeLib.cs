namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>Holds the host and turns its callbacks into events. The events are raised on the host's thread.</summary>
public static class NativeLib
{
    static INativeHost? host;

    public static readonly NativeEvent onScreenTurnOn = new();
    public static readonly NativeEvent onScreenTurnOff = new();
    public static readonly NativeEvent onAppShow = new();
    public static readonly NativeEvent onAppHide = new();
    public static readonly NativeEvent onPermissionGranted = new();
    public static readonly NativeEvent onPermissionDenied = new();

    internal static IExerciseSampler? currentExerciseSampler;

    public static bool HasHost => host != null;

    internal static INativeHost Host => host ?? throw new InvalidOperationException("The native host is not set up");

    /// <summary>Connects the host once, before the first scene loads.</summary>
    public static void Init(INativeHost nativeHost)
    {
        host = nativeHost;
        currentExerciseSampler = null;
        nativeHost.setPermissionCallback(new PermissionCallback());
        nativeHost.addPageEventListener(new AppPageEventListener());
        nativeHost.addScreenStateListener(new ScreenStateListener());
    }

    /// <summary>Back to no host, as before <see cref="Init"/>.</summary>
    internal static void ResetForTests()
    {
        host = null;
        currentExerciseSampler = null;
    }

    public static void StopWatchDog() => host?.stopWatchDog();

    public static void SetTargetWidgetData(string json) => Host.setTargetWidgetData(json);

    sealed class PermissionCallback : IPermissionCallback
    {
        public void onGranted() => onPermissionGranted.Invoke();
        public void onDenied() => onPermissionDenied.Invoke();
    }

    sealed class AppPageEventListener : IAppPageEventListener
    {
        public void onEvent(int eventId)
        {
            if (eventId == IAppPageEventListener.EVENT_SWITCH_FOREGROUND) onAppShow.Invoke();
            else if (eventId == IAppPageEventListener.EVENT_SWITCH_BACKGROUND) onAppHide.Invoke();
        }
    }

    sealed class ScreenStateListener : IScreenStateListener
    {
        public void onScreenOn() => onScreenTurnOn.Invoke();
        public void onScreenOff() => onScreenTurnOff.Invoke();
    }
}
