using com.TolvoTech.Tolvo3D.Scripts.Common;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>Measures one frame every 5 minutes of frame time and sends it as a performance transaction.</summary>
public sealed class PerformaceTracker : SingletonComponent<PerformaceTracker>
{
    public TimeSpan sampleInterval = TimeSpan.FromMinutes(5);

    protected override void Start() => Sample().Forget("[PerformaceTracker] sampling stopped");

    async Task Sample()
    {
        await GlobalInitializer.initGameTask;
        while (!IsDestroyed)
        {
            await TakeOne();
            await Frame.Delay(sampleInterval);
        }
    }

    /// <summary>Spans exactly one frame, from one late update to the next.</summary>
    async Task TakeOne()
    {
        await Frame.NextFrame();
        var name = TransactionName(Settings.Instance.qualityLevel, global::Tolvo.Engine.Graphics.Host.Platform.TargetFrameRate);
        var transaction = CrashReports.StartTransaction(name, SceneManager.Active?.Name ?? "");
        await Frame.NextFrame();
        transaction.Finish();
    }

    public static string TransactionName(QualityLevel quality, int targetFps) => $"UpdateFrame(Quality={quality}, TargetFPS={targetFps})";
}
