using Tolvo.Engine.Motion;

namespace Tolvo.Engine.UI;

/// <summary>
/// A clipped viewport over a content element that is dragged, flung and wheeled. Past either end the content
/// stretches elastically and springs back. The offset is how far the content is scrolled from its start (its top
/// for vertical scrolling, its left for horizontal), in units.
/// </summary>
public class ScrollView : Box
{
    Vector2 offset, velocity;
    float draggedThisFrame;
    bool dragging;
    Tween? scrollTween;

    public ScrollView(UIElement? content = null, Axis axis = Axis.Vertical)
    {
        Axis = axis;
        Content = content ?? new Column();
        Content.Anchor = axis == Axis.Vertical ? Anchors.TopStretch : Anchors.LeftStretch;
        if (axis == Axis.Vertical) Content.Height = float.NaN; else Content.Width = float.NaN;
        Content.Name = "Content";
        Add(Content);
        ClipChildren = true;
        DragBegan += OnDragBegan;
        Dragged += OnDragged;
        DragEnded += _ => dragging = false;
        WheelScrolled += OnWheel;
        WantTicks();
    }

    public UIElement Content { get; }
    public Axis Axis { get; }

    /// <summary>False stops the user from scrolling (code can still scroll).</summary>
    public bool Scrollable { get; set; } = true;

    /// <summary>
    /// Asked when a drag begins on this view (its delta runs from the press); false leaves the drag to an enclosing
    /// view, as a row that scrolls sideways does with a vertical drag.
    /// </summary>
    public Func<PointerEvent, bool>? DragFilter { get; set; }
    /// <summary>Keeps moving after a fling.</summary>
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the fling speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public bool Elastic { get; set; } = true;
    /// <summary>Seconds the content takes to spring back inside its range.</summary>
    public float Elasticity { get; set; } = 0.1f;
    /// <summary>Units per wheel notch.</summary>
    public float WheelStep { get; set; } = 180;

    public event Action<ScrollView>? Scrolled;

    bool Vertical => Axis == Axis.Vertical;

    /// <summary>Viewport length along the scroll axis.</summary>
    public float ViewportLength => Vertical ? ActualSize.Y - Padding.Vertical : ActualSize.X - Padding.Horizontal;
    public float ContentLength => Vertical ? Content.ActualSize.Y : Content.ActualSize.X;
    public float MaxOffset => MathF.Max(0, ContentLength - ViewportLength);

    /// <summary>Scrolled distance from the start; may lie outside 0..<see cref="MaxOffset"/> while stretched.</summary>
    public float Offset
    {
        get => Vertical ? offset.Y : offset.X;
        set => SetOffset(value);
    }

    /// <summary>1 at the start (top), 0 at the end, as scroll bars show it.</summary>
    public float NormalizedPosition
    {
        get => MaxOffset <= 0 ? 1 : 1 - Offset / MaxOffset;
        set => Offset = (1 - value) * MaxOffset;
    }

    public bool IsDragging => dragging;
    protected internal override bool Moving => IsMoving;

    public bool IsMoving => dragging || velocity != Vector2.Zero || scrollTween is { IsActive: true } || Offset < 0 || Offset > MaxOffset + 0.01f;

    void SetOffset(float v)
    {
        var o = Vertical ? new Vector2(0, v) : new Vector2(v, 0);
        if (o == offset) return;
        offset = o;
        Content.Translation = Vertical ? new Vector2(0, v) : new Vector2(-v, 0);
        Scrolled?.Invoke(this);
    }

    /// <summary>Scrolls to an offset, eased over <paramref name="duration"/> seconds (0: at once).</summary>
    public void ScrollTo(float target, float duration = 0.3f)
    {
        scrollTween?.Kill();
        velocity = Vector2.Zero;
        target = Math.Clamp(target, 0, MaxOffset);
        if (duration <= 0) { Offset = target; return; }
        scrollTween = Tween.To(() => Offset, v => Offset = v, target, duration).SetEase(Ease.OutCubic).SetTarget(this);
    }

