using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Tolvo.Server.Http;
using Tolvo.Server.Rules;

namespace Tolvo.Server.Endpoints;

internal static class Routes
{
    public const string ApiPrefix = "/tolvo3d/api";

    public static void Map(WebApplication app, ServerState state)
    {
        Rules.Counters.Validate(state.Tables);
        var api = new Api(state);
        var g = app.MapGroup(ApiPrefix);
        StatusEndpoints.Map(g, api);
        UserEndpoints.Map(g, api);
        GameDataEndpoints.Map(g, api);
        StoreEndpoints.Map(g, api);
        MailEndpoints.Map(g, api);
        CompanionEndpoints.Map(g, api);
        PlacementEndpoints.Map(g, api);
        ActivityEndpoints.Map(g, api);
        TodoEndpoints.Map(g, api);
        CheckInEndpoints.Map(g, api);
        HabitEndpoints.Map(g, api);
        AchievementEndpoints.Map(g, api);
        DrawCardEndpoints.Map(g, api);
        // The web host's files and pages are read by a browser and the package downloader, which carry no key.
        var web = app.MapGroup("").WithMetadata(OpenRoute.Instance);
        PackageEndpoints.Map(web, state);
        WebEndpoints.Map(web, state);
    }

    public static void Get(this RouteGroupBuilder g, string path, Api api, Access access, Func<Ctx, JsonNode?> handler) =>
        g.MapGet(path, (HttpContext h) => api.Run(h, access, handler));

    public static void Post(this RouteGroupBuilder g, string path, Api api, Access access, Func<Ctx, JsonNode?> handler) =>
        g.MapPost(path, (HttpContext h) => api.Run(h, access, handler));

    /// <summary>A count in a body or query: at least 1 and no more than the rule allows.</summary>
    public static int Count(JsonNode? node, int max)
    {
        var n = Wire.Int(node, "num");
        return n >= 1 && n <= max ? n : throw ApiError.Bad("数量无效");
    }
}
