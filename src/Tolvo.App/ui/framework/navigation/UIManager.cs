using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI;

/// <summary>
/// The page stack of a scene. Its pages are the direct children of <see cref="rootCanvas"/>; opening one pushes it
/// and plays its transition, going back hides the top page and shows the one below. Every navigation masks all
/// input for 300 ms and raises <see cref="uiIsBusy"/> meanwhile.
/// </summary>
/// <example>
/// <code>
/// var stack = UIManager.Create(sceneRoot, "MainPages");
/// var mail = stack.AddPage(new MailListPageView());   // a component whose Layout() builds the page
/// stack.Forward(mail);                                 // or Popup(mail), Back(), CloseAllPages()
/// </code>
/// </example>
public sealed class UIManager : Component
{
    public const float NavigationSeconds = 0.3f;

    /// <summary>The page stack enabled last; cleared when that one is disabled.</summary>
    public static UIManager? Current { get; private set; }

    /// <summary>The element whose direct children are the pages.</summary>
    public UIElement rootCanvas = null!;

    /// <summary>Where every shown page is placed; none keeps each page at its own place in the layout.</summary>
    public Node? displayPosition;

    /// <summary>The page shown when the stack starts.</summary>
    public UIElement? initialPage;

    /// <summary>Raised at the start of every <see cref="Back"/>, and after <see cref="CloseAllPages"/> has hidden the pages.</summary>
    public event Action? onBack;

    public readonly Stack<UIElement> pageStack = new();

    /// <summary>The transition each page was last shown with; read when it is hidden.</summary>
    public readonly Dictionary<UIElement, IFade> fadeDict = new(ReferenceEqualityComparer.Instance);

    /// <summary>True while a navigation's input mask is up.</summary>
    public bool uiIsBusy;

    /// <summary>
    /// A page stack for a scene: a full-screen canvas in the pages layer that goes away with the scene's root.
    /// </summary>
    public static UIManager Create(Node sceneRoot, string name, UIElement? layer = null)
    {
        var canvas = SceneCanvas.Create(sceneRoot, layer ?? UILayers.Pages, name);
        // The stack lives on the scene, not on its canvas, which HideActivePages switches off.
        var holder = new Node(name + "Stack");
        var manager = new UIManager { rootCanvas = canvas };
        holder.AddComponent(manager);
        sceneRoot.Add(holder);
        return manager;
    }

    /// <summary>
    /// Builds a page from its view (a component with a <c>Layout()</c>), puts it hidden into the canvas and gives it
    /// the view. The page object is the view's node; it reports its views to analytics under <paramref name="pageId"/>, or
    /// else the view's type name, since every page the kit builds carries the kit's own node name.
    /// </summary>
    public T AddPage<T>(T view, string? pageId = null) where T : Component, IPageLayout
    {
        AddPage(view.Layout(), pageId ?? view.GetType().Name).AddComponent(view);
        return view;
    }

    /// <summary>
    /// Puts a page, hidden, into the canvas; it reports its views to analytics under <paramref name="pageId"/>, or
    /// without one under its object's name.
    /// </summary>
    public UIElement AddPage(UIElement page, string? pageId = null)
    {
        if (page.GetComponent<UIPageTracker>() == null) page.AddComponent(new UIPageTracker { pageId = pageId ?? "" });
        page.Alpha = 0;
        page.SetActive(false);
        rootCanvas.Add(page);
        return page;
    }

    protected override void OnEnable() => Current = this;

    protected override void OnDisable()
    {
        if (Current == this) Current = null;
    }

    protected override void Start()
    {
        foreach (var child in rootCanvas.Children.OfType<UIElement>().ToArray())
        {
            if (child == initialPage)
            {
                child.Alpha = 1;
                child.SetActive(true);
                pageStack.Push(child);
            }
            // A page opened before the stack started stays open.
            else if (!pageStack.Contains(child))
            {
                child.Alpha = 0;
                child.SetActive(false);
            }
        }
    }

    public void Forward(UIElement newPage, bool isMenu = false)
    {
        if (pageStack.TryPeek(out var top)) Hide(top);
        pageStack.Push(newPage);
        Show(newPage, isMenu ? new FadeMenu() : new FadePage());
        SetUICD().Forget("[UIManager] navigation lock failed");
    }

