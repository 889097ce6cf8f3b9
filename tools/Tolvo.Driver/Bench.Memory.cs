using System.Globalization;
using Tolvo.Driver.Child;
using Tolvo.Driver.Drive;

namespace Tolvo.Driver;

/// <summary>Whether memory comes back: the app under the driver visits the cabins and opens pages, over and over.</summary>
static partial class Bench
{
    const int CabinVisits = 50, PageOpenings = 200;

    /// <summary>The hatch's line, shown on home alone.</summary>
    const string AtHome = "点击此处添加任务";

    /// <summary>The three cabins on the home view, in virtual units (y up).</summary>
    static readonly string[] Cabins = ["237,1140", "570,1265", "862,1115"];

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

    /// <summary>
    /// <c>memory.growth</c>: the app's managed heap after a full, compacting collection, at the end of 50 cabin visits
    /// and 200 page openings over what it was after one round of each, every visit and page drawn once. The managed
    /// heap, because it is what the app itself holds and comes back exactly when nothing holds it; the working set
    /// also counts what the software GL driver and the native allocator keep once they have had it, and moves with
    /// the machine. It is printed beside, unbudgeted, as <c>memory.growth.working</c>.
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
            (double WorkingSet, double Managed) Memory()
            {
                var said = driver.Run("memory").Split(' ');
                return (double.Parse(said[0], CultureInfo.InvariantCulture), double.Parse(said[1], CultureInfo.InvariantCulture));
            }

            // The first entry of a cabin is an achievement, taken here; one round of everything fills the caches.
            Drive("""
                clock 2026-12-18T21:00:00 Asia/Shanghai
                account 13900000013
                api POST /debug/use-effect {"effect":"UnlockCabin(\"Exercise\")"}
                api POST /debug/use-effect {"effect":"UnlockCabin(\"Focus\")"}
                """);
            Drive($"""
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
                """);
            for (var i = 0; i < Cabins.Length; i++) Drive(Visit(i));
            for (var i = 0; i < Pages.Length; i++) Drive(Open(i));
            var before = Memory();
            for (var round = 0; round < CabinVisits; round++)
            {
                Drive(Visit(round));
                for (var i = 0; i < PageOpenings / CabinVisits; i++) Drive(Open(round * (PageOpenings / CabinVisits) + i));
            }
            var after = Memory();
            add(new Figure("memory.growth", (after.Managed / before.Managed - 1) * 100, "%", 5));
            add(new Figure("memory.growth.working", (after.WorkingSet / before.WorkingSet - 1) * 100, "%", null));
            driver.Run("quit");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
