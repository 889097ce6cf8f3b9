using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.CheckIn;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.Habits;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using Newtonsoft.Json;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Tests;

/// <summary>Sample to-dos and the generator that turns them into random to-do items.</summary>
public sealed class TestTodo : DevTool
{
    public sealed record TodoData(string type, string description);

    /// <summary>
    /// GenerateTodoItem picks a row by index, so rows can be added or removed here without touching
    /// it.
    /// </summary>
    public static readonly IReadOnlyList<TodoData> datas =
    [
        new("custom", "做早餐"),
        new("custom", "看电影"),
        new("exercise", "跑步"),
        new("exercise", "骑行"),
        new("focus", "看书"),
        new("focus", "做题"),
    ];

    /// <summary>
    /// Offset in calendar days handed to AddData: 0 is today, -1 yesterday, 1 tomorrow.
    /// </summary>
    public int days;

    public override void Describe(DevInspector panel) =>
        panel.Number(nameof(days), () => days, v => days = v)
            .Operation(nameof(AddData), async () => Print(JsonConvert.SerializeObject(await AddData(days))));

    /// <summary>Inserts one generated to-do dated <paramref name="days"/> calendar days from today, at the top of its day.</summary>
    public static async Task<TodoItem> AddData(int days)
    {
        // The same object is inserted and returned, so the panel prints the item that was passed
        // to the manager.
        var item = GenerateTodoItem(DateTimeUtil.Today().PlusDays(days));
        await TodoManager.Instance.Insert(item);
        return item;
    }

    /// <summary>A to-do of a random sample row on <paramref name="date"/>, completed one time in two.</summary>
    public static TodoItem GenerateTodoItem(LocalDate date)
    {
        // The index relies on the upper bound being excluded: with six rows k must stay within 0
        // to 5, or the lookups below would throw. The time parts further down count on the same
        // rule, since 24 is not an hour.
        var k = Rng.Range(0, datas.Count);
        var c = Rng.Range(0, 2);
        var item = new TodoItem
        {
            id = Tools.GenerateStringID(8),
            type = datas[k].type,
            description = datas[k].description,
            date = date,
            isCompleted = c == 1,
        };
        // An open to-do skips this block and leaves completeTime at whatever a new item starts
        // with.
        if (item.isCompleted)
        {
            // The time of day is drawn for the to-do's own date, not taken from the clock, so an
            // item dated three days back is also completed three days back.
            var hour = Rng.Range(0, 24);
            var minute = Rng.Range(0, 60);
            var second = Rng.Range(0, 60);
            item.completeTime = DateTimeUtil.Instant(date.At(new LocalTime(hour, minute, second)));
        }
        return item;
    }
}

/// <summary>The check-in statistics and this month's records, and the home-screen widget's data.</summary>
public sealed class TestCheckIn : DevTool
{
    public override void Describe(DevInspector panel) =>
        panel.Operation(nameof(SetWidgetData), SetWidgetData)
            .Operation(nameof(Statistics), Statistics)
            .Operation(nameof(Find), Find)
            .Operation(nameof(GetMonthData), GetMonthData);

    public Task SetWidgetData() => CheckInManager.Instance.SetWidgetData();

    public async Task Statistics() => Print(JsonConvert.SerializeObject(await ApiClient.CheckIn.Statistics()));

    public async Task Find()
    {
        var now = DateTimeUtil.now;
        // Both bounds come from the one reading of now, as month offsets 0 and 1, so a month
        // change between two clock readings cannot shift one bound against the other.
        var records = await ApiClient.CheckIn.Find(DateTimeUtil.LocalDay(DateTimeUtil.GetMonth(now, 0)), DateTimeUtil.LocalDay(DateTimeUtil.GetMonth(now, 1)));
        Print(JsonConvert.SerializeObject(records));
    }

    public async Task GetMonthData()
    {
        // Awaited first, because the line below prints the manager's stored month data and not the
        // result of a call.
        await CheckInManager.Instance.RefreshData();
        Print(JsonConvert.SerializeObject(CheckInManager.Instance.currentMonthData));
    }
}

/// <summary>One habit goal edited in the fields, and created, listed, updated, deleted and checked in.</summary>
public sealed class TestHabitCheckIn : DevTool
{
    public string id = "";
    public string _target = "test target";
    public string _reward = "test reward";
    public string startDate = "";
    public int totalDays = 5;
    public int targetDays = 3;
    public int targetCountPerDay = 2;
    public HabitCheckInType type = HabitCheckInType.Life;
    public string recordTime = "";
    /// <summary>
    /// One object for the tool's lifetime, starting with an empty record list because the panel
    /// line reads records.Count. CopyFields overwrites its id from the id field, so to work on an
    /// existing goal, enter the id that FindHabitCheckInGoal printed.
    /// </summary>
    public HabitCheckInGoal goal = new() { records = [] };

