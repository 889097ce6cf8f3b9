using Microsoft.Extensions.Time.Testing;
using NodaTime;

namespace Tolvo.Engine.Platform;

/// <summary>
/// Time for the driver: every frame is exactly <see cref="Step"/> seconds and the wall clock is a fake that
/// moves only with frames and jumps. While pool work (or anything in <see cref="Holds"/>) is pending, time stands
/// still and only main-thread work runs, so a script gives the same frames however fast the machine is.
/// </summary>
public sealed class SteppedClock
{
    /// <summary>How long real time may pass with work pending before the clock gives up waiting and moves on.</summary>
    static readonly TimeSpan StallLimit = TimeSpan.FromSeconds(30);

    readonly AutoResetEvent woken = new(false);

    // A frame of 1/60 s is not a whole number of ticks; the remainder is carried so an hour is exactly an hour.
    double carriedTicks;

    public FakeTimeProvider Time { get; }

    /// <summary>Seconds of frame and wall time per frame.</summary>
    public double Step { get; }

    /// <summary>
    /// Other reasons to hold time still, such as a request in flight; a stalled request should stop answering true.
    /// </summary>
    public List<Func<bool>> Holds { get; } = [];

    public SteppedClock(Instant start, DateTimeZone zone, double step = 1.0 / 60)
    {
        Step = step;
        Time = new FakeTimeProvider(start.ToDateTimeOffset());
        Clock.Use(Time, zone);
        MainThread.Woken += () => woken.Set();
    }

    /// <summary>Sets the wall clock and zone, as the driver's <c>clock</c> line does. Time may move backwards.</summary>
    public void Set(Instant now, DateTimeZone zone)
    {
        Time.SetUtcNow(now.ToDateTimeOffset());
        Clock.UseZone(zone);
    }

    /// <summary>Moves the wall clock without running frames.</summary>
    public void Jump(TimeSpan span) => Time.Advance(span);

    /// <summary>Runs one frame.</summary>
    public void Frame()
    {
        Settle();
        carriedTicks += Step * TimeSpan.TicksPerSecond;
        var whole = (long)Math.Round(carriedTicks);
        carriedTicks -= whole;
        Time.Advance(TimeSpan.FromTicks(whole));
        Runtime.Tick(Step);
    }

    /// <summary>Runs the frames that fill <paramref name="span"/>, stopping early once <paramref name="until"/> holds.</summary>
    public int Run(TimeSpan span, Func<bool>? until = null)
    {
        var frames = (int)Math.Round(span.TotalSeconds / Step);
        for (var i = 0; i < frames; i++)
        {
            if (until?.Invoke() == true || Runtime.QuitRequested) return i;
            Frame();
        }
        return frames;
    }

    public bool Busy => MainThread.PendingPoolWork > 0 || Holds.Any(h => h());

    /// <summary>Lets pending work come back with time standing still.</summary>
    public void Settle()
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        while (Busy)
        {
            MainThread.Drain();
            if (!Busy) break;
            if (started.Elapsed > StallLimit)
            {
                Log.Warning("[SteppedClock] work still pending after 30 s of real time; the clock moves on");
                return;
            }
            woken.WaitOne(20);
        }
        MainThread.Drain();
    }
}
