using Microsoft.AspNetCore.Routing;
using Tolvo.Server.Http;
using Tolvo.Server.Rules;

namespace Tolvo.Server.Endpoints;

/// <summary>"/todo-list/...".</summary>
internal static class TodoEndpoints
{
    public static void Map(RouteGroupBuilder g, Api api)
    {
        g.Post("/todo-list/upsert", api, Access.User, c => Todos.Upsert(c, Wire.Arr(c.Body, "body")));
        g.Get("/todo-list/find-all", api, Access.User, Todos.FindAll);
        g.Get("/todo-list/find-page", api, Access.User, c =>
        {
            var start = Wire.ParseDate(c.Query("start"), "start");
            var end = Wire.ParseDate(c.Query("end"), "end");
            // Equal dates are allowed and ask for a single day.
            if (end < start) throw ApiError.Bad("日期区间无效");
            return Todos.FindPage(c, start, end);
        });
    }
}
