namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>The colour operations scripts reach as the global ColorUtil.</summary>
public static class ColorUtilForLua
{
}
