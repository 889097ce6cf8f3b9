namespace Tolvo.Engine.Audio;

/// <summary>
/// Sums the playing voices into interleaved stereo float frames. Runs on the audio thread; voices are added
/// and changed from the main thread under its lock. Gain changes are ramped across a block so volume moves
/// and stops make no click; the sum is clamped to -1..1.
/// </summary>
public sealed class AudioMixer(int sampleRate = AudioMixer.DefaultSampleRate)
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Frames over which a stopped voice fades to silence (about 6 ms).</summary>
    const int StopRampFrames = 256;

    readonly List<Voice> voices = [];
    readonly object gate = new();

    public int SampleRate { get; } = sampleRate;

    public int VoiceCount
    {
        get { lock (gate) return voices.Count; }
    }

    internal Voice Start(AudioClip clip, AudioBus bus, float volume, float pitch, float pan, bool loop, double startSeconds = 0)
    {
        var v = new Voice(clip, bus)
        {
            Volume = volume,
            Pitch = pitch,
            Pan = pan,
            Loop = loop,
            Position = Math.Clamp(startSeconds * clip.SampleRate, 0, Math.Max(0, clip.Frames - 1)),
        };
        v.LastGain = v.TargetGain();
        lock (gate) voices.Add(v);
        return v;
    }

    /// <summary>Plays a clip once on <paramref name="bus"/>; for callers that need no source to hold.</summary>
    public void PlayOneShot(AudioClip clip, AudioBus? bus = null, float volume = 1) =>
        Start(clip, bus ?? AudioBus.Master, volume, 1, 0, false);

    public void StopAll()
    {
        lock (gate) foreach (var v in voices) v.Stop();
    }

    /// <summary>Fills <paramref name="output"/> (interleaved stereo) with the next frames of the mix.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / 2;
        lock (gate)
        {
            for (var i = voices.Count - 1; i >= 0; i--)
            {
                var v = voices[i];
                if (!v.Paused || v.Stopping || v.LastGain > 0) v.MixInto(output, frames, SampleRate);
                if (v.Finished) voices.RemoveAt(i);
            }
        }
        for (var i = 0; i < output.Length; i++)
            output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    /// <summary>Moves the mix on by <paramref name="frames"/> without producing sound, as a silent device would.</summary>
    /// <remarks>Positions move without mixing, so a stepped clock can run hours of frames quickly.</remarks>
    public void Advance(int frames)
    {
        if (frames <= 0) return;
        lock (gate)
        {
            for (var i = voices.Count - 1; i >= 0; i--)
            {
                var v = voices[i];
                if (!v.Paused || v.Stopping) v.Skip(frames, SampleRate);
                if (v.Finished) voices.RemoveAt(i);
            }
        }
    }

    /// <summary>One playing clip. Fields set by the main thread are read by the audio thread once per block.</summary>
    internal sealed class Voice(AudioClip clip, AudioBus bus)
    {
        public readonly AudioClip Clip = clip;
        public volatile AudioBus Bus = bus;
        public volatile float Volume = 1;
        public volatile float Pitch = 1;
        public volatile float Pan;
        public volatile bool Loop;
        public volatile bool Paused;
        public volatile bool Mute;
        volatile bool stopping;
        volatile bool finished;

        /// <summary>Frame position in the clip; fractional while the pitch is not 1.</summary>
        public double Position;
        public float LastGain;

        public bool Stopping => stopping;

        /// <summary>Done: ran off its end, or faded out after a stop. Never plays again.</summary>
        public bool Finished => finished;

        public void Stop() => stopping = true;

        public float TargetGain() => Mute ? 0 : Math.Clamp(Volume, 0, 1) * Bus.EffectiveVolume;

        public void Skip(int frames, int outputRate)
        {
            if (stopping) { finished = true; return; }
            var count = Clip.Frames;
            Position += Math.Max(0, Pitch) * Clip.SampleRate / outputRate * frames;
            if (Position < count) return;
            if (Loop) Position -= count * Math.Floor(Position / count);
            else finished = true;
        }

        public void MixInto(Span<float> output, int frames, int outputRate)
        {
            // Stopping and pausing fade out over a few milliseconds; a paused voice then holds its place.
            var pausing = Paused && !stopping;
            var target = stopping || pausing ? 0 : TargetGain();
            var rampFrames = stopping || pausing ? Math.Min(frames, StopRampFrames) : frames;
            var start = LastGain;
            var step = Math.Max(0, Pitch) * Clip.SampleRate / outputRate;
            var data = Clip.Data;
            var count = Clip.Frames;
            // While the clip is still decoding, play up to what is there and wait at that point.
            var complete = Clip.IsDecoded;
            var available = complete ? count : Clip.Available;
            var ch = Clip.Channels;
            var pan = Math.Clamp(Pan, -1, 1);
            var leftPan = Math.Min(1, 1 - pan);
            var rightPan = Math.Min(1, 1 + pan);
            var pos = Position;

            for (var f = 0; f < frames; f++)
            {
                if (pos >= count)
                {
                    if (!Loop) { finished = true; break; }
                    pos -= count * Math.Floor(pos / count);
                }
                if (pausing && f >= rampFrames) break;
                var i = (int)pos;
                if (!complete && i + 1 >= available) break;
                var gain = f < rampFrames ? start + (target - start) * (f + 1) / rampFrames : target;
                var frac = (float)(pos - i);
                var j = i + 1;
                if (j >= count) j = Loop ? 0 : -1;
                float l, r;
                if (ch == 1)
                {
                    var a = data[i];
                    var b = j < 0 ? 0 : data[j];
                    l = r = a + (b - a) * frac;
                }
                else
                {
                    var a0 = data[2 * i];
                    var a1 = data[2 * i + 1];
                    var b0 = j < 0 ? 0 : data[2 * j];
                    var b1 = j < 0 ? 0 : data[2 * j + 1];
                    l = a0 + (b0 - a0) * frac;
                    r = a1 + (b1 - a1) * frac;
                }
                output[2 * f] += l * gain * leftPan;
                output[2 * f + 1] += r * gain * rightPan;
                pos += step;
            }
            Position = pos;
            LastGain = target;
            if (stopping) finished = true;
        }
    }
}
