/*
 * Checks that a layout the app could not read, in whole or in part, is not lost by entering the
 * cabin and saving. One test blocks the reading, tries cancel and retry, then lifts the fault on
 * the same running app; the other seeds one unreadable record among good ones. Both fetch the
 * stored layout through driver.Run once Journey.Drive has finished.
 */
using System.Text.Json.Nodes;
using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>A cabin whose layout could not be read offers the load again before it lets anyone furnish it.</summary>
public sealed class CabinLoadJourneys
{
    /// <summary>
    /// With `all` the fault outlasts the entry and also fails the first retry, until `fault clear`.
    /// The driver's own listing is still expected to answer meanwhile.
    /// </summary>
    [Fact]
    public void After_a_failed_layout_load_furnishing_opens_only_once_a_retry_has_read_the_layout()
    {
        using var driver = new AppDriver(new DriverOptions { Dev = true, Scene = "InteriorSleepModule" }) { AppOutput = TextWriter.Null };
        Journey.Drive(driver,
            """
            account 13800000476
            fault /placement/find down all
            launch
            see "家具加载错误"
            wait 2s
            tap "布置舱室"
            see "家具未加载"
            gone "保存"
            tap "取消"
            gone "家具未加载"
            tap "布置舱室"
            tap "重新加载"
            see "家具加载错误"
            wait 2s
            gone "保存"
            see "布置舱室"
            """);
        // Nothing was saved over the cabin meanwhile: it has still never been stored.
        Assert.Contains("\"data\":[]", driver.Run("api GET /placement/find?cabinName=Sleep"), StringComparison.Ordinal);
        Journey.Drive(driver,
            """
            fault clear
            tap "布置舱室"
            tap "重新加载"
            see "保存"
            gone "家具未加载"
            tap "保存"
            see "家具保存成功"
            """);
        // The script never places the teleporter, so finding it shows that the save wrote the
        // layout the app set up after the retry.
        Assert.Contains("\"itemId\":\"tolvo_teleporter\"", driver.Run("api GET /placement/find?cabinName=Sleep"), StringComparison.Ordinal);
    }

    /// <summary>
    /// The x is a word where a number belongs, and "glow" is a field the other records lack. The
    /// script below takes three braces for an insertion, so the braces of the JSON stay plain text.
    /// </summary>
    const string Odd = """{"id":"odd","itemId":"seat_sofa","skinId":"default","location":{"cabin":"Sleep","surfaceId":"sleep_floor_grid","position":{"x":"left","y":2},"rotation":0},"glow":true}""";

    [Fact]
    public void A_placed_record_the_app_cannot_read_stays_in_the_layout_through_the_entry_and_a_save()
    {
        using var driver = new AppDriver(new DriverOptions { Dev = true, Scene = "InteriorSleepModule" }) { AppOutput = TextWriter.Null };
        Journey.Drive(driver,
            $$$"""
            account 13800000477
            api POST /debug/use-effect {"effect":"UnlockPlaceableItem(\"seat_sofa\")"}
            api POST /placement/save {"cabin":"Sleep","name":"default","checkpointId":-1,"placedItems":[{"id":"a","itemId":"tolvo_teleporter","skinId":"default","location":{"cabin":"Sleep","surfaceId":"sleep_floor_grid","position":{"x":5,"y":5},"rotation":0}},{{{Odd}}}]}
            launch
            see "布置舱室"
            wait 2s
            gone "家具加载错误"
            tap "布置舱室"
            tap "保存"
            see "家具保存成功"
            """);
        var items = JsonNode.Parse(driver.Run("api GET /placement/find?cabinName=Sleep"))!["data"]![0]!["placedItems"]!.AsArray();
        Assert.Contains(items, i => (string?)i!["itemId"] == "tolvo_teleporter");
        // Compares the whole record, odd fields included. A missing record gives null and fails
        // with the items printed; a duplicated one makes SingleOrDefault throw.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(Odd), items.SingleOrDefault(i => (string?)i!["id"] == "odd")), items.ToJsonString());
    }
}
