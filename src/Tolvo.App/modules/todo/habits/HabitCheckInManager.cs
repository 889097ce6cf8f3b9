using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Dto.Data;
using com.TolvoTech.Tolvo3D.Scripts.Utils;
using LiteDB;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.Habits;

/// <summary>
/// The one way pages read and change habit goals. It keeps no copy: the goal list lives in the endpoint cache
/// until the next write, and every page holds the same objects.
/// </summary>
public sealed class HabitCheckInManager : Singleton<HabitCheckInManager>
{
    public const string RemindCollection = "HabitCheckInRemind";
    public const string RemindText = "今天有习惯养成任务需要打卡";

    /// <summary>A device-zone day on which the reminder was handed out.</summary>
    public sealed class RemindRecord
    {
        public ObjectId? _id { get; set; }
        public LocalDate date { get; set; }
    }

    ILiteCollection<RemindRecord>? col;

    public Task Init()
    {
        col = PersistenceManager.Instance.db.GetCollection<RemindRecord>(RemindCollection, BsonAutoId.ObjectId);
        return Task.CompletedTask;
    }

    public Task<List<HabitCheckInGoal>> Find() => ApiClient.HabitCheckIn.Find<HabitCheckInGoal>();

    public async Task Create(HabitCheckInGoal goal)
    {
        EventTracker.TrackEvent("HabitCheckIn_Create", Attributes(goal));
        await ApiClient.HabitCheckIn.Create(goal);
    }

    public Task UpdateInfo(HabitCheckInGoal goal) => ApiClient.HabitCheckIn.UpdateInfo(goal);

    public async Task Delete(HabitCheckInGoal goal)
    {
        var attrs = Attributes(goal);
        attrs["cntRecords"] = Cnt2Range(goal.records.Count);
        EventTracker.TrackEvent("HabitCheckIn_Deleta", attrs);
        await ApiClient.HabitCheckIn.Delete(goal);
    }

    /// <summary>
    /// One check-in at <paramref name="time"/>. The day's limit is tested on the goal as the backend last gave it,
    /// not on a copy a page may have kept from before another page's check-in. A refused upload takes the record
    /// back out, so the user can simply try again. Once the backend has stored it, the check-in counts: a failing
    /// follow-up is logged, never reported as a failed check-in.
    /// </summary>
    public async Task<HabitCheckInRecord> AddRecord(HabitCheckInGoal goal, Instant time)
    {
        var current = goal;
        if (goal.id != null)
            current = (await Find()).FirstOrDefault(g => g.id == goal.id) ?? goal;
        var record = current.AddCheckIn(time);
        if (!ReferenceEquals(current, goal)) goal.records.Add(record);
        try
        {
            await ApiClient.HabitCheckIn.AddRecord(goal.id ?? "", record);
        }
        catch
        {
            current.records.Remove(record);
            goal.records.Remove(record);
            throw;
        }
        try
        {
            EventTracker.TrackEvent("HabitCheckIn_AddRecord", Attributes(goal));
            // Feeds the achievement and challenge counters, and brings their bars up to date.
            await UserActionManager.Instance.AddSimpleAction(SimpleUserAction.Kind.HabitCheckIn, 1);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "[HabitCheckIn] a follow-up of the check-in failed");
        }
        return record;
    }

    /// <summary>The goals a timed activity may tick off: of its type, linked, and not full today.</summary>
    public async Task<List<HabitCheckInGoal>> GetRecordByActivity(ActivityType activity)
    {
        var type = EnumOperate.ActivityToHabitCheckIn(activity);
        var now = DateTimeUtil.Now;
        return (await Find()).Where(g => g.type == type && g.isRelated && !g.IsCompleteTargetDay(now)).ToList();
    }

    /// <summary>The reminder text once a device day while some goal is unfinished; otherwise none.</summary>
    public async Task<string?> Remind()
    {
        var today = DateTimeUtil.LocalDay(DateTimeUtil.Now);
        var goals = await Find();
        // Taken again each time: a damaged file is replaced by a new one, and a collection of the old stays with it.
        await Init();
        if (col!.FindAll().Any(r => r.date == today))
        {
            Log.Info("今日已提醒打卡，无需再次提醒");
            return null;
        }
        if (goals.Any(g => g.targetDays == -1 || g.records.Count < (long)g.targetDays * g.targetCountPerDay))
        {
            col.Insert(new RemindRecord { date = today });
            return RemindText;
        }
        Log.Info("今日无未打卡任务");
        return null;
    }

    static Dictionary<string, object?> Attributes(HabitCheckInGoal goal) => new()
    {
        ["totalDays"] = Days2Range(goal.totalDays),
        ["targetDays"] = Days2Range(goal.targetDays),
        ["targetCountPerDay"] = Cnt2Range(goal.targetCountPerDay),
        ["type"] = goal.type.ToString(),
    };

    public static string Days2Range(int days) => days switch
    {
        < 0 => "inf",
        <= 7 => "0-7",
        <= 30 => "8-30",
        <= 90 => "31-90",
        <= 180 => "91-180",
        <= 365 => "181-365",
        <= 4014 => string.Format(CultureInfo.InvariantCulture, "{0}y-{1}y", days / 365, days / 365 + 1),
        _ => "10y+",
    };

    public static string Cnt2Range(int count) => count switch
    {
        < 0 => "inf",
        <= 10 => count.ToString(CultureInfo.InvariantCulture),
        _ => EventTracker.NumberToRange(count, 10, 100, 10),
    };

    public override void Release() => col = null;
}
