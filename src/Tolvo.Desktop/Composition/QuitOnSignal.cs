using System.Runtime.InteropServices;
using Tolvo.Engine;

namespace Tolvo.Desktop.Composing;

/// <summary>
/// Ctrl+C in the terminal and a polite kill quit the app as its close button does, so the database is saved and the
/// backend stopped. The embedded backend's host would otherwise take these signals and leave the app running.
/// </summary>
static class QuitOnSignal
{
    static readonly List<PosixSignalRegistration> registrations = [];

    public static void Install()
    {
        if (registrations.Count > 0) return;
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
            registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                MainThread.Post(() =>
                {
                    if (Runtime.QuitRequested) return;
                    Log.Info($"[Desktop] {context.Signal}: quitting");
                    Runtime.Quit();
                });
            }));
    }
}
