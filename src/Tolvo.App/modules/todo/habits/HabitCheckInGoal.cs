using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Dto.Data;
using Newtonsoft.Json;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.Habits;

/// <summary>
/// A habit the user wants to keep, as the backend stores it. The property names are the wire keys, in this order.
/// Every per-day rule reads the device-zone date of a check-in, not the app day of the daily check-in.
/// </summary>
public sealed class HabitCheckInGoal : IHabitCheckInGoal, ITodoActivity
{
    /// <summary>Given by the backend; absent on a goal not created yet.</summary>
    public string? id { get; set; }
    string ITodoActivity.id => id ?? "";
    /// <summary>The habit's name, the title of every row.</summary>
    public string target { get; set; } = "";
    public string description { get; set; } = "";
    /// <summary>What a picker lists: the description, or the name when there is none, so no row is blank.</summary>
    string ITodoActivity.description => string.IsNullOrEmpty(description) ? target : description;
    /// <summary>The user's own reward for keeping the habit.</summary>
    public string reward { get; set; } = "";
    public LocalDate startDate { get; set; }
    /// <summary>Length in days; -1 means no end.</summary>
    public int totalDays { get; set; }
    /// <summary>Check-in days asked for; -1 means no target.</summary>
    public int targetDays { get; set; }
    /// <summary>The built-in goal: neither updated nor deleted.</summary>
    public bool isSpecial { get; set; }
    /// <summary>Offered for ticking off by the timed activity of its type.</summary>
    public bool isRelated { get; set; }
    /// <summary>Check-ins needed on one day, and the most one day may hold.</summary>
    public int targetCountPerDay { get; set; } = 1;
    public List<HabitCheckInRecord> records { get; set; } = [];
    public HabitCheckInType type { get; set; } = HabitCheckInType.Other;

    [JsonIgnore] public bool isInfinite => targetDays == -1;

    /// <summary>Counts check-ins, not days: 21 days at twice a day complete at the 42nd.</summary>
    [JsonIgnore] public bool isCompleted => !isInfinite && records.Count >= (long)targetDays * targetCountPerDay;

    [JsonIgnore] public int allCheckInCount => records.Count;

    /// <summary>One day before the start for a goal without end, so no day lies between the two.</summary>
    [JsonIgnore] public LocalDate endDate => startDate.PlusDays(totalDays);

    public LocalDate EndDate() => endDate;

    public int GetCheckInCountByDay(LocalDate date) => records.Count(r => DateTimeUtil.LocalDay(r.time) == date);

    public bool IsCompleteTargetDay(Instant time) => GetCheckInCountByDay(DateTimeUtil.LocalDay(time)) >= targetCountPerDay;

    /// <summary>Adds one check-in at <paramref name="time"/>; refused, with the goal unchanged, when that day is full.</summary>
    public HabitCheckInRecord AddCheckIn(Instant time)
    {
        if (IsCompleteTargetDay(time))
            throw new InvalidOperationException($"{DateTimeUtil.Local(time)},check in count is enough");
        var record = new HabitCheckInRecord { time = time };
        records.Add(record);
        return record;
    }

    public int GetCheckInDays() => records.Select(r => DateTimeUtil.LocalDay(r.time)).Distinct().Count();

    public int FindContinuousMaxDaysNum() => DateTimeUtil.FindContinuousMaxDaysNum(records.Select(r => DateTimeUtil.LocalDay(r.time)));

    /// <summary>Ticked off by a timed activity: a check-in now. The activity never sees a failure; it is logged.</summary>
    public async Task SetComplete()
    {
        try
        {
            await HabitCheckInManager.Instance.AddRecord(this, DateTimeUtil.Now);
        }
        catch (Exception e)
        {
            Log.Error("Habit complete error " + e);
        }
    }
}
