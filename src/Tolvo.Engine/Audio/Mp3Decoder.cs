using NLayer;

namespace Tolvo.Engine.Audio;

/// <summary>
/// Decodes MP3 to PCM, gaplessly: the encoder's delay and padding, recorded in the Info/Xing frame, are cut
/// away together with the decoder's own delay, so a loop written as a whole number of seconds plays back as
/// exactly that many samples and its seam is as smooth as it was before encoding.
/// </summary>
public static class Mp3Decoder
{
    /// <summary>Samples by which the synthesis filter bank delays its output, on top of the encoder's delay.</summary>
    const int DecoderDelay = 529;

    public static AudioClip Decode(byte[] data, string name)
    {
        var start = SkipId3(data);
        var gapless = ReadGapless(data, start);
        var audioStart = gapless?.FrameEnd ?? start;
        if (audioStart >= data.Length) throw new InvalidDataException("no audio frames");

        using var file = new MpegFile(new MemoryStream(data, audioStart, data.Length - audioStart, writable: false));
        var channels = file.Channels;
        var rate = file.SampleRate;
        if (channels is not (1 or 2) || rate <= 0) throw new InvalidDataException($"unsupported stream ({channels} channels, {rate} Hz)");

        var decoded = new List<float[]>();
        var total = 0;
        var buffer = new float[1152 * 2 * 64];
        int read;
        while ((read = file.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            decoded.Add(buffer.AsSpan(0, read).ToArray());
            total += read;
        }
        if (total == 0) throw new InvalidDataException("no audio frames");

        var skipFrames = 0;
        var keepFrames = total / channels;
        if (gapless is { } g)
        {
            skipFrames = Math.Min(keepFrames, g.Delay + DecoderDelay);
            var valid = g.Frames > 0 ? g.Frames * g.SamplesPerFrame - g.Delay - g.Padding : keepFrames - skipFrames;
            keepFrames = Math.Clamp(valid, 0, keepFrames - skipFrames);
        }

        var samples = new float[keepFrames * channels];
        var skip = skipFrames * channels;
        var written = 0;
        foreach (var chunk in decoded)
        {
            var from = Math.Min(skip, chunk.Length);
            skip -= from;
            var count = Math.Min(chunk.Length - from, samples.Length - written);
            if (count <= 0) continue;
            chunk.AsSpan(from, count).CopyTo(samples.AsSpan(written));
            written += count;
        }
        if (keepFrames == 0) throw new InvalidDataException("no audio after the encoder's delay");
        return new AudioClip(name, samples, channels, rate);
    }

    static int SkipId3(byte[] d)
    {
        if (d.Length >= 10 && d[0] == 'I' && d[1] == 'D' && d[2] == '3')
        {
            var size = (d[6] & 0x7F) << 21 | (d[7] & 0x7F) << 14 | (d[8] & 0x7F) << 7 | (d[9] & 0x7F);
            var footer = (d[5] & 0x10) != 0 ? 10 : 0;
            return Math.Min(d.Length, 10 + size + footer);
        }
        return 0;
    }

    readonly record struct Gapless(int FrameEnd, int Frames, int Delay, int Padding, int SamplesPerFrame);

    static readonly int[] bitratesV1 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    static readonly int[] bitratesV2 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
    static readonly int[] ratesV1 = [44100, 48000, 32000];

    /// <summary>Reads the Info/Xing frame at <paramref name="at"/> if there is one (layer III only).</summary>
    static Gapless? ReadGapless(byte[] d, int at)
    {
        if (at + 4 > d.Length || d[at] != 0xFF || (d[at + 1] & 0xE0) != 0xE0) return null;
        var version = (d[at + 1] >> 3) & 3; // 3 = MPEG-1, 2 = MPEG-2, 0 = MPEG-2.5
        var layer = (d[at + 1] >> 1) & 3;   // 1 = layer III
        if (layer != 1 || version == 1) return null;
        var bitrateIndex = d[at + 2] >> 4;
        var rateIndex = (d[at + 2] >> 2) & 3;
        if (bitrateIndex is 0 or 15 || rateIndex == 3) return null;
        var mpeg1 = version == 3;
        var rate = ratesV1[rateIndex] / (mpeg1 ? 1 : version == 2 ? 2 : 4);
        var bitrate = (mpeg1 ? bitratesV1 : bitratesV2)[bitrateIndex] * 1000;
        var padding = (d[at + 2] >> 1) & 1;
        var samplesPerFrame = mpeg1 ? 1152 : 576;
        var length = samplesPerFrame / 8 * bitrate / rate + padding;
        var mono = (d[at + 3] >> 6) == 3;
        var sideInfo = mpeg1 ? (mono ? 17 : 32) : (mono ? 9 : 17);
        var tag = at + 4 + sideInfo;
        if (tag + 8 > d.Length || at + length > d.Length) return null;
        var id = System.Text.Encoding.ASCII.GetString(d, tag, 4);
        if (id is not ("Xing" or "Info")) return null;

        var flags = BigEndian(d, tag + 4);
        var p = tag + 8;
        var frames = 0;
        if ((flags & 1) != 0) { frames = BigEndian(d, p); p += 4; }
        if ((flags & 2) != 0) p += 4;
        if ((flags & 4) != 0) p += 100;
        if ((flags & 8) != 0) p += 4;
        int delay = 0, pad = 0;
        // The encoder's extension: a 9-byte version string, then delay and padding as two 12-bit numbers at offset 21.
        if (p + 24 <= at + length)
        {
            delay = d[p + 21] << 4 | d[p + 22] >> 4;
            pad = (d[p + 22] & 0x0F) << 8 | d[p + 23];
        }
        return new Gapless(at + length, frames, delay, pad, samplesPerFrame);
    }

    static int BigEndian(byte[] d, int at) => d[at] << 24 | d[at + 1] << 16 | d[at + 2] << 8 | d[at + 3];
}
