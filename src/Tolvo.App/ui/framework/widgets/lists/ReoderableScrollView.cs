using System.Numerics;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// A vertical list of keyed rows that can be inserted, removed and moved with animated gaps, and reordered by the
/// user: a long press lifts a row above the list, a gap keeps its place, hovering over another slot opens a gap there
/// and closes the old one, the list scrolls by itself near its top and bottom edges, and on release the row drops into
/// its gap and the page is told the row's new neighbours. The page may veto which rows lift and where they may go.
/// </summary>
/// <remarks>
/// The neighbours reported are those of the row where it lands: a release during a gap's animation first lets the
/// animation end, so the order the page stores is the order on screen.
/// </remarks>
public sealed partial class ReoderableScrollView : Widget
{
    public const string SpacerType = "spacer";
    /// <summary>A long press whose finger travelled further than this from its start lifts nothing.</summary>
    public const float PressSlop = 50;

    /// <summary>One row of the list, or a gap.</summary>
    public sealed class Cell
    {
        public UIElement obj = null!;
        public string itemID = "";
        public string type = "";
        public bool isOperating;
        public UIElement tr => obj;
    }

    /// <summary>The gap that holds a place in the list while a row floats or moves.</summary>
    public sealed class Spacer : UIElement
    {
        public static Spacer Create(float height) => new() { Name = "Drag Spacer", Height = height };

        public float height { get => Height; set => Height = MathF.Max(0, value); }

        public UIElement tr => this;
    }

    public delegate bool CanItemSwitchFunc(Cell selected, Cell? lastCell, Cell? nextCell);
    public delegate void OnItemDropFunc(Cell selected, Cell? lastCell, Cell? nextCell);
    public delegate bool OnSelectEvent(Cell selected);

    public ScrollView scrollerRect = null!;
    public float transitionTime = 0.3f;
    /// <summary>
    /// Content movement in units per second at an edge factor of 1. The default barely moves; a page whose rows
    /// should follow a finger held at an edge gives its own.
    /// </summary>
    public float autoScrollSpeed = 0.1f;
    public int autoScrollMargin = 50;
    /// <summary>For the page's own use; the list does not raise it.</summary>
    public Action<Cell>? onReorderItem;
    public event Action? onCellsUnfloat;
    public CanItemSwitchFunc? canItemSwitch;
    public OnItemDropFunc? onItemDrop;
    public OnSelectEvent? onItemSelect;
    public Finger? finger;
    public Cell? selected;
    public Cell? targetCell;
    public Cell? currPlaceholder;
    public readonly List<Cell> cells = [];
    public List<Cell> nonSpacerCells = [];
    public readonly List<Cell> floatingCells = [];
    public Tween? dragAnimation;
    public Vector2 lastContentPos;
    public Vector2 lastFingerPosotionInViewport;
    public Cell? cellBeforeDrop, cellAfterDrop;
    bool slotChanged;

    readonly Dictionary<UIElement, (AnchorPreset anchor, Vector2 size, bool ignore)> laidOut = new(ReferenceEqualityComparer.Instance);

    UIElement content => scrollerRect.Content;

    // ---- operations ----

    public Cell InsertItemAt(int displayIndex, string itemID, UIElement obj, string type, bool withAnimation)
    {
        var cell = new Cell { obj = obj, itemID = itemID, type = type };
        displayIndex = Math.Clamp(displayIndex, 0, cells.Count);
        if (withAnimation) AnimatedInsert(displayIndex, cell);
        else InsertNow(displayIndex, cell);
        return cell;
    }

    public Cell InsertItemAtTail(string itemID, UIElement obj, string type, bool withAnimation) =>
        InsertItemAt(cells.Count, itemID, obj, type, withAnimation);

    public Cell InsertItemBefore(Cell cell, string itemID, UIElement obj, string type, bool withAnimation) =>
        InsertItemAt(Math.Max(0, cells.IndexOf(cell)), itemID, obj, type, withAnimation);

    public void RemoveItem(string itemID, bool destroy, bool withAnimation)
    {
        if (!withAnimation) { RemoveNow(itemID, destroy); return; }
        var cell = cells.FirstOrDefault(c => c.itemID == itemID);
        if (cell == null) return;
        var h = cell.obj.ActualSize.Y;
        var gap = Float(cell);
        cell.obj.Alpha = 1;
        cell.obj.FadeTo(0, transitionTime);
        PlaceholderAnimation(gap, null, h, transitionTime, () => Follow(cell, gap, half: true)).OnComplete(() =>
        {
            RemoveNow(gap.itemID, destroy: true);
            floatingCells.Remove(cell);
            if (destroy) cell.obj.Destroy();
        });
    }

    public void MoveItemTo(string itemID, int displayIndex)
    {
        var cell = cells.FirstOrDefault(c => c.itemID == itemID);
        if (cell == null) return;
        var target = InsertPlaceholder(Math.Clamp(displayIndex, 0, cells.Count), 0);
        var old = Float(cell);
        var h = cell.obj.ActualSize.Y;
        var from = cell.obj.WorldPosition;
        Tween.Value(0, 1, transitionTime, t =>
        {
            var to = CentreOf(target, h);
            cell.obj.WorldPosition = Vector2.Lerp(from, to, t);
        }).SetEase(Ease.InSine);
        PlaceholderAnimation(old, target, h, transitionTime, null).OnComplete(() =>
        {
            PutBack(cell, target);
            RemoveNow(old.itemID, destroy: true);
        });
    }

    /// <summary>Empties the list. A drag in progress ends first, so no row is left floating.</summary>
    public void Clear()
    {
        CancelDrag();
        cells.Clear();
        nonSpacerCells = [];
        foreach (var c in floatingCells) c.obj.Destroy();
        floatingCells.Clear();
        content.DestroyChildren();
        laidOut.Clear();
        selected = null;
        currPlaceholder = null;
    }

