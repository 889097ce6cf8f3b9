/*
 * Tries the cabin's screens in the running app and judges them by what the script sees, by the
 * app's logs and by the positions and labels that `texts` prints. Run plays a script on a driver
 * and may be called again, the second script going on from where the first left the app. Layout
 * seeds a furnished cabin and launches into it, so an account line has to come before it. Place
 * and TextAt read the last dump in the output they are given, so `texts` must follow the step
 * whose result is wanted.
 */
using System.Globalization;
using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>A cabin's music, its figures, its pages and its pieces' cards, tried in the real app.</summary>
public sealed class CabinPagesJourneys
{
    /// <summary>
    /// The music test leaves this out, because it has to start in the station and walk into all
    /// three cabins.
    /// </summary>
    const string Scene = "InteriorSleepModule";

    /// <summary>
    /// Each call has a writer of its own, so after a second script the readers below cannot pick up
    /// a position or figure from the first.
    /// </summary>
    static (int exit, string output) Run(AppDriver driver, string script)
    {
        var output = new StringWriter();
        var exit = driver.RunScript(new StringReader(script), output);
        return (exit, output.ToString());
    }

    /// <summary>
    /// Joins the log files in the ordinal order of their names, so the lines are in order of time
    /// only as far as the names sort that way. Reading is lazy: each pass opens the files again,
    /// and a caller that needs a fixed picture must copy the lines.
    /// </summary>
    static IEnumerable<string> LogLines(AppDriver driver) =>
        Directory.EnumerateFiles(Path.Combine(driver.DataDir, "logs"), "*.log").Order(StringComparer.Ordinal).SelectMany(File.ReadLines);

    /// <summary>
    /// The focus and exercise cabins are unlocked before `launch`, as the visits tap straight into
    /// them. Each visit must end back in the station, since the next one taps a point that is only
    /// right in the camera's resting pose there.
    /// </summary>
    [Fact]
    public void Each_cabin_plays_its_own_music_and_the_stations_comes_back_on_leaving()
    {
        using var driver = new AppDriver(new DriverOptions { Dev = true }) { AppOutput = TextWriter.Null };
        // The three cabins in the camera's resting pose: exercise on the left, focus in the middle, rest on the right.
        // Each first entry earns an achievement, whose popup is tapped away before the way back.
        var visits = string.Join("\n", new[] { "240,1060", "570,1215", "862,1060" }.Select(at =>
            $"""
            tap {at}
            wait 5s
            see "布置舱室"
            tap 540,1800
            wait 1s
            tap 540,1800
            wait 1s
            gone "达成成就"
            tap #returnButton
            wait 5s
            gone "布置舱室"
            """));
        var (exit, output) = Run(driver,
            $"""
            clock 2026-12-18T12:00:00 Asia/Shanghai
            account 13800000061
            api POST /debug/use-effect {"{"}"effect":"UnlockCabin(\"Focus\")"{"}"}
            api POST /debug/use-effect {"{"}"effect":"UnlockCabin(\"Exercise\")"{"}"}
            launch
            wait 5s
            {visits}
            """);
        Assert.True(exit == 0, output);
        // Copied once because both the music and the missing clips are looked up in it.
        var log = LogLines(driver).ToList();
        // The path is what follows the last space of the line, which works as long as no track
        // path contains a space.
        var music = log.Where(l => l.Contains("background music", StringComparison.Ordinal))
            .Select(l => l[(l.LastIndexOf(' ') + 1)..]).ToList();
        // One track for the start and two for each of three visits make 7 entries. Order and
        // length both count, so a track started twice in a row fails as surely as a missing one.
        string[] expected =
        [
            "Audio/BGM/mainscene.mp3",
            "Audio/BGM/Cabin/exercise.mp3", "Audio/BGM/mainscene.mp3",
            "Audio/BGM/Cabin/focus.mp3", "Audio/BGM/mainscene.mp3",
            "Audio/BGM/Cabin/sleep.mp3", "Audio/BGM/mainscene.mp3",
        ];
        Assert.Equal(expected, music);
        Assert.DoesNotContain(log, l => l.Contains("Audio clip is null", StringComparison.Ordinal));
    }

