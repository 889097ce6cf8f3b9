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

/// <summary>A fresh loop, clock and database in a temporary data folder.</summary>
public sealed class AppSandbox : IDisposable
{
    public readonly Microsoft.Extensions.Time.Testing.FakeTimeProvider Clock;
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "tolvo-test-" + Guid.NewGuid().ToString("N"));

    public AppSandbox(string utc = "2026-05-01T12:00:00Z", string zone = "Asia/Shanghai")
    {
        Clock = AppStatics.FreshLoop(utc, zone);
        com.TolvoTech.Tolvo3D.Scripts.Persistence.PersistenceManager.DestroySingleton();
        com.TolvoTech.Tolvo3D.Scripts.Persistence.LocalSettings.ResetData();
        com.TolvoTech.Tolvo3D.Scripts.Common.AppPaths.PersistentDataPath = Folder;
        com.TolvoTech.Tolvo3D.Scripts.Persistence.PersistenceManager.Instance.Init();
    }

    /// <summary>Runs frames of the given seconds; the wall clock moves with them.</summary>
    public void Run(double seconds, double frame = 0.02)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += frame)
        {
            Clock.Advance(TimeSpan.FromSeconds(frame));
            global::Tolvo.Engine.Runtime.Tick(frame);
        }
    }

    public void Dispose()
    {
        global::Tolvo.Engine.Runtime.Reset();
        com.TolvoTech.Tolvo3D.Scripts.Persistence.PersistenceManager.Instance.CloseLocalDB();
        com.TolvoTech.Tolvo3D.Scripts.Persistence.PersistenceManager.DestroySingleton();
        com.TolvoTech.Tolvo3D.Scripts.Persistence.LocalSettings.ResetData();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
