namespace Tolvo.Engine.Graphics;

/// <summary>
/// The virtual screen: 1080 x 2340 units, origin bottom-left, y up, scaled and centred in the window.
/// Pointer positions, layout units and UI world units are all this unit.
/// </summary>
public static class Screen
{
    public const float Width = 1080;
    public const float Height = 2340;

    /// <summary>Window size in pixels (drawable, high-DPI aware).</summary>
    public static int PixelWidth { get; private set; } = 1080;
    public static int PixelHeight { get; private set; } = 2340;

    /// <summary>Pixels per virtual unit.</summary>
    public static float Scale { get; private set; } = 1;

    /// <summary>Where the virtual screen lies in the window, in pixels from the top-left.</summary>
    public static float OffsetX { get; private set; }
    public static float OffsetY { get; private set; }

    public static event Action? Resized;

    public static void SetPixelSize(int width, int height)
    {
        PixelWidth = Math.Max(1, width);
        PixelHeight = Math.Max(1, height);
        Scale = Math.Min(PixelWidth / Width, PixelHeight / Height);
        OffsetX = (PixelWidth - Width * Scale) / 2;
        OffsetY = (PixelHeight - Height * Scale) / 2;
        Resized?.Invoke();
    }

    /// <summary>Window pixel (top-left origin) to virtual units (bottom-left origin, y up).</summary>
    public static Vector2 FromPixels(float px, float py) =>
        new((px - OffsetX) / Scale, Height - (py - OffsetY) / Scale);

    public static Vector2 ToPixels(Vector2 virtualPoint) =>
        new(OffsetX + virtualPoint.X * Scale, OffsetY + (Height - virtualPoint.Y) * Scale);
}
