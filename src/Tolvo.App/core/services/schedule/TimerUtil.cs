using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// Wall-clock timers for the sleep alarm, snooze and clock. They are deadlines on the injected clock that the
/// frame loop checks, so their actions always run on the main thread, a suspend of the computer makes an overdue
/// timer fire once (repeats are not replayed), and the stepped clock moves them like everything else.
/// </summary>
public static class TimerUtil
{
    static readonly List<Timers.Timer> live = [];

    public static Timers.Timer Create(bool loop, double intervalMillisecond, Action act)
    {
        ArgumentNullException.ThrowIfNull(act);
        if (!(intervalMillisecond > 0) || intervalMillisecond > int.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(intervalMillisecond), intervalMillisecond, "Timer interval must be positive and fit 32 bits");
        var interval = Duration.FromMilliseconds(intervalMillisecond);
        live.RemoveAll(t => t.Cancelled);
        var timer = loop ? Timers.Every(interval, act) : Timers.After(interval, act);
        live.Add(timer);
        return timer;
    }

    /// <summary>Stops every timer still running, for a logout.</summary>
    public static void StopAll()
    {
        foreach (var t in live) t.Cancel();
        live.Clear();
    }

    /// <summary>Stops the timer held in the variable and clears it; a null variable is left alone.</summary>
    public static void TimerStop(ref Timers.Timer? timer)
    {
        if (timer == null) return;
        timer.Cancel();
        timer = null;
    }
}
