/*
 * Checks the picker wheel: building its entries from number ranges or dates, turning it by finger
 * or mouse wheel, and placing it by code. Its value is a fractional index that follows the drag,
 * and after the release it glides to a whole entry, the currentIndex. Tests convert entries to
 * finger travel with the pitch, the wheel's height divided by visibleItemCount + 1. Range and date
 * tests call ResetSelectionList on a wheel that is not shown, as the list of entries needs no
 * layout.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using NodaTime;

namespace Tolvo.App.Tests.Widgets;

public sealed class SpinnerTests : WidgetTestBase
{
    /// <summary>
    /// Index and label differ by one: index 0 is day 1.
    /// </summary>
    static Spinner DayWheel(int days) => new Spinner().WithRange(1, days, 1);

    /// <summary>
    /// Reads the label of the row that carries the current index, to check what is drawn and not
    /// just what is stored.
    /// </summary>
    static string Centre(Spinner s) => s.items.First(i => i.selectionIndex == s.currentIndex).labelText!.Text;

    [Fact]
    public void The_31st_turned_to_a_shorter_month_shows_its_last_day()
    {
        var day = Show(DayWheel(31));
        day.FocusOn("31");
        Tick();
        Assert.Equal("31", day.currentSelection);

        // The old index 30 lies past the new last index 27, so the rebuild has to pull it back to
        // 27.
        day.rangeMax = 28;
        day.ResetAll();
        Tick();

        Assert.Equal(28, day.selections.Count);
        Assert.Equal("28", day.currentSelection);
        Assert.Equal("28", Centre(day));
        Assert.True(day.items.Single(i => i.selectionIndex == day.currentIndex).item.ActiveSelf);
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-1.4f, 0)]
    public void A_release_snaps_to_the_nearest_entry_in_three_tenths_of_a_second(float entries, int expected)
    {
        var wheel = Show(DayWheel(10));
        var changes = 0;
        wheel.onValueChanged += () => changes++;
        var pitch = wheel.ActualSize.Y / (wheel.visibleItemCount + 1);
        var start = CenterOf(wheel);
        var end = Drag(start, new Vector2(0, entries * pitch));
        Tick();
        Assert.Equal(entries, wheel.value, 1);
        // The drag is exact only to about a tenth, and a tie needs exactly half, so the value is
        // set before letting go.
        wheel.value = entries;
        Release(end);
        Tick();
        Assert.Equal(expected, wheel.currentIndex);
        Run(0.15f);
        // Half way through the glide the wheel must still be moving; at 0.32 s in all it has
        // arrived.
        Assert.NotEqual(expected, wheel.value, 3);
        Run(0.17f);
        Assert.Equal(expected, wheel.value, 3);
        Assert.Equal((expected + 1).ToString(), wheel.currentSelection);
        Assert.Equal(expected == 0 ? 0 : changes, changes);
    }

    [Fact]
    public void A_fast_drag_recycles_every_row_with_consecutive_entries()
    {
        var wheel = Show(DayWheel(30));
        // A number is an index and a string is a label, so this is the entry 11.
        wheel.FocusOn(10);
        Tick();
        var pitch = wheel.ActualSize.Y / (wheel.visibleItemCount + 1);
        var start = CenterOf(wheel);
        // Crosses 2.6 entries in a single frame, so more than one row has to be recycled at once
        // without leaving a hole or a duplicate in the indices.
        Drag(start, new Vector2(0, 2.6f * pitch), frames: 1);
        Tick();
        var indices = wheel.items.Select(i => i.selectionIndex).ToList();
        Assert.Equal(Enumerable.Range(indices[0], indices.Count), indices);
        Assert.Equal(12.6f, wheel.value, 2);
    }

    /// <summary>
    /// Records the taps in place of a real device, so that they can be counted.
    /// </summary>
    sealed class CountingHaptics : com.TolvoTech.Tolvo3D.Scripts.Core.IHapticDevice
    {
        public readonly List<com.TolvoTech.Tolvo3D.Scripts.Core.HapticKind> Taps = [];
        public void Play(com.TolvoTech.Tolvo3D.Scripts.Core.HapticKind kind) => Taps.Add(kind);
    }

    [Fact]
    public void A_drag_ticks_once_for_each_entry_it_crosses_and_the_snap_after_it_not_at_all()
    {
        var haptics = new CountingHaptics();
        com.TolvoTech.Tolvo3D.Scripts.Core.Haptics.Init(haptics);
        try
        {
            var wheel = Show(DayWheel(30));
            wheel.FocusOn(10);
            Tick();
            var pitch = wheel.ActualSize.Y / (wheel.visibleItemCount + 1);
            // From 10 to 12.6: into (10, 11], (11, 12] and (12, 13].
            var end = Drag(CenterOf(wheel), new Vector2(0, 2.6f * pitch), frames: 12);
            Tick();
            Assert.Equal(12.6f, wheel.value, 1);
            Assert.Equal(3, haptics.Taps.Count);
            Assert.All(haptics.Taps, t => Assert.Equal(com.TolvoTech.Tolvo3D.Scripts.Core.HapticKind.Light, t));
            Release(end);
            Run(0.35f);
            // Gliding from 12.6 to 13 stays within (12, 13], an entry already announced, so the
            // count remains 3.
            Assert.Equal(13, wheel.value, 3);
            Assert.Equal(3, haptics.Taps.Count);
        }
        finally
        {
            // The device is global; without this, later tests would go on tapping into this
            // counter.
            com.TolvoTech.Tolvo3D.Scripts.Core.Haptics.Init(null);
        }
    }

    [Fact]
    public void Only_the_user_turning_the_wheel_is_a_change_not_code_placing_it()
    {
        var wheel = Show(DayWheel(31));
        var changes = 0;
        wheel.onValueChanged += () => changes++;
        var pitch = wheel.ActualSize.Y / (wheel.visibleItemCount + 1);
        Release(Drag(CenterOf(wheel), new Vector2(0, 3 * pitch)));
        Run(0.35f);
        Assert.Equal(3, wheel.currentIndex);
        // Keeps the count after the user's turn, so that anything added by the code below shows up
        // as a difference.
        var turned = changes;
        Assert.True(turned > 0);

        // Back on the first entry by code, then rebuilt shorter by code: both stay silent in the frames after.
        wheel.FocusOn(0);
        Run(0.1f);
        wheel.FocusOn("31");
        wheel.rangeMax = 28;
        wheel.ResetAll();
        Run(0.1f);
        Assert.Equal(turned, changes);
        Assert.Equal("28", wheel.currentSelection);
    }

    [Fact]
    public void A_hidden_wheel_hears_no_finger_and_the_mouse_wheel_steps_it()
    {
        var wheel = Show(DayWheel(10));
        var selected = 0;
        wheel.onSelect += () => selected++;
        var p = CenterOf(wheel);
        wheel.SetActive(false);
        Press(p); Release(p); Tick();
        Assert.Equal(0, selected);

        wheel.SetActive(true);
        Tick();
        Press(p); Release(p); Tick();
        Assert.Equal(1, selected);

        // Two notches arrive within one frame, and both must count: the second adds to the first
        // and the wheel ends on index 2.
        Tolvo.Engine.UI.UIInput.Handle(new Tolvo.Engine.Input.Wheel(p, 1, default));
        Tolvo.Engine.UI.UIInput.Handle(new Tolvo.Engine.Input.Wheel(p, 1, default));
        Run(0.35f);
        Assert.Equal(2, wheel.currentIndex);
    }

    /// <summary>
    /// Both ends are included: 0 to 20 by 2 gives 20 / 2 + 1 = 11 entries, and 2024 down to 1904
    /// gives 121. Equal ends give one entry.
    /// </summary>
    public static TheoryData<float, float, float, int, string, string> Ranges => new()
    {
        { 0, 20, 2, 11, "0", "20" },
        { 7, 7, 1, 1, "7", "7" },
        { 2024, 1904, -1, 121, "2024", "1904" },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void Ranges_run_both_ways(float min, float max, float step, int count, string first, string last)
    {
        var wheel = new Spinner().WithRange(min, max, step);
        wheel.ResetSelectionList();
        Assert.Equal(count, wheel.selections.Count);
        Assert.Equal(first, wheel.selections[0]);
        Assert.Equal(last, wheel.selections[^1]);
    }

    [Fact]
    public void Dates_run_forward_or_latest_first()
    {
        var wheel = new Spinner { selectionType = Spinner.SelectionType.Date, baseDate = new LocalDate(2024, 1, 30), dateLength = 3, dateDirection = Spinner.DateDir.Forward };
        wheel.ResetSelectionList();
        Assert.Equal(["2024-01-30", "2024-01-31", "2024-02-01"], wheel.selections);
        // Backward reverses the order of the same three dates; it does not go back before the base
        // date.
        wheel.dateDirection = Spinner.DateDir.Backward;
        wheel.ResetSelectionList();
        Assert.Equal(["2024-02-01", "2024-01-31", "2024-01-30"], wheel.selections);
    }
}
