using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using NodaTime;
using NodaTime.Text;
using Tolvo.Driver.Child;
using Tolvo.Driver.Script;

namespace Tolvo.Driver.Drive;

public sealed record DriverOptions
{
    /// <summary>The app's data folder; null makes a new temporary one, removed afterwards.</summary>
    public string? DataDir { get; init; }
    public bool Dev { get; init; }
    public int Seed { get; init; } = 1;
    public (int Width, int Height) Size { get; init; } = (432, 936);

    /// <summary>With <see cref="Dev"/>: the scene the start-up opens in place of home, as <c>./run --scene</c>.</summary>
    public string? Scene { get; init; }

    /// <summary>The home-screen shortcut the app is started from, as <c>./run --shortcut</c>; null for none.</summary>
    public string? Shortcut { get; init; }

    /// <summary>The content folder the backend serves its tables and files from; null for the build's own.</summary>
    public string? BackendContent { get; init; }
}

/// <summary>
/// Runs script lines against the real app in a child process. The wall clock lives here while the app is closed
/// and in the app while it runs; each answer brings the app's time back. Journey tests use this class directly.
/// </summary>
public sealed class AppDriver : IDisposable
{
    /// <summary>Real time a single line may take before the app counts as hung.</summary>
    static readonly TimeSpan LineLimit = TimeSpan.FromMinutes(2);

    readonly DriverOptions options;
    readonly bool ownsDataDir;
    Process? child;
    Backend? backend;
    readonly SharedClock shared;

    public string DataDir { get; }
    public Instant Now { get; private set; } = SystemClock.Instance.GetCurrentInstant();
    public DateTimeZone Zone { get; private set; } = DateTimeZoneProviders.Tzdb.GetSystemDefault();
    public bool Running => child is { HasExited: false };

    /// <summary>The app's active scene after the last line it answered ("Login", "Startup"...); null when closed.</summary>
    public string? Scene { get; private set; }

    /// <summary>The account the last <c>account</c> line signed in, for tests that look for its token.</summary>
    internal Desktop.SignedInAccount? Account => backend?.Account;

    /// <summary>Where the app's own messages go (its standard error); standard error by default.</summary>
    public TextWriter AppOutput { get; init; } = Console.Error;

    public AppDriver(DriverOptions options)
    {
        this.options = options;
        ownsDataDir = options.DataDir == null;
        DataDir = options.DataDir ?? Directory.CreateTempSubdirectory("tolvo-drive-").FullName;
        Directory.CreateDirectory(DataDir);
        shared = new SharedClock(SharedClockPath);
        shared.Clear();
    }

    /// <summary>Runs a whole script. A failed line prints itself, why, and the visible texts; the result is the exit code.</summary>
    public int RunScript(TextReader script, TextWriter output)
    {
        List<ScriptLine> lines;
        try { lines = ScriptParser.ParseAll(script); }
        catch (ScriptException e)
        {
            output.WriteLine(e.Message);
            return 1;
        }
        foreach (var line in lines)
        {
            try
            {
                var said = Run(line);
                if (said.Length > 0) output.WriteLine(said);
            }
            catch (DriveException e)
            {
                output.WriteLine($"failed at line {line.Number}: {line.Source}");
                output.WriteLine($"  {e.Message}");
                if (Running && line is not TextsLine)
                {
                    output.WriteLine("visible texts:");
                    try { output.WriteLine(Send("texts")); }
                    catch (DriveException) { output.WriteLine("  (the app did not answer)"); }
                }
                return 1;
            }
        }
        return 0;
    }

