using System.Numerics;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// A button that unfolds a set of items out of one spot and folds them back; the first item stays where it is laid
/// out. The items' places are taken before anything moves, so the first unfolding already knows where they belong.
/// </summary>
public sealed class ExpandPanel : Widget
{
    public bool isExpand;
    public UIElement baseGroup;
    public Vector2 expandButtonOriginalPos;
    public Vector2[] expandItemsOriginalPos = [];
    public float expandDuration = 0.25f;
    public int itemCount;
    public UIElement expandButton;
    public UIElement? glowBackground;
    public bool expandButtonAnim = true;
    public bool expandOnEnable = true;
    public UIElement expandButtonShrinkPosition, expandItemsShrinkPosition;
    public List<UIElement> expandItems;

    bool saved;

    /// <summary>The button and the items laid out by their anchors; the two markers name where everything folds to.</summary>
    public ExpandPanel(UIElement expandButton, UIElement buttonShrinkSpot, UIElement itemsShrinkSpot, UIElement? glow, params UIElement[] items)
    {
        Name = nameof(ExpandPanel);
        baseGroup = this;
        this.expandButton = expandButton;
        expandButtonShrinkPosition = buttonShrinkSpot;
        expandItemsShrinkPosition = itemsShrinkSpot;
        glowBackground = glow;
        expandItems = [.. items];
        itemCount = items.Length;
        Add(glow, buttonShrinkSpot, itemsShrinkSpot);
        Add(items);
        Add(expandButton);
        expandButton.Clicked += e => { e.Handled = true; ChangeState(); };
    }

    /// <summary>Takes the button's and the items' places as laid out.</summary>
    public void ReSet()
    {
        UILayout.Run();
        expandButtonOriginalPos = expandButton.WorldPosition;
        expandItemsOriginalPos = expandItems.Select(i => i.WorldPosition).ToArray();
        saved = true;
    }

    protected override void OnEnable()
    {
        if (!saved) ReSet();
        if (expandOnEnable) Expand();
        else Shrink();
    }

    public void Expand()
    {
        isExpand = true;
        for (var i = 1; i < expandItems.Count; i++)
        {
            var item = expandItems[i];
            item.KillTweens();
            item.SetActive(true);
            item.MoveWorldTo(expandItemsOriginalPos[i], expandDuration);
            item.FadeTo(1, expandDuration);
        }
        if (expandButtonAnim)
        {
            expandButton.KillTweens();
            expandButton.MoveWorldTo(expandButtonOriginalPos, expandDuration);
            expandButton.ScaleTo(new Vector2(-1, 1), expandDuration);
        }
        glowBackground?.KillTweens();
        glowBackground?.FadeTo(1, 2 * expandDuration);
    }

    public void Shrink()
    {
        isExpand = false;
        UILayout.Run();
        var spot = expandItemsShrinkPosition.WorldPosition;
        for (var i = 1; i < expandItems.Count; i++)
        {
            var item = expandItems[i];
            item.KillTweens();
            item.MoveWorldTo(spot, expandDuration);
            item.FadeTo(0, expandDuration).OnComplete(() => item.SetActive(false));
        }
        if (expandButtonAnim)
        {
            expandButton.KillTweens();
            expandButton.MoveWorldTo(expandButtonShrinkPosition.WorldPosition, expandDuration);
            expandButton.ScaleTo(Vector2.One, expandDuration);
        }
        glowBackground?.KillTweens();
        glowBackground?.FadeTo(0, 0.5f * expandDuration);
    }

    public void ChangeState()
    {
        if (isExpand) Shrink();
        else Expand();
    }

    public void Appear()
    {
        baseGroup.KillTweens();
        baseGroup.SetActive(true);
        baseGroup.FadeTo(1, 0.15f);
    }

    public void Disappear()
    {
        baseGroup.KillTweens();
        baseGroup.FadeTo(0, 0.15f).OnComplete(() => baseGroup.SetActive(false));
    }
}
