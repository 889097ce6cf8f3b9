using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Dto.Data;

// What the endpoint groups read of records that their own modules define. The records implement
// these; the whole record is what travels.

/// <summary>A focus, exercise or sleep record; its kind names the path it is uploaded to.</summary>
public interface IActivityRecord
{
    Common.ActivityType type { get; }
    Instant startTime { get; set; }
    Instant endTime { get; set; }
}

/// <summary>A period-statistics query and answer of one activity kind.</summary>
public interface IActivityStatisticsQuery
{
    Common.ActivityType activityType { get; }
}

/// <summary>A preference object; its kind names the path.</summary>
public interface IPreference
{
    Common.PreferenceType type { get; }
}

/// <summary>A habit goal as the habit group reads it.</summary>
public interface IHabitCheckInGoal
{
    string? id { get; }
    bool isSpecial { get; }
    List<HabitCheckInRecord> records { get; }
}

/// <summary>One check-in day as the backend returns it; equal when the dates are equal.</summary>
public sealed record CheckInRecord
{
    public LocalDate date;
}

/// <summary>One habit check-in.</summary>
public sealed class HabitCheckInRecord
{
    public Instant time;
}
