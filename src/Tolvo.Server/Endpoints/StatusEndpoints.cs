/*
 * Answers whether the server is up and in what state it is. Both routes are open to callers
 * without an account and map directly with MapGet, because each treats maintenance in its own way:
 * ping turns it into a 503, status reports it as a field.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Tolvo.Server.Http;

namespace Tolvo.Server.Endpoints;

/// <summary>Liveness and server state.</summary>
internal static class StatusEndpoints
{
    public static void Map(RouteGroupBuilder g, Api api)
    {
        g.MapGet("/ping", (HttpContext h) =>
        {
            // Decided before api.Run, so the reply in maintenance is a bare status code without a
            // body.
            if (api.State.InMaintenance)
            {
                h.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                return Task.CompletedTask;
            }
            return api.Run(h, Access.Open, _ => null);
        });
        g.MapGet("/status", (HttpContext h) => api.Run(h, Access.Open, _ => new JsonObject
        {
            ["isInMaintenance"] = api.State.InMaintenance,
            ["startedAt"] = Wire.Text(api.State.StartedAt),
            ["isDebug"] = api.State.Options.DeveloperMode,
        }, duringMaintenance: true));
    }
}
