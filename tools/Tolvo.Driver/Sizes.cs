/*
 * Reads a size such as 1080x2340 into width and height, refusing signs, spaces, a capital X and
 * sides under 16, and leaving the result zero on failure.
 */
using System.Globalization;

namespace Tolvo.Driver;

static class Sizes
{
    public static bool TryParse(string text, out (int Width, int Height) size)
    {
        var parts = text.Split('x');
        size = default;
        if (parts.Length != 2 ||
            !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) ||
            w < 16 || h < 16) return false;
        size = (w, h);
        return true;
    }
}
