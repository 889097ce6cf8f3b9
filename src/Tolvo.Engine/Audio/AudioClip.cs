namespace Tolvo.Engine.Audio;

/// <summary>
/// Decoded PCM: interleaved float samples in -1..1, one or two channels. A clip from a long file can be handed
/// out while it is still decoding: its length is known from the file's header, playback follows the decoder,
/// and <see cref="Samples"/> waits until the whole clip is there.
/// </summary>
public sealed class AudioClip
{
    readonly float[] samples;
    readonly ManualResetEventSlim decoded;
    volatile int frames;
    volatile int available;

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
        : this(name, samples, channels, sampleRate, samples.Length / Math.Max(1, channels), complete: true) { }

    AudioClip(string name, float[] samples, int channels, int sampleRate, int frames, bool complete)
    {
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), $"Clips have one or two channels, not {channels}");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (samples.Length % channels != 0) throw new ArgumentException("Sample count is not a whole number of frames", nameof(samples));
        Name = name;
        this.samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        this.frames = frames;
        available = complete ? frames : 0;
        decoded = new ManualResetEventSlim(complete);
    }

    /// <summary>A clip of <paramref name="frames"/> frames whose samples a decoder will fill in.</summary>
    internal static AudioClip Pending(string name, int frames, int channels, int sampleRate) =>
        new(name, new float[frames * channels], channels, sampleRate, frames, complete: false);

    public string Name { get; }

    /// <summary>All samples; waits for a clip that is still decoding.</summary>
    public float[] Samples
    {
        get
        {
            decoded.Wait();
            return samples;
        }
    }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Sample frames (one sample per channel).</summary>
    public int Frames => frames;

    /// <summary>Seconds.</summary>
    public double Length => Frames / (double)SampleRate;

    public bool IsDecoded => decoded.IsSet;

    /// <summary>Blocks until the decoder has finished.</summary>
    public void WaitUntilDecoded() => decoded.Wait();

    /// <summary>The sample store, readable up to <see cref="Available"/> frames while decoding.</summary>
    internal float[] Data => samples;

    /// <summary>Frames decoded so far.</summary>
    internal int Available => available;

    internal void Decoded(int upTo) => available = Math.Min(upTo, frames);

    /// <summary>Ends decoding. A stream that turned out shorter than its header said ends where it ended.</summary>
    internal void Finish(int finalFrames)
    {
        frames = Math.Min(frames, finalFrames);
        available = frames;
        decoded.Set();
    }

    public override string ToString() => $"{Name} ({Length:0.00} s, {Channels} ch, {SampleRate} Hz)";
}
