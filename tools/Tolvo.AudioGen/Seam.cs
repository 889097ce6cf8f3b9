using Tolvo.Engine.Audio;

namespace Tolvo.AudioGen;

/// <summary>How much a loop's seam stands out: a click is a curvature far above that of the samples near it.</summary>
static class Seam
{
    /// <summary>
    /// The largest second difference across the seam divided by the largest within 50 ms on either side of it;
    /// 1 or less means the seam is as smooth as the music it joins.
    /// </summary>
    public static double Roughness(AudioClip clip)
    {
        var n = clip.Frames;
        var ch = clip.Channels;
        var window = Math.Min(n / 4, clip.SampleRate / 20);
        double seam = 0, around = 1e-6;
        for (var c = 0; c < ch; c++)
        {
            double X(int i) => clip.Samples[(((i % n) + n) % n) * ch + c];
            double Curve(int i) => Math.Abs(X(i - 1) - 2 * X(i) + X(i + 1));
            seam = Math.Max(seam, Math.Max(Curve(n - 1), Curve(n)));
            for (var i = 2; i < window; i++) around = Math.Max(around, Math.Max(Curve(i), Curve(n - i)));
        }
        return seam / around;
    }
}
