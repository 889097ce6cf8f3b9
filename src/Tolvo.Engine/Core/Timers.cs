using NodaTime;

namespace Tolvo.Engine;

/// <summary>
/// Wall-clock deadlines on <see cref="Clock"/>, checked by the loop every frame (and while minimised).
/// After a suspend an overdue timer fires once; missed repeats are not replayed. Actions run on the main thread.
/// </summary>
public static class Timers
{
    static readonly List<Timer> timers = [];

    public sealed class Timer
    {
        internal Instant due;
        internal Duration? period;
        internal Action action = () => { };
        public bool Cancelled { get; private set; }
        public Instant Due => due;
        public void Cancel() => Cancelled = true;
    }

    public static Timer At(Instant due, Action action)
    {
        var t = new Timer { due = due, action = action };
        timers.Add(t);
        return t;
    }

    public static Timer After(Duration span, Action action) => At(Clock.Now + span, action);

    /// <summary>Fires every <paramref name="period"/> from now; a late tick re-bases on the current time.</summary>
    public static Timer Every(Duration period, Action action)
    {
        var t = new Timer { due = Clock.Now + period, period = period, action = action };
        timers.Add(t);
        return t;
    }

    /// <summary>The earliest pending deadline, so an idle loop knows how long it may sleep.</summary>
    public static Instant? NextDue
    {
        get
        {
            Instant? best = null;
            foreach (var t in timers)
                if (!t.Cancelled && (best == null || t.due < best)) best = t.due;
            return best;
        }
    }

    internal static void Check()
    {
        var now = Clock.Now;
        timers.RemoveAll(t => t.Cancelled);
        using var each = Snapshot.Of(timers);
        foreach (var t in each.Items)
        {
            if (t.Cancelled || t.due > now) continue;
            if (t.period is { } p) t.due = now + p;
            else t.Cancel();
            try { t.action(); }
            catch (Exception e) { Log.Exception(e, "[Timers] timer action failed"); }
        }
        timers.RemoveAll(t => t.Cancelled);
    }

    internal static void Reset() => timers.Clear();
}
