/*
 * Checks which of two nested lists follows a drag when a horizontal row sits inside a vertical
 * list that carries ScrollRectFixTool. The constructor builds both lists and puts a click counter
 * on the row's first cell. Drag feeds pointer events straight into UIInput, and the theory then
 * compares the offsets of both lists, while the last test makes sure a plain tap still gets
 * through.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using Tolvo.Engine;
using Tolvo.Engine.Input;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.Framework;

[Collection(Services.AppStatics.Name)]
public sealed class ScrollToolTests : FrameworkFixture
{
    readonly ScrollView list, row;
    readonly Box rowButton;
    int clicks;

    public ScrollToolTests()
    {
        // Twelve cells of 300 make the row at least 3600 wide, and the row plus twenty boxes of
        // 200 make the column at least 4200 high, so both directions have content to scroll.
        var cells = new Row(Enumerable.Range(0, 12).Select(i => (Node)new Box { Width = 300, Height = 200, Fill = SkiaSharp.SKColors.Gray }).ToArray());
        row = new ScrollView(cells, Axis.Horizontal) { Name = "Row", Height = 200 };
        rowButton = (Box)cells.Children[0];
        rowButton.OnClick = () => clicks++;
        var rows = new Column([row, .. Enumerable.Range(0, 20).Select(_ => (Node)new Box { Height = 200 })]);
        list = new ScrollView(rows) { Name = "List" };
        UILayers.Pages.Add(list);
        list.AddComponent<ScrollRectFixTool>();
        Frames();
    }

    /// <summary>
    /// Moves are steps from the last point, not positions: they add up in p, and the pointer is
    /// released where the last one ended. Frames run after each step so the lists can react before
    /// the next one.
    /// </summary>
    void Drag(Vector2 from, params Vector2[] moves)
    {
        UIInput.Handle(new PointerDown(from, PointerButton.Left));
        var p = from;
        foreach (var m in moves)
        {
            p += m;
            UIInput.Handle(new PointerMove(p));
            Frames();
        }
        UIInput.Handle(new PointerUp(p, PointerButton.Left));
        Frames();
    }

    public static TheoryData<string, float, float, bool> Drags => new()
    {
        // where, first move, then per move (x, y): which list scrolls
        { "row sideways", -40, 0, true },
        { "row down", 0, 40, false },
        { "row small first move", 3, 40, false },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_on_a_row_scrolls_the_row_only_when_it_goes_sideways(string name, float dx, float dy, bool rowScrolls)
    {
        var start = row.WorldRect.Center;
        // The case name steers the path. With "small" in it, (3, 40) is split into a first move of
        // (3, 0) and three of (0, 40); otherwise (dx, dy) is used for all four moves. Renaming
        // that case would change what it tests.
        var first = name.Contains("small") ? new Vector2(dx, 0) : new Vector2(dx, dy);
        var then = name.Contains("small") ? new Vector2(0, dy) : new Vector2(dx, dy);
        Drag(start, first, then, then, then);
        // Both offsets are checked, so exactly one list may scroll. The threshold of 10 tolerates
        // slight movement, against a drag of 120 to 160 in the main direction.
        Assert.Equal(rowScrolls, row.Offset > 10);
        Assert.Equal(!rowScrolls, list.Offset > 10);
    }

    [Fact]
    public void A_tap_on_a_row_reaches_its_button_once()
    {
        Tap(rowButton);
        Assert.Equal(1, clicks);
    }
}
