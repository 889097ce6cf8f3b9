/*
 * Runs the list's insert, remove and move calls on one list, so each step starts from the order
 * the step before left. Time is advanced in the middle of the insertion to see the row float, and
 * after each animation to see the rows settled in the layout with no spacer left behind.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace Tolvo.App.Tests.Widgets;

public sealed class ReorderableListOperationTests : WidgetTestBase
{
    [Fact]
    public void Animated_insert_remove_and_move_end_with_the_rows_in_the_layout_in_order()
    {
        var list = Show(new ReoderableScrollView(ListRow("A"), ListRow("B"), ListRow("C")) { Anchor = Anchors.Center, Size = new Vector2(900, 1400) });
        list.InsertItemAt(0, "N", ListRow("N"), "item", withAnimation: true);
        Run(0.1f);
        Assert.Contains(list.floatingCells, c => c.itemID == "N");
        Run(0.1f);
        Assert.Empty(list.floatingCells);
        Assert.Equal("N,A,B,C", string.Join(",", list.DisplayedIDs));

        list.RemoveItem("B", destroy: true, withAnimation: true);
        Run(0.4f);
        Assert.Equal("N,A,C", string.Join(",", list.DisplayedIDs));
        // The target is a slot counted with N still in place: in N,A,C slot 3 is the one after C,
        // which gives A,C,N.
        list.MoveItemTo("N", 3);
        Run(0.4f);
        Assert.Equal("A,C,N", string.Join(",", list.DisplayedIDs));
        Assert.DoesNotContain(list.cells, c => c.type == ReoderableScrollView.SpacerType);
        // An unknown ID must leave the three cells alone and not throw.
        list.RemoveItem("nobody", destroy: true, withAnimation: false);
        Assert.Equal(3, list.cells.Count);
    }
}