    /// <summary>Carries out one line and returns what it prints; throws <see cref="DriveException"/> when it fails.</summary>
    public string Run(ScriptLine line)
    {
        switch (line)
        {
            case ClockLine c:
                if (!Running)
                {
                    Now = c.Now;
                    Zone = c.Zone;
                    return "";
                }
                var said = Send(line.Source);
                Zone = c.Zone;
                return said;
            case LaunchLine:
                Launch();
                return "";
            case QuitLine:
                if (!Running) return "";
                try { Send("quit"); }
                finally { StopChild(kill: false); }
                return "";
            case KillLine:
                StopChild(kill: true);
                return "";
            case WaitLine w when !Running:
                Now += Duration.FromTimeSpan(w.Length);
                return "";
            case JumpLine j when !Running:
                Now += Duration.FromTimeSpan(j.Length);
                return "";
            case AccountLine a:
                if (Running) throw new DriveException("account comes before launch");
                Wait(Backend().SignIn(a.Phone));
                return "";
            case FaultLine f:
                Backend().Fault(f);
                return "";
            case FaultClearLine:
                Backend().ClearFaults();
                return "";
            case ApiLine a:
                return Wait(Backend().Api(a.Method, a.Path, a.Body));
            case TypeLine { Sms: true }:
                if (!Running) throw new DriveException("the app is not running: launch it first");
                return Send($"type {Quote(Backend().LatestCode())}");
            case ShotLine s:
                return Send($"shot {Quote(Path.GetFullPath(s.File))}{(s.Window ? " window" : "")}");
            default:
                if (!Running) throw new DriveException("the app is not running: launch it first");
                return Send(line.Source);
        }
    }

    /// <summary>The paths the app has requested since the last call.</summary>
    public IReadOnlyList<string> TakeRequestedPaths() => backend?.TakeSeenPaths() ?? [];

    /// <summary>
    /// Ends the backend as a crash of the app's process would end the one embedded in it; the next line that needs it
    /// starts it again on the same data. The app, if running, is killed first.
    /// </summary>
    /// <summary>Every balance of the backend that is not the sum of its ledger rows, one line each.</summary>
    public IReadOnlyList<string> LedgerDifferences() => Backend().LedgerDifferences();

    public void KillBackend()
    {
        StopChild(kill: true);
        if (backend == null) return;
        // The account stays the app's: api lines after the restart call as it.
        carriedToken = backend.AppToken ?? backend.Account?.Token;
        Wait(backend.DisposeAsync().AsTask());
        backend = null;
    }

    public string Run(string text) => ScriptParser.Parse(text) is { } line ? Run(line) : "";

    void Launch()
    {
        if (Running) throw new DriveException("the app is already running");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = System.Text.Encoding.UTF8,
            StandardErrorEncoding = System.Text.Encoding.UTF8,
        };
        start.ArgumentList.Add(typeof(AppDriver).Assembly.Location);
        start.ArgumentList.Add("child");
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(DataDir);
        if (options.Dev) start.ArgumentList.Add("--dev");
        if (options.Scene is { } scene)
        {
            start.ArgumentList.Add("--scene");
            start.ArgumentList.Add(scene);
        }
        if (options.Shortcut is { } shortcut)
        {
            start.ArgumentList.Add("--shortcut");
            start.ArgumentList.Add(shortcut);
        }
        foreach (var (name, value) in new[]
        {
            ("--now", InstantPattern.ExtendedIso.Format(Now)),
            ("--zone", Zone.Id),
            ("--seed", options.Seed.ToString(CultureInfo.InvariantCulture)),
            ("--size", $"{options.Size.Width}x{options.Size.Height}"),
        })
        {
            start.ArgumentList.Add(name);
            start.ArgumentList.Add(value);
        }
        start.ArgumentList.Add("--server");
        start.ArgumentList.Add(Backend().BaseUrl.AbsoluteUri);
        start.Environment[Desktop.Options.DesktopOptions.ServerKeyVariable] = Backend().ApiKey;
        Backend().ForgetStalls();
        start.ArgumentList.Add("--clock-file");
        start.ArgumentList.Add(SharedClockPath);
        if (Backend().TakeAccountForLaunch() is { } account)
        {
            // The environment, unlike the command line, is readable by its owner only.
            start.Environment[DrivenApp.AccountPhoneVariable] = account.Phone;
            start.Environment[DrivenApp.AccountTokenVariable] = account.Token;
            start.Environment[DrivenApp.AccountUserVariable] = account.User;
        }
        start.Environment["SDL_VIDEO_DRIVER"] = "offscreen";
        start.Environment["SDL_AUDIO_DRIVER"] = "dummy";

