using System.Diagnostics;
using System.Globalization;
using SkiaSharp;
using Tolvo.Driver.Child;
using Tolvo.Driver.Drive;
using Tolvo.Engine.Platform;
using Tolvo.Engine.Rendering;

namespace Tolvo.Driver;

/// <summary>Whether memory comes back: the app under the driver visits the cabins and opens pages, over and over.</summary>
static partial class Bench
{
    const int CabinVisits = 50, PageOpenings = 200;

    /// <summary>The hatch's line, shown on home alone.</summary>
    internal const string AtHome = "点击此处添加任务";

    /// <summary>The three cabins on the home view, in virtual units (y up).</summary>
    internal static readonly string[] Cabins = ["237,1140", "570,1265", "862,1115"];

    /// <summary>Pages of home: the way there, a text that shows it is open, and how many back keys lead home.</summary>
    static readonly (string Way, string Shows, int Depth)[] Pages =
    [
        ("tap \"菜单\"", "今日舱室金币", 1),
        ("tap \"托沃\"", "答案之书", 1),
        ("tap \"舱室\"", "能量转换室", 1),
        ("tap 108,2015", "每月签到", 1),
        ("tap 248,2015", "一键领取", 1),
        ("tap 527,2015", "声音", 1),
        ("tap #openLevelPageButton", "当前托沃等级", 1),
        ("tap #openTodoMainPageButton", "习惯", 1),
        ("tap \"舱室\"\nwait 2s\ntap #openFocusStatisticianButton", "专注统计", 2),
        ("tap \"托沃\"\nwait 2s\ntap #openShopPageButton", "金币商店", 2),
    ];

    /// <summary>Opens the two cabins a new account has yet to earn, through a developer start's backend.</summary>
    internal const string UnlockCabins = """
        api POST /debug/use-effect {"effect":"UnlockCabin(\"Exercise\")"}
        api POST /debug/use-effect {"effect":"UnlockCabin(\"Focus\")"}
        """;

    /// <summary>A start that reaches home and takes the first cabin's first entry, an achievement, and comes back.</summary>
    internal static readonly string FirstEntry = $"""
        launch
        see "{AtHome}"
        wait 2s
        tap {Cabins[0]}
        see "轻点任意处收下"
        wait 3s
        tap 540,300
        gone "轻点任意处收下"
        wait 1s
        tap #returnButton
        see "{AtHome}"
        wait 1s
        """;

