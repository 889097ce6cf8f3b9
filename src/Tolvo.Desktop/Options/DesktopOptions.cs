/*
 * Turns the argument list into one immutable options record, or throws OptionException at the
 * first thing wrong. Parse walks the arguments once, splits off an inline value, rejects repeats,
 * and hands each value to the parser for its option, which checks form only and returns the typed
 * result. Rules that span two options are checked after the walk, when the order they were typed
 * in no longer matters.
 */
using System.Globalization;
using System.Net;

namespace Tolvo.Desktop.Options;

/// <summary>The command line of <c>./run</c>, checked.</summary>
public sealed record DesktopOptions
{
    /// <summary>The app shortcut actions a launch can carry.</summary>
    public static readonly string[] Shortcuts = ["none", "start_focus", "start_exercise", "show_todo"];

    /// <summary>
    /// The option list and shortcut ids are typed out here by hand, so a change to Parse or
    /// Shortcuts must be repeated in this text.
    /// </summary>
    public const string Usage =
        """
        用法 / Usage: ./run [--data DIR] [--server URL] [--size WxH] [--shortcut ID] [--dev] [--scene NAME]
          --data DIR       数据文件夹 / data folder (default: the system's per-user data folder)
          --server URL     后端地址 / backend address; HTTPS unless it is on this machine (loopback)
          --size WxH       窗口大小 / window size in points, e.g. 432x936
          --shortcut ID    快捷方式 / shortcut action: none, start_focus, start_exercise, show_todo
          --dev            开发模式 / developer mode: testers, and --scene
          --scene NAME     直接打开场景 / open this scene (needs --dev)
        """;

    /// <summary>The environment variable that gives the key of a backend named by --server; the command line would show it.</summary>
    public const string ServerKeyVariable = "TOLVO_SERVER_KEY";

    /// <summary>
    /// Null when --data was not given; otherwise a full path.
    /// </summary>
    public string? DataDir { get; init; }
    public Uri? Server { get; init; }

    /// <summary>The key for a backend named by <see cref="Server"/>, when the host knows it; else the environment's.</summary>
    public string? ServerKey { get; init; }
    public (int Width, int Height)? Size { get; init; }
    public string? Shortcut { get; init; }
    public bool Dev { get; init; }
    public string? Scene { get; init; }
    public bool Help { get; init; }

    /// <summary>Parses and validates; a wrong option throws <see cref="OptionException"/> with a message for the user.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            // Splits "--size=432x936" into "--size" and "432x936". The index must exceed 2 so that
            // a name stands between the dashes and the sign; "--=x" stays whole and ends as an
            // unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is var eq and > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // The name is compared after the split, so "--dev --dev" and "--size=432x936 --size
            // 500x900" are both refused.
            if (!seen.Add(arg) && arg != "--help")
                throw new OptionException($"选项重复 / {arg} is given twice.");
            // Takes the inline value, even an empty one, or else consumes the next argument by
            // advancing the loop's own i. A following argument that begins with "--" counts as a
            // missing value, so such a value has to be written inline.
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionException($"{arg} 需要一个值 / {arg} needs a value.");
                return args[++i];
            }
            o = arg switch
            {
                "--data" => o with { DataDir = ParseData(Value()) },
                "--server" => o with { Server = ParseServer(Value()) },
                "--size" => o with { Size = ParseSize(Value()) },
                "--shortcut" => o with { Shortcut = ParseShortcut(Value()) },
                "--scene" => o with { Scene = ParseScene(Value()) },
                "--dev" when inline == null => o with { Dev = true },
                "--help" or "-h" => o with { Help = true },
                _ => throw new OptionException($"未知选项 / Unknown option: {args[i]}"),
            };
        }
        // Checked after the loop so that --scene may come before --dev.
        if (o.Scene != null && !o.Dev)
            throw new OptionException("--scene 需要 --dev / --scene needs --dev.");
        return o;
    }

    /// <summary>
    /// A relative path is resolved against the current directory; whether the folder exists is not
    /// checked here.
    /// </summary>
    static string ParseData(string value)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new OptionException("--data 需要一个文件夹 / --data needs a folder.");
        try { return Path.GetFullPath(value); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new OptionException($"--data 不是有效路径 / --data is not a usable path: {value}");
        }
    }

    static Uri ParseServer(string value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host) ||
            (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            throw new OptionException($"--server 需要 https:// 地址 / --server needs an https:// address: {value}");
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri))
            throw new OptionException(
                $"--server 必须使用 HTTPS，除非是本机地址 / --server must use HTTPS unless it is loopback: {value}");
        return uri;
    }

    /// <summary>localhost, 127.0.0.0/8 and ::1: plain HTTP never leaves the machine.</summary>
    public static bool IsLoopback(Uri uri)
    {
        if (uri.IsLoopback && string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        // Uri.Host keeps the brackets of an IPv6 address, as in "[::1]". Names are not looked up,
        // so a host name other than localhost fails even if it resolves to this machine.
        var host = uri.Host.Trim('[', ']');
        return IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip);
    }

    static (int, int) ParseSize(string value)
    {
        // NumberStyles.None admits digits only, with no sign or spaces. "432x936" gives (432,
        // 936); "200x936" fails on width, and "1x2x3" on its three parts.
        var parts = value.Split('x', 'X');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
            w is >= 216 and <= 16384 && h is >= 468 and <= 16384)
            return (w, h);
        throw new OptionException(
            $"--size 应为 宽x高，至少 216x468 / --size must be WIDTHxHEIGHT, at least 216x468: {value}");
    }

    static string ParseShortcut(string value) =>
        Shortcuts.Contains(value, StringComparer.Ordinal) ? value
            : throw new OptionException($"未知快捷方式 / Unknown shortcut '{value}'; use one of: {string.Join(", ", Shortcuts)}");

    /// <summary>
    /// Only ASCII letters, digits and underscores pass, which keeps out path separators and dots.
    /// </summary>
    static string ParseScene(string value) =>
        value.Length > 0 && value.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')
            ? value
            : throw new OptionException($"--scene 需要场景名 / --scene needs a scene name: {value}");
}

/// <summary>A wrong command line; the message says what is wrong and how to write it.</summary>
public sealed class OptionException(string message) : Exception(message);
