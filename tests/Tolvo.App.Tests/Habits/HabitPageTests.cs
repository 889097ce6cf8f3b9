/*
 * Drives the habit tab through its real views: the goal list, the editor, the history and the
 * statistics, with requests going to the test server. Each page test first stores goals or opens
 * the editor, then works inside MainLoop.Run, calling view handlers directly and ticking the
 * runtime so that loads and animations can advance. Dialogs and toasts are read through Shown, and
 * Faults makes chosen requests fail. Two theories check the editor's pure rules without any page,
 * and Shot writes pictures of the screens for a person to look at.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.Habits;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using SkiaSharp;
using Tolvo.App.Tests.Support;
using Tolvo.App.Tests.Todo;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.Habits;

/// <summary>The habit tab on the real backend, and drawn for looking at.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class HabitPageTests : TodoServerFixture
{
    /// <summary>Each test starts signed in afresh: no goals or check-ins kept from another.</summary>
    public HabitPageTests()
    {
        com.TolvoTech.Tolvo3D.Scripts.TolvoApi.ApiClient.HabitCheckIn.goals = null;
        com.TolvoTech.Tolvo3D.Scripts.TolvoApi.ApiClient.CheckIn.ClearCache();
        com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.Habits.HabitModule.Unload();
    }

    static HabitCheckInManager Habits => HabitCheckInManager.Instance;

    /// <summary>
    /// Builds a goal that starts today. totalDays is one less than the target, so 21 days give 20,
    /// while a negative count stands for a goal without end and becomes -1 in totalDays.
    /// </summary>
    static HabitCheckInGoal Goal(string name, int days, int perDay, HabitCheckInType type, bool special = false) => new()
    {
        target = name, startDate = DateTimeUtil.Today(), totalDays = days < 0 ? -1 : days - 1, targetDays = days,
        targetCountPerDay = perDay, type = type, isSpecial = special,
    };

    /// <summary>
    /// Draws the current UI tree at 0.4 scale into a PNG below the test output folder, replacing an
    /// earlier picture of that name. Nothing compares the image; it fails a test only if drawing or
    /// writing throws.
    /// </summary>
    static string Shot(string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "gallery");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name + ".png");
        // Layout has to be brought up to date first, or changes made since the last tick would be
        // drawn at their old places.
        UILayers.Root.LayoutNow();
        using var surface = UIRenderer.RenderToSurface(UILayers.Root, 0.4f);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }

    [Fact]
    public async Task Rows_show_target_and_todays_count_and_load_once()
    {
        foreach (var g in new[]
                 {
                     Goal("早睡早起", -1, 1, HabitCheckInType.Life, special: true), Goal("读书", 21, 2, HabitCheckInType.Study),
                     Goal("跑步", 30, 1, HabitCheckInType.Exercise), Goal("冥想", 7, 1, HabitCheckInType.Mood),
                 })
            await Habits.Create(g);
        // Two check-ins on one day fill the limit of 2 before the page opens. The row must then
        // show one day, 2/2, and a disabled button.
        var book = (await Habits.Find()).Single(g => g.target == "读书");
        await Habits.AddRecord(book, DateTimeUtil.Now);
        PassTime(NodaTime.Duration.FromMinutes(30));
        await Habits.AddRecord(book, DateTimeUtil.Now);
        MainLoop.Run(async () =>
        {
            var host = TodoListPageTests.OpenScreen();
            host.SwitchToModule(TodoAndHabitPageUIController.ModuleType.habit, fromScript: true);
            var page = (HabitMainPageView)host.habitController!;
            // Two loads close together draw the list once.
            await Task.WhenAll(page.LoadHabitItems(), page.LoadHabitItems());
            // Thirty ticks of 0.02 are 0.6 seconds of app time, enough for the new rows to be
            // built and settle.
            for (var i = 0; i < 30; i++) Runtime.Tick(0.02);
            // Four goals, four rows: if both loads had drawn, each goal would appear twice.
            Assert.Equal(4, page.Rows.Count);
            var row = page.Rows.Single(r => r.habitData.target == "读书");
            Assert.Equal("目标打卡21天，每日打卡2次", row.habitTargetDaysText.Text);
            Assert.Equal("已打卡1天，今日已打卡2/2次", row.habitScoreText.Text);
            Assert.False(row.habitCheckInButton.Interactable);
            Assert.Equal("目标持续存在，每日打卡1次", page.Rows.Single(r => r.habitData.isSpecial).habitTargetDaysText.Text);
            Shot("habit-list");
            // Filling the day of a running goal opens the daily popup.
            var run = page.Rows.Single(r => r.habitData.target == "跑步");
            // The goal allows one check-in a day, so this single call fills it.
            await run.OnCheckIn();
            for (var i = 0; i < 30; i++) Runtime.Tick(0.02);
            Assert.Equal("已打卡1天，今日已打卡1/1次", run.habitScoreText.Text);
            Assert.True(((UIElement)page.dailyRewardPage!.Node).ActiveInHierarchy);
            Shot("habit-daily-reward");

            // The built-in goal refuses deletion before any request; a no to the question keeps a row and sends nothing.
            var special = page.Rows.Single(r => r.habitData.isSpecial);
            // The task is kept instead of awaited, because OnDelete finishes only after the dialog
            // is answered. Awaiting it here would wait for an answer that the following lines
            // give.
            var refused = special.OnDelete();
            Assert.Equal("特殊项目无法删除", Shown.Open!.Msg);
            Shown.Ok();
            await refused;
            var asked = page.Rows.Single(r => r.habitData.target == "冥想").OnDelete();
            Assert.Equal("确定要删除该习惯养成项目吗？", Shown.Open!.Msg);
            Shown.Cancel();
            await asked;
            // Counts requests, not results: neither the refused goal nor the cancelled question
            // may have reached the server.
            Assert.Equal(0, Faults.Count("/habit-check-in/delete"));
            var deleting = page.Rows.Single(r => r.habitData.target == "冥想").OnDelete();
            Shown.Ok();
            await deleting;
            Runtime.Tick(0.02);
            // Drawn again, the list no longer holds the deleted goal.
            await page.LoadHabitItems();
            Assert.Equal(3, page.Rows.Count);
            Assert.DoesNotContain("冥想", (await Habits.Find()).Select(g => g.target));
            return true;
        });
    }

    /// <summary>
    /// The arguments are span, target days, largest target and count per day. -1 throughout means
    /// no end and is accepted. The refused rows each break one rule: 366 exceeds the maximum of
    /// 365, a target of 0, a span of 0, a negative other than -1, and no check-in per day.
    /// </summary>
    [Theory]
    [InlineData(365, 365, 365, 1, null)]
    [InlineData(-1, -1, -1, 2, null)]
    [InlineData(365, 366, 365, 1, HabitEditPageView.OutOfRange)]
    [InlineData(365, 0, 365, 1, HabitEditPageView.OutOfRange)]
    [InlineData(0, 0, 0, 1, HabitEditPageView.OutOfRange)]
    [InlineData(-2, -2, -2, 1, HabitEditPageView.OutOfRange)]
    [InlineData(21, 21, 21, 0, HabitEditPageView.OutOfRange)]
    public void A_new_goal_needs_a_period_and_counts_of_at_least_one(int span, int days, int max, int perDay, string? refusal) =>
        Assert.Equal(refusal, HabitEditPageView.Refusal(span, days, max, perDay));

    /// <summary>
    /// Tab 0 adds 21 days. Tabs 1 and 4 add a month and a year and clamp to the last day that
    /// exists, so January 31 gives February 28. Tab 5, without end, is stored as the day before the
    /// start.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01", 0, "2026-03-22", 0)]
    [InlineData("2026-01-31", 1, "2026-02-28", 1)]
    [InlineData("2024-02-29", 4, "2025-02-28", 4)]
    [InlineData("2026-03-01", 5, "2026-02-28", 5)]
    [InlineData("2026-03-01", 6, "2026-03-10", 6)]
    public void End_choices_clamp_to_short_months_and_an_end_names_its_tab(string start, int tab, string end, int focus)
    {
        var from = NodaTime.Text.LocalDatePattern.Iso.Parse(start).Value;
        var to = NodaTime.Text.LocalDatePattern.Iso.Parse(end).Value;
        // Tab 6 stands for an end that matches no preset, March 10 here, so it has no preset date
        // to compare and only the reverse lookup is checked.
        if (tab < 6) Assert.Equal(to, HabitSetEndTimePageView.PresetEnd(tab, from));
        Assert.Equal(focus, HabitSetEndTimePageView.FocusIndex(from, to));
    }

    [Fact]
    public async Task The_editor_creates_a_goal_and_leaves_the_shown_one_alone_when_an_edit_fails()
    {
        MainLoop.Run(async () =>
        {
            var host = TodoListPageTests.OpenScreen();
            host.SwitchToModule(TodoAndHabitPageUIController.ModuleType.habit, fromScript: true);
            var page = (HabitMainPageView)host.habitController!;
            var editor = page.habitEditPage!;
            page.OnCreateNewHabit();
            for (var i = 0; i < 30; i++) Runtime.Tick(0.02);
            // The total is one more than the day field, since it counts the starting day too.
            Assert.Equal("365", editor.dayCountField.Text);
            Assert.Equal("共366天", editor.totalText.Text);
            // Without end, a later start still has no end; a start before today is refused.
            editor.OnChooseEnd(5);
            // Moving the start also moves the stored end; otherwise the end would no longer be the
            // day before the start, which is what marks a goal without end.
            editor.OnSetStartDays(editor.startDate.PlusDays(1));
            Assert.Equal("max", editor.dayCountField.Text);
            Assert.Null(HabitEditPageView.Refusal(-1, editor.targetDayCount, editor.maxTargetDayCount, 1));
            editor.OnSetStartDays(DateTimeUtil.Today().PlusDays(-1));
            Assert.Contains("选择的时间不能小于今天", Shown.Toasts);
            // A valid start is set again, and the preset chosen below replaces the missing end, so
            // the saved goal has the 21 days that the row shows.
            editor.OnSetStartDays(DateTimeUtil.Today());
            editor.nameField.Text = "喝水";
            editor.OnChooseEnd(0);
            Shot("habit-editor");
            await editor.OnSave();
            await page.LoadHabitItems();
            var row = Assert.Single(page.Rows);
            Assert.Equal("目标打卡21天，每日打卡1次", row.habitTargetDaysText.Text);
            Assert.Equal(HabitEditPageView.DefaultReward, row.habitData.reward);

            page.OnItemEdit(row);
            editor.nameField.Text = "多喝水";
            Faults.Fail("/habit-check-in/update", Tolvo.Server.FaultKind.FailBefore);
            // The failed save does not throw out of OnSave. The row must keep its old name, which
            // means the editor may not write into the shown goal before the server has accepted
            // the change.
            await editor.OnSave();
            Assert.Equal("喝水", row.habitData.target);
            // The fault is used up and the editor still holds the new name, so saving again is all
            // the user has to do.
            await editor.OnSave();
            Assert.Equal("多喝水", row.habitData.target);
            // Rules out that the new name lives only in the cached object.
            ApiClient.HabitCheckIn.goals = null;
            Assert.Equal("多喝水", (await Habits.Find()).Single().target);
            return true;
        });
        await Task.CompletedTask;
    }

    [Fact]
    public async Task History_sorts_goals_by_completion_and_makes_up_a_check_in_only_once_stored()
    {
        // A target of one day is complete after a single check-in, which puts this goal in the
        // finished list. Its period is set to 21 by hand, because the helper would make it 0.
        var quick = Goal("散步", 1, 1, HabitCheckInType.Exercise);
        quick.totalDays = 21;
        foreach (var g in new[] { Goal("早睡早起", -1, 1, HabitCheckInType.Life, special: true), Goal("读书", 21, 2, HabitCheckInType.Study), quick })
            await Habits.Create(g);
        var walk = (await Habits.Find()).Single(g => g.target == "散步");
        await Habits.AddRecord(walk, DateTimeUtil.Now);
        MainLoop.Run(async () =>
        {
            var host = TodoListPageTests.OpenScreen();
            host.SwitchToModule(TodoAndHabitPageUIController.ModuleType.habit, fromScript: true);
            var history = ((HabitMainPageView)host.habitController!).habitHistoryPage!;
            await history.Initialize();
            for (var i = 0; i < 30; i++) Runtime.Tick(0.02);
            // Rows(false) gives the goals still running, including the one without end, and
            // Rows(true) the completed ones.
            Assert.Equal(["早睡早起", "读书"], history.Rows(false).Select(r => r.habitData.target));
            Assert.Equal(["散步"], history.Rows(true).Select(r => r.habitData.target));
            Shot("habit-history");

            var book = history.Rows(false).Single(r => r.habitData.target == "读书");
            Faults.Fail("/habit-check-in/add-record", Tolvo.Server.FaultKind.FailBefore);
            // The failure is handled inside OnCheckIn, so the test looks for its traces: no
            // success toast and no record on the goal.
            await book.OnCheckIn();
            Assert.DoesNotContain("补卡成功", Shown.Toasts);
            Assert.Empty(book.habitData.records);
            // Three more calls walk through a limit of 2: the first is stored, the second
            // completes the day, and the third is turned away with its own message.
            await book.OnCheckIn();
            Assert.Contains("补卡成功", Shown.Toasts);
            PassTime(NodaTime.Duration.FromMinutes(10));
            await book.OnCheckIn();
            Assert.Contains("今日'读书'打卡任务已完成", Shown.Toasts);
            await book.OnCheckIn();
            Assert.Contains("今日已达成补卡次数", Shown.Toasts);

            history.habitStatisticPage!.Initialize(walk);
            for (var i = 0; i < 30; i++) Runtime.Tick(0.02);
            var stats = history.habitStatisticPage;
            Assert.Equal("1天", stats.totalCheckInDaysText.Text);
            // The 21 comes from totalDays, as the target of this goal is 1.
            Assert.Equal("1/21", stats.checkInDaysCompletionText.Text);
            // December 2026 begins on a Tuesday: one blank cell, then the 1st.
            Assert.Null(stats.days[0].date);
            Assert.Equal(new NodaTime.LocalDate(2026, 12, 1), stats.days[1].date);
            // Single also proves that today has just one cell in the calendar.
            Assert.True(stats.days.Single(d => d.date == DateTimeUtil.Today()).checkedIn);
            Shot("habit-statistics");
            return true;
        });
        await Task.CompletedTask;
    }
}
