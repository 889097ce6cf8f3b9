using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;

namespace com.TolvoTech.Tolvo3D.Scripts.TolvoApi;

public static partial class ApiClient
{
    /// <summary>The mailbox; mails are addressed by their <c>mailId</c>.</summary>
    public static class Mail
    {
        public sealed record IdList(string[] ids);

        public static Task<TMail[]?> List<TMail>() => ApiRequest.SendAsync<TMail[]>("GET", "/mail/list");

        public static Task SetRead(string[] mailIds) => ApiRequest.SendAsync<IdList, Empty>("POST", "/mail/read", new IdList(mailIds));

        public static Task SetRewardReceived(string[] mailIds) =>
            ApiRequest.SendAsync<IdList, Empty>("POST", "/mail/received-reward", new IdList(mailIds));

        public static Task Delete(string[] mailIds) => ApiRequest.SendAsync<IdList, Empty>("POST", "/mail/delete", new IdList(mailIds));

        public static Task Refresh() => ApiRequest.SendAsync<Empty>("POST", "/mail/refresh");
    }

    public static class Unlock
    {
        public static Task<TRecord[]?> GetAll<TRecord>() => ApiRequest.SendAsync<TRecord[]>("GET", "/unlock/get_all");
    }

    public static class Personality
    {
        /// <summary>The scores of a day: 0 today, -1 yesterday.</summary>
        public static Task<T?> Get<T>(int dayOffset) =>
            ApiRequest.SendAsync<T>("GET", "/personality/get?dayOffset=" + dayOffset.ToString(CultureInfo.InvariantCulture));
    }

    public static class QA
    {
        public static Task<T?> Pick<T>() => ApiRequest.SendAsync<T>("POST", "/qa/pick");
    }

    /// <summary>Cabin layouts; checkpoint -1 is a cabin's current layout, any other a saved template.</summary>
    public static class Placement
    {
        public static Task Save<T>(T data) => ApiRequest.SendAsync<T, Empty>("POST", "/placement/save", data);

        public static Task Delete(Cabin cabinName, int checkpointId) =>
            ApiRequest.SendAsync<Empty>("POST", "/placement/delete?cabinName=" + cabinName + "&checkpointId=" +
                checkpointId.ToString(CultureInfo.InvariantCulture));

        public static async Task<List<T>> Find<T>(Cabin cabinName) =>
            await ApiRequest.SendAsync<List<T>>("GET", "/placement/find?cabinName=" + cabinName) ?? [];

        public static Task<Dictionary<string, Cabin>?> FindPlacementCabinInfo() =>
            ApiRequest.SendAsync<Dictionary<string, Cabin>>("GET", "/placement/find-cabin-info");

        public static async Task<List<T>> FindAll<T>() => await ApiRequest.SendAsync<List<T>>("GET", "/placement/find") ?? [];
    }
}
