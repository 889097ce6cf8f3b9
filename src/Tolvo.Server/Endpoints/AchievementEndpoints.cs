using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Routing;
using Tolvo.Server.Http;
using Tolvo.Server.Rules;

namespace Tolvo.Server.Endpoints;

/// <summary>"/achievement/...": counters, achievements, challenges and the point tiers.</summary>
internal static class AchievementEndpoints
{
    /// <summary>Actions the app reports, by the counter module they move. Draws, check-ins and habit records are counted where they happen.</summary>
    private static readonly Dictionary<string, string?> ActionModules = new()
    {
        ["click-ore"] = "ClickOre",
        ["click-tolvo"] = "ClickTolvo",
        ["click-ship"] = "ClickShip",
        ["share"] = "Share",
        ["decorate"] = "Placement",
        ["answer-book"] = "AnswerBook",
        ["level-1"] = "EnterCabin",
        ["draw-card"] = null,
        ["daily-check-in"] = null,
        ["habit-check-in"] = null,
    };

    /// <summary>
    /// An entry here must also have a module in ActionModules: unknown kinds are rejected and kinds
    /// with a null module return before this list is looked at.
    /// </summary>
    private static readonly string[] PlayActions = ["share", "decorate", "answer-book"];

    private static string Id(Ctx c) => Wire.Str(c.Body, "id");

    /// <summary>
    /// Reads the row that dispatch-action writes, so the "action " prefix must stay the same in
    /// both places or the quota would never fill. With no row yet the inner SELECT gives NULL,
    /// which COALESCE turns into 0.
    /// </summary>
    private static int DayActions(Ctx c, string kind) => (int)c.Db.Scalar<long>(
        "SELECT COALESCE((SELECT count FROM daily WHERE user_id=$1 AND day=$2 AND type=$3), 0)", c.Uid, Wire.Text(c.AppDay), "action " + kind);

    public static void Map(RouteGroupBuilder g, Api api)
    {
        g.Get("/achievement/get-user-achievements", api, Access.User, c => Achievements.Json(c));
        g.Get("/achievement/load-counters", api, Access.User, Counters.Json);

        g.Post("/achievement/dispatch-{type}", api, Access.User, c =>
        {
            var outcome = Activities.Record(c, Activities.TypeName(c.Route("type")), c.BodyObject);
            return Achievements.Json(c, outcome.Unlocked);
        });

        g.Post("/achievement/dispatch-todo", api, Access.User, c => Achievements.Json(c, Todos.Dispatch(c, c.BodyObject)));

        g.Post("/achievement/dispatch-action", api, Access.User, c =>
        {
            var body = c.BodyObject;
            var kind = Wire.Str(body["kind"], "kind");
            if (!ActionModules.TryGetValue(kind, out var module)) throw ApiError.Bad("未知的行为");
            // Checked before the null module is handled, so a "draw-card" report with num 0 or 101
            // is still an error.
            var num = Routes.Count(body["num"], 100);
            if (module is null) return new JsonArray();
            // The app reports every action on its own, and a day holds only so many: more in one call, or beyond the
            // day's bound, is answered without counting.
            var counted = Math.Min(num, Math.Max(0, c.A.Actions.PerDay - DayActions(c, kind)));
            // If PerDay were 50 and PerCall 10, a report of 20 after 45 counted actions would give
            // min(20, 5) = 5, then min(5, 10) = 5. After 50 it gives 0 and nothing is written.
            counted = Math.Min(counted, c.A.Actions.PerCall);
            if (counted == 0) return new JsonArray();
            c.Db.Exec("""
                INSERT INTO daily(user_id, day, type, count, coins) VALUES($1,$2,$3,$4,0)
                ON CONFLICT(user_id, day, type) DO UPDATE SET count=count+excluded.count
                """, c.Uid, Wire.Text(c.AppDay), "action " + kind, counted);
            // Runs once per accepted call, however large counted is.
            if (PlayActions.Contains(kind)) Personality.AddPlay(c);
            return Achievements.Json(c, Counters.Record(c, new ModuleEvent(module, c.Now, Num: counted)));
        });

        g.Post("/achievement/dispatch-user-info", api, Access.User, c =>
        {
            // The profile comes from the stored game data, not from the request, and must reach
            // the counters before Evaluate runs.
            Counters.SetUserInfo(c, Profile.Eighths(Wallet.GameData(c)["profile"]!.AsObject()));
            return Achievements.Json(c, Achievements.Evaluate(c));
        });

        g.Post("/achievement/confirm-achievement", api, Access.User, c => { Achievements.Confirm(c, Id(c)); return null; });

        g.Post("/achievement/unlock-achievement", api, Access.User, c =>
        {
            Achievements.Unlock(c, Wire.Str(c.BodyObject["achievementId"], "achievementId"));
            return null;
        });

        g.Get("/achievement/get-challenge-score", api, Access.User, c => JsonValue.Create(Achievements.CollectionScore(c)));

        g.Get("/achievement/get-user-challenges", api, Access.User, Challenges.Get);
        g.Post("/achievement/refresh-daily-challenges", api, Access.User, Challenges.RerollDaily);
        g.Post("/achievement/refresh-monthly-challenges", api, Access.User, c => Challenges.SetSuite(c, Wire.Str(c.BodyObject["suite"], "suite")));
        g.Post("/achievement/confirm-challenge", api, Access.User, c => { Challenges.Confirm(c, Id(c)); return null; });

        g.Get("/achievement/get-challenge-reward", api, Access.User, Challenges.ClaimedTiers);
        g.Post("/achievement/gain-rewards", api, Access.User, c => { Challenges.ClaimTier(c, Wire.Int(c.Body, "point")); return null; });
    }
}
