using System.Diagnostics;
using System.Globalization;
using Tolvo.Desktop;
using Tolvo.Desktop.Options;
using Tolvo.Driver.Script;
using Tolvo.Engine;
using Tolvo.Engine.Input;
using Tolvo.Engine.Platform;

namespace Tolvo.Driver.Child;

/// <summary>
/// The app as <c>./run</c> runs it, in real time with its own loop, off screen, for the figures that only a real
/// clock can give. Standard output tells the scene of each frame that shows a new one, as
/// "scene NAME SECONDS" with the seconds since the process started; standard input takes "texts" (answered with the
/// visible texts on one line, "texts A | B | ..."), "memory" (answered with "memory NAME=BYTES ...": what the process
/// holds as it stands, nothing collected first), "minimise", "quit", and the script's "tap TARGET" and "key NAME"
/// (answered with "done", or "failed WHY" when the target is not on screen), a quick finger's or key's press in
/// real time.
/// </summary>
static class RealTimeApp
{
    public static int Run(IReadOnlyList<string> args)
    {
        var answers = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        Console.SetOut(Console.Error);
        var phone = Environment.GetEnvironmentVariable(DrivenApp.AccountPhoneVariable);
        var token = Environment.GetEnvironmentVariable(DrivenApp.AccountTokenVariable);
        var user = Environment.GetEnvironmentVariable(DrivenApp.AccountUserVariable);
        var account = phone != null && token != null && user != null ? new SignedInAccount(phone, token, user) : null;
        AppSession session;
        try
        {
            session = AppSession.Open(DesktopOptions.Parse([.. args]),
                new WindowOptions { Offscreen = true, Size = (432, 936), VSync = false }, account: account);
        }
        catch (Exception e) when (e is StartupException or OptionException)
        {
            answers.WriteLine($"failed {e.Message}");
            return e is StartupException s ? s.ExitCode : ExitCodes.Options;
        }
        using (session)
        {
            using var self = Process.GetCurrentProcess();
            var started = self.StartTime.ToUniversalTime();
            string? shown = null;
            session.Host.FrameShown += () =>
            {
                var scene = SceneManager.Active?.Name;
                if (scene == null || scene == shown) return;
                shown = scene;
                var seconds = (DateTime.UtcNow - started).TotalSeconds;
                answers.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene {scene} {seconds:0.000}"));
            };
            var commands = new Thread(() =>
            {
                while (Console.In.ReadLine() is { } line)
                {
                    switch (line.Trim())
                    {
                        case "texts":
                            MainThread.Post(() => answers.WriteLine("texts " + string.Join(" | ", new UiProbe().VisibleTexts())));
                            break;
                        case "memory":
                            MainThread.Post(() => answers.WriteLine("memory " + string.Join(" ", Holdings(session.Host)
                                .Select(h => string.Create(CultureInfo.InvariantCulture, $"{h.Name}={h.Bytes}")))));
                            break;
                        case "minimise": MainThread.Post(session.Host.Minimize); break;
                        case "quit": MainThread.Post(Runtime.Quit); break;
                        default: answers.WriteLine(Press(line)); break;
                    }
                }
                // The parent went away: close as the window's close button would.
                MainThread.Post(() => { if (!Runtime.QuitRequested) Runtime.Quit(); });
            })
            { IsBackground = true, Name = "commands" };
            commands.Start();
            session.Host.Run();
        }
        answers.WriteLine("quit");
        return 0;
    }

    /// <summary>How long a press stays down: a few frames of the real loop, as a quick finger's or key's does.</summary>
    static readonly TimeSpan PressLength = TimeSpan.FromMilliseconds(80);

    /// <summary>A tap or a key, put down on the main thread and let go there a moment later.</summary>
    static string Press(string text)
    {
        ScriptLine? line;
        try { line = ScriptParser.Parse(text); }
        catch (ScriptException e) { return "failed " + e.Message; }
        (Action Down, Action Up)? press = null;
        string? failure = null;
        switch (line)
        {
            case TapLine tap:
                OnMain(() =>
                {
                    var (found, why) = new UiProbe().Find(tap.Target);
                    if (found is not { } p) failure = $"cannot reach {tap.Target}: {why}";
                    else press = (() =>
                    {
                        InputQueue.Push(new PointerMove(p));
                        InputQueue.Push(new PointerDown(p, PointerButton.Left));
                    }, () => InputQueue.Push(new PointerUp(p, PointerButton.Left)));
                });
                break;
            case KeyLine key:
                press = (() => InputQueue.Push(new KeyDown(key.Key, KeyMods.None, false)), () => InputQueue.Push(new KeyUp(key.Key, KeyMods.None)));
                break;
            default:
                return $"failed '{text}' is not for the live app";
        }
        if (press is not { } pressing) return "failed " + failure;
        OnMain(pressing.Down);
        Thread.Sleep(PressLength);
        OnMain(pressing.Up);
        return "done";
    }

    /// <summary>Runs <paramref name="work"/> on the main thread and waits until it has run.</summary>
    static void OnMain(Action work)
    {
        using var done = new ManualResetEventSlim();
        MainThread.Post(() =>
        {
            try { work(); }
            finally { done.Set(); }
        });
        // A loop that has quit runs nothing more.
        done.Wait(TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// The process's resident memory and what it is made of: the managed heap (its objects, garbage not yet
    /// collected among them, and what the collector has committed for it), Skia's caches, the engine's GL
    /// textures and buffers (kept by the software GL driver in the process's own memory), what files back (code,
    /// fonts, the GL driver's compiler) and the rest of the anonymous memory, which the native allocators keep.
    /// </summary>
    static IEnumerable<(string Name, long Bytes)> Holdings(DesktopHost host)
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        var status = Status();
        host.Renderer.Skia.GetResourceCacheUsage(out _, out var skiaGpu);
        var managed = GC.GetTotalMemory(false);
        // What the collector has taken from the system for its heap: the objects, and room it keeps for more.
        var committed = Math.Max(managed, GC.GetGCMemoryInfo().TotalCommittedBytes);
        var skia = SkiaSharp.SKGraphics.GetResourceCacheTotalBytesUsed() + SkiaSharp.SKGraphics.GetFontCacheUsed() + skiaGpu;
        var (textures, buffers) = (Tolvo.Engine.Rendering.GpuMemory.TextureBytes, Tolvo.Engine.Rendering.GpuMemory.BufferBytes);
        var files = status.GetValueOrDefault("RssFile") + status.GetValueOrDefault("RssShmem");
        var heap = status.GetValueOrDefault("RssAnon");
        yield return ("resident", self.WorkingSet64);
        yield return ("managed", managed);
        yield return ("managed.committed", committed);
        yield return ("skia", skia);
        yield return ("gl.textures", textures);
        yield return ("gl.buffers", buffers);
        yield return ("mapped", files);
        // What the anonymous pages hold beyond the parts above that live in them.
        yield return ("native", Math.Max(0, heap - committed - skia - textures - buffers));
    }

    /// <summary>The kernel's account of the process, in bytes; empty where there is none.</summary>
    static Dictionary<string, long> Status()
    {
        var fields = new Dictionary<string, long>();
        if (!OperatingSystem.IsLinux()) return fields;
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            var colon = line.IndexOf(':');
            if (colon < 0 || !line.EndsWith(" kB", StringComparison.Ordinal)) continue;
            if (long.TryParse(line.AsSpan(colon + 1, line.Length - colon - 4).Trim(), CultureInfo.InvariantCulture, out var kb))
                fields[line[..colon]] = kb * 1024;
        }
        return fields;
    }
}
