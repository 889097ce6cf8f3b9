using System.Globalization;
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using NodaTime;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// The wheel picker: a drum of texts dragged along one axis, the entry at the centre being the choice. It never makes
/// a row per entry: a ring of <see cref="visibleItemCount"/> + 1 rows slides along a track of positions 0..1 and the
/// row that leaves one end comes back at the other with the next entry. Each row's look along the track is its clip,
/// sampled at the row's track position. The mouse wheel steps it one entry a notch; a release never coasts.
/// </summary>
public sealed partial class Spinner : Widget
{
    public enum Direction { Horizontal = 0, Vertical = 1 }
    public enum SelectionType { Manual = 0, Range = 1, Date = 2 }
    public enum DateDir { Forward = 0, Backward = 1 }

    /// <summary>One pooled row; <see cref="progress"/> is its track position, 0.5 the centre.</summary>
    public sealed class ItemInfo
    {
        public UIElement item = null!;
        public WidgetAnimator animator = null!;
        public Label? labelText;
        public float progress;
        public int selectionIndex;
    }

    public const float SnapSeconds = 0.3f;

    public bool resetOnEnable = true;
    public bool canUse = true;
    public Tween? tweener;
    public UIElement touchArea = null!;
    public int visibleItemCount = 5;
    /// <summary>Makes one row: an element holding a label, with its clip over the track.</summary>
    public Func<Spinner, (UIElement row, Label label, Clip clip)> ItemTemplate;
    public Direction direction = Direction.Vertical;
    public readonly List<ItemInfo> items = [];
    public SelectionType selectionType = SelectionType.Manual;
    public List<string> selections = [];
    public float rangeMin, rangeMax, rangeStep;
    public string numberFormat = "F0";
    public int dateLength;
    public DateDir dateDirection = DateDir.Backward;
    public LocalDate baseDate;
    public string dateFormat = "yyyy-MM-dd";
    public int pastIndex;
    int _currentIndex;
    public event Action<float>? onSlide;
    public event Action<ItemInfo>? onUpdate;
    public event Action? onSelect;
    public event Action? onValueChanged;
    public Finger? finger;
    public float value;
    public float lastMoveSpeed;
    public float distanceInterval;

    int N => visibleItemCount + 1;

    /// <summary>
    /// The entry at the centre; at most the last entry. Set before the entries of a range or date picker exist, it is
    /// kept and the next rebuild centres on it (clamped to the entries it makes).
    /// </summary>
    public int currentIndex
    {
        get => Math.Min(_currentIndex, selections.Count - 1);
        set => _currentIndex = selectionType == SelectionType.Manual ? Math.Min(value, selections.Count - 1) : value;
    }

    public string currentSelection => selections[currentIndex];

    protected override void OnEnable()
    {
        touchArea.WheelScrolled += OnWheel;
        if (started && resetOnEnable) ResetAll();
    }

    protected override void OnDisable()
    {
        touchArea.WheelScrolled -= OnWheel;
        // A wheel hidden in mid-drag forgets the finger and rests on its entry.
        finger = null;
        tweener?.Kill();
        tweener = null;
    }

    bool started;

    protected override void Start()
    {
        started = true;
        pastIndex = currentIndex;
        if (resetOnEnable) ResetAll();
    }

    /// <summary>Rebuilds the drum around <see cref="currentIndex"/>, after a page changed the range, base date, length or list.</summary>
    public void ResetAll()
    {
        touchArea.DestroyChildren();
        finger = null;
        lastMoveSpeed = 0;
        items.Clear();
        tweener?.Kill();
        tweener = null;
        // The entries come first, so the wheel centres on an index that the new list has (a 31st is no February day).
        try { ResetSelectionList(); }
        catch (InvalidOperationException e) { Log.Exception(e, "[Spinner] entries"); }
        _currentIndex = Math.Clamp(_currentIndex, 0, Math.Max(0, selections.Count - 1));
        for (var i = 0; i < N; i++)
        {
            var (row, label, clip) = ItemTemplate(this);
            var animator = new WidgetAnimator { Speed = 0 }.State("Row", clip);
            touchArea.Add(row);
            items.Add(new ItemInfo { item = row, animator = animator, labelText = label, progress = (float)i / N, selectionIndex = i + currentIndex - N / 2 });
        }
        value = currentIndex;
        // A wheel that code rebuilt has not been turned: the next step reports no change.
        pastIndex = currentIndex;
        RefreshItems();
    }

    /// <summary>Regenerates the entries of a range or date picker.</summary>
    public void ResetSelectionList()
    {
        switch (selectionType)
        {
            case SelectionType.Range:
                selections = [];
                var v = rangeMin;
                var up = rangeMin < rangeMax;
                if (rangeMin == rangeMax) { selections.Add(v.ToString(numberFormat, CultureInfo.InvariantCulture)); break; }
                do
                {
                    selections.Add(v.ToString(numberFormat, CultureInfo.InvariantCulture));
                    LoopDefender.CheckLoop();
                    v += rangeStep;
                } while (up ? v <= rangeMax : v >= rangeMax);
                break;
            case SelectionType.Date:
                selections = [];
                for (var i = 0; i < dateLength; i++)
                {
                    var offset = dateDirection == DateDir.Forward ? i : dateLength - 1 - i;
                    selections.Add(baseDate.PlusDays(offset).ToString(dateFormat, CultureInfo.InvariantCulture));
                }
                break;
        }
    }

