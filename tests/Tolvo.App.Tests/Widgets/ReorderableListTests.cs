/*
 * Drives the reorderable list with a simulated finger: a long press lifts a row, moves open a gap
 * and the release drops the row there. Build creates the list and records its drop reports;
 * LongPress and DragTo leave the finger down, so a test ends the gesture with Release or
 * interrupts it. The tests then compare the displayed order, the reported neighbours and what is
 * left floating. Auto-scroll at the edges and the row hit test are checked on their own.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace Tolvo.App.Tests.Widgets;

public sealed class ReorderableListTests : WidgetTestBase
{
    (ReoderableScrollView list, List<string> drops) Build(float height, params string[] names)
    {
        var list = new ReoderableScrollView(names.Select(n => (UIElement)ListRow(n)).ToArray())
        { Anchor = Anchors.Center, Size = new Vector2(900, height) };
        var drops = new List<string>();
        // Written as above<moved<below, with a dash where the list passes no neighbour. A dropped
        // between C and D reads C<A<D.
        list.onItemDrop = (s, a, b) => drops.Add($"{a?.itemID ?? "-"}<{s.itemID}<{b?.itemID ?? "-"}");
        Show(list);
        return (list, drops);
    }

    /// <summary>
    /// Looks the row up afresh on each call, so its centre is the current one even after other rows
    /// have made room. An ID that is not in the list throws.
    /// </summary>
    static UIElement Row(ReoderableScrollView list, string id) => list.cells.First(c => c.itemID == id).obj;

    /// <summary>
    /// Leaves the finger down; the caller has to release it. The hold of 0.45 s is enough for a row
    /// to lift.
    /// </summary>
    static void LongPress(Vector2 p)
    {
        Press(p);
        Run(0.45f);
    }

    /// <summary>
    /// Goes from one point to the other in equal steps with a frame after each, so the list sees
    /// the places in between. With frames 1 it is a single jump. The finger must already be down.
    /// </summary>
    static void DragTo(Vector2 from, Vector2 to, int frames = 8)
    {
        for (var i = 1; i <= frames; i++) { MoveTo(Vector2.Lerp(from, to, (float)i / frames)); Tick(); }
    }

    [Theory]
    [InlineData("A", "C", "B,C,A,D", "C<A<D")]
    [InlineData("D", "A", "D,A,B,C", "-<D<A")]
    [InlineData("B", "B", "A,B,C,D", "-<B<-")]
    public void A_lifted_row_lands_where_it_is_shown_and_reports_those_neighbours(string lifted, string over, string order, string reported)
    {
        var (list, drops) = Build(1400, "A", "B", "C", "D");
        var start = CenterOf(Row(list, lifted));
        // Y grows upwards, so +40 aims above the middle of A, for the slot before it, and -40
        // below the middle of C, for the slot after it. A row dropped on itself does not move.
        var target = CenterOf(Row(list, over)) + new Vector2(0, over == "A" ? 40 : lifted == over ? 0 : -40);
        LongPress(start);
        Assert.NotNull(list.finger);
        Assert.Contains(list.floatingCells, c => c.itemID == lifted);
        // One quick move: the gap opens straight at the slot under the finger, and the row is let go meanwhile.
        DragTo(start, target, frames: 1);
        Tick();
        // The gap animates only if the row has left its own slot. The release below comes while it
        // is still running, so the drop has to finish the layout by itself.
        Assert.Equal(lifted != over, list.dragAnimation is { IsActive: true });
        Release(target);
        Tick();
        Assert.Equal(order, string.Join(",", list.DisplayedIDs));
        Assert.Equal([reported], drops);
        Assert.Empty(list.floatingCells);
        Assert.DoesNotContain(list.cells, c => c.type == ReoderableScrollView.SpacerType);
        // Scrolling is held while a row is carried and must be given back after the drop.
        Assert.True(list.scrollerRect.Scrollable);
    }

    [Fact]
    public void A_slow_drag_opens_one_gap_after_another()
    {
        var (list, drops) = Build(1400, "A", "B", "C", "D");
        var a = CenterOf(Row(list, "A"));
        LongPress(a);
        // Twenty small steps take the finger past B, C and D in turn, ending 60 below the middle
        // of D, so the last slot is chosen and the report has no lower neighbour.
        DragTo(a, CenterOf(Row(list, "D")) - new Vector2(0, 60), frames: 20);
        Run(1);
        Release(CenterOf(Row(list, "D")));
        Tick();
        Assert.Equal("B,C,D,A", string.Join(",", list.DisplayedIDs));
        Assert.Equal(["D<A<-"], drops);
    }

    [Fact]
    public void With_one_other_row_either_slot_can_be_chosen()
    {
        var (list, drops) = Build(800, "A", "B");
        var b = CenterOf(Row(list, "B"));
        LongPress(b);
        // With A as the only row left, the slot before it is reached by going 40 above its middle.
        DragTo(b, CenterOf(Row(list, "A")) + new Vector2(0, 40));
        Run(0.4f);
        Release(CenterOf(Row(list, "A")));
        Tick();
        Assert.Equal("B,A", string.Join(",", list.DisplayedIDs));
        Assert.Equal(["-<B<A"], drops);
    }

    [Fact]
    public void A_press_that_travelled_or_a_vetoed_row_lifts_nothing()
    {
        var (list, _) = Build(1000, "A", "B", "C");
        // Returning false refuses the lift; here only B is refused.
        list.onItemSelect = c => c.itemID != "B";
        var b = CenterOf(Row(list, "B"));
        LongPress(b);
        Assert.Null(list.finger);
        Assert.True(list.scrollerRect.Scrollable);
        Release(b);
        var a = CenterOf(Row(list, "A"));
        Press(a);
        // Moves 60 sideways before the hold time is up, which turns the press into a drag, so
        // waiting on must not lift A.
        MoveTo(a + new Vector2(60, 0));
        Run(0.45f);
        Assert.Null(list.finger);
        Release(a);
    }

    [Fact]
    public void Hiding_or_clearing_in_mid_drag_strands_no_row()
    {
        var (list, drops) = Build(1400, "A", "B", "C");
        var a = CenterOf(Row(list, "A"));
        LongPress(a);
        DragTo(a, CenterOf(Row(list, "C")));
        // Hiding ends the drag without a drop: the carried row goes back among the three,
        // scrolling returns, and the later release reports nothing.
        list.SetActive(false);
        Tick();
        Assert.Empty(list.floatingCells);
        Assert.Equal(3, list.DisplayedIDs.Count());
        Assert.True(list.scrollerRect.Scrollable);
        list.SetActive(true);
        Release(a);
        Tick();
        Assert.Empty(drops);

        // Presses where A stood at first, whichever row is there now, so that Clear meets a
        // gesture in progress.
        LongPress(a);
        list.Clear();
        Tick();
        Assert.Empty(list.cells);
        // One child left under the scroller shows that no lifted row stayed behind there.
        Assert.Single(list.scrollerRect.Children);
    }

    [Fact]
    public void A_finger_inside_an_edge_band_scrolls_at_its_share_of_the_speed_towards_that_edge()
    {
        // Eight rows in a height of 700 leave content to scroll to in both directions.
        var (list, _) = Build(700, "A", "B", "C", "D", "E", "F", "G", "H");
        Assert.Equal(0.1f, list.autoScrollSpeed);
        list.autoScrollSpeed = 400;
        var a = CenterOf(Row(list, "A"));
        LongPress(a);
        // Half way into the bottom band (margin 50): half the speed, rows below coming up.
        var nearBottom = new Vector2(a.X, list.scrollerRect.WorldRect.Y + 25);
        DragTo(a, nearBottom);
        var before = list.scrollerRect.Offset;
        Run(0.5f);
        // Half of 400 for 0.5 s is 100 units; the tolerance of 8 allows for whole frames.
        Assert.Equal(before + 0.5f * 400 * 0.5f, list.scrollerRect.Offset, 8f);
        // Half way into the top band: the same rate the other way.
        var nearTop = new Vector2(a.X, list.scrollerRect.WorldRect.Top - 25);
        // Crosses to the other band in one frame, so hardly any time passes between the two
        // measurements. Half of 400 for 0.25 s then gives 50 units back.
        DragTo(nearBottom, nearTop, frames: 1);
        before = list.scrollerRect.Offset;
        Run(0.25f);
        Assert.Equal(before - 0.5f * 400 * 0.25f, list.scrollerRect.Offset, 8f);
        Release(nearTop);
        Tick();
        Assert.Equal(8, list.DisplayedIDs.Count());
    }

    [Fact]
    public void The_hit_test_gives_the_share_of_the_way_between_row_middles()
    {
        // Positions count row middles from the top: A is 0, B is 1, C is 2, and a point between
        // two middles gets the fraction of the way. Three quarters of the way from B to C is
        // therefore 1.75.
        var (list, _) = Build(1400, "A", "B", "C");
        Tick();
        float Mid(string id) => CenterOf(Row(list, id)).Y;
        var rect = Row(list, "A").WorldRect;
        (string? row, float pos) At(float y) { var (c, p) = list.HitTest(y); return (c?.itemID, p); }
        Assert.Equal(("A", 0f), At(Mid("A")));
        var (row, pos) = At((Mid("A") + Mid("B")) / 2);
        Assert.Equal(0.5f, pos, 3);
        Assert.Equal(("B", 1f), At(Mid("B")));
        Assert.Equal(1.75f, At(Mid("B") + 0.75f * (Mid("C") - Mid("B"))).pos, 3);
        // Beyond the first and last middles the position stops short of the next half.
        Assert.Equal((null, -0.49f), At(rect.Top + 400));
        Assert.Equal(2.49f, At(Row(list, "C").WorldRect.Y - 400).pos, 3);
        Assert.Null(At(Row(list, "C").WorldRect.Y - 400).row);
        // Half way between two middles is the gap between the rows, where no row is hit.
        Assert.Null(row);
    }
}
