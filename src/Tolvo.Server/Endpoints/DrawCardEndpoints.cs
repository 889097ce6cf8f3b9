/*
 * Registers the card-drawing routes: the pools, a draw from one of them, and the paged record of
 * past draws. Draws does the work; the handlers read and check the arguments.
 */
using Microsoft.AspNetCore.Routing;
using Tolvo.Server.Http;
using Tolvo.Server.Rules;

namespace Tolvo.Server.Endpoints;

/// <summary>"/drawcard/...".</summary>
internal static class DrawCardEndpoints
{
    public static void Map(RouteGroupBuilder g, Api api)
    {
        g.Get("/drawcard/pools", api, Access.User, Draws.Pools);
        g.Post("/drawcard/draw", api, Access.User, c =>
        {
            var body = c.BodyObject;
            return Draws.Draw(c, Wire.Str(body["poolId"], "poolId"), Wire.Int(body["cnt"], "cnt"));
        });
        g.Get("/drawcard/find-record", api, Access.User, c =>
        {
            var skip = c.QueryInt("skip", 0);
            var limit = c.QueryInt("limit", 100);
            // A negative skip or a limit of 0 is an error, while a limit above PagingMaxLimit is
            // quietly cut down to it.
            if (skip < 0 || limit < 1) throw ApiError.Bad("分页参数无效");
            return Draws.Records(c, skip, Math.Min(limit, c.A.PagingMaxLimit));
        });
    }
}
