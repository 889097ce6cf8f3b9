/*
 * Run picks the pages to draw, opens one offscreen app session on a temporary data folder, then
 * shows, settles, renders and saves each page in turn. The pages share that session, so each one
 * starts from the state its predecessor left and the order of GalleryPages.All matters. A page
 * that fails is counted and the loop goes on; the exit code is 1 if any failed, or the startup's
 * own code if the app could not open.
 */
using NodaTime;
using Tolvo.Desktop;
using Tolvo.Desktop.Options;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Platform;

namespace Tolvo.Driver.Gallery;

/// <summary>Draws every registered page into a folder of PNGs, on the stepped clock, so the pictures repeat.</summary>
static class Gallery
{
    const int Width = 432, Height = 936;

    public static int Run(string folder, TextWriter output, IReadOnlyList<string>? only = null)
    {
        // Each entry of only is a case-sensitive name prefix: "profile" selects profile-account,
        // profile-share and profile-level. Null or an empty list selects everything.
        var pages = GalleryPages.All.Where(p => only is not { Count: > 0 } || only.Any(o => p.Name.StartsWith(o, StringComparison.Ordinal))).ToList();
        if (pages.Count == 0)
        {
            output.WriteLine("0 pages registered");
            return 0;
        }
        Directory.CreateDirectory(folder);
        var data = Directory.CreateTempSubdirectory("tolvo-gallery-").FullName;
        var zone = DateTimeZoneProviders.Tzdb["Asia/Shanghai"];
        using var clock = new SteppedClock(new LocalDateTime(2026, 12, 18, 9, 0).InZoneLeniently(zone).ToInstant(), zone);
        var failed = 0;
        try
        {
            using var session = AppSession.Open(new DesktopOptions { DataDir = data, Dev = true },
                new WindowOptions { Offscreen = true, Size = (Width, Height), VSync = false }, seed: 1);
            clock.Frame();
            // The scenes' pages come first in the full run; without them, the start must reach its first scene
            // before a picture, or that scene's page would open over it.
            if (pages.Count < GalleryPages.All.Count) clock.Run(TimeSpan.FromSeconds(10));
            foreach (var page in pages)
            {
                try
                {
                    var shown = page.Show();
                    // Pages wait on engine frames, so this thread must keep stepping the clock;
                    // blocking on the unfinished task would stall it.
                    clock.Run(TimeSpan.FromSeconds(20), () => shown.IsCompleted);
                    if (!shown.IsCompleted) throw new TimeoutException("did not open within 20 s");
                    // Already completed, so this does not block; it rethrows the page's own
                    // exception for the catch below.
                    shown.GetAwaiter().GetResult();
                    clock.Run(TimeSpan.FromSeconds(1));
                    using var picture = session.Host.Renderer.RenderToBitmap(RenderPasses.All, Width, Height);
                    picture.SavePng(Path.Combine(folder, page.Name + ".png"));
                    output.WriteLine($"{page.Name}.png");
                }
                catch (Exception e)
                {
                    failed++;
                    output.WriteLine($"{page.Name}: {e.Message}");
                    Log.Exception(e, $"[Gallery] {page.Name}");
                }
            }
        }
        catch (StartupException e)
        {
            output.WriteLine(e.Message);
            return e.ExitCode;
        }
        finally
        {
            // The session is disposed on leaving the try block, before this delete. A folder that
            // still cannot be removed leaves the result unchanged.
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
        return failed == 0 ? 0 : 1;
    }
}
