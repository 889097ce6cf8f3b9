using SkiaSharp;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Platform;
using Tolvo.Engine.UI.Text;

namespace Tolvo.Driver;

/// <summary>
/// The frame figures. <c>frame.reference</c> is the unit every frame budget is a multiple of, measured in the same
/// run on the same machine, so budgets hold however fast the machine is.
/// </summary>
static class Bench
{
    const int Width = 432, Height = 936, Warmup = 30, Frames = 240;

    /// <summary>The frame of plain cards that every budget is a multiple of.</summary>
    internal static IRenderPass ReferencePass() => new TwelveCards();

    public static int Run(TextWriter output)
    {
        using var host = new DesktopHost(new WindowOptions { Offscreen = true, Size = (Width, Height), VSync = false });
        // Reference frames are measured between the creature's own, so a busy machine weighs on both alike.
        var (reference, portrait, preview) = CreatureBench.Run(host, Width, Height, Warmup, Frames, [ReferencePass()]);
        output.WriteLine(FormattableString.Invariant($"frame.reference {reference:0.000} ms"));
        output.WriteLine(FormattableString.Invariant($"frame.portrait {portrait:0.000} ms"));
        output.WriteLine(FormattableString.Invariant($"editor.preview {preview:0.000} ms"));
        var failed = false;
        foreach (var (name, value, times) in new[] { ("frame.portrait", portrait, 12.0), ("editor.preview", preview, 8.0) })
        {
            if (value <= reference * times) continue;
            output.WriteLine(FormattableString.Invariant($"{name} misses its budget of {times} x frame.reference ({reference * times:0.000} ms)"));
            failed = true;
        }
        return failed ? 1 : 0;
    }

    /// <summary>A page's worth of plain cards, each with an icon, a title and a line of detail, drawn straight with Skia.</summary>
    sealed class TwelveCards : IRenderPass
    {
        static readonly string[] Titles =
        [
            "晨跑 30 分钟", "读完《长夜》第三章", "喝八杯水", "整理书桌", "背 20 个单词", "冥想十分钟",
            "给妈妈打电话", "写周报", "拉伸五分钟", "早睡：23:00 前", "记账", "练琴半小时",
        ];

        readonly SKFont title = new(Fonts.Regular, 44);
        readonly SKFont detail = new(Fonts.Regular, 32);
        readonly SKPaint card = new() { IsAntialias = true, Color = SKColors.White };
        readonly SKPaint ink = new() { IsAntialias = true, Color = new SKColor(0x2A, 0x28, 0x3E) };
        readonly SKPaint soft = new() { IsAntialias = true, Color = new SKColor(0x8C, 0x89, 0xA3) };
        readonly SKPaint accent = new() { IsAntialias = true, Color = new SKColor(0x6C, 0x63, 0xFF) };

        public int Order => 200;

        public void Render(FrameTarget target)
        {
            var canvas = target.Canvas;
            for (var i = 0; i < Titles.Length; i++)
            {
                var top = 120 + i * 180f;
                canvas.DrawRoundRect(new SKRect(48, top, 1032, top + 156), 32, 32, card);
                canvas.DrawCircle(126, top + 78, 40, accent);
                canvas.DrawText(Titles[i], 200, top + 70, SKTextAlign.Left, title, ink);
                canvas.DrawText($"第 {i + 1} 项 · 今天 · 已坚持 {i * 3 + 2} 天", 200, top + 120, SKTextAlign.Left, detail, soft);
            }
        }
    }
}
