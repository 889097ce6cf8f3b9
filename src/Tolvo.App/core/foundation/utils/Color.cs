namespace com.TolvoTech.Tolvo3D.Scripts.Utils;

/// <summary>An RGBA colour, each channel normally in 0..1.</summary>
public record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);
}
