namespace Tolvo.Engine.Platform;

/// <summary>
/// The machine cannot run the window: no display, no OpenGL 3.3, no Chinese font. <see cref="Exception.Message"/>
/// is written for the user and says what to do; the host prints it and exits non-zero.
/// </summary>
public sealed class PlatformStartException(string message, string? detail = null) : Exception(message)
{
    /// <summary>The system's own words (SDL's or GL's error), for the log.</summary>
    public string? Detail { get; } = detail;
}
