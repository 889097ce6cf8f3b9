using Microsoft.Extensions.Time.Testing;
using NodaTime;

namespace Tolvo.App.Tests.Services;

/// <summary>Tests that touch the process-wide clock, loop or services run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppStatics
{
    public const string Name = "App statics";

    /// <summary>A fresh loop on this thread and a fake wall clock in the given zone.</summary>
    public static FakeTimeProvider FreshLoop(string utc, string zone = "Asia/Shanghai")
    {
        global::Tolvo.Engine.Runtime.Reset();
        global::Tolvo.Engine.MainThread.Bind();
        var clock = new FakeTimeProvider(DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture));
        global::Tolvo.Engine.Clock.Use(clock, DateTimeZoneProviders.Tzdb[zone]);
        return clock;
    }

    public static Instant At(string utc) => NodaTime.Text.InstantPattern.ExtendedIso.Parse(utc).Value;

    /// <summary>Captures log lines while alive.</summary>
    public sealed class LogCapture : IDisposable
    {
        public readonly List<(global::Tolvo.Engine.LogLevel level, string text)> Lines = [];

        public LogCapture()
        {
            global::Tolvo.Engine.Log.ClearSinks();
            global::Tolvo.Engine.Log.AddSink((l, t) => { lock (Lines) Lines.Add((l, t)); });
        }

        public bool Has(string fragment) { lock (Lines) return Lines.Any(l => l.text.Contains(fragment)); }

        public void Dispose() => global::Tolvo.Engine.Log.ClearSinks();
    }
}
