/*
 * Checks the to-do store by making a change, relaunching, and comparing the app's copy with the
 * backend's. Faults are armed just before the change they should spoil, so the set-up goes through
 * untouched. Expected lists are compared in order and with repeats, so they catch a wrong position
 * and a second copy as well as a loss. Both classes belong to the AppStatics collection, which
 * keeps xUnit from running them beside other tests that use the same static singletons. The second
 * class checks day ranges, the JSON form and regrouping without a server.
 */
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;
using NodaTime;
using Tolvo.Server;

namespace Tolvo.App.Tests.Todo;

/// <summary>The to-do store against the real backend: nothing lost, nothing doubled, whatever fails.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class TodoSyncTests : TodoServerFixture
{
    [Fact]
    public async Task Order_and_states_are_the_same_after_signing_in_again()
    {
        var run = New("跑步半小时", type: TodoType.Exercise);
        var study = New("学习高等数学", type: TodoType.Focus);
        var milk = New("买牛奶");
        // Position 0 is the top, so inserting run, study, milk reads back as milk, study, run.
        foreach (var t in new[] { run, study, milk }) Assert.True(await Todos.Insert(t, 0));
        Assert.Equal(["买牛奶", "学习高等数学", "跑步半小时"], Texts(Today));

        // Ticking moves the to-do below the open ones: milk goes from first to last.
        Assert.True(await Todos.SetComplete(milk, true));
        Assert.Equal(["学习高等数学", "跑步半小时", "买牛奶"], Texts(Today));
        Assert.True(milk.isCompleted && milk.isCompleteAchieved);
        Assert.True(await Todos.MovePos(run, study, before: true));

        // Taken as strings, so nothing that happens to the objects afterwards can change the
        // expected side.
        var before = Todos.GetDayItems(Today).Select(t => t.DebugString()).ToList();
        await Relaunch();
        Assert.Equal(["跑步半小时", "学习高等数学", "买牛奶"], Texts(Today));
        Assert.Equal(before, Todos.GetDayItems(Today).Select(t => t.DebugString()).ToList());
    }

    [Fact]
    public async Task Past_midnight_open_todos_join_the_history_and_each_change_there_is_stored_once()
    {
        var (edit, delete, tick) = (New("整理书桌"), New("写周报"), New("给妈妈打电话"));
        foreach (var t in new[] { edit, delete, tick }) Assert.True(await Todos.Insert(t));
        var yesterday = Today;

        // Only the clock moves here. No refresh is called, so the store has to notice the new day
        // by itself and move the three open to-dos out of the daily groups.
        PassTime(Duration.FromDays(1));
        Assert.Empty(Todos.defaultData);
        Assert.Equal(3, Todos.historyUncompleted.items.Count);

        var edited = edit.Clone();
        edited.description = "整理书桌和书架";
        Assert.True(await Todos.UpdateInfo(edit, edited));
        Assert.True(await Todos.Delete(delete));
        // A ticked history to-do returns to the day it is dated, not to the day it was ticked,
        // which is why it is looked for under yesterday after the relaunch.
        Assert.True(await Todos.SetComplete(tick, true));

        await Relaunch();
        Assert.Equal(["整理书桌和书架"], Todos.historyUncompleted.items.Select(t => t.description));
        Assert.Equal(["给妈妈打电话"], Texts(yesterday));
        Assert.True(Todos.GetDayItems(yesterday)[0].isCompleted);
        // Sorted because the order of the groups does not matter here; a second copy would still
        // make the list longer.
        Assert.Equal(["整理书桌和书架", "给妈妈打电话"], (await OnServer()).Order());
        Assert.Empty(Shown.Toasts);

        // The open to-do is now 41 days past its date and must still be found in the history.
        PassTime(Duration.FromDays(40));
        await Relaunch();
        Assert.Equal(["整理书桌和书架"], Todos.historyUncompleted.items.Select(t => t.description));
    }

    [Fact]
    public async Task The_count_from_today_follows_every_stored_change()
    {
        // The list's empty state asks for it every frame, so it is kept between changes: it must not go stale.
        var (milk, desk, later) = (New("买牛奶"), New("整理书桌"), New("写周报", Today.PlusDays(3)));
        Assert.Equal(0, Todos.TotalCount);
        foreach (var t in new[] { milk, desk, later }) Assert.True(await Todos.Insert(t));
        // The to-do three days ahead is counted as well: the total runs from today onwards, not
        // over today alone.
        Assert.Equal(3, Todos.TotalCount);
        Assert.True(await Todos.SetComplete(milk, true));
        // Ticking changes the state and not the number: a to-do finished today still counts.
        Assert.Equal(3, Todos.TotalCount);
        Assert.True(await Todos.Delete(desk));
        Assert.Equal(2, Todos.TotalCount);

        // Past midnight yesterday's finished to-do no longer counts; the later one still does.
        PassTime(Duration.FromDays(1));
        Assert.Equal(1, Todos.TotalCount);
        // The count is now built from freshly read data and has to agree with the one kept up to
        // date change by change.
        await Relaunch();
        Assert.Equal(1, Todos.TotalCount);
    }

    /// <summary>
    /// The first value says whether the to-do starts in the history. Those cases also spoil
    /// find-page, because a move out of the history reads from the backend before it uploads, so it
    /// can fail at either step.
    /// </summary>
    public static TheoryData<bool, string, FaultKind> MoveFaults => new()
    {
        { false, "/todo-list/upsert", FaultKind.FailBefore },
        { false, "/todo-list/upsert", FaultKind.FailAfter },
        { false, "/todo-list/upsert", FaultKind.ErrorCode },
        { true, "/todo-list/find-page", FaultKind.FailBefore },
        { true, "/todo-list/find-page", FaultKind.ErrorCode },
        { true, "/todo-list/upsert", FaultKind.FailBefore },
        { true, "/todo-list/upsert", FaultKind.FailAfter },
    };

    [Theory]
    [MemberData(nameof(MoveFaults))]
    public async Task A_move_to_tomorrow_that_fails_anywhere_leaves_the_todo_stored_exactly_once(bool fromHistory, string path, FaultKind kind)
    {
        var todo = New("开会", fromHistory ? Today.PlusDays(-3) : Today);
        var other = New("买牛奶", todo.date);
        Assert.True(await Todos.Insert(other));
        Assert.True(await Todos.Insert(todo));
        // The relaunch refreshes the store, which gathers the open to-do from three days ago into
        // the history. The assertion after it makes sure the case starts where its name says.
        if (fromHistory) await Relaunch();
        Assert.Equal(fromHistory, Todos.Find(todo.id)!.isHistoryUncompleted);

        // The rule is good for one request, so the failing move uses it up and the later attempt
        // gets through. The code matters to the ErrorCode cases.
        Faults.Fail(path, kind, code: 2001);
        Assert.False(await Todos.UpdateDate(todo, Today.PlusDays(1)));
        Assert.Equal(["操作失败"], Shown.Toasts);
        // The caller's own object must keep its old date as well, or a page holding it would show
        // a move that was not stored.
        Assert.Equal(fromHistory ? Today.PlusDays(-3) : Today, todo.date);

        // With the device copy dropped, the next checks show what the backend really kept.
        // Assert.Single with a value demands exactly one match, so it fails on a loss and on a
        // duplicate alike.
        await Relaunch();
        Assert.Single(Stored(), "开会");
        Assert.Single(await OnServer(), "开会");
        Assert.Single(Stored(), "买牛奶");
        // Once the backend answers again, the move goes through whole.
        Assert.True(await Todos.UpdateDate(Todos.Find(todo.id)!, Today.PlusDays(1)));
        await Relaunch();
        Assert.Equal(["开会"], Texts(Today.PlusDays(1)));
        Assert.Single(await OnServer(), "开会");
    }

    [Fact]
    public async Task Every_change_is_one_upload_of_the_groups_it_touches()
    {
        var old = New("整理书桌", Today.PlusDays(-2));
        var done = New("已完成的", Today.PlusDays(-2));
        foreach (var t in new[] { old, done }) Assert.True(await Todos.Insert(t));
        Assert.True(await Todos.SetComplete(done, true));
        await Relaunch();

        // Taken after the set-up, whose own uploads are in the count too.
        var uploads = Faults.Count("/todo-list/upsert");
        // This touches two groups, the history and the to-do's day. Both must travel in one
        // request: with two, a failure in between could leave the to-do in both groups or in
        // neither.
        Assert.True(await Todos.SetComplete(Todos.Find(old.id)!, true));
        Assert.Equal(uploads + 1, Faults.Count("/todo-list/upsert"));
        // The ticked history to-do went back to its day, above what the day already held.
        Assert.Equal(["整理书桌", "已完成的"], Texts(Today.PlusDays(-2)));
        Assert.Empty(Todos.historyUncompleted.items);

        // Again two groups change, the old day and today, and the count rises by one more, to two
        // above the starting value.
        Assert.True(await Todos.UpdateDate(Todos.Find(old.id)!, Today));
        Assert.Equal(uploads + 2, Faults.Count("/todo-list/upsert"));
        await Relaunch();
        Assert.Equal(["整理书桌"], Texts(Today));
        Assert.Equal(["已完成的"], Texts(Today.PlusDays(-2)));
    }

    [Fact]
    public async Task Ticking_a_todo_older_than_the_window_keeps_the_rest_of_its_day()
    {
        // 45 days back lies outside what a refresh loads into the daily groups, yet an open to-do
        // from that day still arrives through the history.
        var day = Today.PlusDays(-45);
        var done = New("已完成的", day);
        var open = New("很久以前的", day);
        Assert.True(await Todos.Insert(done));
        Assert.True(await Todos.SetComplete(done, true));
        Assert.True(await Todos.Insert(open));
        await Relaunch();
        // The finished to-do is missing from the app's copy at this point; the backend still has
        // it.
        Assert.Empty(Texts(day));
        Assert.Equal(["很久以前的"], Todos.historyUncompleted.items.Select(t => t.description));

        // The tick puts the to-do back into a day the app has not loaded. Uploading that day from
        // the app's copy alone would replace it and lose the finished one, so the day must be
        // joined with what the backend holds.
        Assert.True(await Todos.SetComplete(Todos.Find(open.id)!, true));
        Assert.Equal(["很久以前的", "已完成的"], (await OnServer()).OrderDescending());
        // The same day as start and end asks for that one day. The newly ticked to-do must stand
        // above the one already there.
        var days = await com.TolvoTech.Tolvo3D.Scripts.TolvoApi.ApiClient.TodoList.FindPage<TodoItemGroup>(day, day);
        Assert.Equal(["很久以前的", "已完成的"], days!.Single(g => g.date == day).items.Select(t => t.description));
    }

    [Fact]
    public async Task Deleting_or_ticking_a_history_todo_stores_the_other_open_ones_of_its_day_once()
    {
        var day = Today.PlusDays(-2);
        var (gone, kept) = (New("删掉的", day), New("留下的", day));
        // The backend still lists both under their day, as before any upload of the history group.
        Assert.True(await com.TolvoTech.Tolvo3D.Scripts.TolvoApi.ApiClient.TodoList.Upsert(new[] { new TodoItemGroup { date = day, items = [gone, kept] } }));
        // The refresh moves both open to-dos from their day into the history in the app's copy.
        await Relaunch();
        Assert.Equal(["删掉的", "留下的"], Todos.historyUncompleted.items.Select(t => t.description).Order());

        // The deletion has to reach the day's group on the backend too, or the next refresh would
        // gather the deleted to-do from there again. The one that stays must not end up both under
        // its day and in the history.
        Assert.True(await Todos.Delete(Todos.Find(gone.id)!));
        await Relaunch();
        Assert.Equal(["留下的"], Stored());
        Assert.Equal(["留下的"], await OnServer());

        // The tick takes it out of the history and back to its day, and the backend must hold one
        // copy afterwards.
        Assert.True(await Todos.SetComplete(Todos.Find(kept.id)!, true));
        await Relaunch();
        Assert.Equal(["留下的"], Texts(day));
        Assert.Empty(Todos.historyUncompleted.items);
        Assert.Equal(["留下的"], await OnServer());
    }

    [Fact]
    public async Task No_save_goes_up_before_this_run_has_read_the_backend()
    {
        var kept = New("另一台设备的");
        Assert.True(await Todos.Insert(kept));
        // Two failures for two reads: RefreshData uses up the first and the first Insert, which
        // tries to read before saving, the second. The Insert after that finds the backend
        // answering.
        Faults.Fail("/todo-list/find-page", FaultKind.FailBefore, times: 2);
        // The device copy is empty after this, so a save made without reading first would upload a
        // day that lacks the to-do already on the backend.
        await Relaunch(refresh: false);
        await Assert.ThrowsAnyAsync<Exception>(() => com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.TodoService.Instance.RefreshData());

        Assert.False(await Todos.Insert(New("买牛奶")));
        Assert.Equal(["操作失败"], Shown.Toasts);
        Assert.Equal(["另一台设备的"], await OnServer());

        // The next change reads the backend first, then saves on top of what it holds.
        Assert.True(await Todos.Insert(New("买牛奶")));
        Assert.Equal(["买牛奶", "另一台设备的"], Texts(Today));
    }

    [Fact]
    public async Task Changes_act_on_the_stored_todo_and_overlapping_ones_wait_their_turn()
    {
        var a = New("甲");
        var b = New("乙");
        // Both inserts are started before either is awaited. If they did not wait for each other,
        // the second could save a list without the first. The later one ends on top, as each goes
        // in above what is there.
        var both = await Task.WhenAll(Todos.Insert(a), Todos.Insert(b));
        Assert.All(both, Assert.True);
        Assert.Equal(["乙", "甲"], Texts(Today));

        // A copy taken before the deletion, like one that a page might still hold.
        var stale = a.Clone();
        Assert.True(await Todos.Delete(a));
        // A to-do that is no longer stored is reported in two ways: SetComplete throws and MovePos
        // returns false. Neither may bring it back.
        await Assert.ThrowsAsync<InvalidOperationException>(() => Todos.SetComplete(stale, true));
        Assert.False(await Todos.MovePos(stale, b, before: true));
        Assert.Equal(["乙"], Texts(Today));
        Assert.Equal(["乙"], await OnServer());
    }

    /// <summary>
    /// A tick needs two requests to succeed, the upload of the to-dos and the report to the
    /// achievements. Either one failing must undo the whole tick.
    /// </summary>
    public static TheoryData<string> CompletionFaults => ["/todo-list/upsert", "/achievement/dispatch-todo"];

    [Theory]
    [MemberData(nameof(CompletionFaults))]
    public async Task A_tick_that_cannot_be_stored_or_reported_changes_nothing(string path)
    {
        // The pages listing to-dos elsewhere hear of stored changes only.
        var saved = 0;
        void Count() => saved++;
        TodoManager.Saved += Count;
        try
        {
            var milk = New("买牛奶");
            Assert.True(await Todos.Insert(milk));
            Assert.Equal(1, saved);
            Faults.Fail(path, FaultKind.FailBefore);
            // The failed tick must leave the caller's object, the stored to-do and the completion
            // time as they were, and must not raise Saved: the count stays at the 1 from the
            // insert.
            Assert.False(await Todos.SetComplete(milk, true));
            Assert.Equal(["操作失败"], Shown.Toasts);
            Assert.False(milk.isCompleted);
            Assert.False(Todos.Find(milk.id)!.isCompleted);
            Assert.Equal(DateTimeUtilDefault, milk.completeTime);
            Assert.Equal(1, saved);
            // The fault is used up, so the same object can be ticked again, which raises Saved for
            // the second time.
            Assert.True(await Todos.SetComplete(milk, true));
            Assert.Equal(2, saved);
        }
        finally
        {
            // Saved is static and would go on calling this handler in later tests if it were left
            // attached.
            TodoManager.Saved -= Count;
        }
    }

    public static TheoryData<string, FaultKind> LostAnswers => new()
    {
        { "", FaultKind.Pass },
        { "/todo-list/upsert", FaultKind.FailBefore },
        { "/todo-list/upsert", FaultKind.FailAfter },
        { "/achievement/dispatch-todo", FaultKind.FailBefore },
        { "/achievement/dispatch-todo", FaultKind.FailAfter },
    };

    [Theory]
    [MemberData(nameof(LostAnswers))]
    public async Task Every_ticked_todo_counts_once_whatever_answer_was_lost(string path, FaultKind kind)
    {
        var today = New("买牛奶");
        var past = New("整理书桌", Today.PlusDays(-2));
        foreach (var t in new[] { today, past }) Assert.True(await Todos.Insert(t));
        await Relaunch();
        foreach (var todo in new[] { Todos.Find(today.id)!, Todos.Find(past.id)! })
        {
            // A case without a path skips the fault. It must not be passed to Fail, because an
            // empty prefix matches all paths.
            if (path.Length > 0)
            {
                // The first tick fails somewhere; the user sees it fail and ticks again.
                Faults.Fail(path, kind);
                Assert.False(await Todos.SetComplete(todo, true));
                Assert.False(Todos.Find(todo.id)!.isCompleted);
                // The retry happens at a later time, so the backend cannot rely on equal times to
                // recognise the same to-do.
                PassTime(Duration.FromMinutes(1));
            }
            Assert.True(await Todos.SetComplete(todo, true));
            // Undone and ticked again, it is not counted twice.
            Assert.True(await Todos.SetComplete(todo, false));
            Assert.True(await Todos.SetComplete(todo, true));
        }
        // Each to-do was ticked up to three times, counting the failed attempt, and still adds
        // one: two to-dos, two counted.
        Assert.Equal(2, await TodoCount());
        Assert.Equal(["整理书桌"], Texts(Today.PlusDays(-2)));
    }

    /// <summary>How many to-dos the backend has counted for this account.</summary>
    async Task<int> TodoCount()
    {
        // Asks the backend directly with the current token, so the number is the server's own. An
        // account without this counter gives 0.
        using var http = new HttpClient();
        http.DefaultRequestHeaders.Add(ServerHandle.ApiKeyHeader, Server.ApiKey);
        http.DefaultRequestHeaders.Add("Tolvo-Token", com.TolvoTech.Tolvo3D.Scripts.TolvoApi.ApiClient.ApiToken);
        var envelope = System.Text.Json.Nodes.JsonNode.Parse(await http.GetStringAsync(Server.ApiBaseUrl + "/achievement/load-counters"))!;
        return envelope["data"]!.AsArray().Where(c => (string)c!["key"]! == "ModuleCounter_Todo").Select(c => (int)c!["count"]!).FirstOrDefault();
    }

    static Instant DateTimeUtilDefault => com.TolvoTech.Tolvo3D.Scripts.Core.DateTimeUtil.defaultTime;
}

