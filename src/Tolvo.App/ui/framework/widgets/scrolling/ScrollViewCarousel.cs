/*
 * Scrolls a horizontal list from start to end in repeated passes. StartCarousel waits, refreshes
 * the layout and starts the first Pass only if the content overflows the view; each Pass then
 * launches the next while isScrolling holds. The running tween is kept in anim, so that a restart
 * or disabling can kill it.
 */
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// A marquee: a horizontal list that scrolls slowly from its start to its end, rests, jumps back and goes again.
/// Content no wider than the view never moves.
/// </summary>
public sealed class ScrollViewCarousel : Widget
{
    public Tween? anim;
    public float contentWidth, viewportWidth;
    public ScrollView scrollRect;
    /// <summary>Units a second.</summary>
    public float scrollSpeed = 35;
    public float delayBetweenLoops = 1.5f;
    public float delayAfterEnd = 1.5f;
    public bool isScrolling = true;

    public ScrollViewCarousel(ScrollView horizontalList)
    {
        Name = nameof(ScrollViewCarousel);
        scrollRect = horizontalList;
        scrollRect.Anchor = Anchors.Fill;
        Add(scrollRect);
    }

    public async Task StartCarousel()
    {
        anim?.Kill();
        await Frame.Delay(2);
        // The lengths compared next come from layout, so it is run first.
        UILayout.Run();
        if (scrollRect.ContentLength > scrollRect.ViewportLength) Pass().Forget("[ScrollViewCarousel] pass failed");
    }

    async Task Pass()
    {
        if (scrollRect.IsDestroyed) return;
        scrollRect.NormalizedPosition = 1;
        await Frame.Delay(delayBetweenLoops);
        // The list may have been destroyed during the wait, so it is checked again before use.
        if (scrollRect.IsDestroyed) return;
        contentWidth = scrollRect.ContentLength;
        viewportWidth = scrollRect.ViewportLength;
        // Constant speed makes the time follow the overflow: 1050 units of content in a 350 view
        // take 700 / 35 = 20 seconds.
        var duration = (contentWidth - viewportWidth) / scrollSpeed;
        anim = Tween.To(() => 1 - scrollRect.NormalizedPosition, v => scrollRect.NormalizedPosition = 1 - v, 1, duration)
            .SetEase(Ease.Linear).SetFixedStep().SetTarget(scrollRect);
        await Frame.Delay(duration);
        await Frame.Delay(delayAfterEnd);
        // The flag is read only here, so clearing it lets the current pass finish.
        if (isScrolling) Pass().Forget("[ScrollViewCarousel] pass failed");
    }

    protected override void OnDisable() => anim?.Kill();
}