    public void RefreshItems()
    {
        foreach (var it in items)
        {
            var shown = it.selectionIndex >= 0 && it.selectionIndex < selections.Count;
            it.item.SetActive(shown);
            if (!shown) continue;
            it.animator.Play("Row", Math.Clamp(it.progress, 0, 1));
            if (it.labelText != null) it.labelText.Text = selections[it.selectionIndex];
        }
    }

    protected override void Update()
    {
        if (!canUse) return;
        _currentIndex = Math.Clamp((int)MathF.Round(value, MidpointRounding.ToEven), 0, Math.Max(0, selections.Count - 1));
        if (selections.Count == 0) _currentIndex = 0;
        var showing = items.FirstOrDefault(i => i.selectionIndex == currentIndex);
        if (showing != null && selections.Count > 0) onUpdate?.Invoke(showing);
        var d = 0f;
        if (finger != null)
        {
            touchArea.LayoutNow();
            distanceInterval = (direction == Direction.Vertical ? touchArea.ActualSize.Y : touchArea.ActualSize.X) / N;
            d = direction switch
            {
                Direction.Vertical => moved.Y,
                Direction.Horizontal => -moved.X,
                _ => throw new ArgumentOutOfRangeException(nameof(direction)),
            } / MathF.Max(1, distanceInterval);
        }
        moved = Vector2.Zero;
        // A light tick each time the wheel crosses into the next entry's interval.
        if (MathF.Ceiling(value) != MathF.Ceiling(value + d)) Haptics.Light();
        value += d;
        onSlide?.Invoke(d);
        Slide(d);
        RefreshItems();
        if (currentIndex != pastIndex)
        {
            pastIndex = currentIndex;
            onValueChanged?.Invoke();
        }
    }

    /// <summary>Moves the rows by <paramref name="d"/> entries, in steps under one entry so no row is skipped.</summary>
    void Slide(float d)
    {
        if (d == 0 || items.Count == 0) return;
        if (MathF.Abs(d) >= 1) { Slide(d / 2); Slide(d / 2); return; }
        foreach (var it in items) it.progress -= d / N;
        if (items[0].progress < 0)
        {
            var first = items[0];
            items.RemoveAt(0);
            first.progress = items[^1].progress + 1f / N;
            first.selectionIndex = items[^1].selectionIndex + 1;
            items.Add(first);
        }
        if (items[^1].progress > 1)
        {
            var last = items[^1];
            items.RemoveAt(items.Count - 1);
            last.progress = items[0].progress - 1f / N;
            last.selectionIndex = items[0].selectionIndex - 1;
            items.Insert(0, last);
        }
    }

    // The finger's movement since the last step: finger updates come after the widgets' frame step.
    Vector2 moved;

    void OnFingerUpdate(Finger f)
    {
        if (f == finger) moved += f.Delta;
    }

    void OnFingerDown(Finger f)
    {
        if (!Inside(touchArea, f)) return;
        finger = f;
        onSelect?.Invoke();
        tweener?.Kill();
        tweener = null;
    }

    void OnFingerUp(Finger f)
    {
        if (f != finger) return;
        // What the finger moved in its last frame still counts.
        Update();
        finger = null;
        SnapTo(currentIndex);
    }

    void SnapTo(int index)
    {
        tweener?.Kill();
        tweener = Tween.Value(value, index, SnapSeconds, v =>
        {
            Slide(v - value);
            value = v;
            RefreshItems();
        }).SetEase(Ease.InOutCubic);
    }

    void OnWheel(PointerEvent e)
    {
        e.Handled = true;
        if (!canUse || selections.Count == 0 || finger != null) return;
        var from = tweener is Tween<float> { IsActive: true } t ? t.EndValue : value;
        var notches = direction == Direction.Vertical ? e.WheelDelta : -e.WheelDelta;
        SnapTo(Math.Clamp((int)MathF.Round(from + MathF.Sign(notches) * MathF.Max(1, MathF.Round(MathF.Abs(notches)))), 0, selections.Count - 1));
    }

    public void FocusOn(string text)
    {
        Log.Debug("focus on: " + text);
        var index = selections.IndexOf(text);
        FocusOn(index < 0 ? selections.Count - 1 : index);
    }

    /// <summary>
    /// Centres the entry at once. Code moved the wheel, not the user, so the next step raises no change: a page's
    /// change handler hears only what the user turned.
    /// </summary>
    public void FocusOn(int index)
    {
        tweener?.Kill();
        tweener = null;
        _currentIndex = Math.Clamp(index, 0, Math.Max(0, selections.Count - 1));
        value = currentIndex;
        pastIndex = currentIndex;
        for (var i = 0; i < items.Count; i++)
        {
            items[i].progress = (float)i / N;
            items[i].selectionIndex = i + currentIndex - N / 2;
        }
        RefreshItems();
    }
}
