/*
 * Tests how interface state moves over frames: panel fades, the scene hider, view model bindings
 * and the stretch at the end of a scroll list. The constructor puts a panel with an
 * AlphaController on the page layer and counts its taps. Fades return tasks that finish only as
 * frames tick, so a test must run frames before it awaits one.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Mvvm;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.Framework;

[Collection(Services.AppStatics.Name)]
public sealed class FadeTests : FrameworkFixture
{
    readonly Box panel;
    readonly AlphaController fade;
    int taps;

    public FadeTests()
    {
        panel = new Box { Name = "Panel", Anchor = Anchors.Center, Size = new Vector2(400, 400), OnClick = () => taps++ };
        UILayers.Pages.Add(panel);
        fade = panel.AddComponent<AlphaController>();
        Frames();
    }

    [Fact]
    public async Task A_panel_ignores_touches_while_it_fades_and_takes_them_after_appearing()
    {
        var shown = fade.Appear();
        // Three frames are 0.05 s, which is still inside the fade, so the tap is ignored.
        Frames(3);
        Tap(panel);
        Assert.Equal(0, taps);
        Run(0.2);
        await shown;
        Tap(panel);
        Assert.Equal(1, taps);

        // The panel is already transparent, yet Disappear still takes its full 0.3 s. The upper
        // bound leaves room for about three extra frames.
        panel.Alpha = 0;
        var start = Frame.Time;
        var gone = fade.Disappear(t: 0.3f);
        while (!gone.IsCompleted) Frames();
        Assert.InRange(Frame.Time - start, 0.3, 0.36);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public async Task A_late_fade_out_does_not_hide_what_was_shown_since()
    {
        var hiding = fade.Disappear(t: 0.5f);
        Run(0.1);
        var showing = fade.Appear();
        Frames();
        Assert.True(hiding.IsCompleted, "the stopped fade's task still completes");
        // This runs past the moment the stopped 0.5 s fade would have ended, so a leftover hide
        // would show up in the checks below.
        Run(0.6);
        await showing;
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1, panel.Alpha);
    }

    [Fact]
    public void The_scene_hider_switches_objects_and_panels_at_once()
    {
        var hider = SceneHider.Instance;
        var creature = new Node("Creature");
        Runtime.AddRoot(creature);
        hider.hideItems.Add(creature);
        hider.hideUI.Add(fade);
        hider.Hide();
        // Two frames are about 0.03 s, too short for a normal fade, so the panel must have been
        // switched at once.
        Frames(2);
        Assert.False(creature.ActiveSelf);
        Assert.False(panel.ActiveSelf);
        hider.Show();
        // A repeated Show must change nothing.
        hider.Show();
        Frames(2);
        Assert.True(creature.ActiveSelf);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1, panel.Alpha);
    }

    sealed class Counter : ViewModel
    {
        int count;
        public readonly List<int> seen = [];
        /// <summary>
        /// Set calls seen.Add on every assignment, even with an equal value, but raises
        /// PropertyChanged only on a change. Setting 3 twice thus gives two entries and one notice.
        /// </summary>
        public int Count { get => count; set => Set(ref count, value, seen.Add); }
    }

    [Fact]
    public void A_binding_follows_its_view_model_until_the_page_goes()
    {
        var vm = new Counter();
        var label = new Label("");
        var context = new BindingContext { DataContext = vm };
        var notices = 0;
        vm.PropertyChanged += (_, _) => notices++;
        context.Bind(vm, nameof(Counter.Count), () => vm.Count, v => label.Text = v + "次");
        vm.Count = 3;
        vm.Count = 3;
        Assert.Equal("3次", label.Text);
        Assert.Equal(1, notices);
        Assert.Equal([3, 3], vm.seen);
        context.Dispose();
        // The view model still changes after the context is disposed, but the label keeps its last
        // text because the binding is gone.
        vm.Count = 4;
        Assert.Equal("3次", label.Text);
    }

    [Fact]
    public void Dragging_up_at_the_end_of_a_list_stretches_its_bottom_and_it_shrinks_back()
    {
        // Thirty rows of 200 make 6000 units of content, enough to scroll, so the list has an end
        // to pull against.
        var list = new ScrollView(new Column(Enumerable.Range(0, 30).Select(_ => (Node)new Box { Height = 200 }).ToArray())) { Name = "List" };
        var top = new Box { Name = "Top", Height = 40 };
        var bottom = new Box { Name = "Bottom", Height = 40 };
        UILayers.Pages.Add(list);
        var damping = list.AddComponent<VerticalScrollViewDamping>();
        damping.topContent = top;
        damping.bottomContent = bottom;
        Frames();
        list.Offset = list.MaxOffset;
        var p = list.WorldRect.Center;
        UIInput.Handle(new Tolvo.Engine.Input.PointerDown(p, Tolvo.Engine.Input.PointerButton.Left));
        Frames();
        UIInput.Handle(new Tolvo.Engine.Input.PointerMove(p + new Vector2(0, 100)));
        // Puts the list back at its end after the move, since the bottom stretches only there.
        list.Offset = list.MaxOffset;
        Frames();
        Assert.Equal(0.001f, damping.bottomStrethSize, 5);
        UIInput.Handle(new Tolvo.Engine.Input.PointerUp(p + new Vector2(0, 100), Tolvo.Engine.Input.PointerButton.Left));
        // The stretch must return to exactly 0 and the scale to exactly one after release, with no
        // small remainder.
        Frames(3);
        Assert.Equal(0, damping.bottomStrethSize);
        Assert.Equal(Vector2.One, bottom.Scale);
    }
}
