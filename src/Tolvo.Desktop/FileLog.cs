/*
 * Opens a daily Serilog file and registers a sink on the engine's static log that copies messages
 * into it; each call to Start adds another sink, so call it once per process.
 */
using Serilog;
using Serilog.Events;
using Log = Tolvo.Engine.Log;

namespace Tolvo.Desktop;

/// <summary>Sends the engine's log to a daily file in the data folder; errors also reach standard error.</summary>
public static class FileLog
{
    public static Serilog.Core.Logger Start(string dataFolder, bool verbose)
    {
        var logger = new LoggerConfiguration()
            .MinimumLevel.Is(verbose ? LogEventLevel.Debug : LogEventLevel.Information)
            .WriteTo.File(Path.Combine(dataFolder, "logs", "tolvo-.log"),
                rollingInterval: RollingInterval.Day, retainedFileCountLimit: 7, shared: false,
                outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff zzz} [{Level:u3}] {Message:lj}{NewLine}")
            .CreateLogger();
        Log.MinLevel = verbose ? Tolvo.Engine.LogLevel.Debug : Tolvo.Engine.LogLevel.Info;
        Log.AddSink((level, message) =>
        {
            // The message is passed as a value, not as the template, so braces in text such as "a
            // {b}" stay literal, and :l keeps quotes off it.
            logger.Write(level switch
            {
                Tolvo.Engine.LogLevel.Debug => LogEventLevel.Debug,
                Tolvo.Engine.LogLevel.Info => LogEventLevel.Information,
                Tolvo.Engine.LogLevel.Warning => LogEventLevel.Warning,
                _ => LogEventLevel.Error,
            }, "{Line:l}", message);
            if (level >= Tolvo.Engine.LogLevel.Error) Console.Error.WriteLine($"[{level}] {message}");
        });
        // The caller owns the logger; disposing it closes the file, while the sink stays
        // registered.
        return logger;
    }
}
