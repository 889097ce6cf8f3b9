using Tolvo.Engine.Graphics;

namespace Tolvo.Engine.UI;

/// <summary>Places an element's children inside its padded rectangle.</summary>
public abstract class Layout
{
    /// <summary>Content size (without the owner's padding) for the width available inside the padding.</summary>
    public abstract Vector2 Measure(UIElement owner, float availableWidth);

    /// <summary>Gives every laid-out child its rectangle; <paramref name="inner"/> is in the owner's space, y up.</summary>
    public abstract void Arrange(UIElement owner, RectF inner);
}

/// <summary>A row or a column: children one after another along the main axis, with gaps.</summary>
public sealed class StackLayout(Axis axis) : Layout
{
    public Axis Axis { get; init; } = axis;
    public float Gap { get; set; }
    public Justify Justify { get; set; }
    /// <summary>Cross-axis placement of children that do not set their own.</summary>
    public Align CrossAlign { get; set; } = axis == Axis.Vertical ? Align.Stretch : Align.Center;
    /// <summary>Lays the children out from the last one, for lists that grow upward.</summary>
    public bool Reverse { get; set; }

    bool Horizontal => Axis == Axis.Horizontal;

    public override Vector2 Measure(UIElement owner, float availableWidth)
    {
        var children = owner.LayoutChildren().ToList();
        if (children.Count == 0) return Vector2.Zero;
        float main = Gap * (children.Count - 1), cross = 0;
        if (Horizontal)
        {
            // Widths as arrangement would give them, so that wrapped text is measured at its real width.
            var widths = new float[children.Count];
            float used = main, flexTotal = 0;
            for (var i = 0; i < children.Count; i++)
            {
                var c = children[i];
                used += c.Margin.Horizontal;
                if (c.Flex > 0 && !float.IsInfinity(availableWidth)) { flexTotal += c.Flex; continue; }
                widths[i] = float.IsNaN(c.Width) ? c.Measure(availableWidth).X : c.Width;
                used += widths[i];
            }
            if (!float.IsInfinity(availableWidth))
            {
                var spare = availableWidth - used;
                if (spare < 0 && flexTotal == 0) Shrink(children, widths, -spare);
                for (var i = 0; i < children.Count; i++)
                    if (children[i].Flex > 0) widths[i] = MathF.Max(children[i].MinWidth, MathF.Max(0, spare) * children[i].Flex / flexTotal);
            }
            for (var i = 0; i < children.Count; i++)
            {
                var c = children[i];
                main += widths[i] + c.Margin.Horizontal;
                var h = float.IsNaN(c.Height) ? c.Measure(widths[i]).Y : c.Height;
                cross = MathF.Max(cross, h + c.Margin.Vertical);
            }
            return new(main, cross);
        }
        foreach (var c in children)
        {
            var s = c.Measure(MathF.Max(0, availableWidth - c.Margin.Horizontal));
            main += s.Y + c.Margin.Vertical;
            cross = MathF.Max(cross, s.X + c.Margin.Horizontal);
        }
        return new(cross, main);
    }

    public override void Arrange(UIElement owner, RectF inner)
    {
        var children = owner.LayoutChildren().ToList();
        if (Reverse) children.Reverse();
        if (children.Count == 0) return;
        var mainSpan = Horizontal ? inner.Width : inner.Height;
        var crossSpan = Horizontal ? inner.Height : inner.Width;
        var sizes = new float[children.Count];
        float used = Gap * (children.Count - 1), flexTotal = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            used += Horizontal ? c.Margin.Horizontal : c.Margin.Vertical;
            if (c.Flex > 0) { flexTotal += c.Flex; continue; }
            var fixedMain = Horizontal ? c.Width : c.Height;
            if (!float.IsNaN(fixedMain)) sizes[i] = fixedMain;
            else
            {
                var s = c.Measure(Horizontal ? inner.Width : CrossSize(c, crossSpan, float.NaN));
                sizes[i] = Horizontal ? s.X : s.Y;
            }
            used += sizes[i];
        }
        var spare = mainSpan - used;
        if (spare < 0 && Horizontal && flexTotal == 0) Shrink(children, sizes, -spare);
        spare = MathF.Max(0, spare);
        if (flexTotal > 0)
        {
            for (var i = 0; i < children.Count; i++)
                if (children[i].Flex > 0)
                {
                    var min = Horizontal ? children[i].MinWidth : children[i].MinHeight;
                    sizes[i] = MathF.Max(min, spare * children[i].Flex / flexTotal);
                }
            spare = 0;
        }
        float lead = 0, between = Gap;
        switch (Justify)
        {
            case Justify.Center: lead = spare / 2; break;
            case Justify.End: lead = spare; break;
            case Justify.SpaceBetween when children.Count > 1: between += spare / (children.Count - 1); break;
            case Justify.SpaceEvenly: lead = spare / (children.Count + 1); between += lead; break;
        }
        // Main-axis cursor runs left to right, or top to bottom; y up means a column walks downward from the top.
        var cursor = lead;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var (mLo, mHi) = Horizontal ? (c.Margin.Left, c.Margin.Right) : (c.Margin.Top, c.Margin.Bottom);
            cursor += mLo;
            var cross = CrossSize(c, crossSpan, Horizontal ? sizes[i] : float.NaN);
            var align = c.AlignSelf ?? CrossAlign;
            var (cLo, cHi) = Horizontal ? (c.Margin.Top, c.Margin.Bottom) : (c.Margin.Left, c.Margin.Right);
            var crossFree = crossSpan - cLo - cHi - cross;
            var crossOffset = cLo + align switch { Align.Center => crossFree / 2, Align.End => crossFree, _ => 0 };
            if (Horizontal)
                c.SetLayoutRect(inner.X + cursor, inner.Top - crossOffset - cross, sizes[i], cross);
            else
                c.SetLayoutRect(inner.X + crossOffset, inner.Top - cursor - sizes[i], cross, sizes[i]);
            cursor += sizes[i] + mHi + between;
        }
    }

    /// <summary>Takes an overflow out of the automatically sized children of a row, in proportion to their widths.</summary>
    static void Shrink(List<UIElement> children, float[] sizes, float overflow)
    {
        float total = 0;
        for (var i = 0; i < children.Count; i++)
            if (float.IsNaN(children[i].Width)) total += sizes[i] - children[i].MinWidth;
        if (total <= 0) return;
        var k = MathF.Min(1, overflow / total);
        for (var i = 0; i < children.Count; i++)
            if (float.IsNaN(children[i].Width))
                sizes[i] -= (sizes[i] - children[i].MinWidth) * k;
    }

    /// <summary>Cross size of a child; in a row the child's height is measured at its given width.</summary>
    float CrossSize(UIElement c, float crossSpan, float mainSize)
    {
        var fixedCross = Horizontal ? c.Height : c.Width;
        if (!float.IsNaN(fixedCross)) return fixedCross;
        var margins = Horizontal ? c.Margin.Vertical : c.Margin.Horizontal;
        if ((c.AlignSelf ?? CrossAlign) == Align.Stretch) return MathF.Max(0, crossSpan - margins);
        var s = c.Measure(Horizontal ? (float.IsNaN(mainSize) ? float.PositiveInfinity : mainSize) : crossSpan - margins);
        return Horizontal ? s.Y : MathF.Min(s.X, crossSpan - margins);
    }
}

