using com.TolvoTech.Tolvo3D.Scripts.Utils;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>The colour operations scripts reach as the global ColorUtil.</summary>
public static class ColorUtilForLua
{
    public static Color hex(string hex) => ColorUtil.hex(hex);

    public static Color[] gradient(string startHex, string endHex) => [ColorUtil.hex(startHex), ColorUtil.hex(endHex)];
}
