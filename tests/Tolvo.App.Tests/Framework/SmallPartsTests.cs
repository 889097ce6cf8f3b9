/*
 * Exercises separate pieces of the UI framework: name cleaning, links, the back key, tab strips
 * and routed pages. Each test builds the nodes it needs, adds them to a UI layer, and sends taps
 * or keys before it looks at callbacks and active flags. Several pieces are reached through static
 * instances, so the class belongs to the shared collection. The animated parts need time between
 * steps: a tap sent too early is ignored, and a flag read too early still shows the old state.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Mvvm;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.App.Tests.Services;
using Tolvo.Engine.Input;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace Tolvo.App.Tests.Framework;

using Theme = com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Theme;

[Collection(Services.AppStatics.Name)]
public sealed class SmallPartsTests : FrameworkFixture
{
    /// <summary>
    /// Width counts a Chinese character as two and a Latin letter as one: "星星ab" with limit 5 keeps
    /// 2 + 2 + 1 and loses the b. An emoji, an ampersand and a full-width comma each turn into one
    /// space. The toast reports a cut, not a replaced character.
    /// </summary>
    [Theory]
    [InlineData("abc", 3, "abc", false)]
    [InlineData("abcd", 3, "abc", true)]
    [InlineData("星星ab", 5, "星星a", true)]
    [InlineData("a\U0001F600b", 10, "a b", false)]
    [InlineData("小星&cat", 20, "小星 cat", false)]
    [InlineData("托沃，2024", 20, "托沃 2024", false)]
    [InlineData("", 5, "", false)]
    public void Names_are_cleaned_and_cut_to_their_display_width(string name, int limit, string kept, bool toast)
    {
        Assert.Equal(kept, UITool.CheckAndResetName(name, limit));
        // The toast is looked up among the visible texts, so frames must run between the call and
        // the check.
        Frames();
        Assert.Equal(toast, UIInspector.VisibleTexts(UILayers.Toasts).Any(t => t.Text == UITool.TooLong));
    }

    [Theory]
    [InlineData("https://tolvo.example/agreement", true)]
    [InlineData("http://tolvo.example", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    public void Links_open_only_web_addresses(string link, bool opens) => Assert.Equal(opens, LinkOpener.IsWebAddress(link));

    [Theory]
    [InlineData("https://tolvo.example/privacy", true)]
    [InlineData("file:///home/user/.ssh/id_rsa", false)]
    public void A_tap_on_a_link_opens_it_in_the_browser_when_it_is_a_web_address(string link, bool opens)
    {
        var platform = new BrowserRecorder();
        // The recorder becomes the platform before the tap, and its Opened list then shows which
        // addresses were handed over; a refused link must leave that list empty.
        Tolvo.Engine.Graphics.Host.Platform = platform;
        var text = new Label($"<link={link}>隐私政策</link>", Style.Body) { Anchor = Anchors.Center };
        UILayers.Pages.Add(text);
        text.AddComponent<LinkOpener>();
        Frames();
        // The link tag encloses the label's whole text, so a tap on the label lands on the link.
        Tap(text);
        Assert.Equal(opens ? [link] : [], platform.Opened);
    }

    [Fact]
    public void The_back_key_runs_the_highest_layer_once_a_second()
    {
        var back = GoBackController.Instance;
        var ran = new List<string>();
        var popupDone = true;
        back.PushState(GoBackLevel.Page, "page", () => { ran.Add("page"); return true; });
        back.PushState(GoBackLevel.Popup, "popup", () => { ran.Add("popup"); return popupDone; });
        Frames();
        // The presses come at 0, 0.5 and 1.1 s. The first runs the popup handler, the second falls
        // within the same second and is dropped, and the third runs the page handler, because a
        // handler that returned true has left its layer.
        UIInput.Handle(new KeyDown(KeyCode.Escape, KeyMods.None, false));
        Run(0.5);
        UIInput.Handle(new KeyDown(KeyCode.Escape, KeyMods.None, false));
        Assert.Equal(["popup"], ran);
        Run(0.6);
        UIInput.Handle(new KeyDown(KeyCode.Escape, KeyMods.None, false));
        Assert.Equal(["popup", "page"], ran);

        // A page handler that succeeds clears the popups above it.
        back.PushState(GoBackLevel.Page, "page2", () => true);
        back.PushState(GoBackLevel.Popup, "stuck", () => false);
        // The stuck handler returns false, so the call fails and its entry stays on the popup
        // layer. The next call names the page level, where page2 succeeds, and that is what
        // empties the popup layer.
        Assert.False(back.TriggerGoBack());
        Assert.True(back.TriggerGoBack(GoBackLevel.Page, true));
        Assert.Empty(back.multilevelStack[GoBackLevel.Popup]);
        Assert.True(Logs.Has("Go Back From [stuck]"));
    }

    [Fact]
    public void The_quit_listener_is_only_held_and_replaced()
    {
        var handler = PhoneBackHandler.Instance;
        var ran = 0;
        handler.AddListener("Login", () => ran++);
        handler.SetPhoneBackQuitFunction("Login");
        Assert.True(handler.HasListener);
        // Registering and selecting the listener makes HasListener true, but the key must neither
        // run it nor bring up a dialog.
        UIInput.Handle(new KeyDown(KeyCode.Escape, KeyMods.None, false));
        Frames();
        Assert.Equal(0, ran);
        // HasInstance is asked first, so Instance is read only when a dialog controller already
        // exists.
        Assert.False(DialogController.HasInstance && DialogController.Instance.IsShown);
    }

    [Fact]
    public void A_tab_strip_glides_to_a_tapped_tab_and_ignores_taps_meanwhile()
    {
        var strip = TabBar.Strip("日", "周", "月");
        UILayers.Pages.Add(Page(Theme.Focus, strip));
        var changes = new List<int>();
        strip.Bar.onTabChange += changes.Add;
        Frames();
        // Drops whatever the strip reported while starting up, so the list below holds only
        // changes caused by the test.
        changes.Clear();
        Tap(strip.Bar.tabButtons[2]);
        Run(0.2);
        // At 0.2 s the mask is still gliding, so both taps are ignored, the one on another tab as
        // well as the one on the target. By 0.6 s the mask must sit exactly on the third tab.
        Tap(strip.Bar.tabButtons[1]);
        Tap(strip.Bar.tabButtons[2]);
        Assert.Equal([2], changes);
        Run(0.4);
        Assert.Equal(strip.Bar.tabButtons[2].WorldPosition, strip.Bar.selectedMask!.WorldPosition);
        strip.Bar.currentIndex = 0;
        // Setting currentIndex alone reports nothing here; InitTab applies it and adds the 0 to
        // the changes.
        strip.Bar.InitTab();
        Assert.Equal([2, 0], changes);
        // No tab carries this label, so FocusOn must leave the index at 0 rather than throw.
        strip.Bar.FocusOn("年");
        Assert.Equal(0, strip.Bar.currentIndex);
    }

    [Fact]
    public void A_folding_strip_unfolds_then_chooses_and_is_folded_again_after_a_re_enable()
    {
        var spot = new UIElement { Name = "Spot", Width = 240, Height = 100, Anchor = Anchors.TopLeft };
        var tabs = new[] { PrimaryButton("专注"), PrimaryButton("运动"), PrimaryButton("睡眠") };
        var strip = new Row(tabs) { Name = "Strip", Anchor = Anchors.Top };
        UILayers.Pages.Add(new UIElement(spot, strip) { Name = "Holder" });
        var bar = new DynamicTabBar { shrinkedButtonPosition = spot, tabButtons = [.. tabs] };
        strip.AddComponent(bar);
        var changes = new List<int>();
        bar.onTabChange += changes.Add;
        Frames();
        changes.Clear();
        Assert.False(tabs[1].ActiveSelf);
        // While folded, only the chosen tab is active. Tapping it unfolds the strip without
        // reporting a change, which is why the changes later hold just the 1 from the second tap.
        Tap(tabs[0]);
        Run(0.6);
        Assert.True(bar.isExpand);
        Assert.True(tabs[1].ActiveSelf);
        Tap(tabs[1]);
        Run(0.6);
        Assert.Equal([1], changes);
        Assert.False(bar.isExpand);
        Assert.False(tabs[0].ActiveSelf);

        // The chosen tab is now the second one, so it is the one left to tap. This unfolds the
        // strip again, so that the disabling below catches it unfolded.
        Tap(tabs[1]);
        Run(0.6);
        strip.SetActive(false);
        strip.SetActive(true);
        // No frame has run since the re-enable, so folding has to happen in the enable or disable
        // step itself and not in a later update.
        Assert.False(bar.isExpand);
        Tap(tabs[1]);
        Run(0.6);
        Assert.True(bar.isExpand, "the first tap after a re-enable unfolds");
    }

    [Fact]
    public void A_cover_strip_unfolds_and_folds_when_its_second_button_is_chosen()
    {
        var spot = new UIElement { Name = "Spot", Width = 120, Height = 120, Anchor = Anchors.TopLeft };
        var buttons = new UIElement[] { IconButton(Icon.Music), IconButton(Icon.Pause), IconButton(Icon.Volume) };
        var strip = new Row(buttons) { Name = "Audio", Anchor = Anchors.Top };
        UILayers.Pages.Add(new UIElement(spot, strip) { Name = "Holder" });
        // Lays out the nodes before the bar is added, so the spot and the buttons already have
        // their places when it starts.
        UILayers.Pages.LayoutNow();
        var bar = new AudioTabBar { shrinkedButtonPosition = spot, tabButtons = [.. buttons] };
        strip.AddComponent(bar);
        var changes = new List<int>();
        bar.onTabChange += changes.Add;
        Run(0.6);
        changes.Clear();
        Assert.False(buttons[1].ActiveSelf);
        Tap(buttons[0]);
        Run(0.6);
        Assert.True(bar.isExpand);
        // The third button reports its choice and leaves the strip unfolded, while the second
        // reports and folds it. After folding the index is 0 and the first button is shown,
        // although the last reported change was 1.
        Tap(buttons[2]);
        Assert.True(bar.isExpand);
        Tap(buttons[1]);
        Run(0.6);
        Assert.Equal([2, 1], changes);
        Assert.False(bar.isExpand);
        Assert.Equal(0, bar.currentIndex);
        Assert.True(buttons[0].ActiveSelf);
    }

    /// <summary>
    /// Answers CanBack from a switch the test controls. allow starts as false, so the first Back is
    /// refused; bound counts calls to InitViewModel, which shows that opening the page once binds
    /// it once.
    /// </summary>
    sealed class GuardedPage : ViewPage
    {
        public bool allow;
        public int bound;
        protected override void InitViewModel(BindingContext bindingContext) => bound++;
        public override Task<bool> CanBack() => Task.FromResult(allow);
    }

    [Fact]
    public async Task A_routed_page_can_refuse_to_go_back()
    {
        var canvas = new UIElement { Name = "Routes" };
        UILayers.Pages.Add(canvas);
        var router = canvas.AddComponent<UIRouter>();
        router.rootCanvas = canvas;
        var first = Page(Theme.Accent, Header("一"));
        var second = Page(Theme.Accent, Header("二"));
        canvas.Add(first, second);
        var guard = second.AddComponent(new GuardedPage { pageName = "second" });
        router.routes["second"] = second;
        router.initialPage = first;
        Frames();
        router.Forward("second");
        Run(0.5);
        Assert.Equal(1, guard.bound);
        await router.Back();
        // Both pages are still counted, the initial one and the second: a refused Back must leave
        // the router's entries as they were.
        Assert.Equal(2, router.GetPageCount);
        guard.allow = true;
        await router.Back();
        Run(0.5);
        Assert.False(second.ActiveSelf);
        Assert.True(first.ActiveSelf);
        Assert.Throws<KeyNotFoundException>(() => router.Forward("none"));
        Assert.Same(router, UIRouter.Current);

        // The back key reaches the enabled router, and only while it is enabled.
        router.Forward("second");
        // allow is still true from above, so the guard lets the back key close the page. In the
        // second round the disabled router is therefore the only thing that keeps the page open.
        Run(0.5);
        com.TolvoTech.Tolvo3D.Scripts.Input.GoBackDetector.Instance.OnBackKey();
        Run(0.5);
        Assert.False(second.ActiveSelf);
        router.Forward("second");
        Run(0.5);
        router.Enabled = false;
        com.TolvoTech.Tolvo3D.Scripts.Input.GoBackDetector.Instance.OnBackKey();
        Run(0.5);
        Assert.True(second.ActiveSelf);
        Assert.Null(UIRouter.Current);
    }
}
