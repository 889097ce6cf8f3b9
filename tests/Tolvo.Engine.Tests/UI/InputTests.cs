/*
 * Feeds raw pointer and key events to UIInput and checks who hears them: clicks with bubbling,
 * drags, global finger events, text links, hover and the back key. Handlers append to the shared
 * log, so the assertions check the order of calls as well as their number. Elements go into layers
 * first, and the layer decides what covers what: Dialogs lie over Masks, and Masks over Pages.
 * World y grows upwards, so a positive y step is a finger moving up.
 */
using SkiaSharp;
using Tolvo.Engine.Input;
using Tolvo.Engine.UI;

namespace Tolvo.Engine.Tests.UI;

public sealed class InputTests : UITestBase
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the log starts empty.
    /// </summary>
    readonly List<string> log = [];

    Box Button(string name) => new() { Name = name, Fill = SKColors.Gray, OnClick = () => log.Add(name) };

    [Fact]
    public void A_click_goes_to_the_topmost_element_and_bubbles_until_handled()
    {
        Box card, inner;
        UILayers.Pages.Add(card = new Box(inner = new Box { Name = "inner", Anchor = Anchors.Center, Size = new(200, 100), Fill = SKColors.Red })
        { Name = "card", Fill = SKColors.Blue, Anchor = Anchors.Center, Size = new(600, 400) });
        card.Clicked += e => log.Add($"card<-{e.Target.Name}");
        inner.Clicked += e => log.Add("inner");

        Tap(CenterOf(inner));
        // 250 to the right is inside the card's half width of 300 but outside the inner box's 100,
        // so the card itself is the target.
        Tap(CenterOf(card) + new Vector2(250, 0));
        Assert.Equal(["inner", "card<-inner", "card<-card"], log);

        log.Clear();
        // Handlers on the same element still run, so "inner" is logged once more, but the event no
        // longer reaches the card.
        inner.Clicked += e => e.Handled = true;
        Tap(CenterOf(inner));
        Assert.Equal(["inner"], log);
    }

    [Fact]
    public void A_covering_element_takes_the_finger_and_disabled_or_see_through_ones_do_not()
    {
        var below = Button("below");
        below.Anchor = Anchors.Center;
        below.Size = new(300, 300);
        UILayers.Pages.Add(below);
        // With no anchor set the mask fills its layer and so covers the button beneath it.
        var mask = new Box { Name = "mask", Fill = SKColors.Black.WithAlpha(100) };
        UILayers.Masks.Add(mask);
        var p = CenterOf(below);

        Tap(p);
        Assert.Same(mask, UIInspector.HitTest(p));
        Assert.Empty(log);

        // The mask is still drawn, but the hit test now passes through it to the button.
        mask.BlocksHits = false;
        Tap(p);
        Assert.Equal(["below"], log);

        // A dialog above the mask still answers.
        mask.BlocksHits = true;
        var ok = Button("ok");
        ok.Anchor = Anchors.Center;
        ok.Size = new(200, 100);
        UILayers.Dialogs.Add(ok);
        Tap(CenterOf(ok));
        Assert.Equal(["below", "ok"], log);

        // The mask blocks again here, so a tap that the disabled button ignores still cannot reach
        // the button below and add to the log.
        ok.Interactable = false;
        Tap(CenterOf(ok));
        Assert.Equal(["below", "ok"], log);
    }

    [Fact]
    public void A_drag_cancels_the_click_and_scrolls_the_nearest_scroll_view()
    {
        // Thirty rows of 100 make 3000 of content in a view 500 high, which leaves ample room for
        // the drag and the fling.
        var rows = Enumerable.Range(0, 30).Select(i => Button($"row{i}").With(b => b.Height = 100)).ToArray();
        var scroll = new ScrollView(new Column(rows)) { Anchor = Anchors.Center, Size = new(600, 500) };
        UILayers.Pages.Add(scroll);
        var start = CenterOf(rows[1]);
        UIInput.Handle(new PointerDown(start, PointerButton.Left));
        // Ten steps of 20 with a frame after each spread the 200 of travel over time, which gives
        // the release a speed to fling with.
        for (var i = 1; i <= 10; i++)
        {
            UIInput.Handle(new PointerMove(start + new Vector2(0, i * 20)));
            Tick();
        }
        UIInput.Handle(new PointerUp(start + new Vector2(0, 200), PointerButton.Left));
        Assert.Empty(log);
        // The offset equals the whole travel of the finger, so the distance used up in recognising
        // the drag is not lost.
        Assert.Equal(200, scroll.Offset, 1);
        // A fling keeps going after the release, slows down and stays in range.
        Tick();
        Assert.True(scroll.Offset > 200);
        Tick(600);
        Assert.False(scroll.IsMoving);
        Assert.InRange(scroll.Offset, 200, scroll.MaxOffset);

        // Past the start the content stretches less than the finger moves, then springs back.
        scroll.ScrollTo(0, 0);
        UIInput.Handle(new PointerDown(start, PointerButton.Left));
        UIInput.Handle(new PointerMove(start + new Vector2(0, -30)));
        UIInput.Handle(new PointerMove(start + new Vector2(0, -230)));
        // The finger went down 230 in all. Content that followed it fully would stand at -230,
        // outside this range, so the lower bound proves the resistance.
        Assert.InRange(scroll.Offset, -200, -1);
        UIInput.Handle(new PointerUp(start, PointerButton.Left));
        Tick(120);
        Assert.Equal(0, scroll.Offset, 1);
    }

    [Fact]
    public void Global_finger_events_skip_inactive_widgets_and_presses_on_covering_elements()
    {
        var wheel = new Box { Anchor = Anchors.Center, Size = new(400, 400) };
        // Same place as the wheel and added after it, so only being inactive keeps it from hearing
        // the finger.
        var hidden = new Box { Anchor = Anchors.Center, Size = new(400, 400) };
        hidden.SetActive(false);
        UILayers.Pages.Add(wheel, hidden);
        wheel.FingerDown += _ => log.Add("down");
        wheel.LongPress += f => log.Add($"long {f.Age:0.0}");
        wheel.FingerUp += _ => log.Add("up");
        hidden.FingerDown += _ => log.Add("hidden");
        var p = CenterOf(wheel);

        UIInput.Handle(new PointerDown(p, PointerButton.Left));
        // The hold must outlast the 0.4 at which the long press fires. The frames after that must
        // not fire it again, as the log holds a single entry.
        Tick(30);
        UIInput.Handle(new PointerUp(p, PointerButton.Left));
        Assert.Equal(["down", "long 0.4", "up"], log);

        // Scene listeners hear every finger, and learn where it began.
        var scene = new List<string>();
        Fingers.Tapped += f => scene.Add($"tap ui={f.StartedOverUI}");
        Fingers.Lifted += f => scene.Add($"lift swipe={f.IsSwipe}");
        UIInput.Handle(new PointerDown(new Vector2(5, 5), PointerButton.Left));
        UIInput.Handle(new PointerUp(new Vector2(5, 5), PointerButton.Left));
        UIInput.Handle(new PointerDown(new Vector2(5, 5), PointerButton.Left));
        UIInput.Handle(new PointerMove(new Vector2(300, 5)));
        UIInput.Handle(new PointerUp(new Vector2(300, 5), PointerButton.Left));
        // A lift is reported before the tap it completes. The second press travels 295 sideways,
        // so it counts as a swipe and gives no tap.
        Assert.Equal(["lift swipe=False", "tap ui=False", "lift swipe=True"], scene);

        log.Clear();
        // The dialog covers the wheel's centre, so the wheel hears neither the press nor the
        // release, although both lie within its bounds.
        var dialog = new Box { Fill = SKColors.Black, Anchor = Anchors.Center, Size = new(800, 800) };
        UILayers.Dialogs.Add(dialog);
        UIInput.Handle(new PointerDown(p, PointerButton.Left));
        UIInput.Handle(new PointerUp(p, PointerButton.Left));
        Assert.Empty(log);
    }

    [Fact]
    public void Links_in_text_take_clicks_and_taps_on_no_element_go_to_the_scene()
    {
        var label = new Label("阅读<link=terms>《用户协议》</link>和<link=privacy>《隐私政策》</link>")
        { Anchor = Anchors.Center, Wrap = false };
        label.LinkClicked += id => log.Add(id);
        UILayers.Pages.Add(label);
        var outside = new List<Vector2>();
        UIInput.ClickedOutsideUI += outside.Add;
        // WorldRect is read below, so the layout has to run first.
        UILayout.Run();
        var r = label.WorldRect;

        Tap(new Vector2(r.Right - 20, r.Center.Y));
        // This lands on the plain characters before the first link: no link is reported, and the
        // tap does not count as outside either, because the label took it.
        Tap(new Vector2(r.X + 5, r.Center.Y));
        Tap(new Vector2(10, 10));
        Assert.Equal(["privacy"], log);
        Assert.Equal([new Vector2(10, 10)], outside);
    }

    [Fact]
    public void Hover_and_press_states_follow_the_pointer_and_Escape_is_the_back_key()
    {
        var b = Button("b");
        b.Anchor = Anchors.Center;
        b.Size = new(300, 150);
        UILayers.Pages.Add(b);
        var backs = 0;
        UIInput.BackPressed += () => backs++;
        var p = CenterOf(b);

        UIInput.Handle(new PointerMove(p));
        Assert.True(b.IsHovered);
        UIInput.Handle(new PointerDown(p, PointerButton.Left));
        Assert.True(b.IsPressed);
        UIInput.Handle(new PointerUp(p, PointerButton.Left));
        Assert.False(b.IsPressed);
        UIInput.Handle(new PointerMove(new Vector2(5, 5)));
        Assert.False(b.IsHovered);

        UIInput.Handle(new KeyDown(KeyCode.Escape, KeyMods.None, false));
        Assert.Equal(1, backs);
    }
}

static class ElementExtensions
{
    /// <summary>
    /// Returns the element in its own type, so a setting such as Height can be added inside an
    /// expression and the result is still a Box.
    /// </summary>
    public static T With<T>(this T e, Action<T> set) where T : UIElement
    {
        set(e);
        return e;
    }
}
