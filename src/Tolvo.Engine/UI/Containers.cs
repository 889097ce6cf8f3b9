namespace Tolvo.Engine.UI;

/// <summary>An element that stacks its children; <see cref="Row"/> and <see cref="Column"/> fix the axis.</summary>
public abstract class Stack : Box
{
    readonly StackLayout stack;

    protected Stack(Axis axis, Node?[] children) : base(children)
    {
        stack = new StackLayout(axis);
        Layout = stack;
    }

    public float Gap { get => stack.Gap; set { stack.Gap = value; InvalidateLayout(); } }
    public Justify Justify { get => stack.Justify; set { stack.Justify = value; InvalidateLayout(); } }
    public Align CrossAlign { get => stack.CrossAlign; set { stack.CrossAlign = value; InvalidateLayout(); } }
    public bool Reverse { get => stack.Reverse; set { stack.Reverse = value; InvalidateLayout(); } }
}

/// <summary>Children left to right; by default centred vertically.</summary>
public class Row(params Node?[] children) : Stack(Axis.Horizontal, children);

/// <summary>Children top to bottom; by default stretched to its width.</summary>
public class Column(params Node?[] children) : Stack(Axis.Vertical, children);

/// <summary>Equal columns filled row by row.</summary>
public class Grid : Box
{
    readonly GridLayout grid;

    public Grid(int columns, params Node?[] children) : base(children)
    {
        grid = new GridLayout(columns);
        Layout = grid;
    }

    public int Columns { get => grid.Columns; set { grid.Columns = Math.Max(1, value); InvalidateLayout(); } }
    public float ColumnGap { get => grid.ColumnGap; set { grid.ColumnGap = value; InvalidateLayout(); } }
    public float RowGap { get => grid.RowGap; set { grid.RowGap = value; InvalidateLayout(); } }
    public float Gap { set { grid.ColumnGap = grid.RowGap = value; InvalidateLayout(); } }
    public float RowHeight { get => grid.RowHeight; set { grid.RowHeight = value; InvalidateLayout(); } }
    public float CellAspect { get => grid.CellAspect; set { grid.CellAspect = value; InvalidateLayout(); } }
}

/// <summary>Empty space that takes the spare room of a stack (or a fixed amount when sized).</summary>
public class Spacer : UIElement
{
    public Spacer() => Flex = 1;

    public Spacer(float size)
    {
        Width = size;
        Height = size;
    }
}
