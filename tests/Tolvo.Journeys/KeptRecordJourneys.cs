/*
 * Seeds one day on the backend with a readable to-do and one whose fields have unexpected types,
 * then ticks the readable one in the app. Reading the day back through the api shows whether the
 * app's save kept the other entry whole.
 */
using System.Text.Json.Nodes;
using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>What the app cannot read is left alone: a save of its document sends it back as it came.</summary>
public sealed class KeptRecordJourneys
{
    /// <summary>
    /// The string in isCompleted, where milk has a boolean, makes this entry unreadable; the seed
    /// and the final comparison share this constant.
    /// </summary>
    const string Odd = """{"id":"odd","type":"custom","isCompleted":"sometimes","description":"看不懂的事","date":"2026-12-18","mood":{"at":"2026-12-18T08:00:00Z"}}""";

    [Fact]
    public void A_to_do_the_app_cannot_read_survives_a_tick_of_another_to_do_of_its_day()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        Journey.Drive(driver,
            $$"""
            clock 2026-12-18T21:00:00 Asia/Shanghai
            account 13800000471
            api POST /todo-list/upsert [{"date":"2026-12-18","isHistoryUncompleted":false,"items":[{"id":"milk","type":"custom","isCompleted":false,"description":"买牛奶","date":"2026-12-18"},{{Odd}}]}]
            launch
            wait 1s
            tap #openTodoMainPageButton
            wait 1s
            see "买牛奶"
            gone "看不懂的事"
            tap 117,1948
            wait 2s
            see "万事开头"
            """);
        var items = JsonNode.Parse(driver.Run("api GET /todo-list/find-page?start=2026-12-18&end=2026-12-18"))!["data"]![0]!["items"]!.AsArray();
        Assert.True((bool)items.Single(t => (string?)t!["id"] == "milk")!["isCompleted"]!, items.ToJsonString());
        // DeepEquals covers the nested mood too, and a dropped entry gives null, which fails with
        // the items listed.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(Odd), items.SingleOrDefault(t => (string?)t!["id"] == "odd")), items.ToJsonString());
    }
}
