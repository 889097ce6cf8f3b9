/*
 * Composes music loops, an alarm and short effects from code and lists them with their encoding
 * settings. A music method allots one looping track per instrument, writes notes onto these stems,
 * adds echoes to some, then passes them to Mix, which sums them and adds a shared reverb. Effects
 * write onto one non-wrapping track, and the chimes end in Finish. Normalising comes last, so the
 * peak asked for is the peak returned. Tracks and random generators are local to a render, which
 * lets several renders run at once.
 */
using static Tolvo.AudioGen.Instruments;

namespace Tolvo.AudioGen;

/// <summary>A piece: where it goes, whether it loops, how it is encoded, and how it is played.</summary>
sealed record Piece(string Path, bool Loops, bool Stereo, Func<Track> Render);

/// <summary>
/// The app's music and sounds. Loops are written on a circular track, so whatever rings past the end sounds
/// at the start; every steady tone has a whole number of cycles per loop.
/// </summary>
static partial class Pieces
{
    /// <summary>
    /// File names without folder or extension also serve for --only, for temporary WAV files and
    /// for the music list, so two entries must not share one, even in different folders. The prefix
    /// BGM/ marks music, and BGM/Sleep/ or BGM/Cabin/ ties it to a cabin.
    /// </summary>
    public static readonly Piece[] All =
    [
        new("BGM/mainscene.mp3", true, true, MainScene),
        new("BGM/activitypage.mp3", true, true, ActivityPage),
        new("BGM/accessorypage.mp3", true, true, AccessoryPage),
        new("BGM/Sleep/sleep01.mp3", true, true, Sleep01),
        new("BGM/Cabin/exercise.mp3", true, true, CabinExercise),
        new("BGM/Cabin/focus.mp3", true, true, CabinFocus),
        new("BGM/Cabin/sleep.mp3", true, true, CabinSleep),
        new("Sound/click.mp3", false, false, Click),
        new("Sound/gainitem.mp3", false, false, GainItem),
        new("Sound/nraffle.mp3", false, false, NRaffle),
        new("Sound/srraffle.mp3", false, false, SrRaffle),
        new("Sound/ssrraffle.mp3", false, false, SsrRaffle),
        new("Sound/Alarm/alarm01.mp3", true, false, Alarm01),
    ];

    /// <summary>Sums stems into one track with a shared room: each stem sends its share to the reverb.</summary>
    static Track Mix(int frames, bool wrap, double room, double damp, double wet, params (Track stem, float gain, float send)[] stems)
    {
        // Track.Mix reads as many frames from its source as the target has, so a stem must be at
        // least this long. The send applies after the gain: gain 0.8 with send 0.5 puts 0.8 in the
        // dry sum and 0.4 on the bus, so turning a stem down keeps its balance of dry sound and
        // reverb.
        var dry = new Track(frames, wrap);
        var bus = new Track(frames, wrap);
        foreach (var (stem, gain, send) in stems)
        {
            dry.Mix(stem, gain);
            bus.Mix(stem, gain * send);
        }
        dry.Mix(Effects.Reverb(bus, room, damp, wet));
        Effects.DcBlock(dry);
        return dry;
    }

    // ---- music ----

