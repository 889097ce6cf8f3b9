/*
 * Registers the shop, the inventory and a developer tool that applies an effect directly. The
 * handlers pull ids and amounts out of the request, and Store and Wallet carry out the change.
 * Amounts pass Routes.Count, which accepts 1 up to PurchaseMaxNum and throws otherwise.
 */
using Microsoft.AspNetCore.Routing;
using Tolvo.Server.Content;
using Tolvo.Server.Http;
using Tolvo.Server.Rules;

namespace Tolvo.Server.Endpoints;

/// <summary>"/store/...", "/inventory/...", "/game-item/use" and the developer's "/debug/use-effect".</summary>
internal static class StoreEndpoints
{
    public static void Map(RouteGroupBuilder g, Api api)
    {
        g.Post("/store/buy", api, Access.User, c =>
        {
            var body = c.BodyObject;
            // The currency comes from the query, while commodity and amount come from the body.
            Store.Buy(c, c.Query("currency"), Wire.Str(body["commodityId"], "commodityId"), Routes.Count(body["num"], c.A.PurchaseMaxNum));
            return null;
        });

        g.Post("/store/history", api, Access.User, c =>
        {
            var body = c.BodyObject;
            return Store.History(c, Wire.ParseInstant(body["from"], "from"), Wire.ParseInstant(body["to"], "to"));
        });

        g.Get("/inventory/find-all", api, Access.User, Wallet.Inventory);

        g.Post("/inventory/use", api, Access.User, c =>
        {
            var body = c.BodyObject;
            return Store.Use(c, Wire.Str(body["gameItemId"], "gameItemId"), Routes.Count(body["num"], c.A.PurchaseMaxNum));
        });

        g.Post("/inventory/use/blindbox", api, Access.User, Store.OpenBlindBox);

        // Takes the same input and runs the same Store.Use as /inventory/use, but drops its result
        // and answers null.
        g.Post("/game-item/use", api, Access.User, c =>
        {
            var body = c.BodyObject;
            Store.Use(c, Wire.Str(body["gameItemId"], "gameItemId"), Routes.Count(body["num"], c.A.PurchaseMaxNum));
            return null;
        });

        g.Post("/debug/use-effect", api, Access.Developer, c =>
        {
            _ = c.Uid;
            // The effect arrives as text and is parsed by Effect.Parse before Apply changes the
            // wallet.
            Wallet.Apply(c, Effect.Parse(Wire.Str(c.BodyObject["effect"], "effect")), "developer");
            return null;
        });
    }
}