/// <summary>Rules that need no backend.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class TodoRuleTests
{
    static readonly LocalDate Today = new(2026, 12, 18);

    [Theory]
    [InlineData(0, 2026, 12, 18, 7)]     // a new reminder: today and the six days after it
    [InlineData(-3, 2026, 12, 15, 10)]   // a past reminder: its day up to six days after today
    [InlineData(4, 2026, 12, 18, 7)]     // a reminder ahead: never further than the list fetches
    public void The_day_wheel_ends_six_days_after_today(int startOffset, int y, int m, int d, int length)
    {
        var (first, count) = TodoReminderPageControllerNew.DayRange(Today.PlusDays(startOffset), Today);
        Assert.Equal((new LocalDate(y, m, d), length), (first, count));
        // Both ends are included: from 15 to 24 December is 10 days, so the last day is first plus
        // 9. A start four days ahead is pulled back to today and gives 7.
        Assert.Equal(Today.PlusDays(6), first.PlusDays(count - 1));
    }

    [Fact]
    public void A_todo_travels_with_its_eight_keys_in_order_and_a_new_one_is_dated_2000()
    {
        Services.AppStatics.FreshLoop("2026-12-18T01:00:00Z");
        var todo = new TodoItem { id = "a", type = TodoType.Custom, description = "买牛奶", date = Today, isHeader = true };
        var json = Newtonsoft.Json.Linq.JObject.Parse(Newtonsoft.Json.JsonConvert.SerializeObject(todo,
            com.TolvoTech.Tolvo3D.Scripts.Persistence.PersistenceManager.CreateJsonSettings()));
        // JObject keeps the order of the text, so this checks the order as well as the names.
        // isHeader was set to true above and is absent here, so it is not stored.
        Assert.Equal(["id", "type", "isCompleted", "description", "date", "completeTime", "reminderInfo", "isCompleteAchieved"],
            json.Properties().Select(p => p.Name));
        Assert.Equal("2026-12-18", (string?)json["date"]);
        Assert.Equal(com.TolvoTech.Tolvo3D.Scripts.Core.DateTimeUtil.defaultTime, new TodoItem().completeTime);
        var copy = todo.Clone();
        copy.isHeader = false;
        // Two to-dos that differ in isHeader must not compare as equal, although that flag is not
        // among the stored keys.
        Assert.NotEqual(todo, copy);
    }

    [Fact]
    public void Regrouping_gathers_past_open_todos_once_and_the_history_copy_wins()
    {
        Services.AppStatics.FreshLoop("2026-12-18T01:00:00Z");
        TodoItem T(string id, string text, int day, bool done = false) =>
            new() { id = id, type = TodoType.Custom, description = text, date = Today.PlusDays(day), isCompleted = done };
        // Shares id 1 with an entry in the history group below but has older text, so the result
        // shows which copy is kept.
        var stale = T("1", "旧的写法", -3);
        var history = TodoItemGroup.NewHistory();
        // The entry dated tomorrow is no longer past and has to leave the history for its own day.
        history.items = [T("1", "改过的写法", -3), T("9", "明天的事", 1)];
        var past = new TodoItemGroup { date = Today.PlusDays(-3), items = [stale, T("2", "另一件", -3), T("3", "做完了", -3, done: true)] };

        // Id 1 is in both groups and keeps the history's text, id 2 is open and past and joins it,
        // id 3 is done and stays on its day, and id 9 moves to tomorrow. The history group comes
        // last in the result.
        var result = TodoService.UpdateHistoryUncompleted([past, history]);

        Assert.Equal(["做完了"], result.Single(g => g.date == Today.PlusDays(-3)).items.Select(t => t.description));
        Assert.Equal(["改过的写法", "另一件"], result.Single(g => g.isHistoryUncompleted).items.Select(t => t.description));
        Assert.Equal(["明天的事"], result.Single(g => g.date == Today.PlusDays(1)).items.Select(t => t.description));
        Assert.True(result[^1].isHistoryUncompleted);
    }
}
