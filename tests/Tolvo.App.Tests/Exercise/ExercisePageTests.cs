using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using Tolvo.App.Tests.Activity;
using Tolvo.App.Tests.Support;
using Tolvo.Engine;
using Tolvo.Engine.Input;
using Tolvo.Engine.UI;

using static Tolvo.App.Tests.Support.PageDriver;

namespace Tolvo.App.Tests.Exercise;

/// <summary>The running exercise page, driven as a user would, against the real backend.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class ExercisePageTests
{
    /// <summary>
    /// What a test body works with: the clock and backend, the recorder host, the main and running
    /// pages and the stack that holds them.
    /// </summary>
    sealed record Pages(ActivityWorld World, RecorderHost Host, ExerciseMainPageView Main, ExerciseFunctionPageView Running, UIManager Stack);

    /// <summary>
    /// Brings an exercise with the default target, a 40 minute countdown, to its running page
    /// before the body starts. The waits matter: the body may rely on no page change being under
    /// way.
    /// </summary>
    static void Run(Func<Pages, Task> body) => MainLoop.Run(async () =>
    {
        await using var world = await ActivityWorld.Start();
        var host = RecorderHost.Install();
        try
        {
            var stack = PageStack("ExercisePages");
            var main = ExercisePages.Mount(stack);
            await Frame.NextFrame();
            main.Initialize();
            await Until(() => !stack.uiIsBusy);
            // Initialize puts the target summary on top of the stack; going back closes it with
            // its default target.
            stack.Back();
            await main.StartFunction();
            await Until(() => !stack.uiIsBusy);
            await body(new Pages(world, host, main, main.funtionPageView, stack));
        }
        finally
        {
            // Runs before the world is disposed, and also when the body throws, so the next test
            // does not meet this recorder.
            com.TolvoTech.Tolvo3D.Scripts.Core.NativeLib.ResetForTests();
        }
        // The value means nothing; it only gives the main loop a result to return.
        return true;
    });

    /// <summary>
    /// The exercise has the focus's target summary in its own colour, without the lock: its picker offers exercise
    /// to-dos only, and the chosen target and to-do reach the running exercise.
    /// </summary>
    [Fact]
    public void The_exercise_target_offers_exercise_todos_and_a_count_up_that_the_running_page_takes() => MainLoop.Run(async () =>
    {
        await using var world = await ActivityWorld.Start();
        RecorderHost.Install();
        try
        {
            var stack = PageStack("ExercisePages");
            // One to-do of each type: a picker that did not filter would show two rows.
            foreach (var (text, type) in new[] { ("跑步三公里", "exercise"), ("背单词", "focus") })
                Assert.True(await com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.TodoManager.Instance.Insert(new com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.TodoItem
                {
                    id = Guid.NewGuid().ToString(), type = type, description = text,
                    date = com.TolvoTech.Tolvo3D.Scripts.Core.DateTimeUtil.Today(),
                }));
            var main = ExercisePages.Mount(stack);
            await Frame.NextFrame();
            main.Initialize();
            await Until(() => !stack.uiIsBusy);
            var summary = main.setTargetDescriptionPageView;
            // Initialize opens the summary by itself, without a tap.
            Assert.True(stack.pageStack.TryPeek(out var top) && top == summary.Node);
            Assert.Equal("倒计时40分钟", summary.targetTimeText.Text);
            Assert.False(((UIElement)summary.lockButton).ActiveInHierarchy);

            summary.OnOpenSetTodoItemPage();
            await Until(() => !stack.uiIsBusy);
            // Gives the picker some frames to build its rows before they are read.
            for (var i = 0; i < 10; i++) await Frame.NextFrame();
            var picker = summary.setTodoItemPageView;
            var rows = picker.chosableTodoItemContent.Children.OfType<UIElement>().ToList();
            // Fails unless there is exactly one row, so the tap also proves the focus to-do was
            // left out.
            Tap(Assert.Single(rows));
            Tap(picker.okButton);
            await Until(() => !stack.uiIsBusy);
            Assert.Equal("已选择", summary.targetTodoItemText.Text);

            summary.OnOpenSetTargetTimePage();
            await Until(() => !stack.uiIsBusy);
            var time = summary.setTargetTimePageView;
            // Choosing the mode changes only the time page; the summary shows it after that page's
            // own confirmation.
            time.OnChooseTimeKeepingMode();
            Tap(time.okButton);
            await Until(() => !stack.uiIsBusy);
            Assert.Equal("正计时", summary.targetTimeText.Text);
            Tap(summary.okButton);
            await Until(() => !stack.uiIsBusy);
            // The main page takes the target once the summary is confirmed, which makes two
            // confirmations from the time page to here.
            Assert.Equal("正计时", main.targetText.Text);

            await main.StartFunction();
            await Until(() => !stack.uiIsBusy);
            Assert.False(ExerciseManager.Instance.currentExercise!.isCountDown);
            // The to-do picked two pages earlier has to be the one the running page holds.
            Assert.Equal("跑步三公里", Assert.Single(main.funtionPageView.viewModel.ChosenTodoItem).todoActivity.description);
            return true;
        }
        finally
        {
            com.TolvoTech.Tolvo3D.Scripts.Core.NativeLib.ResetForTests();
        }
    });

    /// <summary>
    /// Tells a tap from a hold on the same button: the tap pauses the record and the recorder
    /// together, the hold leads to the question about ending and leaves the exercise running.
    /// </summary>
    [Fact]
    public void A_tap_on_the_stage_button_pauses_and_resumes_and_a_hold_asks_to_end() => Run(async pages =>
    {
        var running = pages.Running;
        var record = ExerciseManager.Instance.currentExercise!;
        Assert.Same(running.exerciseMap, ExerciseManager.Instance.exerciseMap);
        Tap(running.stageButton._button);
        Assert.True(record.isPaused);
        Assert.True(pages.Host.Current!.Paused);
        // A minute passes during the pause, and the countdown must still read its full 40:00.
        pages.World.Advance(TimeSpan.FromMinutes(1));
        await Frame.NextFrame();
        Assert.Equal("40:00", running.timeText.PlainText);
        Tap(running.stageButton._button);
        Assert.False(record.isPaused);

        // Held past two seconds: the end is asked for as the slide asks, here the drop of a short exercise.
        UILayers.Root.LayoutNow();
        var p = running.stageButton._button.WorldRect.Center;
        UIInput.Handle(new PointerDown(p, PointerButton.Left));
        // The button needs frames to notice the hold; at 60 frames a second, 150 of them make 2.5
        // seconds.
        for (var i = 0; i < 150; i++) await Frame.NextFrame();
        UIInput.Handle(new PointerUp(p, PointerButton.Left));
        await Until(() => pages.Stack.pageStack.Peek() == running.terminateFunctionReconfirmPageView.Node);
        // A hold must not count as a tap as well, which would have paused the exercise.
        Assert.False(record.isPaused);
        Tap(running.terminateFunctionReconfirmPageView.cancelButton);
        await Until(() => !pages.Stack.uiIsBusy);
        // Cancelling has to undo what the hold did to the controls: the button is back in its
        // running stage and the slide can be used again.
        Assert.Equal(com.TolvoTech.Tolvo3D.Scripts.UI.Widgets.FunctionStage.Running, running.stageButton.stage);
        Assert.True(running.slideComponent.canSlide);
    });

    /// <summary>
    /// Follows one exercise across the ten minute limit: at 9:59 it can only be dropped, one second
    /// later it can be settled. The samples are chosen so that the running page and the settlement
    /// treat the same distance differently.
    /// </summary>
    [Fact]
    public void A_replayed_track_shows_its_figures_and_a_short_exercise_can_only_be_dropped() => Run(async pages =>
    {
        var running = pages.Running;
        Assert.Equal("倒计时40分钟", running.targetText.Text);
        // Without any samples the page shows the time alone; the figures replace that line further
        // down.
        Assert.True(running.timeOnlyLine.ActiveSelf);
        Shot("exercise-running-time-only");

        // A chosen track is preselected at the next opening; the rows are made afresh.
        Tap(running.openChooseMusicPageButton);
        await Until(() => !pages.Stack.uiIsBusy);
        var music = running.chooseMusicPageView;
        var rows = music.musicContent.Children.OfType<com.TolvoTech.Tolvo3D.Scripts.UI.Widgets.MusicItem>().ToList();
        Assert.Equal(["星港漫步", "活力节拍", "轻快小调"], rows.Select(r => r.musicName));
        Tap(rows.Single(r => r.musicName == "星港漫步").choseButton);
        for (var i = 0; i < 5; i++) await Frame.NextFrame();
        Shot("exercise-music");
        Tap(music.okButton);
        await Until(() => !pages.Stack.uiIsBusy);
        // The model keeps the track's key, not the title shown in the list.
        Assert.Equal("mainscene", running.viewModel.ExerciseMusicName);
        Tap(running.openChooseMusicPageButton);
        await Until(() => !pages.Stack.uiIsBusy);
        // The rows were rebuilt, so the choice must have been found again from the model's key.
        Assert.Equal("星港漫步", music.chosenExerciseMusic?.musicName);
        Tap(music.cancelButton);
        await Until(() => !pages.Stack.uiIsBusy);

        var recorder = pages.Host.Current!;
        // Samples carry running totals, not steps between them: the distance ends at 2999, not at
        // 1500 + 2999.
        recorder.Samples.Add(RecorderHost.Recorder.Sample(1500, 2000));
        recorder.Samples.Add(RecorderHost.Recorder.Sample(2999, 4000));
        pages.World.Advance(TimeSpan.FromMinutes(9) + TimeSpan.FromSeconds(59));
        // Called by hand so the record has the new samples before the next frame draws them.
        ExerciseManager.Instance.currentExercise!.RefreshSamples();
        await Frame.NextFrame();
        // 2999 m is 2.999 km, which rounds to 3.00 with two decimals.
        Assert.Equal(("3.00", "4000", "87.72"), (running.distanceText.Text, running.stepText.Text, running.energyText.Text));
        // 40:00 less 9:59 leaves 30:01.
        Assert.Equal("30:01", running.timeText.PlainText);
        Assert.False(running.timeOnlyLine.ActiveSelf);
        Shot("exercise-running");

        // 9:59 of net time: only the drop is offered.
        await Slide(running.slideComponent);
        await Until(() => running.terminateFunctionReconfirmPageView.Node is UIElement { ActiveSelf: true });
        // The drop page must be the only thing offered, without the dialog for a regular end.
        Assert.False(DialogController.Instance.IsShown);
        await Until(() => !pages.Stack.uiIsBusy);
        Tap(running.terminateFunctionReconfirmPageView.cancelButton);
        await Until(() => !pages.Stack.uiIsBusy && running.terminateFunctionReconfirmPageView.Node is UIElement { ActiveSelf: false });

        // The cancelled drop left the exercise running, and this second brings it to exactly ten
        // minutes, the first length that can be settled.
        pages.World.Advance(TimeSpan.FromSeconds(1));
        await Slide(running.slideComponent);
        await Until(() => DialogController.Instance.IsShown);
        Assert.Equal("结束运动", DialogController.Instance.titleText.Text);
        // The dialog opens with a short fade before it takes taps.
        for (var i = 0; i < 30; i++) await Frame.NextFrame();
        Tap(DialogController.Instance.okButton.Button);
        var settlement = running.exerciseSettlementPageView;
        await Until(() => settlement.Node is UIElement { ActiveSelf: true }, 1000);
        Assert.Equal("获得了以下奖励：", settlement.awardTip.Text);
        for (var i = 0; i < 10; i++) await Frame.NextFrame();
        Shot("exercise-settlement");
        // Whole kilometres, the rest dropped: 2,999 m read 2, never 3.
        Assert.Equal(("2<size=50%> 公里 </size>", "87.72<size=50%> 千卡 </size>", "4000<size=50%> 步 </size>"),
            (settlement.distanceText.Text, settlement.energyText.Text, settlement.stepCountsText.Text));
        Assert.Equal("2 公里", settlement.distanceText.PlainText.Trim());
        // The backend gets the exact 2999 m and 10 minutes; the cut to whole kilometres is only
        // for display.
        Assert.Equal([(10.0, 2999.0)], await pages.World.StoredExercises());
        Assert.True(recorder.Ended);
    });
}
