namespace Tolvo.Engine.Platform;

/// <summary>How the host window opens.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "托沃";

    /// <summary>Window size in points; null opens at 90 % of the desktop's height with the virtual screen's aspect.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>Real GL with no display (the offscreen video driver and the dummy audio driver).</summary>
    public bool Offscreen { get; init; }

    /// <summary>Waits for the display's refresh when swapping; off for the stepped clock and benchmarks.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>The size a new window takes, in points, for a desktop whose usable height is <paramref name="desktopHeight"/>.</summary>
    public static (int Width, int Height) InitialSize(int desktopHeight)
    {
        var h = Math.Max(400, (int)Math.Round(desktopHeight * 0.9));
        var w = (int)Math.Round(h * Graphics.Screen.Width / Graphics.Screen.Height);
        return (w, h);
    }
}
