/*
 * Checks the animator's state machine and the single-clip director against poses and times worked
 * out by hand. Creature builds a small node tree driven by the controller from Controller; the
 * tests move it with Advance, or with Runtime.Tick where the frame loop itself matters, and read
 * node properties back. Runtime is static state shared by the tests, so both classes reset it
 * before and after a test and sit in one xUnit collection, which keeps them from running side by
 * side.
 */
using Tolvo.Engine.Motion;

namespace Tolvo.Engine.Tests.Motion;

[Collection("Runtime")]
public sealed class AnimatorTests : IDisposable
{
    public AnimatorTests() => Runtime.Reset();
    public void Dispose() => Runtime.Reset();

    /// <summary>
    /// Idle goes to Wave on a trigger and returns at the clip's end, while one bool governs
    /// entering and leaving Sleep. The tests count on Idle, added first, being current before any
    /// Advance.
    /// </summary>
    static AnimatorController Controller()
    {
        var idle = new AnimationClip("idle") { Loop = true }
            .Keys("Body", AnimatedProperty.Position, (0, Vector3.Zero), (1, new Vector3(0, 1, 0)), (2, Vector3.Zero));
        // No Length is set, so the last key decides it: 0.5 s, which the state's speed of 2 plays
        // in 0.25 s.
        var wave = new AnimationClip("wave")
            .Keys("Body", AnimatedProperty.Euler, (0, Vector3.Zero), (0.5f, new Vector3(0, 0, 40)))
            .Active("Hand", (0, false), (0.25f, true));
        var sleep = new AnimationClip("sleep").Keys("", AnimatedProperty.Scale, (0, Vector3.One), (1, new Vector3(1, 0.5f, 1)));
        var c = new AnimatorController();
        c.AddState("Idle", idle);
        c.AddState("Wave", wave, speed: 2);
        c.AddState("Sleep", sleep);
        c.AddTransition("Idle", "Wave", 0, new Condition.Trigger("wave"));
        c.AddTransition("Wave", "Idle", 0, new Condition.ExitTime(1));
        // The null source stands for any state, so this can fire from Idle and from Wave alike.
        c.AddTransition(null, "Sleep", 0, new Condition.Bool("asleep", true));
        c.AddTransition("Sleep", "Idle", 0, new Condition.Bool("asleep", false));
        return c;
    }

    static (Animator animator, Node body, Node hand) Creature()
    {
        var root = new Node("Creature");
        var body = new Node("Body");
        var hand = new Node("Hand");
        // Add returns the node it was called on, so Hand lands under Body and Body under the root.
        // The wave clip still reaches Hand by its bare name, two levels down.
        root.Add(body.Add(hand));
        var animator = root.AddComponent(new Animator(Controller()));
        Runtime.AddRoot(root);
        return (animator, body, hand);
    }

    [Fact]
    public void Triggers_bools_and_exit_time_switch_states()
    {
        var (a, body, hand) = Creature();
        Assert.Equal("Idle", a.CurrentState.Name);
        a.Advance(0.5f);
        Assert.Equal(0.5f, body.LocalPosition.Y, 3);

        a.SetTrigger("wave");
        a.Advance(0.1f);
        Assert.True(a.CurrentState.IsName("Wave"));
        Assert.False(hand.ActiveSelf);
        a.Advance(0.15f); // speed 2: 0.3 s into the clip
        Assert.True(hand.ActiveSelf);
        a.Advance(0.2f); // past its end: exit time returns to idle, and the trigger was used up
        Assert.Equal("Idle", a.CurrentState.Name);
        a.Advance(0.1f);
        Assert.Equal("Idle", a.CurrentState.Name);

        a.SetBool("asleep", true);
        a.Advance(0.1f);
        Assert.Equal("Sleep", a.CurrentState.Name);
        a.Advance(0.1f);
        Assert.Equal("Sleep", a.CurrentState.Name); // an any-state transition does not re-enter its own target
        a.SetBool("asleep", false);
        a.Advance(0.1f);
        Assert.Equal("Idle", a.CurrentState.Name);
    }