    /// <summary>Scrolls so that a descendant of the content is in view, with a margin.</summary>
    public void ScrollTo(UIElement child, float duration = 0.3f, float margin = 0)
    {
        LayoutNow();
        Matrix4x4.Invert(Content.WorldMatrix, out var inv);
        var r = child.WorldRect;
        var cr = Content.Rect;
        if (Vertical)
        {
            var top = cr.Top - Vector2.Transform(new Vector2(r.X, r.Top), inv).Y;
            var bottom = top + r.Height;
            var target = Offset;
            if (top - margin < Offset) target = top - margin;
            else if (bottom + margin > Offset + ViewportLength) target = bottom + margin - ViewportLength;
            ScrollTo(target, duration);
        }
        else
        {
            var left = Vector2.Transform(new Vector2(r.X, r.Y), inv).X - cr.X;
            var right = left + r.Width;
            var target = Offset;
            if (left - margin < Offset) target = left - margin;
            else if (right + margin > Offset + ViewportLength) target = right + margin - ViewportLength;
            ScrollTo(target, duration);
        }
    }

    void OnDragBegan(PointerEvent e)
    {
        if (!Scrollable || DragFilter?.Invoke(e) == false) return;
        scrollTween?.Kill();
        dragging = true;
        velocity = Vector2.Zero;
        // The content follows the finger from where the press began, not from where the drag was recognised.
        OnDragged(e);
    }

    void OnDragged(PointerEvent e)
    {
        if (!dragging || !Scrollable) return;
        var d = Vertical ? e.Delta.Y : -e.Delta.X;
        var next = Offset + d;
        if (Elastic && (next < 0 || next > MaxOffset))
        {
            // Rubber band: each unit past the end moves the content less, the further out it already is.
            var over = next < 0 ? -next : next - MaxOffset;
            var factor = 1 / (1 + over / MathF.Max(1, ViewportLength) * 4);
            next = Offset + d * factor;
        }
        else if (!Elastic) next = Math.Clamp(next, 0, MaxOffset);
        draggedThisFrame += next - Offset;
        Offset = next;
        e.Handled = true;
    }

    void OnWheel(PointerEvent e)
    {
        if (!Scrollable || MaxOffset <= 0) return;
        var from = scrollTween is { IsActive: true } t && t is Tween<float> tf ? tf.EndValue : Offset;
        ScrollTo(from + e.WheelDelta * WheelStep, 0.2f);
        e.Handled = true;
    }

    protected internal override void Tick(float dt)
    {
        if (dt <= 0) return;
        var v = Vertical ? velocity.Y : velocity.X;
        if (dragging)
        {
            // The fling speed follows the finger's recent frames; holding still lets it die down.
            v = MathUtil.Lerp(v, draggedThisFrame / dt, 0.6f);
            draggedThisFrame = 0;
            velocity = Vertical ? new Vector2(0, v) : new Vector2(v, 0);
            return;
        }
        draggedThisFrame = 0;
        if (scrollTween is { IsActive: true }) return;
        var o = Offset;
        var max = MaxOffset;
        if (o < 0 || o > max)
        {
            var bound = o < 0 ? 0 : max;
            var next = MathUtil.SmoothDamp(o, bound, ref v, Elasticity, dt);
            if (MathF.Abs(next - bound) < 0.5f) { next = bound; v = 0; }
            Offset = next;
        }
        else if (v != 0)
        {
            if (!Inertia) v = 0;
            v *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(v) < 5) v = 0;
            var next = o + v * dt;
            if (!Elastic) { next = Math.Clamp(next, 0, max); if (next == 0 || next == max) v = 0; }
            Offset = next;
        }
        velocity = Vertical ? new Vector2(0, v) : new Vector2(v, 0);
    }

    /// <summary>A scroll view takes the room it is given along its axis; its content does not size it.</summary>
    protected override Vector2 MeasureContent(float availableWidth)
    {
        var c = Content.Measure(availableWidth);
        return Vertical ? new Vector2(c.X, 0) : new Vector2(0, c.Y);
    }

    protected override void OnSizeChanged()
    {
        if (!dragging && Offset > MaxOffset) Offset = MaxOffset;
    }
}
