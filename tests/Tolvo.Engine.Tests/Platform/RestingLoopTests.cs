using SkiaSharp;
using Tolvo.Engine.Platform;
using Tolvo.Engine.UI;

namespace Tolvo.Engine.Tests.Platform;

/// <summary>The real-time loop, off screen: it draws only frames that would show something new.</summary>
[Collection("Runtime")]
public sealed class RestingLoopTests : IDisposable
{
    readonly DesktopHost host;

    public RestingLoopTests()
    {
        Runtime.Reset();
        host = new DesktopHost(new WindowOptions { Offscreen = true, Size = (216, 468), VSync = false });
        UISystem.Install();
        UILayers.Pages.Add(new Box { Size = new Vector2(600, 400), Fill = SKColors.White }.Add(new Label("12:00")));
    }

    public void Dispose()
    {
        host.Dispose();
        Runtime.Reset();
    }

    /// <summary>Runs the loop for <paramref name="span"/> of real time and counts the frames it put on screen.</summary>
    long FramesOver(TimeSpan span, Action? first = null)
    {
        using var stop = new Timer(_ => MainThread.Post(Runtime.Quit), null, span, Timeout.InfiniteTimeSpan);
        if (first != null) MainThread.Post(first);
        var before = host.FramesShown;
        host.Run();
        return host.FramesShown - before;
    }

    [Fact]
    public void A_screen_that_stands_still_is_drawn_about_once_a_second_not_at_the_frame_rate()
    {
        // At the default 60 frames a second this would be 150; a slower machine only draws fewer.
        Assert.InRange(FramesOver(TimeSpan.FromSeconds(2.5)), 1, 5);
    }

    [Fact]
    public void A_minimised_window_draws_nothing()
    {
        Assert.Equal(0, FramesOver(TimeSpan.FromSeconds(1.5), host.Minimize));
    }
}
