using System.Numerics;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Control;

/// <summary>
/// A tab strip folded into its current tab: a tap unfolds every tab, a second tap chooses one (or the current one)
/// and folds the strip again. It is laid out folded whenever it is enabled.
/// </summary>
public sealed class DynamicTabBar : TabBar
{
    /// <summary>The strip's backdrop, shown while unfolded.</summary>
    public UIElement? background;
    public UIElement shrinkedButtonPosition = null!;
    public float expandTime = 0.5f;
    /// <summary>How far the whole strip moves right while unfolded; 0 keeps it in place.</summary>
    public float rootObjMoveDistanceOnExpand;
    public bool isEnabled = true;
    public bool isExpand;
    /// <summary>Each tab's place when unfolded: its own place in the layout.</summary>
    public List<Vector2> expandedPosition = [];

    UIElement StripElement => (UIElement)Node;

    protected override void Awake() => expandedPosition = tabButtons.Select(b => b.Translation).ToList();

    protected override void OnEnable()
    {
        base.OnEnable();
        // A strip enabled again is folded in look and in state alike.
        isExpand = false;
        if (background != null) { background.KillTweens(); background.Alpha = 0; }
        for (var i = 0; i < tabButtons.Count; i++)
        {
            var b = tabButtons[i];
            PageMotion.Of(b).Stop();
            PlaceOn(b, shrinkedButtonPosition);
            b.Alpha = i == currentIndex ? 1 : 0;
            b.SetActive(i == currentIndex);
        }
    }

    public override void SelectTab(int index)
    {
        if (!isEnabled) return;
        if (!isExpand)
        {
            Expand();
            return;
        }
        base.SelectTab(index);
        Shrink();
    }

    public void Expand()
    {
        if (isExpand) return;
        isExpand = true;
        if (rootObjMoveDistanceOnExpand != 0) StripElement.TranslateTo(StripElement.Translation + new Vector2(rootObjMoveDistanceOnExpand, 0), expandTime);
        background?.FadeTo(1, expandTime);
        for (var i = 0; i < tabButtons.Count; i++)
        {
            var b = tabButtons[i];
            var motion = PageMotion.Of(b).Begin(closing: false);
            motion.Run(b.TranslateTo(expandedPosition.ElementAtOrDefault(i), expandTime).SetEase(Ease.OutCubic));
            if (i == currentIndex) continue;
            b.SetActive(true);
            motion.Run(b.FadeTo(1, expandTime).SetEase(Ease.OutCubic).OnComplete(motion.Finish));
        }
    }

    public void Shrink()
    {
        if (!isExpand) return;
        isExpand = false;
        background?.FadeTo(0, expandTime);
        var spot = ShrinkTranslation();
        for (var i = 0; i < tabButtons.Count; i++)
        {
            var b = tabButtons[i];
            var motion = PageMotion.Of(b).Begin(closing: i != currentIndex);
            motion.Run(b.TranslateTo(spot[i], expandTime).SetEase(Ease.OutCubic));
            if (i == currentIndex) continue;
            // The fade's end deactivates the tab, unless an unfolding has taken it back meanwhile.
            motion.Run(b.FadeTo(0, expandTime).SetEase(Ease.OutCubic).OnComplete(() =>
            {
                motion.Finish();
                b.SetActive(false);
            }));
        }
        if (rootObjMoveDistanceOnExpand != 0) StripElement.TranslateTo(StripElement.Translation - new Vector2(rootObjMoveDistanceOnExpand, 0), expandTime);
    }

    /// <summary>For each tab, the translation that puts it on the folded spot.</summary>
    List<Vector2> ShrinkTranslation()
    {
        StripElement.LayoutNow();
        var target = shrinkedButtonPosition.WorldPosition;
        return tabButtons.Select(b => b.Translation + (b.ParentElement is { } p ? p.ToLocal(target) - p.ToLocal(b.WorldPosition) : target - b.WorldPosition)).ToList();
    }
}
