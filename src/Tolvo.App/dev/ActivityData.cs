/*
 * Fills the backend with random exercise, focus and sleep records and drives the statistics built
 * on them. For exercise and focus, RecordStarts picks a start instant, GenerateTestData builds a
 * record around it, posts it and then passes it to the manager's statistics service. The sleep
 * tool works from the current time instead and only posts, leaving the statistics to its own
 * refresh operations. The exercise tool also parses an embedded route and turns it into evenly
 * numbered samples. Each post is awaited before the next step, so a failure stops the operation at
 * that point.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.Utils;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Tests;

/// <summary>Start instants of generated records, spread over today, yesterday and the previous week, month and year.</summary>
static class RecordStarts
{
    /// <summary>
    /// 1440 is the number of minutes in a day, so the draw spreads starts over the whole day: 600
    /// added to midnight gives 10:00. For today the result can lie later than the current time.
    /// </summary>
    static Instant Minutes(Instant t) => DateTimeUtil.AddMinutes(t, Rng.Range(0, 1440));

    public static Instant Today(Instant now) => Minutes(DateTimeUtil.GetDay(now, 0));

    public static Instant Yesterday(Instant now) => Minutes(DateTimeUtil.GetDay(now, -1));

    /// <summary>One start in each span, drawn as it is asked for, so the draws keep their order with the records'.</summary>
    public static IEnumerable<Instant> All(Instant now)
    {
        // The five spans are measured from the one instant passed in, so a run that crosses
        // midnight still uses a single reference day.
        yield return Today(now);
        yield return Yesterday(now);
        yield return PrevWeek(now);
        yield return PrevMonth(now);
        yield return PrevYear(now);
    }

    // The day is drawn before the minute.
    public static Instant PrevWeek(Instant now) => Minutes(DateTimeUtil.AddDays(DateTimeUtil.GetWeek(now, -1), Rng.Range(0, 7)));

    public static Instant PrevMonth(Instant now) => Minutes(DateTimeUtil.AddDays(DateTimeUtil.GetMonth(now, -1), Rng.Range(0, 30)));

    /// <summary>
    /// The day offset is capped at 300, so starts fall in roughly the first ten months of the
    /// previous year and its last weeks get none.
    /// </summary>
    public static Instant PrevYear(Instant now) => Minutes(DateTimeUtil.AddDays(DateTimeUtil.GetYear(now, -1), Rng.Range(0, 300)));
}

/// <summary>Generated exercise records for the backend and the statistics, and the built-in test route.</summary>
public sealed class TestExercise : DevTool
{
    /// <summary>
    /// Has to match the name of the embedded resource exactly, as LoadTestLocation looks it up by
    /// this string and throws if nothing is found.
    /// </summary>
    public const string RouteResource = "运动测试数据";

    /// <summary>
    /// Day offset from today for AddData: 0 is today, -1 yesterday.
    /// </summary>
    public int days;

    /// <summary>
    /// AddData is wrapped in a lambda so that days is read when the button is pressed; the other
    /// operations take no argument and are passed directly.
    /// </summary>
    public override void Describe(DevInspector panel) =>
        panel.Number(nameof(days), () => days, v => days = v)
            .Operation(nameof(TestInsertToday), TestInsertToday)
            .Operation(nameof(TestInsertYesterday), TestInsertYesterday)
            .Operation(nameof(TestInsertPrevWeek), TestInsertPrevWeek)
            .Operation(nameof(TestInsertPrevMonth), TestInsertPrevMonth)
            .Operation(nameof(TestInsertPrevYear), TestInsertPrevYear)
            .Operation(nameof(TestInsertAll), TestInsertAll)
            .Operation(nameof(AddData), () => AddData(days))
            .Operation(nameof(TestFindAll), TestFindAll)
            .Operation(nameof(TestStatisticsByNormal), TestStatisticsByNormal)
            .Operation(nameof(TestStatisticsByCloud), TestStatisticsByCloud)
            .Operation(nameof(OnApplicationResume), OnApplicationResume);

    public Task TestInsertToday() => GenerateTestData(RecordStarts.Today(DateTimeUtil.now));

    public Task TestInsertYesterday() => GenerateTestData(RecordStarts.Yesterday(DateTimeUtil.now));

    public Task TestInsertPrevWeek() => GenerateTestData(RecordStarts.PrevWeek(DateTimeUtil.now));

    public Task TestInsertPrevMonth() => GenerateTestData(RecordStarts.PrevMonth(DateTimeUtil.now));

    public Task TestInsertPrevYear() => GenerateTestData(RecordStarts.PrevYear(DateTimeUtil.now));

    public async Task TestInsertAll()
    {
        // Records are inserted one after another, so if one fails, those before it are already
        // stored and the later ones are not attempted.
        foreach (var start in RecordStarts.All(DateTimeUtil.now)) await GenerateTestData(start);
    }

    /// <summary>
    /// The parameter hides the field of the same name, which lets a caller choose a day without
    /// touching the panel's value.
    /// </summary>
    public Task AddData(int days) =>
        GenerateTestData(DateTimeUtil.AddMinutes(DateTimeUtil.GetDay(DateTimeUtil.now, days), Rng.Range(0, 1440)));

    public async Task TestFindAll()
    {
        var now = DateTimeUtil.now;
        // Asks for the span from the start of this month to the start of the next and drops the
        // answer, so what the operation shows is whether the request and its deserialising
        // succeed.
        await ApiClient.Activity.FindAll<ExerciseRecord>(DateTimeUtil.GetMonth(now, 0), DateTimeUtil.GetMonth(now, 1));
    }

    public Task TestStatisticsByNormal() => ExerciseManager.Instance.service.RefreshData();

    public Task TestStatisticsByCloud() => ExerciseManager.Instance.service.GetDataFromCloud();

    /// <summary>As the app does on coming back to the foreground: the current exercise reads its samples again.</summary>
    public void OnApplicationResume()
    {
        // The pattern both tests for null and binds the exercise. InitCountDown, called by the
        // insert operations, is one way a current exercise comes to exist.
        if (ExerciseManager.Instance.currentExercise is not { } exercise)
        {
            PrintError("OnApplicationResume: there is no current exercise");
            return;
        }
        exercise.OnReturnToForeground();
    }

    /// <summary>A count-down exercise of a random type, made the manager's current one, posted and counted in the statistics.</summary>
    public async Task GenerateTestData(Instant start)
    {
        var type = EnumOperate.GetRandomEnumValue<ExerciseType>();
        // Has to run before currentExercise is read, since the next line relies on it having set
        // one. The 300 minutes are the planned length, above the longest length drawn below.
        ExerciseManager.Instance.InitCountDown(type, Duration.FromMinutes(300));
        var record = ExerciseManager.Instance.currentExercise!;
        // The times set up by the manager are replaced so the record lies in the requested past
        // span; a start of 09:00 and a draw of 45 end it at 09:45.
        record.startTime = start;
        record.endTime = DateTimeUtil.AddMinutes(start, Rng.Range(10, 120));
        // Posted before the statistics are updated, so a record the backend did not accept is not
        // counted locally.
        await ApiClient.Activity.Add<object>(record);
        await ExerciseManager.Instance.service.Update(record);
        Print($"{record.exerciseType} {DateTimeUtil.Local(record.startTime):yyyy-MM-dd HH:mm} · {(record.endTime - record.startTime).TotalMinutes:0} 分钟");
    }

    /// <summary>The route points of the built-in test route, [longitude, latitude] each, at single precision.</summary>
    public static List<Location> LoadTestLocation()
    {
        // GetManifestResourceStream returns null for an unknown name, which is turned into an
        // exception that carries that name.
        using var stream = typeof(TestExercise).Assembly.GetManifestResourceStream(RouteResource)
            ?? throw new FileNotFoundException("The built-in text is missing", RouteResource);
        using var reader = new StreamReader(stream);
        // The text must be a JSON array at its root, otherwise Parse throws.
        var points = JArray.Parse(reader.ReadToEnd());
        var list = new List<Location>();
        foreach (var point in points)
        {
            // Entries that are not arrays of exactly two elements are skipped, so the list can be
            // shorter than the JSON array.
            if (point is not JArray { Count: 2 } pair) continue;
            // The pair holds longitude first while Location is given latitude first, so the named
            // arguments keep them from being swapped: [121.5, 31.2] becomes latitude 31.2,
            // longitude 121.5.
            list.Add(new Location(latitude: (float)pair[1], longitude: (float)pair[0]));
        }
        return list;
    }

    /// <summary>Samples 1..min(t, route length): time, distance and step i at the i-th route point.</summary>
    public static List<ExerciseSample> GetTestSamples(int t)
    {
        var route = LoadTestLocation();
        // Asking for more samples than the route has points gives one per point instead of an
        // index error.
        var n = Math.Min(t, route.Count);
        // Enumerable.Range throws on a negative count, so a negative t is raised to 0 and gives an
        // empty list. Samples count from 1 and the route from 0: t = 3 yields samples 1, 2 and 3
        // at route[0], route[1] and route[2].
        return [.. Enumerable.Range(1, Math.Max(0, n)).Select(i => new ExerciseSample(i, i, route[i - 1], i))];
    }
}

/// <summary>Generated focus records for the backend and the statistics.</summary>
public sealed class TestFocus : DevTool
{
    /// <summary>
    /// Offset handed to AddData, which takes one day off it: 0 lands on yesterday and 1 on today,
    /// unlike the field of this name in the exercise tool.
    /// </summary>
    public int days;

    public override void Describe(DevInspector panel) =>
        panel.Number(nameof(days), () => days, v => days = v)
            .Operation(nameof(TestInsertToday), TestInsertToday)
            .Operation(nameof(TestInsertPrevWeek), TestInsertPrevWeek)
            .Operation(nameof(TestInsertPrevMonth), TestInsertPrevMonth)
            .Operation(nameof(TestInsertPrevYear), TestInsertPrevYear)
            .Operation(nameof(TestInsertAll), TestInsertAll)
            .Operation(nameof(AddData), () => AddData(days))
            .Operation(nameof(TestFindAll), TestFindAll)
            .Operation(nameof(TestStatisticsByNormal), TestStatisticsByNormal)
            .Operation(nameof(TestStatisticsByCloud), TestStatisticsByCloud);

    public Task TestInsertToday() => GenerateTestData(RecordStarts.Today(DateTimeUtil.now));

    public Task TestInsertPrevWeek() => GenerateTestData(RecordStarts.PrevWeek(DateTimeUtil.now));

    public Task TestInsertPrevMonth() => GenerateTestData(RecordStarts.PrevMonth(DateTimeUtil.now));

    public Task TestInsertPrevYear() => GenerateTestData(RecordStarts.PrevYear(DateTimeUtil.now));

    public async Task TestInsertAll()
    {
        // Covers yesterday as well, which has no operation of its own in this tool.
        foreach (var start in RecordStarts.All(DateTimeUtil.now)) await GenerateTestData(start);
    }

    /// <summary>A record on the day before the day <paramref name="days"/> from today.</summary>
    public Task AddData(int days) =>
        GenerateTestData(DateTimeUtil.AddMinutes(DateTimeUtil.GetDay(DateTimeUtil.now, days - 1), Rng.Range(0, 1440)));

    public async Task TestFindAll()
    {
        var now = DateTimeUtil.now;
        await ApiClient.Activity.FindAll<FocusRecord>(DateTimeUtil.GetMonth(now, 0), DateTimeUtil.GetMonth(now, 1));
    }

    public Task TestStatisticsByNormal() => FocusManager.Instance.service.RefreshData();

    public Task TestStatisticsByCloud() => FocusManager.Instance.service.GetDataFromCloud();

    public async Task GenerateTestData(Instant start)
    {
        var record = new FocusRecord { startTime = start };
        record.endTime = DateTimeUtil.AddMinutes(start, Rng.Range(60, 180));
        // Drawn separately from the end time, so the actual length can fall short of the plan or
        // exceed it; both cases turn up in the data.
        record.planDuration = Duration.FromMinutes(Rng.Range(60, 180));
        var tags = FocusManager.Instance.tags;
        // With no tags the record is left untagged rather than indexing an empty list. The draw
        // relies on Range leaving out its upper bound, as an index equal to Count would be out of
        // range.
        record.tag = tags.Count == 0 ? null : tags[Rng.Range(0, tags.Count)];
        await ApiClient.Activity.Add<object>(record);
        // Runs only after the post has succeeded, so the local statistics do not count a record
        // that failed to upload.
        await FocusManager.Instance.service.Update(record);
        Print($"{record.tag} {DateTimeUtil.Local(record.startTime):yyyy-MM-dd HH:mm} · {(record.endTime - record.startTime).TotalMinutes:0} 分钟");
    }
}

/// <summary>Sleep records posted and read back, and the sleep preference written and read.</summary>
public sealed class TestSleep : DevTool
{
    /// <summary>
    /// Day offset used by Add alone; AddData takes the days field instead.
    /// </summary>
    public int dayNum;
    public int days;

    public override void Describe(DevInspector panel) =>
        panel.Number(nameof(dayNum), () => dayNum, v => dayNum = v)
            .Number(nameof(days), () => days, v => days = v)
            .Operation(nameof(Add), Add)
            .Operation(nameof(AddData), () => AddData(days))
            .Operation(nameof(Find), Find)
            .Operation(nameof(TestStatisticsByNormal), TestStatisticsByNormal)
            .Operation(nameof(TestStatisticsByCloud), TestStatisticsByCloud)
            .Operation(nameof(SetPreference), SetPreference)
            .Operation(nameof(FindPreference), FindPreference);

    /// <summary>
    /// Takes a fresh record through Begin and End in that order, so callers get one that has been
    /// closed and then overwrite the times they care about.
    /// </summary>
    static SleepRecord Ended()
    {
        var record = new SleepRecord();
        record.Begin();
        record.End();
        return record;
    }

    public async Task Add()
    {
        var record = Ended();
        // Only the end is replaced; the start stays as Ended left it. With dayNum = 0 and a draw
        // of 480 the record ends eight hours from now.
        record.endTime = DateTimeUtil.AddMinutes(DateTimeUtil.AddDays(DateTimeUtil.now, dayNum), Rng.Range(60, 720));
        await ApiClient.Activity.Add<object>(record);
        Print("insert over");
    }

    public async Task AddData(int days)
    {
        var record = Ended();
        // Both ends move here, so the length is the draw alone: days = -1 and a draw of 480 give a
        // sleep from this time yesterday to eight hours later.
        record.startTime = DateTimeUtil.AddDays(DateTimeUtil.now, days);
        record.endTime = DateTimeUtil.AddMinutes(DateTimeUtil.AddDays(DateTimeUtil.now, days), Rng.Range(60, 720));
        await ApiClient.Activity.Add<object>(record);
        Print("insert over");
    }

    public async Task Find()
    {
        var now = DateTimeUtil.now;
        // The range runs from the start of this year to the start of the next, so records placed
        // in another year by a large offset are not asked for.
        Print(JsonConvert.SerializeObject(await ApiClient.Activity.FindAll<SleepRecord>(DateTimeUtil.GetYear(now, 0), DateTimeUtil.GetYear(now, 1))));
    }

    public Task TestStatisticsByNormal() => SleepManager.Instance.service.RefreshData();

    public Task TestStatisticsByCloud() => SleepManager.Instance.service.GetDataFromCloud();

    public async Task SetPreference()
    {
        var preference = new SleepPreference
        {
            snoozeDuration = Duration.FromMinutes(5),
            sleepMusic = "01",
            sleepMusicPlayDuration = Duration.FromHours(1),
            tipShowCount = 1,
        };
        // Sends the fixed values above, so FindPreference run afterwards shows whether they come
        // back unchanged.
        await ApiClient.Preference.Set(preference);
        Print("set over");
    }

    public async Task FindPreference() => Print(JsonConvert.SerializeObject(await ApiClient.Preference.Find<SleepPreference>()));
}
