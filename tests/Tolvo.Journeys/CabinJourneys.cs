using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>Furnishing the rest cabin in the real app, opened directly as a developer scene, with the real backend.</summary>
public sealed class CabinJourneys
{
    const string Scene = "InteriorSleepModule";

    // A new sofa lands on the teleporter (both stand at the floor's default point), so it collides until dragged clear.
    const string PlaceSofa =
        """
        account 13800000002
        api POST /debug/use-effect {"effect":"UnlockPlaceableItem(\"seat_sofa\")"}
        launch
        see "布置舱室"
        tap "布置舱室"
        tap "家具"
        tap "桌椅"
        tap "云朵沙发"
        tap #loadButton
        see "与其他物体发生碰撞"
        drag 540,1440 300 -200
        wait 1s
        tap #rotate15Button
        wait 1s
        tap #loadButton
        wait 1s
        """;

    static (int exit, string output) Run(AppDriver driver, string script)
    {
        var output = new StringWriter();
        var exit = driver.RunScript(new StringReader(script), output);
        return (exit, output.ToString());
    }

    [Fact]
    public void A_piece_put_clear_of_the_teleporter_turned_once_and_saved_stands_there_after_a_restart()
    {
        using var driver = new AppDriver(new DriverOptions { Dev = true, Scene = Scene }) { AppOutput = TextWriter.Null };
        var (exit, output) = Run(driver, PlaceSofa + "\ntap \"保存\"\nsee \"家具保存成功\"\nquit\nlaunch\nsee \"布置舱室\"\nwait 2s\napi GET /placement/find?cabinName=Sleep\n");
        Assert.True(exit == 0, output);
        var layout = output.Split('\n').Last(l => l.Contains("\"placedItems\"", StringComparison.Ordinal));
        Assert.Contains("\"itemId\":\"seat_sofa\"", layout, StringComparison.Ordinal);
        Assert.Contains("\"rotation\":330", layout, StringComparison.Ordinal);
        Assert.Contains("\"itemId\":\"tolvo_teleporter\"", layout, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failed_save_or_a_failed_entry_leaves_the_stored_layout_as_it_was()
    {
        using var driver = new AppDriver(new DriverOptions { Dev = true, Scene = Scene }) { AppOutput = TextWriter.Null };
        var (exit, output) = Run(driver, PlaceSofa + "\n" +
            """
            fault /placement/save down
            tap "保存"
            see "家具保存失败，请重试"
            api GET /placement/find?cabinName=Sleep
            tap "保存"
            see "家具保存成功"
            quit
            fault /placement/find-cabin-info down
            launch
            see "布置舱室"
            wait 2s
            api GET /placement/find?cabinName=Sleep
            """);
        Assert.True(exit == 0, output);
        var layouts = output.Split('\n').Where(l => l.StartsWith("{\"errCode\":0,\"errMsg\":\"\",\"data\":[", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, layouts.Count);
        // Before the first successful save the cabin has never been stored: nothing, not an empty layout.
        Assert.DoesNotContain("seat_sofa", layouts[0], StringComparison.Ordinal);
        // The entry whose item map failed saved nothing over the stored layout, which keeps the sofa.
        Assert.Contains("\"itemId\":\"seat_sofa\"", layouts[^1], StringComparison.Ordinal);
    }
}
