namespace Tolvo.AudioGen;

/// <summary>
/// A stereo buffer of float samples. A looping track wraps writes past its end back to its start, so a note's
/// tail that rings over the loop point sounds at the beginning, as it would when the loop repeats.
/// </summary>
sealed class Track(int frames, bool wrap)
{
    public const int Rate = 44100;

    public readonly float[] L = new float[frames];
    public readonly float[] R = new float[frames];

    public int Frames { get; } = frames;

    public bool Wraps { get; } = wrap;

    public double Seconds => Frames / (double)Rate;

    public static Track Loop(double seconds) => new((int)Math.Round(seconds * Rate), true);

    public static Track OneShot(double seconds) => new((int)Math.Round(seconds * Rate), false);

    public void Add(int i, float l, float r)
    {
        if (Wraps) i = ((i % Frames) + Frames) % Frames;
        else if ((uint)i >= (uint)Frames) return;
        L[i] += l;
        R[i] += r;
    }

    /// <summary>Adds a mono sample with an equal-power pan (-1 left .. 1 right).</summary>
    public void Add(int i, float v, double pan)
    {
        var a = (pan + 1) * Math.PI / 4;
        Add(i, (float)(v * Math.Cos(a)), (float)(v * Math.Sin(a)));
    }

    public void Mix(Track other, float gain = 1)
    {
        for (var i = 0; i < Frames; i++)
        {
            L[i] += other.L[i] * gain;
            R[i] += other.R[i] * gain;
        }
    }

    public float Peak()
    {
        var p = 0f;
        for (var i = 0; i < Frames; i++) p = Math.Max(p, Math.Max(Math.Abs(L[i]), Math.Abs(R[i])));
        return p;
    }

    public void Scale(float g)
    {
        for (var i = 0; i < Frames; i++) { L[i] *= g; R[i] *= g; }
    }

    public void Normalize(float peak)
    {
        var p = Peak();
        if (p > 0) Scale(peak / p);
    }

    /// <summary>Short fades at both ends of a one-shot, so it starts and stops on silence.</summary>
    public void FadeEdges(double inSeconds, double outSeconds)
    {
        var fi = (int)(inSeconds * Rate);
        var fo = (int)(outSeconds * Rate);
        for (var i = 0; i < fi && i < Frames; i++) { var g = (float)i / fi; L[i] *= g; R[i] *= g; }
        for (var i = 0; i < fo && i < Frames; i++)
        {
            var g = (float)i / fo;
            L[Frames - 1 - i] *= g;
            R[Frames - 1 - i] *= g;
        }
    }
}
