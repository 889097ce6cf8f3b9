using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.TolvoApi;

public static partial class ApiClient
{
    public readonly record struct RequestGameItem(string gameItemId, int num);

    /// <summary>Buying with a currency; the server owns every balance.</summary>
    public static class Store
    {
        public sealed record BuyReq(string commodityId, int num);

        public sealed record GetBuyHistoryReq(Instant from, Instant to);

        public static Task Buy(CurrencyType currencyType, string commodityId, int num) =>
            ApiRequest.SendAsync<BuyReq, Empty>("POST", "/store/buy?currency=" + currencyType, new BuyReq(commodityId, num));

        /// <summary>Purchases of game items in the period; an absent bound is the earliest or latest instant there is.</summary>
        public static Task<GameItemTransactionRecord[]?> GetHistory(Instant? from = null, Instant? to = null) =>
            ApiRequest.SendAsync<GetBuyHistoryReq, GameItemTransactionRecord[]>("POST", "/store/history",
                new GetBuyHistoryReq(from ?? Instant.MinValue, to ?? Instant.MaxValue));
    }

    /// <summary>The owned items. <c>TCounter</c> is an owned item (its key and count), <c>TEffect</c> a reward.</summary>
    public static class Inventory
    {
        public sealed record UseBlindBoxResp<TEffect>(TEffect? effect);

        public static Task<List<TCounter>?> FindAll<TCounter>() => ApiRequest.SendAsync<List<TCounter>>("GET", "/inventory/find-all");

        public static Task<TCounter?> Use<TCounter>(string gameItemId, int num) =>
            ApiRequest.SendAsync<RequestGameItem, TCounter>("POST", "/inventory/use", new RequestGameItem(gameItemId, num));

        /// <summary>The reward of one blind box; an answer without data fails, having no reward to give.</summary>
        public static async Task<TEffect?> UseBlindBox<TEffect>()
        {
            var resp = await ApiRequest.SendAsync<UseBlindBoxResp<TEffect>>("POST", "/inventory/use/blindbox")
                ?? throw new InvalidOperationException("The blind box answer carries no effect");
            return resp.effect;
        }
    }

    public static class GameItem
    {
        public static Task Use(string gameItemId, int num) =>
            ApiRequest.SendAsync<RequestGameItem, Empty>("POST", "/game-item/use", new RequestGameItem(gameItemId, num));

        /// <summary>Applies any effect text on the server; the developer section only.</summary>
        public static Task UseEffect(string effect) =>
            ApiRequest.SendAsync<Dictionary<string, string>, Empty>("POST", "/debug/use-effect", new() { ["effect"] = effect });
    }
}
