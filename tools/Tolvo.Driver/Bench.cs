using System.Diagnostics;
using SkiaSharp;
using Tolvo.Engine;
using Tolvo.Engine.Assets;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Platform;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI.Text;

namespace Tolvo.Driver;

/// <summary>
/// The frame figures. <c>frame.reference</c> is the unit every frame budget is a multiple of, measured in the same
/// run on the same machine, so budgets hold however fast the machine is.
/// </summary>
static class Bench
{
    const int Width = 432, Height = 936, Warmup = 30, Frames = 240;

    public static int Run(TextWriter output)
    {
        using var host = new DesktopHost(new WindowOptions { Offscreen = true, Size = (Width, Height), VSync = false });
        var reference = Median(host, [new TwelveCards()]);
        output.WriteLine(FormattableString.Invariant($"frame.reference {reference:0.000} ms"));
        var failed = false;
        FurnishedCabin.Build();
        var cabin = Median(host, [new SceneRenderer()]);
        Runtime.Reset();
        failed |= Report(output, "frame.cabin", cabin, reference, 15);
        return failed ? 1 : 0;
    }

    /// <summary>Prints a figure; true when it is over its budget of <paramref name="times"/> frame.reference.</summary>
    static bool Report(TextWriter output, string name, double value, double reference, double times)
    {
        output.WriteLine(FormattableString.Invariant($"{name} {value:0.000} ms"));
        if (value <= times * reference) return false;
        Console.Error.WriteLine(FormattableString.Invariant($"{name} is over its budget of {times} x frame.reference ({times * reference:0.000} ms)"));
        return true;
    }

    /// <summary>
    /// The rest cabin with every piece of the catalogue in it: its walls and floor, a floor grid of furniture and the
    /// wall pieces along both walls, under the cabin's camera and its shadow-casting light.
    /// </summary>
    static class FurnishedCabin
    {
        public static void Build()
        {
            Runtime.Reset();
            var items = Path.Combine(ContentFolder.Find() ?? throw new DirectoryNotFoundException("no content folder"), AssetPackage.DefaultName, "PlacementData", "items");
            var root = new Node("Cabin");
            root.Add(Load(items, "sleep_wall", "sleep_wall1"), Load(items, "sleep_floor", "sleep_floor1"));
            var (floorIndex, wallIndex, load) = (0, 0, 0);
            foreach (var (id, pieceLoad) in ByLoad(items))
            {
                // As much furniture as a cabin's load of 100 takes, the pieces of every kind in turn.
                if (load + pieceLoad > CabinLoad) continue;
                load += pieceLoad;
                var piece = Load(items, id, "default");
                if (piece.Find("Body") is { } body && MathF.Abs(body.LocalEuler.X - 90) < 1)
                {
                    // Wall pieces hang along the back and the side wall, in the walls' frame (z up, y out of the wall).
                    var back = wallIndex % 2 == 0;
                    var along = -1.8f + wallIndex / 2 * 1.6f;
                    var wall = new Node("WallPiece") { LocalPosition = back ? new Vector3(along, 1.6f, 2.98f) : new Vector3(2.98f, 1.6f, -along), LocalEuler = back ? new Vector3(-90, 0, 0) : new Vector3(-90, 90, 0) };
                    wall.Add(piece);
                    root.Add(wall);
                    wallIndex++;
                }
                else
                {
                    piece.LocalPosition = new Vector3(-2.2f + floorIndex % 4 * 1.4f, 0, -2.2f + floorIndex / 4 * 1.4f);
                    root.Add(piece);
                    floorIndex++;
                }
            }
            var camera = new Node("MainCamera") { LocalPosition = new Vector3(-13.2f, 11.4f, -13.2f), LocalEuler = new Vector3(32, 45, 0) };
            var cam = camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 9.4f, Near = 0.5f, Far = 60, Sky = Sky.Gradient("#3A2F96", "#2B2670", "#120F33", 0.55f) });
            // The app's default quality (middle): no multisampling, a 1024 shadow map.
            cam.Msaa = 1;
            var light = new Node("DirectionalLight") { LocalEuler = new Vector3(55, 20, 0) };
            light.AddComponent(new DirectionalLight { Intensity = 0.9f, ShadowResolution = 1024 });
            root.Add(camera, light);
            Runtime.AddRoot(root);
            Runtime.Tick(0.02);
        }

        const int CabinLoad = 100;

        /// <summary>Ordinary pieces with their load, taking one piece of each kind in turn and the teleporter first.</summary>
        static IEnumerable<(string id, int load)> ByLoad(string items)
        {
            var catalogue = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(items, "..", "placeable_data.json")))!["items"]!.AsObject();
            var pieces = catalogue.Where(p => !((string)p.Value!["surfaceIds"]![0]!).EndsWith("_slot", StringComparison.Ordinal))
                .Select(p => (id: p.Key, kind: (string)p.Value!["kindId"]!, load: (int)p.Value!["skins"]!.AsObject().First().Value!["load"]!))
                .ToList();
            var kinds = pieces.GroupBy(p => p.kind).Select(g => new Queue<(string id, string kind, int load)>(g.OrderByDescending(p => p.load))).ToList();
            while (kinds.Any(k => k.Count > 0))
                foreach (var k in kinds.Where(k => k.Count > 0))
                {
                    var p = k.Dequeue();
                    yield return (p.id, p.load);
                }
        }

        static Node Load(string items, string item, string skin) => ModelLoader.LoadFile(Path.Combine(items, item, skin + ".yaml")).Instantiate();
    }

    /// <summary>Median milliseconds of a frame of these passes, from start to the GPU having finished it.</summary>
    static double Median(DesktopHost host, IReadOnlyList<IRenderPass> passes)
    {
        var times = new List<double>(Frames);
        var watch = new Stopwatch();
        for (var i = 0; i < Warmup + Frames; i++)
        {
            watch.Restart();
            host.Renderer.RenderFrame(Width, Height, passes);
            host.Renderer.Finish();
            watch.Stop();
            if (i >= Warmup) times.Add(watch.Elapsed.TotalMilliseconds);
            host.Window.Swap();
        }
        times.Sort();
        return times[times.Count / 2];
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
