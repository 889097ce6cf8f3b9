/*
 * Keeps a stack of pages that are children of one canvas. The navigation methods change the stack,
 * hand the pages to Show and Hide, which run their tweens through each page's PageMotion, and
 * start WaitTransition without awaiting it. While the router is enabled, the back key enters
 * through Back, which may wait for the top page's answer before it pops. The input mask is the
 * global one, shared with the other page stacks.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI.Mvvm;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI;

/// <summary>
/// A page stack that opens pages by route name and lets the top page refuse to go back. Every page comes with one
/// transition (it rises and grows in 0.3 s, sinks and shrinks away in 0.4 s), and every navigation masks input for
/// 400 ms. At most one router is enabled at a time; no shipped scene holds one, so the back key is not handled twice.
/// </summary>
public sealed class UIRouter : Component
{
    /// <summary>
    /// As long as HideSeconds, the longer of the two transitions, so the mask stays up until a
    /// closing page has sunk away.
    /// </summary>
    public const float NavigationSeconds = 0.4f;
    public const float ShowSeconds = 0.3f;
    public const float HideSeconds = 0.4f;
    public const float Drop = 200;

    public static UIRouter? Current { get; private set; }

    public UIElement rootCanvas = null!;
    public Node? displayPosition;
    public UIElement? initialPage;
    /// <summary>
    /// Looked up with exact case. An unknown name throws in the indexer, before a page is hidden or
    /// the stack changes.
    /// </summary>
    public readonly Dictionary<string, UIElement> routes = new(StringComparer.Ordinal);
    public readonly Stack<UIElement> pageStack = new();

    public UIElement? initialRoute => initialPage;

    public int GetPageCount => pageStack.Count;

    protected override void OnEnable()
    {
        if (Current != null && Current != this) throw new InvalidOperationException("duplicated UIRouter");
        Current = this;
        Input.GoBackDetector.Instance.AddGoBackEvent(OnGoBack);
    }

    protected override void OnDisable()
    {
        // A router refused by OnEnable never became Current, so disabling it leaves the active
        // router's registration alone.
        if (Current != this) return;
        Current = null;
        if (Input.GoBackDetector.HasInstance) Input.GoBackDetector.Instance.RemoveGoBackEvent(OnGoBack);
    }

    void OnGoBack() => Back().Forget("[UIRouter] back failed");

    protected override void Start()
    {
        // Loops over a copy, so a page that alters the canvas's children while being activated
        // cannot break the loop. The initial page appears without transition, mask or tracking.
        foreach (var child in rootCanvas.Children.OfType<UIElement>().ToArray())
        {
            var initial = child == initialPage;
            child.Alpha = initial ? 1 : 0;
            child.SetActive(initial);
            if (initial) pageStack.Push(child);
        }
    }

    public void Forward(UIElement newPage)
    {
        if (pageStack.TryPeek(out var top)) Hide(top);
        pageStack.Push(newPage);
        Show(newPage);
        WaitTransition().Forget("[UIRouter] navigation lock failed");
    }

    public void Forward(string newPageName) => Forward(routes[newPageName]);

    /// <summary>
    /// The page below stays active, so a later Back finds it already shown and plays no opening for
    /// it.
    /// </summary>
    public void Popup(UIElement newPage)
    {
        pageStack.Push(newPage);
        Show(newPage);
        WaitTransition().Forget("[UIRouter] navigation lock failed");
    }

    public void Popup(string newPageName) => Popup(routes[newPageName]);

    /// <summary>Closes the top page unless its <see cref="ViewPage.CanBack"/> answers false.</summary>
    public async Task Back()
    {
        if (!pageStack.TryPeek(out var top)) return;
        // The page stays on the stack while its answer is awaited; one without a ViewPage always
        // agrees.
        if (top.GetComponent<ViewPage>() is { } view && !await view.CanBack()) return;
        // Another run may have popped it while this one waited for the answer.
        if (!pageStack.TryPeek(out var still) || still != top) return;
        Hide(pageStack.Pop());
        if (pageStack.TryPeek(out var below)) Show(below);
        WaitTransition().Forget("[UIRouter] navigation lock failed");
    }

    /// <summary>
    /// The page is shown but not pushed: afterwards IsEmpty answers true and Back has nothing to
    /// pop.
    /// </summary>
    public void Replace(UIElement page)
    {
        CloseAllPages();
        Show(page);
    }

    public void Replace(string pageName) => Replace(routes[pageName]);

    public void CloseAllPages()
    {
        while (pageStack.TryPop(out var page)) Hide(page);
        WaitTransition().Forget("[UIRouter] navigation lock failed");
    }

    /// <summary>
    /// The entries stay and the initial page is pushed on top: A, B with A as initial page becomes
    /// A, B, A.
    /// </summary>
    public void ResetState()
    {
        foreach (var page in pageStack)
        {
            PageMotion.Of(page).Stop();
            page.SetActive(false);
        }
        if (initialPage != null) Forward(initialPage);
    }

    public bool IsEmpty() => pageStack.Count == 0;

    public void HideActivePages() => rootCanvas.SetActive(false);

    public void RestoreActivePages() => rootCanvas.SetActive(true);

    public void Show(UIElement? route)
    {
        if (route == null) return;
        // Must precede reading the rest position: Hide leaves a page 200 units low, and without
        // this reset each reopening would settle 200 lower.
        UIManager.PlaceAt(route, displayPosition);
        var motion = PageMotion.Of(route);
        if (route.ActiveSelf && !motion.Closing)
        {
            route.Alpha = 1;
            return;
        }
        // Alpha is not reset, so a page taken back at alpha 0.5 during its closing fades on from
        // 0.5, while position and scale restart.
        motion.Begin(closing: false);
        route.SetActive(true);
        var rest = route.Translation;
        route.Translation = rest - new Vector2(0, Drop);
        route.Scale = new Vector2(0.4f);
        motion.Run(route.TranslateTo(rest, ShowSeconds));
        motion.Run(route.ScaleTo(1, ShowSeconds).SetEase(Ease.OutBack));
        motion.Run(route.FadeTo(1, ShowSeconds).OnComplete(motion.Finish));
        route.GetComponent<UIPageTracker>()?.TrackOpen();
    }

    public void Hide(UIElement? route)
    {
        if (route == null || !route.ActiveSelf) return;
        var motion = PageMotion.Of(route).Begin(closing: true);
        // Relative to where the page is now: one caught 50 units below its rest while rising sinks
        // to 250 below.
        motion.Run(route.TranslateTo(route.Translation - new Vector2(0, Drop), HideSeconds));
        motion.Run(route.ScaleTo(0.6f, HideSeconds).SetEase(Ease.OutBack));
        motion.Run(route.FadeTo(0, HideSeconds).SetEase(Ease.OutBack).OnComplete(() =>
        {
            motion.Finish();
            route.SetActive(false);
        }));
        route.GetComponent<UIPageTracker>()?.TrackClose();
    }

    public async Task WaitTransition()
    {
        GlobalUIMask.Instance.Show();
        await Frame.Delay(NavigationSeconds);
        // The mask may be destroyed during the delay, so this is checked before Instance is used
        // again.
        if (!GlobalUIMask.isDestroy) GlobalUIMask.Instance.Hide();
    }
}
