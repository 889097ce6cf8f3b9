using Tolvo.Engine.Graphics;
using Tolvo.Engine.Input;

namespace Tolvo.Engine.UI;

/// <summary>What takes the keyboard while it has the focus: a text field.</summary>
public interface IKeyboardTarget
{
    void OnFocus();
    void OnBlur();
    void OnKey(KeyDown key);
    void OnText(string text);
    void OnComposition(TextComposing composition);
}

/// <summary>
/// Turns the host's raw input into routed events. The left button is the finger: press, release, click, drag and
/// wheel go to the topmost element under it and bubble; hover states and the cursor follow the pointer; Escape is
/// the back key; the keyboard goes to the focused field.
/// </summary>
public static class UIInput
{
    /// <summary>Movement in virtual units after which a press becomes a drag and no longer clicks.</summary>
    public const float DragThreshold = 16;

    static UIElement? pressTarget, clickTarget, dragTarget;
    static Vector2 pressPosition, lastPosition;
    static bool down, dragging, outsideDragged, pointerInside;
    static List<UIElement> hoverChain = [];
    static CursorShape cursor = CursorShape.Arrow;

    /// <summary>Escape, or the back gesture: the app's back handler subscribes.</summary>
    public static event Action? BackPressed;

    /// <summary>Keys that no focused field took.</summary>
    public static event Action<KeyDown>? KeyPressed;

    /// <summary>A press that hit no element of the interface: the 3D scene's turn.</summary>
    public static event Action<Vector2>? PressedOutsideUI;

    /// <summary>A tap (press and release without a drag) that hit no element of the interface.</summary>
    public static event Action<Vector2>? ClickedOutsideUI;

    /// <summary>A wheel turn over no element of the interface (notches, positive scrolls down): the 3D scene zooms.</summary>
    public static event Action<float>? WheelOutsideUI;

    public static IKeyboardTarget? Focused { get; private set; }

    public static Vector2 PointerPosition => lastPosition;
    public static bool IsPointerDown => down;

    public static void Focus(IKeyboardTarget? target)
    {
        if (Focused == target) return;
        var old = Focused;
        Focused = target;
        old?.OnBlur();
        target?.OnFocus();
        // A caret comes or goes.
        (old as UIElement)?.Repaint();
        (target as UIElement)?.Repaint();
    }

    /// <summary>The topmost element that takes the finger at a point of the virtual screen, or null.</summary>
    public static UIElement? HitTest(Vector2 point) => UILayers.IsInstalled ? HitTest(UILayers.Root, point) : null;

    public static UIElement? HitTest(UIElement e, Vector2 p)
    {
        if (!e.ActiveSelf || e.IsDestroyed || !e.BlocksHits || e.Alpha <= 0.001f) return null;
        if (e.ClipChildren && !e.ContainsWorldPoint(p)) return null;
        var children = e.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (children[i] is UIElement c && HitTest(c, p) is { } hit) return hit;
        return e.HitsSelf && e.HitsPoint(p) ? e : null;
    }

    /// <summary>Takes the host's queued input; called once a frame by the UI system.</summary>
    public static void Process()
    {
        while (InputQueue.TryTake(out var e))
        {
            try { Handle(e); }
            catch (Exception ex) { Log.Exception(ex, $"[UI] input {e.GetType().Name} failed"); }
        }
        Fingers.FrameUpdate(Frame.DeltaTime);
        // What lies under a resting pointer changes as lists scroll and pages open: hover follows it.
        if (pointerInside && !down) UpdateHover(HitTest(lastPosition));
        // A field that was hidden or destroyed gives up the keyboard.
        if (Focused is UIElement { ActiveInHierarchy: false } or UIElement { IsDestroyed: true }) Focus(null);
    }

    /// <summary>Handles one event at once, outside the queue; for tests and the driver.</summary>
    public static void Handle(InputEvent e)
    {
        switch (e)
        {
            case PointerDown { Button: PointerButton.Left } d: OnDown(d.Position); break;
            case PointerMove m: OnMove(m.Position); break;
            case PointerUp { Button: PointerButton.Left } u: OnUp(u.Position); break;
            case Wheel w: OnWheel(w); break;
            case PointerLeft: pointerInside = false; UpdateHover(null); break;
            case KeyDown k: OnKey(k); break;
            case TextCommitted t: Focused?.OnText(t.Text); break;
            case TextComposing c: Focused?.OnComposition(c); break;
        }
    }

    static void OnDown(Vector2 p)
    {
        UILayout.Run();
        lastPosition = p;
        pointerInside = true;
        var hit = HitTest(p);
        UpdateHover(hit);
        down = true;
        dragging = false;
        pressTarget = hit;
        pressPosition = p;
        dragTarget = null;
        outsideDragged = false;
        if (Focused != null && !ChainContains(hit, Focused as UIElement)) Focus(null);
        if (hit == null)
        {
            clickTarget = null;
            PressedOutsideUI?.Invoke(p);
        }
        else if (Deliverable(hit))
        {
            clickTarget = Nearest(hit, x => x.IsClickable);
            clickTarget?.SetPressed(true);
            Bubble(PointerEventKind.Press, hit, new PointerEvent { Position = p, PressPosition = p, Target = hit });
        }
        else clickTarget = null;
        Fingers.Down(p, hit);
    }

