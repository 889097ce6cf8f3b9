using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// Switches the content pages of a tab strip with a sideways slide: a tab further right comes in from the right while
/// the old page leaves to the left, and the other way round. Pages slide relative to their own laid-out place, so a
/// change in the middle of a slide never leaves them shifted.
/// </summary>
public class TabManager : Widget
{
    /// <summary>How far a page travels in or out.</summary>
    public const float SlideDistance = 900;

    public List<UIElement> pages;
    public TabBar tabBar;
    public float transitionTime = 0.4f;
    public int currentTab;

    public TabManager(TabBar tabBar, params UIElement[] pages)
    {
        Name = GetType().Name;
        Anchor = Anchors.Fill;
        ClipChildren = true;
        this.tabBar = tabBar;
        this.pages = [.. pages];
        foreach (var p in pages) { p.Anchor = Anchors.Fill; Add(p); }
    }

    protected override void OnEnable()
    {
        tabBar.onTabChange += OnTabChange;
        currentTab = tabBar.currentIndex;
        for (var i = 0; i < pages.Count; i++)
        {
            pages[i].KillTweens();
            pages[i].Translation = Vector2.Zero;
            pages[i].Alpha = 1;
            pages[i].SetActive(i == currentTab);
        }
    }

    protected override void OnDisable() => tabBar.onTabChange -= OnTabChange;

    protected virtual void OnTabChange(int tab)
    {
        if (tab == currentTab || tab < 0 || tab >= pages.Count) return;
        var toLeft = currentTab < tab;
        ShowTab(pages[tab], toLeft);
        HideTab(pages[currentTab], toLeft);
        currentTab = tab;
    }

    protected virtual void ShowTab(UIElement tab, bool fromLeft)
    {
        tab.KillTweens();
        tab.Translation = new Vector2(fromLeft ? SlideDistance : -SlideDistance, 0);
        tab.SetActive(true);
        tab.TranslateTo(Vector2.Zero, transitionTime).SetEase(Ease.OutCubic);
        tab.FadeTo(1, transitionTime).SetEase(Ease.OutCubic);
    }

    protected virtual void HideTab(UIElement tab, bool toLeft)
    {
        tab.KillTweens();
        tab.TranslateTo(new Vector2(toLeft ? -SlideDistance : SlideDistance, 0), transitionTime).SetEase(Ease.OutCubic);
        tab.FadeTo(0, transitionTime).SetEase(Ease.OutCubic).OnComplete(() => tab.SetActive(false));
    }
}

/// <summary>A tab manager whose pages do not follow the strip: the time pages switch themselves.</summary>
public sealed class TimeTabManager(TabBar tabBar, params UIElement[] pages) : TabManager(tabBar, pages)
{
    protected override void OnTabChange(int tab) { }
}