    /// <summary>
    /// The last start date text that failed to parse, or null after a good one; it keeps CopyFields
    /// from logging the same text again.
    /// </summary>
    string? copyFailure;

    public override void Describe(DevInspector panel)
    {
        // The date texts are the date's JSON form without its quotes.
        var today = JsonConvert.SerializeObject(DateTimeUtil.LocalDay(DateTimeUtil.now)).Trim('"');
        // Set before the fields are registered, so both dates begin as today in a form that can be
        // typed over.
        startDate = recordTime = today;
        panel.Text(nameof(id), () => id, v => id = v)
            .Text(nameof(_target), () => _target, v => _target = v)
            .Text(nameof(_reward), () => _reward, v => _reward = v)
            .Text(nameof(startDate), () => startDate, v => startDate = v)
            .Number(nameof(totalDays), () => totalDays, v => totalDays = v)
            .Number(nameof(targetDays), () => targetDays, v => targetDays = v)
            .Number(nameof(targetCountPerDay), () => targetCountPerDay, v => targetCountPerDay = v)
            .Choice(nameof(type), () => type, v => type = v)
            .Text(nameof(recordTime), () => recordTime, v => recordTime = v)
            .Show(nameof(goal), () => $"{(string.IsNullOrEmpty(goal.id) ? "—" : goal.id)} · {goal.target} · {goal.startDate:yyyy-MM-dd} · {goal.records.Count} 次打卡")
            .Operation(nameof(FindHabitCheckInGoal), FindHabitCheckInGoal)
            .Operation(nameof(CreateHabitCheckInGoal), CreateHabitCheckInGoal)
            .Operation(nameof(DeleteHabitCheckIn), DeleteHabitCheckIn)
            .Operation(nameof(UpdateInfoHabitCheckIn), UpdateInfoHabitCheckIn)
            .Operation(nameof(AddRecord), AddRecord)
            .Operation(nameof(AddSimpleAction), AddSimpleAction);
    }

    protected override void Update() => CopyFields();

    /// <summary>The fields go into the goal in order; a start date that does not parse stops the copy there.</summary>
    public void CopyFields()
    {
        goal.id = id;
        goal.target = _target;
        goal.reward = _reward;
        try { goal.startDate = DateTimeUtil.StringToLocalDate(startDate); }
        catch (ArgumentException e)
        {
            // Said once per bad text, not once a frame.
            if (copyFailure != startDate) PrintError(e.Message);
            copyFailure = startDate;
            // The id, target and reward are already new at this point, while the start date, day
            // counts, daily count and type keep their earlier values until the text parses.
            return;
        }
        // Forgetting the failure lets the same bad text be reported again if it returns after a
        // good one.
        copyFailure = null;
        goal.totalDays = totalDays;
        goal.targetDays = targetDays;
        goal.targetCountPerDay = targetCountPerDay;
        goal.type = type;
    }

    public async Task FindHabitCheckInGoal()
    {
        var list = await HabitCheckInManager.Instance.Find();
        Print("FindHabitCheckInGoal,list.Count:" + list.Count);
        foreach (var g in list) Print(JsonConvert.SerializeObject(g));
    }

    public Task CreateHabitCheckInGoal() => HabitCheckInManager.Instance.Create(goal);

    public Task DeleteHabitCheckIn() => HabitCheckInManager.Instance.Delete(goal);

    public Task UpdateInfoHabitCheckIn() => HabitCheckInManager.Instance.UpdateInfo(goal);

    public Task AddRecord()
    {
        // Read only when the operation runs; CopyFields does not use recordTime, and a text that
        // does not parse fails the operation here before any record is added.
        var day = DateTimeUtil.StringToLocalDate(recordTime);
        // Shifts the record by a random 1000 to 10000 seconds from the day's instant, roughly 17
        // minutes to 2 hours 47 minutes, so repeated records for one day tend to differ in time. A
        // draw of 3600 puts it one hour in.
        var at = DateTimeUtil.ToInstant(day) + Duration.FromSeconds(Rng.Range(1000, 10000));
        return HabitCheckInManager.Instance.AddRecord(goal, at);
    }

    /// <summary>
    /// Reports one habit check-in to the user action manager without passing the goal; AddRecord is
    /// the operation that works on the goal itself.
    /// </summary>
    public Task AddSimpleAction() => UserActionManager.Instance.AddSimpleAction(SimpleUserAction.Kind.HabitCheckIn, 1);
}
