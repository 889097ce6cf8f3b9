using Tolvo.Engine.Graphics;

namespace Tolvo.Engine.UI;

/// <summary>
/// A rectangle of the 2D interface: a node with anchors, pivot, size and layout, drawn on the canvas and hit by the
/// finger. Layout space is the virtual screen's: units of 1080 x 2340, y up. An element's own space has its origin at
/// its pivot; drawing code sees a y-down space with the origin at the rectangle's top-left corner.
/// </summary>
/// <remarks>
/// Sizing on each axis: a number in <see cref="Width"/> or <see cref="Height"/> is a fixed size; NaN (the default) is
/// automatic: the content's size, or the parent's span where the element is stretched by its anchors or by a stack.
/// </remarks>
public partial class UIElement : Node
{
    Vector2 anchorMin = Vector2.Zero, anchorMax = Vector2.One, pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition, translation, scale = Vector2.One;
    float width = float.NaN, height = float.NaN, minWidth, minHeight, maxWidth = float.PositiveInfinity, maxHeight = float.PositiveInfinity;
    float flex, angle, alpha = 1;
    Thickness margin, padding;
    Align? alignSelf;
    bool ignoreLayout;
    Layout? layout;

    internal bool layoutDirty = true;
    bool measureValid;
    float measuredFor;
    Vector2 measured;
    Vector2 layoutPivotPosition;

    public UIElement(params Node?[] children) : base("")
    {
        Name = GetType().Name;
        Add(children);
    }

    /// <summary>Children in order; settable in an initializer, where it adds them: <c>new Column { Children = [a, b] }</c>.</summary>
    public new IReadOnlyList<Node> Children
    {
        get => base.Children;
        init { foreach (var c in value) c.SetParent(this); }
    }

    /// <summary>Adds children and returns this element, so trees can be written as expressions.</summary>
    public new UIElement Add(params Node?[] nodes)
    {
        base.Add(nodes);
        return this;
    }

    public UIElement? ParentElement => Parent as UIElement;

