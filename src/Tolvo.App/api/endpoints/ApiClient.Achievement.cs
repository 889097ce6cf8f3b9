using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Dto.Data;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;

namespace com.TolvoTech.Tolvo3D.Scripts.TolvoApi;

public static partial class ApiClient
{
    /// <summary>
    /// Reports of what the user did, and the achievements they unlock on the server.
    /// <c>TAchievement</c> is the unlocked-achievement record, <c>TCounter</c> a counter.
    /// </summary>
    public static class Achievement
    {
        public sealed record DispatchActionReq(string kind, int num);

        public static Task<List<TAchievement>?> GetUserAchievements<TAchievement>() =>
            ApiRequest.SendAsync<List<TAchievement>>("GET", "/achievement/get-user-achievements");

        public static Task<List<TCounter>?> LoadCounters<TCounter>() =>
            ApiRequest.SendAsync<List<TCounter>>("GET", "/achievement/load-counters");

        /// <summary>The path names the activity in lower case, unlike the activity upload.</summary>
        public static Task<List<TAchievement>?> DispatchActivity<TAchievement>(IActivityRecord data) =>
            ApiRequest.SendAsync<object, List<TAchievement>>("POST",
                "/achievement/dispatch-" + data.type.ToString().ToLowerInvariant(), data);

        public static Task<List<TAchievement>?> DispatchTodo<TAchievement, TTodo>(TTodo data) =>
            ApiRequest.SendAsync<TTodo, List<TAchievement>>("POST", "/achievement/dispatch-todo", data);

        /// <summary>Counts <paramref name="num"/> actions of the kind named <paramref name="kind"/>, such as "daily-check-in".</summary>
        public static Task<List<TAchievement>?> DispatchAction<TAchievement>(string kind, int num) =>
            ApiRequest.SendAsync<DispatchActionReq, List<TAchievement>>("POST", "/achievement/dispatch-action", new DispatchActionReq(kind, num));

        public static Task ConfirmAchievement(string achieveId) =>
            ApiRequest.SendAsync<string, Empty>("POST", "/achievement/confirm-achievement", achieveId);

        public static Task GainRewards(int point) => ApiRequest.SendAsync<int, Empty>("POST", "/achievement/gain-rewards", point);

        public static Task<List<int>?> GetChallengeReward() => ApiRequest.SendAsync<List<int>>("GET", "/achievement/get-challenge-reward");

        public static Task UnlockAchievement<TAchievement>(TAchievement achievements) =>
            ApiRequest.SendAsync<TAchievement, Empty>("POST", "/achievement/unlock-achievement", achievements);

        public static Task<List<TAchievement>?> DispatchUserInfo<TAchievement>() =>
            ApiRequest.SendAsync<List<TAchievement>>("POST", "/achievement/dispatch-user-info");

        public static async Task<float> GetCollectionScore() =>
            await ApiRequest.SendAsync<float>("GET", "/achievement/get-challenge-score");

        public static Task<Challenge.GetUserChallengesResp<TConfig, TRecord>?> GetUserChallenges<TConfig, TRecord>() =>
            Challenge.GetChallenges<TConfig, TRecord>();

        public static Task ConfirmChallenge(string challengeId) => Challenge.ConfirmChallenge(challengeId);
    }

    /// <summary>Daily and monthly challenges. <c>TConfig</c> is the user's challenge configuration, <c>TRecord</c> one challenge.</summary>
    public static class Challenge
    {
        public sealed record GetUserChallengesResp<TConfig, TRecord>(TConfig? config, TRecord[]? records);

        public sealed record SetMonthlyChallengesSuiteReq(MonthlyChallengeSuite suite);

        public static Task<GetUserChallengesResp<TConfig, TRecord>?> GetChallenges<TConfig, TRecord>() =>
            ApiRequest.SendAsync<GetUserChallengesResp<TConfig, TRecord>>("GET", "/achievement/get-user-challenges");

        public static Task<TRecord[]?> SetMonthlyChallengesSuite<TRecord>(MonthlyChallengeSuite suite) =>
            ApiRequest.SendAsync<SetMonthlyChallengesSuiteReq, TRecord[]>("POST", "/achievement/refresh-monthly-challenges",
                new SetMonthlyChallengesSuiteReq(suite));

        public static Task<TRecord[]?> ReselectDailyChallenges<TRecord>() =>
            ApiRequest.SendAsync<TRecord[]>("POST", "/achievement/refresh-daily-challenges");

        public static Task ConfirmChallenge(string challengeId) =>
            ApiRequest.SendAsync<string, Empty>("POST", "/achievement/confirm-challenge", challengeId);
    }

    /// <summary>Card draws; the server owns the pools and draws every card.</summary>
    public static class DrawCard
    {
        public sealed record DrawCardRequest(string poolId, int cnt);

        public static Task<TPool[]?> GetCardPools<TPool>() => ApiRequest.SendAsync<TPool[]>("GET", "/drawcard/pools");

        public static Task<TResult[]?> DrawCardsInPool<TResult>(string poolId, int cnt) =>
            ApiRequest.SendAsync<DrawCardRequest, TResult[]>("POST", "/drawcard/draw", new DrawCardRequest(poolId, cnt));

        public static Task<List<TRecord>?> GetDrawCardRecord<TRecord>(int skip, int limit) =>
            ApiRequest.SendAsync<List<TRecord>>("GET", string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"/drawcard/find-record?skip={skip}&limit={limit}"));
    }
}
