using SkiaSharp;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Platform;
using Tolvo.Engine.UI.Text;

namespace Tolvo.Engine.Tests.Platform;

/// <summary>A real GL window with no display: GL and Skia passes drawn, read back and written as PNG.</summary>
[Collection("Runtime")]
public sealed class OffscreenFrameTests : IDisposable
{
    readonly DesktopHost host;

    public OffscreenFrameTests()
    {
        Runtime.Reset();
        host = new DesktopHost(new WindowOptions { Offscreen = true, Size = (432, 936), VSync = false });
    }

    public void Dispose()
    {
        host.Dispose();
        Runtime.Reset();
    }

    /// <summary>Clears the left half of the screen to pure red with GL, the way a 3D pass draws.</summary>
    sealed class GlHalf : IRenderPass
    {
        public int Order => 10;
        public void Render(FrameTarget t)
        {
            t.Gl.Enable(Silk.NET.OpenGL.EnableCap.ScissorTest);
            t.Gl.Scissor(t.Viewport.Left, t.Viewport.Top, (uint)(t.Viewport.Width / 2), (uint)t.Viewport.Height);
            t.Gl.ClearColor(1, 0, 0, 1);
            t.Gl.Clear(Silk.NET.OpenGL.ClearBufferMask.ColorBufferBit);
            t.Gl.Disable(Silk.NET.OpenGL.EnableCap.ScissorTest);
        }
    }

    /// <summary>Two large glyphs in virtual units, each in its own box in the lower half.</summary>
    sealed class Glyphs : IRenderPass
    {
        public int Order => 200;
        public void Render(FrameTarget t)
        {
            using var font = new SKFont(Fonts.Regular, 400);
            using var ink = new SKPaint { Color = SKColors.Black, IsAntialias = true };
            t.Canvas.DrawText("托", 80, 2000, SKTextAlign.Left, font, ink);
            t.Canvas.DrawText("沃", 580, 2000, SKTextAlign.Left, font, ink);
        }
    }

    sealed class Broken : IRenderPass
    {
        public int Order => 150;
        public void Render(FrameTarget t) => throw new InvalidOperationException("broken pass");
    }

    [Fact]
    public void A_frame_with_Chinese_text_is_captured_to_png()
    {
        host.Renderer.RenderFrame(432, 936, [new GlHalf(), new Broken(), new Glyphs()]);
        using var frame = host.Renderer.ReadFrame(432, 936);
        var path = Path.Combine(Path.GetTempPath(), $"tolvo-frame-{Environment.ProcessId}.png");
        frame.SavePng(path);
        using var png = SKBitmap.Decode(path);
        File.Delete(path);

        Assert.Equal((432, 936), (png.Width, png.Height));
        // The GL pass drew the top-left, Skia's background stays on the right, and the broken pass stopped nothing.
        Assert.Equal(new SKColor(255, 0, 0), png.GetPixel(20, 20));
        Assert.Equal(GpuRenderer.ScreenBackground, png.GetPixel(412, 20));

        // 400 virtual units are 160 px here; the glyphs stand on the baseline at y = 800 px.
        var first = Ink(png, new SKRectI(32, 640, 192, 810));
        var second = Ink(png, new SKRectI(232, 640, 392, 810));
        Assert.True(first.Count > 1500 && second.Count > 1500, $"glyphs too faint: {first.Count}, {second.Count}");
        // Missing glyphs would be drawn as two identical boxes.
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void Passes_render_to_a_texture_of_any_size()
    {
        using var small = host.Renderer.RenderToBitmap([new GlHalf()], 216, 468);
        using var wide = host.Renderer.RenderToBitmap([new GlHalf()], 800, 468);

        Assert.Equal(new SKColor(255, 0, 0), small.GetPixel(10, 234));
        Assert.Equal(GpuRenderer.ScreenBackground, small.GetPixel(206, 234));
        // A wider target keeps the phone's shape, centred between bars.
        Assert.Equal(GpuRenderer.Letterbox, wide.GetPixel(5, 234));
        Assert.Equal(new SKColor(255, 0, 0), wide.GetPixel(400 - 100, 234));
    }

    /// <summary>The set of dark pixels in a region, relative to its corner, so two shapes can be compared.</summary>
    static HashSet<(int, int)> Ink(SKBitmap bitmap, SKRectI region)
    {
        var set = new HashSet<(int, int)>();
        for (var y = region.Top; y < region.Bottom; y++)
            for (var x = region.Left; x < region.Right; x++)
                if (bitmap.GetPixel(x, y).Red < 100) set.Add((x - region.Left, y - region.Top));
        return set;
    }
}