    public void Forward(Component view, bool isMenu = false) => Forward(PageOf(view), isMenu);

    public void Popup(UIElement newPage)
    {
        EventTracker.AddHint("UIManager.Popup " + newPage.Name);
        pageStack.Push(newPage);
        Show(newPage, new FadePopup());
        SetUICD().Forget("[UIManager] navigation lock failed");
    }

    public void Popup(Component view) => Popup(PageOf(view));

    /// <summary>
    /// Opens a page of the screen over its own page, one the back key closes before it leaves the screen:
    /// with <paramref name="close"/> (what the page's close button does), by default a step back on this stack.
    /// </summary>
    public void PopupOver(UIElement page, Action? close = null)
    {
        Popup(page);
        BackKeyPages.Opened(this, page, close ?? Back);
    }

    public void PopupOver(Component view, Action? close = null) => PopupOver(PageOf(view), close);

    /// <inheritdoc cref="PopupOver(UIElement, Action?)"/>
    public void ForwardOver(UIElement page, Action? close = null)
    {
        Forward(page);
        BackKeyPages.Opened(this, page, close ?? Back);
    }

    public void ForwardOver(Component view, Action? close = null) => ForwardOver(PageOf(view), close);

    public void Back()
    {
        onBack?.Invoke();
        if (pageStack.Count == 0) return;
        Hide(pageStack.Pop());
        if (pageStack.TryPeek(out var top)) Show(top, new FadePopup());
        SetUICD().Forget("[UIManager] navigation lock failed");
    }

    public void CloseAllPages()
    {
        while (pageStack.TryPop(out var page)) Hide(page);
        onBack?.Invoke();
        SetUICD().Forget("[UIManager] navigation lock failed");
    }

    /// <summary>Closes every page, then shows this one at once without putting it on the stack.</summary>
    public void Replace(UIElement page)
    {
        CloseAllPages();
        Show(page, new FadeMenu());
    }

    /// <summary>Deactivates the pages of the stack at once, keeping the entries, then opens the initial page again.</summary>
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

    public int GetPageCount => pageStack.Count;

    public void HideActivePages() => rootCanvas.SetActive(false);

    public void RestoreActivePages() => rootCanvas.SetActive(true);

    public void Show(UIElement? page, IFade fade)
    {
        if (page == null) return;
        PlaceAt(page, displayPosition);
        var motion = PageMotion.Of(page);
        // A page that is shown stays as it is; one that is still fading out is taken back.
        if (page.ActiveSelf && !motion.Closing) return;
        // The page that opens draws over those already open, whichever of them was built later.
        page.SetAsLastSibling();
        fade.Show(page);
        fadeDict[page] = fade;
        page.GetComponent<UIPageTracker>()?.TrackOpen();
    }

    public void Hide(UIElement? page)
    {
        if (page == null || !page.ActiveSelf) return;
        if (fadeDict.TryGetValue(page, out var fade))
        {
            fade.Close(page);
            page.GetComponent<UIPageTracker>()?.TrackClose();
        }
        else Log.Error("No fade found for " + page.Name);
    }

    /// <summary>The navigation lock: the global mask and the busy flag for 300 ms. Locks are not counted.</summary>
    public async Task SetUICD()
    {
        GlobalUIMask.Instance.Show();
        uiIsBusy = true;
        await Frame.Delay(NavigationSeconds);
        uiIsBusy = false;
        if (!GlobalUIMask.isDestroy) GlobalUIMask.Instance.Hide();
    }

    /// <summary>Moves a page to the display position, or back to its own place in the layout.</summary>
    internal static void PlaceAt(UIElement page, Node? displayPosition)
    {
        page.LayoutNow();
        if (displayPosition == null) page.Translation = Vector2.Zero;
        else page.WorldPosition = new Vector2(displayPosition.Position.X, displayPosition.Position.Y);
    }

    static UIElement PageOf(Component view) =>
        view.Node as UIElement ?? throw new InvalidOperationException($"{view.GetType().Name} is not on a page element");
}

/// <summary>A page view that builds its own tree: the page object it is attached to.</summary>
public interface IPageLayout
{
    UIElement Layout();
}
