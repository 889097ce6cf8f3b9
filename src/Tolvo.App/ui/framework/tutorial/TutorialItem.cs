using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Tutorial;

/// <summary>
/// The base of every tour: its overlay on the tour layer (a dimming panel with a hole over what a step explains, a
/// catcher over the hole, a guide bubble) and the steps it hands to <see cref="TutorialController"/>. The whole dimmed
/// panel is the tap area; a tap inside the hole is caught too, until a step hands it to the control below.
/// </summary>
public abstract class TutorialItem : Widget
{
    public const string Present = "Present";
    public const string Away = "Away";
    public const float HolePadding = 16;

    public UIElement canvasTransform;
    public UIElement basePanelGroup;
    public readonly WidgetAnimator baseAnimator = new();
    public HoleMask tapArea;
    public Label guideText;
    public UIElement[] layoutRebuildTarget = [];
    public UIElement unMaskClickableMask;
    /// <summary>The highlight ring and the guide bubble, moved together onto each step's target.</summary>
    public List<UIElement> uiPanel;
    /// <summary>The targets the steps point at, by index.</summary>
    public List<Node> followObj = [];

    readonly Box ring, bubble;

    protected TutorialItem()
    {
        Name = GetType().Name;
        Anchor = Anchors.Fill;
        canvasTransform = this;
        guideText = new Label("", Style.Body) { Name = "GuideText", MaxWidth = Theme.DialogWidth - 2 * Theme.CardPadding };
        bubble = new Box(guideText)
        {
            Name = "Guide",
            Anchor = new AnchorPreset(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1)),
            Fill = Theme.Dialog,
            Corners = Theme.CardRadius,
            OutlineColor = Theme.CardOutline,
            OutlineWidth = Theme.Hairline,
            Padding = new Thickness(Theme.CardPadding, Theme.Gap),
            Shadows = [new Shadow(Theme.Scrim, Theme.GapLarge, new Vector2(0, -Theme.GapSmall))],
            BlocksHits = false,
        };
        ring = new Box
        {
            Name = "Ring",
            Anchor = new AnchorPreset(Vector2.Zero, Vector2.Zero, Vector2.Zero),
            OutlineColor = Theme.Accent,
            OutlineWidth = Theme.RingWidth,
            Shadows = [Shadow.Glow(Theme.Accent.WithAlpha(90), Theme.GapLarge)],
            BlocksHits = false,
        };
        unMaskClickableMask = new Box { Name = "HoleCatcher", Anchor = new AnchorPreset(Vector2.Zero, Vector2.Zero, Vector2.Zero), Hittable = true };
        tapArea = new HoleMask { Name = "TapArea", Anchor = Anchors.Fill, Color = Theme.Scrim, Cursor = CursorShape.Hand };
        tapArea.Add(unMaskClickableMask);
        basePanelGroup = new UIElement(tapArea, ring, bubble) { Name = "Overlay", Anchor = Anchors.Fill };
        Add(basePanelGroup);
        uiPanel = [ring, bubble];
        baseAnimator
            .State(Present, new Clip(0.3f, t =>
            {
                var e = Easing.Evaluate(Ease.OutBack, t);
                bubble.Alpha = Math.Clamp(t * 1.5f, 0, 1);
                bubble.Scale = new Vector2(0.9f + 0.1f * e);
                ring.Alpha = t;
            }))
            .State(Away, new Clip(0.25f, t =>
            {
                bubble.Alpha = 1 - t;
                ring.Alpha = 1 - t;
            }))
            .Transition("*", TutorialController.TerminateCurrent, Away)
            .Transition("*", TutorialController.PlayNext, Present);
    }

    public TutorialController controller => TutorialController.Instance;

    /// <summary>Lays out the listed rectangles at once, so a step reads their fresh places.</summary>
    public void RebuildLayout()
    {
        foreach (var r in layoutRebuildTarget) r.LayoutNow();
    }

    /// <summary>
    /// Prepares the controller with this overlay and these steps, taps on the overlay advancing, and plays the tour.
    /// </summary>
    protected void Begin(List<Func<Task>> steps, float cooldown = 1.5f)
    {
        SetActive(true);
        tapArea.Clicked += OnTap;
        controller.Initialize(basePanelGroup, baseAnimator, unMaskClickableMask, tapArea, steps);
        controller.onTerminate += OnTourEnded;
        controller.clickCD = cooldown;
        controller.Play();
    }

    void OnTap(PointerEvent e)
    {
        e.Handled = true;
        controller.OnSwitchToNext(false).Forget("[Tutorial] tap failed");
    }

    /// <summary>The tour's own end: the overlay goes away with it.</summary>
    protected virtual void OnTourEnded()
    {
        tapArea.Clicked -= OnTap;
        SetActive(false);
    }

    /// <summary>
    /// Puts a step over its target: the hole and its catcher around it, the ring on the hole, the guide bubble with
    /// the text below it (above it when it sits in the lower half of the screen).
    /// </summary>
    public void PointAt(int followIndex, string text, Func<Vector3, Vector2>? project = null)
    {
        var target = followObj[followIndex];
        guideText.Text = text;
        UILayout.Run();
        RectF rect;
        if (target is UIElement e) rect = e.WorldRect;
        else
        {
            var p = TutorialController.CalculateCanvasPositionFormTransform(this, target, project);
            var w = ToWorld(new Vector2(p.X, p.Y));
            rect = new RectF(w.X - 120, w.Y - 120, 240, 240);
        }
        rect = new RectF(rect.X - HolePadding, rect.Y - HolePadding, rect.Width + 2 * HolePadding, rect.Height + 2 * HolePadding);
        // A round control gets a round hole; a card, or a panel as wide as the screen, its own rounded corners grown by the padding.
        var shortSide = MathF.Min(rect.Width, rect.Height);
        var roundish = MathF.Max(rect.Width, rect.Height) < shortSide * 1.3f && shortSide < Screen.Width / 2;
        var corners = new Corners(roundish ? shortSide / 2 : MathF.Min(shortSide / 2, Theme.CardRadius + HolePadding));
        tapArea.SetHoles(new Hole(rect, corners));
        var local = new Vector2(rect.X - WorldRect.X, rect.Y - WorldRect.Y);
        foreach (var box in new[] { ring, (Box)unMaskClickableMask })
        {
            box.AnchoredPosition = local;
            box.Size = new Vector2(rect.Width, rect.Height);
            box.Corners = corners;
        }
        var below = rect.Center.Y > Screen.Height / 2;
        bubble.Pivot = new Vector2(0.5f, below ? 1 : 0);
        var x = Math.Clamp(rect.Center.X - WorldRect.X, Theme.DialogWidth / 2 + Theme.Margin, WorldRect.Width - Theme.DialogWidth / 2 - Theme.Margin);
        bubble.AnchoredPosition = new Vector2(x, below ? local.Y - Theme.Gap : local.Y + rect.Height + Theme.Gap);
    }
}
