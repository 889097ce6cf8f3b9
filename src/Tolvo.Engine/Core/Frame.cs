namespace Tolvo.Engine;

/// <summary>
/// Frame time: advances only as frames run, so delays and tweens freeze with the loop and the stepped
/// clock can run an hour of frames in well under a second.
/// </summary>
public static class Frame
{
    /// <summary>Seconds between fixed steps.</summary>
    public const double FixedStep = 0.02;

    static readonly List<(double due, TaskCompletionSource done, CancellationToken token)> delays = [];
    static readonly List<TaskCompletionSource> nextFrame = [];

    /// <summary>Seconds of frame time since start.</summary>
    public static double Time { get; private set; }

    /// <summary>Seconds the current frame advanced; 0 before the first.</summary>
    public static float DeltaTime { get; private set; }

    public static long Count { get; private set; }

    /// <summary>Completes after the given frame time has run. Cancelling completes it as cancelled.</summary>
    public static Task Delay(TimeSpan span, CancellationToken token = default) => Delay(span.TotalSeconds, token);

    public static Task Delay(double seconds, CancellationToken token = default)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (token.IsCancellationRequested) { done.SetCanceled(token); return done.Task; }
        delays.Add((Time + Math.Max(0, seconds), done, token));
        return done.Task;
    }

    /// <summary>Completes at the start of the next frame.</summary>
    public static Task NextFrame()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        nextFrame.Add(done);
        return done.Task;
    }

    public static async Task Frames(int count)
    {
        for (var i = 0; i < count; i++) await NextFrame();
    }

    /// <summary>Frame time of the nearest pending delay, or null; lets an idle loop sleep until then.</summary>
    public static double? NextDue => delays.Count == 0 ? null : delays.Min(d => d.due);

    public static bool HasWaiters => delays.Count > 0 || nextFrame.Count > 0;

    /// <summary>Whether work waits for the next frame; a loop that rests would hold it up.</summary>
    public static bool AwaitsNextFrame => nextFrame.Count > 0;

    internal static void Advance(double seconds)
    {
        DeltaTime = (float)seconds;
        Time += seconds;
        Count++;
        if (nextFrame.Count > 0)
        {
            var ready = nextFrame.ToArray();
            nextFrame.Clear();
            foreach (var r in ready) r.TrySetResult();
        }
        for (var i = delays.Count - 1; i >= 0; i--)
        {
            var (due, done, token) = delays[i];
            if (token.IsCancellationRequested) { delays.RemoveAt(i); done.TrySetCanceled(token); }
            else if (due <= Time + 1e-9) { delays.RemoveAt(i); done.TrySetResult(); }
        }
    }

    /// <summary>Forgets all waiters and resets time; for tests that start a fresh runtime.</summary>
    internal static void Reset()
    {
        delays.Clear();
        nextFrame.Clear();
        Time = 0;
        DeltaTime = 0;
        Count = 0;
    }
}
