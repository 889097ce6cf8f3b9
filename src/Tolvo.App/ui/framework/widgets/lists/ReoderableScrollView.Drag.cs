using System.Numerics;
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

    /// <summary>The row under a screen height, and the slot (0..n) before the first row whose middle lies below it.</summary>
    (Cell? row, int slot) HitTest(float y)
    {
        Cell? row = null;
        var slot = 0;
        foreach (var c in nonSpacerCells)
        {
            var r = c.obj.WorldRect;
            if (y >= r.Y && y <= r.Top) row = c;
            if (r.Center.Y > y) slot++;
        }
        return (row, slot);
    }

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
        var (_, hit) = HitTest(finger!.Position.Y);
        var n = nonSpacerCells.Count;
        var slot = Math.Clamp(hit, 0, n);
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
