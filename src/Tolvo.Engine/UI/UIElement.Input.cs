using Tolvo.Engine.Graphics;

namespace Tolvo.Engine.UI;

public partial class UIElement
{
    bool isHovered, isPressed;
    Action<Finger>? fingerDown, fingerUpdate, fingerUp, longPress;

    /// <summary>A tap: press and release on this element (or a child) without a drag in between. Bubbles.</summary>
    public event Action<PointerEvent>? Clicked;
    public event Action<PointerEvent>? Pressed;
    public event Action<PointerEvent>? Released;
    public event Action<PointerEvent>? DragBegan;
    public event Action<PointerEvent>? Dragged;
    public event Action<PointerEvent>? DragEnded;
    public event Action<PointerEvent>? WheelScrolled;
    /// <summary>The pointer came over this element or one of its children (not bubbled).</summary>
    public event Action<UIElement>? HoverEntered;
    public event Action<UIElement>? HoverExited;
    /// <summary>Raised when <see cref="IsHovered"/> or <see cref="IsPressed"/> changes.</summary>
    public event Action<UIElement>? StateChanged;

    /// <summary>Adds a click handler; for initializers: <c>OnClick = Close</c>.</summary>
    public Action? OnClick { set { if (value != null) Clicked += _ => value(); } }

    /// <summary>False makes this element and its subtree ignore the finger, without letting it through.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>
    /// False makes this subtree transparent to the finger: what lies below is hit instead. A subtree whose group
    /// alpha is 0 is transparent to the finger too.
    /// </summary>
    public bool BlocksHits { get; set; } = true;

    /// <summary>Cursor shown while the pointer is over this element; by default the hand for clickable elements.</summary>
    public CursorShape? Cursor { get; set; }

    public bool IsHovered => isHovered;
    public bool IsPressed => isPressed;

    /// <summary>Whether the finger stops on this element's own rectangle (children are tested first).</summary>
    internal virtual bool HitsSelf => HasPointerHandlers;

    internal bool HasPointerHandlers =>
        Clicked != null || Pressed != null || Released != null || DragBegan != null || Dragged != null || WheelScrolled != null;

    internal virtual bool IsClickable => Clicked != null;

    internal bool IsDraggable => DragBegan != null || Dragged != null || DragEnded != null;

    internal void SetHovered(bool value)
    {
        if (isHovered == value) return;
        isHovered = value;
        try { (value ? HoverEntered : HoverExited)?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex, $"[UI] hover handler failed on '{Path}'"); }
        StateChanged?.Invoke(this);
    }

    /// <summary>Whether the finger at this point of the screen stops here; shapes with holes answer false in them.</summary>
    protected internal virtual bool HitsPoint(Vector2 world) => ContainsWorldPoint(world);

    /// <summary>True when this element and all its ancestors take the finger.</summary>
    public bool IsInteractableInHierarchy
    {
        get
        {
            for (var e = this; e != null; e = e.ParentElement)
                if (!e.Interactable) return false;
            return true;
        }
    }

    internal void SetPressed(bool value)
    {
        if (isPressed == value) return;
        isPressed = value;
        StateChanged?.Invoke(this);
    }

    internal void Raise(PointerEventKind kind, PointerEvent e)
    {
        var handler = kind switch
        {
            PointerEventKind.Click => Clicked,
            PointerEventKind.Press => Pressed,
            PointerEventKind.Release => Released,
            PointerEventKind.DragBegin => DragBegan,
            PointerEventKind.Drag => Dragged,
            PointerEventKind.DragEnd => DragEnded,
            PointerEventKind.Wheel => WheelScrolled,
            _ => null,
        };
        e.CurrentTarget = this;
        if (handler != null)
        {
            try { handler(e); }
            catch (Exception ex) { Log.Exception(ex, $"[UI] {kind} handler failed on '{Path}'"); }
        }
        if (!e.Handled) OnPointer(kind, e);
    }

    /// <summary>For subclasses that handle pointer events themselves, after the event's handlers.</summary>
    protected virtual void OnPointer(PointerEventKind kind, PointerEvent e) { }

    // ---- global finger events ----

    /// <summary>
    /// The finger went down anywhere on the screen. Reaches this element only while it is active, and not when the press
    /// began on something drawn over it. Widgets test the position against their own rectangle where they need to.
    /// </summary>
    public event Action<Finger>? FingerDown { add { fingerDown += value; Fingers.Watch(this); } remove => fingerDown -= value; }
    /// <summary>Every frame while the finger is down.</summary>
    public event Action<Finger>? FingerUpdate { add { fingerUpdate += value; Fingers.Watch(this); } remove => fingerUpdate -= value; }
    public event Action<Finger>? FingerUp { add { fingerUp += value; Fingers.Watch(this); } remove => fingerUp -= value; }
    /// <summary>The finger has been held for <see cref="Fingers.LongPressSeconds"/>.</summary>
    public event Action<Finger>? LongPress { add { longPress += value; Fingers.Watch(this); } remove => longPress -= value; }

    internal bool HasFingerHandlers => fingerDown != null || fingerUpdate != null || fingerUp != null || longPress != null;

    internal void RaiseFinger(FingerPhase phase, Finger f)
    {
        var h = phase switch
        {
            FingerPhase.Down => fingerDown,
            FingerPhase.Update => fingerUpdate,
            FingerPhase.Up => fingerUp,
            _ => longPress,
        };
        try { h?.Invoke(f); }
        catch (Exception ex) { Log.Exception(ex, $"[UI] finger {phase} handler failed on '{Path}'"); }
    }
}

public enum PointerEventKind { Click, Press, Release, DragBegin, Drag, DragEnd, Wheel }

/// <summary>A routed pointer event. It goes to the topmost element under the finger and bubbles up until handled.</summary>
public sealed class PointerEvent
{
    public required Vector2 Position { get; init; }
    /// <summary>Movement since the previous event of the gesture, in virtual units, y up.</summary>
    public Vector2 Delta { get; init; }
    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; init; }
    /// <summary>Wheel notches; positive scrolls down.</summary>
    public float WheelDelta { get; init; }
    /// <summary>Modifier keys held with the wheel (Ctrl for a pinch).</summary>
    public Tolvo.Engine.Input.KeyMods Mods { get; init; }
    /// <summary>The element that was hit.</summary>
    public required UIElement Target { get; init; }
    /// <summary>The element whose handler runs now.</summary>
    public UIElement CurrentTarget { get; internal set; } = null!;
    /// <summary>Set by a handler to stop the event from bubbling further.</summary>
    public bool Handled { get; set; }
}
