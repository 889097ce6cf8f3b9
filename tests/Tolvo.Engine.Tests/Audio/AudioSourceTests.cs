/*
 * Plays sources and a music channel on a node with the engine in silent mode, so clips and fades
 * advance with Runtime.Tick and no test waits in real time. The constructor resets the runtime
 * before it starts the engine and adds the node. Dispose stops the voices in the shared mixer and
 * resets again, so nothing carries over. This state is static, which is why the class sits in the
 * "Runtime" collection, whose tests do not run side by side.
 */
using Tolvo.Engine.Audio;

namespace Tolvo.Engine.Tests.Audio;

[Collection("Runtime")]
public sealed class AudioSourceTests : IDisposable
{
    readonly Node node = new("audio");

    public AudioSourceTests()
    {
        Runtime.Reset();
        AudioEngine.StartSilent("tests run without a device");
        Runtime.AddRoot(node);
    }

    public void Dispose()
    {
        AudioEngine.Mixer.StopAll();
        Runtime.Reset();
    }

    static AudioClip Tone(double seconds) =>
        new("tone", Enumerable.Range(0, (int)(seconds * 44100)).Select(i => (float)Math.Sin(i * 0.05) * 0.3f).ToArray(), 1, 44100);

    static void Run(double seconds)
    {
        // The 1e-9 absorbs rounding in the running sum, so 0.4 s gives 8 ticks and not 9.
        for (var t = 0.0; t < seconds - 1e-9; t += 0.05) Runtime.Tick(0.05);
    }

    [Fact]
    public void Without_a_device_a_clip_still_ends_on_frame_time_and_a_loop_plays_on()
    {
        var once = node.AddComponent(new AudioSource { Clip = Tone(0.5) });
        var loop = node.AddComponent(new AudioSource { Clip = Tone(0.5), Loop = true });
        once.Play();
        loop.Play();

        Run(0.4);
        Assert.True(once.IsPlaying);
        Run(0.2);
        Assert.False(once.IsPlaying);
        Run(2);
        Assert.True(loop.IsPlaying);
        Assert.InRange(loop.Time, 0, 0.5);

        node.SetActive(false);
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void A_fade_follows_frame_time_and_can_stop_the_source()
    {
        var source = node.AddComponent(new AudioSource { Clip = Tone(5), Loop = true });
        source.Play();
        source.FadeTo(0, 1, stopAtEnd: true);

        Run(0.5);
        Assert.InRange(source.Volume, 0.45f, 0.55f);
        Assert.True(source.IsPlaying);
        // Brings the total to 1.05 s, one tick past the end of the 1 s fade.
        Run(0.55);
        Assert.Equal(0, source.Volume);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Music_cross_fades_the_old_piece_out_as_the_new_one_comes_in()
    {
        var channel = node.AddComponent<MusicChannel>();
        var first = channel.Play(Tone(5), 0.75f);
        Run(1);
        Assert.Equal(1, first.Volume);

        var second = channel.Play(Tone(5), 0.75f, volume: 0.8f);
        // Takes 8 ticks, so 0.4 s of the 0.75 s fade. On a straight line the old piece is then
        // near 0.47 and the new one near 0.8 x 0.53 = 0.43.
        Run(0.375);
        Assert.InRange(first.Volume, 0.4f, 0.6f);
        Assert.InRange(second.Volume, 0.3f, 0.5f);
        Run(0.5);
        Assert.Same(second, channel.Current);
        Assert.Equal(0.8f, second.Volume);
        Assert.True(first.IsDestroyed);
        Assert.Single(node.GetComponents<AudioSource>());
    }
}
