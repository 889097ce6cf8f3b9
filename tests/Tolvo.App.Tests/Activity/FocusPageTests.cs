/*
 * Drives the focus pages through taps, slides and direct page calls while an in-process backend
 * keeps the records and coins. Run starts a world, builds the interface and hands a test its
 * Pages; tests that need a kill go through Relaunch, which drops the managers, builds the pages
 * again and lets the main scene take up the backup. Time moves by Advance on the sandbox's clock,
 * while animations and page changes need frames, so tests do both and then wait for the stack to
 * stop being busy. Managers, dialog and native lock are static state shared across tests, hence
 * the common collection and the clean-up when the world is disposed.
 */
using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using Tolvo.App.Tests.Support;
using static Tolvo.App.Tests.Support.PageDriver;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.Activity;

/// <summary>The running focus page, driven as a user would, against the real backend.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class FocusPageTests
{
    /// <summary>
    /// Running is the page Main itself holds, so the two belong to one build. After Relaunch an
    /// earlier Pages points at views of the killed run; go on with the returned one.
    /// </summary>
    sealed record Pages(ActivityWorld World, FocusMainPageView Main, FocusFunctionPageView Running, UIManager Stack);

    /// <summary>
    /// The world is disposed when the body ends or throws, and its disposal kills the managers, so
    /// a failed test does not leave a running focus to the next.
    /// </summary>
    static void Run(Func<Pages, Task> body) => MainLoop.Run(async () =>
    {
        await using var world = await ActivityWorld.Start();
        var pages = await Build(world);
        pages.Main.Initialize();
        await Until(() => !pages.Stack.uiIsBusy);
        pages.Stack.Back();
        await body(pages);
        return true;
    });

    /// <summary>The interface and the focus pages, as the main scene builds them at each start.</summary>
    static async Task<Pages> Build(ActivityWorld world)
    {
        var stack = PageStack("FocusPages");
        ActivityModule.Register();
        var main = FocusPages.Mount(stack);
        await Frame.NextFrame();
        return new Pages(world, main, main.funtionPageView, stack);
    }

    /// <summary>The start-up after a kill: the backup is found and the main scene takes it up.</summary>
    static async Task<Pages> Relaunch(ActivityWorld world)
    {
        // The kill comes first so that the new pages meet fresh managers. It also sets the static
        // MainSceneStartup.stateType back to Normal, which is why the backup is loaded before the
        // startup component is added below.
        world.Kill();
        var pages = await Build(world);
        Assert.True(ActivityModule.TryLoadActivity());
        var scene = new Node("MainScene");
        Runtime.AddRoot(scene);
        scene.AddComponent<com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine.MainSceneStartup>();
        // Waits for the restored running page to be on top with no transition left. A focus that
        // had already ended moves on to its settlement without further input, so a caller
        // expecting that waits for it separately.
        await Until(() => pages.Stack.pageStack.TryPeek(out var top) && top == pages.Running.Node && !pages.Stack.uiIsBusy);
        return pages;
    }

    /// <summary>
    /// Starts a focus with the target now set on the main page, forty minutes by default. With no
    /// to-dos given, the picker is not opened and the focus runs without one.
    /// </summary>
    static async Task Start(Pages pages, params string[] todos)
    {
        // Run has already initialized the main page, but a test that calls Build itself has not,
        // and StartFunction needs the view model. These are the same steps as in Run.
        if (pages.Main.functionPageViewModel == null)
        {
            pages.Main.Initialize();
            await Until(() => !pages.Stack.uiIsBusy);
            pages.Stack.Back();
        }
        if (todos.Length > 0) await Choose(pages, todos);
        await pages.Main.StartFunction();
        await Until(() => !pages.Stack.uiIsBusy);
    }

    /// <summary>Adds focus to-dos for today and picks them on the picker, as a user would.</summary>
    static async Task Choose(Pages pages, string[] todos)
    {
        // The to-dos are typed Focus and dated today to be offered by the picker. Their texts have
        // to be unique within a test, because Ticked looks them up by text.
        foreach (var text in todos)
            Assert.True(await TodoManager.Instance.Insert(new TodoItem
            {
                id = Guid.NewGuid().ToString(),
                type = TodoType.Focus,
                description = text,
                date = com.TolvoTech.Tolvo3D.Scripts.Core.DateTimeUtil.Today(),
            }));
        var summary = pages.Main.setTargetDescriptionPageView;
        pages.Stack.Popup(summary);
        summary.Initialize();
        summary.OnOpenSetTodoItemPage();
        await Until(() => !pages.Stack.uiIsBusy);
        for (var i = 0; i < 10; i++) await Frame.NextFrame();
        var picker = summary.setTodoItemPageView;
        // Taps all rows on offer, from a copy of the list so that a change among the children
        // cannot break the loop. The count below then also proves that the picker offered nothing
        // but the to-dos just added.
        foreach (var row in picker.chosableTodoItemContent.Children.OfType<UIElement>().ToList()) Tap(row);
        Assert.Equal(todos.Length, picker.chosenItem.Count);
        for (var i = 0; i < 10; i++) await Frame.NextFrame();
        Shot("focus-todo-picker");
        Tap(picker.okButton);
        await Until(() => !pages.Stack.uiIsBusy);
        Assert.Equal("已选择", summary.targetTodoItemText.Text);
        // OK closed the picker but left the summary popup under it, whose text was just checked;
        // this takes the summary away so that the caller starts from the main page.
        pages.Stack.Back();
        await Until(() => !pages.Stack.uiIsBusy);
    }

    /// <summary>
    /// Reads the local to-do data, not the backend. Single throws when the text is missing or
    /// occurs twice, so a lost to-do fails the test instead of passing as not ticked.
    /// </summary>
    static bool Ticked(string text) =>
        TodoManager.Instance.defaultData.SelectMany(g => g.items).Single(t => t.description == text).isCompleted;

    [Fact]
    public void The_default_focus_counts_down_forty_minutes_into_overtime_and_pays_a_coin_a_minute() => Run(async pages =>
    {
        var running = pages.Running;
        var screen = new HeadlessPlatform();
        // Installed before the start, since starting the focus is what forbids the screen to
        // sleep; the end has to allow it again.
        Host.Platform = screen;
        await Start(pages, "学习高等数学");
        Assert.False(screen.ScreenCanSleep);
        Assert.Equal("倒计时40分钟", running.targetText.Text);
        Assert.Equal("已选择", running.todoItemText.Label.Text);
        // 40:00 less 16:19 leaves 23:41. The frame after the advance lets the page redraw its
        // time.
        pages.World.Advance(TimeSpan.FromMinutes(16) + TimeSpan.FromSeconds(19));
        await Frame.NextFrame();
        Assert.Equal("23:41", running.timeText.PlainText);
        Shot("focus-running");

        // 16:19 and 24:46 make 41:05, which is 1:05 past the plan. Overtime is shown as a positive
        // time, so the changed target text is what tells it from time left.
        pages.World.Advance(TimeSpan.FromMinutes(24) + TimeSpan.FromSeconds(46));
        await Frame.NextFrame();
        Assert.Equal("01:05", running.timeText.PlainText);
        Assert.Equal("已超时", running.targetText.Text);

        await Slide(running.slideComponent);
        await Until(() => DialogController.Instance.IsShown);
        Assert.Equal("结束专注", DialogController.Instance.titleText.Text);
        // A second slide while the question stands starts nothing.
        await Slide(running.slideComponent);
        Shot("focus-end-dialog");
        Tap(DialogController.Instance.okButton.Button);
        var settlement = running.settlementPageView;
        // The page being active is not enough: the award text is awaited too, so the checks below
        // run once the reward is known.
        await Until(() => settlement.Node is UIElement { ActiveSelf: true } && settlement.awardTip.Text == "获得了以下奖励：");
        for (var i = 0; i < 10; i++) await Frame.NextFrame();
        Shot("focus-settlement");
        // One coin for each full minute: 41:05 pays 41, overtime included.
        Assert.Equal((1, 41), await pages.World.FocusToday());
        Assert.True(screen.ScreenCanSleep);
        Assert.Equal(41, DailyActivityInfo.Current.FocusCoin);
        // The finished to-do must leave both the running page and the target summary, or the next
        // focus would start with it still chosen.
        Assert.Empty(running.viewModel.ChosenTodoItem);
        Assert.Equal("未选择", running.todoItemText.Label.Text);
        Assert.True(Ticked("学习高等数学"));
        pages.Main.setTargetDescriptionPageView.Initialize();
        Assert.Equal("未选择", pages.Main.setTargetDescriptionPageView.targetTodoItemText.Text);
    });

    /// <summary>
    /// Ten minutes is the inclusive limit: 599 seconds lead to the page that drops the focus, 600
    /// seconds to the dialog that offers to end and save it.
    /// </summary>
    [Theory]
    [InlineData(599, false)]
    [InlineData(600, true)]
    public void Under_ten_minutes_a_focus_can_only_be_dropped(int seconds, bool asks) => Run(async pages =>
    {
        var running = pages.Running;
        await Start(pages, "跑步半小时");
        pages.World.Advance(TimeSpan.FromSeconds(seconds));
        await Frame.NextFrame();
        await Slide(running.slideComponent);
        if (asks)
        {
            await Until(() => DialogController.Instance.IsShown);
            // The slide is locked while the question stands and comes back after the cancel, which
            // must leave the same focus running.
            Assert.False(running.slideComponent.canSlide);
            for (var i = 0; i < 10; i++) await Frame.NextFrame();
            Tap(DialogController.Instance.cancelButton.Button);
            await Until(() => !DialogController.Instance.IsShown);
            await Until(() => running.slideComponent.canSlide);
            Assert.NotNull(FocusManager.Instance.currentFocus);
            Assert.True(FocusManager.Instance.currentFocus!.isInActivity);
            return;
        }
        var reconfirm = running.terminateFunctionReconfirmPageView;
        await Until(() => reconfirm.Node is UIElement { ActiveSelf: true } && !pages.Stack.uiIsBusy);
        Shot("focus-reconfirm");
        Tap(reconfirm.okButton);
        var settlement = running.settlementPageView;
        await Until(() => settlement.Node is UIElement { ActiveSelf: true } && settlement.awardTip.Text == "未获得奖励");
        // Dropping stores no record and removes the backup, yet the chosen to-do is still ticked
        // off below.
        Assert.Empty(await pages.World.StoredFocusMinutes());
        Assert.Null(ActivitySaver.Instance.Load());
        Assert.Empty(running.viewModel.ChosenTodoItem);
        Assert.True(Ticked("跑步半小时"));
    });

    /// <summary>
    /// Run is not used, because the focus begins through the manager with no pages at all; Relaunch
    /// then builds the first ones.
    /// </summary>
    [Fact]
    public void A_focus_killed_twelve_minutes_in_and_started_five_minutes_later_shows_twenty_three_minutes_left() => MainLoop.Run(async () =>
    {
        await using var world = await ActivityWorld.Start();
        FocusManager.Instance.InitCountDown(NodaTime.Duration.FromMinutes(40), "自律", isLockScreen: false);
        FocusManager.Instance.Begin();
        world.Advance(TimeSpan.FromMinutes(12));
        await Frame.NextFrame();
        // No frame runs between this advance and the kill inside Relaunch, so the time left has to
        // come from the backup and the clock: 40 - 12 - 5 = 23 minutes.
        world.Advance(TimeSpan.FromMinutes(5));
        var pages = await Relaunch(world);
        Assert.Equal("23:00", pages.Running.timeText.PlainText);
        Assert.Equal("未选择", pages.Running.todoItemText.Label.Text);
        Assert.True(pages.Running.slideComponent.canSlide);
        return true;
    });

    /// <summary>
    /// The answer of the upload lost once, or the achievement report failing after the backend paid: the user meets
    /// no question and the settlement shows the reward, paid once.
    /// </summary>
    [Theory]
    [InlineData("/activity/add")]
    [InlineData("/achievement/dispatch-focus")]
    public void A_single_lost_answer_still_reaches_the_settlement_with_the_reward(string path) => Run(async pages =>
    {
        await Start(pages);
        pages.World.Advance(TimeSpan.FromMinutes(30));
        // Added without a count, the fault hits one request and is then used up, so the next call
        // to the same path gets through.
        pages.World.Faults.Add(path, Tolvo.Server.FaultKind.FailAfter);
        // Calls the end sequence directly with saving allowed, in place of the slide and its
        // dialog. It is not awaited, so that the test can watch the pages while it runs.
        pages.Running.canSaveData = true;
        pages.Running.StartEndSequence().Forget("test");
        var settlement = pages.Running.settlementPageView;
        await Until(() => settlement.Node is UIElement { ActiveSelf: true } && settlement.awardTip.Text == "获得了以下奖励：");
        // Looks for the network question by its title; another dialog being open would not fail
        // this check.
        Assert.False(DialogController.Instance.IsShown && DialogController.Instance.titleText.Text == "网络异常");
        // Thirty minutes of a forty-minute plan pay thirty coins: the time spent counts, not the
        // target.
        Assert.Equal((1, 30), await pages.World.FocusToday());
        Assert.Null(ActivitySaver.Instance.Load());
    });

    [Fact]
    public void A_focus_killed_at_the_retry_dialog_is_saved_once_at_the_next_start() => MainLoop.Run(async () =>
    {
        await using var world = await ActivityWorld.Start();
        var pages = await Build(world);
        await Start(pages);
        world.Advance(TimeSpan.FromMinutes(30));
        // Two failures are needed to reach the question, since the first one is resent quietly.
        // With FailAfter the backend may already hold the record, so the later send must not add a
        // second.
        world.Faults.Add("/activity/add", Tolvo.Server.FaultKind.FailAfter, times: 2);
        pages.Running.canSaveData = true;
        // Not awaited, because the sequence stops at the retry dialog, which this test leaves
        // unanswered.
        pages.Running.StartEndSequence().Forget("test");
        await Until(() => DialogController.Instance.IsShown && DialogController.Instance.titleText.Text == "网络异常");
        // These minutes pass after the end was fixed, so the settlement below must still show 30
        // minutes and not 33.
        world.Advance(TimeSpan.FromMinutes(3));

        pages = await Relaunch(world);
        var settlement = pages.Running.settlementPageView;
        // The test ends nothing after the relaunch; the restored focus, already over, is sent and
        // settled by the start-up itself.
        await Until(() => settlement.Node is UIElement { ActiveSelf: true } && settlement.awardTip.Text == "获得了以下奖励：");
        Assert.Equal("0<size=50%> 时 </size>30<size=50%> 分 </size>", settlement.timeText.Text);
        // The restored running page left with its screen: it is off the stack and drawn nowhere.
        var running = (UIElement)pages.Running.Node;
        Assert.DoesNotContain(running, pages.Stack.pageStack);
        Assert.False(running.ActiveSelf);
        Assert.Equal(com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine.StateGraph.ChoosePage,
            com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine.UserStateMachineManager.Instance.currentStateName);
        Assert.Equal((1, 30), await world.FocusToday());
        Assert.Null(ActivitySaver.Instance.Load());
        return true;
    });

    /// <summary>
    /// The lock is picked on the main page before the start, switched on from the running page, or
    /// switched on there after a kill and restore.
    /// </summary>
    public static TheoryData<string> LockWays => ["chosen", "toggled", "toggled after a restore"];

    [Theory]
    [MemberData(nameof(LockWays))]
    public void The_lock_follows_the_choice_and_goes_off_at_every_end(string how) => Run(async pages =>
    {
        var host = new Tolvo.Desktop.Host.DesktopNativeHost(Path.Combine(pages.World.App.DataPath, "host"), 2026122801);
        // The guard is static and reaches beyond this test's world, so the finally block turns it
        // off even when an assertion fails midway.
        com.TolvoTech.Tolvo3D.Scripts.Core.NativeSDKReal.Init(host);
        try
        {
            pages.Main.shouldLock = how == "chosen";
            await Start(pages);
            Assert.Equal(how == "chosen", com.TolvoTech.Tolvo3D.Scripts.Core.NativeSDKReal.FocusingGuardActive);
            if (how == "toggled after a restore")
            {
                pages.World.Advance(TimeSpan.FromMinutes(1));
                await Frame.NextFrame();
                // The lambda's own parameter is replaced, so the steps below tap and end the
                // restored pages and not those of the killed run.
                pages = await Relaunch(pages.World);
                com.TolvoTech.Tolvo3D.Scripts.Core.NativeSDKReal.Init(host);
                Assert.False(com.TolvoTech.Tolvo3D.Scripts.Core.NativeSDKReal.FocusingGuardActive);
            }
            // A tap toggles the lock, so it is left out where the lock was chosen beforehand;
            // there it would switch it off.
            if (how != "chosen") Tap(pages.Running.lockScreenButton);
            Assert.True(com.TolvoTech.Tolvo3D.Scripts.Core.NativeSDKReal.FocusingGuardActive);
            // Twenty minutes are past the ten-minute limit, so this is a focus that can be saved,
            // not one that can only be dropped.
            pages.World.Advance(TimeSpan.FromMinutes(20));
            pages.Running.canSaveData = true;
            await pages.Running.StartEndSequence();
            Assert.False(com.TolvoTech.Tolvo3D.Scripts.Core.NativeSDKReal.FocusingGuardActive);
        }
        finally
        {
            com.TolvoTech.Tolvo3D.Scripts.Core.NativeSDKReal.DeactivateFocusingGuard();
        }
    });

    /// <summary>
    /// The two paused minutes must not count, so the time still reads 40:00. With so little focus
    /// time, the completed hold leads to the reconfirm page of a focus under ten minutes, not to
    /// the end dialog.
    /// </summary>
    [Fact]
    public void The_pause_button_stops_the_clock_and_a_hold_on_the_stop_asks_to_end() => Run(async pages =>
    {
        await Start(pages);
        var running = pages.Running;
        var record = FocusManager.Instance.currentFocus!;
        Tap(running.pauseButton);
        Assert.True(record.isPaused);
        pages.World.Advance(TimeSpan.FromMinutes(2));
        await Frame.NextFrame();
        Assert.Equal("40:00", running.timeText.PlainText);
        Tap(running.pauseButton);
        Assert.False(record.isPaused);

        // The stop rests folded behind its cover; a tap on the cover shows the hold button.
        var strip = running.endStrip.Bar;
        Assert.False(running.holdToEndButton.ActiveSelf);
        Tap(strip.tabButtons[0]);
        for (var i = 0; i < 40; i++) await Frame.NextFrame();
        Assert.True(strip.isExpand);
        // The strip has just unfolded, so the layout is brought up to date before the button's
        // centre is read; an outdated position would send the press elsewhere.
        UILayers.Root.LayoutNow();
        var p = running.holdToEndButton._button.WorldRect.Center;
        UIInput.Handle(new Tolvo.Engine.Input.PointerDown(p, Tolvo.Engine.Input.PointerButton.Left));
        // The frames between press and release make this a hold; releasing at once would be a mere
        // tap.
        for (var i = 0; i < 120; i++) await Frame.NextFrame();
        UIInput.Handle(new Tolvo.Engine.Input.PointerUp(p, Tolvo.Engine.Input.PointerButton.Left));
        await Until(() => pages.Stack.pageStack.Peek() == running.terminateFunctionReconfirmPageView.Node);
        // The completed hold folded the strip behind its cover again.
        Assert.False(strip.isExpand);
        Assert.True(strip.tabButtons[0].ActiveSelf);
        Assert.False(running.holdToEndButton.ActiveSelf);
        Tap(running.terminateFunctionReconfirmPageView.cancelButton);
        await Until(() => !pages.Stack.uiIsBusy);
        Assert.True(running.slideComponent.canSlide);
    });

    [Fact]
    public void A_track_chosen_on_the_music_page_plays_and_is_chosen_again_at_the_next_focus() => Run(async pages =>
    {
        await Start(pages);
        var running = pages.Running;
        var music = running.chooseMusicPageView;
        // Finds a row by the track's name and throws unless exactly one matches, so a row listed
        // twice is caught here as well.
        static com.TolvoTech.Tolvo3D.Scripts.UI.Widgets.MusicItem Row(FocusChooseMusicPageView page, string name) =>
            page.musicContent.Children.OfType<com.TolvoTech.Tolvo3D.Scripts.UI.Widgets.MusicItem>().Single(r => r.music?.name == name);
        Tap(running.openChooseMusicPageButton);
        await Until(() => !pages.Stack.uiIsBusy);
        // Until a track is chosen the activity music plays, and its row shows it.
        Assert.Equal("activitypage", music.chosenFocusMusic?.music?.name);
        Assert.Equal(3, music.musicContent.Children.OfType<com.TolvoTech.Tolvo3D.Scripts.UI.Widgets.MusicItem>().Count());
        Tap(Row(music, "mainscene"));
        Tap(music.okButton);
        await Until(() => !pages.Stack.uiIsBusy);
        Assert.Equal("mainscene", running.viewModel.FocusMusicName);
        // A missing track or clip becomes an empty name, so silence fails as a readable assertion
        // instead of a null error.
        Assert.Contains("mainscene", com.TolvoTech.Tolvo3D.Scripts.Core.LulloSoundManager.currentBgm?.Clip?.Name ?? "", StringComparison.Ordinal);
        Assert.Equal("星港漫步", running.openChooseMusicPageButton.Label.Text);

        // The next focus, on a fresh view model as after a restart: the same track, chosen on the reopened page.
        running.viewModel = new FocusFunctionPageViewModel();
        running.Initialize(false);
        Assert.Equal("mainscene", running.viewModel.FocusMusicName);
        Tap(running.openChooseMusicPageButton);
        await Until(() => !pages.Stack.uiIsBusy);
        Assert.Equal("mainscene", music.chosenFocusMusic?.music?.name);
        // Still three rows: reopening the page must not add the tracks to those already there.
        Assert.Equal(3, music.musicContent.Children.OfType<com.TolvoTech.Tolvo3D.Scripts.UI.Widgets.MusicItem>().Count());
        Tap(music.cancelButton);
        await Until(() => !pages.Stack.uiIsBusy);
        Assert.Equal("mainscene", running.viewModel.FocusMusicName);
    });

    [Fact]
    public void The_target_pages_write_the_target_and_a_cancel_keeps_it() => Run(async pages =>
    {
        var summary = pages.Main.setTargetDescriptionPageView;
        var time = pages.Main.setTargetTimePageView;
        // Waits out the page change and then twenty more frames, so that texts, wheel and colours
        // are read at rest.
        async Task Settle() { await Until(() => !pages.Stack.uiIsBusy); for (var i = 0; i < 20; i++) await Frame.NextFrame(); }
        async Task OpenTime() { summary.OnOpenSetTargetTimePage(); await Settle(); }

        pages.Main.OpenSetTargetPage();
        await Settle();
        Assert.Equal("倒计时40分钟", summary.targetTimeText.Text);
        await OpenTime();
        Assert.Equal(TargetTimeMode.CountDown, time.chosenMode);
        Assert.Equal("40分钟", time.timeSpinner.currentSelection);
        Shot("focus-target-time");

        // The first tab counts up and the second counts down, as the summary texts show after each
        // OK.
        Tap(time.modeChooseTabbar.Tabs[0]);
        Tap(time.okButton);
        await Settle();
        Assert.Equal("正计时", summary.targetTimeText.Text);
        // The dial under the summary follows at once.
        Assert.Equal("00:00", pages.Main.previewText.PlainText);

        await OpenTime();
        Assert.False(time.timeSpinner.canUse);
        // Counting up, the wheel's entries and band stand faint; counting down brings them back.
        SkiaSharp.SKColor[] Tints() => [.. time.timeSpinner.touchArea.Descendants()
            .OfType<com.TolvoTech.Tolvo3D.Scripts.UI.Widgets.TextColorChanger>().Select(c => c.baseColor).Distinct()];
        // The colours are reduced to distinct ones, so a single expected value means that all
        // entries share it. Tints reads them anew at each call, which lets the same check serve
        // both modes.
        Assert.Equal([time.timeKeepingModeTextColor], Tints());
        Assert.Equal(time.timeKeepingModeBackgorundColor, time.timeSpinner.band.Fill);
        Tap(time.modeChooseTabbar.Tabs[1]);
        for (var i = 0; i < 20; i++) await Frame.NextFrame();
        Assert.Equal([time.countdownModeTextColor], Tints());
        Assert.Equal(time.countdownModeBackgroundColor, time.timeSpinner.band.Fill);
        // Both the mode and the wheel are changed before the cancel, so the summary still counting
        // up proves that neither was written.
        time.timeSpinner.FocusOn(0);
        Tap(time.cancelButton);
        await Settle();
        Assert.Equal("正计时", summary.targetTimeText.Text);

        await OpenTime();
        Tap(time.modeChooseTabbar.Tabs[1]);
        // The wheel's first entry is ten minutes, as the summary, the dial and the view model's
        // target confirm below.
        time.timeSpinner.FocusOn(0);
        Tap(time.okButton);
        await Settle();
        Assert.Equal("倒计时10分钟", summary.targetTimeText.Text);
        Assert.Equal("10:00", pages.Main.previewText.PlainText);
        Assert.Equal(NodaTime.Duration.FromMinutes(10), pages.Main.functionPageViewModel!.TargetFocusTime);
    });

    [Fact]
    public void A_reopened_picker_keeps_the_choice_and_its_rows() => Run(async pages =>
    {
        await Choose(pages, ["学习高等数学"]);
        var vm = pages.Main.functionPageViewModel!;
        // The view model holds the picker's row itself, not a copy of the to-do. A reopened picker
        // that rebuilt its rows would leave this reference on a destroyed node.
        var kept = Assert.Single(vm.ChosenTodoItem);
        var summary = pages.Main.setTargetDescriptionPageView;
        pages.Stack.Popup(summary);
        summary.Initialize();
        summary.OnOpenSetTodoItemPage();
        await Until(() => !pages.Stack.uiIsBusy);
        var picker = summary.setTodoItemPageView;
        Assert.Equal(["学习高等数学"], picker.chosenItem.Select(r => r.todoActivity.description));
        Assert.False(kept.Node.IsDestroyed);
        Tap(picker.cancelButton);
        await Until(() => !pages.Stack.uiIsBusy);
        // The same object is asked for, not an equal one: cancelling must leave the earlier choice
        // untouched.
        Assert.Same(kept, Assert.Single(vm.ChosenTodoItem));
        Assert.Equal("已选择", summary.targetTodoItemText.Text);
    });
}