    /// <summary>Calm and starry: a slow major-seventh pad, a twinkling arpeggio and a quiet piano line. 72 BPM, 12 bars.</summary>
    static Track MainScene()
    {
        // At 72 BPM a beat is 0.833 s, so 48 beats make 40 s. The six chords fill them at 8 beats
        // each; a seventh would need a longer loop, or it would wrap onto the opening.
        const double beat = 60.0 / 72;
        var length = 48 * beat;
        var pad = Track.Loop(length);
        var bass = Track.Loop(length);
        var arp = Track.Loop(length);
        var keys = Track.Loop(length);
        var stars = Track.Loop(length);

        (int root, int[] tones)[] chords =
        [
            (38, [54, 57, 61, 64]), // Dmaj9
            (35, [54, 57, 62, 64]), // Bm11
            (43, [55, 59, 62, 66]), // Gmaj7
            (45, [52, 57, 62, 64]), // Asus
            (40, [55, 59, 62, 66]), // Em9
            (45, [54, 57, 61, 64]), // A6, back home
        ];
        for (var c = 0; c < chords.Length; c++)
        {
            var start = c * 8 * beat;
            var (root, tones) = chords[c];
            for (var k = 0; k < tones.Length; k++)
                Pad(pad, start, tones[k], 8 * beat - 0.6, 0.55, pan: (k - 1.5) * 0.25, attack: 1.8, release: 2.6, brightness: 0.8);
            Bass(bass, start, root, 3.6 * beat, 0.55, release: 0.8);
            // The second bass note is a fifth above the root on even chords and the root again on
            // odd ones: 38 is followed by 45, but 35 by 35.
            Bass(bass, start + 4 * beat, root + (c % 2 == 0 ? 7 : 0), 3.6 * beat, 0.45, release: 0.8);

            int[] pattern = [0, 2, 3, 1, 2, 3, 0, 2, 1, 3, 2, 0, 3, 1, 2, 3];
            // The fixed seed repeats the same notes on each render, and a generator per chord
            // keeps a change in one chord from shifting the others.
            var rnd = new Random(11 + c);
            for (var e = 0; e < 16; e++)
            {
                // The draw happens even when the step is dropped, so the arpeggio uses up 16
                // numbers per chord. The stars below share the generator, and an extra draw here
                // would move them too.
                if (rnd.NextDouble() < 0.22) continue;
                var note = tones[pattern[e]] + 12;
                var vel = e % 4 == 0 ? 0.42 : 0.3;
                Bell(arp, start + e * beat / 2, note, vel, pan: e % 2 == 0 ? -0.45 : 0.45, ratio: 2, index: 1.1, decay: 0.9, length: 3);
            }
            for (var s = 0; s < 3; s++)
            {
                var at = start + rnd.NextDouble() * 8 * beat;
                int[] high = [86, 88, 90, 93, 95, 97];
                Bell(stars, at, high[rnd.Next(high.Length)], 0.16 + 0.08 * rnd.NextDouble(), pan: rnd.NextDouble() * 1.6 - 0.8,
                    ratio: 3.5, index: 1.6, decay: 1.8, length: 5);
            }
        }

        (double at, int note, double len)[] melody =
        [
            (16, 78, 1.5), (17.5, 76, 0.5), (18, 74, 1), (19, 69, 1), (20, 71, 2), (22, 74, 2),
            (24, 76, 1.5), (25.5, 78, 0.5), (26, 81, 1), (27, 78, 1), (28, 76, 3),
            (32, 79, 1.5), (33.5, 78, 0.5), (34, 76, 1), (35, 74, 1), (36, 71, 2), (38, 74, 1), (39, 76, 1),
            (40, 78, 2), (42, 76, 1), (43, 74, 1), (44, 73, 2), (46, 76, 2),
        ];
        // Times are beats from the start of the loop, not of a chord: the tune enters at beat 16,
        // on the third chord, and its last note ends at beat 48, where the loop closes.
        foreach (var (at, note, len) in melody) Key(keys, at * beat, note, len * beat, 0.5, pan: 0.1);

        // Adding the echoes before Mix gives them the same gain and reverb send as the notes. The
        // delays, 0.625 s and 1.25 s, are set in beats, so they follow the tempo.
        var echo = Effects.Echo(stars, beat * 0.75, 0.45, 0.6);
        stars.Mix(echo);
        var arpEcho = Effects.Echo(arp, beat * 1.5, 0.3, 0.35);
        arp.Mix(arpEcho);
        var mix = Mix(pad.Frames, true, 0.86, 0.35, 0.5,
            (pad, 1f, 0.6f), (bass, 0.9f, 0.15f), (arp, 0.7f, 0.7f), (keys, 0.8f, 0.5f), (stars, 0.8f, 1f));
        Effects.LowPass(mix, 9000);
        mix.Normalize(0.72f);
        return mix;
    }

