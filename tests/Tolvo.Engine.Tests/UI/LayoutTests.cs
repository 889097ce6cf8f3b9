/*
 * Lays out small trees and compares the resulting world rectangles with figures worked out by
 * hand. Place puts the element under test into a parent of known size, runs the layout and returns
 * its rectangle. A rectangle is given as left, bottom, width and height with y growing upwards, so
 * things stacked from the top have falling y values.
 */
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;

namespace Tolvo.Engine.Tests.UI;

public sealed class LayoutTests : UITestBase
{
    /// <summary>
    /// The parent sits at the bottom left of the page layer, so world coordinates equal coordinates
    /// within the parent. Each call adds another parent and leaves the earlier ones in place.
    /// </summary>
    static RectF Place(UIElement child, float parentW = 1000, float parentH = 2000)
    {
        var parent = new UIElement { Anchor = Anchors.BottomLeft, Size = new(parentW, parentH) };
        UILayers.Pages.Add(parent.Add(child));
        UILayout.Run();
        return child.WorldRect;
    }

    /// <summary>
    /// Margins run left, top, right, bottom: 10, 20, 30, 40 in 1000 by 2000 leave 960 by 1940 at
    /// (10, 40). A point anchor also sets the pivot, so the top-left case has its bottom at 2000 -
    /// 48 - 50 = 1902.
    /// </summary>
    public static TheoryData<string, Func<UIElement>, RectF> AnchorCases => new()
    {
        { "fill by default", () => new UIElement(), new RectF(0, 0, 1000, 2000) },
        { "fill with margins", () => new UIElement { Margin = new Thickness(10, 20, 30, 40) }, new RectF(10, 40, 960, 1940) },
        { "top-left point", () => new UIElement { Anchor = Anchors.TopLeft, Size = new(100, 50), AnchoredPosition = new(48, -48) },
            new RectF(48, 1902, 100, 50) },
        { "centre", () => new UIElement { Anchor = Anchors.Center, Size = new(200, 100) }, new RectF(400, 950, 200, 100) },
        { "bottom stretch", () => new UIElement { Anchor = Anchors.BottomStretch, Height = 132, Margin = new Thickness(48, 0) },
            new RectF(48, 0, 904, 132) },
        { "right edge, own pivot", () => new UIElement { Anchor = Anchors.Right, Size = new(120, 120) }, new RectF(880, 940, 120, 120) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchors_place_children_in_the_parent(string name, Func<UIElement> make, RectF expected)
    {
        Assert.True(expected == Place(make()), name);
    }

    [Fact]
    public void Column_stacks_from_the_top_with_gaps_padding_and_flex()
    {
        UIElement a, b, c;
        var col = new Column(
            a = new UIElement { Height = 100 },
            b = new UIElement { Flex = 1 },
            c = new UIElement { Height = 50, Width = 200, AlignSelf = Align.End })
        { Gap = 20, Padding = 40 };
        Place(col);
        Assert.Equal(new RectF(40, 1860, 920, 100), a.WorldRect);
        // The flexible child takes what is left: 2000 less 80 of padding, 150 of fixed children
        // and 40 of gaps is 1730.
        Assert.Equal(new RectF(40, 110, 920, 1730), b.WorldRect);
        Assert.Equal(new RectF(760, 40, 200, 50), c.WorldRect);
    }

    [Fact]
    public void Row_centres_across_and_justifies_along()
    {
        UIElement a, b;
        var row = new Row(a = new UIElement { Size = new(100, 40) }, b = new UIElement { Size = new(60, 80) })
        { Justify = Justify.SpaceBetween, Anchor = Anchors.TopStretch, Height = 100 };
        Place(row);
        // The row spans y 1900 to 2000, so a height of 40 is centred at 1930 and one of 80 at
        // 1910. SpaceBetween pushes the last child to 1000 - 60 = 940.
        Assert.Equal(new RectF(0, 1930, 100, 40), a.WorldRect);
        Assert.Equal(new RectF(940, 1910, 60, 80), b.WorldRect);
    }

    [Fact]
    public void Fit_to_content_follows_children_and_wrapped_text()
    {
        var label = new Label(new string('字', 30)) { };
        var card = new Column(new UIElement { Height = 60 }, label)
        { Anchor = Anchors.TopLeft, Width = 500, Padding = 40, Gap = 20 };
        Place(card);
        // The card's 500 less 40 of padding on each side leaves 420 for the text, and each line is
        // 60 high.
        var lines = label.LayoutFor(420).Lines.Count;
        Assert.True(lines > 1);
        Assert.Equal(40 + 60 + 20 + lines * 60 + 40, card.ActualSize.Y, 0.01);

        // A change below marks the subtree, and the card follows on the next layout.
        label.Text = "短";
        UILayout.Run();
        Assert.Equal(40 + 60 + 20 + 60 + 40, card.ActualSize.Y, 0.01);

        var pill = new Box(new Label("确定")) { Anchor = Anchors.Center, Padding = new Thickness(40, 0), Height = 132 };
        Place(pill);
        // The label now holds one full-width character and the pill shows two, hence twice its
        // width plus 40 of padding on each side.
        Assert.Equal(80 + label.Measure(float.PositiveInfinity).X * 2, pill.ActualSize.X, 1);
    }

    [Fact]
    public void A_label_narrower_than_its_place_is_as_tall_as_its_lines_at_its_own_width_and_lists_what_it_draws()
    {
        // Thirty characters make two lines at the column's width and three at the label's own limit.
        const string text = "欢迎来到太空舱，接下来就让我带您参观一下这里的每一个角落吧！";
        // Sizes are counted in widths of one character, so the line breaks do not hang on the
        // font's exact measure.
        var cell = new Label("字").LayoutFor(float.PositiveInfinity).Width;
        Label inColumn, byAnchors, fixedRow;
        var column = new Column(inColumn = new Label(text) { MaxWidth = cell * 12 })
        { Anchor = Anchors.TopLeft, Width = cell * 16 };
        Place(column);
        byAnchors = new Label(text) { Anchor = Anchors.TopStretch, MaxWidth = cell * 12 };
        Place(new UIElement { Anchor = Anchors.TopLeft, Size = new(cell * 16, cell * 10) }.Add(byAnchors));
        foreach (var label in new[] { inColumn, byAnchors })
        {
            Assert.Equal(cell * 12, label.ActualSize.X, 0.5);
            Assert.Equal(label.LayoutFor(cell * 12).Height, label.ActualSize.Y, 0.5);
            // Matched by element, because both labels carry the same text.
            Assert.Equal(text, UIInspector.VisibleTexts().Single(t => t.Element == label).Text);
            Assert.False(label.IsTruncated);
        }

        // Where the place is fixed the text is still cut, and listed as it is drawn.
        Place(fixedRow = new Label(text) { Anchor = Anchors.TopLeft, Size = new(cell * 10, 60), MaxLines = 1 });
        var listed = UIInspector.VisibleTexts().Single(t => t.Element == fixedRow).Text;
        Assert.EndsWith("…", listed);
        Assert.StartsWith(listed[..^1], text, StringComparison.Ordinal);
        // Ten cells hold at most ten characters, and the ellipsis is counted on top.
        Assert.True(listed.Length <= 11);
    }

    [Fact]
    public void Grid_fills_rows_of_equal_cells()
    {
        var cells = Enumerable.Range(0, 5).Select(_ => new UIElement { Height = 100 }).ToArray();
        var grid = new Grid(3, cells) { Gap = 10, Anchor = Anchors.TopStretch };
        Place(grid, 320);
        // Two gaps of 10 leave 300 of the 320, so each cell is 100 wide. The fifth cell is second
        // in the second row: x is 100 + 10, y is 2000 - 100 - 10 - 100 = 1790.
        Assert.Equal(new RectF(0, 1900, 100, 100), cells[0].WorldRect);
        Assert.Equal(new RectF(220, 1900, 100, 100), cells[2].WorldRect);
        Assert.Equal(new RectF(110, 1790, 100, 100), cells[4].WorldRect);
        Assert.Equal(210, grid.ActualSize.Y);
    }
}
