/*
 * Drives a UIManager page stack through timed transitions and checks page positions, input locks,
 * back events and the entries left on the stack. The constructor runs before each test: it builds
 * a scene with two full pages and a popup, registers them, names the home page as initial and runs
 * frames until it is open. The tests then navigate and advance time with Run and Frames, so the
 * place of a check between two runs is part of what it asserts. Changing a duration in one step
 * shifts the moment of the checks after it.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace Tolvo.App.Tests.Framework;

using Theme = com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Theme;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other. These tests need
/// that, since they share static state such as UIManager.Current, GlobalUIMask.Instance and the
/// Runtime roots.
/// </summary>
[Collection(Services.AppStatics.Name)]
public sealed class PageStackTests : FrameworkFixture
{
    readonly UIManager stack;
    readonly PageView home, list;
    readonly ScrimView popup;
    readonly PillButton listButton;
    /// <summary>
    /// Counts runs of the list button's handler, so a tap swallowed by the input lock shows as a
    /// count that stays at 0.
    /// </summary>
    int listClicks;

    public PageStackTests()
    {
        var scene = new Node("Scene");
        Runtime.AddRoot(scene);
        stack = UIManager.Create(scene, "Pages");
        home = Page(Theme.Accent, Header("首页"));
        list = Page(Theme.Focus, Header("列表"), listButton = PrimaryButton("开始", () => listClicks++));
        popup = Sheet(Text("弹窗", Style.Title));
        foreach (var p in new UIElement[] { home, list, popup }) stack.AddPage(p);
        // The initial page is named before any frame has run; the frames that follow open it
        // without a Forward call, which leaves it as the one entry every test starts with.
        stack.initialPage = home;
        Frames();
    }

    [Fact]
    public void A_page_slides_in_from_the_right_in_0_4_s_and_input_is_dead_for_300_ms()
    {
        Assert.Equal([home], stack.pageStack);
        stack.Forward(list);
        // No frame has run since Forward, so the call itself must place the page one screen width
        // to the right. Otherwise the page would flash at its final place first.
        Assert.Equal(Screen.Width, list.Translation.X);
        Frames();
        Assert.InRange(list.Translation.X, 1, Screen.Width - 1);
        Assert.True(stack.uiIsBusy);
        Assert.True(GlobalUIMask.Instance.IsShown);
        // The initial page was never shown through a transition, so it cannot be hidden by one: it stays under.
        Assert.True(Logs.Has("No fade found for " + home.Name), string.Join("\n", Logs.Lines));

        // About 0.2 s after Forward the 300 ms lock still holds, so the tap must not reach the
        // button even though the page is already partly in view.
        Run(0.2);
        Tap(listButton);
        Assert.Equal(0, listClicks);
        // The total is now a little over 0.35 s: past the lock at 0.3 s but before the slide ends
        // at 0.4 s. The next 0.1 s finishes the slide, so lock and slide are checked as separate
        // durations.
        Run(0.15);
        Assert.False(stack.uiIsBusy);
        Assert.False(GlobalUIMask.Instance.IsShown);
        Run(0.1);
        Assert.Equal(Vector2.Zero, list.Translation);
        Tap(listButton);
        Assert.Equal(1, listClicks);
    }

    [Fact]
    public void A_popup_rises_200_and_grows_from_0_4_in_0_3_s_over_the_visible_page()
    {
        // Every page of a stack carries its tracker; a page may name itself for the reports.
        list.GetComponent<UIPageTracker>()!.pageId = "List";
        stack.Forward(list);
        Run(0.5);
        stack.Popup(popup);
        Frames();
        // A Y of -200 is the start of the rise and 0 its end. The ranges leave room for the few
        // frames already run, in which offset, scale and alpha have begun to move.
        Assert.InRange(popup.Translation.Y, -200f, -150f);
        Assert.InRange(popup.Scale.X, 0.4f, 0.6f);
        Assert.True(popup.Alpha < 0.3f);
        Run(0.3);
        Assert.Equal(Vector2.Zero, popup.Translation);
        Assert.Equal(Vector2.One, popup.Scale);
        Assert.Equal(1, popup.Alpha);
        Assert.True(list.ActiveSelf, "the page below stays shown");
        Assert.Contains(UIInspector.VisibleTexts(), t => t.Text == "列表");

        // Going back finds the page below still shown: it is neither animated nor opened again.
        stack.Back();
        Run(0.35);
        Assert.False(popup.ActiveSelf);
        Assert.True(list.ActiveSelf);
        Assert.Equal(Vector2.One, list.Scale);
        Assert.Single(Logs.Lines, l => l.text == "UIPageTracker: Open List");
        // Only the list was given a pageId, so its report reads "List", while the popup's report
        // uses its node name.
        Assert.Single(Logs.Lines, l => l.text == "UIPageTracker: Close " + popup.Name);
    }

    [Fact]
    public void A_page_opened_again_during_its_closing_fade_stays_open()
    {
        stack.Forward(list);
        Run(0.5);
        stack.Popup(popup);
        Run(0.5);
        stack.Back();
        Run(0.1);
        Assert.True(popup.ActiveSelf, "still fading out");
        stack.Popup(popup);
        // Long enough to outlast both the rest of the first closing fade and the new opening. If
        // the old fade still finished and switched the popup off, the checks below would see it.
        Run(0.6);
        Assert.True(popup.ActiveSelf);
        Assert.Equal(1, popup.Alpha);
        Assert.Equal(popup, stack.pageStack.Peek());
    }

    [Fact]
    public void Locks_are_not_counted_and_an_empty_stack_goes_back_without_one()
    {
        var backs = 0;
        stack.onBack += () => backs++;
        stack.Forward(list);
        Run(0.2);
        stack.Popup(popup);
        // This is 0.32 s after Forward but only 0.12 s after Popup. If locks were counted, the
        // popup's own 300 ms would keep the stack busy until about 0.5 s.
        Run(0.12);
        // The first lock ends 300 ms after the first navigation and takes the mask with it.
        Assert.False(stack.uiIsBusy);
        Assert.False(GlobalUIMask.Instance.IsShown);

        // Home, list and popup are all on the stack here, yet closing them together raises onBack
        // once, not once per entry.
        stack.CloseAllPages();
        Assert.Equal(1, backs);
        Assert.True(stack.IsEmpty());
        // Lets any lock from closing the pages run out, so that the busy check below speaks for
        // Back alone. Back on the empty stack still raises onBack, hence the count of 2.
        Run(0.4);
        stack.Back();
        Assert.Equal(2, backs);
        Assert.False(stack.uiIsBusy);
    }

    [Fact]
    public void The_page_below_shows_beside_a_page_that_slides_in()
    {
        stack.Forward(list);
        Run(0.1);
        // The page below shows beside the one sliding in, until it covers the screen.
        Assert.Contains(UIInspector.VisibleTexts(), t => t.Text == "首页");
        Shot("page-sliding-in");
        Run(0.4);
        // The home page's text drops out of the visible texts once the opaque list has finished
        // sliding and covers the screen; 0.1 s into the slide it was still reported.
        Assert.True(list.Opaque);
        Assert.DoesNotContain(UIInspector.VisibleTexts(), t => t.Text == "首页");
        stack.Popup(popup);
        Run(0.1);
        Shot("popup-rising");
    }

    [Fact]
    public void Hiding_the_pages_keeps_the_stack_and_a_reset_reopens_the_initial_page_over_the_old_entries()
    {
        stack.Forward(list);
        Run(0.5);
        stack.HideActivePages();
        Assert.Same(stack, UIManager.Current);
        Assert.Empty(UIInspector.VisibleTexts(UILayers.Pages));
        stack.RestoreActivePages();
        stack.ResetState();
        Run(0.5);
        // The reset pushes home again instead of clearing the stack, so the earlier home and list
        // entries remain below it. That is why the Back that follows brings the list into view.
        Assert.Equal([home, list, home], stack.pageStack);
        Assert.False(list.ActiveSelf);
        stack.Back();
        Run(0.4);
        Assert.True(list.ActiveSelf);
        Assert.Equal(1, list.Alpha);
    }

    [Fact]
    public void Replace_shows_a_page_without_stacking_it()
    {
        stack.Replace(list);
        Run(0.4);
        // Home was the one entry and Replace takes it off without pushing the list. Back then has
        // nothing to return to, and the list must stay shown instead of leaving an empty screen.
        Assert.True(stack.IsEmpty());
        Assert.True(list.ActiveSelf);
        stack.Back();
        Run(0.4);
        Assert.True(list.ActiveSelf);
    }
}