    public int GetDisplayIndex(Cell cell) => cells.IndexOf(cell);

    public int GetDisplayIndex(UIElement obj) => cells.FindIndex(c => c.obj == obj);

    public int GetDisplayIndex(string id) => cells.FindIndex(c => c.itemID == id);

    public void RefreshLayout() => scrollerRect.LayoutNow();

    /// <summary>The keys of the rows in the order shown.</summary>
    public IEnumerable<string> DisplayedIDs => cells.Where(c => c.type != SpacerType).Select(c => c.itemID);

    // ---- gaps and floating rows ----

    Cell InsertPlaceholder(int index, float height)
    {
        var cell = new Cell { obj = Spacer.Create(height), itemID = Guid.NewGuid().ToString("D"), type = SpacerType };
        cells.Insert(index, cell);
        content.Add(cell.obj);
        cell.obj.SiblingIndex = index;
        RefreshLayout();
        return cell;
    }

    void InsertNow(int index, Cell cell)
    {
        cells.Insert(index, cell);
        Restore(cell.obj);
        cell.obj.SetParent(content);
        cell.obj.Scale = Vector2.One;
        cell.obj.SiblingIndex = index;
        RebuildNonSpacers();
        RefreshLayout();
    }

    void RemoveNow(string itemID, bool destroy)
    {
        var cell = cells.FirstOrDefault(c => c.itemID == itemID);
        if (cell == null) return;
        cells.Remove(cell);
        RebuildNonSpacers();
        if (destroy) cell.obj.Destroy();
        RefreshLayout();
    }

    /// <summary>Lifts a row out of the layout, over the list, where it stood; a gap of its height keeps its place.</summary>
    Cell Float(Cell cell)
    {
        RefreshLayout();
        var h = cell.obj.ActualSize.Y;
        var p = cell.obj.WorldPosition;
        var gap = InsertPlaceholder(cells.IndexOf(cell), h);
        cells.Remove(cell);
        RebuildNonSpacers();
        floatingCells.Add(cell);
        laidOut[cell.obj] = (cell.obj.Anchor, cell.obj.Size, cell.obj.IgnoreLayout);
        var size = cell.obj.ActualSize;
        cell.obj.SetParent(scrollerRect);
        cell.obj.Anchor = new AnchorPreset(Vector2.Zero, Vector2.Zero, new Vector2(0.5f));
        cell.obj.Size = size;
        cell.obj.AnchoredPosition = Vector2.Zero;
        cell.obj.Translation = Vector2.Zero;
        cell.obj.SetAsLastSibling();
        RefreshLayout();
        cell.obj.WorldPosition = p;
        return gap;
    }

    void Restore(UIElement obj)
    {
        if (!laidOut.Remove(obj, out var was)) return;
        obj.Anchor = was.anchor;
        obj.Size = was.size;
        obj.IgnoreLayout = was.ignore;
        obj.Translation = Vector2.Zero;
        obj.AnchoredPosition = Vector2.Zero;
    }

    void PutBack(Cell cell, Cell placeholder)
    {
        var index = cells.IndexOf(placeholder);
        floatingCells.Remove(cell);
        InsertNow(index < 0 ? cells.Count : index, cell);
        RemoveNow(placeholder.itemID, destroy: true);
        cell.obj.Alpha = 1;
        RebuildNonSpacers();
        onCellsUnfloat?.Invoke();
    }

    Tween PlaceholderAnimation(Cell? shrinking, Cell? expanding, float h, float time, Action? onStep) =>
        Tween.Value(0, h, time, x =>
        {
            if (shrinking?.obj is Spacer s) s.height = h - x;
            if (expanding?.obj is Spacer e) e.height = x;
            RefreshLayout();
            onStep?.Invoke();
        }).SetEase(Ease.InSine).SetTarget(this);

    /// <summary>Where a floating row of height <paramref name="h"/> stands over a gap: the gap's top, down half the row.</summary>
    static Vector2 CentreOf(Cell gap, float h)
    {
        var r = gap.obj.WorldRect;
        return new Vector2(r.Center.X, r.Top - h / 2);
    }

    void Follow(Cell cell, Cell gap, bool half)
    {
        var r = gap.obj.WorldRect;
        cell.obj.WorldPosition = new Vector2(r.Center.X, half ? r.Top - r.Height / 2 : r.Top - cell.obj.ActualSize.Y / 2);
    }

    void AnimatedInsert(int index, Cell cell)
    {
        InsertNow(index, cell);
        var h = cell.obj.Measure(content.ActualSize.X).Y;
        var gap = Float(cell);
        ((Spacer)gap.obj).height = 0;
        cell.obj.Alpha = 0;
        cell.obj.FadeTo(1, transitionTime);
        PlaceholderAnimation(null, gap, h, transitionTime / 2, () => Follow(cell, gap, half: false))
            .OnComplete(() => PutBack(cell, gap));
    }

    /// <summary>
    /// Runs every frame: a list that has not changed is kept as it is, so a still list of two hundred rows makes no
    /// garbage; a changed one is a new list, so that a caller going through the old one is not disturbed.
    /// </summary>
    void RebuildNonSpacers()
    {
        var k = 0;
        var same = true;
        foreach (var c in cells)
        {
            if (c.type == SpacerType || c.isOperating) continue;
            if (k >= nonSpacerCells.Count || nonSpacerCells[k] != c) { same = false; break; }
            k++;
        }
        if (same && k == nonSpacerCells.Count) return;
        nonSpacerCells = cells.Where(c => c.type != SpacerType && !c.isOperating).ToList();
    }
}
