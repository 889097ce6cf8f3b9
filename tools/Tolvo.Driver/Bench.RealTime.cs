using System.Diagnostics;
using System.Globalization;
using NodaTime;
using NodaTime.Text;
using Tolvo.Driver.Child;
using Tolvo.Driver.Drive;

namespace Tolvo.Driver;

/// <summary>
/// The figures only a real clock gives: the app started as <c>./run</c> starts it, in a process of its own with its
/// own loop, its window off screen, against a backend in this process that keeps real time.
/// </summary>
static partial class Bench
{
    /// <summary>Starts timed for <c>start.home</c>; the median counts.</summary>
    const int Starts = 3;

    const double MemoryMb = 1024.0 * 1024.0;

    /// <summary>Real seconds over which the idle figures average the app's processor time.</summary>
    static readonly TimeSpan IdleSpan = TimeSpan.FromSeconds(10);

    /// <summary>
    /// <c>start.home</c>: process start to the first frame of home for a signed-in user, every wait of the start-up
    /// included. <c>idle.home</c>: an untouched home, <c>idle.focus</c>: an untouched running focus, and
    /// <c>idle.minimised</c>: the same app minimised, each as processor time over real time, in percent of one core.
    /// <c>memory.home</c>: the resident memory of the app's process at that untouched home, and what it is made of.
    /// </summary>
    static void MeasureRealTime(Action<Figure> add)
    {
        var data = Directory.CreateTempSubdirectory("tolvo-bench-live-").FullName;
        try
        {
            // The driver signs the account in once; every start after that finds it signed in, as a user's does.
            Prepare(data, """
                account 13900000007
                launch
                wait 5s
                quit
                """);
            var starts = new List<double>();
            for (var i = 0; i < Starts; i++)
            {
                using var app = LiveApp.Start(data);
                starts.Add(app.WaitForScene(com.TolvoTech.Tolvo3D.Scripts.Core.StartupController.MainScene));
                if (i == Starts - 1)
                {
                    // The last start is left alone on home: its launch, fades and first requests settle first.
                    Thread.Sleep(TimeSpan.FromSeconds(20));
                    add(new Figure("idle.home", app.ProcessorShare(IdleSpan), "%", 120));
                    // What the app itself holds at an untouched home, with its backend in a process of its own.
                    var held = app.Memory();
                    add(new Figure("memory.home", held["resident"] / MemoryMb, "MB", 450));
                    foreach (var (name, bytes) in held.Where(h => h.Key != "resident"))
                        add(new Figure($"memory.home.{name}", bytes / MemoryMb, "MB", null));
                }
                app.Quit();
            }
            add(new Figure("start.home", MedianOf(starts), "s", 2.0));

            // The focus is begun under the driver a minute in the past, so the live start finds it running.
            Prepare(data, """
                launch
                tap "舱室"
                wait 2s
                tap #openFocusPageButton
                see "倒计时40分钟"
                tap #okButton
                tap #startFunctionButton
                see "专注中"
                wait 2s
                quit
                """);
            using (var app = LiveApp.Start(data))
            {
                app.WaitForScene(com.TolvoTech.Tolvo3D.Scripts.Core.StartupController.MainScene);
                // The restore, its fades, the first requests and the runtime's recompiling of hot code settle first:
                // the figure is that of a focus left alone, not of its first seconds.
                Thread.Sleep(TimeSpan.FromSeconds(20));
                var texts = app.Texts();
                if (!texts.Contains("专注中", StringComparison.Ordinal))
                    throw new DriveException($"the restored focus is not on screen; visible: {texts}");
                add(new Figure("idle.focus", app.ProcessorShare(IdleSpan), "%", 5));
                app.Minimise();
                Thread.Sleep(TimeSpan.FromSeconds(2));
                add(new Figure("idle.minimised", app.ProcessorShare(IdleSpan), "%", 1));
                app.Quit();
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Runs a driver script on the data folder, the clock a minute behind real time, and closes its backend; a
    /// developer start where the script needs the backend's developer routes.
    /// </summary>
    internal static void Prepare(string data, string script, bool dev = false)
    {
        var zone = DateTimeZoneProviders.Tzdb.GetSystemDefault();
        var start = SystemClock.Instance.GetCurrentInstant() - Duration.FromMinutes(1);
        var at = LocalDateTimePattern.CreateWithInvariantCulture("uuuu'-'MM'-'dd'T'HH':'mm':'ss").Format(start.InZone(zone).LocalDateTime);
        using var driver = new AppDriver(new DriverOptions { DataDir = data, Dev = dev }) { AppOutput = TextWriter.Null };
        var output = new StringWriter();
        if (driver.RunScript(new StringReader($"clock {at} {zone.Id}\n{script}"), output) != 0)
            throw new DriveException("preparing the live app failed: " + output);
    }

    /// <summary>The live app in its process, with the backend it talks to.</summary>
    internal sealed class LiveApp : IDisposable
    {
        static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);

        readonly Process process;
        readonly Backend backend;

        LiveApp(Process process, Backend backend)
        {
            this.process = process;
            this.backend = backend;
        }

        public static LiveApp Start(string data)
        {
            var zone = DateTimeZoneProviders.Tzdb.GetSystemDefault();
            var backend = Wait(() => Backend.Start(Path.Combine(data, "backend"), new DriverTimeProvider(() => DateTimeOffset.UtcNow),
                zone, seed: 1, dev: false, _ => { }, _ => { }));
            var start = new ProcessStartInfo(AppDriver.DotnetHost())
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                StandardOutputEncoding = System.Text.Encoding.UTF8,
            };
            foreach (var a in new[] { typeof(Bench).Assembly.Location, "realtime", "--data", data, "--server", backend.BaseUrl.AbsoluteUri })
                start.ArgumentList.Add(a);
            start.Environment[Desktop.Options.DesktopOptions.ServerKeyVariable] = backend.ApiKey;
            start.Environment["SDL_VIDEO_DRIVER"] = "offscreen";
            start.Environment["SDL_AUDIO_DRIVER"] = "dummy";
            var process = Process.Start(start) ?? throw new DriveException("could not start the app");
            process.StandardInput.AutoFlush = true;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            return new LiveApp(process, backend);
        }

        /// <summary>Seconds from process start to the first frame that showed this scene.</summary>
        public double WaitForScene(string scene)
        {
            while (ReadLine() is { } line)
            {
                var parts = line.Split(' ');
                if (parts is ["scene", var name, var seconds] && name == scene) return double.Parse(seconds, CultureInfo.InvariantCulture);
                if (parts[0] == "failed") throw new DriveException("the live app did not start: " + line);
            }
            throw new DriveException($"the live app ended before showing {scene}");
        }

        public string Texts()
        {
            process.StandardInput.WriteLine("texts");
            while (ReadLine() is { } line)
                if (line.StartsWith("texts ", StringComparison.Ordinal)) return line[6..];
            throw new DriveException("the live app ended before telling its texts");
        }

        /// <summary>The app's resident memory and its parts, in bytes, by name.</summary>
        public Dictionary<string, long> Memory()
        {
            process.StandardInput.WriteLine("memory");
            while (ReadLine() is { } line)
                if (line.StartsWith("memory ", StringComparison.Ordinal))
                    return line[7..].Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => long.Parse(p[1], CultureInfo.InvariantCulture));
            throw new DriveException("the live app ended before telling its memory");
        }

        public void Minimise() => process.StandardInput.WriteLine("minimise");

        /// <summary>A script's <c>tap</c> or <c>key</c> line, pressed in real time; throws when its target is not on screen.</summary>
        public void Press(string line)
        {
            process.StandardInput.WriteLine(line);
            while (ReadLine() is { } answer)
            {
                if (answer == "done") return;
                if (answer.StartsWith("failed ", StringComparison.Ordinal)) throw new DriveException($"{line}: {answer[7..]}");
            }
            throw new DriveException($"the live app ended before carrying out {line}");
        }

        /// <summary>Processor time the app used over <paramref name="span"/> of real time, in percent of one core.</summary>
        public double ProcessorShare(TimeSpan span)
        {
            process.Refresh();
            var before = process.TotalProcessorTime;
            var watch = Stopwatch.StartNew();
            Thread.Sleep(span);
            process.Refresh();
            var used = process.TotalProcessorTime - before;
            return used.TotalSeconds / watch.Elapsed.TotalSeconds * 100;
        }

        public void Quit()
        {
            process.StandardInput.WriteLine("quit");
            if (!process.WaitForExit(30_000)) throw new DriveException("the live app did not quit within 30 s");
        }

        string? ReadLine()
        {
            var reading = process.StandardOutput.ReadLineAsync();
            if (!reading.Wait(Patience)) throw new TimeoutException("the live app said nothing for a minute");
            return reading.Result;
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
            }
            process.Dispose();
            Wait(() => backend.DisposeAsync().AsTask());
        }
    }
}
