/*
 * Flattens a track into one float array, or takes a clip's samples as they are, and passes either
 * to one private writer that replaces any file at the path.
 */
using Tolvo.Engine.Audio;

namespace Tolvo.AudioGen;

/// <summary>16-bit PCM WAV files.</summary>
static class Wav
{
    public static void Write(string path, Track t, bool stereo)
    {
        var channels = stereo ? 2 : 1;
        var samples = new float[t.Frames * channels];
        for (var i = 0; i < t.Frames; i++)
        {
            // Frame 3 lands at 6 and 7; mono averages, so two full-scale sides stay within 1.
            if (stereo) { samples[2 * i] = t.L[i]; samples[2 * i + 1] = t.R[i]; }
            else samples[i] = (t.L[i] + t.R[i]) * 0.5f;
        }
        Write(path, samples, channels, Track.Rate);
    }

    public static void Write(string path, AudioClip clip) => Write(path, clip.Samples, clip.Channels, clip.SampleRate);

    static void Write(string path, float[] samples, int channels, int rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        var bytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // The 44-byte header less the 8 bytes this size leaves out.
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        // Unclamped, 1.5 would overflow the cast to short; -1 gives -32767.
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767));
    }
}
