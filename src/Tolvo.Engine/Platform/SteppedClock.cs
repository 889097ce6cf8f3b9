using Microsoft.Extensions.Time.Testing;
using NodaTime;

namespace Tolvo.Engine.Platform;

/// <summary>
/// Time for the driver: every frame is exactly <see cref="Step"/> seconds and the wall clock is a fake that
/// moves only with frames and jumps. While pool work (or anything in <see cref="Holds"/>) is pending, time stands
/// still and only main-thread work runs, so a script gives the same frames however fast the machine is.
/// </summary>
public sealed class SteppedClock : IDisposable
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
    /// Other reasons to hold time still. The app's HTTP client adds one while a request is in flight that is not
    /// among the <see cref="StalledRequests"/>: a request the backend will never answer must not stop time.
    /// </summary>
    public List<Func<bool>> Holds { get; } = [];

    /// <summary>The numbers of the requests the backend holds on purpose (a stall fault); read on every check.</summary>
    public Func<IReadOnlyCollection<long>> StalledRequests { get; set; } = () => [];

    /// <summary>The clock driving this process, or null when it runs in real time.</summary>
    public static SteppedClock? Current { get; private set; }

    /// <summary>Raised after every change of the wall clock: a frame, a jump or a set.</summary>
    public event Action<DateTimeOffset>? Moved;

    /// <summary>Raised after each frame has run.</summary>
    public event Action? FrameDone;

    public SteppedClock(Instant start, DateTimeZone zone, double step = 1.0 / 60)
    {
        Step = step;
        Time = new FakeTimeProvider(start.ToDateTimeOffset());
        Clock.Use(Time, zone);
        MainThread.Woken += Wake;
        Current = this;
    }

    /// <summary>Sets the wall clock and zone, as the driver's <c>clock</c> line does. Time only moves forward.</summary>
    public void Set(Instant now, DateTimeZone zone)
    {
        Time.SetUtcNow(now.ToDateTimeOffset());
        Clock.UseZone(zone);
        Moved?.Invoke(Time.GetUtcNow());
    }

    /// <summary>Moves the wall clock without running frames.</summary>
    public void Jump(TimeSpan span)
    {
        Time.Advance(span);
        Moved?.Invoke(Time.GetUtcNow());
    }

    /// <summary>Runs one frame.</summary>
    public void Frame()
    {
        Settle();
        carriedTicks += Step * TimeSpan.TicksPerSecond;
        var whole = (long)Math.Round(carriedTicks);
        carriedTicks -= whole;
        Time.Advance(TimeSpan.FromTicks(whole));
        Moved?.Invoke(Time.GetUtcNow());
        Runtime.Tick(Step);
        FrameDone?.Invoke();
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

    void Wake() => woken.Set();

    /// <summary>Stops listening for main-thread work; the wall clock stays where it is.</summary>
    public void Dispose()
    {
        MainThread.Woken -= Wake;
        if (Current == this) Current = null;
    }
}