/// <summary>Equal columns filled row by row from the top-left.</summary>
public sealed class GridLayout(int columns) : Layout
{
    public int Columns { get; set; } = Math.Max(1, columns);
    public float ColumnGap { get; set; }
    public float RowGap { get; set; }
    /// <summary>Fixed row height; NaN sizes each row to its tallest cell.</summary>
    public float RowHeight { get; set; } = float.NaN;
    /// <summary>Height over width of each cell, used when set and <see cref="RowHeight"/> is not.</summary>
    public float CellAspect { get; set; } = float.NaN;

    float CellWidth(float width) => MathF.Max(0, (width - ColumnGap * (Columns - 1)) / Columns);

    float[] RowHeights(List<UIElement> children, float cellWidth)
    {
        var rows = (children.Count + Columns - 1) / Columns;
        var heights = new float[rows];
        for (var i = 0; i < children.Count; i++)
        {
            var h = !float.IsNaN(RowHeight) ? RowHeight
                : !float.IsNaN(CellAspect) ? cellWidth * CellAspect
                : children[i].Measure(cellWidth).Y;
            heights[i / Columns] = MathF.Max(heights[i / Columns], h);
        }
        return heights;
    }

    public override Vector2 Measure(UIElement owner, float availableWidth)
    {
        var children = owner.LayoutChildren().ToList();
        if (children.Count == 0) return Vector2.Zero;
        var cw = CellWidth(float.IsInfinity(availableWidth) ? children.Max(c => c.Measure(0).X) * Columns : availableWidth);
        var heights = RowHeights(children, cw);
        return new(cw * Columns + ColumnGap * (Columns - 1), heights.Sum() + RowGap * (heights.Length - 1));
    }

    public override void Arrange(UIElement owner, RectF inner)
    {
        var children = owner.LayoutChildren().ToList();
        var cw = CellWidth(inner.Width);
        var heights = RowHeights(children, cw);
        var top = inner.Top;
        for (var row = 0; row < heights.Length; row++)
        {
            for (var col = 0; col < Columns; col++)
            {
                var i = row * Columns + col;
                if (i >= children.Count) break;
                children[i].SetLayoutRect(inner.X + col * (cw + ColumnGap), top - heights[row], cw, heights[row]);
            }
            top -= heights[row] + RowGap;
        }
    }
}

/// <summary>Runs layout for the subtrees marked dirty since the last frame.</summary>
public static class UILayout
{
    static readonly HashSet<UIElement> dirty = [];

    // Trees may be built and drawn off screen on other threads (tests, captures); the set is shared.
    internal static void MarkDirty(UIElement e)
    {
        lock (dirty) dirty.Add(e);
    }

    /// <summary>Lays out every dirty subtree, topmost first.</summary>
    public static void Run() => Run(null);

    internal static void Run(UIElement? within)
    {
        if (within != null) within.layoutDirty = true;
        UIElement[] marked;
        lock (dirty)
        {
            if (dirty.Count == 0 && within == null) return;
            marked = [.. dirty];
        }
        var tops = new HashSet<UIElement>();
        foreach (var e in marked)
        {
            if (e.IsDestroyed) { lock (dirty) dirty.Remove(e); continue; }
            if (within != null && !IsUnder(e, within)) continue;
            lock (dirty) dirty.Remove(e);
            var top = e;
            while (top.ParentElement is { layoutDirty: true } p) top = p;
            if (top.layoutDirty) tops.Add(top);
        }
        if (within != null)
        {
            var top = within;
            while (top.ParentElement is { layoutDirty: true } p) top = p;
            tops.Add(top);
        }
        foreach (var t in tops.OrderBy(Depth))
            if (t.layoutDirty) t.LayoutSubtree();
    }

    static bool IsUnder(Node e, Node root)
    {
        for (Node? n = e; n != null; n = n.Parent)
            if (n == root) return true;
        return false;
    }

    static int Depth(Node n)
    {
        var d = 0;
        for (var p = n.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    internal static void Reset()
    {
        lock (dirty) dirty.Clear();
    }
}