    // ---- placement ----

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }
    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }

    /// <summary>Sets both anchors and the pivot.</summary>
    public AnchorPreset Anchor
    {
        get => new(anchorMin, anchorMax, pivot);
        set { anchorMin = value.Min; anchorMax = value.Max; pivot = value.Pivot; InvalidateLayout(); }
    }

    /// <summary>Offset of the pivot from the anchor point (or from its place between stretched anchors).</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            if (anchoredPosition == value) return;
            anchoredPosition = value;
            ParentElement?.MarkArrange();
            Repaint();
        }
    }

    /// <summary>An offset on top of layout, for animation; layout never changes it.</summary>
    public Vector2 Translation
    {
        get => translation;
        set { if (translation == value) return; translation = value; ApplyLocalPosition(); Repaint(); }
    }

    /// <summary>
    /// The pivot's place on the virtual screen (y up). Setting it moves the element through <see cref="Translation"/>,
    /// so layout keeps it there; set <see cref="Node.Position"/> only on nodes that are not laid out.
    /// </summary>
    public Vector2 WorldPosition
    {
        get => new(Position.X, Position.Y);
        set
        {
            var local = Parent is { } p ? Vector2.Transform(value, Invert(p.WorldMatrix)) : value;
            Translation = local - layoutPivotPosition;
        }
    }

    static Matrix4x4 Invert(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>Rotation about the pivot in degrees, counter-clockwise.</summary>
    public float Angle
    {
        get => angle;
        set
        {
            if (angle != value) Repaint();
            angle = value;
            LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathUtil.Deg2Rad);
        }
    }

    /// <summary>Scale about the pivot; does not change layout.</summary>
    public Vector2 Scale
    {
        get => scale;
        set
        {
            if (scale != value) Repaint();
            scale = value;
            LocalScale = new Vector3(value, 1);
        }
    }

    // ---- size and layout ----

    public float Width { get => width; set => Set(ref width, value); }
    public float Height { get => height; set => Set(ref height, value); }

    /// <summary>Sets both <see cref="Width"/> and <see cref="Height"/>.</summary>
    public Vector2 Size
    {
        get => new(width, height);
        set { width = value.X; height = value.Y; InvalidateLayout(); }
    }

    public float MinWidth { get => minWidth; set => Set(ref minWidth, value); }
    public float MinHeight { get => minHeight; set => Set(ref minHeight, value); }
    public float MaxWidth { get => maxWidth; set => Set(ref maxWidth, value); }
    public float MaxHeight { get => maxHeight; set => Set(ref maxHeight, value); }

    /// <summary>Outside space: around a child in a stack, and the insets of a child stretched by its anchors.</summary>
    public Thickness Margin { get => margin; set => Set(ref margin, value); }

    /// <summary>Inside space between this rectangle and its children.</summary>
    public Thickness Padding { get => padding; set => Set(ref padding, value); }

    /// <summary>Share of a stack's spare main-axis space; 0 keeps the element's own size.</summary>
    public float Flex { get => flex; set => Set(ref flex, value); }

    /// <summary>Cross-axis alignment in a stack, in place of the stack's own.</summary>
    public Align? AlignSelf { get => alignSelf; set => Set(ref alignSelf, value); }

    /// <summary>Placed by its anchors even inside a stack or grid (badges, overlays).</summary>
    public bool IgnoreLayout { get => ignoreLayout; set => Set(ref ignoreLayout, value); }

    /// <summary>How the children are placed; null places each by its anchors.</summary>
    public Layout? Layout { get => layout; set { layout = value; InvalidateLayout(); } }

    /// <summary>Laid-out size in virtual units.</summary>
    public Vector2 ActualSize { get; private set; }

    /// <summary>This element's rectangle in its own space (origin at the pivot, y up).</summary>
    public RectF Rect => new(-pivot.X * ActualSize.X, -pivot.Y * ActualSize.Y, ActualSize.X, ActualSize.Y);

    /// <summary>Axis-aligned bounds on the virtual screen, y up.</summary>
    public RectF WorldRect
    {
        get
        {
            var r = Rect;
            var m = WorldMatrix;
            Span<Vector2> pts = [new(r.X, r.Y), new(r.Right, r.Y), new(r.X, r.Top), new(r.Right, r.Top)];
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var p in pts)
            {
                var w = Vector2.Transform(p, m);
                x0 = MathF.Min(x0, w.X); y0 = MathF.Min(y0, w.Y); x1 = MathF.Max(x1, w.X); y1 = MathF.Max(y1, w.Y);
            }
            return new RectF(x0, y0, x1 - x0, y1 - y0);
        }
    }

    public Vector2 ToLocal(Vector2 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    public Vector2 ToWorld(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    /// <summary>Whether a point of the virtual screen lies on this rectangle, whatever its rotation and scale.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var p = ToLocal(world);
        var r = Rect;
        var e = HitExtension;
        return p.X >= r.X - e && p.X <= r.Right + e && p.Y >= r.Y - e && p.Y <= r.Top + e;
    }

    /// <summary>Extra units around the rectangle that still take the finger, for small controls.</summary>
    public float HitExtension { get; set; }

    /// <summary>The preferred size for the given width available to this element (padding included).</summary>
    public Vector2 Measure(float availableWidth)
    {
        if (measureValid && (measuredFor == availableWidth || !MeasureDependsOnWidth)) return measured;
        // Content is measured at the width it will be drawn at: what is offered, held between the element's limits.
        var outer = float.IsNaN(width) ? Math.Clamp(availableWidth, minWidth, MathF.Max(minWidth, maxWidth)) : width;
        var innerAvail = outer - padding.Horizontal;
        var content = MeasureContent(MathF.Max(0, innerAvail));
        var w = float.IsNaN(width) ? content.X + padding.Horizontal : width;
        var h = float.IsNaN(height) ? content.Y + padding.Vertical : height;
        measured = new(Math.Clamp(w, minWidth, MathF.Max(minWidth, maxWidth)), Math.Clamp(h, minHeight, MathF.Max(minHeight, maxHeight)));
        measuredFor = availableWidth;
        measureValid = true;
        return measured;
    }

    /// <summary>True where the measured height depends on the width offered (wrapped text).</summary>
    protected virtual bool MeasureDependsOnWidth => true;

    /// <summary>Size of the content without padding. By default the layout's, or the largest child.</summary>
    protected virtual Vector2 MeasureContent(float availableWidth)
    {
        if (layout != null) return layout.Measure(this, availableWidth);
        var size = Vector2.Zero;
        foreach (var c in LayoutChildren(includeIgnored: true))
        {
            var s = c.Measure(availableWidth - c.margin.Horizontal);
            size = Vector2.Max(size, s + new Vector2(c.margin.Horizontal, c.margin.Vertical));
        }
        return size;
    }

    /// <summary>Active element children that take part in layout.</summary>
    public IEnumerable<UIElement> LayoutChildren(bool includeIgnored = false)
    {
        foreach (var n in base.Children)
            if (n is UIElement { ActiveSelf: true, IsDestroyed: false } e && (includeIgnored || !e.ignoreLayout)) yield return e;
    }

    /// <summary>Marks this element for layout before the next draw; ancestors whose size follows it are marked too.</summary>
    public void InvalidateLayout()
    {
        PaintVersion++;
        Rearrange();
    }

    /// <summary>
    /// Marks this element for layout, as <see cref="InvalidateLayout"/> does, where only what lies in it changed (a
    /// child came, went, or was shown or hidden): its own look stands, and what moves is drawn again as it moves.
    /// </summary>
    void Rearrange()
    {
        AskForFrame();
        var e = this;
        while (true)
        {
            e.layoutDirty = true;
            e.measureValid = false;
            var p = e.ParentElement;
            if (p == null || !p.DependsOnChild(e))
            {
                UILayout.MarkDirty(e);
                if (p != null) p.MarkArrange();
                return;
            }
            e = p;
        }
    }

    bool DependsOnChild(UIElement child) => (layout != null && !child.ignoreLayout) || SizedByContent;

    /// <summary>Whether this element's own size follows its content on some axis (not fixed, not stretched).</summary>
    bool SizedByContent
    {
        get
        {
            var free = ParentElement is not { } p || p.layout == null || ignoreLayout;
            var w = float.IsNaN(width) && !(free && anchorMin.X != anchorMax.X);
            var h = float.IsNaN(height) && !(free && anchorMin.Y != anchorMax.Y);
            return w || h;
        }
    }

    /// <summary>Asks for this element's children to be placed again, without measuring anything above it.</summary>
    internal void MarkArrange()
    {
        layoutDirty = true;
        UILayout.MarkDirty(this);
    }

    /// <summary>Lays out this element's subtree now, where code needs fresh rectangles within a frame.</summary>
    public void LayoutNow() => UILayout.Run(this);

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        InvalidateLayout();
    }

    internal void LayoutSubtree()
    {
        if (Parent is not UIElement)
        {
            var s = Measure(float.IsNaN(width) ? Screen.Width : width);
            SetActualSize(s);
        }
        ArrangeChildren();
        layoutDirty = false;
    }

    void SetActualSize(Vector2 size)
    {
        if (ActualSize == size) return;
        ActualSize = size;
        Repaint();
        layoutDirty = true;
        OnSizeChanged();
    }

    /// <summary>Called when layout gives this element a new size.</summary>
    protected virtual void OnSizeChanged() { }

    void ArrangeChildren()
    {
        var r = Rect;
        var inner = new RectF(r.X + padding.Left, r.Y + padding.Bottom,
            MathF.Max(0, r.Width - padding.Horizontal), MathF.Max(0, r.Height - padding.Vertical));
        if (layout != null) layout.Arrange(this, inner);
        foreach (var c in LayoutChildren(includeIgnored: true))
            if (layout == null || c.ignoreLayout) c.PlaceByAnchors(inner);
        foreach (var c in LayoutChildren(includeIgnored: true))
            if (c.layoutDirty) c.LayoutSubtreeFromParent();
    }

    void LayoutSubtreeFromParent()
    {
        ArrangeChildren();
        layoutDirty = false;
    }

    void PlaceByAnchors(RectF parent)
    {
        float Axis(float min, float max, float pv, float fixedSize, float measuredSize, float marginLo, float marginHi,
            float offset, float origin, float span, out float size)
        {
            if (min == max)
            {
                size = float.IsNaN(fixedSize) ? measuredSize : fixedSize;
                return origin + min * span + offset - pv * size;
            }
            var lo = origin + min * span + marginLo;
            var hi = origin + max * span - marginHi;
            size = MathF.Max(0, hi - lo);
            return lo + offset;
        }
        var needMeasure = (anchorMin.X == anchorMax.X && float.IsNaN(width)) || (anchorMin.Y == anchorMax.Y && float.IsNaN(height));
        var stretchedW = anchorMin.X != anchorMax.X ? (anchorMax.X - anchorMin.X) * parent.Width - margin.Horizontal : parent.Width;
        var m = needMeasure ? Measure(stretchedW) : Vector2.Zero;
        var x = Axis(anchorMin.X, anchorMax.X, pivot.X, width, m.X, margin.Left, margin.Right, anchoredPosition.X, parent.X, parent.Width, out var w);
        var y = Axis(anchorMin.Y, anchorMax.Y, pivot.Y, height, m.Y, margin.Bottom, margin.Top, anchoredPosition.Y, parent.Y, parent.Height, out var h);
        SetLayoutRect(x, y, w, h);
    }

    /// <summary>Gives this element its rectangle in the parent's space (bottom-left corner and size, y up).</summary>
    internal void SetLayoutRect(float x, float y, float w, float h)
    {
        w = Math.Clamp(w, minWidth, MathF.Max(minWidth, maxWidth));
        h = Math.Clamp(h, minHeight, MathF.Max(minHeight, maxHeight));
        SetActualSize(new(w, h));
        var place = new Vector2(x + pivot.X * w, y + pivot.Y * h);
        if (place != layoutPivotPosition) Repaint();
        layoutPivotPosition = place;
        ApplyLocalPosition();
    }

    void ApplyLocalPosition()
    {
        var p = layoutPivotPosition + translation;
        LocalPosition = new Vector3(p, LocalPosition.Z);
    }

    protected override void OnChildrenChanged() => Rearrange();

    protected override void OnActiveSelfChanged()
    {
        if (ParentElement is { } p) p.Rearrange();
        else InvalidateLayout();
    }

    // ---- look ----

    /// <summary>Group opacity: multiplies this element and everything under it.</summary>
    public float Alpha
    {
        get => alpha;
        set
        {
            value = Math.Clamp(value, 0, 1);
            if (alpha == value) return;
            alpha = value;
            // Fading out hides this element, so the change shows in what is around it: the parent's frame is asked
            // for. What is drawn again is what the fade changes, this element and all within it.
            PaintVersion++;
            (ParentElement ?? this).AskForFrame();
        }
    }

    /// <summary>Clips the children to this rectangle, rounded by <see cref="ClipCorners"/>.</summary>
    public bool ClipChildren { get; set { if (field == value) return; field = value; Repaint(); } }

    public Corners ClipCorners { get; set { if (field == value) return; field = value; Repaint(); } }

    /// <summary>Covers everything drawn below it (a full-screen page): hidden texts and the 3D scene are skipped.</summary>
    public bool Opaque { get; set; }

    /// <summary>How far drawing may reach outside the rectangle (shadows, glows), for culling.</summary>
    public virtual float VisualOverflow => 0;

    /// <summary>Draws this element's own look. The canvas is y-down with its origin at the rectangle's top-left.</summary>
    protected internal virtual void Draw(DrawContext ctx) { }

    /// <summary>Draws over the children (outlines, carets).</summary>
    protected internal virtual void DrawOver(DrawContext ctx) { }

    /// <summary>Called every frame while active, once <see cref="WantTicks"/> has been called.</summary>
    protected internal virtual void Tick(float dt) { }

    /// <summary>Asks for <see cref="Tick"/> every frame.</summary>
    protected void WantTicks() => UISystem.AddTicker(this);

    /// <summary>Runs before each draw of an active element; for per-frame visual state such as a caret's blink.</summary>
    protected internal virtual void BeforeDraw() { }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
