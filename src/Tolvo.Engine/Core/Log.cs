/*
 * Filters messages by level and hands each one to the registered sinks in the order they were
 * added, on the calling thread. The level helpers all go through Write, which reads the sink list
 * under a lock that AddSink and ClearSinks share.
 */
namespace Tolvo.Engine;

/// <summary>
/// Order matters, because Write compares the values: at the default Info, Debug is dropped and the
/// rest pass.
/// </summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>Process-wide log. Sinks are added by the host; with none, lines go to standard error.</summary>
public static class Log
{
    static readonly List<Action<LogLevel, string>> sinks = [];
    static readonly object gate = new();

    public static LogLevel MinLevel { get; set; } = LogLevel.Info;

    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (gate) sinks.Add(sink);
    }

    public static void ClearSinks()
    {
        lock (gate) sinks.Clear();
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, context == null ? e.ToString() : $"{context}: {e}");

    public static void Write(LogLevel level, string message)
    {
        if (level < MinLevel) return;
        Action<LogLevel, string>[] current;
        // Sinks run on a copy, outside the lock, so a slow one doesn't block other threads'
        // logging.
        lock (gate) current = [.. sinks];
        if (current.Length == 0)
        {
            Console.Error.WriteLine($"[{level}] {message}");
            return;
        }
        foreach (var sink in current)
        {
            try { sink(level, message); }
            catch { /* a broken sink must not take the caller down */ }
        }
    }
}
