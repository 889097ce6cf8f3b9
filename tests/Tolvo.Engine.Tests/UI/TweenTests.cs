/*
 * Runs tweens with hand-made frames and compares values at known times. Tick advances the runtime
 * by exact seconds, so each expected number follows from elapsed time, length and easing.
 * Completion yields true for a tween that ran to its end and false for one that was killed.
 */
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace Tolvo.Engine.Tests.UI;

public sealed class TweenTests : UITestBase
{
    [Fact]
    public async Task A_tween_reads_its_start_value_at_its_first_update()
    {
        var x = 0f;
        var t = Tween.To(() => x, v => x = v, 10, 1).SetEase(Ease.Linear);
        // Changed after the tween was made: from 5 to 10, half the time gives 7.5, whereas a start
        // read at creation would give 5.
        x = 5;
        Tick(5, 0.1);
        Assert.Equal(7.5f, x, 3);
        Tick(5, 0.1);
        Assert.Equal(10, x, 3);
        Assert.True(t.Completion.IsCompletedSuccessfully);
        Assert.True(await t.Completion);
    }

    [Fact]
    public void A_tween_of_length_zero_finishes_on_the_next_frame_not_within_the_call()
    {
        var e = new UIElement { Alpha = 1 };
        UILayers.Pages.Add(e);
        var done = false;
        e.FadeTo(0, 0).OnComplete(() => done = true);
        Assert.Equal(1, e.Alpha);
        Assert.False(done);
        Tick();
        Assert.Equal(0, e.Alpha);
        Assert.True(done);
    }

    [Fact]
    public async Task Tweens_default_to_out_quad_run_while_disabled_and_die_with_their_target()
    {
        var e = new UIElement();
        UILayers.Pages.Add(e);
        e.SetActive(false);
        var t = e.FadeTo(0, 1);
        Assert.Equal(Ease.OutQuad, t.Ease);
        // Two frames make 0.1 of the one second, although the element is inactive.
        Tick(1, 0.05);
        Tick(1, 0.05);
        Assert.Equal(1 - Easing.Evaluate(Ease.OutQuad, 0.1f), e.Alpha, 3);

        Assert.Equal(1, e.KillTweens());
        Assert.True(t.Completion.IsCompleted);
        Assert.False(await t.Completion);
        var s = e.ScaleTo(2, 1);
        e.Destroy();
        Tick();
        Assert.True(s.IsKilled);
    }

    [Fact]
    public void A_speed_based_tween_takes_its_length_from_the_distance_and_a_fixed_step_tween_moves_on_steps()
    {
        var x = 0f;
        // The last argument is now a speed: from 4 to 10 at 20 per second takes 0.3 seconds.
        var t = Tween.To(() => x, v => x = v, 10, 20).SetSpeedBased().SetEase(Ease.Linear);
        x = 4;
        Tick(3, 0.1);
        Assert.Equal(0.3f, t.Duration, 3);
        Assert.True(t.IsComplete);

        var y = 0f;
        Tween.To(() => y, v => y = v, 1, 0.1f).SetFixedStep().SetEase(Ease.Linear);
        Tick(1, 0.01);
        Assert.Equal(0, y);
        // The first 0.01 is not lost: with this frame 0.04 has passed, 0.4 of the length.
        Tick(1, 0.03);
        Assert.Equal(0.4f, y, 3);
    }

    [Fact]
    public void A_sequence_plays_steps_in_order_with_joins_delays_and_callbacks()
    {
        var log = new List<string>();
        float a = 0, b = 0;
        var seq = Tween.Sequence()
            .Append(Tween.To(() => a, v => a = v, 1, 0.1f))
            .Join(Tween.To(() => b, v => b = v, 1, 0.2f))
            .AppendCallback(() => log.Add($"a={a} b={b}"))
            .AppendInterval(0.1f)
            .AppendCallback(() => log.Add("end"));
        seq.SetDelay(0.1f);
        Tick(1, 0.05);
        // 0.15 has passed; less the delay of 0.1, the first tween is halfway through its 0.1.
        Tick(1, 0.1);
        Assert.Equal(Easing.Evaluate(Ease.OutQuad, 0.5f), a, 3);
        Tick(10, 0.05);
        // The callback waits for the longer joined tween, so both values are already 1.
        Assert.Equal(["a=1 b=1", "end"], log);
        Assert.True(seq.IsComplete);

        // Killed with completion, a sequence plays what is left at once, callbacks included.
        log.Clear();
        var c = 0f;
        var rest = Tween.Sequence().AppendInterval(5).Append(Tween.To(() => c, v => c = v, 3, 1)).AppendCallback(() => log.Add("done"));
        Tick();
        // Skips the five seconds of waiting; the tween still reaches its end value and the
        // callback runs.
        rest.Kill(complete: true);
        Assert.Equal(3, c);
        Assert.Equal(["done"], log);
    }
}
