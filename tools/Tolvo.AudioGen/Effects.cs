/*
 * Processes a track sample by sample, carrying filter and delay state from each sample to the
 * next. Reverb and Echo leave their input alone and return a new track with the wet signal only,
 * for the caller to mix in; LowPass and DcBlock replace the track's own samples. Reverb runs one
 * Channel per side over the same mono input, while the others keep their state in locals.
 */
namespace Tolvo.AudioGen;

/// <summary>
/// Filters and room effects. On a looping track each runs over the loop twice and keeps the second pass, so
/// the state at the loop's end flows into its start and the seam carries no jump.
/// </summary>
static class Effects
{
    /// <summary>A stereo reverb of parallel damped combs and series all-passes.</summary>
    public static Track Reverb(Track dry, double room = 0.84, double damp = 0.3, double wet = 0.3, double width = 1)
    {
        int[] combs = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
        int[] allpasses = [556, 441, 341, 225];
        const int spread = 23;
        var left = new Channel(combs, allpasses, 0, room, damp);
        var right = new Channel(combs, allpasses, spread, room, damp);
        var output = new Track(dry.Frames, dry.Wraps);
        var passes = dry.Wraps ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            var keep = pass == passes - 1;
            for (var i = 0; i < dry.Frames; i++)
            {
                // Scaled down because the combs build up: at room 0.84 a steady signal grows 6.25
                // times in each, 50 times over the eight.
                var input = (dry.L[i] + dry.R[i]) * 0.015;
                var l = left.Process(input);
                var r = right.Process(input);
                if (!keep) continue;
                // Width 1 keeps the sides apart, 0 gives both the same average, and 0.5 mixes them
                // 0.75 to 0.25.
                var wl = l * (0.5 + width / 2) + r * (0.5 - width / 2);
                var wr = r * (0.5 + width / 2) + l * (0.5 - width / 2);
                output.L[i] = (float)(wl * wet);
                output.R[i] = (float)(wr * wet);
            }
        }
        return output;
    }

    /// <summary>
    /// Holds one side's delay lines and the position in each; Process must be called once per
    /// sample, in order.
    /// </summary>
    sealed class Channel
    {
        readonly double[][] comb;
        readonly double[] combStore;
        readonly int[] combAt;
        readonly double[][] all;
        readonly int[] allAt;
        readonly double feedback, damp;

        public Channel(int[] combs, int[] allpasses, int offset, double room, double damping)
        {
            comb = combs.Select(c => new double[c + offset]).ToArray();
            combStore = new double[combs.Length];
            combAt = new int[combs.Length];
            all = allpasses.Select(a => new double[a + offset]).ToArray();
            allAt = new int[allpasses.Length];
            feedback = room;
            damp = damping;
        }

        public double Process(double input)
        {
            var sum = 0.0;
            for (var c = 0; c < comb.Length; c++)
            {
                var buf = comb[c];
                var y = buf[combAt[c]];
                // Damping low-passes what is fed back, so each trip round the comb comes out
                // duller; feedback below 1 makes it die away.
                combStore[c] = y * (1 - damp) + combStore[c] * damp;
                buf[combAt[c]] = input + combStore[c] * feedback;
                if (++combAt[c] == buf.Length) combAt[c] = 0;
                sum += y;
            }
            for (var a = 0; a < all.Length; a++)
            {
                var buf = all[a];
                var b = buf[allAt[a]];
                // All-pass step: a lone 1 comes out as -1 at once, then as 1, 0.5, 0.25 on
                // successive trips through the buffer.
                buf[allAt[a]] = sum + b * 0.5;
                sum = b - sum;
                if (++allAt[a] == buf.Length) allAt[a] = 0;
            }
            return sum;
        }
    }

    /// <summary>A ping-pong echo: each repeat jumps to the other side and loses <paramref name="feedback"/>.</summary>
    public static Track Echo(Track dry, double seconds, double feedback, double wet)
    {
        // The delay must come to at least one sample, since the loop reads both buffers from its
        // first step.
        var d = (int)(seconds * Track.Rate);
        var bl = new float[d];
        var br = new float[d];
        var at = 0;
        var output = new Track(dry.Frames, dry.Wraps);
        var passes = dry.Wraps ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
            for (var i = 0; i < dry.Frames; i++)
            {
                var l = bl[at];
                var r = br[at];
                // Dry sound enters only the left line, which feeds the right, which feeds the left
                // again. At feedback 0.35 the repeats, before wet, are left 1, right 0.35, left
                // 0.1225.
                bl[at] = (float)(dry.L[i] * 0.5 + dry.R[i] * 0.5 + r * feedback);
                br[at] = (float)(l * feedback);
                if (++at == d) at = 0;
                if (pass == passes - 1)
                {
                    output.L[i] = (float)(l * wet);
                    output.R[i] = (float)(r * wet);
                }
            }
        return output;
    }

    /// <summary>A gentle two-pole low-pass (two one-pole stages) at <paramref name="cutoff"/> Hz, in place.</summary>
    public static void LowPass(Track t, double cutoff)
    {
        var a = 1 - Math.Exp(-2 * Math.PI * cutoff / Track.Rate);
        double l1 = 0, l2 = 0, r1 = 0, r2 = 0;
        var passes = t.Wraps ? 2 : 1;
        // Results go to separate buffers so that a second pass reads the unfiltered samples again.
        var outL = new float[t.Frames];
        var outR = new float[t.Frames];
        for (var pass = 0; pass < passes; pass++)
            for (var i = 0; i < t.Frames; i++)
            {
                l1 += a * (t.L[i] - l1); l2 += a * (l1 - l2);
                r1 += a * (t.R[i] - r1); r2 += a * (r1 - r2);
                outL[i] = (float)l2;
                outR[i] = (float)r2;
            }
        outL.CopyTo(t.L, 0);
        outR.CopyTo(t.R, 0);
    }

    /// <summary>Removes any DC offset with a very low high-pass, in place.</summary>
    public static void DcBlock(Track t)
    {
        var passes = t.Wraps ? 2 : 1;
        double xl = 0, yl = 0, xr = 0, yr = 0;
        const double r = 0.9995;
        var outL = new float[t.Frames];
        var outR = new float[t.Frames];
        for (var pass = 0; pass < passes; pass++)
            for (var i = 0; i < t.Frames; i++)
            {
                // Output is the change in input plus 0.9995 of the last output, so a constant
                // input fades to half in about 1,386 samples. The previous input must be replaced
                // only after it is used.
                yl = t.L[i] - xl + r * yl; xl = t.L[i];
                yr = t.R[i] - xr + r * yr; xr = t.R[i];
                outL[i] = (float)yl;
                outR[i] = (float)yr;
            }
        outL.CopyTo(t.L, 0);
        outR.CopyTo(t.R, 0);
    }
}
