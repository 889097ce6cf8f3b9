using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

public sealed partial class ReoderableScrollView
{
    public ReoderableScrollView(params UIElement[] rows) : this(new ScrollView(new Column { Gap = Theme.GapSmall }), rows) { }

    /// <summary>A list over a scroll view of the page's choosing (one that pulls to refresh, say).</summary>
    public ReoderableScrollView(ScrollView scroller, params UIElement[] rows)
    {
        Name = nameof(ReoderableScrollView);
        scrollerRect = scroller;
        scroller.Name = "Scroller";
        scroller.Anchor = Anchors.Fill;
        Add(scrollerRect);
        foreach (var row in rows) InsertItemAtTail(row.Name, row, "item", withAnimation: false);
        OnFinger(FingerPhase.LongPress, OnLongPress);
        OnFinger(FingerPhase.Up, OnFingerUp);
    }

    protected override void OnEnable()
    {
        finger = null;
        selected = null;
        targetCell = null;
        dragAnimation = null;
    }

    protected override void OnDisable()
    {
        // A list hidden in mid-drag puts the row back where its gap is.
        CancelDrag();
    }

    /// <summary>
    /// The row under a screen height and the position among the rows there: a whole number on a row's middle,
    /// between two middles the share of the way from one to the next, above the first middle down to -0.49 and below
    /// the last up to 0.49 past it. Rows are the laid-out ones without gaps (n of them); gaps count in N.
    /// </summary>
    public (Cell? row, float pos) HitTest(float y)
    {
        var rows = nonSpacerCells;
        var n = rows.Count;
        var N = cells.Count;
        float Bottom(int i) => rows[i].obj.WorldRect.Y;
        float Top(int i) => rows[i].obj.WorldRect.Top;
        float Middle(int i) => (Bottom(i) + Top(i)) / 2;
        for (var i = 0; i < n - 1; i++)
        {
            float mi = Middle(i), mj = Middle(i + 1);
            if (i == 0 && y > mi)
                return (y > Top(0) ? null : rows[0], -MathF.Min(Clamp01((y - mi) / (Bottom(0) - mj)), 0.49f));
            if (y < mj && i + 2 >= N)
                return (y < Bottom(i + 1) ? null : rows[i + 1], i + 1 + MathF.Min(Clamp01((mj - y) / (mi - mj)), 0.49f));
            if (y <= mi && y >= mj)
            {
                var pos = mi == mj ? i : i + Clamp01((y - mi) / (mj - mi));
                var row = y >= Bottom(i) ? rows[i] : y > Top(i + 1) ? null : rows[i + 1];
                return (row, pos);
            }
        }
        // A lone row still has two sides: above its middle is the slot before it, below the one after it (with no
        // second middle to measure by, the row's own half stands in for the distance).
        if (n == 1)
        {
            float m = Middle(0), half = MathF.Max(1e-3f, Top(0) - m);
            var row = y > Top(0) || y < Bottom(0) ? null : rows[0];
            return y > m ? (row, -MathF.Min(Clamp01((y - m) / half), 0.49f)) : (row, MathF.Min(Clamp01((m - y) / half), 0.49f) + (y < m ? 0.01f : 0));
        }
        return (null, N - 0.51f);
    }

    static float Clamp01(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0, 1);

    void OnLongPress(Finger f)
    {
        if (finger != null || Vector2.Distance(f.Position, f.StartPosition) > PressSlop) return;
        if (!scrollerRect.ContainsWorldPoint(f.Position)) return;
        RefreshLayout();
        RebuildNonSpacers();
        var (row, _) = HitTest(f.Position.Y);
        selected = row;
        if (row == null) return;
        if (onItemSelect != null && !onItemSelect(row)) return;
        Haptics.Strong();
        finger = f;
        lastFingerPosotionInViewport = f.LastPosition;
        scrollerRect.Inertia = false;
        scrollerRect.Scrollable = false;
        var index = cells.IndexOf(row);
        targetCell = index + 1 < cells.Count ? cells[index + 1] : null;
        slotChanged = false;
        Log.Info("begin drag item[" + row.itemID + "]");
        currPlaceholder = Float(row);
    }

