/*
 * Runs the mixer without a sound device: tests start voices on clips with known samples, pull
 * blocks with Render and compare the numbers. Output is interleaved stereo, so n frames fill 2n
 * floats and the even indexes are the left channel. A mixer keeps its voices between calls, so
 * each Render carries on where the last one ended, and the order of the calls is part of each
 * test.
 */
using Tolvo.Engine.Audio;

namespace Tolvo.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    static AudioClip Constant(float value, int frames = 2048) => new("c" + value, Enumerable.Repeat(value, frames).ToArray(), 1, 44100);

    static float[] Render(AudioMixer mixer, int frames)
    {
        var output = new float[frames * 2];
        mixer.Render(output);
        return output;
    }

    /// <summary>
    /// The clamp acts on the sum: 0.6 + 0.7 = 1.3 is held at 1 and -0.8 - 0.5 = -1.3 at -1, while
    /// 0.25 - 0.5 + 0.1 = -0.15 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.3f, 0.4f }, 0.7f)]
    [InlineData(new[] { 0.25f, -0.5f, 0.1f }, -0.15f)]
    [InlineData(new[] { 0.6f, 0.7f }, 1f)]
    [InlineData(new[] { -0.8f, -0.5f }, -1f)]
    public void Voices_are_summed_and_the_sum_is_clamped(float[] levels, float expected)
    {
        var mixer = new AudioMixer();
        foreach (var level in levels) mixer.Start(Constant(level), AudioBus.Master, 1, 1, 0, loop: false);

        var output = Render(mixer, 512);

        Assert.All(output, s => Assert.Equal(expected, s, 5));
    }

    [Fact]
    public void An_alarm_on_its_own_bus_keeps_its_volume_when_effects_are_silenced()
    {
        var effects = new AudioBus("Effects") { Volume = 0 };
        var alarm = new AudioBus("Alarm") { Volume = 0.5f };
        var mixer = new AudioMixer();
        mixer.Start(Constant(0.4f), effects, 1, 1, 0, loop: true);
        mixer.Start(Constant(0.8f), alarm, 0.5f, 1, 0, loop: true);

        var output = Render(mixer, 4096);

        // Clip 0.8 x voice 0.5 x bus 0.5 = 0.2; the effects voice adds 0. The 4096 frames run
        // through the 2048-frame clips twice.
        Assert.All(output, s => Assert.Equal(0.2f, s, 5));
    }

    [Fact]
    public void A_looping_voice_plays_its_clip_end_to_start_with_no_gap_and_a_one_shot_ends()
    {
        var ramp = new AudioClip("ramp", Enumerable.Range(0, 100).Select(i => i / 100f).ToArray(), 1, 44100);
        var mixer = new AudioMixer();
        mixer.Start(ramp, AudioBus.Master, 1, 1, 0, loop: true);

        var looped = Render(mixer, 250);
        // Frame 100 is sample 0 again and frame 249 is sample 49. The match is exact, so a fade-in
        // at the start or a blend at the seam would fail it.
        Assert.Equal(Enumerable.Range(0, 250).Select(i => i % 100 / 100f), looped.Where((_, i) => i % 2 == 0));

        mixer.StopAll();
        // Renders a block after the stop, so that nothing left of the loop is mixed into the
        // one-shot.
        Render(mixer, 512);
        mixer.Start(ramp, AudioBus.Master, 1, 1, 0, loop: false);
        var once = Render(mixer, 250);
        // The clip's 100 frames fill 200 interleaved values; the rest must be silence.
        Assert.All(once.Skip(200), s => Assert.Equal(0, s));
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void A_volume_change_a_pause_and_a_stop_ramp_instead_of_jumping()
    {
        var mixer = new AudioMixer();
        var voice = mixer.Start(Constant(0.8f, 44100), AudioBus.Master, 1, 1, 0, loop: true);
        Render(mixer, 256);

        voice.Volume = 0.25f;
        var lowered = Render(mixer, 512);
        voice.Paused = true;
        var paused = Render(mixer, 512);
        Assert.All(Render(mixer, 512), s => Assert.Equal(0, s));
        voice.Paused = false;
        var resumed = Render(mixer, 512);
        voice.Stop();
        var stopped = Render(mixer, 512);

        foreach (var block in new[] { lowered, paused, resumed, stopped })
        {
            var left = block.Where((_, i) => i % 2 == 0).ToArray();
            var steps = left.Zip(left.Skip(1), (a, b) => Math.Abs(b - a));
            // An abrupt change from 0.8 to 0.2 would be a step of 0.6. Keeping steps under 0.01
            // spreads it over more than 60 frames, yet each ramp must reach its target by the end
            // of its 512-frame block.
            Assert.True(steps.Max() < 0.01f, $"largest step {steps.Max()}");
        }
        Assert.Equal(0.2f, lowered[^1], 5);
        Assert.Equal(0f, paused[^1]);
        Assert.Equal(0.2f, resumed[^1], 5);
        Assert.Equal(0f, stopped[^1]);
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void A_clip_that_is_still_decoding_plays_what_is_there_and_waits_for_the_rest()
    {
        var clip = AudioClip.Pending("streamed", 1000, 1, 44100);
        var mixer = new AudioMixer();
        mixer.Start(clip, AudioBus.Master, 1, 1, 0, loop: false);
        // The samples are in place from the start, so only the decoded count holds the voice back.
        clip.Data.AsSpan().Fill(0.5f);

        Assert.All(Render(mixer, 100), s => Assert.Equal(0, s));
        clip.Decoded(301);
        // With 301 frames decoded, 300 are played, which is 600 values. After Finish the other 700
        // give 1400, so no frame is lost or repeated by the wait.
        Assert.Equal(600, Render(mixer, 400).Count(s => s == 0.5f));
        clip.Finish(1000);
        Assert.Equal(1400, Render(mixer, 800).Count(s => s == 0.5f));
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void Advancing_a_silent_mix_moves_voices_on_without_mixing()
    {
        var mixer = new AudioMixer();
        mixer.Start(Constant(0.5f, 44100), AudioBus.Master, 1, 1, 0, loop: false);
        mixer.Start(Constant(0.5f, 44100), AudioBus.Master, 1, 2, 0, loop: true);

        // The one-shot has 44,100 frames: it is still alive after 30,000 and gone after 45,000,
        // while the looping voice stays.
        mixer.Advance(30_000);
        Assert.Equal(2, mixer.VoiceCount);
        mixer.Advance(15_000);
        Assert.Equal(1, mixer.VoiceCount);
    }
}