        var process = Process.Start(start) ?? throw new DriveException("could not start the app");
        process.StandardInput.AutoFlush = true;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (AppOutput) AppOutput.WriteLine(e.Data);
        };
        process.BeginErrorReadLine();
        child = process;
        var answer = Read();
        Note(answer);
        if (!answer.Ok)
        {
            StopChild(kill: false);
            throw new DriveException(answer.Output);
        }
    }

    string Send(string text)
    {
        if (child == null) throw new DriveException("the app is not running: launch it first");
        try { child.StandardInput.WriteLine(text); }
        catch (IOException) { throw Exited(); }
        var answer = Read();
        Note(answer);
        return answer.Ok ? answer.Output : throw new DriveException(answer.Output);
    }

    void Note(ChildAnswer answer)
    {
        if (answer.Now is { } now) Now = InstantPattern.ExtendedIso.Parse(now).Value;
        Scene = answer.Scene;
        if (answer.Now != null) Backend().AppToken = answer.Token;
    }

    ChildAnswer Read()
    {
        var process = child!;
        var reading = process.StandardOutput.ReadLineAsync();
        if (!reading.Wait(LineLimit))
        {
            StopChild(kill: true);
            throw new DriveException($"the app did not answer within {LineLimit.TotalMinutes} minutes");
        }
        var text = reading.Result ?? throw Exited();
        return JsonSerializer.Deserialize<ChildAnswer>(text) ?? throw new DriveException($"the app answered '{text}'");
    }

    DriveException Exited()
    {
        var process = child!;
        process.WaitForExit(5000);
        var code = process.HasExited ? process.ExitCode.ToString(CultureInfo.InvariantCulture) : "unknown";
        child = null;
        Scene = null;
        return new DriveException($"the app exited (code {code})");
    }

    void StopChild(bool kill)
    {
        var process = child;
        child = null;
        Scene = null;
        if (process == null) return;
        if (!kill)
        {
            try { process.StandardInput.Close(); } catch (IOException) { }
            if (!process.WaitForExit(10_000)) kill = true;
        }
        if (kill && !process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        process.WaitForExit();
        process.Dispose();
    }

    /// <summary>The backend, started on first use; its data sits beside the app's and outlives the app.</summary>
    Backend Backend()
    {
        if (backend != null) return backend;
        var time = new DriverTimeProvider(() => Running && shared.Read() is { } appNow ? appNow : Now.ToDateTimeOffset());
        try
        {
            backend = Wait(Drive.Backend.Start(Path.Combine(DataDir, "backend"), time, Zone, options.Seed, options.Dev,
                stalled => shared.Stalled = stalled, sms => shared.PublishSms(sms.PhoneNumber, sms.Code), content: options.BackendContent));
        }
        catch (Server.DamagedDatabaseException e) { throw new DriveException(e.Message); }
        backend.AppToken = carriedToken;
        carriedToken = null;
        return backend;
    }

    string? carriedToken;

    string SharedClockPath => Path.Combine(DataDir, "driver-clock");

    static T Wait<T>(Task<T> task) => task.GetAwaiter().GetResult();

    static void Wait(Task task) => task.GetAwaiter().GetResult();

    static string Quote(string text) => "\"" + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";

    /// <summary>The dotnet host that runs this assembly, so the app runs on the same runtime as the driver.</summary>
    internal static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    public void Dispose()
    {
        StopChild(kill: true);
        if (backend != null) Wait(backend.DisposeAsync().AsTask());
        shared.Dispose();
        if (ownsDataDir)
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
