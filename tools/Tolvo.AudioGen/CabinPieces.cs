/*
 * Composes three looping pieces by writing notes, timed in seconds, onto separate looping tracks.
 * Each method works out its beat and length, steps through a chord table and lets the instruments
 * add their sound to one track per voice. The melodic track then gets its own echo, after which
 * the tracks are mixed into one, low-passed and normalised. The tracks within a piece share one
 * length, so the pad's frame count serves for the mix.
 */
using static Tolvo.AudioGen.Instruments;

namespace Tolvo.AudioGen;

/// <summary>The cabins' own music: each room has a mood of its own, quieter than the station outside.</summary>
static partial class Pieces
{
    /// <summary>The gym: a springy bass and claps under a bright marimba riff. 104 BPM, 16 bars.</summary>
    static Track CabinExercise()
    {
        // A beat lasts about 0.577 s, and 64 beats (16 bars of 4) make a loop of about 36.9 s.
        const double beat = 60.0 / 104;
        var length = 64 * beat;
        var pad = Track.Loop(length);
        var bass = Track.Loop(length);
        var drums = Track.Loop(length);
        var lead = Track.Loop(length);

        (int root, int[] tones)[] chords =
        [
            (43, [59, 62, 67, 69]), // G6/9
            (40, [59, 62, 64, 67]), // Em7
            (36, [60, 64, 67, 71]), // Cmaj7
            (38, [57, 62, 66, 69]), // D
        ];
        for (var bar = 0; bar < 16; bar++)
        {
            var start = bar * 4 * beat;
            // Integer division holds each chord for two bars: bars 0 and 1 take G6/9, bars 2 and 3
            // Em7, and bar 8 starts the round again.
            var (root, tones) = chords[bar / 2 % 4];
            // One pad covers both bars of its chord, hence even bars only; its 1.2 s release
            // outlasts the 0.4 s gap and overlaps the next chord.
            if (bar % 2 == 0)
                foreach (var (k, note) in tones.Index())
                    Pad(pad, start, note, 8 * beat - 0.4, 0.26, pan: (k - 1.5) * 0.3, attack: 0.6, release: 1.2, brightness: 0.6);
            (double at, int off, double vel)[] groove = [(0, 0, 0.6), (0.75, 0, 0.35), (1.5, 12, 0.45), (2, 7, 0.5), (3, 0, 0.45), (3.5, 12, 0.35)];
            // The offsets are semitones above the root, so over root 43 the line plays 43, 43, 55,
            // 50, 43, 55.
            foreach (var (at, off, vel) in groove) Bass(bass, start + at * beat, root + off, beat * 0.3, vel, release: 0.1);
            for (var b = 0; b < 4; b++)
            {
                Thump(drums, start + b * beat, b % 2 == 0 ? 0.5 : 0.35, 56);
                Noise(drums, start + b * beat + beat / 2, 0.07, 0.02, 8500, 0.3, 300 + bar * 4 + b);
            }
            Noise(drums, start + beat, 0.2, 0.06, 2400, -0.2, 41 + bar);
            Noise(drums, start + 3 * beat, 0.2, 0.06, 2400, -0.2, 59 + bar);
            // The riff holds indexes into the chord's tones, so it follows the harmony and needs
            // four tones in each chord.
            int[] riff = [0, 2, 3, 2, 1, 2, 3, 1];
            for (var e = 0; e < 8; e++)
            {
                // Bars 3, 7, 11 and 15 drop their last two eighth notes, leaving a rest before the
                // next phrase.
                if (bar % 4 == 3 && e >= 6) continue;
                Marimba(lead, start + e * beat / 2, tones[riff[e]] + 12, e % 2 == 0 ? 0.5 : 0.34, pan: e % 2 == 0 ? 0.2 : -0.2);
            }
        }
        // Echo returns the repeats without the dry notes, so they are added back to the lead.
        var echo = Effects.Echo(lead, beat * 0.75, 0.2, 0.2);
        lead.Mix(echo);
        var mix = Mix(pad.Frames, true, 0.7, 0.4, 0.3, (pad, 1f, 0.5f), (bass, 0.85f, 0.05f), (drums, 0.8f, 0.15f), (lead, 0.85f, 0.3f));
        Effects.LowPass(mix, 9000);
        // Normalising comes last because the low-pass changes the level.
        mix.Normalize(0.7f);
        return mix;
    }

