namespace Tolvo.Engine.UI;

public enum FingerPhase { Down, Update, Up, LongPress }

/// <summary>The one finger (the left button) while it touches, as global finger events see it.</summary>
public sealed class Finger
{
    public Vector2 StartPosition { get; internal set; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement during the current frame, in virtual units, y up.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Position at the end of the previous frame.</summary>
    public Vector2 LastPosition { get; internal set; }
    /// <summary>Seconds of frame time since the press.</summary>
    public float Age { get; internal set; }
    public bool IsDown { get; internal set; }
    public bool LongPressed { get; internal set; }
    /// <summary>The element that was hit when the press began, or null over the 3D scene.</summary>
    public UIElement? StartTarget { get; internal set; }

    /// <summary>Whether the press began on the interface rather than on the 3D scene.</summary>
    public bool StartedOverUI => StartTarget != null;

    /// <summary>Moved further than a tap may since the press.</summary>
    public bool IsSwipe => Vector2.Distance(StartPosition, Position) > UIInput.DragThreshold;
}

/// <summary>
/// Global finger events for widgets that read touches themselves (pickers, sliders, reorderable lists). They reach
/// an element only while it is active, and not when the press began on something drawn over it.
/// </summary>
public static class Fingers
{
    public const float LongPressSeconds = 0.4f;

    static readonly HashSet<UIElement> watchers = [];
    static Vector2 frameStart;

    /// <summary>The finger while it is down, else null.</summary>
    public static Finger? Current { get; private set; }

    // For listeners that are not interface elements (scene components); they check their own activity.
    public static event Action<Finger>? Pressed;
    /// <summary>Every frame while the finger is down.</summary>
    public static event Action<Finger>? Moved;
    public static event Action<Finger>? Lifted;
    public static event Action<Finger>? LongPressed;
    /// <summary>A release that is neither a swipe nor after a long press.</summary>
    public static event Action<Finger>? Tapped;

    internal static void Watch(UIElement e)
    {
        lock (watchers) watchers.Add(e);
    }

    internal static void Down(Vector2 p, UIElement? target)
    {
        Current = new Finger { StartPosition = p, Position = p, LastPosition = p, IsDown = true, StartTarget = target };
        frameStart = p;
        Dispatch(FingerPhase.Down);
        Global(Pressed);
    }

    internal static void Move(Vector2 p)
    {
        if (Current != null) Current.Position = p;
    }

    internal static void Up(Vector2 p)
    {
        if (Current == null) return;
        Current.Position = p;
        Current.Delta = p - frameStart;
        Current.IsDown = false;
        Dispatch(FingerPhase.Up);
        Global(Lifted);
        if (!Current.IsSwipe && !Current.LongPressed) Global(Tapped);
        Current = null;
    }

    internal static void FrameUpdate(float dt)
    {
        if (Current is not { IsDown: true } f) return;
        f.Delta = f.Position - frameStart;
        f.LastPosition = frameStart;
        frameStart = f.Position;
        f.Age += dt;
        Dispatch(FingerPhase.Update);
        Global(Moved);
        if (!f.LongPressed && f.Age >= LongPressSeconds - 1e-4f)
        {
            f.LongPressed = true;
            Dispatch(FingerPhase.LongPress);
            Global(LongPressed);
        }
    }

    static void Global(Action<Finger>? handlers)
    {
        if (handlers == null || Current is not { } f) return;
        foreach (var h in handlers.GetInvocationList().Cast<Action<Finger>>())
        {
            try { h(f); }
            catch (Exception e) { Log.Exception(e, "[UI] finger handler failed"); }
        }
    }

    static void Dispatch(FingerPhase phase)
    {
        if (Current is not { } f) return;
        UIElement[] all;
        lock (watchers) all = [.. watchers];
        foreach (var w in all)
        {
            if (w.IsDestroyed || !w.HasFingerHandlers) { lock (watchers) watchers.Remove(w); continue; }
            if (!w.ActiveInHierarchy || Covers(f.StartTarget, w)) continue;
            w.RaiseFinger(phase, f);
        }
    }

    /// <summary>Whether <paramref name="over"/> is drawn above <paramref name="widget"/> and overlaps it.</summary>
    public static bool Covers(UIElement? over, UIElement widget)
    {
        if (over == null) return false;
        for (Node? n = over; n != null; n = n.Parent) if (n == widget) return false;
        for (Node? n = widget; n != null; n = n.Parent) if (n == over) return false;
        if (!Intersects(over.WorldRect, widget.WorldRect)) return false;
        return DrawOrder.Compare(over, widget) > 0;
    }

    static bool Intersects(Graphics.RectF a, Graphics.RectF b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;

    internal static void Reset()
    {
        lock (watchers) watchers.Clear();
        Current = null;
        Pressed = Moved = Lifted = LongPressed = Tapped = null;
    }
}

/// <summary>Order in which elements are drawn: later means on top.</summary>
public static class DrawOrder
{
    /// <summary>Negative when <paramref name="a"/> is drawn before (below) <paramref name="b"/>.</summary>
    public static int Compare(Node a, Node b)
    {
        if (a == b) return 0;
        var pa = PathOf(a);
        var pb = PathOf(b);
        var i = 0;
        while (i < pa.Count && i < pb.Count && pa[i] == pb[i]) i++;
        if (i == pa.Count) return -1; // a is an ancestor of b: drawn first
        if (i == pb.Count) return 1;
        if (i == 0)
        {
            var roots = Runtime.Roots.ToList();
            return roots.IndexOf(pa[0]).CompareTo(roots.IndexOf(pb[0]));
        }
        return pa[i].SiblingIndex.CompareTo(pb[i].SiblingIndex);
    }

    static List<Node> PathOf(Node n)
    {
        var list = new List<Node>();
        for (Node? x = n; x != null; x = x.Parent) list.Add(x);
        list.Reverse();
        return list;
    }
}
