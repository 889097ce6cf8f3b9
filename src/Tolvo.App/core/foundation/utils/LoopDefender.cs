namespace com.TolvoTech.Tolvo3D.Scripts.Common;

/// <summary>Trips when a guarded loop runs 10,000 passes without a quiet second.</summary>
public sealed class LoopDefender : SingletonComponent<LoopDefender>
{
    public static int maxIterations = 9999;
    public static int currentIterations;
    public static float resetInterval = 1f;
    public static float currentInterval;

    public static void CheckLoop()
    {
        // The quiet-second reset needs a live instance; without one the guard would trip after 10,000 calls in all.
        if (!HasInstance && PlayMode.IsPlaying) _ = Instance;
        currentIterations++;
        currentInterval = resetInterval;
        if (currentIterations > maxIterations) throw new InvalidOperationException("无限循环");
    }

    protected override void Update()
    {
        if (currentInterval < 0) return;
        currentInterval -= Frame.DeltaTime;
        if (currentInterval < 0) currentIterations = 0;
    }
}