    // The rest cabin with the teleporter in the middle of the floor, the stool at the front left and the sofa at the back right.
    const string Layout =
        """
        api POST /debug/use-effect {"effect":"UnlockPlaceableItem(\"seat_stool\")"}
        api POST /debug/use-effect {"effect":"UnlockPlaceableItem(\"seat_sofa\")"}
        api POST /placement/save {"cabin":"Sleep","name":"default","checkpointId":-1,"placedItems":[{"id":"x","itemId":"sleep_wall","skinId":"sleep_wall1","location":{"cabin":"Sleep","surfaceId":"sleep_wall_slot","position":{"x":0,"y":0},"rotation":null}},{"id":"x","itemId":"sleep_floor","skinId":"sleep_floor1","location":{"cabin":"Sleep","surfaceId":"sleep_floor_slot","position":{"x":0,"y":0},"rotation":null}},{"id":"x","itemId":"tolvo_teleporter","skinId":"default","location":{"cabin":"Sleep","surfaceId":"sleep_floor_grid","position":{"x":5,"y":5},"rotation":0}},{"id":"x","itemId":"seat_stool","skinId":"default","location":{"cabin":"Sleep","surfaceId":"sleep_floor_grid","position":{"x":2,"y":8},"rotation":0}},{"id":"x","itemId":"seat_sofa","skinId":"default","location":{"cabin":"Sleep","surfaceId":"sleep_floor_grid","position":{"x":8,"y":2},"rotation":0}}]}
        launch
        see "布置舱室"
        wait 1s
        """;

    /// <summary>The rectangle a line of <c>texts</c> gives for a field: left, bottom, width, height, y up.</summary>
    static (float x, float y, float w, float h) Place(string texts, string field)
    {
        // The space after the name keeps a longer field name with the same beginning from
        // matching. A line "#panel 100,200 300x400" gives (100, 200, 300, 400).
        var line = texts.Split('\n').Last(l => l.StartsWith("#" + field + " ", StringComparison.Ordinal));
        var parts = line.Split(' ');
        var xy = parts[1].Split(',');
        var wh = parts[2].Split('x');
        // The invariant culture keeps a decimal point readable on a machine whose own format uses
        // a comma.
        float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
        return (F(xy[0]), F(xy[1]), F(wh[0]), F(wh[1]));
    }

    /// <summary>
    /// The edges count as covered. A rectangle of (100, 200, 300, 400) spans x 100 to 400 and y 200
    /// to 600, so (400, 600) is inside and (401, 600) is not.
    /// </summary>
    static bool Covers((float x, float y, float w, float h) r, float px, float py) => px >= r.x && px <= r.x + r.w && py >= r.y && py <= r.y + r.h;

    /// <summary>
    /// Two scripts share one driver: the first leaves the stool selected and uncommitted so that
    /// the panel can be measured, and the second opens the card from that same panel. The energy
    /// notice lies over the card, so the card must still be there once the notice is closed, and
    /// #loadButton then commits the stool.
    /// </summary>
    [Fact]
    public void The_stool_moved_beside_the_teleporter_keeps_both_in_sight_and_its_card_shows_level_energy_and_the_energy_notice()
    {
        using var driver = new AppDriver(new DriverOptions { Dev = true, Scene = Scene }) { AppOutput = TextWriter.Null };
        var (exit, output) = Run(driver, "account 13800000063\n" + Layout + "\n" +
            """
            tap "布置舱室"
            tap "家具"
            tap "桌椅"
            tap "蘑菇凳"
            wait 1s
            drag 270,1460 250 -150
            wait 1s
            texts
            """);
        Assert.True(exit == 0, output);
        // The stool now stands just in front of the teleporter, which is in the middle of the floor.
        var panel = Place(output, "baseUIPanel");
        Assert.False(Covers(panel, 540, 1450), "the floating panel covers the teleporter: " + panel);
        // The drag ends at 270 + 250 = 520 and 1460 - 150 = 1310, and the point tested is close to
        // that, on the moved stool.
        Assert.False(Covers(panel, 540, 1350), "the floating panel covers the stool: " + panel);

        (exit, output) = Run(driver,
            """
            tap #infoButton
            see "蘑菇凳"
            see "等级"
            see "能量"
            see "家具效果"
            see "buff1"
            tap "升级"
            see "能量不足"
            see "暂时还没有补充能量的方法"
            tap "知道了"
            wait 1s
            gone "能量不足"
            see "家具效果"
            tap 540,150
            wait 1s
            gone "家具效果"
            tap #loadButton
            wait 1s
            see "保存"
            """);
        Assert.True(exit == 0, output);
    }

