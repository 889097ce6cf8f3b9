/*
 * Plays touches on the buttons and the slide bar used during an activity and compares the events
 * they raise. Each test shows one widget, subscribes to it and then mixes presses, simulated time
 * and lifts, using the helpers of the base class. The durations and distances lie just below and
 * just above a threshold, so they pin it down from both sides.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace Tolvo.App.Tests.Widgets;

using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

public sealed class ActivityControlTests : WidgetTestBase
{
    [Fact]
    public void A_tap_pauses_and_resumes_and_a_two_second_hold_ends_once()
    {
        var button = Show(new FunctionStageButton());
        var events = new List<string>();
        button.onStop += () => events.Add("stop");
        button.onResume += () => events.Add("resume");
        button.onTerminate += () => events.Add("end");
        var p = CenterOf(button);

        Tap(button._button);
        Tap(button._button);
        // Just short of two seconds: the lift must neither end the activity nor count as a tap.
        Press(p); Run(1.9f); Release(p); Tick();
        Assert.Equal(FunctionStage.Running, button.stage);
        var left = button.pressedTime;
        // The held time has to drain at about three times the speed at which it fills. With 1.8
        // left, that is 0.6 s plus a small margin.
        Run(left / 3 + 0.05f);
        Assert.Equal(0, button.pressedTime);

        Press(p); Run(2.1f); Release(p); Tick();
        Assert.Equal(["stop", "resume", "end"], events);
        Assert.Equal(FunctionStage.Terminate, button.stage);
    }

    [Fact]
    public void A_hold_button_clicks_only_past_its_time_and_never_on_the_lift()
    {
        var clicks = 0;
        var hold = Show(new PressToClick(IconButton(Icon.Stop), Theme.RoundButton + Theme.Gap));
        hold.Click += () => clicks++;
        var p = CenterOf(hold);
        Tap(hold._button);
        // The threshold lies between this hold of 1.45 s and the later one of 1.6 s. Neither the
        // tap nor this lift may click.
        Press(p); Run(1.45f); Release(p); Tick();
        Assert.Equal(0, clicks);
        Run(1.5f);
        Press(p); Run(1.6f); Release(p); Tick();
        Assert.Equal(1, clicks);
        Assert.True(hold.useful);
    }

    [Fact]
    public void A_paddle_slid_past_half_way_raises_once_however_many_lifts_follow()
    {
        var bar = Show(new PaddleBar("上滑结束"));
        var slides = 0;
        bar.onSlide += () => slides++;
        var bottom = CenterOf(bar) - new Vector2(0, 150);
        // The bar needs between 50 and 70 units of upward travel: this drag fails and falls back
        // to zero, the next one succeeds.
        Release(Drag(bottom, new Vector2(0, 50), frames: 5));
        Tick();
        Assert.Equal((0, PressStage.Fail), (slides, bar.stage));
        Run(0.5f);
        Assert.Equal(0, bar.progress);

        Release(Drag(bottom, new Vector2(0, 70), frames: 5));
        Tick(20);
        Assert.Equal((1, PressStage.Success, 1f), (slides, bar.stage, bar.progress));
        var outside = CenterOf(bar) + new Vector2(400, 0);
        // Lifts elsewhere on the screen after the success must not raise the slide again.
        for (var i = 0; i < 3; i++) { Press(outside); Tick(); Release(outside); Tick(); }
        Assert.Equal(1, slides);
    }

    [Fact]
    public void Pause_and_resume_take_turns()
    {
        var button = Show(new PauseAndResumeButton());
        var events = new List<string>();
        button.SetFunction(() => events.Add("pause"), () => events.Add("go"), removeOrigianlFunction: true);
        Tap(button);
        Tap(button);
        // Two taps have brought the button back to its pause turn, so the next tap calls the new
        // pause action. A leftover old action would add a second "pause".
        button.SetFunction(() => events.Add("P"), () => events.Add("G"), removeOrigianlFunction: true);
        Tap(button);
        Assert.Equal(["pause", "go", "P"], events);
    }
}
