/*
 * Drives the home screen's pages headlessly and checks what a user would read on them: coin
 * gauges, listed to-dos and habits, calendar labels, personality scores and the targets of the
 * tour. Most tests hand their body to OnPages, which builds a fresh page stack on the main loop
 * and passes in the mounted pages. A body then fires events on the state machine or calls a page
 * directly, and awaits Settle so that transitions, refreshes and layout are finished before it
 * asserts. Static hooks that a test replaces are put back in a finally block, because they outlive
 * the test. The month grid test needs no pages and calls the calendar's cell function alone.
 */
using com.TolvoTech.Tolvo3D.Scripts.Home;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.Habits;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using NodaTime;
using SkiaSharp;
using Tolvo.App.Tests.Support;
using Tolvo.App.Tests.Todo;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.Home2;

/// <summary>The cabin chooser, the menu hub and its calendar on the home screen's page stack, on the fixture's clock.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class HomePagesTests : TodoServerFixture
{
    static string GalleryFolder => Path.Combine(AppContext.BaseDirectory, "gallery");

    /// <summary>
    /// Replaces the whole Current object through reflection, so coins not passed here fall back to
    /// their defaults. Call it before opening a page that is to show the values.
    /// </summary>
    static void SetCoins(int exercise, int focus, int sleep) =>
        typeof(DailyActivityInfo).GetProperty(nameof(DailyActivityInfo.Current))!
            .SetValue(null, new DailyActivityInfo { ExerciseCoin = exercise, FocusCoin = focus, SleepCoin = sleep });

    /// <summary>
    /// Runs a test body on the main loop against a newly mounted home stack. The order matters:
    /// package, platform and UI layers come first, then the root with its state machine, then the
    /// pages. The to-do pages are built before HomePages.Mount because the mount takes their
    /// quick-add page as an argument.
    /// </summary>
    static void OnPages(Func<HomePages, UIManager, Task> body) => MainLoop.Run(async () =>
    {
        TestPackage.Use();
        Host.Platform = new HeadlessPlatform();
        UISystem.Install();
        FrameworkOverlays.Install();
        // Busy buttons are static state, so a press left over from an earlier test could otherwise
        // still count here.
        ButtonPro.busyButtons.Clear();
        ButtonPro.PlaySound = _ => { };
        var root = new Node("MainScene");
        Runtime.AddRoot(root);
        root.AddComponent<UserStateMachineManager>();
        var stack = UIManager.Create(root, "HomePages");
        var (_, quickAdd) = TodoModule.BuildPages(stack);
        var pages = HomePages.Mount(stack, fastTodoPage: quickAdd);
        await Settle();
        try
        {
            await body(pages, stack);
        }
        finally
        {
            // Undoes SetCoins even when the body throws, so that the coins do not leak into the
            // next test.
            DailyActivityInfo.ResetForTests();
        }
        return true;
    });

    /// <summary>
    /// Lets 40 frames pass so that page transitions and started refreshes can run, then forces a
    /// layout so that rectangles read afterwards are current. It waits for no particular task: work
    /// held back by an unanswered fetch is still pending when it returns.
    /// </summary>
    static async Task Settle()
    {
        for (var i = 0; i < 40; i++) await Frame.NextFrame();
        UILayers.Root.LayoutNow();
    }

    /// <summary>
    /// Writes the current screen as a PNG at 0.4 scale into the gallery folder under the test
    /// output. Nothing compares the picture; it is there to be looked at, and a second shot with
    /// the same name overwrites the first.
    /// </summary>
    static void Shot(string name)
    {
        Directory.CreateDirectory(GalleryFolder);
        UILayers.Root.LayoutNow();
        using var surface = UIRenderer.RenderToSurface(UILayers.Root, 0.4f);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(GalleryFolder, name + ".png"), data.ToArray());
    }

    [Fact]
    public void Coin_progress_reads_as_a_whole_percentage_and_the_cap_note_shows_from_the_cap_on() => OnPages(async (pages, _) =>
    {
        var machine = UserStateMachineManager.Instance;
        // The focus goal is 140 coins. 139 / 140 is 99.3 %, which must read 99 and not round up to
        // a reached goal, and 175 / 140 must read 125 because the percentage is not clamped.
        var cases = new (int focus, string hub, bool capped)[]
        {
            (70, "今日专注舱金币获取进度50%", false),
            (139, "今日专注舱金币获取进度99%", false),
            (140, "今日专注舱金币获取进度100%", true),
            (175, "今日专注舱金币获取进度125%", true),
        };
        foreach (var (focus, hub, capped) in cases)
        {
            // Exercise and sleep stay fixed while focus varies; they are checked once, after the
            // loop.
            SetCoins(25, focus, 18);
            Assert.True(machine.TryTrigger(UserStateEvent.ToChoosePage));
            await Settle();
            Assert.Equal(capped, pages.Chooser.focusTipText.ActiveSelf);
            // The gauge carries the raw fraction, so with 175 coins it is expected at 1.25, above
            // a full bar.
            Assert.Equal(focus / 140f, pages.Chooser.focusProgress.Progress, 3);
            if (focus == 70) Shot("home-cabin-chooser");
            Assert.True(machine.TryTrigger(UserStateEvent.ToMenuPage));
            await Settle();
            Assert.Equal(hub, pages.Menu.focusTargetText.Text);
            // A single Back from the menu has to lead to a state that accepts ToChoosePage again,
            // or the next round's first trigger fails.
            Assert.True(machine.TryTrigger(UserStateEvent.Back));
            await Settle();
        }
        // 25 coins reading 25 % means an exercise goal of 100, and 18 coins reading 90 % means a
        // sleep goal of 20.
        Assert.Equal("今日运动舱金币获取进度25%", pages.Menu.exerciseTargetText.Text);
        Assert.Equal("今日休息舱金币获取进度90%", pages.Menu.sleepTargetText.Text);
    });

    [Fact]
    public void The_hub_lists_the_chosen_days_open_todos_and_a_ticked_one_stays_in_the_calendar() => OnPages(async (pages, _) =>
    {
        var today = Today;
        var read = New("读完一章", today, TodoType.Focus);
        var run = New("跑步半小时", today, TodoType.Exercise);
        var sleepEarly = New("早点睡", today, TodoType.Sleep);
        // A type the app does not know. The hub must still list it, while the calendar has to pass
        // over it without stopping.
        var odd = New("新版本的待办", today, "meditation");
        var tomorrow = New("明天寄信", today.PlusDays(1));
        foreach (var t in new[] { read, run, sleepEarly, odd, tomorrow }) Assert.True(await Todos.Insert(t));
        Assert.True(await Todos.SetComplete(run, true));

        var machine = UserStateMachineManager.Instance;
        Assert.True(machine.TryTrigger(UserStateEvent.ToMenuPage));
        await Settle();
        var menu = pages.Menu;
        // Sorted ordinally, as are the expected names, so the comparison checks which to-dos are
        // listed and not their order.
        string[] Listed() => menu.ListedTodos.Select(t => t.description).Order(StringComparer.Ordinal).ToArray();
        // Three of the five remain: the run is already complete and the letter belongs to
        // tomorrow.
        Assert.Equal(new[] { "新版本的待办", "早点睡", "读完一章" }.Order(StringComparer.Ordinal), Listed());
        Assert.Equal(today.Day.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.todayDayText.Text);
        Shot("home-menu-hub");

        // Refreshes started together list each to-do once.
        var first = menu.RefreshMenuUI();
        var second = menu.RefreshMenuUI();
        await Task.WhenAll(first, second);
        Assert.Equal(3, menu.ListedTodos.Count);

        // Setting the offset is enough to start a refresh for the new day; the test only waits for
        // it to finish.
        menu.offsetDays = 1;
        await Settle();
        Assert.Equal(["明天寄信"], Listed());
        menu.offsetDays = 0;
        await Settle();

        // A tick-off that fails takes its mark back and keeps the row.
        var report = TodoManager.ReportTodo;
        TodoManager.ReportTodo = _ => throw new HttpRequestException("offline");
        try
        {
            var row = menu.todoItemContent.Children.Select(c => c.GetComponent<TodoItemInMenuPage>()!).First(r => r.currentItemInfo.id == read.id);
            await row.OnComplete();
            Assert.False(row.completionTip.ActiveSelf);
            Assert.Contains("读完一章", Listed());
        }
        finally
        {
            TodoManager.ReportTodo = report;
        }

        // With reporting restored, the same to-do is completed through the page, which answers
        // true and drops it from the list.
        Assert.True(await menu.OnTodoItemComplete(menu.ListedTodos.First(t => t.id == read.id)));
        await Settle();
        Assert.DoesNotContain("读完一章", Listed());

        await menu.OpenCalendarPage();
        await Settle();
        var cells = MenuCalendarPageController.Cells(today);
        // Flattening the week panels gives the cells in the same order as Cells, so today's index
        // in one finds its cell in the other.
        var cell = menu.calendarPage.menuPageCalendarWeekPanel.SelectMany(w => w).ElementAt(Array.IndexOf(cells, today));
        // Done and open alike; no sleep label; the unknown kind is skipped and the month still fills.
        Assert.Equal(new[] { "专注待办", "运动待办" }.Order(StringComparer.Ordinal), cell.Labels.Order(StringComparer.Ordinal));
        // The expected titles tie this test to a fixture clock in December 2026, and one month
        // forward has to carry into the next year.
        Assert.Equal("2026年12月", menu.calendarPage.chosenDateText.Text);
        Shot("home-menu-calendar");
        menu.calendarPage.SwitchMonth(1);
        Assert.Equal("2027年1月", menu.calendarPage.chosenDateText.Text);
    });

    [Fact]
    public void Habit_rows_list_every_goal_once_check_in_from_the_hub_and_run_through_the_calendar() => OnPages(async (pages, _) =>
    {
        var today = Today;
        // Two check-ins a day are needed. With a start two days ago and a length of 3, the last
        // labelled day is start + 3, which is tomorrow.
        var early = new HabitCheckInGoal { id = "g1", target = "早睡早起", startDate = today.PlusDays(-2), totalDays = 3, targetDays = 3, targetCountPerDay = 2 };
        // A targetDays of -1 marks a goal without an end.
        var water = new HabitCheckInGoal { id = "g2", target = "喝水", startDate = today.PlusDays(3), targetDays = -1, targetCountPerDay = 1 };
        // Each fetch waits until the test answers it, so refreshes can overlap as they would on a slow network.
        var answers = new Queue<TaskCompletionSource<List<HabitCheckInGoal>>>();
        // Stands in for the habit fetch and returns a task that stays open until AnswerAll
        // completes it.
        Task<List<HabitCheckInGoal>> Find()
        {
            var answer = new TaskCompletionSource<List<HabitCheckInGoal>>();
            answers.Enqueue(answer);
            return answer.Task;
        }
        // Answers the waiting fetches oldest first, and also those that get queued while it runs.
        // Each answer holds the same two goal objects, so check-ins added to a goal survive later
        // refreshes.
        void AnswerAll()
        {
            while (answers.Count > 0) answers.Dequeue().SetResult([early, water]);
        }
        var menu = pages.Menu;
        menu.FindHabits = Find;
        menu.calendarPage.FindHabits = Find;
        var failCheckIn = false;
        // Adds the check-in to the goal in memory, or throws before touching it, so a failed
        // check-in leaves the count as it was.
        menu.AddHabitRecord = (g, t) =>
        {
            if (failCheckIn) throw new HttpRequestException("offline");
            g.AddCheckIn(t);
            return Task.CompletedTask;
        };

        Assert.True(UserStateMachineManager.Instance.TryTrigger(UserStateEvent.ToMenuPage));
        await Settle();
        // Opening the menu has already started a refresh of its own, so this one overlaps it. Both
        // get the same answer, and the hub must still show two rows and not four.
        var second = menu.RefreshMenuUI();
        AnswerAll();
        await second;
        await Settle();
        string[] Habits() => menu.HabitRows.Select(r => r.nameText.Text).ToArray();
        Assert.Equal(["早睡早起", "喝水"], Habits());
        Assert.True(menu.habitSection.ActiveSelf);
        Shot("home-menu-hub-habits");

        // The same goals whatever the day.
        menu.offsetDays = -1;
        await Settle();
        AnswerAll();
        await Settle();
        Assert.Equal(["早睡早起", "喝水"], Habits());

        var row = menu.HabitRows[0];
        // The goal asks for two a day: the first check-in reads 1/2, the failed one leaves 1/2,
        // and the next reaches 2/2 and disables the button.
        await row.OnComplete();
        Assert.Equal("1/2", row.countText.Text);
        failCheckIn = true;
        await row.OnComplete();
        Assert.Equal("1/2", row.countText.Text);
        failCheckIn = false;
        await row.OnComplete();
        Assert.Equal("2/2", row.countText.Text);
        Assert.False(row.completeButton.Interactable);

        // This await finishes while the calendar's fetch is still unanswered, so opening the page
        // must not wait for the goals; the labels come only after AnswerAll.
        await menu.OpenCalendarPage();
        await Settle();
        AnswerAll();
        await Settle();
        var cells = MenuCalendarPageController.Cells(today);
        // Gives the labels drawn on a day, or an empty list when the day is not in today's month.
        // The Contains checks below therefore need today - 2 and today + 12 to fall in the same
        // month, which in a month of 31 days means a today from the 3rd to the 19th.
        string[] LabelsOn(LocalDate day)
        {
            var i = Array.IndexOf(cells, day);
            return i < 0 ? [] : menu.calendarPage.menuPageCalendarWeekPanel.SelectMany(w => w).ElementAt(i).Labels.ToArray();
        }
        // From its start through its end, both included; the goal without an end runs on from its start.
        Assert.Contains("早睡早起", LabelsOn(today.PlusDays(-2)));
        Assert.Contains("早睡早起", LabelsOn(today.PlusDays(1)));
        Assert.DoesNotContain("早睡早起", LabelsOn(today.PlusDays(2)));
        Assert.DoesNotContain("喝水", LabelsOn(today.PlusDays(2)));
        Assert.Contains("喝水", LabelsOn(today.PlusDays(3)));
        Assert.Contains("喝水", LabelsOn(today.PlusDays(12)));
        // Asks the rule directly, since a day three years ahead has no cell in the shown month.
        Assert.True(MenuCalendarPageController.Runs(water, today.PlusYears(3)));
        Shot("home-menu-calendar-habits");

        // A month switched away from while its goals were fetched is not drawn over the newer one.
        menu.calendarPage.SwitchMonth(1);
        menu.calendarPage.SwitchMonth(-1);
        AnswerAll();
        await Settle();
        Assert.Contains("早睡早起", LabelsOn(today.PlusDays(-2)));
    });

    [Fact]
    public void What_the_tour_points_at_is_on_screen_and_clear_of_the_bottom_bar_where_it_points() => OnPages(async (pages, _) =>
    {
        var bar = new BottomBarController();
        Runtime.AddRoot(new Node("Bar").With(bar));
        pages.Menu.FindHabits = () => Task.FromResult(new List<HabitCheckInGoal> { new() { id = "g", target = "早睡早起", startDate = Today, targetDays = -1 } });
        await Settle();
        // The bar's top is the highest upper edge among its three buttons. World coordinates grow
        // upwards here, so a target is clear of the bar when its lower edge, Y, is at or above
        // this value.
        var barTop = new[] { bar.openTolvoPageButton, bar.openMenuPageButton, bar.openChooseCarbinsPageButton }.Max(b => b.WorldRect.Top);
        // Guards the checks below: a bar that was not laid out could report a top near 0, and then
        // nothing would ever count as hidden behind it.
        Assert.InRange(barTop, 100, 500);
        var problems = new List<string>();
        // Notes a problem instead of failing, so one run names every step that is wrong. A target
        // must exist, be active with a real size, and lie wholly between the bar's top, the
        // screen's top and both sides.
        void Reachable(string step, UIElement? target)
        {
            UILayers.Root.LayoutNow();
            if (target == null) { problems.Add(step + ": missing"); return; }
            var r = target.WorldRect;
            if (!target.ActiveInHierarchy || r.Width <= 0 || r.Height <= 0) problems.Add(step + ": not shown");
            else if (r.Y < barTop || r.Top > UILayers.Root.WorldRect.Top || r.X < 0 || r.Right > UILayers.Root.WorldRect.Right) problems.Add($"{step}: at {r}, the bar's top at {barTop}");
        }
        // A position of 1 shows the top of the content and 0 its bottom.
        async Task Scroll(ScrollView view, float to)
        {
            view.NormalizedPosition = to;
            await Settle();
        }
        var machine = UserStateMachineManager.Instance;

        // The menu page: from the top, the to-do button and the day's items; at the bottom, the activity overview.
        Assert.True(machine.TryTrigger(UserStateEvent.ToMenuPage));
        await Settle();
        var menu = pages.Menu;
        await Scroll(menu.layoutScrollRect, 1);
        Reachable("to-do page", menu.openTodoPageButton);
        Reachable("the day's items", menu.todayItemsPanel);
        await Scroll(menu.layoutScrollRect, 0);
        Reachable("activity overview", menu.activityOverviewPanel);
        Assert.True(machine.TryTrigger(UserStateEvent.Back));
        await Settle();

        // The cabin chooser: its cards, the exercise gauge and the rules.
        Assert.True(machine.TryTrigger(UserStateEvent.ToChoosePage));
        await Settle();
        Reachable("exercise gauge", pages.Chooser.exerciseProgress);
        Reachable("rules", pages.Chooser.openIntroductionPageButton);
        // The cards have no field of their own here, so the content of the chooser's first scroll
        // view stands for them; if none is found, the step is reported as missing.
        Reachable("cabin cards", pages.Chooser.Node.Descendants().OfType<ScrollView>().FirstOrDefault()?.Content as UIElement);
        Assert.True(machine.TryTrigger(UserStateEvent.Back));
        await Settle();

        // The creature menu: the editor's button at the bottom, the scores and the close button at the top.
        Assert.True(machine.TryTrigger(UserStateEvent.ToTolvoMenu));
        await Settle();
        var creature = pages.Creature;
        await Scroll(creature.LayoutScrollRect, 0);
        Reachable("appearance editor", creature.openAppearenceEditPageButton);
        await Scroll(creature.LayoutScrollRect, 1);
        Reachable("scores", creature.Node.Descendants().OfType<UIElement>().FirstOrDefault(e => e.Name == "Scores"));
        Reachable("back home", creature.closeButton);
        Assert.Empty(problems);
    });

    /// <summary>
    /// Here lead is the number of empty cells before the 1st, from 0 for a Monday to 6 for a
    /// Sunday. The grid always has 6 weeks of 7 cells, so December 2026 with lead 1 fills cells 1
    /// to 31 and leaves 10 empty at the end.
    /// </summary>
    [Theory]
    [InlineData(2024, 1, 0, 31)]   // starts on a Monday
    [InlineData(2023, 10, 6, 31)]  // starts on a Sunday
    [InlineData(2026, 12, 1, 31)]  // a December: nothing spills into January
    [InlineData(2021, 2, 0, 28)]   // four full weeks
    public void The_month_grid_is_monday_first_with_empty_cells_around_the_month(int year, int month, int lead, int days)
    {
        // The 17th is an arbitrary day: the grid depends on the month, not on the day passed in.
        var cells = MenuCalendarPageController.Cells(new LocalDate(year, month, 17));
        Assert.Equal(42, cells.Length);
        Assert.All(cells.Take(lead), c => Assert.Null(c));
        Assert.Equal(new LocalDate(year, month, 1), cells[lead]);
        Assert.Equal(new LocalDate(year, month, days), cells[lead + days - 1]);
        Assert.All(cells.Skip(lead + days), c => Assert.Null(c));
    }

    [Fact]
    public void Creature_scores_and_the_daily_settlement_read_truncated_scores_and_their_change() => OnPages(async (pages, _) =>
    {
        // A score from -1 to 1 is shown as (score + 1) / 2. Exercise at -0.375 gives 0.3125 and
        // reads 31, and focus at 0.76 gives 0.88 and reads 88.
        TolvoPageController.currentPersonality = () => new PersonalityScores(sleep: 0.5, exercise: -0.375, focus: 0.76, play: 0);
        // The pair is yesterday, then today. Each side is cut to whole points before the two are
        // subtracted.
        DailySettlementPageView.personalities = () => (new PersonalityScores(sleep: 0.5, exercise: 0.125, focus: 0.2, play: 0), new PersonalityScores(sleep: 0.25, exercise: 0.25, focus: 0.2, play: 0));
        try
        {
            var machine = UserStateMachineManager.Instance;
            Assert.True(machine.TryTrigger(UserStateEvent.ToTolvoMenu));
            await Settle();
            var menu = pages.Creature;
            Assert.Equal(0.3125f, menu.exerciseScoreProgressScrollBar.Progress, 4);
            Assert.Equal("当前分数31", menu.exerciseScoreText.Text);
            Assert.Equal("当前分数88", menu.focusScoreText.Text);
            Shot("home-creature-menu");

            // The answer book closed before the menu hid under it: the menu stays shown.
            var opened = menu.OnAnswersBookOpened();
            menu.OnAnswersBookClosed();
            await opened;
            Assert.True(menu.Node.ActiveSelf);
            var longer = menu.OnAnswersBookOpened();
            await longer;
            Assert.False(menu.Node.ActiveSelf);
            menu.OnAnswersBookClosed();
            Assert.True(machine.TryTrigger(UserStateEvent.Back));

            await pages.Settlement.UpdateData();
            var d = pages.Settlement;
            // Yesterday 0.5625 is cut to 56 and today 0.625 to 62, a rise of 6.
            Assert.Equal(("增加", "6分"), (d.exercise.change.Text, d.exercise.value.Text));
            Assert.Equal((0.56f, 0.62f), (d.exercise.yesterday.Progress, d.exercise.today.Progress));
            // Sleep falls from 75 to 62, so 13 points, although the uncut difference is 12.5.
            Assert.Equal(("减少", "13分"), (d.sleep.change.Text, d.sleep.value.Text));
            // An unchanged score takes the wording of an increase, with 0 points.
            Assert.Equal(("增加", "0分"), (d.focus.change.Text, d.focus.value.Text));
            d.uiManager.Popup(d);
            await Settle();
            Shot("home-daily-settlement");
            d.OnClosePage();

            // With no scores for yesterday, the page counts from a score of 0, drawn at 0.5.
            // Today's 0.5 is drawn at 0.75, hence 25 points up.
            DailySettlementPageView.personalities = () => (null, new PersonalityScores(0, 0.5, 0, 0));
            await d.UpdateData();
            Assert.Equal((0.5f, 0.75f), (d.exercise.yesterday.Progress, d.exercise.today.Progress));
            Assert.Equal(("增加", "25分"), (d.exercise.change.Text, d.exercise.value.Text));
        }
        finally
        {
            // Both delegates are static, so the real sources go back in place for later tests.
            TolvoPageController.currentPersonality = TolvoPageController.CurrentPersonality;
            DailySettlementPageView.personalities = DailySettlementPageView.StoredPersonalities;
        }
    });
}
