/*
 * Furnishes the rest cabin by script and then judges what the backend has stored. A test starts an
 * AppDriver, hands its script to Run and requires exit code 0 before it looks at the printed text,
 * which doubles as the failure message. Layouts are read from the lines that `api GET
 * /placement/find` prints, so the place of that command among the saves, faults and restarts
 * decides what an assertion sees. Items parses such a line when the pieces of one cabin and one
 * layout must be told apart. The script constants end without a line break, so a caller adds one
 * before it appends further commands.
 */
using System.Text.Json;
using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>Furnishing the rest cabin in the real app, opened directly as a developer scene, with the real backend.</summary>
public sealed class CabinJourneys
{
    /// <summary>
    /// Passed with Dev = true by each test here, so `launch` comes up in the rest cabin itself and
    /// the scripts wait for "布置舱室" without walking there first.
    /// </summary>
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

    /// <summary>
    /// Plays the whole script through one reader and gathers what it prints in a fresh writer, so
    /// the text returned belongs to this script alone. A failed step is not thrown from here as an
    /// assertion: the caller has to check the exit code, or it may search the output of a script
    /// that did not succeed.
    /// </summary>
    static (int exit, string output) Run(AppDriver driver, string script)
    {
        var output = new StringWriter();
        var exit = driver.RunScript(new StringReader(script), output);
        return (exit, output.ToString());
    }

    /// <summary>
    /// The sofa is dragged, turned and committed by PlaceSofa, but only the tap on "保存" sends the
    /// layout to the backend. The quit and launch between that save and the listing make the app
    /// enter the cabin once more, so an entry that dropped or rewrote a piece would show as well.
    /// </summary>
    [Fact]
    public void A_piece_put_clear_of_the_teleporter_turned_once_and_saved_stands_there_after_a_restart()
    {
        using var driver = new AppDriver(new DriverOptions { Dev = true, Scene = Scene }) { AppOutput = TextWriter.Null };
        // The leading line break keeps the first tap from running into the closing `wait 1s` of
        // PlaceSofa. The listing has to stay the last command, because the assertions read the
        // last layout printed.
        var (exit, output) = Run(driver, PlaceSofa + "\ntap \"保存\"\nsee \"家具保存成功\"\nquit\nlaunch\nsee \"布置舱室\"\nwait 2s\napi GET /placement/find?cabinName=Sleep\n");
        Assert.True(exit == 0, output);
        var layout = output.Split('\n').Last(l => l.Contains("\"placedItems\"", StringComparison.Ordinal));
        Assert.Contains("\"itemId\":\"seat_sofa\"", layout, StringComparison.Ordinal);
        // The script taps #rotate15Button once and the stored angle must be 330, which is 30 short
        // of a full turn. Do not derive the expected angle from the 15 in the button's name.
        Assert.Contains("\"rotation\":330", layout, StringComparison.Ordinal);
        Assert.Contains("\"itemId\":\"tolvo_teleporter\"", layout, StringComparison.Ordinal);
    }

