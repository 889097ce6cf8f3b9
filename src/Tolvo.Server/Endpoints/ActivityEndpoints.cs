/*
 * Registers the routes that record, search and summarise activities, and those that keep the
 * user's preferences. Activity types go through Activities.TypeName before any rule sees them.
 * Preferences are stored as one document per type, and PreferenceType settles the key for both
 * reading and writing.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Routing;
using Tolvo.Server.Http;
using Tolvo.Server.Rules;

namespace Tolvo.Server.Endpoints;

/// <summary>"/activity/..." and "/preference/...".</summary>
internal static class ActivityEndpoints
{
    private static readonly string[] PreferenceTypes = ["Sleep"];

    /// <summary>
    /// Ignores case but returns the spelling of the list, so "sleep" and "SLEEP" both use the
    /// document key "Sleep".
    /// </summary>
    private static string PreferenceType(string text) =>
        PreferenceTypes.FirstOrDefault(t => t.Equals(text, StringComparison.OrdinalIgnoreCase)) ?? throw ApiError.Bad("没有这种偏好");

    public static void Map(RouteGroupBuilder g, Api api)
    {
        g.Post("/activity/add/{type}", api, Access.User, c =>
        {
            var outcome = Activities.Record(c, Activities.TypeName(c.Route("type")), c.BodyObject);
            return new JsonObject { ["reward"] = outcome.Reward };
        });

        g.Post("/activity/find/{type}", api, Access.User, c =>
        {
            var body = c.BodyObject;
            return Activities.Find(c, Activities.TypeName(c.Route("type")),
                Wire.ParseInstant(body["startTime"], "startTime"), Wire.ParseInstant(body["endTime"], "endTime"));
        });

        g.Post("/activity/statistics/{type}", api, Access.User, c =>
            Activities.Statistics(c, Activities.TypeName(c.Route("type")), c.BodyObject));

        g.Get("/activity/daily-info", api, Access.User, Activities.DailyInfo);

        g.Get("/preference/find", api, Access.User, c =>
        {
            var type = PreferenceType(c.Query("type"));
            return c.Doc("preference", type) ?? new JsonObject { ["type"] = type };
        });

        g.Post("/preference/set/{type}", api, Access.User, c =>
        {
            var type = PreferenceType(c.Route("type"));
            var body = c.BodyObject;
            // Counts characters of the serialised JSON, not bytes: 16,000 pass and 16,001 fail.
            if (body.ToJsonString().Length > 16_000) throw ApiError.Bad("偏好过大");
            Limits.Shape(body, "偏好", 256, 256);
            var stored = (JsonObject)body.DeepClone();
            // Set after the copy, so it replaces any type the app sent and the document agrees
            // with its key.
            stored["type"] = type;
            c.PutDoc("preference", type, stored);
            return null;
        });
    }
}
