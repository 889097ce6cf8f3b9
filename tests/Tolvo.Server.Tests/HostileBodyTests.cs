/*
 * Sends the API bodies that are malformed or of the wrong types and looks for answers with error
 * code 2000, which stands for a fault of the service. One test crosses each route with Queries and
 * Bodies; the other takes the Samples and lets Mutations spoil one value at a time, which gets
 * past rules that stop at the first wrong field. Both collect their finds and assert at the end,
 * so that one run shows them together.
 */
using System.Text.Json.Nodes;

namespace Tolvo.Server.Tests;

/// <summary>Every route against bodies no app writes: each is refused with 2001 or handled, never a fault of the service.</summary>
public sealed class HostileBodyTests
{
    /// <summary>The names that bodies carry somewhere, so that a wrong type reaches the rule that reads it.</summary>
    static readonly string[] Fields =
    [
        "kind", "num", "id", "ids", "effect", "startTime", "endTime", "totalPauseTime", "planDuration", "tag", "totalSteps",
        "totalDistance", "totalEnergy", "phoneNumber", "usage", "number", "code", "payload", "platform", "uid", "data", "userId",
        "QA", "profile", "cabinName", "commodityId", "gameItemId", "poolId", "cnt", "suite", "point", "achievementId", "start",
        "end", "from", "to", "periodType", "timeZoneOffset", "totalStart", "totalEnd", "currentStart", "items", "date",
        "isHistoryUncompleted", "isCompleted", "completeTime", "isCompleteAchieved", "target", "description", "reward",
        "startDate", "totalDays", "targetDays", "targetCountPerDay", "type", "isRelated", "isSpecial", "time", "cabin",
        "checkpointId", "placedItems", "name", "conf", "answerIdMap", "head", "back", "l_hand", "nickName", "avatar",
        "birthday", "gender", "introduction", "itemId", "skinId", "location",
    ];

    /// <summary>
    /// JSON texts, pasted into bodies without further quoting. 1e300 fits a double but no integer
    /// type, and the last one is an escape for half a surrogate pair: correct JSON by its grammar,
    /// but no valid text.
    /// </summary>
    static readonly string[] WrongValues =
        ["1", "-1", "1.5", "1e300", "\"x\"", "\"\"", "true", "null", "[]", "{}", "[1]", "{\"id\":1}", "[{\"id\":[]}]", "\"\\ud800\""];

    /// <summary>
    /// Gives 16 fixed bodies and two for each of the 14 wrong values, 44 in all. With the two
    /// queries that makes 88 requests per route.
    /// </summary>
    static IEnumerable<string> Bodies()
    {
        // A repeated name passes the parser. JsonNode, for one, throws only when a property of the
        // object is first read, so the error can surface deep inside a rule.
        yield return """{"id":"a","id":"b"}""";
        yield return """{"num":1,"num":2,"kind":"click-ore"}""";
        yield return """[{"date":"2026-05-10","items":[],"date":"2026-05-11"}]""";
        // The raw literal keeps the backslash, so the escape itself is sent. Such a string fails
        // when it is decoded, not when the JSON is scanned.
        yield return """{"id":"\ud800"}""";
        yield return """{"\udc00":1}""";
        yield return "\"\\udfff\"";
        // Closed correctly, so only the depth is unusual. System.Text.Json stops at 64 levels by
        // default, and the 200 nested objects below exceed that too.
        yield return new string('[', 2000) + new string(']', 2000);
        yield return string.Concat(Enumerable.Repeat("{\"a\":", 200)) + "1" + new string('}', 200);
        // Ends where the value should begin, as a body cut off in transit would.
        yield return """{"id":""";
        yield return "1";
        yield return "\"x\"";
        yield return "true";
        yield return "null";
        yield return "[]";
        yield return "[1,\"x\",null]";
        yield return "{}";
        foreach (var value in WrongValues)
        {
            // Gives each known field the same wrong value, so whichever field a route reads first
            // has it. The array around it is for routes that expect a list.
            var all = "{" + string.Join(",", Fields.Select(f => $"\"{f}\":{value}")) + "}";
            yield return all;
            yield return "[" + all + "]";
        }
    }

