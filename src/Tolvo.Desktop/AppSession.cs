using Tolvo.Desktop.Options;
using Tolvo.Engine;
using Tolvo.Engine.Platform;
using Tolvo.Engine.UI.Text;

namespace Tolvo.Desktop;

/// <summary>
/// A started desktop app: its data folder taken, its log open, its window up and the product composed into it.
/// <c>./run</c> drives it in real time; the driver drives the same session with the stepped clock.
/// </summary>
public sealed class AppSession : IDisposable
{
    readonly FileStream folderLock;
    readonly Serilog.Core.Logger logger;

    public DesktopOptions Options { get; }
    public string DataDir { get; }
    public DesktopHost Host { get; }

    /// <summary>The seed of the app's random numbers when a script must repeat; null for a seed from the system.</summary>
    public int? Seed { get; private init; }

    /// <summary>
    /// An account already signed in on the backend before the app starts (the driver's <c>account</c> line). The app
    /// starts past its first run for it, with today's launch popups seen and no question asked for a day.
    /// </summary>
    public SignedInAccount? Account { get; private init; }

    AppSession(DesktopOptions options, string dataDir, FileStream folderLock, Serilog.Core.Logger logger, DesktopHost host)
    {
        Options = options;
        DataDir = dataDir;
        this.folderLock = folderLock;
        this.logger = logger;
        Host = host;
    }

    /// <summary>
    /// Opens everything in order, failing with a <see cref="StartupException"/> whose message tells the user what to do.
    /// The app is composed last, so the window and the log exist for whatever it does.
    /// </summary>
    public static AppSession Open(DesktopOptions options, WindowOptions window, int? seed = null, SignedInAccount? account = null)
    {
        var dataDir = options.DataDir ?? DataFolder.Default();
        try { DataFolder.Prepare(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException(ExitCodes.DataFolder,
                $"无法使用数据文件夹 / Cannot use the data folder {dataDir}: {e.Message}. 请用 --data 指定另一个 (choose another with --data).");
        }

        var folderLock = DataFolder.TryLock(dataDir) ?? throw new StartupException(ExitCodes.AlreadyRunning,
            $"托沃已经在运行，并在使用 {dataDir} / Tolvo is already running on {dataDir}. " +
            "请切换到已打开的窗口，或用 --data 指定另一个文件夹 (switch to that window, or pass another --data).");

        var logger = FileLog.Start(dataDir, options.Dev);
        try
        {
            Log.Info($"[Desktop] starting on {Environment.OSVersion}, data in {dataDir}");
            RunMarker.Begin(dataDir);
            if (Fonts.FindChineseFamily() == null) throw new PlatformStartException(PlatformStartException.NoChineseFont);
            var host = new DesktopHost(window);
            Log.Info($"[Desktop] window {host.Window.PixelWidth}x{host.Window.PixelHeight} px, OpenGL {host.Renderer.GlVersion}");
            var session = new AppSession(options, dataDir, folderLock, logger, host) { Seed = seed, Account = account };
            try { Composition.Start(session); }
            catch
            {
                // The log stays open for the line that says why, below.
                host.Dispose();
                RunMarker.End(dataDir);
                throw;
            }
            return session;
        }
        catch (PlatformStartException e)
        {
            Log.Warning($"[Desktop] could not start: {e.Message} ({e.Detail})");
            Close(logger, folderLock);
            throw new StartupException(ExitCodes.Platform, e.Message);
        }
        catch
        {
            Close(logger, folderLock);
            throw;
        }
    }

    static void Close(Serilog.Core.Logger logger, FileStream folderLock)
    {
        Log.ClearSinks();
        logger.Dispose();
        folderLock.Dispose();
    }

    public void Dispose()
    {
        Host.Dispose();
        RunMarker.End(DataDir);
        Close(logger, folderLock);
    }
}

/// <summary>A phone number, the backend's token for it, and the backend's record of the account (its JSON).</summary>
public sealed record SignedInAccount(string Phone, string Token, string User)
{
    /// <summary>The token stays out of logs and exception texts.</summary>
    public override string ToString() => $"SignedInAccount {{ Phone = {Phone} }}";
}

/// <summary>Why the app did not start, for the user, and the exit code that says so.</summary>
public sealed class StartupException(int exitCode, string message) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}

public static class ExitCodes
{
    public const int Options = 2;
    public const int AlreadyRunning = 3;
    public const int Platform = 4;
    public const int DataFolder = 5;
}
