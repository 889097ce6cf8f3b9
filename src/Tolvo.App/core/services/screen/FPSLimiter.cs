using com.TolvoTech.Tolvo3D.Scripts.Common;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// Saves power during a focus or an exercise: after more than 10 s without a touch the frame rate drops to 5,
/// and the next touch brings back the user's rate. Switching it off also brings the user's rate back.
/// </summary>
public sealed class FPSLimiter : SingletonComponent<FPSLimiter>
{
    public Instant lastMoveTime;
    public int lowFPS = 5;
    public float delayTime = 10;

    public static int normalFPS => Settings.Instance.targetFrameRate;

    static global::Tolvo.Engine.Graphics.IHostPlatform Platform => global::Tolvo.Engine.Graphics.Host.Platform;

    protected override void OnEnable() => lastMoveTime = DateTimeUtil.now;

    protected override void OnDisable()
    {
        if (Platform.TargetFrameRate != normalFPS) Platform.TargetFrameRate = normalFPS;
    }

    public void ResetTouch()
    {
        lastMoveTime = DateTimeUtil.now;
        if (Platform.TargetFrameRate == normalFPS) return;
        Log.Info("Leave Low FPS mode");
        Platform.TargetFrameRate = normalFPS;
    }

    protected override void Update()
    {
        // A finger that is down counts as a touch on every frame it stays down.
        if (global::Tolvo.Engine.UI.Fingers.Current != null) ResetTouch();
        if ((DateTimeUtil.now - lastMoveTime).TotalSeconds > delayTime && Platform.TargetFrameRate != lowFPS)
        {
            Log.Info("Enter Low FPS mode");
            Platform.TargetFrameRate = lowFPS;
        }
    }
}

/// <summary>Whether the phone lies face down, for the sleep screen's dimming. A desktop has no gyroscope.</summary>
public sealed class ScreenOrientationChecker : Singleton<ScreenOrientationChecker>
{
    public static bool isScreenDown => false;

    public void Enable() => Log.Error("Gyroscope not supported on this device");

    public void Disable() { }
}
