/*
 * Derives a repeatable set of floating balls from a character configuration. Layout seeds
 * SeededRandom from the configuration, converts the base colour to HSV, and draws each ball's hue,
 * radius, speed and axis in turn. The draws share one sequence, so adding, removing or reordering
 * one changes what later draws yield for existing seeds.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoCustomization;
using com.TolvoTech.Tolvo3D.Scripts.Utils;

namespace com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo;

/// <summary>
/// A small generator that gives the same sequence for a seed on every machine and build (a splitmix step to
/// spread the seed, then xorshift).
/// </summary>
public struct SeededRandom
{
    uint state;

    public SeededRandom(int seed)
    {
        var z = unchecked((uint)seed + 0x9E3779B9u);
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        z ^= z >> 16;
        // Xorshift never leaves zero, so a zero state is replaced.
        state = z == 0 ? 0x6D2B79F5u : z;
    }

    /// <summary>A uniform value in [0, 1).</summary>
    public float NextFloat()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        // The upper 24 bits fit a float exactly; the largest result is 16777215/16777216, still
        // under 1.
        return (state >> 8) * (1f / 16777216f);
    }

    public float Range(float a, float b) => (b - a) * Math.Clamp(NextFloat(), 0, 1) + a;
}

public static class FloatingBalls
{
    /// <summary>The floating balls a configuration asks for, laid out from its seed.</summary>
    public static FloatingBallConfiguration[] Layout(TolvoCharacterConfiguration? conf, int count)
    {
        if (conf == null || count <= 0) return [];
        var random = new SeededRandom(conf.seed);
        Hsv.FromRgb(conf.floatingBallsColor, out var h, out var s, out var v);
        var r0 = random.Range(-0.1f, 0.1f);
        var balls = new FloatingBallConfiguration[count];
        for (var i = 0; i < count; i++)
        {
            // Sizes rise with the index: three balls get 0.4, 0.7 and 1 times the base.
            var size = (conf.floatingBallsScale + r0) * ((i + 1f) / count * 0.9f + 0.1f);
            var hue = h + conf.floatingBallsColorDelta / 360f + random.Range(-0.1f, 0.1f);
            // Wraps the hue into one turn, for instance -0.05 to 0.95.
            hue -= MathF.Floor(hue);
            // A near-grey base gets saturation 0.5, since a shifted hue would not show on grey.
            var color = Hsv.ToRgb(hue, s < 0.05f ? 0.5f : s, v);
            var radius = random.Range(0, 1);
            // A ball of no size still gets a finite speed.
            var speed = random.Range(0, 0.5f) / MathF.Max(MathF.Abs(size), 1e-3f);
            var tilt = random.Range(-45, 45) * MathUtil.Deg2Rad;
            var yaw = random.Range(0, 360) * MathUtil.Deg2Rad;
            var axis = new Vector3(MathF.Cos(tilt) * MathF.Cos(yaw), MathF.Sin(tilt), MathF.Cos(tilt) * MathF.Sin(yaw));
            balls[i] = new FloatingBallConfiguration(color, size, conf.floatingBallsMotionType, axis, radius, speed);
        }
        return balls;
    }
}

public static class Hsv
{
    public static void FromRgb(Color c, out float h, out float s, out float v)
    {
        var max = MathF.Max(c.r, MathF.Max(c.g, c.b));
        var min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        var d = max - min;
        v = max;
        s = max <= 0 ? 0 : d / max;
        if (d <= 0) { h = 0; return; }
        // Adding 6 keeps a red that leans towards blue positive: (1, 0, 0.5) gives 5.5, or about
        // 0.917 after the division.
        if (max == c.r) h = (c.g - c.b) / d + (c.g < c.b ? 6 : 0);
        else if (max == c.g) h = (c.b - c.r) / d + 2;
        else h = (c.r - c.g) / d + 4;
        h /= 6;
    }

    public static Color ToRgb(float h, float s, float v)
    {
        h = (h - MathF.Floor(h)) * 6;
        // A tiny negative hue can round up to exactly 6 here; the remainder sends it to sector 0.
        var i = (int)MathF.Floor(h) % 6;
        var f = h - MathF.Floor(h);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p, 1),
            1 => new Color(q, v, p, 1),
            2 => new Color(p, v, t, 1),
            3 => new Color(p, q, v, 1),
            4 => new Color(t, p, v, 1),
            _ => new Color(v, p, q, 1),
        };
    }
}