    /// <summary>
    /// The first query suits the parameters, the second spoils most of them: %ED%A0%80 is half a
    /// surrogate pair forced into UTF-8, and 2026-13-40 is no date. They differ within their first
    /// 12 characters, which is what the fault list prints.
    /// </summary>
    static readonly string[] Queries =
    [
        "?platform=mobile&currency=coin&id=x&state=Normal&type=Sleep&cabinName=Sleep&checkpointId=1&start=2026-05-01&end=2026-05-02&dayOffset=0&skip=0&limit=10",
        "?platform=qq&currency=shard&id=%ED%A0%80&state=x&type=y&cabinName=z&checkpointId=x&start=x&end=2026-13-40&dayOffset=-1&skip=-1&limit=x",
    ];

    [Fact]
    public async Task NoRouteAnswersAServiceFaultToAMalformedBody()
    {
        await using var s = await TestServer.Start(developer: true);
        var routes = s.Handle.ApiRoutes().OrderBy(r => r.Pattern, StringComparer.Ordinal).ToList();
        // Without this, an empty route list would let the test pass having sent nothing.
        Assert.True(routes.Count > 50, $"only {routes.Count} routes found");
        var faults = new List<string>();
        foreach (var (method, pattern) in routes)
        {
            // A fresh sign-in for every route, as one may sign out, delete or clear the account.
            var token = (string)(await s.Ok("POST", "/user/login-v2?platform=qq", new { payload = "hostile" }))!["token"]!;
            // Fills the placeholder with a real type: /activity/add/{type} becomes
            // /activity/add/focus.
            var path = pattern.Replace("dispatch-{type}", "dispatch-focus", StringComparison.Ordinal).Replace("{type}", "focus", StringComparison.Ordinal);
            foreach (var query in Queries)
                foreach (var body in Bodies())
                {
                    var envelope = await s.Call(method, path + query, body, token);
                    // Other codes pass, success included; 2000 alone marks an exception that no
                    // rule foresaw.
                    if ((int)envelope["errCode"]! == 2000)
                        faults.Add($"{method} {path}{query[..12]}… {Shorten(body)} → {envelope["errMsg"]}");
                }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(40)) + $"\n({faults.Count} in all)");
    }

    /// <summary>Bodies as the app writes them, by route: each is sent again with one value anywhere in it of a wrong type.</summary>
    static readonly (string Path, string Body)[] Samples =
    [
        ("/activity/add/focus", Activity),
        ("/achievement/dispatch-sleep", Activity),
        ("/activity/find/exercise", """{"startTime":"2026-05-01T00:00:00Z","endTime":"2026-05-11T00:00:00Z"}"""),
        ("/activity/statistics/focus", """{"periodType":"Day","timeZoneOffset":8,"totalStart":"2026-05-01T00:00:00Z","totalEnd":"2026-05-11T00:00:00Z","currentStart":"2026-05-10T00:00:00Z","currentEnd":"2026-05-11T00:00:00Z"}"""),
        ("/todo-list/upsert", """[{"date":"2026-05-10","isHistoryUncompleted":false,"items":[{"id":"t1","isCompleted":false,"title":"a","date":"2026-05-10"}]}]"""),
        ("/achievement/dispatch-todo", """{"id":"t2","isCompleted":true,"isCompleteAchieved":false,"completeTime":"2026-05-10T03:00:00Z","date":"2026-05-10"}"""),
        ("/placement/save", """{"cabin":"Sleep","checkpointId":-1,"name":"a","placedItems":[{"itemId":"tolvo_teleporter","skinId":"default","location":{"x":0,"y":0},"rotation":0}]}"""),
        ("/habit-check-in/create", """{"target":"a","description":"b","startDate":"2026-05-10","totalDays":-1,"targetDays":-1,"targetCountPerDay":1,"type":"Other","isRelated":false}"""),
        ("/habit-check-in/add-record?id=x", """{"time":"2026-05-10T03:00:00Z"}"""),
        ("/UserGameData/SetUserGameData", """{"profile":{"avatar":"initial_blue","nickName":"a","birthday":"2000-01-01","gender":"female","target":["x"]},"cabinName":{"Sleep":"a"}}"""),
        ("/customization/set", """{"conf":{"a":1},"answerIdMap":{"q":"a"}}"""),
        ("/accessory/set", """{"head":{"id":"hat_sprout"}}"""),
        ("/store/buy?currency=coin", """{"commodityId":"x","num":1}"""),
        ("/inventory/use", """{"gameItemId":"Lottery Ticket","num":1}"""),
        ("/mail/read", """{"ids":["welcome"]}"""),
        ("/user/send-sms", """{"phoneNumber":"13800000001","usage":"login"}"""),
        ("/user/login-v2?platform=mobile", """{"number":"13800000001","code":"123456"}"""),
        ("/drawcard/draw", """{"poolId":"standard","cnt":1}"""),
        ("/check-in/find", """{"start":"2026-05-01","end":"2026-05-31"}"""),
        ("/achievement/dispatch-action", """{"kind":"share","num":1}"""),
        ("/achievement/refresh-monthly-challenges", """{"suite":"Sleep"}"""),
        ("/store/history", """{"from":"2026-05-01T00:00:00Z","to":"2026-05-11T00:00:00Z"}"""),
        ("/user/create", """{"platform":"qq","data":{"userId":"q1","name":null}}"""),
        ("/debug/use-effect", """{"effect":"AddCoin(1)"}"""),
    ];

    /// <summary>
    /// One hour, with planDuration giving the same hour in milliseconds. As a constant it can be
    /// used by Samples above, whatever the order in which static fields are initialised.
    /// </summary>
    const string Activity =
        """{"startTime":"2026-05-10T02:00:00Z","endTime":"2026-05-10T03:00:00Z","totalPauseTime":0,"planDuration":3600000,"tag":"a","totalSteps":0,"totalDistance":0,"totalEnergy":0,"isCountDown":true}""";

    /// <summary>The sample once with each of its values, at any depth, replaced by each wrong one.</summary>
    static IEnumerable<string> Mutations(string sample)
    {
        // Counts the places once, then parses the sample afresh for each change, so that changes
        // never add up. Places walks in a fixed order, so index i means the same place in each
        // copy.
        var count = Places(JsonNode.Parse(sample)).Count();
        for (var i = 0; i < count; i++)
            foreach (var value in WrongValues)
            {
                var copy = JsonNode.Parse(sample)!;
                var (parent, key) = Places(copy).ElementAt(i);
                // The marker is set as a normal string and then swapped in the finished text,
                // quotes included. That way a value such as the half surrogate reaches the body
                // exactly as written, without passing through JsonNode.
                var marker = "\"@@wrong@@\"";
                // The key is a name for an object and an index for an array, so the type of the
                // parent decides the cast.
                if (parent is JsonObject o) o[(string)key] = "@@wrong@@";
                else ((JsonArray)parent)[(int)key] = "@@wrong@@";
                yield return copy.ToJsonString().Replace(marker, value, StringComparison.Ordinal);
            }
    }

    static IEnumerable<(JsonNode Parent, object Key)> Places(JsonNode? node)
    {
        // Yields a container's place before the places inside it: {"a":{"b":[1]}} gives a, then b,
        // then index 0. Null and plain values hold no places and end the walk.
        switch (node)
        {
            case JsonObject o:
                // Walks a copy of the pairs, so a caller may replace a value while the iterator is
                // paused.
                foreach (var (key, value) in o.ToList())
                {
                    yield return (o, key);
                    foreach (var inner in Places(value)) yield return inner;
                }
                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    yield return (a, i);
                    foreach (var inner in Places(a[i])) yield return inner;
                }
                break;
        }
    }

    [Fact]
    public async Task ABodyOfTheAppsShapeWithOneValueOfAWrongTypeIsRefusedOrHandled()
    {
        await using var s = await TestServer.Start(developer: true);
        var faults = new List<string>();
        foreach (var (path, sample) in Samples)
        {
            var token = (string)(await s.Ok("POST", "/user/login-v2?platform=qq", new { payload = "hostile" }))!["token"]!;
            // The unspoiled sample goes first and must not fault either. The purchase with its two
            // values makes 1 + 2 × 14 = 29 requests.
            foreach (var body in Mutations(sample).Prepend(sample))
            {
                var envelope = await s.Call("POST", path, body, token);
                if ((int)envelope["errCode"]! == 2000) faults.Add($"{path} {Shorten(body)} → {envelope["errMsg"]}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(40)) + $"\n({faults.Count} in all)");
    }

    /// <summary>
    /// Keeps the fault list readable; the nested arrays alone are 4,000 characters long.
    /// </summary>
    static string Shorten(string body) => body.Length <= 200 ? body : body[..200] + "…";
}