    /// <summary>
    /// A steady pulse to work to: heartbeat thumps, an eighth-note bass, a keyed ostinato over a minor pad.
    /// 96 BPM, 16 bars.
    /// </summary>
    static Track ActivityPage()
    {
        // 64 beats of 0.625 s give a 40 s loop. The outer loop walks it in two-bar units of 8
        // beats, so the four chords are heard twice.
        const double beat = 60.0 / 96;
        var length = 64 * beat;
        var pad = Track.Loop(length);
        var bass = Track.Loop(length);
        var pulse = Track.Loop(length);
        var keys = Track.Loop(length);
        var bells = Track.Loop(length);

        (int root, int[] tones)[] chords =
        [
            (45, [55, 60, 64, 71]), // Am9
            (41, [57, 60, 64, 69]), // Fmaj7
            (36, [55, 59, 64, 67]), // Cmaj7
            (43, [55, 59, 62, 64]), // G6
        ];
        for (var bar2 = 0; bar2 < 8; bar2++)
        {
            var start = bar2 * 8 * beat;
            var (root, tones) = chords[bar2 % 4];
            foreach (var (k, note) in tones.Index())
                Pad(pad, start, note, 8 * beat - 0.4, 0.42, pan: (k - 1.5) * 0.3, attack: 1.2, release: 1.8, brightness: 0.6);
            for (var e = 0; e < 16; e++)
            {
                var vel = e % 2 == 0 ? 0.5 : 0.32;
                // The last eighth of each four-beat bar, where e is 7 or 15, jumps an octave: root
                // 45 becomes 57.
                Bass(bass, start + e * beat / 2, root + (e % 8 == 7 ? 12 : 0), beat * 0.32, vel, release: 0.12);
            }
            for (var b = 0; b < 8; b++)
            {
                Thump(pulse, start + b * beat, b % 4 == 0 ? 0.55 : 0.4);
                Noise(pulse, start + b * beat + beat / 2, 0.05, 0.025, 7000, b % 2 == 0 ? 0.3 : -0.3, 100 * bar2 + b);
            }
            int[] pattern = [0, 2, 1, 3, 2, 1, 3, 2];
            for (var e = 0; e < 16; e++)
                Key(keys, start + e * beat / 2, tones[pattern[e % 8]] + 12, beat * 0.4, e % 4 == 0 ? 0.34 : 0.24,
                    pan: e % 2 == 0 ? -0.3 : 0.3);
            // Bells join for the second pass through the chords, from 20 s on. They take the upper
            // three tones an octave higher, one every two beats: the first chord gives 83, 76, 72,
            // 76.
            if (bar2 >= 4)
            {
                int[] line = [tones[3] + 12, tones[2] + 12, tones[1] + 12, tones[2] + 12];
                for (var q = 0; q < 4; q++)
                    Bell(bells, start + q * 2 * beat, line[q], 0.22, pan: 0.2 - 0.1 * q, ratio: 3.5, index: 1.2, decay: 1.2);
            }
        }
        var echo = Effects.Echo(keys, beat * 0.75, 0.25, 0.3);
        keys.Mix(echo);
        var mix = Mix(pad.Frames, true, 0.8, 0.4, 0.4,
            (pad, 1f, 0.5f), (bass, 0.8f, 0.05f), (pulse, 0.9f, 0.1f), (keys, 0.7f, 0.4f), (bells, 0.8f, 0.8f));
        Effects.LowPass(mix, 8000);
        mix.Normalize(0.72f);
        return mix;
    }

