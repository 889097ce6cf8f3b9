/*
 * Folds a strip of buttons behind a cover and unfolds it again, using the button list, current
 * index and change event inherited from TabBar. Awake records where each button lies unfolded,
 * then stacks them all on the folded spot. Taps wired by the base class arrive at SelectTab, where
 * isExpand decides whether the tap unfolds the strip or makes a choice. Expand and Shrink flip
 * that flag and do nothing when the strip is already in the wanted state.
 */
using System.Numerics;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Control;

/// <summary>
/// A strip folded behind a cover button (tab 0): a tap unfolds the other buttons; choosing button 1 folds it back,
/// and the cover is current again.
/// </summary>
public sealed class AudioTabBar : TabBar
{
    public const float MoveSeconds = 0.02f;

    public UIElement shrinkedButtonPosition = null!;
    public float expandTime = 0.5f;
    public bool isExpand;
    public List<Vector2> expandedPosition = [];

    protected override void Awake()
    {
        // Must run before the loop below moves the buttons; ToList fixes the values now, where a
        // lazy query would later read the folded places.
        expandedPosition = tabButtons.Select(b => b.Translation).ToList();
        currentIndex = 0;
        isExpand = false;
        for (var i = 0; i < tabButtons.Count; i++)
        {
            var b = tabButtons[i];
            PlaceOn(b, shrinkedButtonPosition);
            if (i == 0)
            {
                b.SetActive(true);
                FadeIn(b);
            }
            else
            {
                b.Alpha = 0;
                b.SetActive(false);
            }
        }
    }

    public override void SelectTab(int index)
    {
        if (!isExpand)
        {
            // The tap is spent on unfolding: its index is dropped and no change is raised.
            Expand();
            return;
        }
        if (animating || index == currentIndex) return;
        currentIndex = index;
        RaiseTabChange(index);
        // For index 1, listeners hear 1 first; Shrink then puts currentIndex back to 0 without
        // raising a change, so button 1 can be chosen again after the next unfolding.
        if (index == 1) Shrink();
    }

    public void Expand()
    {
        if (isExpand) return;
        isExpand = true;
        for (var i = 0; i < tabButtons.Count; i++)
        {
            var b = tabButtons[i];
            b.KillTweens();
            // A button with no recorded place, such as one added after Awake, goes to zero
            // translation instead of throwing.
            b.TranslateTo(expandedPosition.ElementAtOrDefault(i), MoveSeconds).SetEase(Ease.OutCubic);
            b.Scale = Vector2.One;
            if (i == 0)
            {
                PageMotion.Of(b).Begin(closing: true).Run(b.FadeTo(0, expandTime).SetEase(Ease.OutCubic));
                b.SetActive(false);
            }
            else
            {
                b.SetActive(true);
                FadeIn(b);
            }
        }
    }

    public void Shrink()
    {
        if (!isExpand) return;
        isExpand = false;
        for (var i = 0; i < tabButtons.Count; i++)
        {
            var b = tabButtons[i];
            b.KillTweens();
            b.Scale = Vector2.One;
            b.MoveWorldTo(shrinkedButtonPosition.WorldPosition, MoveSeconds).SetEase(Ease.OutCubic);
            if (i == 0)
            {
                b.SetActive(true);
                FadeIn(b);
            }
            else
            {
                PageMotion.Of(b).Begin(closing: true).Run(b.FadeTo(0, expandTime).SetEase(Ease.OutCubic));
                b.SetActive(false);
            }
        }
        currentIndex = 0;
    }

    void FadeIn(UIElement b)
    {
        var motion = PageMotion.Of(b).Begin(closing: false);
        motion.Run(b.FadeTo(1, expandTime).SetEase(Ease.OutCubic).OnComplete(motion.Finish));
    }
}
