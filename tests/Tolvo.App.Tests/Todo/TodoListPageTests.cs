using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using NodaTime;
using SkiaSharp;
using Tolvo.App.Tests.Support;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Input;
using Tolvo.Engine.UI;
using Tolvo.Server;

namespace Tolvo.App.Tests.Todo;

/// <summary>The to-do screen on the real store and backend, driven as a finger would, and drawn for looking at.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class TodoListPageTests : TodoServerFixture
{
    /// <summary>The interface installed and the to-do screen open on its to-do tab; on the bound main thread.</summary>
    internal static TodoAndHabitPageUIController OpenScreen()
    {
        // The platform is set before the interface is installed, and the pages are built under a
        // scene node already added to the runtime. Tests that need a different page repeat these
        // steps themselves instead of calling this.
        Host.Platform = new HeadlessPlatform();
        UISystem.Install();
        var scene = new Node("Scene");
        Runtime.AddRoot(scene);
        var host = TodoAndHabitPageUIController.Build(UIManager.Create(scene, "Pages"));
        Runtime.Tick(0.02);
        host.SwitchToModule(TodoAndHabitPageUIController.ModuleType.todo, fromScript: true);
        return host;
    }

    /// <summary>
    /// The pictures land beside the test binaries, under a folder that Shot creates on first use.
    /// </summary>
    static string GalleryFolder => Path.Combine(AppContext.BaseDirectory, "gallery");

    /// <summary>Runs the body on a bound main thread with the interface installed and the screen open.</summary>
    static void OnScreen(Func<TodoAndHabitPageUIController, Task> body) => MainLoop.Run(async () =>
    {
        // The to-dos a test wants listed at the start must be in the store before this call. The
        // 30 ticks of 0.02 give opening animations 0.6 seconds of simulated time before the body
        // looks at the screen.
        var host = OpenScreen();
        for (var i = 0; i < 30; i++) Runtime.Tick(0.02);
        await body(host);
        return true;
    });

    /// <summary>
    /// Stores six to-dos over four kinds of place in the list: unfinished from two days ago, open
    /// today, finished today, and tomorrow. Two of them carry reminders, today at 20:30 and
    /// tomorrow at 9:30.
    /// </summary>
    async Task Lifelike()
    {
        var today = Today;
        var desk = New("整理书桌", today.PlusDays(-2));
        var study = New("学习高等数学", today, TodoType.Focus);
        study.reminderInfo = ReminderInfo.For(study.description, today.At(new LocalTime(20, 30)));
        var report = New("写周报", today.PlusDays(1), TodoType.Focus);
        report.reminderInfo = ReminderInfo.For(report.description, today.PlusDays(1).At(new LocalTime(9, 30)));
        var call = New("给妈妈打电话", today);
        // An insert goes to the front of its day, so today's four end up in reverse of this order:
        // 学习高等数学, 跑步半小时, 买牛奶, 给妈妈打电话. The expected lists in the tests below depend on it.
        foreach (var t in new[] { desk, report, call, New("买牛奶"), New("跑步半小时", type: TodoType.Exercise), study })
            Assert.True(await Todos.Insert(t));
        // The call is already last in its day, so finishing it leaves the order as it was and
        // gives the tests a completed row below the open ones.
        Assert.True(await Todos.SetComplete(call, true));
    }

    /// <summary>
    /// Draws the whole interface at 0.4 scale and writes it as a PNG, replacing an earlier picture
    /// of the same name. The picture is for a person to look at; a test fails here only if drawing
    /// or writing throws.
    /// </summary>
    static string Shot(string name)
    {
        Directory.CreateDirectory(GalleryFolder);
        var path = Path.Combine(GalleryFolder, name + ".png");
        // Text and visibility may have changed since the last tick, so the layout is brought up to
        // date before drawing.
        UILayers.Root.LayoutNow();
        using var surface = UIRenderer.RenderToSurface(UILayers.Root, 0.4f);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }

    /// <summary>
    /// Turns the rows into strings in screen order. The first row of a group carries the group's
    /// header, which appears as a prefix: "[今天] 学习高等数学" is followed by a plain "跑步半小时". One
    /// comparison therefore checks grouping, order and text together.
    /// </summary>
    static List<string> Listed(TodoAndHabitPageUIController host) =>
        host.todoController.Rows.Select(r => (r.itemInfo.isHeader ? "[" + TodoTexts.Header(r.itemInfo) + "] " : "") + r.itemInfo.description).ToList();

    /// <summary>
    /// The unfinished to-do from two days ago comes under the history header and not under its own
    /// date, and tomorrow's comes last.
    /// </summary>
    [Fact]
    public async Task The_list_shows_history_today_and_tomorrow_in_their_groups()
    {
        await Lifelike();
        OnScreen(async host =>
        {
            Assert.Equal(["[历史未完成] 整理书桌", "[今天] 学习高等数学", "跑步半小时", "买牛奶", "给妈妈打电话", "[明天] 写周报"], Listed(host));
            Shot("todo-list");
            // This task is already complete, so the body goes on without waiting for a frame.
            await Task.CompletedTask;
        });
    }

    /// <summary>
    /// Nothing is inserted beforehand, so the list has no rows. The empty line is shown and hidden
    /// through its alpha, which is why the check reads 1 and not an active flag.
    /// </summary>
    [Fact]
    public void The_empty_list_shows_its_picture_and_line()
    {
        OnScreen(async host =>
        {
            Assert.Empty(host.todoController.Rows);
            Assert.Equal(1, host.todoController.nonMissionText.Alpha);
            Shot("todo-list-empty");
            await Task.CompletedTask;
        });
    }

    /// <summary>
    /// Loads one editor with a new to-do, a focus one with a reminder, a sleep one and a finished
    /// one in turn. Each load must replace what the previous one left in the fields.
    /// </summary>
    [Fact]
    public async Task The_editor_shows_the_todo_it_opens_whatever_its_kind()
    {
        await Lifelike();
        var sleep = New("早点睡", type: TodoType.Sleep);
        Assert.True(await Todos.Insert(sleep));
        OnScreen(async host =>
        {
            var page = host.todoController;
            var editor = page.todoEditPage!;
            page.OnOpenTodoItemCreatePage();
            for (var i = 0; i < 30; i++) Runtime.Tick(0.02);
            Assert.Equal(("新增事项", "", "设置日期"), (editor.titleText.Text, editor.descriptionInputField.Text, editor.OpenReminderPageButton.Label.Text));
            editor.OnCanceled();

            // This fills the editor from the row without popping it up, so the fields can be
            // checked straight away with no ticks. A focus to-do selects tab 2, and its reminder
            // appears on the button as month/day, two spaces, then the time.
            editor.RefreshDatasWhenClickTodoItem(page.Rows.Single(r => r.itemInfo.description == "学习高等数学"));
            Assert.Equal(("修改事项", 2, "12/18  20:30"), (editor.titleText.Text, editor.todoTypeTabBar.currentIndex, editor.OpenReminderPageButton.Label.Text));
            Assert.Contains("专注打卡", editor.tipText.Text);
            editor.RefreshDatasWhenClickTodoItem(page.Rows.Single(r => r.itemInfo.description == "早点睡"));
            Assert.Equal("早点睡", editor.descriptionInputField.Text);
            // 给妈妈打电话 is the to-do that Lifelike finished, and the editor hides its save button for
            // it.
            editor.RefreshDatasWhenClickTodoItem(page.Rows.Single(r => r.itemInfo.description == "给妈妈打电话"));
            Assert.False(editor.SaveTodoItemButton!.ActiveSelf);
            // Goes back to an open to-do with a reminder, so the pictures show the editor with its
            // save button and a time already set.
            editor.RefreshDatasWhenClickTodoItem(page.Rows.Single(r => r.itemInfo.description == "学习高等数学"));
            host.uiManager!.Popup(editor);
            for (var i = 0; i < 30; i++) Runtime.Tick(0.02);
            Shot("todo-editor");
            editor.OnOpenReminderSettingPage();
            for (var i = 0; i < 30; i++) Runtime.Tick(0.02);
            Shot("todo-reminder-picker");
            await Task.CompletedTask;
        });
    }

    /// <summary>
    /// The tip's text changes with the chosen kind, which can move the tab bar after the highlight
    /// has started towards its tab. The test compares the two centres once both have settled.
    /// </summary>
    [Fact]
    public async Task The_kind_highlight_stays_on_its_tab_when_the_tip_under_it_appears()
    {
        await Lifelike();
        OnScreen(async host =>
        {
            var page = host.todoController;
            var editor = page.todoEditPage!;
            page.OnOpenTodoItemCreatePage();
            for (var i = 0; i < 30; i++) Runtime.Tick(0.02);
            var bar = editor.todoTypeTabBar;
            // The order visits both kinds that have a tip and then returns to tab 0, so the
            // highlight is checked on moves in both directions.
            foreach (var (tab, tip) in new[] { (1, "运动打卡"), (2, "专注打卡"), (0, "") })
            {
                // The layout is refreshed before the button's centre is read; otherwise the press
                // could land where the tab stood before the last tip changed the page.
                UILayers.Root.LayoutNow();
                var button = bar.tabButtons[tab];
                UIInput.Handle(new PointerDown(button.WorldRect.Center, PointerButton.Left));
                Runtime.Tick(0.02);
                UIInput.Handle(new PointerUp(button.WorldRect.Center, PointerButton.Left));
                // Forty ticks give the highlight 0.8 seconds to slide, and the layout after them
                // brings both rectangles up to date for the comparison.
                for (var i = 0; i < 40; i++) Runtime.Tick(0.02);
                UILayers.Root.LayoutNow();
                Assert.Contains(tip, editor.tipText.Text);
                Assert.True(Vector2.Distance(button.WorldRect.Center, bar.selectedMask!.WorldRect.Center) < 1,
                    $"tab {tab}: highlight at {bar.selectedMask.WorldRect.Center}, tab at {button.WorldRect.Center}");
            }
            Shot("todo-editor-kind");
            await Task.CompletedTask;
        });
    }

    /// <summary>
    /// Runs twice, because the same editor and picker are reached from two hosts: the quick-add
    /// popup and the full to-do screen. Neither run opens the picker beforehand, so its very first
    /// state is what gets checked.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_picker_opened_the_first_time_in_a_run_shows_the_time_of_now_and_slides_its_time_wheels_in_and_out(bool quickAdd)
    {
        await Task.CompletedTask;
        App.Time.SetUtcNow(new DateTimeOffset(2026, 12, 18, 13, 37, 0, TimeSpan.Zero)); // 21:37 in Shanghai
        MainLoop.Run(async () =>
        {
            Host.Platform = new HeadlessPlatform();
            UISystem.Install();
            var scene = new Node("Scene");
            Runtime.AddRoot(scene);
            var stack = UIManager.Create(scene, "Pages");
            TodoEditPageControllerNew editor;
            // Both branches end with an editor ready for a new to-do; the steps after them are
            // shared.
            if (quickAdd)
            {
                var popup = FastTodoMainPageView.Build(stack);
                popup.InitializeWhenCreatNew();
                editor = popup.todoEditPage;
            }
            else
            {
                var host = TodoAndHabitPageUIController.Build(stack);
                Runtime.Tick(0.02);
                host.SwitchToModule(TodoAndHabitPageUIController.ModuleType.todo, fromScript: true);
                for (var i = 0; i < 30; i++) Runtime.Tick(0.02);
                host.todoController.OnOpenTodoItemCreatePage();
                editor = host.todoController.todoEditPage!;
            }
            for (var i = 0; i < 30; i++) Runtime.Tick(0.02);
            editor.OnOpenReminderSettingPage();
            for (var i = 0; i < 30; i++) Runtime.Tick(0.02);
            var picker = editor.reminderPageController!;
            // The picker starts with the time switched off, and the wheels are inactive, not
            // merely transparent.
            Assert.Equal((TodoReminderPageControllerNew.DisableReminderState, false), (picker.SpinnersAnimator.CurrentState, picker.TimeSpinners.ActiveSelf));

            // Presses and releases at the element's current centre, with one tick between the two
            // events. It does not tick after the release, so the caller has to run the ticks that
            // let the change play out.
            void Tap(UIElement e)
            {
                UILayers.Root.LayoutNow();
                UIInput.Handle(new PointerDown(e.WorldRect.Center, PointerButton.Left));
                Runtime.Tick(0.02);
                UIInput.Handle(new PointerUp(e.WorldRect.Center, PointerButton.Left));
            }
            Tap(picker.CalendarSettingToggle.Tabs[1]);
            for (var i = 0; i < 30; i++) Runtime.Tick(0.02);
            Assert.Equal((TodoReminderPageControllerNew.EnableReminderState, true, 1f), (picker.SpinnersAnimator.CurrentState, picker.TimeSpinners.ActiveSelf, picker.TimeSpinners.Alpha));
            // The clock reads 21:37 but the minute wheel shows 35, and the value the picker
            // returns is 21:35 as well: what is shown and what would be saved agree.
            Assert.Equal(("设置时间", "21", "35"), (picker.titleText.Text, picker.hourSpinner.currentSelection, picker.minuteSpinner.currentSelection));
            Assert.Equal(new LocalDateTime(2026, 12, 18, 21, 35), picker.UpdateReminderData());

            Tap(picker.CalendarSettingToggle.Tabs[0]);
            for (var i = 0; i < 30; i++) Runtime.Tick(0.02);
            Assert.Equal((TodoReminderPageControllerNew.DisableReminderState, false), (picker.SpinnersAnimator.CurrentState, picker.TimeSpinners.ActiveSelf));
            // With the time switched off again, the same date comes back at midnight, and the
            // 21:35 chosen before is dropped.
            Assert.Equal(new LocalDateTime(2026, 12, 18, 0, 0), picker.UpdateReminderData());
            return true;
        });
    }

    /// <summary>
    /// Three to-dos for today, two with reminders at 10:00 and 11:00 and one without, feed both the
    /// tips and the hatch, which are built without the to-do screen.
    /// </summary>
    [Fact]
    public async Task The_home_tips_count_down_to_the_next_reminder_and_the_hatch_lists_what_is_open()
    {
        var standup = New("晨会准备", type: TodoType.Focus);
        standup.reminderInfo = ReminderInfo.For(standup.description, Today.At(new LocalTime(10, 0)));
        var later = New("复习英语", type: TodoType.Focus);
        later.reminderInfo = ReminderInfo.For(later.description, Today.At(new LocalTime(11, 0)));
        var milk = New("买牛奶");
        foreach (var t in new[] { later, standup, milk }) Assert.True(await Todos.Insert(t));
        // 01:50:01 UTC is 09:50:01 in Shanghai, 9 minutes 59 seconds before the 10:00 reminder,
        // hence the "00:09:59" below.
        App.Time.SetUtcNow(new DateTimeOffset(2026, 12, 18, 1, 50, 1, TimeSpan.Zero));
        MainLoop.Run(async () =>
        {
            Host.Platform = new HeadlessPlatform();
            UISystem.Install();
            var tips = TodoReminderTipSpawner.Create();
            var hatch = TodoHatchController.Create();
            UILayers.Pages.Add((UIElement)tips.Node, (UIElement)hatch.Node);
            Runtime.Tick(0.02);
            // Exactly one badge is expected. The 11:00 reminder, still 1:09:59 away, gets none,
            // although the hatch lists its to-do.
            var badge = Assert.Single(tips.itemContent.Children).GetComponent<TodoReminderTipItemController>()!;
            Assert.Equal(("专注打卡", "00:09:59", "晨会准备"), (badge.typeText.Text, badge.timeText.Text, badge.item.description));
            Assert.Equal(["买牛奶", "晨会准备", "复习英语"], hatch.Shown());

            foreach (var t in new[] { standup, later, milk }) Assert.True(await Todos.SetComplete(t, true));
            // The hatch is told to load again after the store has changed, and only then is its
            // finished line checked.
            hatch.LoadTodoItems();
            Assert.Equal(("今日任务已全部完成", true), (hatch.nonMissionText.Text, hatch.nonMissionText.ActiveSelf));
            return true;
        });
    }

    /// <summary>
    /// Covers three uses of the popup's OK button: with no text, with a new to-do, and with an edit
    /// of yesterday's to-do, which is refused.
    /// </summary>
    [Fact]
    public async Task The_quick_add_popup_puts_a_new_todo_first_and_finds_no_past_one()
    {
        var old = New("昨天的事", Today.PlusDays(-1));
        Assert.True(await Todos.Insert(New("跑步半小时")));
        Assert.True(await Todos.Insert(old));
        MainLoop.Run(async () =>
        {
            Host.Platform = new HeadlessPlatform();
            UISystem.Install();
            var scene = new Node("Scene");
            Runtime.AddRoot(scene);
            var popup = FastTodoMainPageView.Build(UIManager.Create(scene, "Pages"));
            // Both callbacks raise the same counter, so it shows that the popup asked to close,
            // whichever of the two it used.
            var closed = 0;
            popup.InitializeAction(() => closed++, () => closed++, null);
            popup.InitializeWhenCreatNew();
            Runtime.Tick(0.02);
            popup.OnClickOkButton();
            Assert.Equal(["请输入内容!"], Shown.Toasts);
            Assert.Equal(0, closed);
            popup.todoEditPage.descriptionInputField.Text = "买牛奶";
            popup.OnClickOkButton();
            // The popup closes within the click, before the to-do is known to be stored. The loop
            // after this waits up to 200 frames for the second entry of today to appear.
            Assert.Equal(1, closed);
            for (var i = 0; i < 200 && Texts(Today).Count < 2; i++) await Frame.NextFrame();
            Assert.Equal(["买牛奶", "跑步半小时"], Texts(Today));

            popup.InitializeWhenModifyCurrent(old);
            popup.todoEditPage.descriptionInputField.Text = "改过的";
            popup.OnClickOkButton();
            // Gives a wrongly accepted edit 20 frames to reach the store, so that the unchanged
            // text below means something.
            for (var i = 0; i < 20; i++) await Frame.NextFrame();
            Assert.Contains("未找到原始数据", Shown.Toasts);
            Assert.Equal("昨天的事", Todos.Find(old.id)!.description);
            return true;
        });
    }

    /// <summary>
    /// The ten finished days run from 17 December (第1天) back to 8 December (第10天). They are missing
    /// from the list at first, since finished to-dos of past days appear only when they are pulled
    /// in.
    /// </summary>
    [Fact]
    public async Task Past_midnight_the_open_list_regroups_and_pulls_bring_older_days_seven_at_a_time()
    {
        for (var d = 1; d <= 10; d++)
        {
            var done = New("第" + d + "天", Today.PlusDays(-d));
            Assert.True(await Todos.Insert(done));
            Assert.True(await Todos.SetComplete(done, true));
        }
        foreach (var t in new[] { New("写周报"), New("买牛奶"), New("整理书桌") }) Assert.True(await Todos.Insert(t));
        OnScreen(async host =>
        {
            var page = host.todoController;
            Assert.Equal(["[今天] 整理书桌", "买牛奶", "写周报"], Listed(host));
            Assert.Equal(0, page.nonMissionText.Alpha);
            // The clock moves to 19 December while the screen stays open. The three open to-dos of
            // the 18th must move from the today group to the history group through ticks alone,
            // without the screen being opened again.
            App.Time.Advance(TimeSpan.FromDays(1));
            for (var i = 0; i < 15; i++) Runtime.Tick(0.02);
            Assert.Equal(["[历史未完成] 整理书桌", "买牛奶", "写周报"], Listed(host));
            // Nothing from today on: the empty line shows under the history block.
            Assert.Equal(1, page.nonMissionText.Alpha);
            Shot("todo-list-history-only");

            // The first pull brings the 17th back to the 11th, seven rows above the three in
            // history. The second brings the remaining three days, down to the 8th. Both return
            // false; the third finds nothing more, returns true and leaves the 13 rows as they
            // are.
            Assert.False(page.OnTodoItemLoadRefresh());
            Assert.Equal(7 + 3, page.Rows.Count);
            Assert.Equal("[12月11日] 第7天", Listed(host)[0]);
            Assert.False(page.OnTodoItemLoadRefresh());
            Assert.Equal("[12月8日] 第10天", Listed(host)[0]);
            Assert.True(page.OnTodoItemLoadRefresh());
            Assert.Equal(13, page.Rows.Count);
            await Task.CompletedTask;
        });
    }

    /// <summary>
    /// Checks a drag in the store as well as on the screen, since a row can look moved before its
    /// new order is saved.
    /// </summary>
    [Fact]
    public async Task A_row_dragged_to_the_top_of_its_day_is_stored_there_and_cannot_leave_its_group()
    {
        await Lifelike();
        OnScreen(async host =>
        {
            var page = host.todoController;
            Vector2 Centre(string text) { UILayers.Root.LayoutNow(); return page.Rows.Single(r => r.itemInfo.description == text).body.WorldRect.Center; }
            // Holds the press still for half a second, moves in 20 small steps, rests half a
            // second over the target, then releases and allows one second to settle. Swipe, in the
            // next test, starts moving after a single tick instead.
            void Drag(string from, Vector2 to)
            {
                var start = Centre(from);
                UIInput.Handle(new PointerDown(start, PointerButton.Left));
                for (var i = 0; i < 30; i++) Runtime.Tick(1 / 60.0);
                for (var i = 1; i <= 20; i++) { UIInput.Handle(new PointerMove(Vector2.Lerp(start, to, i / 20f))); Runtime.Tick(1 / 60.0); }
                for (var i = 0; i < 30; i++) Runtime.Tick(1 / 60.0);
                UIInput.Handle(new PointerUp(to, PointerButton.Left));
                for (var i = 0; i < 60; i++) Runtime.Tick(1 / 60.0);
            }

            // The target lies 40 units beyond the centre of today's first row, on the side that
            // puts the dragged row before it. The other three rows keep their order among
            // themselves.
            Drag("买牛奶", Centre("学习高等数学") + new Vector2(0, 40));
            for (var i = 0; i < 100 && Texts(Today)[0] != "买牛奶"; i++) await Frame.NextFrame();
            Assert.Equal(["买牛奶", "学习高等数学", "跑步半小时", "给妈妈打电话"], Texts(Today));
            Assert.Equal(["[历史未完成] 整理书桌", "[今天] 买牛奶", "学习高等数学", "跑步半小时", "给妈妈打电话", "[明天] 写周报"], Listed(host));

            // Into another day, or among the finished ones, no gap opens: the row stays where it was.
            Drag("写周报", Centre("学习高等数学"));
            // The drag is expected to change nothing, so the test waits 20 frames for a mistaken
            // save to show itself before checking.
            for (var i = 0; i < 20; i++) await Frame.NextFrame();
            Assert.Equal(["写周报"], Texts(Today.PlusDays(1)));
            Assert.Equal("[明天] 写周报", Listed(host)[^1]);
        });
    }

    /// <summary>
    /// The same swipe is made twice at the same spot, first with the create page open over the list
    /// and then without it. Only the second may delete.
    /// </summary>
    [Fact]
    public async Task A_swipe_deletes_its_row_at_once_but_not_through_a_popup_over_it()
    {
        await Lifelike();
        OnScreen(async host =>
        {
            var page = host.todoController;
            void Swipe(Vector2 start, float dx)
            {
                UIInput.Handle(new PointerDown(start, PointerButton.Left));
                Runtime.Tick(1 / 60.0);
                for (var i = 1; i <= 10; i++) { UIInput.Handle(new PointerMove(start + new Vector2(dx * i / 10, 0))); Runtime.Tick(1 / 60.0); }
                UIInput.Handle(new PointerUp(start + new Vector2(dx, 0), PointerButton.Left));
                for (var i = 0; i < 30; i++) Runtime.Tick(1 / 60.0);
            }
            UILayers.Root.LayoutNow();
            // The centre is read before the popup opens, so both swipes start exactly over the 买牛奶
            // row.
            var milk = page.Rows.Single(r => r.itemInfo.description == "买牛奶").body.WorldRect.Center;

            page.OnOpenTodoItemCreatePage();
            for (var i = 0; i < 30; i++) Runtime.Tick(1 / 60.0);
            Swipe(milk, -900);
            page.todoEditPage!.OnCanceled();
            for (var i = 0; i < 30; i++) Runtime.Tick(1 / 60.0);
            Assert.Contains(page.Rows, r => r.itemInfo.description == "买牛奶");

            Swipe(milk, -900);
            for (var i = 0; i < 100 && Texts(Today).Contains("买牛奶"); i++) await Frame.NextFrame();
            Assert.DoesNotContain("买牛奶", Texts(Today));
            Assert.DoesNotContain(page.Rows, r => r.itemInfo.description == "买牛奶");
            // The row went without a question to the user: no dialog was raised along the way.
            Assert.Empty(Shown.Dialogs);
        });
    }

    /// <summary>
    /// Records the taps instead of playing them, so a test can check their kind and number.
    /// </summary>
    sealed class CountingHaptics : com.TolvoTech.Tolvo3D.Scripts.Core.IHapticDevice
    {
        public readonly List<com.TolvoTech.Tolvo3D.Scripts.Core.HapticKind> Taps = [];
        public void Play(com.TolvoTech.Tolvo3D.Scripts.Core.HapticKind kind) => Taps.Add(kind);
    }

    [Fact]
    public async Task A_swipe_arms_past_its_threshold_with_a_tap_rests_open_when_released_short_of_the_stop_and_deletes_at_it()
    {
        await Lifelike();
        var haptics = new CountingHaptics();
        // The haptic device is shared static state. The finally block sets it back to null even
        // when a check fails, so later tests do not send their taps to this counter.
        com.TolvoTech.Tolvo3D.Scripts.Core.Haptics.Init(haptics);
        try
        {
            OnScreen(async host =>
            {
                var page = host.todoController;
                TodoItemControllerNew Milk() => page.Rows.Single(r => r.itemInfo.description == "买牛奶");
                UILayers.Root.LayoutNow();
                var row = Milk();
                // Distances are fractions of the row's own width, because the threshold and the
                // stop are fractions too. A pointer fraction of 0.73 lies between the arming
                // threshold of 0.7125 and the stop of 0.75.
                var width = row.body.ActualSize.X;
                var start = row.body.WorldRect.Center;
                void Step(float fraction)
                {
                    UIInput.Handle(new PointerMove(start + new Vector2(-fraction * width, 0)));
                    Runtime.Tick(1 / 60.0);
                }
                void Press() { UIInput.Handle(new PointerDown(start, PointerButton.Left)); Runtime.Tick(1 / 60.0); }
                void Release(float fraction)
                {
                    UIInput.Handle(new PointerUp(start + new Vector2(-fraction * width, 0), PointerButton.Left));
                    for (var i = 0; i < 40; i++) Runtime.Tick(1 / 60.0);
                }
                var icon = row.uiAnim.deletePlane;

                // Past 71.25 % of the row the icon moves to its armed place with one tap; back below, it returns.
                Press();
                // The last of these steps, 0.7, is still just short of the threshold, so the icon
                // has not moved over and no tap has been played.
                foreach (var f in new[] { 0.1f, 0.3f, 0.5f, 0.7f }) Step(f);
                Assert.True(row.uiAnim.isRight);
                Assert.Empty(haptics.Taps);
                Step(0.73f);
                // Holding the finger at 0.73 for a further quarter of a second gives the icon time
                // to reach its armed place, and shows that the tap is not repeated while the row
                // stays armed.
                for (var i = 0; i < 15; i++) Step(0.73f);
                Assert.False(row.uiAnim.isRight);
                Assert.Equal([com.TolvoTech.Tolvo3D.Scripts.Core.HapticKind.Light], haptics.Taps);
                Assert.True(icon.Translation.X < -0.4f * width, $"armed icon at {icon.Translation.X}");
                for (var i = 0; i < 15; i++) Step(0.6f);
                Assert.True(row.uiAnim.isRight);
                Assert.Equal(0, icon.Translation.X, 0.5f);
                Step(0.73f);
                Step(0.73f);
                // Arming again adds one tap to the first. The total of two also shows that falling
                // back below the threshold played none.
                Assert.Equal(2, haptics.Taps.Count);

                // Released armed but short of the stop: the row rests half open and stays.
                Release(0.73f);
                Assert.Equal(-0.25f * width, row.body.Translation.X, 1f);
                Assert.Equal(0, icon.Translation.X, 0.5f);
                for (var i = 0; i < 20; i++) await Frame.NextFrame();
                Assert.Contains("买牛奶", Texts(Today));
                // The very same row object is still in the list, so the release neither deleted
                // the to-do nor replaced its row.
                Assert.Same(row, Milk());

                // Dragged on to the stop (the card goes no further than 75 %), it is deleted at once.
                start = row.body.WorldRect.Center;
                Press();
                foreach (var f in new[] { 0.2f, 0.4f, 0.6f, 0.8f, 1f }) Step(f);
                Assert.Equal(-0.75f * width, row.body.Translation.X, 1f);
                Release(1f);
                for (var i = 0; i < 100 && Texts(Today).Contains("买牛奶"); i++) await Frame.NextFrame();
                Assert.DoesNotContain("买牛奶", Texts(Today));
                Assert.DoesNotContain(page.Rows, r => r.itemInfo.description == "买牛奶");
            });
        }
        finally
        {
            com.TolvoTech.Tolvo3D.Scripts.Core.Haptics.Init(null);
        }
    }

    /// <summary>
    /// Makes a save fail once while ticking and once while deleting, and checks that screen and
    /// store both keep the to-do as it was.
    /// </summary>
    [Fact]
    public async Task A_tick_that_fails_puts_the_row_back_and_a_failed_delete_keeps_it_and_its_event()
    {
        await Lifelike();
        OnScreen(async host =>
        {
            var page = host.todoController;
            var milk = page.Rows.Single(r => r.itemInfo.description == "买牛奶");
            // The fault is used up by one request: the same call further down succeeds without
            // anything being reset.
            Faults.Fail("/todo-list/upsert", FaultKind.FailBefore);
            await page.SetItemCompleted(milk, true);
            Assert.Contains("操作失败", Shown.Toasts);
            Assert.False(page.Rows.Single(r => r.itemInfo.description == "买牛奶").itemInfo.isCompleted);
            Assert.Equal(["[历史未完成] 整理书桌", "[今天] 学习高等数学", "跑步半小时", "买牛奶", "给妈妈打电话", "[明天] 写周报"], Listed(host));

            await page.SetItemCompleted(milk, true);
            // The list reads the same as after the failure, because 买牛奶 was the last open row and
            // stays ahead of the one finished earlier. The check of the store that follows is what
            // tells success from failure here.
            Assert.Equal(["[历史未完成] 整理书桌", "[今天] 学习高等数学", "跑步半小时", "买牛奶", "给妈妈打电话", "[明天] 写周报"], Listed(host));
            Assert.True(Todos.Find(milk.itemInfo.id)!.isCompleted);

            var study = page.Rows.Single(r => r.itemInfo.description == "学习高等数学");
            // Deleting saves through the same route as ticking, so this fault stops the delete
            // too, and the to-do must remain both in the list and in the store.
            Faults.Fail("/todo-list/upsert", FaultKind.FailBefore);
            await page.OnTodoItemConfirmDelete(study);
            Assert.Contains(page.Rows, r => r.itemInfo.description == "学习高等数学");
            Assert.NotNull(Todos.Find(study.itemInfo.id));
        });
    }
}

