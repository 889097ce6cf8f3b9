namespace Tolvo.Engine.Graphics;

/// <summary>
/// Whether the next frame would show anything new. Whatever changes how the interface looks asks for a frame here;
/// the loop draws when one was asked for, while something moves, and at least once a second, and otherwise draws
/// nothing and ticks slowly. Requests are safe from any thread.
/// </summary>
public static class Redraw
{
    static int requested = 1;

    /// <summary>Asks for the next frame to be drawn.</summary>
    public static void Request() => Volatile.Write(ref requested, 1);

    /// <summary>True when a frame was asked for since the last call; clears the request.</summary>
    public static bool Take() => Interlocked.Exchange(ref requested, 0) == 1;
}
