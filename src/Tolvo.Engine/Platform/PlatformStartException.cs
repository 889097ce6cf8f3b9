namespace Tolvo.Engine.Platform;

/// <summary>
/// The machine cannot run the window: no display, no OpenGL 3.3, no Chinese font. <see cref="Exception.Message"/>
/// is written for the user and says what to do; the host prints it and exits non-zero.
/// </summary>
public sealed class PlatformStartException(string message, string? detail = null) : Exception(message)
{
    /// <summary>The system's own words (SDL's or GL's error), for the log.</summary>
    public string? Detail { get; } = detail;

    /// <summary>The message shown when none of the interface's Chinese families is installed.</summary>
    public const string NoChineseFont =
        "找不到中文字体 / No Chinese font found. 请安装 Noto Sans CJK SC " +
        "(on Debian: sudo apt-get install fonts-noto-cjk; macOS and Windows have one built in).";
}