    /// <summary>The study: slow Rhodes-like chords, a soft tick of a clock and a few thoughtful notes. 80 BPM, 16 bars.</summary>
    static Track CabinFocus()
    {
        const double beat = 60.0 / 80;
        var length = 64 * beat;
        var pad = Track.Loop(length);
        var bass = Track.Loop(length);
        var keys = Track.Loop(length);
        var ticks = Track.Loop(length);
        var bells = Track.Loop(length);

        (int root, int[] tones)[] chords =
        [
            (41, [57, 60, 64, 67]), // Fmaj9
            (45, [55, 60, 64, 67]), // Am7
            (38, [57, 60, 62, 65]), // Dm7
            (43, [55, 59, 62, 65]), // G7sus
        ];
        for (var bar = 0; bar < 16; bar++)
        {
            var start = bar * 4 * beat;
            var (root, tones) = chords[bar % 4];
            foreach (var (k, note) in tones.Index())
            {
                Pad(pad, start, note, 4 * beat - 0.3, 0.3, pan: (k - 1.5) * 0.25, attack: 1.0, release: 1.6, brightness: 0.45);
                // Staggering by 0.06 s strums the chord, its fourth note 0.18 s after the first;
                // the softer answer 2.5 beats in mirrors the pan.
                Key(keys, start + k * 0.06, note, 1.8 * beat, 0.3, pan: (k - 1.5) * 0.2);
                Key(keys, start + 2.5 * beat + k * 0.05, note, 1.2 * beat, 0.2, pan: (1.5 - k) * 0.2);
            }
            Bass(bass, start, root, 3.5 * beat, 0.45, release: 0.6);
            for (var b = 0; b < 4; b++) Noise(ticks, start + b * beat, b % 2 == 0 ? 0.05 : 0.035, 0.012, 6000, 0.4, 700 + bar * 4 + b);
            if (bar % 2 == 1)
            {
                var top = tones[3] + 12;
                Bell(bells, start + beat, top, 0.2, pan: -0.3, ratio: 2, index: 0.9, decay: 1.1, length: 3);
                // In all four chords the third tone lies 3 semitones under the fourth, so this
                // note stays in the chord: 79, then 76 over Am7.
                Bell(bells, start + 2 * beat, top - 3, 0.16, pan: 0.3, ratio: 2, index: 0.9, decay: 1.1, length: 3);
            }
        }
        var echo = Effects.Echo(bells, beat * 1.5, 0.35, 0.4);
        bells.Mix(echo);
        var mix = Mix(pad.Frames, true, 0.82, 0.4, 0.45, (pad, 1f, 0.55f), (bass, 0.8f, 0.1f), (keys, 0.8f, 0.4f), (ticks, 0.7f, 0.1f), (bells, 0.8f, 0.8f));
        Effects.LowPass(mix, 7000);
        mix.Normalize(0.66f);
        return mix;
    }

    /// <summary>The bedroom: a slow lullaby on a music box over warm, breathing chords. 60 BPM, 12 bars.</summary>
    static Track CabinSleep()
    {
        const double beat = 1.0;
        var length = 48 * beat;
        var pad = Track.Loop(length);
        var bass = Track.Loop(length);
        var box = Track.Loop(length);

        (int root, int[] tones)[] chords =
        [
            (38, [54, 57, 62, 66]), // D
            (43, [55, 59, 62, 67]), // G
            (35, [54, 59, 62, 66]), // Bm
            (45, [52, 57, 61, 64]), // A
            (43, [55, 59, 64, 67]), // Gmaj7
            (45, [54, 57, 61, 64]), // A6
        ];
        // Six chords of 8 beats fill the 48 beats exactly; adding a chord means lengthening the
        // loop.
        for (var c = 0; c < chords.Length; c++)
        {
            var start = c * 8 * beat;
            var (root, tones) = chords[c];
            foreach (var (k, note) in tones.Index())
                Pad(pad, start + k * 0.2, note, 8 * beat - 0.8, 0.4, pan: (k - 1.5) * 0.3, attack: 2.2, release: 3, brightness: 0.4);
            Bass(bass, start, root, 7 * beat, 0.35, release: 1.5);
        }
        (double at, int note)[] tune =
        [
            (0, 78), (1, 81), (2, 78), (3, 74), (5, 76), (6, 78),
            (8, 79), (9, 78), (10, 76), (11, 74), (13, 71), (14, 74),
            (16, 78), (17, 74), (18, 71), (19, 74), (21, 73), (22, 71),
            (24, 69), (25, 73), (26, 76), (28, 81), (29, 79),
            (32, 79), (33, 83), (34, 81), (35, 79), (37, 78), (38, 76),
            (40, 76), (41, 78), (42, 76), (43, 73), (45, 74), (46, 76),
        ];
        // Times are in beats, each row of the tune covering one chord's 8 beats; notes sound an
        // octave above the written ones, 78 as 90.
        foreach (var (at, note) in tune)
            Bell(box, at * beat, note + 12, 0.3, pan: 0.15, ratio: 3, index: 0.7, decay: 0.9, length: 3);
        var echo = Effects.Echo(box, beat * 0.75, 0.35, 0.4);
        box.Mix(echo);
        var mix = Mix(pad.Frames, true, 0.88, 0.45, 0.5, (pad, 1f, 0.65f), (bass, 0.8f, 0.15f), (box, 0.8f, 0.8f));
        Effects.LowPass(mix, 5000);
        mix.Normalize(0.6f);
        return mix;
    }
}
