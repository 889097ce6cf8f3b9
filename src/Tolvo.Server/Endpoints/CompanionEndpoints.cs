/*
 * Serves three small companion features: the list of unlocks, the personality for a day offset (0
 * when none is given) and a random question from the content tables.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Routing;
using Tolvo.Server.Http;
using Tolvo.Server.Rules;

namespace Tolvo.Server.Endpoints;

/// <summary>"/unlock/get_all", "/personality/get" and "/qa/pick".</summary>
internal static class CompanionEndpoints
{
    public static void Map(RouteGroupBuilder g, Api api)
    {
        g.Get("/unlock/get_all", api, Access.User, Wallet.Unlocks);

        g.Get("/personality/get", api, Access.User, c => Personality.Get(c, c.QueryInt("dayOffset", 0)));

        g.Post("/qa/pick", api, Access.User, c =>
        {
            var questions = c.T.Questions;
            // An empty table has to stop here, because the index drawn below would not exist.
            if (questions.Count == 0) return null;
            var q = questions[c.Random.Next(questions.Count)];
            return new JsonObject { ["id"] = q.Id, ["question"] = q.Text, ["tag"] = q.Tag };
        });
    }
}