    /// <summary>
    /// <c>memory.growth</c>: the app's managed heap after a full, compacting collection, at the end of 50 cabin visits
    /// and 200 page openings over what it was after one round of each, every visit and page drawn once. The managed
    /// heap is what the app itself holds and comes back exactly when nothing holds it. <c>memory.growth.working</c>
    /// is the working set's growth from the 100th opening (a visit or a page) to the 250th: it also counts what the
    /// software GL driver and the native allocator keep once they have had it, which the first openings fill, so it
    /// is taken once those have settled.
    /// </summary>
    static void MeasureGrowth(Action<Figure> add)
    {
        var data = Directory.CreateTempSubdirectory("tolvo-bench-memory-").FullName;
        try
        {
            // A developer start, so the account may have the two cabins a new user has yet to earn.
            using var driver = new AppDriver(new DriverOptions { DataDir = data, Dev = true }) { AppOutput = TextWriter.Null };
            var shot = Path.Combine(data, "frame.png");
            string Visit(int i) => $"""
                tap {Cabins[i % Cabins.Length]}
                see "布置舱室"
                wait 1s
                shot "{shot}"
                tap #returnButton
                see "{AtHome}"
                wait 1s
                """;
            string Open(int i)
            {
                var (way, shows, depth) = Pages[i % Pages.Length];
                return $"{way}\nwait 1s\nsee \"{shows}\"\nshot \"{shot}\"\n" + string.Concat(Enumerable.Repeat("key Escape\nwait 1s\n", depth)) + $"see \"{AtHome}\"\n";
            }
            void Drive(string script)
            {
                var output = new StringWriter();
                if (driver.RunScript(new StringReader(script), output) != 0) throw new DriveException("the memory round failed: " + output);
            }
            Held Memory()
            {
                var said = driver.Run("memory").Split(' ').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
                return new Held(said[0], said[1], said[2], said[3]);
            }

            // The first entry of a cabin is an achievement, taken here; one round of everything fills the caches.
            Drive($"""
                clock 2026-12-18T21:00:00 Asia/Shanghai
                account 13900000013
                {UnlockCabins}
                """);
            Drive(FirstEntry);
            for (var i = 0; i < Cabins.Length; i++) Drive(Visit(i));
            for (var i = 0; i < Pages.Length; i++) Drive(Open(i));
            var before = Memory();
            // Each round is one cabin visit and four pages: five openings.
            const int PerRound = 1 + PageOpenings / CabinVisits, SettledAfter = 100;
            Held? settled = null;
            for (var round = 0; round < CabinVisits; round++)
            {
                if (round * PerRound == SettledAfter) settled = Memory();
                Drive(Visit(round));
                for (var i = 0; i < PageOpenings / CabinVisits; i++) Drive(Open(round * (PageOpenings / CabinVisits) + i));
            }
            var after = Memory();
            add(new Figure("memory.growth", (after.Managed / before.Managed - 1) * 100, "%", 5));
            add(new Figure("memory.growth.working", (after.WorkingSet / settled!.WorkingSet - 1) * 100, "%", 5));
            add(new Figure("memory.growth.resident", after.WorkingSet / (1024.0 * 1024.0), "MB", null));
            // What keeping the heap small cost over those openings: the app's own full collections, and the time that
            // all its collections stopped it for, per opening.
            const int Measured = CabinVisits * PerRound - SettledAfter;
            add(new Figure("memory.growth.full", after.Full - settled.Full, "", null));
            add(new Figure("memory.growth.pause", (after.PauseMs - settled.PauseMs) / Measured, "ms", null));
            driver.Run("quit");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The app's working set and managed heap after a full collection, its own full collections and its pauses.</summary>
    sealed record Held(double WorkingSet, double Managed, double Full, double PauseMs);

    /// <summary>
    /// What the process holds, taken every few milliseconds while the figures that <c>memory.peak</c> counts run, and
    /// kept as it was when the working set stood highest: the managed heap (the app's and the backend's objects, and
    /// garbage not yet collected), what Skia keeps natively (its glyph and image caches, and the textures and buffers
    /// of its GPU context), the engine's GL buffers and textures, and what is mapped from files (the runtime's, the
    /// libraries' and the GL driver's code, the fonts). The rest is the native allocator's: the GL driver's state,
    /// the database engine, the runtime's own. The backend shares the process and its heap, so it is measured apart:
    /// what the process gained while the backend started and three years of use were written into it.
    /// </summary>
    sealed class MemoryWatch : IDisposable
    {
        const double Mb = 1024.0 * 1024.0;

        readonly Thread thread;
        readonly Lock gate = new();
        readonly Dictionary<string, long> highs = [];
        volatile bool stopped;
        GRContext? skia;
        Sample peak;
        long backendFrom, backend;

        public MemoryWatch()
        {
            thread = new Thread(Watch) { IsBackground = true, Name = "memory watch" };
            thread.Start();
        }

        /// <summary>The figures running now; each one's highest working set is printed beside the peak.</summary>
        public string Phase { get; set; } = "start";

        readonly record struct Sample(long WorkingSet, long Managed, long SkiaCaches, long SkiaGpu, long GlBuffers, long GlTextures, long Mapped, string Phase);

        /// <summary>Counts the Skia context of <paramref name="host"/> until the result is disposed, before the host is.</summary>
        public IDisposable Context(DesktopHost host)
        {
            lock (gate) skia = host.Renderer.Skia;
            return new Release(() => { lock (gate) skia = null; });
        }

        /// <summary>Before the backend starts, and once it holds what the figures need: a phase of its own.</summary>
        public void BackendStarting()
        {
            backendFrom = Environment.WorkingSet;
            Phase = "backend";
        }

        public void BackendReady()
        {
            backend = Environment.WorkingSet - backendFrom;
            Phase = "home";
        }

        sealed class Release(Action release) : IDisposable
        {
            public void Dispose() => release();
        }

        void Watch()
        {
            while (!stopped)
            {
                Take();
                Thread.Sleep(5);
            }
        }

        void Take()
        {
            var workingSet = Environment.WorkingSet;
            var phase = Phase;
            lock (highs) highs[phase] = Math.Max(highs.GetValueOrDefault(phase), workingSet);
            if (workingSet <= peak.WorkingSet) return;
            long gpu = 0;
            lock (gate) if (skia != null) { skia.GetResourceCacheUsage(out _, out gpu); }
            peak = new Sample(workingSet, GC.GetTotalMemory(false), SKGraphics.GetResourceCacheTotalBytesUsed() + SKGraphics.GetFontCacheUsed(),
                gpu, GpuMemory.BufferBytes, GpuMemory.TextureBytes, Mapped(), phase);
            // The kernel's page by page account is slow to read: only once the peak has grown by a few megabytes.
            if (workingSet - mappedAt < 4 * 1024 * 1024) return;
            mappedAt = workingSet;
            mappedParts = MappedParts();
        }

        long mappedAt;
        Dictionary<string, long> mappedParts = [];

        /// <summary>
        /// What of the resident pages that files back belongs to whom: the GL driver (its rasteriser and the
        /// compiler of its shaders), the .NET runtime and its libraries, the bench's own assemblies and libraries
        /// (the app's among them), the fonts, the code that the runtime compiled as it ran (kept in shared memory
        /// that it maps twice, once to write and once to run), and the rest.
        /// </summary>
        static Dictionary<string, long> MappedParts()
        {
            var parts = new Dictionary<string, long>();
            if (!OperatingSystem.IsLinux()) return parts;
            var app = AppContext.BaseDirectory;
            string? part = null;
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                if (char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                {
                    var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    var file = fields.Length == 6 ? fields[5] : "";
                    part = file switch
                    {
                        _ when !file.StartsWith('/') => null,
                        _ when file.Contains("doublemapper", StringComparison.Ordinal) => "jit",
                        _ when file.Contains("/dri/", StringComparison.Ordinal) || file.Contains("libLLVM", StringComparison.Ordinal)
                            || file.Contains("libgallium", StringComparison.Ordinal) || file.Contains("mesa", StringComparison.Ordinal) => "gl",
                        _ when file.Contains("/dotnet/", StringComparison.Ordinal) => "runtime",
                        _ when file.StartsWith(app, StringComparison.Ordinal) => "app",
                        _ when file.Contains("/fonts/", StringComparison.Ordinal) => "fonts",
                        _ => "rest",
                    };
                }
                else if (part != null && line.StartsWith("Rss:", StringComparison.Ordinal))
                    parts[part] = parts.GetValueOrDefault(part) + long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
            }
            return parts;
        }

        /// <summary>The resident pages that files back, from the kernel's account of the process.</summary>
        static long Mapped()
        {
            if (!OperatingSystem.IsLinux()) return 0;
            long kb = 0;
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("RssFile:", StringComparison.Ordinal) || line.StartsWith("RssShmem:", StringComparison.Ordinal))
                    kb += long.Parse(line.AsSpan(line.IndexOf(':') + 1).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            return kb * 1024;
        }

        public void Dispose()
        {
            stopped = true;
            thread.Join();
        }

        /// <summary><c>memory.peak</c> as the kernel kept it, and what it was made of at the highest sample.</summary>
        public void Report(Action<Figure> add)
        {
            Take();
            using var self = Process.GetCurrentProcess();
            self.Refresh();
            add(new Figure("memory.peak", self.PeakWorkingSet64 / Mb, "MB", 350));
            var p = peak;
            var parts = new (string Name, long Bytes)[]
            {
                ("managed", p.Managed), ("skia.caches", p.SkiaCaches), ("skia.gpu", p.SkiaGpu),
                ("gl.buffers", p.GlBuffers), ("gl.textures", p.GlTextures), ("mapped", p.Mapped),
            };
            foreach (var (name, bytes) in parts) add(new Figure($"memory.peak.{name}", bytes / Mb, "MB", null));
            foreach (var (name, bytes) in mappedParts.OrderByDescending(m => m.Value)) add(new Figure($"memory.peak.mapped.{name}", bytes / Mb, "MB", null));
            add(new Figure("memory.peak.other", (p.WorkingSet - parts.Sum(x => x.Bytes)) / Mb, "MB", null));
            add(new Figure("memory.backend", backend / Mb, "MB", null));
            lock (highs)
                foreach (var (phase, high) in highs)
                    add(new Figure($"memory.high.{phase}{(phase == p.Phase ? ".peak" : "")}", high / Mb, "MB", null));
        }
    }
}