    protected override void Update()
    {
        RebuildNonSpacers();
        lastContentPos = content.WorldPosition;
        if (finger == null || selected == null) return;
        MoveRow();
        Hover();
        ScrollAtEdges();
    }

    void MoveRow()
    {
        selected!.obj.SetAsLastSibling();
        if (!scrollerRect.ContainsWorldPoint(finger!.Position)) return;
        var dy = finger.Position.Y - lastFingerPosotionInViewport.Y;
        selected.obj.WorldPosition += new Vector2(0, dy);
        lastFingerPosotionInViewport = finger.Position;
    }

    void Hover()
    {
        var (_, pos) = HitTest(finger!.Position.Y);
        var n = nonSpacerCells.Count;
        var slot = Math.Clamp((int)MathF.Ceiling(pos), 0, n);
        var before = slot >= 1 ? nonSpacerCells[slot - 1] : null;
        var after = slot < n ? nonSpacerCells[slot] : null;
        if (after == targetCell || dragAnimation is { IsActive: true }) return;
        Log.Info("hovered: " + targetCell?.itemID + "->" + after?.itemID);
        if (canItemSwitch != null && !canItemSwitch(selected!, before, after)) return;
        cellAfterDrop = after;
        cellBeforeDrop = before;
        slotChanged = true;
        var gap = InsertPlaceholder(after != null ? cells.IndexOf(after) : cells.Count, 0);
        var old = currPlaceholder;
        targetCell = after;
        dragAnimation = PlaceholderAnimation(old, gap, selected!.obj.ActualSize.Y, transitionTime, null).OnComplete(() =>
        {
            dragAnimation = null;
            if (old != null) RemoveNow(old.itemID, destroy: true);
            currPlaceholder = gap;
        });
    }

    void ScrollAtEdges()
    {
        if (nonSpacerCells.Count == 0) return;
        var r = scrollerRect.WorldRect;
        float B = r.Y, T = r.Top, y = finger!.Position.Y, M = autoScrollMargin;
        var k = y > T - M ? (y - (T - M)) / M : y < B + M ? (y - (B + M)) / M : 0;
        if (k == 0 || scrollerRect.MaxOffset <= 0) return;
        var pos = scrollerRect.NormalizedPosition;
        if (pos < -0.02f || pos > 1.02f) return;
        // Near the top the content comes down to show the rows above; near the bottom it goes up.
        var before = scrollerRect.Offset;
        scrollerRect.Offset = Math.Clamp(before - autoScrollSpeed * k * Frame.DeltaTime, 0, scrollerRect.MaxOffset);
        // The floating row stays under the finger while the rows move beneath it.
    }

    void OnFingerUp(Finger f)
    {
        if (f != finger || selected == null) return;
        var row = selected;
        EndDrag();
        Log.Info("drop item[" + row.itemID + "] to item[" + targetCell?.itemID + "]");
        Cell? last = null, next = null;
        if (slotChanged)
        {
            // The neighbours of the row where it now stands.
            var i = nonSpacerCells.IndexOf(row);
            last = i > 0 ? nonSpacerCells[i - 1] : null;
            next = i + 1 < nonSpacerCells.Count ? nonSpacerCells[i + 1] : null;
        }
        onItemDrop?.Invoke(row, last, next);
        cellBeforeDrop = cellAfterDrop = targetCell = selected = null;
    }

    /// <summary>Lets a running gap animation end, then drops the row into its gap and gives scrolling back.</summary>
    void EndDrag()
    {
        finger = null;
        scrollerRect.Inertia = true;
        scrollerRect.Scrollable = true;
        dragAnimation?.Kill(complete: true);
        dragAnimation = null;
        if (selected != null && currPlaceholder != null && floatingCells.Contains(selected)) PutBack(selected, currPlaceholder);
        currPlaceholder = null;
        RebuildNonSpacers();
    }

    void CancelDrag()
    {
        if (finger == null || selected == null) return;
        EndDrag();
        cellBeforeDrop = cellAfterDrop = targetCell = selected = null;
    }
}