    [Fact]
    public void Normalised_time_grows_past_one_and_speed_zero_still_samples()
    {
        var (a, body, _) = Creature();
        a.Advance(5); // idle is 2 s long and loops
        // 5 s / 2 s = 2.5: the whole part counts finished loops and the fraction is the place in
        // the current one.
        Assert.Equal(2.5f, a.CurrentState.NormalizedTime, 3);
        Assert.Equal(1f, body.LocalPosition.Y, 3); // 5 s into a 2 s loop is its middle

        a.Speed = 0;
        // A quarter of 2 s is 0.5 s, halfway up to the key at 1 s, hence y = 0.5.
        a.Play("Idle", 0.25f);
        Assert.Equal(0.5f, body.LocalPosition.Y, 3); // shown at once
        // Spoils the pose, so the check after the tick passes only if the clip is sampled again.
        body.LocalPosition = Vector3.Zero;
        Runtime.Tick(0.05);
        Assert.Equal(0.25f, a.CurrentState.NormalizedTime, 3);
        Assert.Equal(0.5f, body.LocalPosition.Y, 3); // frames at speed 0 keep the sampled pose

        a.Speed = 1;
        // Must be set before the Advance below: with the bool false, the Sleep to Idle transition
        // would fire and the held pose would be lost.
        a.SetBool("asleep", true);
        a.Play("Sleep");
        a.Advance(3); // a clip that does not loop holds its last pose while time goes on
        Assert.Equal(3f, a.CurrentState.NormalizedTime, 3);
        Assert.Equal(0.5f, a.Node.LocalScale.Y, 3);
    }

    [Fact]
    public void A_cross_fade_blends_from_the_old_pose()
    {
        var (a, body, _) = Creature();
        a.Advance(1); // idle at its top: y = 1
        var c = a.Controller!;
        var hold = new AnimationClip("low").Keys("Body", AnimatedProperty.Position, (0, new Vector3(0, -1, 0)));
        c.AddState("Low", hold);
        a.CrossFade("Low", 1);
        a.Advance(0.5f);
        Assert.True(a.IsInTransition);
        // Halfway through an even blend, a frozen y = 1 against -1 gives 0, and an idle that plays
        // on to y = 0.5 gives -0.25. The range admits both.
        Assert.InRange(body.LocalPosition.Y, -0.5f, 0.8f);
        a.Advance(0.6f);
        Assert.False(a.IsInTransition);
        Assert.Equal(-1f, body.LocalPosition.Y, 3);
    }

    [Fact]
    public void Clip_events_fire_once_per_pass()
    {
        var count = 0;
        var clip = new AnimationClip("beat") { Loop = true, Length = 1 }.Event(0.5f, () => count++);
        var c = new AnimatorController();
        c.AddState("Beat", clip);
        var node = new Node("n");
        var a = node.AddComponent(new Animator(c));
        Runtime.AddRoot(node);
        a.Advance(0.4f);
        Assert.Equal(0, count);
        a.Advance(0.2f);
        Assert.Equal(1, count);
        // Time runs from 0.6 to 2.6 and passes the event at 1.5 and 2.5, so this one long step has
        // to fire it twice.
        a.Advance(2);
        Assert.Equal(3, count);
    }
}

[Collection("Runtime")]
public sealed class DirectorTests : IDisposable
{
    public DirectorTests() => Runtime.Reset();
    public void Dispose() => Runtime.Reset();

    [Fact]
    public void A_director_plays_its_clip_once_and_reports_the_stop()
    {
        var root = new Node("Movie").Add(new Node("Ship"));
        var clip = new AnimationClip("intro").Keys("Ship", AnimatedProperty.Position, (0, Vector3.Zero), (1, new Vector3(0, 0, 10)));
        var director = root.AddComponent(new Director(clip) { PlayOnEnable = true });
        var stops = 0;
        director.Stopped += () => stops++;
        Runtime.AddRoot(root);
        // 25 ticks of 0.02 s make 0.5 s, so Ship is halfway to z = 10. The 40 that follow reach
        // 1.3 s, past the 1 s clip, and the director stops by itself.
        for (var i = 0; i < 25; i++) Runtime.Tick(0.02);
        Assert.True(director.IsPlaying);
        Assert.Equal(5, root.Find("Ship")!.LocalPosition.Z, 2);
        for (var i = 0; i < 40; i++) Runtime.Tick(0.02);
        Assert.False(director.IsPlaying);
        Assert.Equal(1, stops);
        Assert.Equal(10, root.Find("Ship")!.LocalPosition.Z, 2);

        director.Play();
        director.Stop();
        director.Stop();
        Assert.Equal(2, stops); // a stop by hand reports once too
    }
}
