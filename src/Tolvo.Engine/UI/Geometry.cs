namespace Tolvo.Engine.UI;

/// <summary>Space inside or around a rectangle, in virtual units. Top is the top edge on screen.</summary>
public readonly record struct Thickness(float Left, float Top, float Right, float Bottom)
{
    public Thickness(float all) : this(all, all, all, all) { }

    public Thickness(float horizontal, float vertical) : this(horizontal, vertical, horizontal, vertical) { }

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;

    public static readonly Thickness Zero = new(0);

    public static implicit operator Thickness(float all) => new(all);
}

/// <summary>Corner radii, in virtual units, clockwise from the top-left corner as seen on screen.</summary>
public readonly record struct Corners(float TopLeft, float TopRight, float BottomRight, float BottomLeft)
{
    public Corners(float all) : this(all, all, all, all) { }

    public static Corners Top(float r) => new(r, r, 0, 0);
    public static Corners Bottom(float r) => new(0, 0, r, r);

    public bool IsZero => TopLeft <= 0 && TopRight <= 0 && BottomRight <= 0 && BottomLeft <= 0;
    public bool IsUniform => TopLeft == TopRight && TopRight == BottomRight && BottomRight == BottomLeft;

    public static readonly Corners None = new(0);

    /// <summary>A pill: radii large enough that the short side becomes a half circle.</summary>
    public static readonly Corners Pill = new(float.MaxValue);

    public static implicit operator Corners(float all) => new(all);
}

/// <summary>Alignment along one axis. Start is left for x and top for y, as a reader sees it.</summary>
public enum Align { Start, Center, End, Stretch }

/// <summary>How a stack spreads its children along its main axis when none of them flexes.</summary>
public enum Justify { Start, Center, End, SpaceBetween, SpaceEvenly }

public enum Axis { Horizontal, Vertical }

/// <summary>Anchors and pivot in one value, for the usual placements. Fractions of the parent, y up.</summary>
public readonly record struct AnchorPreset(Vector2 Min, Vector2 Max, Vector2 Pivot);

public static class Anchors
{
    public static readonly AnchorPreset Fill = new(Vector2.Zero, Vector2.One, new(0.5f, 0.5f));
    public static readonly AnchorPreset Center = Point(0.5f, 0.5f);
    public static readonly AnchorPreset TopLeft = Point(0, 1);
    public static readonly AnchorPreset Top = Point(0.5f, 1);
    public static readonly AnchorPreset TopRight = Point(1, 1);
    public static readonly AnchorPreset Left = Point(0, 0.5f);
    public static readonly AnchorPreset Right = Point(1, 0.5f);
    public static readonly AnchorPreset BottomLeft = Point(0, 0);
    public static readonly AnchorPreset Bottom = Point(0.5f, 0);
    public static readonly AnchorPreset BottomRight = Point(1, 0);
    /// <summary>Full width along the top edge; height from the element.</summary>
    public static readonly AnchorPreset TopStretch = new(new(0, 1), new(1, 1), new(0.5f, 1));
    public static readonly AnchorPreset BottomStretch = new(new(0, 0), new(1, 0), new(0.5f, 0));
    public static readonly AnchorPreset LeftStretch = new(new(0, 0), new(0, 1), new(0, 0.5f));
    public static readonly AnchorPreset RightStretch = new(new(1, 0), new(1, 1), new(1, 0.5f));

    /// <summary>A point anchor whose pivot is the same point of the element, so it sits inside the parent's edge.</summary>
    public static AnchorPreset Point(float x, float y) => new(new(x, y), new(x, y), new(x, y));
}