    /// <summary>
    /// Two faults are tried in one run. The first save is refused and the listing after it shows
    /// what is stored; the second tap on "保存" succeeds without a `fault clear`, so a fault set
    /// without `all` is spent by the request it fails. After the restart the item map fails
    /// instead, and the second listing shows whether that broken entry wrote anything.
    /// </summary>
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
        // Picks the listings by the opening of a successful answer that carries an array. A search
        // for "placedItems", as the other tests use, would miss the first listing, because a cabin
        // that was never stored answers with an empty array.
        var layouts = output.Split('\n').Where(l => l.StartsWith("{\"errCode\":0,\"errMsg\":\"\",\"data\":[", StringComparison.Ordinal)).ToList();
        // One listing follows the refused save and one the failed entry. The count guards the
        // indexes below: another command in the script that answered with an array would shift
        // them.
        Assert.Equal(2, layouts.Count);
        // Before the first successful save the cabin has never been stored: nothing, not an empty layout.
        Assert.DoesNotContain("seat_sofa", layouts[0], StringComparison.Ordinal);
        // The entry whose item map failed saved nothing over the stored layout, which keeps the sofa.
        Assert.Contains("\"itemId\":\"seat_sofa\"", layouts[^1], StringComparison.Ordinal);
    }

    // Nine pieces already weigh 95 of the cabin's 100: a piece of 5 still fits, one of 10 does not.
    const string FullCabin =
        """
        account 13800000005
        api POST /debug/use-effect {"effect":"UnlockPlaceableItem(\"bed_nebula\")"}
        api POST /debug/use-effect {"effect":"UnlockPlaceableItem(\"seat_throne\")"}
        api POST /debug/use-effect {"effect":"UnlockPlaceableItem(\"shelf_vault\")"}
        api POST /debug/use-effect {"effect":"UnlockPlaceableItem(\"plant_crystal\")"}
        api POST /debug/use-effect {"effect":"UnlockPlaceableItem(\"table_holo\")"}
        api POST /debug/use-effect {"effect":"UnlockPlaceableItem(\"window_dome\")"}
        api POST /debug/use-effect {"effect":"UnlockPlaceableItem(\"seat_stool\")"}
        api POST /debug/use-effect {"effect":"UnlockPlaceableItem(\"seat_beanbag\")"}
        api POST /debug/use-effect {"effect":"UnlockPlaceableItem(\"seat_sofa\")"}
        api POST /debug/use-effect {"effect":"UnlockPlaceableItem(\"door_round\")"}
        api POST /debug/use-effect {"effect":"UnlockPlaceableItemSkin(\"sleep_wall.sleep_wall3\")"}
        api POST /placement/save {"cabin":"Sleep","name":"default","checkpointId":-1,"placedItems":[{"id":"x","itemId":"sleep_wall","skinId":"sleep_wall1","location":{"cabin":"Sleep","surfaceId":"sleep_wall_slot","position":{"x":0,"y":0},"rotation":null}},{"id":"x","itemId":"sleep_floor","skinId":"sleep_floor1","location":{"cabin":"Sleep","surfaceId":"sleep_floor_slot","position":{"x":0,"y":0},"rotation":null}},{"id":"x","itemId":"tolvo_teleporter","skinId":"default","location":{"cabin":"Sleep","surfaceId":"sleep_floor_grid","position":{"x":5,"y":5},"rotation":0}},{"id":"x","itemId":"bed_nebula","skinId":"default","location":{"cabin":"Sleep","surfaceId":"sleep_floor_grid","position":{"x":2,"y":8},"rotation":0}},{"id":"x","itemId":"seat_throne","skinId":"default","location":{"cabin":"Sleep","surfaceId":"sleep_floor_grid","position":{"x":8,"y":8},"rotation":0}},{"id":"x","itemId":"shelf_vault","skinId":"default","location":{"cabin":"Sleep","surfaceId":"sleep_floor_grid","position":{"x":9,"y":2},"rotation":0}},{"id":"x","itemId":"plant_crystal","skinId":"default","location":{"cabin":"Sleep","surfaceId":"sleep_floor_grid","position":{"x":2,"y":2},"rotation":0}},{"id":"x","itemId":"table_holo","skinId":"default","location":{"cabin":"Sleep","surfaceId":"sleep_floor_grid","position":{"x":8,"y":4},"rotation":0}},{"id":"x","itemId":"window_dome","skinId":"default","location":{"cabin":"Sleep","surfaceId":"sleep_wall_grid_right","position":{"x":4,"y":4},"rotation":0}},{"id":"x","itemId":"seat_stool","skinId":"default","location":{"cabin":"Sleep","surfaceId":"sleep_floor_grid","position":{"x":1,"y":5},"rotation":0}}]}
        launch
        see "布置舱室"
        wait 1s
        tap "布置舱室"
        tap "家具"
        tap "桌椅"
        tap "云朵沙发"
        see "负荷超出限制"
        tap "懒人豆袋"
        wait 1s
        tap #cancelButton
        wait 1s
        tap "挂饰"
        tap "墙面"
        wait 1s
        tap "暖杏墙面"
        see "当前家具未解锁"
        tap "极光墙面"
        wait 1s
        tap "保存"
        see "家具保存成功"
        wait 1s
        tap 537,1440
        wait 1s
        tap #unLoadButton
        see "该物品无法收纳"
        tap #cancelButton
        wait 1s
        quit
        launch
        see "布置舱室"
        api GET /placement/find?cabinName=Sleep
        """;

    /// <summary>
    /// The seeded layout leaves 5 units free. The sofa would make 95 + 10 = 105 and is refused,
    /// while the beanbag makes 95 + 5 = 100 and may be tried, so the limit itself is still allowed.
    /// The beanbag is cancelled before the save, the locked wall look is tapped before the owned
    /// one, and the teleporter is selected only after the save; the `see` lines check each refusal
    /// as it happens.
    /// </summary>
    [Fact]
    public void A_full_cabin_refuses_what_is_too_heavy_a_locked_look_and_storing_the_teleporter_and_keeps_an_owned_look()
    {
        using var driver = new AppDriver(new DriverOptions { Dev = true, Scene = Scene }) { AppOutput = TextWriter.Null };
        var (exit, output) = Run(driver, FullCabin + "\n");
        Assert.True(exit == 0, output);
        var layout = output.Split('\n').Last(l => l.Contains("\"placedItems\"", StringComparison.Ordinal));
        // The layout was seeded with sleep_wall1, so sleep_wall3 can only come from the look
        // chosen in the app and sent by its save.
        Assert.Contains("\"skinId\":\"sleep_wall3\"", layout, StringComparison.Ordinal);
        // The beanbag stood in the cabin until #cancelButton was tapped. Finding it here would
        // mean that a cancelled piece is still saved.
        Assert.DoesNotContain("seat_beanbag", layout, StringComparison.Ordinal);
        Assert.Contains("tolvo_teleporter", layout, StringComparison.Ordinal);
    }

    /// <summary>
    /// The order matters: the new template is renamed first, and the later steps find it by the new
    /// name. Loading closes the template page, so #templateButton is tapped again before the
    /// deletion. Loading and deleting each wait for a "是", and the final `gone` fails if the name
    /// is still on the page.
    /// </summary>
    const string Templates =
        """
        account 13800000006
        launch
        see "布置舱室"
        tap "布置舱室"
        tap #templateButton
        see "新建模板"
        tap "新建模板"
        tap "确定"
        see "模板新建成功"
        tap #renameButton
        tap #newNameInputField
        type "卧室一号"
        tap "确定"
        wait 1s
        see "卧室一号"
        tap "加载"
        tap "卧室一号"
        tap "确定"
        see "是否加载模板"
        tap "是"
        see "模板加载成功"
        tap #templateButton
        tap "卧室一号"
        tap "删除"
        tap "是"
        wait 1s
        gone "卧室一号"
        api GET /placement/find?cabinName=Sleep
        """;

    [Fact]
    public void A_template_is_made_renamed_loaded_and_deleted()
    {
        using var driver = new AppDriver(new DriverOptions { Dev = true, Scene = Scene }) { AppOutput = TextWriter.Null };
        var (exit, output) = Run(driver, Templates + "\n");
        Assert.True(exit == 0, output);
        var layouts = output.Split('\n').Last(l => l.Contains("\"placedItems\"", StringComparison.Ordinal));
        Assert.DoesNotContain("卧室一号", layouts, StringComparison.Ordinal);
        // In these scripts -1 is the layout the cabin stands in, while a template has an id of its
        // own, such as the 0 seeded further down. Deleting the template must leave the cabin's own
        // layout stored.
        Assert.Contains("\"checkpointId\":-1", layouts, StringComparison.Ordinal);
    }
    /// <summary>
    /// The drag moves 150 to the left and 150 up, since y grows upwards in script coordinates. The
    /// door has to follow the first part and ignore the second, and the position is read back from
    /// the saved layout instead of the screen.
    /// </summary>
    [Fact]
    public void A_door_dragged_up_the_wall_keeps_to_the_floor_line()
    {
        using var driver = new AppDriver(new DriverOptions { Dev = true, Scene = Scene }) { AppOutput = TextWriter.Null };
        var (exit, output) = Run(driver,
            """
            account 13800000007
            api POST /debug/use-effect {"effect":"UnlockPlaceableItem(\"door_round\")"}
            launch
            see "布置舱室"
            tap "布置舱室"
            tap "圆角舱门"
            wait 1s
            drag 262,1600 -150 150
            wait 1s
            tap #loadButton
            wait 1s
            tap "保存"
            see "家具保存成功"
            api GET /placement/find?cabinName=Sleep
            """ + "\n");
        Assert.True(exit == 0, output);
        // Single fails on a missing door and also on a door stored twice, which a plain text
        // search would let through.
        var door = Items(output, "Sleep", -1).Single(i => i.GetProperty("itemId").GetString() == "door_round");
        var position = door.GetProperty("location").GetProperty("position");
        // The drag went up and to the left: the door moved along the wall from its default column and stayed on the floor.
        Assert.Equal("sleep_wall_grid_left", door.GetProperty("location").GetProperty("surfaceId").GetString());
        // Columns 0 to 3 pass, both ends included; a door pushed past the edge to -1, or one left
        // at 4 or beyond, fails.
        Assert.InRange(position.GetProperty("x").GetInt32(), 0, 3);
        Assert.Equal(0, position.GetProperty("y").GetInt32());
    }

    // The template holds a sofa that now stands in the focus cabin, and a bed that stands nowhere.
    const string TemplateWithPieceElsewhere =
        """
        account 13800000008
        api POST /debug/use-effect {"effect":"UnlockPlaceableItem(\"seat_sofa\")"}
        api POST /debug/use-effect {"effect":"UnlockPlaceableItem(\"bed_cloud\")"}
        api POST /placement/save {"cabin":"Sleep","name":"沙发房","checkpointId":0,"placedItems":[{"id":"x","itemId":"tolvo_teleporter","skinId":"default","location":{"cabin":"Sleep","surfaceId":"sleep_floor_grid","position":{"x":5,"y":5},"rotation":0}},{"id":"x","itemId":"seat_sofa","skinId":"default","location":{"cabin":"Sleep","surfaceId":"sleep_floor_grid","position":{"x":2,"y":2},"rotation":0}},{"id":"x","itemId":"bed_cloud","skinId":"default","location":{"cabin":"Sleep","surfaceId":"sleep_floor_grid","position":{"x":8,"y":8},"rotation":0}}]}
        api POST /placement/save {"cabin":"Focus","name":"default","checkpointId":-1,"placedItems":[{"id":"x","itemId":"seat_sofa","skinId":"default","location":{"cabin":"Focus","surfaceId":"focus_floor_grid","position":{"x":1,"y":1},"rotation":0}}]}
        launch
        see "布置舱室"
        tap "布置舱室"
        tap #templateButton
        tap "加载"
        tap "沙发房"
        tap "确定"
        tap "是"
        see "云朵沙发"
        tap "继续"
        see "模板加载成功"
        api GET /placement/find?cabinName=Sleep
        api GET /placement/find?cabinName=Focus
        """;

    /// <summary>
    /// The script seeds template 0 and the focus cabin before `launch`, so the app meets the
    /// conflict while loading. It names the sofa and goes on only after "继续". Both cabins are then
    /// listed, because the sofa must be missing from one and still present in the other.
    /// </summary>
    [Fact]
    public void Loading_a_template_whose_piece_stands_in_another_cabin_loads_the_rest_and_leaves_that_piece_where_it_is()
    {
        using var driver = new AppDriver(new DriverOptions { Dev = true, Scene = Scene }) { AppOutput = TextWriter.Null };
        var (exit, output) = Run(driver, TemplateWithPieceElsewhere + "\n");
        Assert.True(exit == 0, output);
        // The id -1 matters here: the same listing can also carry template 0, which was saved with
        // the sofa in it. Searching the whole line for seat_sofa would find it there even when the
        // cabin itself is right.
        var rest = Items(output, "Sleep", -1).Select(i => i.GetProperty("itemId").GetString()).ToList();
        Assert.Contains("bed_cloud", rest);
        Assert.DoesNotContain("seat_sofa", rest);
        Assert.Contains("seat_sofa", Items(output, "Focus", -1).Select(i => i.GetProperty("itemId").GetString()));
    }

    /// <summary>The placed items of a cabin's layout in the last listing of that cabin's layouts the script printed.</summary>
    static IEnumerable<JsonElement> Items(string output, string cabin, int checkpointId)
    {
        // Both conditions are needed, as a script may list several cabins, and Last takes the
        // newest state when one cabin is listed more than once. A cabin that was never listed, or
        // has nothing stored, makes Last throw.
        var listing = output.Split('\n').Last(l => l.Contains("\"placedItems\"", StringComparison.Ordinal) && l.Contains($"\"cabin\":\"{cabin}\"", StringComparison.Ordinal));
        // The document is left undisposed because the returned elements read from it; disposing it
        // here would make every later GetProperty throw.
        var layouts = JsonDocument.Parse(listing).RootElement.GetProperty("data").EnumerateArray();
        // Single demands exactly one layout with this id, so a duplicate fails the test instead of
        // being passed over.
        return layouts.Single(l => l.GetProperty("checkpointId").GetInt32() == checkpointId).GetProperty("placedItems").EnumerateArray().ToList();
    }
}
