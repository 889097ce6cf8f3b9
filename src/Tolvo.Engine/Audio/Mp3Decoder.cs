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

    /// <summary>Decodes the whole file before returning.</summary>
    public static AudioClip Decode(byte[] data, string name)
    {
        var clip = Open(data, name, background: false);
        clip.WaitUntilDecoded();
        if (clip.Frames == 0) throw new InvalidDataException("no audio after the encoder's delay");
        return clip;
    }

    /// <summary>
    /// Reads the header and returns a clip at once, decoding the rest on the pool when the file states its
    /// length (files written by common encoders do); otherwise decodes it all first. A failure of the header
    /// throws; a failure later ends the clip where decoding stopped and is logged with the clip's name.
    /// </summary>
    public static AudioClip Open(byte[] data, string name, bool background = true)
    {
        var start = SkipId3(data);
        var gapless = ReadGapless(data, start);
        var audioStart = gapless?.FrameEnd ?? start;
        if (audioStart >= data.Length) throw new InvalidDataException("no audio frames");

        var file = new MpegFile(new MemoryStream(data, audioStart, data.Length - audioStart, writable: false));
        try
        {
            var channels = file.Channels;
            var rate = file.SampleRate;
            if (channels is not (1 or 2) || rate <= 0)
                throw new InvalidDataException($"unsupported stream ({channels} channels, {rate} Hz)");

            var skip = gapless is { } g ? g.Delay + DecoderDelay : 0;
            var stated = gapless is { Frames: > 0 } h ? h.Frames * h.SamplesPerFrame - h.Delay - h.Padding : -1;
            if (stated <= 0 || !background)
            {
                var all = ReadAll(file, channels);
                var decodedFrames = all.Length / channels - skip;
                if (decodedFrames <= 0) throw new InvalidDataException("no audio after the encoder's delay");
                var keep = Math.Clamp(stated > 0 ? stated : decodedFrames, 0, decodedFrames);
                var clip = new AudioClip(name, all.AsSpan(skip * channels, keep * channels).ToArray(), channels, rate);
                file.Dispose();
                return clip;
            }

            var pending = AudioClip.Pending(name, stated, channels, rate);
            var first = Fill(file, pending, skip, 0, 2);
            if (first == 0) throw new InvalidDataException("no audio frames");
            Task.Factory.StartNew(() =>
            {
                var done = first;
                try { done = Fill(file, pending, skip, first, int.MaxValue); }
                catch (Exception e) { Log.Error($"[Audio] decoding {name} failed after {done} frames: {e.Message}"); }
                finally
                {
                    pending.Finish(done);
                    file.Dispose();
                }
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            return pending;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    static float[] ReadAll(MpegFile file, int channels)
    {
        var chunks = new List<float[]>();
        var buffer = new float[1152 * channels * 64];
        int read;
        while ((read = file.ReadSamples(buffer, 0, buffer.Length)) > 0) chunks.Add(buffer.AsSpan(0, read).ToArray());
        var all = new float[chunks.Sum(c => c.Length)];
        var at = 0;
        foreach (var c in chunks) { c.CopyTo(all, at); at += c.Length; }
        if (all.Length == 0) throw new InvalidDataException("no audio frames");
        return all;
    }

    /// <summary>
    /// Decodes up to <paramref name="maxBlocks"/> blocks into <paramref name="clip"/>, dropping the first
    /// <paramref name="skip"/> frames of the stream; returns the frames now in the clip.
    /// </summary>
    static int Fill(MpegFile file, AudioClip clip, int skip, int filled, int maxBlocks)
    {
        var ch = clip.Channels;
        var data = clip.Data;
        var buffer = new float[1152 * ch * 8];
        // Frames of the stream already consumed: those skipped plus those kept.
        var consumed = filled == 0 ? 0 : skip + filled;
        for (var block = 0; block < maxBlocks && filled < clip.Frames; block++)
        {
            var read = file.ReadSamples(buffer, 0, buffer.Length) / ch;
            if (read <= 0) break;
            var from = Math.Max(0, skip - consumed);
            consumed += read;
            var count = Math.Min(read - from, clip.Frames - filled);
            if (count <= 0) continue;
            buffer.AsSpan(from * ch, count * ch).CopyTo(data.AsSpan(filled * ch));
            filled += count;
            clip.Decoded(filled);
        }
        return filled;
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
