/*
 * Registers the habit routes and hands them to Habits. Apart from the search, they change data and
 * answer null.
 */
using Microsoft.AspNetCore.Routing;
using Tolvo.Server.Http;
using Tolvo.Server.Rules;

namespace Tolvo.Server.Endpoints;

/// <summary>"/habit-check-in/...".</summary>
internal static class HabitEndpoints
{
    public static void Map(RouteGroupBuilder g, Api api)
    {
        g.Post("/habit-check-in/find", api, Access.User, Habits.Find);
        g.Post("/habit-check-in/create", api, Access.User, c => { Habits.Create(c, c.BodyObject); return null; });
        g.Post("/habit-check-in/update", api, Access.User, c => { Habits.Update(c, c.BodyObject); return null; });
        // The body is the id itself, not an object holding one.
        g.Post("/habit-check-in/delete", api, Access.User, c => { Habits.Delete(c, Wire.Str(c.Body, "id")); return null; });
        // Here the habit's id comes from the query, because the body is the record.
        g.Post("/habit-check-in/add-record", api, Access.User, c =>
        {
            Habits.AddRecord(c, c.Query("id"), c.BodyObject);
            return null;
        });
    }
}
