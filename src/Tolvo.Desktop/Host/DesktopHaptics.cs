using com.TolvoTech.Tolvo3D.Scripts.Core;
using Tolvo.Engine.Audio;

namespace Tolvo.Desktop.Host;

/// <summary>
/// A computer has no haptic engine; a short click stands in for each tap, at the effects volume. A light tap is a
/// high, quiet tick, a strong one lower and fuller.
/// </summary>
public sealed class DesktopHaptics : IHapticDevice
{
    const int Rate = 44100;

    static readonly AudioClip light = Click("haptic-light", 3200, 0.010, 0.35f);
    static readonly AudioClip medium = Click("haptic-medium", 2200, 0.014, 0.45f);
    static readonly AudioClip strong = Click("haptic-strong", 1400, 0.020, 0.55f);

    /// <summary>The taps played so far, for tests.</summary>
    public int Played { get; private set; }

    public void Play(HapticKind kind)
    {
        Played++;
        var clip = kind switch { HapticKind.Strong => strong, HapticKind.Medium => medium, _ => light };
        var volume = LulloSoundManager.GlobalSoundsVolume;
        if (volume <= 0 || AudioEngine.IsSilent) return;
        AudioEngine.Mixer.PlayOneShot(clip, volume: volume);
    }

    /// <summary>A few cycles of a tone under a fast exponential decay, starting and ending on silence.</summary>
    static AudioClip Click(string name, double hz, double seconds, float level)
    {
        var n = (int)(seconds * Rate);
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Rate;
            var attack = Math.Min(1, i / 22.0);
            var decay = Math.Exp(-t / (seconds / 5));
            samples[i] = (float)(level * attack * decay * Math.Sin(2 * Math.PI * hz * t));
        }
        return new AudioClip(name, samples, 1, Rate);
    }
}
