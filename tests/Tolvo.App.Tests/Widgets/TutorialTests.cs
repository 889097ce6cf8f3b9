/*
 * Plays a guided tour over real buttons and checks who receives a tap at each moment.
 * ThreeStepTour supplies the steps: a plain one, one that takes a second, and one that hands the
 * tap over to the real button. The shared TutorialController counts the steps, while the tour's
 * own overlay dims the page, keeps a hole over the target and catches taps. The waits between taps
 * matter, because a step accepts a tap only after its work and a pause are over.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Tutorial;
using Tolvo.Engine;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace Tolvo.App.Tests.Widgets;

using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

public sealed class TutorialTests : WidgetTestBase
{
    sealed class ThreeStepTour : TutorialItem
    {
        public int ended;
        public bool slowStepDone;

        public void Start(UIElement open, UIElement other)
        {
            // PointAt picks its target by index from this list: 0 is the button to open, 1 the
            // other one.
            followObj = [open, other];
            Begin(
            [
                () => { PointAt(0, "这里打开待办"); return Task.CompletedTask; },
                async () => { await Frame.Delay(1); PointAt(1, "这里是设置"); slowStepDone = true; },
                () => { PointAt(0, "点一下试试"); controller.SetUnMaskTriggerButton(open); return Task.CompletedTask; },
            ]);
            controller.onTerminate += () => ended++;
        }
    }

    [Fact]
    public void A_tour_dims_all_but_its_hole_waits_for_its_steps_and_hands_over_to_the_real_button()
    {
        int opened = 0, other = 0;
        UIElement openButton, otherButton;
        Show(Page(Theme.Focus,
            Header("托沃", left: openButton = IconButton(Icon.List, () => opened++), right: otherButton = IconButton(Icon.Settings, () => other++))));
        var tour = new ThreeStepTour();
        UILayers.Tour.Add(tour);
        tour.Start(openButton, otherButton);
        var controller = TutorialController.Instance;
        Run(0.4f);

        // Dimmed everywhere but the hole; inside the hole the catcher takes the tap.
        Assert.Same(tour.tapArea, UIInput.HitTest(CenterOf(otherButton)));
        Assert.Same(tour.unMaskClickableMask, UIInput.HitTest(CenterOf(openButton)));

        // Only 0.4 s in, this tap comes too early and is ignored; the same tap 1.5 s later moves
        // on.
        Tap(otherButton);
        Assert.Equal(0, controller.nowStepCount);
        Run(1.5f);
        Tap(otherButton);
        Assert.Equal(1, controller.nowStepCount);

        // While the slow step runs, taps do nothing, however long it takes. It starts once the step before has gone (0.25 s).
        Run(0.6f);
        // The taps fall at 0.6, 0.8, 1.0 and 1.2 s after the step change, while the slow step ends
        // at about 1.25 s (0.25 s plus its delay of 1 s). They must not be saved up and skip a
        // step later.
        for (var i = 0; i < 4; i++) { Tap(otherButton); Run(0.2f); }
        Assert.True(tour.slowStepDone);
        Assert.Equal(1, controller.nowStepCount);
        Run(1.6f);
        Tap(otherButton);
        Assert.Equal(2, controller.nowStepCount);
        Run(0.5f);

        // On the hand-over step the overlay is deaf and only the real button answers, at once.
        Tap(otherButton);
        Assert.Equal((0, 2), (other, controller.nowStepCount));
        Tap(openButton);
        Assert.Equal(1, opened);
        Run(0.7f);
        Assert.Equal(1, tour.ended);
        Assert.False(controller.isShow);
        // With the tour gone the button works as usual, and the end is not reported again.
        Tap(openButton);
        Run(1);
        Assert.Equal((2, 1), (opened, tour.ended));
    }

    [Fact]
    public void Input_can_be_let_go_and_taken_back()
    {
        var tour = new ThreeStepTour();
        UILayers.Tour.Add(tour);
        var a = Show(new Tolvo.Engine.UI.Box { Name = "A", Size = new Vector2(100), Anchor = Anchors.Center, Hittable = true });
        tour.Start(a, a);
        var c = TutorialController.Instance;
        Run(0.4f);
        // Not awaited: the fade advances with the frames of Run. Once the overlay is transparent,
        // hits must reach the box below it.
        _ = c.SetInputFreedom();
        Run(0.25f);
        Assert.Equal(0, tour.basePanelGroup.Alpha);
        Assert.Same(a, UIInput.HitTest(CenterOf(a) + new Vector2(0, 30)));
        // Taking input back has to restore both blocking and interaction, not just the visibility.
        _ = c.ControlInput();
        Run(0.25f);
        Assert.Equal(1, tour.basePanelGroup.Alpha);
        Assert.True(tour.basePanelGroup.BlocksHits && tour.basePanelGroup.Interactable);
        Assert.Equal(0, TutorialController.CalculateCanvasPositionFormTransform(tour, a).Z);
    }
}