    /// <summary>Playful: a bouncing marimba tune, plucked bass, finger snaps and a shaker. 112 BPM, 16 bars.</summary>
    static Track AccessoryPage()
    {
        // The 64 beats last about 34.3 s, not far above the 30 s that Build demands of music
        // loops. A tempo above 128 BPM would fail that check unless bars were added.
        const double beat = 60.0 / 112;
        var length = 64 * beat;
        var pad = Track.Loop(length);
        var bass = Track.Loop(length);
        var drums = Track.Loop(length);
        var lead = Track.Loop(length);
        var bells = Track.Loop(length);

        (int root, int[] tones)[] chords =
        [
            (36, [60, 64, 67]), // C
            (45, [60, 64, 69]), // Am
            (41, [60, 65, 69]), // F
            (43, [59, 62, 67]), // G
        ];
        (double at, int note)[] phraseA =
        [
            (0, 76), (0.5, 79), (1.5, 81), (2, 79), (3, 76), (3.5, 74),
            (4, 72), (4.5, 76), (5, 81), (6, 79), (6.5, 76), (7, 72),
            (8, 81), (8.5, 84), (9.5, 81), (10, 79), (10.5, 77), (11, 76),
            (12, 74), (12.5, 76), (13, 79), (14, 71), (14.5, 74), (15, 79),
        ];
        (double at, int note)[] phraseB =
        [
            (0, 79), (0.5, 84), (1, 88), (2, 86), (2.5, 84), (3, 79),
            (4, 81), (4.5, 84), (5, 88), (6.5, 86), (7, 84),
            (8, 77), (8.5, 81), (9, 84), (10, 81), (10.5, 79), (11, 77),
            (12, 79), (12.5, 83), (13, 86), (14, 83), (14.5, 79), (15, 74),
        ];
        for (var bar = 0; bar < 16; bar++)
        {
            var start = bar * 4 * beat;
            var (root, tones) = chords[bar % 4];
            foreach (var (k, note) in tones.Index())
                Pad(pad, start, note, 4 * beat - 0.3, 0.28, pan: (k - 1) * 0.4, attack: 0.4, release: 0.9, brightness: 0.5);
            (double at, int off, double vel)[] groove = [(0, 0, 0.6), (1.5, 7, 0.45), (2, 12, 0.5), (3, 7, 0.45), (3.5, 0, 0.4)];
            // Offsets are semitones above the root. Over root 36 the bar plays 36, 43, 48, 43, 36
            // at beats 0, 1.5, 2, 3 and 3.5.
            foreach (var (at, off, vel) in groove) Bass(bass, start + at * beat, root + off, beat * 0.28, vel, release: 0.1);
            for (var e = 0; e < 8; e++)
                Noise(drums, start + e * beat / 2, e % 2 == 0 ? 0.06 : 0.04, 0.022, 8000, 0.35, 1000 + bar * 8 + e);
            Noise(drums, start + beat, 0.16, 0.05, 2600, -0.15, 77 + bar);
            Noise(drums, start + 3 * beat, 0.16, 0.05, 2600, -0.15, 91 + bar);
            Thump(drums, start, 0.35, 60);
        }
        for (var section = 0; section < 4; section++)
        {
            // The tune runs A A B A, and a phrase lasts 16 beats, the same as one round of the
            // four chords. Quiet bells an octave up double the second and fourth sections.
            var phrase = section == 2 ? phraseB : phraseA;
            var offset = section * 16 * beat;
            foreach (var (at, note) in phrase)
            {
                Marimba(lead, offset + at * beat, note, 0.6, pan: 0.15);
                if (section is 1 or 3)
                    Bell(bells, offset + at * beat, note + 12, 0.12, pan: -0.3, ratio: 2, index: 0.9, decay: 0.5, length: 2);
            }
        }
        var echo = Effects.Echo(lead, beat * 0.75, 0.25, 0.25);
        lead.Mix(echo);
        var mix = Mix(pad.Frames, true, 0.7, 0.4, 0.35,
            (pad, 1f, 0.4f), (bass, 0.85f, 0.05f), (drums, 0.8f, 0.15f), (lead, 0.9f, 0.35f), (bells, 0.8f, 0.6f));
        mix.Normalize(0.75f);
        return mix;
    }

    /// <summary>A soft pad to fall asleep to: slow-breathing chords over a low drone, a rare distant bell. 50 s.</summary>
    static Track Sleep01()
    {
        const double length = 50;
        var pad = Track.Loop(length);
        var drone = Track.Loop(length);
        var bells = Track.Loop(length);

        (int[] tones, double at)[] chords =
        [
            ([53, 57, 60, 64], 0),      // Fmaj7
            ([50, 57, 60, 64], 12.5),   // Dm9
            ([50, 53, 58, 65], 25),     // Bb over the F drone
            ([48, 55, 60, 62], 37.5),   // Csus
        ];
        // Each tone enters 0.35 s after the one before, so a chord opens gradually and its fourth
        // tone starts 1.05 s late.
        foreach (var (tones, at) in chords)
            foreach (var (k, note) in tones.Index())
                Pad(pad, at + k * 0.35, note, 10.5, 0.5, pan: (k - 1.5) * 0.35, attack: 4.5, release: 6, brightness: 0.35);

        // The drone's pitch is nudged to a whole number of cycles per loop, so it has no seam.
        foreach (var (note, gain) in new[] { (41.0, 0.34), (53.0, 0.16) })
        {
            // A tone of 87.307 Hz would make 4365.35 cycles in 50 s; rounding to 4365 gives 87.3
            // Hz. The shift is at most half a cycle per loop, or 0.01 Hz.
            var f = Hz(note);
            var cycles = Math.Round(f * length);
            var fitted = cycles / length;
            var n = pad.Frames;
            for (var i = 0; i < n; i++)
            {
                // The swell moves between 0.6 and 1.0, and four whole swells fit the loop, so the
                // level meets at the seam as the phase does.
                var t = i / (double)Track.Rate;
                // Breathing: a slow swell, four breaths per loop.
                var breath = 0.8 + 0.2 * Math.Sin(2 * Math.PI * 4 * t / length);
                var v = Math.Sin(2 * Math.PI * fitted * t) * gain * breath * 0.3;
                // The double literal picks the panning overload of Add, which centres the sample
                // at about 0.707 on both sides. Writing 0f would pick the left/right overload and
                // leave the right side silent.
                drone.Add(i, (float)v, 0.0);
            }
        }
        double[] bellTimes = [5.5, 19, 31.5, 44];
        int[] bellNotes = [81, 76, 77, 79];
        for (var b = 0; b < bellTimes.Length; b++)
            Bell(bells, bellTimes[b], bellNotes[b], 0.2, pan: b % 2 == 0 ? -0.5 : 0.5, ratio: 2, index: 0.8, decay: 2.4, length: 7);
        var echo = Effects.Echo(bells, 0.9, 0.5, 0.6);
        bells.Mix(echo);

        var mix = Mix(pad.Frames, true, 0.9, 0.45, 0.55, (pad, 1f, 0.7f), (drone, 0.9f, 0.2f), (bells, 0.9f, 1f));
        Effects.LowPass(mix, 3200);
        mix.Normalize(0.5f);
        return mix;
    }

