/*
 * Registers the check-in routes and passes them to CheckIns. The two that make a check-in wrap the
 * returned reward in an object, while the search takes a start and an end date from the body.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Routing;
using Tolvo.Server.Http;
using Tolvo.Server.Rules;

namespace Tolvo.Server.Endpoints;

/// <summary>"/check-in/...". The day is always the server's app day, whatever date the app sends.</summary>
internal static class CheckInEndpoints
{
    public static void Map(RouteGroupBuilder g, Api api)
    {
        g.Post("/check-in/find", api, Access.User, c =>
        {
            var body = c.BodyObject;
            return CheckIns.Find(c, Wire.ParseDate(body["start"], "start"), Wire.ParseDate(body["end"], "end"));
        });
        g.Get("/check-in/statistics", api, Access.User, CheckIns.Statistics);
        g.Post("/check-in/check-in-today", api, Access.User, c =>
        {
            // Parsed only to validate the body, which is the date itself; the result is dropped
            // and Today gets no date.
            Wire.ParseDate(c.Body, "date");
            return new JsonObject { ["reward"] = CheckIns.Today(c) };
        });
        g.Post("/check-in/check-in-make-up", api, Access.User, c =>
        {
            Wire.ParseDate(c.Body, "date");
            return new JsonObject { ["reward"] = CheckIns.MakeUp(c) };
        });
    }
}
