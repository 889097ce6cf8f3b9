/*
 * Wraps a scroll list and lays a fading hint panel with a jump button over each of its two ends.
 * The constructor builds the panels, and Start wires their buttons to Jump. Each Update reads the
 * list's position and decides which hints to fade in or out through their AlphaControllers.
 * Reading and jumping both go through ListPosition, so the two axes share the same logic.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// Hints at both ends of a list that show while there is more that way, each with a button that jumps 30 % of the way.
/// ListPositions are 0 at the left end (horizontal) or the bottom end (vertical).
/// </summary>
public sealed class ScrollRectDraggableTip : Widget
{
    public enum ButtonType { Beginning = 0, End = 1 }
    public enum ScrollRectType { Horizontal = 0, Vertical = 1 }

    public float scrollPosition;
    public Tween? tweener;
    public ScrollRectType scrollRectType;
    public ScrollView baseScrollRect;
    public AlphaController beginningPanel, endPanel;
    public UIElement beginningButton, endButton;

    public ScrollRectDraggableTip(ScrollView list)
    {
        Name = nameof(ScrollRectDraggableTip);
        Anchor = Anchors.Fill;
        baseScrollRect = list;
        scrollRectType = list.Axis == Axis.Horizontal ? ScrollRectType.Horizontal : ScrollRectType.Vertical;
        list.Anchor = Anchors.Fill;
        var horizontal = scrollRectType == ScrollRectType.Horizontal;
        (UIElement panel, UIElement button) Hint(bool atStart)
        {
            var icon = horizontal ? (atStart ? Icon.ChevronLeft : Icon.ChevronRight) : (atStart ? Icon.ChevronDown : Icon.ChevronUp);
            var button = Kit.IconButton(icon);
            button.Anchor = Anchors.Center;
            var fade = Theme.PageMiddle;
            var panel = new Box(button)
            {
                Name = atStart ? "Beginning" : "End",
                Anchor = horizontal ? (atStart ? Anchors.LeftStretch : Anchors.RightStretch) : (atStart ? Anchors.BottomStretch : Anchors.TopStretch),
                Width = horizontal ? Theme.RoundButton * 1.5f : float.NaN,
                Height = horizontal ? float.NaN : Theme.RoundButton * 1.5f,
                Gradient = new Tolvo.Engine.UI.Gradient([fade.WithAlpha(230), fade.WithAlpha(0)], null, horizontal ? (atStart ? 90 : 270) : (atStart ? 180 : 0)),
                BlocksHits = false,
            };
            return (panel, button);
        }
        var (b, bb) = Hint(atStart: true);
        var (e, eb) = Hint(atStart: false);
        beginningButton = bb;
        endButton = eb;
        Add(list, b, e);
        beginningPanel = b.AddComponent<AlphaController>();
        endPanel = e.AddComponent<AlphaController>();
        // The beginning hint starts inactive and transparent, the state from which Show fades it
        // in once the list has left that end.
        b.SetActive(false);
        b.Alpha = 0;
    }

    protected override void Start()
    {
        beginningButton.Clicked += ev => { ev.Handled = true; Jump(ButtonType.Beginning); };
        endButton.Clicked += ev => { ev.Handled = true; Jump(ButtonType.End); };
    }

    /// <summary>0 at the left or bottom end, 1 at the right or top end.</summary>
    float ListPosition
    {
        // Horizontally the list's own position is 1 at the left end, so it is mirrored here; the
        // setter must mirror it the same way, because the tween in Jump reads and writes through
        // this property.
        get => scrollRectType == ScrollRectType.Horizontal ? 1 - baseScrollRect.NormalizedPosition : baseScrollRect.NormalizedPosition;
        set => baseScrollRect.NormalizedPosition = scrollRectType == ScrollRectType.Horizontal ? 1 - value : value;
    }

    protected override void Update()
    {
        // A list with nothing to scroll gets -1, which hides both hints; otherwise 0.03 shows only
        // the end hint, 0.5 both and 0.97 only the beginning one.
        scrollPosition = baseScrollRect.MaxOffset <= 0 ? -1 : ListPosition;
        if (scrollPosition < 0) { Hide(beginningPanel); Hide(endPanel); return; }
        if (scrollPosition < 0.05f) { Hide(beginningPanel); Show(endPanel); }
        else if (scrollPosition > 0.95f) { Hide(endPanel); Show(beginningPanel); }
        else { Show(beginningPanel); Show(endPanel); }
    }

    static UIElement PanelOf(AlphaController c) => (UIElement)c.Node;

    static void Hide(AlphaController c)
    {
        var p = PanelOf(c);
        // Update calls this every frame, so a fade starts only from near full opacity; one already
        // under way is not restarted.
        if (p.ActiveSelf && p.Alpha > 0.95f) c.Disappear();
    }

    static void Show(AlphaController c)
    {
        var p = PanelOf(c);
        // An inactive panel appears at once, while an active, nearly transparent one waits until
        // no tween runs on it, so repeated calls do not restart the fade.
        if (!p.ActiveSelf || p.Alpha < 0.05f) { if (!p.ActiveSelf || !Tween.IsTweening(p)) c.Appear(); }
    }

    public void Jump(ButtonType type)
    {
        // The step is 0.3 of the scroll range, clamped at the ends: End goes from 0.5 to 0.8, but
        // from 0.85 to 1. A click during a jump counts from the position reached so far, not from
        // the earlier target.
        var target = Math.Clamp(ListPosition + (type == ButtonType.End ? 0.3f : -0.3f), 0, 1);
        tweener?.Kill();
        tweener = Tween.To(() => ListPosition, v => ListPosition = v, target, 0.2f).SetTarget(this);
    }

}