    /// <summary>
    /// The chip is read before furnishing starts and the panel's figures during it. The beanbag is
    /// never committed with #loadButton, which is what the second script relies on when it taps
    /// another piece.
    /// </summary>
    [Fact]
    public void The_figures_chip_opens_the_prosperity_details_and_follows_a_new_piece_dropped_by_a_tap_on_another()
    {
        using var driver = new AppDriver(new DriverOptions { Dev = true, Scene = Scene }) { AppOutput = TextWriter.Null };
        var (exit, output) = Run(driver,
            """
            account 13800000062
            api POST /debug/use-effect {"effect":"UnlockPlaceableItem(\"seat_beanbag\")"}
            """ + "\n" + Layout + "\n" +
            """
            see "舱室能量"
            see "174/400"
            tap #carbinFurnitureData
            see "繁荣度详情"
            see "Lv.33"
            wait 1s
            tap 540,200
            wait 1s
            gone "繁荣度详情"
            see "布置舱室"
            tap "布置舱室"
            tap "家具"
            tap "桌椅"
            wait 1s
            tap "懒人豆袋"
            wait 1s
            texts
            """);
        Assert.True(exit == 0, output);
        // The new beanbag counts while it is placed.
        Assert.Equal("120", TextAt(output, "prosperityText"));
        // A tap on the sofa settles the beanbag first: never committed, it goes, and so do its figures.
        (exit, output) = Run(driver,
            """
            tap 800,1477
            wait 1s
            texts
            """);
        Assert.True(exit == 0, output);
        // The figure falls from 120 to 90, so the beanbag's share was 30 and the seeded layout
        // alone gives 90.
        Assert.Equal("90", TextAt(output, "prosperityText"));
        Assert.Equal("15/100", TextAt(output, "loadText"));
    }

    /// <summary>
    /// Five presses of Escape are spent here: on the details, the energy notice, the piece's card,
    /// the furnishing mode and the cabin. After the notice closes, the `see` for the card proves
    /// that one press did not close both. Leaving furnishing asks first, so "确定" has to be tapped
    /// before the last press can leave the cabin.
    /// </summary>
    [Fact]
    public void Escape_closes_the_cabins_popups_one_at_a_time_then_leaves_furnishing_and_the_cabin()
    {
        using var driver = new AppDriver(new DriverOptions { Dev = true, Scene = Scene }) { AppOutput = TextWriter.Null };
        var (exit, output) = Run(driver,
            """
            account 13800000064
            launch
            see "布置舱室"
            wait 1s
            tap #carbinFurnitureData
            see "繁荣度详情"
            wait 1s
            key Escape
            wait 1s
            gone "繁荣度详情"
            see "布置舱室"
            tap "布置舱室"
            wait 1s
            tap 537,1440
            wait 1s
            tap #infoButton
            see "家具效果"
            wait 1s
            tap "升级"
            see "能量不足"
            wait 1s
            key Escape
            wait 1.5s
            gone "能量不足"
            see "家具效果"
            key Escape
            wait 1.5s
            gone "家具效果"
            key Escape
            wait 1.5s
            see "退出个性化模式"
            tap "确定"
            wait 1.5s
            see "布置舱室"
            key Escape
            wait 5s
            gone "布置舱室"
            see "菜单"
            """);
        Assert.True(exit == 0, output);
    }

    [Fact]
    public void A_refused_cabin_name_empties_the_rename_popups_field_its_cleaned_name_and_its_counter_and_shows_the_name_kept()
    {
        using var driver = new AppDriver(new DriverOptions { Dev = true, Scene = Scene }) { AppOutput = TextWriter.Null };
        var (exit, output) = Run(driver,
            """
            account 13800000065
            launch
            see "布置舱室"
            wait 1s
            tap #changeCarbinNameButton
            see "舱室改名"
            wait 1s
            tap #newCarbinNameText
            type "星光小屋"
            wait 1s
            see "8/10"
            fault /UserGameData/SetUserGameData 1501
            tap "确定"
            see "舱室名包含非法词汇"
            wait 2s
            see "舱室改名"
            see "0/10"
            gone "星光小屋"
            see "当前：舱室"
            """);
        Assert.True(exit == 0, output);
        // The backend keeps "舱室", which the popup's current line says.
        Assert.Contains("\"Sleep\":\"\\u8231\\u5BA4\"", driver.Run("api GET /UserGameData/GetUserGameData"));
    }

    /// <summary>The text shown where a field's label stands.</summary>
    static string TextAt(string texts, string field)
    {
        // A field's line gives a position but not its text, so the label is found by that
        // position. From "#loadText 100,200 50x20" and "15/100" quoted at 100,200 the result is
        // 15/100. If no label stands exactly there, Last throws.
        var lines = texts.Split('\n');
        var place = lines.Last(l => l.StartsWith("#" + field + " ", StringComparison.Ordinal)).Split(' ')[1];
        var text = lines.Last(l => l.StartsWith('"') && l.Contains("\" " + place + " ", StringComparison.Ordinal));
        // Cutting at the last quote, not the next one, keeps a label that contains quotes whole.
        return text[1..text.LastIndexOf('"')];
    }
}
