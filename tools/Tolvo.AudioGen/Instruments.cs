namespace Tolvo.AudioGen;

/// <summary>The voices the pieces are played on: additive pads, FM bells and keys, struck bars, bass and soft drums.</summary>
static class Instruments
{
    const double Tau = Math.PI * 2;

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Hz(double note) => 440 * Math.Pow(2, (note - 69) / 12);

    static int At(double seconds) => (int)Math.Round(seconds * Track.Rate);

    /// <summary>Attack, hold at 1 until <paramref name="length"/>, then a smooth release; 0 outside.</summary>
    static double Envelope(double t, double attack, double length, double release)
    {
        if (t < 0) return 0;
        if (t < attack) return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        if (t < length) return 1;
        var r = (t - length) / release;
        return r >= 1 ? 0 : 0.5 + 0.5 * Math.Cos(Math.PI * r);
    }

    /// <summary>
    /// A warm pad: three slightly detuned additive voices whose upper harmonics open during the attack and
    /// close again on release, like a slow filter.
    /// </summary>
    public static void Pad(Track t, double start, double note, double length, double velocity, double pan = 0,
        double attack = 1.6, double release = 2.5, double brightness = 1)
    {
        var f0 = Hz(note);
        var harmonics = Math.Max(1, Math.Min(14, (int)(9000 / f0)));
        double[] detune = [-0.07, 0, 0.065];
        double[] pans = [pan - 0.5, pan, pan + 0.5];
        var total = length + release;
        var n = At(total);
        var s = At(start);
        var rnd = new Random((int)(note * 1000 + start * 10));
        var phases = new double[3, harmonics];
        for (var v = 0; v < 3; v++) for (var h = 0; h < harmonics; h++) phases[v, h] = rnd.NextDouble() * Tau;
        var amps = new double[harmonics];
        var freqs = detune.Select(d => f0 * Math.Pow(2, d / 12)).ToArray();
        for (var i = 0; i < n; i++)
        {
            var time = i / (double)Track.Rate;
            var env = Envelope(time, attack, length, release);
            if (env <= 0) continue;
            if ((i & 127) == 0)
            {
                // The harmonics' slope follows the envelope: brighter while loud, darker as it fades.
                var open = 0.25 + 0.75 * brightness * env;
                for (var h = 1; h <= harmonics; h++) amps[h - 1] = Math.Pow(h, -1.2 - 1.6 * (1 - open));
            }
            for (var v = 0; v < 3; v++)
            {
                var sample = 0.0;
                var w = Tau * freqs[v] * time;
                for (var h = 1; h <= harmonics; h++)
                    sample += amps[h - 1] * Math.Sin(w * h + phases[v, h - 1]);
                t.Add(s + i, (float)(sample * env * velocity * 0.12), Math.Clamp(pans[v], -1, 1));
            }
        }
    }

    /// <summary>An FM bell: a sine carrier whose modulation index and loudness both decay.</summary>
    public static void Bell(Track t, double start, double note, double velocity, double pan = 0,
        double ratio = 3.5, double index = 2.2, double decay = 1.6, double length = 4)
    {
        var fc = Hz(note);
        var fm = fc * ratio;
        var n = At(length);
        var s = At(start);
        for (var i = 0; i < n; i++)
        {
            var time = i / (double)Track.Rate;
            var attack = Math.Min(1, time / 0.003);
            var amp = attack * Math.Exp(-time / decay);
            var fade = i > n - 2000 ? (n - i) / 2000.0 : 1;
            var I = index * Math.Exp(-time / (decay * 0.35));
            var y = Math.Sin(Tau * fc * time + I * Math.Sin(Tau * fm * time));
            t.Add(s + i, (float)(y * amp * fade * velocity * 0.3), pan);
        }
    }

    /// <summary>A soft electric-piano key: FM at ratio 1 with a short bright onset and a quick fall.</summary>
    public static void Key(Track t, double start, double note, double length, double velocity, double pan = 0) =>
        Bell(t, start, note, velocity, pan, ratio: 1, index: 1.4, decay: Math.Max(0.4, length), length: length + 1.5);

    /// <summary>A struck wooden bar: a few inharmonic partials, the upper ones dying fast.</summary>
    public static void Marimba(Track t, double start, double note, double velocity, double pan = 0)
    {
        var f = Hz(note);
        (double ratio, double amp, double decay)[] partials = [(1, 1, 0.45), (3.93, 0.22, 0.09), (9.2, 0.06, 0.03)];
        var n = At(1.6);
        var s = At(start);
        for (var i = 0; i < n; i++)
        {
            var time = i / (double)Track.Rate;
            var attack = Math.Min(1, time / 0.002);
            var y = 0.0;
            foreach (var (ratio, amp, decay) in partials)
                if (f * ratio < 16000) y += amp * Math.Exp(-time / decay) * Math.Sin(Tau * f * ratio * time);
            var fade = i > n - 1500 ? (n - i) / 1500.0 : 1;
            t.Add(s + i, (float)(y * attack * fade * velocity * 0.35), pan);
        }
    }

    /// <summary>A round bass: sine with a little second harmonic, soft attack and a held body.</summary>
    public static void Bass(Track t, double start, double note, double length, double velocity, double release = 0.25)
    {
        var f = Hz(note);
        var n = At(length + release);
        var s = At(start);
        for (var i = 0; i < n; i++)
        {
            var time = i / (double)Track.Rate;
            var env = Envelope(time, 0.012, length, release) * (0.75 + 0.25 * Math.Exp(-time / 0.3));
            var y = Math.Sin(Tau * f * time) + 0.22 * Math.Sin(2 * Tau * f * time) + 0.06 * Math.Sin(3 * Tau * f * time);
            t.Add(s + i, (float)(y * env * velocity * 0.3), 0.0);
        }
    }

    /// <summary>A low, muffled thump with a falling pitch; a heartbeat more than a drum.</summary>
    public static void Thump(Track t, double start, double velocity, double pitch = 52)
    {
        var n = At(0.5);
        var s = At(start);
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var time = i / (double)Track.Rate;
            var f = pitch + 55 * Math.Exp(-time / 0.035);
            phase += Tau * f / Track.Rate;
            var amp = Math.Min(1, time / 0.003) * Math.Exp(-time / 0.16);
            t.Add(s + i, (float)(Math.Sin(phase) * amp * velocity * 0.45), 0.0);
        }
    }

    /// <summary>Filtered noise: a shaker or a snap, depending on <paramref name="decay"/> and <paramref name="tone"/>.</summary>
    public static void Noise(Track t, double start, double velocity, double decay, double tone, double pan, int seed)
    {
        var n = At(decay * 6);
        var s = At(start);
        var rnd = new Random(seed);
        double lp = 0, prev = 0;
        var a = 1 - Math.Exp(-Tau * tone / Track.Rate);
        for (var i = 0; i < n; i++)
        {
            var time = i / (double)Track.Rate;
            var white = rnd.NextDouble() * 2 - 1;
            lp += a * (white - lp);
            var hp = lp - prev; // band-pass: low-passed, then differenced
            prev = lp;
            var amp = Math.Min(1, time / 0.001) * Math.Exp(-time / decay);
            t.Add(s + i, (float)(hp * amp * velocity * 2.2), pan);
        }
    }
}