    static void OnMove(Vector2 p)
    {
        var delta = p - lastPosition;
        lastPosition = p;
        pointerInside = true;
        if (!down) { UILayout.Run(); UpdateHover(HitTest(p)); }
        else
        {
            if (pressTarget == null && Vector2.Distance(p, pressPosition) > DragThreshold) outsideDragged = true;
            if (!dragging && Vector2.Distance(p, pressPosition) > DragThreshold && pressTarget != null && Deliverable(pressTarget))
            {
                dragging = true;
                clickTarget?.SetPressed(false);
                clickTarget = null;
                // The drag belongs to the first element up the chain that handles its beginning (a scroll view,
                // a slider), else to the nearest one that listens to drags at all.
                var begin = new PointerEvent { Position = p, Delta = p - pressPosition, PressPosition = pressPosition, Target = pressTarget };
                Bubble(PointerEventKind.DragBegin, pressTarget, begin);
                dragTarget = begin.Handled ? begin.CurrentTarget : Nearest(pressTarget, x => x.IsDraggable);
            }
            else if (dragging && dragTarget is { IsDestroyed: false } && pressTarget != null)
                dragTarget.Raise(PointerEventKind.Drag,
                    new PointerEvent { Position = p, Delta = delta, PressPosition = pressPosition, Target = pressTarget });
        }
        Fingers.Move(p);
    }

    static void OnUp(Vector2 p)
    {
        if (!down) return;
        down = false;
        lastPosition = p;
        UILayout.Run();
        var hit = HitTest(p);
        var pressed = pressTarget;
        if (hit != null && Deliverable(hit))
            Bubble(PointerEventKind.Release, hit, new PointerEvent { Position = p, PressPosition = pressPosition, Target = hit });
        if (dragging)
        {
            if (dragTarget is { IsDestroyed: false } && pressed != null)
                dragTarget.Raise(PointerEventKind.DragEnd,
                    new PointerEvent { Position = p, PressPosition = pressPosition, Target = pressed });
        }
        else if (pressed == null && hit == null && !outsideDragged)
        {
            ClickedOutsideUI?.Invoke(p);
        }
        else if (clickTarget is { IsDestroyed: false } ct && pressed != null && ChainContains(hit, ct) && Deliverable(pressed))
        {
            ct.SetPressed(false);
            Bubble(PointerEventKind.Click, pressed, new PointerEvent { Position = p, PressPosition = pressPosition, Target = pressed });
        }
        clickTarget?.SetPressed(false);
        clickTarget = null;
        dragTarget = null;
        dragging = false;
        pressTarget = null;
        UpdateHover(hit);
        Fingers.Up(p);
    }

    static void OnWheel(Wheel w)
    {
        UILayout.Run();
        var hit = HitTest(w.Position);
        if (hit != null && Deliverable(hit))
            Bubble(PointerEventKind.Wheel, hit, new PointerEvent { Position = w.Position, WheelDelta = w.Delta, Mods = w.Mods, Target = hit });
        else if (hit == null) WheelOutsideUI?.Invoke(w.Delta);
    }

    static void OnKey(KeyDown k)
    {
        if (k.Key == KeyCode.Escape)
        {
            // As on a phone, the first back closes the keyboard; the next one goes back.
            if (Focused != null) { Focus(null); return; }
            try { BackPressed?.Invoke(); }
            catch (Exception ex) { Log.Exception(ex, "[UI] back handler failed"); }
            return;
        }
        if (Focused != null) Focused.OnKey(k);
        else KeyPressed?.Invoke(k);
    }

    static void Bubble(PointerEventKind kind, UIElement from, PointerEvent e)
    {
        for (var x = from; x != null && !e.Handled; x = x.ParentElement)
        {
            if (x.IsDestroyed) return;
            x.Raise(kind, e);
        }
    }

    static bool Deliverable(UIElement e) => e.IsInteractableInHierarchy;

    static UIElement? Nearest(UIElement from, Func<UIElement, bool> test)
    {
        for (var x = from; x != null; x = x.ParentElement)
            if (test(x)) return x;
        return null;
    }

    static bool ChainContains(UIElement? from, UIElement? target)
    {
        if (target == null) return false;
        for (var x = from; x != null; x = x.ParentElement)
            if (x == target) return true;
        return false;
    }

    static void UpdateHover(UIElement? hit)
    {
        var chain = new List<UIElement>();
        if (hit != null && hit.IsInteractableInHierarchy)
            for (var x = hit; x != null; x = x.ParentElement) chain.Add(x);
        foreach (var old in hoverChain)
            if (!chain.Contains(old)) old.SetHovered(false);
        foreach (var e in chain) e.SetHovered(true);
        hoverChain = chain;
        var want = CursorShape.Arrow;
        foreach (var e in chain)
        {
            if (e.Cursor is { } c) { want = c; break; }
            if (e.IsClickable) { want = CursorShape.Hand; break; }
        }
        if (want != cursor)
        {
            cursor = want;
            Host.Platform.SetCursor(want);
        }
    }

    internal static void Reset()
    {
        pressTarget = clickTarget = dragTarget = null;
        down = dragging = pointerInside = false;
        hoverChain = [];
        cursor = CursorShape.Arrow;
        Focused = null;
        BackPressed = null;
        KeyPressed = null;
        PressedOutsideUI = null;
        ClickedOutsideUI = null;
    }
}
