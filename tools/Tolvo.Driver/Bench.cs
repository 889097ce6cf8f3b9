using System.Diagnostics;
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using NodaTime;
using SkiaSharp;
using Tolvo.Desktop;
using Tolvo.Desktop.Options;
using Tolvo.Driver.Child;
using Tolvo.Driver.Drive;
using Tolvo.Engine;
using Tolvo.Engine.Assets;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Platform;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;
using Tolvo.Engine.UI.Text;
using Tolvo.Server;

namespace Tolvo.Driver;

/// <summary>
/// The performance figures. <c>frame.reference</c> is the unit every frame budget is a multiple of, measured in the
/// same run on the same machine, so budgets hold however fast the machine is. Every figure is printed as
/// "name value unit", followed by its budget; the run fails when one misses it.
/// </summary>
static partial class Bench
{
    const int Width = 432, Height = 936, Warmup = 30, Frames = 240;

    /// <summary>A measured figure and the most it may be; null for none.</summary>
    sealed record Figure(string Name, double Value, string Unit, double? Budget)
    {
        public bool Missed => Budget is { } b && Value > b;

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Name} {Value:0.000} {Unit}{(Budget is { } b ? $"  budget {b:0.000} {Unit}" : "")}{(Missed ? "  MISSED" : "")}");
    }

    /// <summary>The groups of figures; a run can be limited to one of them while a figure is worked on.</summary>
    public static readonly string[] Groups = ["home", "cabin", "creature", "live", "growth"];

    public static int Run(TextWriter output, string? only = null)
    {
        var figures = new List<Figure>();
        void Add(Figure figure)
        {
            figures.Add(figure);
            output.WriteLine(figure);
        }
        // Only a full run reads the peak, and only its figures before the long list count towards it.
        using var memory = only == null ? new MemoryWatch() : null;
        watch = memory;
        void Phase(string name)
        {
            if (memory != null) memory.Phase = name;
        }
        try
        {
            Phase("home");
            if (only is null or "home") Measure(Add, replay: only == null);
            Release();
            Phase("cabin");
            if (only is null or "cabin") MeasureCabin(Add);
            Release();
            Phase("creature");
            if (only is null or "creature") MeasureCreature(Add);
            Release();
            Phase("live");
            // The driver waits on its backend synchronously: off this thread, whose context nothing pumps any more.
            if (only is null or "live") Task.Run(() => MeasureRealTime(Add)).GetAwaiter().GetResult();
            if (only == "growth") Task.Run(() => MeasureGrowth(Add)).GetAwaiter().GetResult();
            if (memory != null)
            {
                Phase("growth");
                Task.Run(() => MeasureGrowth(Add)).GetAwaiter().GetResult();
                memory.Report(Add);
                memory.Dispose();
                watch = null;
            }
            // After the peak is read: the list holds a session of its own that the peak should not count.
            if (only is null or "home") MeasureListSession(Add);
        }
        catch (Exception e) when (e is StartupException or DriveException or TimeoutException)
        {
            output.WriteLine($"bench stopped: {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            output.WriteLine($"bench failed: {e}");
            return 1;
        }
        finally
        {
            watch = null;
        }
        return figures.Any(f => f.Missed) ? 1 : 0;
    }

    /// <summary>
    /// Between two groups of figures: what the last one's session, window and backend left behind is given back, as
    /// an app that has only one of them would never have held it, so the peak counts each group on its own.
    /// </summary>
    static void Release()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect();
        // The finalisers free the native images, paths and buffers that nothing disposed.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        NativeHeap.Trim();
    }

    /// <summary>
    /// Watches the most memory the run holds at once, <c>memory.peak</c>: the app signed in to three years of use, its
    /// home scene, a furnished cabin and the creature's views, with the embedded backend that served them in the same
    /// process. The long to-do list is measured afterwards, in a session of its own, so it is not counted here.
    /// </summary>
    static MemoryWatch? watch;

    /// <summary>Lets the memory watch count the Skia context of <paramref name="host"/> while the result lives.</summary>
    static IDisposable? Watched(DesktopHost host) => watch?.Context(host);

    /// <summary>The frame of plain cards that every budget is a multiple of.</summary>
    internal static IRenderPass ReferencePass() => new TwelveCards();

    /// <summary>The creature's portrait and the editor's preview, each against a reference measured between them.</summary>
    static void MeasureCreature(Action<Figure> add)
    {
        using var host = new DesktopHost(new WindowOptions { Offscreen = true, Size = (Width, Height), VSync = false });
        using var watched = Watched(host);
        // Reference frames are measured between the creature's own, so a busy machine weighs on both alike.
        var (reference, portrait, preview) = CreatureBench.Run(host, Width, Height, Warmup, Frames, [ReferencePass()],
            (tick, passes) => Breakdown(add, "portrait", host, tick, passes));
        add(new Figure("frame.portrait.reference", reference, "ms", null));
        add(new Figure("frame.portrait", portrait, "ms", 12 * reference));
        add(new Figure("editor.preview", preview, "ms", 8 * reference));
    }

    static void Measure(Action<Figure> add, bool replay)
    {
        var data = Directory.CreateTempSubdirectory("tolvo-bench-").FullName;
        var zone = DateTimeZoneProviders.Tzdb["Asia/Shanghai"];
        var today = new LocalDateTime(2026, 12, 18, 9, 0).InZoneLeniently(zone).ToInstant();
        using var clock = new SteppedClock(today, zone);
        // The backend keeps the app's time, except while three years of use are written into it.
        DateTimeOffset? seeding = null;
        var time = new DriverTimeProvider(() => seeding ?? clock.Time.GetUtcNow());
        var served = new List<ServedCall>();
        var recording = false;
        watch?.BackendStarting();
        var backend = Wait(() => Backend.Start(Path.Combine(data, "backend"), time, zone, seed: 1, dev: false, _ => { }, _ => { },
            call => { if (recording) lock (served) served.Add(call); }));
        try
        {
            var longUsedPhone = UsageHistory.Write(backend, today.InZone(zone).Date, zone, at => seeding = at);
            seeding = null;
            Wait(() => backend.SignIn("13900000002"));
            var fresh = backend.Account!;
            Wait(() => backend.SignIn(longUsedPhone));
            var longUsed = backend.Account!;
            watch?.BackendReady();

            recording = true;
            using (var session = AppSession.Open(new DesktopOptions { DataDir = Path.Combine(data, "app"), Server = backend.BaseUrl, ServerKey = backend.ApiKey },
                new WindowOptions { Offscreen = true, Size = (Width, Height), VSync = false }, seed: 1, backend.TakeAccountForLaunch()))
            using (Watched(session.Host))
            {
                clock.Frame();
                clock.Run(TimeSpan.FromMinutes(2), () => SceneManager.Active?.Name == StartupController.MainScene);
                if (SceneManager.Active?.Name != StartupController.MainScene)
                    throw new TimeoutException($"home was not reached within two minutes (at \"{SceneManager.Active?.Name}\")");
                // The fly-in, the user data and the first refreshes settle before anything is timed, and what the
                // day's launch raised over home is tapped away: the figure is of the home screen.
                clock.Run(TimeSpan.FromSeconds(15));
                recording = false;
                CollectAwards(clock);
                clock.Run(TimeSpan.FromSeconds(2));

                // Reference frames alternate with the home screen's, so a machine that grows busy weighs on both alike.
                var (reference, home) = Alternating(session.Host, clock.Frame, RenderPasses.All);
                add(new Figure("frame.reference", reference, "ms", null));
                var (_, allocated) = Median(session.Host, clock.Frame, RenderPasses.All);
                // The home screen at Middle quality must hold the default 30 fps on a machine without a GPU.
                add(new Figure("frame.home", home, "ms", 10 * reference));
                // The same frames with the picture drawn whole each time: what a frame costs when everything changes.
                SceneRenderer.RetainPicture = false;
                try { add(new Figure("frame.home.whole", Alternating(session.Host, clock.Frame, RenderPasses.All).Milliseconds, "ms", null)); }
                finally { SceneRenderer.RetainPicture = true; }
                add(new Figure("alloc.home", allocated / 1024.0, "KB", 2));
                Breakdown(add, "home", session.Host, clock.Frame, RenderPasses.All);
                Runtime.Quit();
                clock.Run(TimeSpan.FromSeconds(1));
            }

            if (!replay) return;
            List<ServedCall> signIn;
            lock (served) signIn = served.Where(c => c.Method is "GET" or "POST").ToList();
            if (signIn.Count == 0) throw new DriveException("the app sent no request while signing in");
            var (p99, growth) = Replay(backend, signIn, fresh.Token, longUsed.Token);
            add(new Figure("api.p99", p99, "ms", 20));
            add(new Figure("api.growth", growth, "x", 2));
        }
        finally
        {
            Wait(() => backend.DisposeAsync().AsTask());
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    const int ListRows = 200;

    /// <summary>
    /// <c>frame.list</c>: a long list must scroll nearly as smoothly as a page of cards. A new account at home, in a
    /// session and a backend of their own, is given the list's to-dos; its reference frames alternate with its own,
    /// so a machine that grows busy meanwhile weighs on both alike.
    /// </summary>
    static void MeasureListSession(Action<Figure> add)
    {
        var data = Directory.CreateTempSubdirectory("tolvo-bench-list-").FullName;
        var zone = DateTimeZoneProviders.Tzdb["Asia/Shanghai"];
        var today = new LocalDateTime(2026, 12, 18, 9, 0).InZoneLeniently(zone).ToInstant();
        using var clock = new SteppedClock(today, zone);
        var time = new DriverTimeProvider(() => clock.Time.GetUtcNow());
        var backend = Wait(() => Backend.Start(Path.Combine(data, "backend"), time, zone, seed: 1, dev: false, _ => { }, _ => { }));
        try
        {
            // The home session before this one ended by quitting the runtime, and a quit runtime runs no frame: this
            // session starts on a fresh one, whichever figures ran in between.
            Runtime.Reset();
            Wait(() => backend.SignIn("13900000003"));
            using var session = AppSession.Open(new DesktopOptions { DataDir = Path.Combine(data, "app"), Server = backend.BaseUrl, ServerKey = backend.ApiKey },
                new WindowOptions { Offscreen = true, Size = (Width, Height), VSync = false }, seed: 1, backend.TakeAccountForLaunch());
            clock.Frame();
            clock.Run(TimeSpan.FromMinutes(2), () => SceneManager.Active?.Name == StartupController.MainScene);
            if (SceneManager.Active?.Name != StartupController.MainScene)
                throw new TimeoutException($"home was not reached within two minutes (at \"{SceneManager.Active?.Name}\")");
            clock.Run(TimeSpan.FromSeconds(15));
            var (listReference, list) = MeasureList(session.Host, clock, backend, today.InZone(zone).Date);
            add(new Figure("frame.list", list, "ms", 2.5 * listReference));
            Runtime.Quit();
            clock.Run(TimeSpan.FromSeconds(1));
        }
        finally
        {
            Wait(() => backend.DisposeAsync().AsTask());
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// The to-do list with <see cref="ListRows"/> open to-dos over today and the week after, scrolled by the same
    /// amount every frame from its top to its end and back, through the list's own scroll view.
    /// </summary>
    static (double Reference, double List) MeasureList(DesktopHost host, SteppedClock clock, Backend backend, LocalDate today)
    {
        var days = TodoService.WindowDaysAfter + 1;
        var groups = Enumerable.Range(0, days).Select(d =>
        {
            var date = today.PlusDays(d).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            var count = ListRows / days + (d < ListRows % days ? 1 : 0);
            return new
            {
                date,
                isHistoryUncompleted = false,
                items = Enumerable.Range(0, count).Select(i => new
                {
                    id = Guid.NewGuid().ToString(),
                    type = "custom",
                    isCompleted = false,
                    description = ListTitles[(d * 7 + i) % ListTitles.Length],
                    date,
                    completeTime = "2000-01-01T00:00:00Z",
                    reminderInfo = (object?)null,
                    isCompleteAchieved = false,
                }).ToArray(),
            };
        }).ToArray();
        var answer = Wait(() => backend.Api("POST", "/todo-list/upsert", System.Text.Json.JsonSerializer.Serialize(groups)));
        if (!answer.Contains("\"errCode\":0", StringComparison.Ordinal)) throw new DriveException($"the to-dos were not stored: {answer}");

        CollectAwards(clock);
        var refresh = TodoService.Instance.RefreshData();
        clock.Run(TimeSpan.FromSeconds(20), () => refresh.IsCompleted);
        refresh.GetAwaiter().GetResult();
        UserStateMachineManager.Instance.TryTrigger(UserStateEvent.CheckTodo);
        TodoMainPageControllerNew? page = null;
        clock.Run(TimeSpan.FromSeconds(20), () =>
            (page = UILayers.Root.GetComponentInChildren<TodoMainPageControllerNew>()) is { } p
            && p.contentScrollView.ActiveInHierarchy && p.Rows.Count >= ListRows);
        if (page == null || page.Rows.Count < ListRows)
            throw new TimeoutException($"the to-do list did not show {ListRows} rows (it shows {page?.Rows.Count ?? 0})");
        // The page's opening moves settle before anything is timed.
        clock.Run(TimeSpan.FromSeconds(2));

        var scroll = page.contentScrollView.scrollerRect;
        var step = 2 * scroll.MaxOffset / (Warmup + Frames);
        var frame = 0;
        var (reference, list) = Alternating(host, () =>
        {
            // Down to the end, then back up to the top.
            var t = ++frame * step;
            scroll.Offset = t <= scroll.MaxOffset ? t : Math.Max(0, 2 * scroll.MaxOffset - t);
            clock.Frame();
        }, RenderPasses.All);

        // Home again, with the scene drawn, for the figures that follow.
        UserStateMachineManager.Instance.TryTrigger(UserStateEvent.TodoBackToOuterior);
        clock.Run(TimeSpan.FromSeconds(5), () => !RenderPasses.SceneCovered);
        RenderPasses.SceneCovered = false;
        return (reference, list);
    }

    /// <summary>The achievements that three years of use earned are collected first, as a user taps each away.</summary>
    static void CollectAwards(SteppedClock clock)
    {
        for (var i = 0; i < 100 && (Showing<AwardController>() || Showing<SeveralAwardsController>()); i++)
        {
            if (Showing<AwardController>()) AwardController.Instance.OnClickPanel();
            if (Showing<SeveralAwardsController>()) SeveralAwardsController.Instance.OnClickPanel();
            clock.Run(TimeSpan.FromSeconds(1));
        }
    }

    static bool Showing<T>() where T : RewardOverlay<T>, new() => RewardOverlay<T>.HasInstance && !RewardOverlay<T>.Instance.finished;

    static readonly string[] ListTitles =
    [
        "晨跑 30 分钟", "读完《长夜》第三章", "喝八杯水", "整理书桌", "背 20 个单词", "冥想十分钟", "给妈妈打电话",
        "写周报", "拉伸五分钟", "早睡：23:00 前", "记账", "练琴半小时", "买牛奶", "回复邮件",
    ];

    /// <summary>
    /// A fully furnished cabin, drawn on a window of its own with its own reference measured there: the rest cabin's
    /// walls and floor and as much furniture as its load takes, under the cabin's camera and light at Middle quality.
    /// </summary>
    static void MeasureCabin(Action<Figure> add)
    {
        using var host = new DesktopHost(new WindowOptions { Offscreen = true, Size = (Width, Height), VSync = false });
        using var watched = Watched(host);
        Runtime.Reset();
        var (reference, _) = Median(host, () => { }, [new TwelveCards()]);
        FurnishedCabin.Build();
        var scene = new SceneRenderer();
        var (cabin, _) = Median(host, () => { }, [scene]);
        add(new Figure("frame.cabin", cabin, "ms", 15 * reference));
        Breakdown(add, "cabin", host, () => { }, [scene]);
        Runtime.Reset();
    }

    /// <summary>
    /// The rest cabin furnished up to its load: its walls and floor, a floor grid of furniture and the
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

    /// <summary>
    /// Sends the requests the app made while signing in, as each account, a number of rounds. The answer is the 99th
    /// percentile of single requests over both accounts, and the long-used account's median round over the new one's.
    /// </summary>
    static (double P99, double Growth) Replay(Backend backend, IReadOnlyList<ServedCall> calls, string fresh, string longUsed)
    {
        const int Rounds = 20;
        var single = new List<double>();
        var rounds = new Dictionary<string, List<double>> { [fresh] = [], [longUsed] = [] };
        var watch = new Stopwatch();
        for (var round = 0; round < Rounds + 2; round++)
        {
            foreach (var token in new[] { fresh, longUsed })
            {
                backend.AppToken = token;
                var total = 0.0;
                foreach (var call in calls)
                {
                    watch.Restart();
                    Wait(() => backend.Send(call.Method, call.Path, call.Body.Length == 0 ? null : call.Body));
                    watch.Stop();
                    total += watch.Elapsed.TotalMilliseconds;
                    // The first two rounds warm the service's caches and the JIT.
                    if (round >= 2) single.Add(watch.Elapsed.TotalMilliseconds);
                }
                if (round >= 2) rounds[token].Add(total);
            }
        }
        backend.AppToken = null;
        single.Sort();
        var p99 = single[Math.Min(single.Count - 1, (int)Math.Ceiling(single.Count * 0.99) - 1)];
        return (p99, MedianOf(rounds[longUsed]) / MedianOf(rounds[fresh]));
    }

    /// <summary>
    /// Median milliseconds of a frame (<paramref name="tick"/>, then these passes drawn and finished by the GPU),
    /// and the mean bytes the main thread allocated in one.
    /// </summary>
    static (double Milliseconds, double Bytes) Median(DesktopHost host, Action tick, IReadOnlyList<IRenderPass> passes)
    {
        var times = new List<double>(Frames);
        var watch = new Stopwatch();
        var allocated = 0L;
        for (var i = 0; i < Warmup + Frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            tick();
            host.Renderer.RenderFrame(Width, Height, passes);
            host.Renderer.Finish();
            watch.Stop();
            if (i >= Warmup)
            {
                times.Add(watch.Elapsed.TotalMilliseconds);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            host.Window.Swap();
        }
        return (MedianOf(times), allocated / (double)Frames);
    }

    /// <summary>Median milliseconds of a reference frame and of a frame of these passes, drawn in turn.</summary>
    static (double Reference, double Milliseconds) Alternating(DesktopHost host, Action tick, IReadOnlyList<IRenderPass> passes)
    {
        var references = new List<double>(Frames);
        var times = new List<double>(Frames);
        IRenderPass[] cards = [new TwelveCards()];
        var watch = new Stopwatch();
        for (var i = 0; i < Warmup + Frames; i++)
        {
            watch.Restart();
            host.Renderer.RenderFrame(Width, Height, cards);
            host.Renderer.Finish();
            watch.Stop();
            if (i >= Warmup) references.Add(watch.Elapsed.TotalMilliseconds);
            host.Window.Swap();
            watch.Restart();
            tick();
            host.Renderer.RenderFrame(Width, Height, passes);
            host.Renderer.Finish();
            watch.Stop();
            if (i >= Warmup) times.Add(watch.Elapsed.TotalMilliseconds);
            host.Window.Swap();
        }
        return (MedianOf(references), MedianOf(times));
    }

    /// <summary>
    /// Where a frame's time goes: each stage of the 3D pass finished on its own, the rest of the frame (the
    /// interface) apart, and what the 3D pass submitted. Informative figures, without a budget; finishing every
    /// stage makes their sum a little larger than the frame.
    /// </summary>
    static void Breakdown(Action<Figure> add, string name, DesktopHost host, Action tick, IReadOnlyList<IRenderPass> passes)
    {
        const int Profiled = 60;
        if (passes.OfType<SceneRenderer>().FirstOrDefault() is not { } scene) return;
        var stages = new Dictionary<string, List<double>>();
        var stageCpu = new Dictionary<string, List<double>>();
        // The app's own frame (update, layout), the 3D pass by stage, and the rest: the interface drawn over it.
        var ticks = new List<double>(Profiled);
        var rest = new List<double>(Profiled);
        var watch = new Stopwatch();
        // The processor time of a frame, every thread's: on a loaded machine a steadier measure of the work than the clock.
        using var self = Process.GetCurrentProcess();
        var cpu = TimeSpan.Zero;
        var share = 0.0;
        var whole = 0;
        var ui = passes.OfType<UIRenderPass>().FirstOrDefault();
        var uiShare = 0.0;
        var windowShare = 0.0;
        for (var i = 0; i < Warmup + Profiled; i++)
        {
            if (i == Warmup) { self.Refresh(); cpu = self.TotalProcessorTime; }
            tick();
            host.Renderer.RenderFrame(Width, Height, passes);
            host.Renderer.Finish();
            host.Window.Swap();
            if (i < Warmup) continue;
            share += scene.LastDrawnShare;
            if (scene.LastDraw == SceneRenderer.PictureDraw.Whole) whole++;
            uiShare += ui?.LastDrawnShare ?? 0;
            windowShare += host.Renderer.LastDrawnShare;
        }
        self.Refresh();
        add(new Figure($"cpu.{name}", (self.TotalProcessorTime - cpu).TotalMilliseconds / Profiled, "ms", null));
        // The share of the picture's pixels a frame drew again, and of its frames that drew it whole.
        add(new Figure($"drawn.{name}", share / Profiled * 100, "%", null));
        add(new Figure($"whole.{name}", whole * 100.0 / Profiled, "%", null));
        // Of the interface's kept layer, and of the window's pixels (the copy from the 3D picture and the layer over it).
        if (ui != null) add(new Figure($"drawn.{name}.interface", uiShare / Profiled * 100, "%", null));
        add(new Figure($"drawn.{name}.window", windowShare / Profiled * 100, "%", null));
        scene.ProfileStages = true;
        try
        {
            for (var i = 0; i < Warmup + Profiled; i++)
            {
                watch.Restart();
                tick();
                var ticked = watch.Elapsed.TotalMilliseconds;
                host.Renderer.RenderFrame(Width, Height, passes);
                host.Renderer.Finish();
                watch.Stop();
                if (i >= Warmup)
                {
                    ticks.Add(ticked);
                    var sceneTotal = ticked;
                    foreach (var (stage, ms) in scene.StageMilliseconds)
                    {
                        if (!stages.TryGetValue(stage, out var list)) stages[stage] = list = new List<double>(Profiled);
                        list.Add(ms);
                        sceneTotal += ms;
                    }
                    rest.Add(watch.Elapsed.TotalMilliseconds - sceneTotal);
                    foreach (var (stage, ms) in scene.StageProcessorMilliseconds)
                    {
                        if (!stageCpu.TryGetValue(stage, out var list)) stageCpu[stage] = list = new List<double>(Profiled);
                        list.Add(ms);
                    }
                }
                host.Window.Swap();
            }
        }
        finally { scene.ProfileStages = false; }
        foreach (var (stage, list) in stages) add(new Figure($"stage.{name}.{stage}", MedianOf(list), "ms", null));
        foreach (var (stage, list) in stageCpu) add(new Figure($"stagecpu.{name}.{stage}", list.Sum() / list.Count, "ms", null));
        add(new Figure($"stage.{name}.update", MedianOf(ticks), "ms", null));
        add(new Figure($"stage.{name}.interface", MedianOf(rest), "ms", null));
        add(new Figure($"draws.{name}", scene.DrawCalls, "", null));
        add(new Figure($"triangles.{name}", scene.Triangles / 1000.0, "k", null));
    }

    static double MedianOf(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    // The backend's work runs on the pool: this thread is the app's main thread, whose context nothing pumps here.
    static T Wait<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();

    static void Wait(Func<Task> work) => Task.Run(work).GetAwaiter().GetResult();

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
