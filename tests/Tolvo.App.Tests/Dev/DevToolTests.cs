/*
 * Drives the developer tools through their public members and asserts on the values they leave
 * behind: generated to-dos, route samples, commodity ids, copied habit fields, QR pixels and the
 * chosen placement pair. xUnit builds a new instance per test, so the constructor restarts the
 * loop at a set instant and Dispose resets the runtime after it. The shared collection keeps these
 * tests from running beside others that touch the same static state. The last test guards the
 * boundary, checking that scanning the app assembly registers none of the names in DevScenes.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Placement;
using com.TolvoTech.Tolvo3D.Scripts.Tests;
using NodaTime;
using Tolvo.App.Tests.Services;
using Tolvo.Engine;

namespace Tolvo.App.Tests.Dev;

/// <summary>The generators and tables of the developer tools, and that a normal start reaches none of them.</summary>
[Collection(AppStatics.Name)]
public sealed class DevToolTests : IDisposable
{
    public DevToolTests() => AppStatics.FreshLoop("2026-12-18T01:00:00Z");

    public void Dispose() => Runtime.Reset();

    [Fact]
    public void Generated_todos_take_one_sample_row_and_only_completed_ones_have_a_completion_time_on_their_day()
    {
        var day = new LocalDate(2026, 12, 10);
        var completed = 0;
        // Reseeding with 0 to 39 makes each draw repeatable, so a failing item can be produced
        // again from its seed.
        for (var seed = 0; seed < 40; seed++)
        {
            Rng.Seed(seed);
            var item = TestTodo.GenerateTodoItem(day);
            Assert.Equal(8, item.id.Length);
            Assert.Contains(new TestTodo.TodoData(item.type, item.description), TestTodo.datas);
            Assert.Equal(day, item.date);
            if (item.isCompleted)
            {
                completed++;
                Assert.Equal(day, DateTimeUtil.LocalDay(item.completeTime));
            }
            else Assert.Equal(DateTimeUtil.defaultTime, item.completeTime);
        }
        // Both outcomes come up over forty draws.
        Assert.InRange(completed, 1, 39);
    }

    /// <summary>
    /// An expected count of -1 stands for the whole route. Asking for 100000 samples goes past its
    /// end, and the result is then capped at route.Count instead of failing or repeating points.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    [InlineData(100000, -1)]
    public void Test_samples_follow_the_route_one_per_point_up_to_its_end(int t, int expected)
    {
        var route = TestExercise.LoadTestLocation();
        var samples = TestExercise.GetTestSamples(t);
        Assert.Equal(expected < 0 ? route.Count : expected, samples.Count);
        for (var i = 0; i < samples.Count; i++)
        {
            // Counting starts at one: sample 0 has time, distance and step 1, and sample 4 has 5
            // for each.
            Assert.Equal((i + 1, i + 1, i + 1), (samples[i].t, samples[i].distance, samples[i].step));
            Assert.Equal(route[i], samples[i].location);
        }
        // Longitude comes first in the text; each value is kept at single precision.
        var first = route[0];
        // A double survives the trip through float unchanged only if it already held a
        // single-precision value.
        Assert.Equal((double)(float)first.latitude, first.latitude);
        // The two ranges do not overlap, so a parser that swapped longitude and latitude would
        // fail here.
        Assert.InRange(first.longitude, 73, 136);
        Assert.InRange(first.latitude, 18, 54);
    }

    [Theory]
    [InlineData(TestGameItem.TestGameItemType.梦中减肥课, "Weight Loss Course in Dream")]
    [InlineData(TestGameItem.TestGameItemType.补签卡, "Make-up Sign-in Card")]
    [InlineData(TestGameItem.TestGameItemType.商店盲盒, "Blind Box")]
    [InlineData((TestGameItem.TestGameItemType)11, "")]
    public void Shop_item_kinds_name_their_commodity(TestGameItem.TestGameItemType type, string id) =>
        Assert.Equal(id, TestGameItem.GetId(type));

    [Fact]
    public void A_start_date_that_does_not_parse_stops_the_copy_after_the_names_and_keeps_the_rest()
    {
        var habit = new TestHabitCheckIn { panel = new DevInspector() };
        habit.startDate = "2026-12-01";
        // This copy succeeds and leaves the goal with 1 December and 5 total days, the values the
        // failed copies below must not disturb.
        habit.CopyFields();
        habit.totalDays = 9;
        habit._target = "早睡";
        // The target is copied before the date is parsed and the total days after it, so the new
        // target arrives while the 9 never does.
        habit.startDate = "12/01";
        habit.CopyFields();
        habit.CopyFields();
        Assert.Equal(("早睡", new LocalDate(2026, 12, 1), 5), (habit.goal.target, habit.goal.startDate, habit.goal.totalDays));
        // The bad text is told once, not once a frame.
        Assert.Single(habit.panel.Lines, l => l.Contains("字符串转换LocalDate错误", StringComparison.Ordinal));
    }

    [Fact]
    public void The_test_QR_code_fills_the_requested_size_with_its_quiet_zone_centred()
    {
        var (pixels, size) = TestShare.EncodeFilled("https://example.org/?from=abc", 250);
        Assert.Equal((250, 250 * 250 * 4), (size, pixels.Length));
        // Pixels are four bytes each, row by row, and a zero in the first byte counts as dark.
        bool Dark(int x, int y) => pixels[(y * size + x) * 4] == 0;
        // The light quiet zone reaches the corners; the first finder pattern starts where the zone ends.
        Assert.False(Dark(0, 0));
        Assert.False(Dark(size - 1, size - 1));
        var firstDark = Enumerable.Range(0, size).First(i => Dark(i, i));
        var lastDark = Enumerable.Range(0, size).Last(i => Dark(i, i));
        // Both margins are measured along the diagonal and may differ by one pixel when the spare
        // space is odd. A QR code has no finder pattern at the bottom right, so lastDark depends
        // on the encoded text; another address may end in a light module there.
        Assert.Equal(firstDark, size - 1 - lastDark, tolerance: 1);
        Assert.All(Enumerable.Range(0, size * size), i => Assert.Equal(255, pixels[i * 4 + 3]));
    }

    [Fact]
    public async Task The_slot_tool_copies_the_chosen_pair_and_an_id_the_catalogue_lacks_fails_before_any_change()
    {
        Support.TestPackage.Use();
        var tool = new TestPlacement { panel = new DevInspector(), itemId3 = "no_such_item", id1 = TestPlacement.id.three };
        // The third pair is copied into itemId and skinId before the catalogue lookup throws,
        // which is why the next line can read it.
        await Assert.ThrowsAsync<KeyNotFoundException>(tool.TestPlaceItemOnce);
        Assert.Equal(("no_such_item", "sleep_wall1"), (tool.itemId, tool.skinId));
        tool.itemId3 = "sleep_wall";
        // Now the item exists and only its skin is missing, so the second lookup is the one that
        // fails.
        tool.skinId3 = "no_such_skin";
        await Assert.ThrowsAsync<KeyNotFoundException>(tool.TestPlaceItemOnce);
        Assert.Empty(tool.panel.Lines);
        // Each default pair names a wall of the rest cabin, which the tool opens when it is not the scene.
        var wall = PlacementSystem.Instance.localItems["sleep_wall"];
        Assert.True(wall.skins.ContainsKey("sleep_wall1"));
        Assert.Equal(com.TolvoTech.Tolvo3D.Scripts.SceneLoad.SceneName.Sleep, TestPlacement.CabinScene(wall.surfaces[0].cabin));
        Assert.Contains(TestPlacementData.CreatePlacedItem(), GlobalPlacementData.data!.defaultPlacedItems);
    }

    [Fact]
    public void The_mock_sign_in_answers_every_platform() =>
        Assert.All(Enum.GetValues<LoginPlatform>(), p => Assert.True(new MockAuthManager().IsSupported(p)));

    [Fact]
    public void Registering_the_app_scenes_leaves_every_developer_scene_out()
    {
        SceneManager.RegisterAll(typeof(GlobalInitializer).Assembly);
        // Assert.All passes on an empty list, so this line keeps the next check from proving
        // nothing.
        Assert.NotEmpty(DevScenes.Names);
        Assert.All(DevScenes.Names, name => Assert.False(SceneManager.Exists(name), name + " is reachable without --dev"));
    }
}