/// <summary>Reminders become one phone-calendar event each, which follows the to-do through edits, restarts and deletion.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class TodoReminderTests : TodoServerFixture
{
    /// <summary>The files of live events; a deleted event's file is its cancellation.</summary>
    string[] Events() => Files().Where(f => !File.ReadAllText(f).Contains("STATUS:CANCELLED")).ToArray();

    /// <summary>
    /// The calendar folder may not exist before the first event is written; that counts as no files
    /// instead of an error.
    /// </summary>
    string[] Files() => Directory.Exists(CalendarFolder) ? Directory.GetFiles(CalendarFolder, "*.ics") : [];

    string CalendarFolder => Path.Combine(App.DataPath, "host", "Calendar");

    /// <summary>
    /// Follows one to-do from creation through a text edit and a restart to its deletion, counting
    /// event files on the way. A second file would mean an edit made a new event instead of keeping
    /// the old one.
    /// </summary>
    [Fact]
    public async Task A_reminder_is_one_event_through_an_edit_and_goes_with_the_todo()
    {
        MainLoop.Run(async () =>
        {
            // The user is set before the screen opens because the user's id becomes part of the
            // event key, which the check for the ".user-100000042" ending relies on.
            com.TolvoTech.Tolvo3D.Scripts.Modules.User.UserManager.SetCurrentUser(new com.TolvoTech.Tolvo3D.Scripts.Modules.User.User { id = "100000042" });
            var host = TodoListPageTests.OpenScreen();
            var page = host.todoController;
            var editor = page.todoEditPage!;

            page.OnOpenTodoItemCreatePage();
            editor.descriptionInputField.Text = "";
            editor.OnOK();
            Assert.Equal(["请输入内容!"], Shown.Toasts);
            editor.descriptionInputField.Text = "开会";
            editor.OnReminderConfirm(new LocalDateTime(2026, 12, 20, 9, 30));
            Assert.Equal("12/20  09:30", editor.OpenReminderPageButton.Label.Text);
            editor.OnOK();
            // The to-do can be stored before its event exists, so the wait is for the reminder's
            // id and not just for the item. The pattern is also false while there is no item or no
            // reminder.
            await Until(() => Todos.defaultData.SelectMany(g => g.items).FirstOrDefault() is { reminderInfo.id: not null });
            var stored = Todos.defaultData.SelectMany(g => g.items).Single();
            Assert.Equal("【托沃TODO】 开会", stored.reminderInfo!.title);
            Assert.Single(Events());
            Assert.Contains("开会", File.ReadAllText(Events()[0]));
            Assert.Contains($"UID:{TodoCalendar.EventKey(stored.id)}@tolvo", File.ReadAllText(Events()[0]));
            Assert.EndsWith(".user-100000042", TodoCalendar.EventKey(stored.id));

            // A text edit keeps the reminder and its one event.
            var row = page.Rows.Single();
            page.todoEditPage!.RefreshDatasWhenClickTodoItem(row);
            editor.descriptionInputField.Text = "开会，带上周报";
            editor.OnOK();
            await Until(() => Todos.Find(stored.id)!.description == "开会，带上周报");
            // The new text is already stored at this point; ten more ticks leave room for a
            // surplus event to appear before the events are counted.
            for (var i = 0; i < 10; i++) Runtime.Tick(0.02);
            Assert.Single(Events());
            return true;
        });

        // After a restart the stored id still finds the event.
        await Relaunch(sameDevice: true);
        MainLoop.Run(async () =>
        {
            // The to-do is taken afresh from the store, since the restart replaced the objects
            // used in the first half.
            var todo = Todos.defaultData.SelectMany(g => g.items).Single();
            var host = TodoListPageTests.OpenScreen();
            await host.todoController.OnTodoItemConfirmDelete(host.todoController.Rows.Single());
            Assert.Null(Todos.Find(todo.id));
            return true;
        });
        Assert.Empty(Events());
        // Deletion leaves the event's file in place and turns it into a cancellation, so Events
        // finds nothing while Files still finds exactly one.
        Assert.Contains("METHOD:CANCEL", File.ReadAllText(Assert.Single(Files())));
    }

    /// <summary>
    /// Checks the condition once per frame for at most 500 frames and fails the test if it still
    /// does not hold. It returns without waiting when the condition is already true. It depends on
    /// frames going by, so it is called inside MainLoop.Run.
    /// </summary>
    static async Task Until(Func<bool> done)
    {
        for (var i = 0; i < 500 && !done(); i++) await Frame.NextFrame();
        Assert.True(done());
    }
}
