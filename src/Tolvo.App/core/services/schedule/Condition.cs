using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>When a scheduled job runs. Checked once per fixed step with the scheduler's previous and current tick.</summary>
public abstract class Condition
{
    public abstract bool Check(Instant lastTick, Instant tick);

    public static AnyOf operator |(Condition left, Condition right) => new([left, right]);
}

/// <summary>Holds when more than <see cref="interval"/> has passed since it last held; holds at its first check.</summary>
public sealed class Every : Condition
{
    public readonly Duration interval;
    public Instant lastTime = Instant.MinValue;

    public Every(float seconds) : this(Duration.FromSeconds(seconds)) { }

    public Every(Duration interval) => this.interval = interval;

    public override bool Check(Instant lastTick, Instant tick)
    {
        if (tick - lastTime <= interval) return false;
        lastTime = tick;
        return true;
    }
}

/// <summary>Holds when any of its conditions holds, tried in order; those after the first that holds are not asked.</summary>
public sealed class AnyOf(Condition[] conditions) : Condition
{
    public readonly Condition[] conditions = conditions;

    public override bool Check(Instant lastTick, Instant tick)
    {
        foreach (var c in conditions)
            if (c.Check(lastTick, tick)) return true;
        return false;
    }
}

/// <summary>Holds on the first tick of a new app day.</summary>
public sealed class FirstUseInNewDay : Condition
{
    public static readonly FirstUseInNewDay I = new();

    FirstUseInNewDay() { }

    public override bool Check(Instant lastTick, Instant tick) => DateTimeUtil.TolvoDay(lastTick) != DateTimeUtil.TolvoDay(tick);
}

/// <summary>Holds on the first tick of a new app day.</summary>
public sealed class NewDayStart : Condition
{
    public static readonly NewDayStart I = new();

    NewDayStart() { }

    public override bool Check(Instant lastTick, Instant tick) => DateTimeUtil.TolvoDay(lastTick) != DateTimeUtil.TolvoDay(tick);
}

/// <summary>Never holds on a tick; its jobs run when the app goes to the background.</summary>
public sealed class OnPause : Condition
{
    public static readonly OnPause I = new();

    OnPause() { }

    public override bool Check(Instant lastTick, Instant tick) => false;
}

/// <summary>Never holds on a tick; its jobs run when the app comes back.</summary>
public sealed class OnResume : Condition
{
    public static readonly OnResume I = new();

    OnResume() { }

    public override bool Check(Instant lastTick, Instant tick) => false;
}

public delegate void ScheduleFunc();

/// <summary>A named job. Equal jobs share name, condition object and action.</summary>
public sealed record Schedule(string name, Condition condition, ScheduleFunc func)
{
    public bool Equals(Schedule? other) =>
        other is not null && string.Equals(name, other.name, StringComparison.Ordinal)
        && ReferenceEquals(condition, other.condition) && Equals(func, other.func);

    public override int GetHashCode() => HashCode.Combine(name, System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(condition), func);
}
