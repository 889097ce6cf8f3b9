/*
 * Draws one large screen to an off-screen Skia surface and checks the renderer by its allocations
 * and its pixels. Both tests build the screen with Screenful, add it to the Pages layer and run
 * the layout before drawing, since positions exist only after a layout. Draw then takes a bitmap
 * copy that later draws on the same surface cannot alter, so two moments can be compared. The
 * surface is 540 by 1170 pixels at scale 0.5, so every layout coordinate is halved to find its
 * pixel.
 */
using SkiaSharp;
using Tolvo.Engine.UI;
using Tolvo.Engine.UI.Text;

namespace Tolvo.Engine.Tests.UI;

/// <summary>
/// What a frame keeps between draws: a still screen makes no garbage, and what is kept follows every change of look.
/// </summary>
public sealed class DrawCacheTests : UITestBase
{
    static readonly SKColor Ink = new(0xF5, 0xF4, 0xFF), Sky = new(0x2B, 0x26, 0x70), Glow = new(0x89, 0xCB, 0xFF);

    static (UIElement root, Box shadowed, Label title) Screenful()
    {
        Box shadowed;
        Label title;
        var rows = new Column { Gap = 12 };
        for (var i = 0; i < 60; i++)
            rows.Add(new Box(new Label($"第 {i + 1} 行", new TextStyle(40, 56, Ink)))
            { Height = 120, Corners = 30, Fill = SKColors.White.WithAlpha(20), OutlineColor = SKColors.White.WithAlpha(30), OutlineWidth = 3 });
        var root = new Column(
            shadowed = new Box { Height = 200, Corners = 60, Fill = Glow, Shadows = [Shadow.Glow(Glow.WithAlpha(120), 40), new Shadow(SKColors.Black.WithAlpha(90), 20, new Vector2(0, -10))] },
            title = new Label("今天的待办", new TextStyle(48, 64, Ink)),
            new Box { Height = 80, Gradient = Gradient.Horizontal(Glow, Sky), Corners = new Corners(40, 10, 40, 10) },
            new Arc { Size = new(160, 160), Thickness = 14, Sweep = 270, SweepColors = [Glow, Ink] },
            new Box(new Label("半透明的组", new TextStyle(40, 56, Ink))) { Alpha = 0.5f, Height = 100, Fill = Glow },
            new ScrollView(rows) { Height = 900 })
        { Anchor = Anchors.TopLeft, Width = 1080, Padding = 60, Gap = 30, Fill = Sky };
        return (root, shadowed, title);
    }

    /// <summary>
    /// The clear comes first because translucent parts would otherwise blend with the previous
    /// picture. The bitmap is sized in device pixels, which the canvas scale does not affect, and
    /// the caller disposes it.
    /// </summary>
    static SKBitmap Draw(UIElement root, SKSurface surface)
    {
        surface.Canvas.Clear(SKColors.Transparent);
        UIRenderer.Draw(surface.Canvas, root);
        var bmp = new SKBitmap(surface.Canvas.DeviceClipBounds.Width, surface.Canvas.DeviceClipBounds.Height);
        surface.ReadPixels(bmp.Info, bmp.GetPixels(), bmp.RowBytes, 0, 0);
        return bmp;
    }

    [Fact]
    public void A_still_screen_draws_without_garbage_and_the_same_each_time()
    {
        var (root, _, _) = Screenful();
        UILayers.Pages.Add(root);
        UILayout.Run();
        using var surface = SKSurface.Create(new SKImageInfo(540, 1170))!;
        surface.Canvas.Scale(0.5f);
        // This draw also fills whatever is kept, so the one-time allocations fall before the
        // measurement starts.
        using var first = Draw(root, surface);

        const int frames = 20;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // UIRenderer is called directly because the Draw helper allocates a bitmap on each call.
        for (var i = 0; i < frames; i++) UIRenderer.Draw(surface.Canvas, root);
        // The division drops the remainder, so the limit of 32 holds while all 20 frames together
        // stay under 640 bytes.
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        Assert.True(perFrame < 32, $"a frame of a still screen allocated {perFrame} bytes");

        using var again = Draw(root, surface);
        Assert.Equal(first.Bytes, again.Bytes);
    }

    [Fact]
    public void Kept_shadows_and_text_follow_a_change_of_look()
    {
        var (root, shadowed, title) = Screenful();
        UILayers.Pages.Add(root);
        UILayout.Run();
        using var surface = SKSurface.Create(new SKImageInfo(540, 1170))!;
        surface.Canvas.Scale(0.5f);
        using var before = Draw(root, surface);

        // Below the shadowed box, where only its shadows reach.
        var under = ((int)((60 + 100) * 0.5f), (int)((60 + 200 + 16) * 0.5f));
        shadowed.Shadows = [Shadow.Glow(SKColors.Red.WithAlpha(200), 40)];
        title.Text = "明天的待办";
        // The new text needs a layout before the draw.
        UILayout.Run();
        using var after = Draw(root, surface);

        var was = before.GetPixel(under.Item1, under.Item2);
        var now = after.GetPixel(under.Item1, under.Item2);
        Assert.True(now.Red > was.Red + 20, $"the shadow under the box was {was}, now {now}");
        // The title starts at 60 + 200 + 30 = 290 and is 64 tall, which gives pixel rows 145 to
        // 177.
        var (titleTop, titleBottom) = ((int)((60 + 200 + 30) * 0.5f), (int)((60 + 200 + 30 + 64) * 0.5f));
        Assert.NotEqual(Rows(before, titleTop, titleBottom), Rows(after, titleTop, titleBottom));
    }

    /// <summary>
    /// Takes top but not bottom, so 145 and 177 give 32 rows.
    /// </summary>
    static byte[] Rows(SKBitmap bmp, int top, int bottom) =>
        bmp.Bytes.AsSpan(top * bmp.RowBytes, (bottom - top) * bmp.RowBytes).ToArray();
}
