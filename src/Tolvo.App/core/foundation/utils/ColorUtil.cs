/*
 * Parses hex colours and converts between RGB and HSL so that saturation and lightness can be
 * adjusted. ChangeSaturationAndBrightness goes from RGB to HSL, scales and clamps, then converts
 * back. Hue is a fraction of a full turn, 0 to 1, not degrees. Alpha is read from hex but dropped
 * by the HSL round trip.
 */
using System.Globalization;

namespace com.TolvoTech.Tolvo3D.Scripts.Utils;

public static class ColorUtil
{
    /// <summary>"RRGGBB" or "RRGGBBAA", with or without a leading "#"; anything else fails.</summary>
    public static Color hex(string hex)
    {
        if (hex.StartsWith('#')) hex = hex[1..];
        if (hex.Length == 6) hex += "FF";
        if (hex.Length < 8) throw new ArgumentException($"'{hex}' is not a colour in hex", nameof(hex));
        float Channel(int at) => byte.Parse(hex.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Color(Channel(0), Channel(2), Channel(4), Channel(6));
    }

    public static void RGBToHSL(Color color, out float h, out float s, out float l)
    {
        float r = color.r, g = color.g, b = color.b;
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        l = (max + min) / 2;
        h = 0;
        if (max == min) { s = 0; return; }
        var d = max - min;
        s = l > 0.5f ? d / (2 - max - min) : d / (max + min);
        // Whichever channel is the maximum sets the base sector of the six-part hue circle, and
        // the + 6 keeps hues just below red from going negative: (1, 0, 0.5) gives -0.5 + 6 = 5.5,
        // then 5.5 / 6 ≈ 0.917.
        if (max == r) h = (g - b) / d + (g < b ? 6 : 0);
        else if (max == g) h = (b - r) / d + 2;
        else h = (r - g) / d + 4;
        h /= 6;
    }

    public static Color HSLToRGB(float h, float s, float l)
    {
        if (s == 0) return new Color(l, l, l, 1);
        var q = l < 0.5f ? l * (1 + s) : l + s - l * s;
        var p = 2 * l - q;
        return new Color(HueToRGB(p, q, h + 1f / 3f), HueToRGB(p, q, h), HueToRGB(p, q, h - 1f / 3f), 1);
    }

    static float HueToRGB(float p, float q, float t)
    {
        // A hue in 0..1 shifted by a third leaves the range by less than one turn, so a single
        // step brings it back.
        if (t < 0) t += 1;
        if (t > 1) t -= 1;
        if (t < 1f / 6f) return p + (q - p) * 6 * t;
        if (t < 1f / 2f) return q;
        if (t < 2f / 3f) return p + (q - p) * (2f / 3f - t) * 6;
        return p;
    }
}

public static class ColorExtension
{
    /// <summary>Scales saturation and lightness; the result is opaque.</summary>
    public static Color ChangeSaturationAndBrightness(this Color color, float saturationFactor, float brightnessFactor)
    {
        ColorUtil.RGBToHSL(color, out var h, out var s, out var l);
        return ColorUtil.HSLToRGB(h, Math.Clamp(s * saturationFactor, 0, 1), Math.Clamp(l * brightnessFactor, 0, 1));
    }
}
