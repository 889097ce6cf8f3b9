using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Dto.Data;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.TolvoApi;

public static partial class ApiClient
{
    /// <summary>Finished activities and their rewards. <c>TEffect</c> is the reward type.</summary>
    public static class Activity
    {
        public sealed record RewardResp<TEffect>(TEffect? reward);

        /// <summary>Uploads a finished activity to the path of its own kind, whatever type it is declared as.</summary>
        public static Task<RewardResp<TEffect>?> Add<TEffect>(IActivityRecord data) =>
            ApiRequest.SendAsync<object, RewardResp<TEffect>>("POST", "/activity/add/" + data.type, data);

        /// <summary>Records of one kind between two instants; developer scenes only.</summary>
        public static Task<List<TRecord>?> FindAll<TRecord>(Instant start, Instant end) where TRecord : IActivityRecord, new()
        {
            var query = new TRecord { startTime = start, endTime = end };
            return ApiRequest.SendAsync<TRecord, List<TRecord>>("POST", "/activity/find/" + query.type, query);
        }

        public static Task<TData?> Statistics<TData>(TData req) where TData : IActivityStatisticsQuery =>
            ApiRequest.SendAsync<TData, TData>("POST", "/activity/statistics/" + req.activityType, req, readOnPool: true);

        public static Task<T?> GetDailyActivityInfo<T>() => ApiRequest.SendAsync<T>("GET", "/activity/daily-info");
    }

    public static class Preference
    {
        public static Task<T?> Find<T>() where T : IPreference, new() =>
            ApiRequest.SendAsync<T>("GET", "/preference/find?type=" + new T().type);

        public static Task Set<T>(T data) where T : IPreference =>
            ApiRequest.SendAsync<T, Empty>("POST", "/preference/set/" + data.type, data);
    }
}
