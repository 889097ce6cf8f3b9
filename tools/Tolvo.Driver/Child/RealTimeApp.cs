using System.Diagnostics;
using System.Globalization;
using Tolvo.Desktop;
using Tolvo.Desktop.Options;
using Tolvo.Engine;
using Tolvo.Engine.Platform;

namespace Tolvo.Driver.Child;

/// <summary>
/// The app as <c>./run</c> runs it, in real time with its own loop, off screen, for the figures that only a real
/// clock can give. Standard output tells the scene of each frame that shows a new one, as
/// "scene NAME SECONDS" with the seconds since the process started; standard input takes "texts" (answered with the
/// visible texts on one line, "texts A | B | ..."), "minimise" and "quit".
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
                        case "minimise": MainThread.Post(session.Host.Minimize); break;
                        case "quit": MainThread.Post(Runtime.Quit); break;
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
}
