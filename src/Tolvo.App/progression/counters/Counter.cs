using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

public enum CounterType { None = 0, Scalar = 1, ForDays = 2, CountForDays = 3, Inventory = 4 }

/// <summary>One counter the backend keeps for the user, under the id a criterion builds.</summary>
public class Counter
{
    public virtual int count { get; set; }
    public string key { get; set; } = "";
    public virtual CounterType counterType => CounterType.None;
}

public sealed class ScalarCounter : Counter
{
    public override CounterType counterType => CounterType.Scalar;

    public void Add(int n) => count += n;
}

/// <summary>A running streak of days.</summary>
public sealed class ForDaysCounter : Counter
{
    public List<LocalDate> dates = [];
    public LocalDate skipDate;

    public override CounterType counterType => CounterType.ForDays;
}

/// <summary>Per-day counts of which only the last <see cref="validDays"/> days count.</summary>
public sealed class CountForDaysCounter : Counter
{
    public sealed record DayCount(LocalDate date, int count);

    public List<DayCount> data = [];
    public int validDays;

    public override CounterType counterType => CounterType.CountForDays;

    public override int count
    {
        get
        {
            if (data.Count == 0) return 0;
            var last = data.Max(d => d.date);
            return data.Where(d => Period.Between(d.date, last, PeriodUnits.Days).Days < validDays).Sum(d => d.count);
        }
        set => throw new InvalidOperationException("the count of a per-day counter is the sum of its days");
    }
}

/// <summary>Who the counters belong to and which exist; nothing reads it.</summary>
public sealed record UserCounters(string userId, List<string> counterIds);
