using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Dto.Data;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;
using NodaTime;
using NodaTime.Text;

namespace com.TolvoTech.Tolvo3D.Scripts.TolvoApi;

public static partial class ApiClient
{
    public sealed class TimeReq
    {
        public LocalDate start;
        public LocalDate end;
    }

    public sealed class CheckInStatisticsResult
    {
        public int consecutiveCount;
        /// <summary>The day of the last check-in; the key is spelt "Data" on the wire.</summary>
        public LocalDate? lastCheckInData;
    }

    /// <summary>To-dos as groups per date. <c>TGroup</c> is the day group record.</summary>
    public static class TodoList
    {
        static readonly LocalDatePattern QueryDate = LocalDatePattern.CreateWithInvariantCulture("uuuu-MM-dd");

        /// <summary>False means the server did not store the groups.</summary>
        public static async Task<bool> Upsert<TGroup>(TGroup[] data) =>
            await ApiRequest.SendAsync<TGroup[], bool>("POST", "/todo-list/upsert", data);

        public static Task<List<TGroup>?> FindAll<TGroup>() => ApiRequest.SendAsync<List<TGroup>>("GET", "/todo-list/find-all");

        public static Task<List<TGroup>?> FindPage<TGroup>(LocalDate start, LocalDate end) =>
            ApiRequest.SendAsync<List<TGroup>>("GET",
                "/todo-list/find-page?start=" + QueryDate.Format(start) + "&end=" + QueryDate.Format(end));
    }

    /// <summary>
    /// The daily check-in. The last records read are kept and answer again for the same range, so the
    /// pages and widgets can ask freely; a check-in drops them.
    /// </summary>
    public static class CheckIn
    {
        public sealed record CheckInRewardResp<TEffect>(TEffect? reward);

        public static List<CheckInRecord>? recordList;
        static (LocalDate start, LocalDate end)? recordRange;

        public static async Task<List<CheckInRecord>> Find(LocalDate startDate, LocalDate endDate)
        {
            if (recordList != null && recordRange == (startDate, endDate)) return recordList;
            var list = await ApiRequest.SendAsync<TimeReq, List<CheckInRecord>>("POST", "/check-in/find",
                new TimeReq { start = startDate, end = endDate }) ?? [];
            recordList = list;
            recordRange = (startDate, endDate);
            return list;
        }

        public static Task<CheckInStatisticsResult?> Statistics() =>
            ApiRequest.SendAsync<CheckInStatisticsResult>("GET", "/check-in/statistics");

        public static Task<TEffect?> CheckInToday<TEffect>(LocalDate date) => CheckInOn<TEffect>("/check-in/check-in-today", date);

        public static Task<TEffect?> CheckInMakeUp<TEffect>(LocalDate record) => CheckInOn<TEffect>("/check-in/check-in-make-up", record);

        static async Task<TEffect?> CheckInOn<TEffect>(string path, LocalDate date)
        {
            ClearCache();
            var resp = await ApiRequest.SendAsync<LocalDate, CheckInRewardResp<TEffect>>("POST", path, date)
                ?? throw new InvalidOperationException("The check-in answer carries no data");
            return resp.reward;
        }

        /// <summary>Whether the day has a check-in; reads that single day unless the kept range holds it.</summary>
        public static async Task<bool> IsMakeUpCheckIn(LocalDate date)
        {
            var list = recordList != null && recordRange is { } range && range.start <= date && date <= range.end
                ? recordList
                : await Find(date, date);
            return list.Any(r => r.date == date);
        }

        public static void ClearCache()
        {
            recordList = null;
            recordRange = null;
        }
    }

    /// <summary>Habit goals; the last list read is kept until a write succeeds. <c>TGoal</c> is the goal record.</summary>
    public static class HabitCheckIn
    {
        public static System.Collections.IList? goals;

        public static async Task<List<TGoal>> Find<TGoal>() where TGoal : IHabitCheckInGoal
        {
            if (goals is List<TGoal> kept) return kept;
            var list = await ApiRequest.SendAsync<List<TGoal>>("POST", "/habit-check-in/find") ?? [];
            goals = list;
            return list;
        }

        public static async Task Create<TGoal>(TGoal goal) where TGoal : IHabitCheckInGoal
        {
            await ApiRequest.SendAsync<TGoal, Empty>("POST", "/habit-check-in/create", goal);
            goals = null;
        }

        public static async Task UpdateInfo<TGoal>(TGoal goal) where TGoal : IHabitCheckInGoal
        {
            if (goal.isSpecial) throw new InvalidOperationException("Special goal cannot be updated");
            await ApiRequest.SendAsync<TGoal, Empty>("POST", "/habit-check-in/update", goal);
            goals = null;
        }

        public static async Task Delete<TGoal>(TGoal goal) where TGoal : IHabitCheckInGoal
        {
            if (goal.isSpecial) throw new InvalidOperationException("Special goal cannot be deleted");
            await ApiRequest.SendAsync<string?, Empty>("POST", "/habit-check-in/delete", goal.id);
            goals = null;
        }

        /// <summary>
        /// Sends a check-in that the caller has already added to its goal. If the server refuses it, the
        /// record is taken back out of the kept goal, so no check-in shows that the server never stored.
        /// </summary>
        public static async Task AddRecord(string goalId, HabitCheckInRecord record)
        {
            try
            {
                await ApiRequest.SendAsync<HabitCheckInRecord, Empty>("POST", "/habit-check-in/add-record?id=" + Uri.EscapeDataString(goalId), record);
            }
            catch
            {
                if (goals != null)
                    foreach (var goal in goals.OfType<IHabitCheckInGoal>())
                        if (goal.id == goalId) goal.records.Remove(record);
                throw;
            }
            goals = null;
        }
    }
}