    /// <summary>Gentle but insistent: a bright two-bar marimba call that does not let up. 120 BPM, looped.</summary>
    static Track Alarm01()
    {
        // Eight beats of 0.5 s make a 4 s loop. The last note starts at 3.75 s, so its ring wraps
        // onto the first and the repeat has no gap.
        const double beat = 0.5;
        var length = 8 * beat;
        var bars = Track.Loop(length);
        var bells = Track.Loop(length);
        (double at, int note)[] call = [(0, 76), (0.5, 79), (1, 84), (2, 76), (2.5, 79), (3, 84), (3.5, 79),
                                        (4, 74), (4.5, 79), (5, 83), (6, 74), (6.5, 79), (7, 83), (7.5, 86)];
        foreach (var (at, note) in call)
        {
            Marimba(bars, at * beat, note, 0.8);
            Marimba(bars, at * beat, note - 12, 0.35);
            Bell(bells, at * beat, note + 12, 0.12, ratio: 2, index: 1, decay: 0.35, length: 1.5);
        }
        var mix = Mix(bars.Frames, true, 0.6, 0.4, 0.25, (bars, 1f, 0.3f), (bells, 1f, 0.5f));
        mix.Normalize(0.85f);
        return mix;
    }

    // ---- effects ----

    /// <summary>A soft, short tick.</summary>
    static Track Click()
    {
        var t = Track.OneShot(0.09);
        var n = t.Frames;
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var time = i / (double)Track.Rate;
            // The pitch falls from 1800 Hz towards 1100 Hz, reaching about 1358 Hz after 8 ms. As
            // the frequency changes with each sample, the phase must be summed step by step; time
            // multiplied by the current frequency would distort the sweep.
            phase += 2 * Math.PI * (1100 + 700 * Math.Exp(-time / 0.008)) / Track.Rate;
            var amp = Math.Min(1, time / 0.0008) * Math.Exp(-time / 0.012);
            t.Add(i, (float)(Math.Sin(phase) * amp * 0.5), 0.0);
        }
        Noise(t, 0, 0.25, 0.004, 5000, 0, 5);
        // A fade-in would blunt the attack, which already climbs from zero over 0.8 ms; FadeEdges
        // skips a zero length without dividing by it.
        t.FadeEdges(0, 0.02);
        t.Normalize(0.5f);
        return t;
    }

    /// <summary>
    /// Adds reverb, a fade and the final level to a one-shot. The result is as long as dry and does
    /// not wrap, so reverb past the end is cut; callers must leave room for the tail, and the 150
    /// ms fade smooths the cut. With the send at 1, wet alone sets the amount of reverb.
    /// </summary>
    static Track Finish(Track dry, double wet, float peak)
    {
        var mix = Mix(dry.Frames, false, 0.75, 0.35, wet, (dry, 1f, 1f));
        mix.FadeEdges(0, 0.15);
        mix.Normalize(peak);
        return mix;
    }

    /// <summary>A bright rising sparkle: something was gained.</summary>
    static Track GainItem()
    {
        var t = Track.OneShot(1.3);
        int[] notes = [84, 88, 91, 96];
        for (var k = 0; k < notes.Length; k++)
        {
            // Notes start 65 ms apart and soften from 0.55 to 0.4 while moving from left to right.
            Bell(t, k * 0.065, notes[k], 0.55 - k * 0.05, pan: -0.3 + k * 0.2, ratio: 3.5, index: 1.4, decay: 0.45, length: 1.2);
            Key(t, k * 0.065, notes[k] - 12, 0.2, 0.25);
        }
        Noise(t, 0.2, 0.05, 0.18, 9000, 0, 7);
        return Finish(t, 0.35, 0.7f);
    }

    /// <summary>A common card: two plain chimes.</summary>
    static Track NRaffle()
    {
        var t = Track.OneShot(1.0);
        Bell(t, 0, 79, 0.55, pan: -0.1, ratio: 2, index: 0.9, decay: 0.35, length: 0.95);
        Bell(t, 0.12, 84, 0.6, pan: 0.1, ratio: 2, index: 0.9, decay: 0.4, length: 0.85);
        return Finish(t, 0.2, 0.6f);
    }

    /// <summary>A rare card: a quick arpeggio that blooms into a chord.</summary>
    static Track SrRaffle()
    {
        var t = Track.OneShot(1.7);
        int[] notes = [72, 76, 79, 84];
        for (var k = 0; k < notes.Length; k++)
            Bell(t, k * 0.07, notes[k], 0.5, pan: -0.3 + k * 0.2, ratio: 2, index: 1.2, decay: 0.6, length: 1.4);
        // The chord enters at 0.2 s, just before the run's last note at 0.21 s, and its slow
        // attack swells under the notes still ringing.
        foreach (var n in new[] { 72, 76, 79 }) Pad(t, 0.2, n, 0.5, 0.5, attack: 0.25, release: 0.8, brightness: 0.9);
        Bell(t, 0.32, 91, 0.3, ratio: 3.5, index: 1.6, decay: 0.7, length: 1.3);
        return Finish(t, 0.3, 0.72f);
    }

    /// <summary>The rarest card: a low swell, a long climbing run, a full chord and falling stars.</summary>
    static Track SsrRaffle()
    {
        var t = Track.OneShot(2.8);
        Thump(t, 0, 0.7, 42);
        Bass(t, 0, 36, 0.9, 0.5, release: 0.8);
        int[] run = [72, 76, 79, 84, 88, 91, 96];
        for (var k = 0; k < run.Length; k++)
            Bell(t, k * 0.055, run[k], 0.42, pan: -0.5 + k * 0.16, ratio: 3.5, index: 1.3, decay: 0.5, length: 1.2);
        // The run's last note starts at 0.33 s, so the chord lands 0.09 s later. Everything below
        // is timed from hit and moves with it; the run does not.
        const double hit = 0.42;
        foreach (var (k, n) in new[] { 60, 64, 67, 72, 76, 79, 84 }.Index())
        {
            Key(t, hit, n, 0.9, 0.32, pan: (k - 3) * 0.15);
            Bell(t, hit, n + 12, 0.16, pan: (3 - k) * 0.15, ratio: 2, index: 1, decay: 0.9, length: 2);
        }
        // Starting 0.1 s early means the slow attack is already under way when the chord strikes.
        foreach (var n in new[] { 60, 67, 72, 76, 79 }) Pad(t, hit - 0.1, n, 1.0, 0.55, attack: 0.3, release: 1.1, brightness: 1);
        var rnd = new Random(3);
        int[] stars = [96, 100, 103, 108, 103, 100];
        // Nine stars walk a list of six, so the seventh is 96 again. They start 0.14 s apart, from
        // 0.52 s to 1.64 s.
        for (var s = 0; s < 9; s++)
            Bell(t, hit + 0.1 + s * 0.14, stars[s % stars.Length], 0.12 + 0.08 * rnd.NextDouble(), pan: rnd.NextDouble() * 1.4 - 0.7,
                ratio: 3.5, index: 1.5, decay: 0.35, length: 1);
        Noise(t, hit, 0.08, 0.4, 9500, 0, 13);
        return Finish(t, 0.45, 0.85f);
    }
}
