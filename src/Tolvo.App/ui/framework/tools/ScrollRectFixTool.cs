using System.Numerics;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI;

/// <summary>
/// For a vertical list whose rows scroll sideways: each drag decides, at its first move that has a direction,
/// whether the row under the finger or the list scrolls. A sideways drag on a row scrolls the row; any other drag
/// scrolls the list. Taps reach the rows' buttons as usual.
/// </summary>
public sealed class ScrollRectFixTool : Component
{
    public enum SlideMode { None = 0, Unknown = 1, Vertical = 2, Horizontal = 3 }

    public enum ActiveMode { Unknown = 0, Horizontal = 1, Vertical = 2 }

    /// <summary>Movement in units below which a move tells no direction.</summary>
    public const float DirectionThreshold = 5;

    public SlideMode slideMode = SlideMode.None;
    public ActiveMode activeMode = ActiveMode.Unknown;
    public ScrollView? dragHorizontalScrollRect;
    public ScrollView verticalScrollRect = null!;

    readonly HashSet<ScrollView> filtered = [];

    protected override void Awake()
    {
        verticalScrollRect ??= Node as ScrollView ?? throw new InvalidOperationException("ScrollRectFixTool needs its vertical list");
        verticalScrollRect.Pressed += OnPressed;
        verticalScrollRect.DragBegan += OnListDragBegan;
        verticalScrollRect.DragEnded += OnDragEnded;
    }

    protected override void OnDestroy()
    {
        verticalScrollRect.Pressed -= OnPressed;
        verticalScrollRect.DragBegan -= OnListDragBegan;
        verticalScrollRect.DragEnded -= OnDragEnded;
        foreach (var row in filtered) row.DragFilter = null;
    }

    /// <summary>Finds the row under the finger and lets it take only sideways drags.</summary>
    void OnPressed(PointerEvent e)
    {
        slideMode = SlideMode.Unknown;
        activeMode = ActiveMode.Unknown;
        dragHorizontalScrollRect = RowAt(e.Position);
        if (dragHorizontalScrollRect is { } row && filtered.Add(row))
            row.DragFilter = d =>
            {
                var horizontal = Decide(d.Delta) == SlideMode.Horizontal;
                if (horizontal) { slideMode = SlideMode.Horizontal; activeMode = ActiveMode.Horizontal; }
                return horizontal && EnabledFor(row);
            };
    }

    bool EnabledFor(ScrollView row) => IsActiveAndEnabled && row == dragHorizontalScrollRect;

    void OnListDragBegan(PointerEvent e)
    {
        if (activeMode != ActiveMode.Unknown) return;
        slideMode = Decide(e.Delta);
        activeMode = ActiveMode.Vertical;
    }

    void OnDragEnded(PointerEvent e)
    {
        dragHorizontalScrollRect = null;
        slideMode = SlideMode.None;
    }

    /// <summary>The direction of a move: sideways when it goes further across than down, else up or down.</summary>
    public static SlideMode Decide(Vector2 delta)
    {
        if (MathF.Abs(delta.X) > DirectionThreshold && MathF.Abs(delta.X) > MathF.Abs(delta.Y)) return SlideMode.Horizontal;
        if (MathF.Abs(delta.Y) > DirectionThreshold && MathF.Abs(delta.Y) > MathF.Abs(delta.X)) return SlideMode.Vertical;
        return SlideMode.Unknown;
    }

    ScrollView? RowAt(Vector2 p)
    {
        foreach (var view in verticalScrollRect.Content.Descendants().OfType<ScrollView>())
            if (view.ActiveInHierarchy && view.Axis == Axis.Horizontal && view.ContainsWorldPoint(p)) return view;
        return null;
    }
}
