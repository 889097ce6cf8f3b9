using Tolvo.Engine.Assets;
using Tolvo.Engine.Audio;

namespace Tolvo.Engine.Tests.Audio;

/// <summary>The music and sounds as shipped: they decode, fit their slots, leave headroom, and loop without a click.</summary>
public sealed class CommittedAudioTests
{
    static readonly AssetPackage package = AssetPackage.Open(
        ContentFolder.Find() ?? throw new InvalidOperationException("no content folder above the test binaries"));

    [Theory]
    [InlineData("Audio/BGM/mainscene.mp3", 2, 40.0)]
    [InlineData("Audio/BGM/activitypage.mp3", 2, 40.0)]
    [InlineData("Audio/BGM/accessorypage.mp3", 2, 64 * 60.0 / 112)]
    [InlineData("Audio/BGM/Sleep/sleep01.mp3", 2, 50.0)]
    [InlineData("Audio/Sound/click.mp3", 1, 0.09)]
    [InlineData("Audio/Sound/ssrraffle.mp3", 1, 2.8)]
    [InlineData("Audio/Sound/Alarm/alarm01.mp3", 1, 4.0)]
    public void A_committed_clip_decodes_to_its_composed_length_with_headroom(string path, int channels, double seconds)
    {
        var clip = package.LoadClip(path);

        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal((int)Math.Round(seconds * 44100), clip.Frames);
        var peak = clip.Samples.Max(Math.Abs);
        Assert.InRange(peak, 0.3f, 0.97f);
        Assert.Same(clip, package.LoadClip(path));
    }

    [Theory]
    [InlineData("Audio/BGM/mainscene.mp3")]
    [InlineData("Audio/BGM/activitypage.mp3")]
    [InlineData("Audio/BGM/accessorypage.mp3")]
    [InlineData("Audio/BGM/Sleep/sleep01.mp3")]
    [InlineData("Audio/Sound/Alarm/alarm01.mp3")]
    public void A_committed_loop_joins_its_end_to_its_start_without_a_click(string path)
    {
        var clip = package.LoadClip(path);
        Assert.True(clip.Length >= (path.Contains("/BGM/") ? 30 : 2), $"{path} is {clip.Length:0.0} s");
        Assert.InRange(SeamRoughness(clip), 0, 1.5);
    }

    [Theory]
    [InlineData(441.0, false)]  // whole cycles per loop: smooth
    [InlineData(441.37, true)]  // a fraction of a cycle left over: a jump at the seam
    public void The_seam_measure_tells_a_click_from_a_smooth_join(double hz, bool clicks)
    {
        var samples = Enumerable.Range(0, 44100).Select(i => (float)(0.5 * Math.Sin(2 * Math.PI * hz * i / 44100))).ToArray();
        var roughness = SeamRoughness(new AudioClip("tone", samples, 1, 44100));
        Assert.Equal(clicks, roughness > 1.5);
    }

    /// <summary>
    /// Curvature (second difference) where the end meets the start, over the largest curvature within 50 ms
    /// on either side. A click is a spike far above its surroundings.
    /// </summary>
    static double SeamRoughness(AudioClip clip)
    {
        int n = clip.Frames, ch = clip.Channels;
        double worst = 0;
        for (var c = 0; c < ch; c++)
        {
            float At(int i) => clip.Samples[(i + n) % n * ch + c];
            double Bend(int i) => Math.Abs(At(i - 1) - 2 * At(i) + At(i + 1));
            var seam = Math.Max(Bend(0), Bend(n - 1));
            var near = Enumerable.Range(2, 2205).Max(i => Math.Max(Bend(i), Bend(n - i)));
            worst = Math.Max(worst, seam / Math.Max(near, 1e-6));
        }
        return worst;
    }
}
