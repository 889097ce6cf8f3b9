/*
 * Walks through the sleep pages by tapping buttons, turning wheels and sliding, then compares
 * labels, view model values and the page on top of the stack. Run creates the world and native
 * host, and Build mounts the pages on a UIManager. Each step is an input followed by Settle,
 * because the stack is busy during page changes. MoveTo sets the clock, and the pages react in the
 * frames that follow. SleepManager, NativeLib and the dialog controller are static, so Run clears
 * the manager and the host after each test.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using NodaTime;
using Tolvo.App.Tests.Activity;
using Tolvo.App.Tests.Support;
using static Tolvo.App.Tests.Support.PageDriver;
using Tolvo.Desktop.Host;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.Sleep;

/// <summary>The sleep pages, driven as a user would, against the real backend.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class SleepPageTests
{
    sealed record Pages(ActivityWorld World, SleepMainPageView Main, SleepFunctionPageView Running, UIManager Stack);

    /// <summary>
    /// The manager and host are cleared in the finally block, before the world is disposed, even if
    /// the body throws halfway.
    /// </summary>
    static void Run(Func<Pages, Task> body) => MainLoop.Run(async () =>
    {
        await using var world = await ActivityWorld.Start();
        try
        {
            NativeLib.Init(new DesktopNativeHost(Path.Combine(world.App.DataPath, "host"), 1,
                alarmClip: () => new Tolvo.Engine.Audio.AudioClip("alarm", new float[4800], 1, 48000)));
            await body(await Build(world));
        }
        finally
        {
            SleepManager.DestroySingleton();
            NativeLib.ResetForTests();
        }
        return true;
    });

    /// <summary>
    /// ActivityModule is registered before the pages are mounted, and one frame passes before they
    /// are handed out. A test that kills the world has to call this again, since the old pages
    /// belong to the dead process.
    /// </summary>
    static async Task<Pages> Build(ActivityWorld world)
    {
        var stack = PageStack("SleepPages");
        ActivityModule.Register();
        var main = SleepPages.Mount(stack);
        await Frame.NextFrame();
        return new Pages(world, main, main.funtionPageView, stack);
    }

    /// <summary>
    /// The stack must be idle before the next tap or assertion; the 12 extra frames leave room for
    /// what follows a page change.
    /// </summary>
    static async Task Settle(Pages pages)
    {
        await Until(() => !pages.Stack.uiIsBusy);
        for (var i = 0; i < 12; i++) await Frame.NextFrame();
    }

    /// <summary>
    /// Only the clock moves here and no frame runs, so callers follow with Settle or Until before
    /// they look at a label. As the day is taken from the current clock, crossing midnight needs
    /// dayOffset 1.
    /// </summary>
    static void MoveTo(ActivityWorld world, int hour, int minute, int dayOffset = 0)
    {
        var day = DateTimeUtil.LocalDay(Clock.Now).PlusDays(dayOffset);
        world.Advance((DateTimeUtil.Instant(day + new LocalTime(hour, minute)) - Clock.Now).ToTimeSpan());
    }

    /// <summary>
    /// One night from start to end: target page, snooze choice, running page, music, dimming,
    /// alarm, slide to end, dialog and summary. The parts build on each other, so a step left out
    /// changes what is on the stack for the next one.
    /// </summary>
    [Fact]
    public void A_sleep_from_the_cabin_to_its_summary() => Run(async pages =>
    {
        MoveTo(pages.World, 23, 30);
        pages.Main.Initialize();
        await Settle(pages);
        var target = pages.Main.sleepSetTargetDescriptionPageView;
        // 23:30 plus the default 65 minutes is 00:35 on the next day.
        Assert.Equal("— 将在00:35唤醒你 —", target.alarmTimeTipText.Text);
        Assert.Equal("65分钟", target.sleepTimeText.Text);
        Shot("sleep-target");

        // The snooze page opens on the current length and its untouched OK keeps it; index 2 is 15 minutes.
        Tap(target.openSetDelayAlarmPageButton);
        await Settle(pages);
        var snooze = target.setDelayAlarmPageView;
        Assert.Equal(10, snooze.spinnerValue);
        snooze.timeSpinner.FocusOn(2);
        Shot("sleep-snooze");
        Tap(snooze.okButton);
        await Settle(pages);
        Assert.Equal("15分钟 >", target.delayAlarmTimeText.Text);
        Tap(target.okButton);
        await Settle(pages);
        Assert.Equal("23:30", pages.Main.targetTimeText.Text);
        Shot("sleep-main");

        await pages.Main.StartFunction();
        await Settle(pages);
        var running = pages.Running;
        // The first-use tip is shown once and counted.
        Assert.Equal(1, SleepManager.Instance.preference!.tipShowCount);
        // Going back closes the first-use tip and leaves the running page on top.
        pages.Stack.Back();
        await Settle(pages);
        Assert.Equal("00:35", running.alarmTimeText.Label.Text);
        Assert.Equal("23:30", running.nowTimeText.Text);
        Shot("sleep-running");
        Tap(running.openMusicPanelButton);
        await Settle(pages);
        Shot("sleep-music-panel");
        Tap(running.openChoseMusicPageButton);
        await Settle(pages);
        Shot("sleep-music-page");
        Tap(running.sleepChooseMusicPageView.cancelButton);
        await Settle(pages);
        Assert.False(running.musicPanel.ActiveSelf);
        // Restarts the count of untouched time here, so the 31 seconds below are measured from
        // this point.
        SleepManager.Instance.RefreshLastFingerDown();

        // Untouched, the page fades to its black mask at one frame a second.
        pages.World.Advance(TimeSpan.FromSeconds(31));
        // isDark can be set before the mask is fully drawn, so 80 more frames let its alpha climb
        // above 0.99.
        await Until(() => SleepManager.Instance.isDark);
        for (var i = 0; i < 80; i++) await Frame.NextFrame();
        Assert.True(running.sleepBlackMask.Alpha > 0.99f);
        Assert.Equal(1, Host.Platform.TargetFrameRate);
        Shot("sleep-dark");

        // The clock still shows the evening of the first day, so 00:35 needs an offset of one day.
        MoveTo(pages.World, 0, 35, 1);
        await Until(() => pages.Stack.pageStack.Peek() == running.sleepAlarmTipPageView.Node);
        // Checked before Settle: the user's frame rate has to be back as soon as the alarm page
        // opens, or its animation would run at one frame a second.
        Assert.Equal(Settings.Instance.targetFrameRate, Host.Platform.TargetFrameRate);
        await Settle(pages);
        Assert.Equal("再睡15分钟", running.sleepAlarmTipPageView.setDelayAlarmButton.Label.Text);
        Shot("sleep-alarm");
        // Getting up is a slide upward over the paddle.
        UILayers.Root.LayoutNow();
        // The position is read after LayoutNow, since the page has just opened and an older
        // rectangle could miss the paddle.
        var paddle = running.sleepAlarmTipPageView.clearAlarmButton.WorldRect.Center;
        UIInput.Handle(new Tolvo.Engine.Input.PointerDown(paddle, Tolvo.Engine.Input.PointerButton.Left));
        // Ten moves of 15 units, one per frame, carry the pointer 150 units upward; the release
        // happens at that same end point.
        for (var i = 1; i <= 10; i++)
        {
            UIInput.Handle(new Tolvo.Engine.Input.PointerMove(paddle + new System.Numerics.Vector2(0, 15 * i)));
            await Frame.NextFrame();
        }
        UIInput.Handle(new Tolvo.Engine.Input.PointerUp(paddle + new System.Numerics.Vector2(0, 150), Tolvo.Engine.Input.PointerButton.Left));
        await Settle(pages);

        await Slide(running.slideComponent);
        await Until(() => DialogController.Instance.IsShown);
        Assert.Equal("结束睡眠", DialogController.Instance.titleText.Text);
        for (var i = 0; i < 20; i++) await Frame.NextFrame();
        Shot("sleep-end-dialog");
        Tap(DialogController.Instance.okButton.Button);
        // TryPeek is used because the stack can be empty for a while between closing the running
        // page and opening the summary.
        await Until(() => pages.Stack.pageStack.TryPeek(out var top) && top == running.settlementPageView.Node, 600);
        await Settle(pages);
        Shot("sleep-summary");
        Assert.Null(ActivitySaver.Instance.Load());
    });

    /// <summary>
    /// The first sleep starts at 22:00 and is due at 23:05. It is restored after a kill, ended, and
    /// followed by a second sleep in the same process, to show that the restore leaves the running
    /// page usable for a normal start.
    /// </summary>
    [Fact]
    public void After_a_restored_sleep_the_next_one_keeps_a_live_clock_and_its_alarm_page() => Run(async pages =>
    {
        MoveTo(pages.World, 22, 0);
        pages.Main.Initialize();
        await Settle(pages);
        Tap(pages.Main.sleepSetTargetDescriptionPageView.okButton);
        await Settle(pages);
        await pages.Main.StartFunction();
        await Settle(pages);

        // Killed and started again: the restore path drives the running page.
        SleepManager.DestroySingleton();
        pages.World.Kill();
        // The variable is reassigned so that every later line works with the newly built pages.
        pages = await Build(pages.World);
        // The saved activity has to be loaded before the manager can restore from it, and both
        // come before the running page is opened and told to show the restored data.
        Assert.True(ActivitySaver.Instance.TryLoadActivity());
        Assert.True(SleepManager.Instance.TryRestoreData());
        pages.Stack.Forward(pages.Running);
        pages.Running.Initialize();
        pages.Running.OnRestoreData();
        await Settle(pages);
        Assert.Equal("23:05", SleepManager.Instance.vm.AlarmTime?.ToString("HH:mm", null));
        var end = SleepManager.Instance.End(true);
        await Until(() => end.IsCompleted);
        pages.Stack.CloseAllPages();
        await Settle(pages);

        // The next sleep, from the preparation: its clock moves and its alarm opens the alarm page.
        MoveTo(pages.World, 23, 0);
        pages.Main.Initialize();
        await Settle(pages);
        Tap(pages.Main.sleepSetTargetDescriptionPageView.okButton);
        await Settle(pages);
        await pages.Main.StartFunction();
        await Settle(pages);
        pages.Stack.Back();
        await Settle(pages);
        // The second sleep starts at 23:00, so the label must follow the clock to 23:03 and the
        // alarm is due 65 minutes after the start, at 00:05 on the next day.
        Assert.Equal("23:00", pages.Running.nowTimeText.Text);
        MoveTo(pages.World, 23, 3);
        await Until(() => pages.Running.nowTimeText.Text == "23:03");
        MoveTo(pages.World, 0, 5, 1);
        await Until(() => pages.Stack.pageStack.Peek() == pages.Running.sleepAlarmTipPageView.Node);
    });

    /// <summary>
    /// Hours are shown on a 12-hour dial: 0 becomes 12 in the morning, 12 stays 12 but counts as
    /// afternoon, and 13 becomes 01.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "就寝目标  12:05  <color=#a9a9a9>(上午)</color>")]
    [InlineData(11, 55, "就寝目标  11:55  <color=#a9a9a9>(上午)</color>")]
    [InlineData(12, 30, "就寝目标  12:30  <color=#a9a9a9>(下午)</color>")]
    [InlineData(13, 5, "就寝目标  01:05  <color=#a9a9a9>(下午)</color>")]
    public void The_details_page_reads_noon_as_afternoon(int hour, int minute, string text) =>
        Assert.Equal(text, SleepSetTargetDetailsPageView.TimeText("就寝", new LocalTime(hour, minute)));

    /// <summary>
    /// The wheels and switches change only the page's own fields and labels at first; the view
    /// model is read after the page's OK button, which hands over the wake-up time, the game switch
    /// and the untouched bedtime of 23:00.
    /// </summary>
    [Fact]
    public void The_details_page_sets_the_bedtime_and_the_alarm_from_its_wheels() => Run(async pages =>
    {
        SleepManager.Instance.Init(SleepManager.Instance.vm);
        var details = pages.Main.sleepSetTargetDetailsPageView;
        details.Initialize(new LocalTime(23, 0), new LocalTime(7, 0));
        await Settle(pages);
        Tap(details.setGetupTimeButton);
        await Settle(pages);
        // Wheels are set by index. Index 6 on the hour wheel is 6 o'clock, while index 6 on the
        // minute wheel is 30, as that wheel goes in steps of five.
        details.hourSpinner.FocusOn(6);
        details.minuteSpinner.FocusOn(6);
        Shot("sleep-details-wheels");
        Tap(details.spinnerPageOkButton);
        await Settle(pages);
        Assert.Equal("06:30  <color=#a9a9a9>(上午)</color>", details.getupTimeText.Text);
        Tap(details.setAlarmSwitcher);
        await Settle(pages);
        Assert.True(details.setAlarm);
        // Turning on the alarm must not turn on the wake-up game, which has a switch of its own.
        Assert.False(details.wakeUpGame);
        Tap(details.setWakeupGameSwitcher);
        await Settle(pages);
        Shot("sleep-details");
        Tap(details.okButton);
        await Settle(pages);
        Assert.True(SleepManager.Instance.vm.WakeUpGame);
        Assert.Equal(new LocalTime(6, 30), SleepManager.Instance.vm.AlarmTime);
        Assert.Equal(new LocalTime(23, 0), SleepManager.Instance.vm.PlannedStartSleepTime);
    });

    [Fact]
    public void The_alarm_page_hands_on_its_wheels_and_lends_the_snooze_page_back() => Run(async pages =>
    {
        var alarm = pages.Main.sleepSetAlarmPageView;
        var snooze = alarm.sleepSetDelayAlarmPageView;
        // The alarm page borrows the snooze page and puts in its own handler; this reference is
        // kept to check that the previous handler is put back.
        var targetConfirm = snooze.onConfirmSetDelayAlarm;
        (LocalTime time, Duration delay, int day, bool on)? confirmed = null;
        alarm.onConfirmSetAlarm = (t, d, day, on) => confirmed = (t, d, day, on);
        MoveTo(pages.World, 23, 30);
        alarm.Initialize();
        await Settle(pages);
        Tap(alarm.openSetDelayAlarmPageButton);
        await Settle(pages);
        snooze.timeSpinner.FocusOn(2);
        Tap(snooze.okButton);
        await Settle(pages);
        Assert.Equal("15分钟", alarm.delayAlarmTimeText.Text);
        // The snooze page answers the other sleep pages again once the alarm page is done with it.
        Assert.Same(targetConfirm, snooze.onConfirmSetDelayAlarm);
        alarm.hourSpinner.FocusOn(7);
        alarm.minuteSpinner.FocusOn(6);
        Tap(alarm.setAlarmSwitcher);
        await Settle(pages);
        Tap(alarm.okButton);
        await Settle(pages);
        // At 23:30 a time of 07:30 has already passed today, so the page reports day offset 1
        // along with the 15-minute snooze and the alarm switched on.
        Assert.Equal((new LocalTime(7, 30), Duration.FromMinutes(15), 1, true), confirmed);
        // The two times differ by 40 seconds within one minute, and the offset is still 0, so
        // seconds alone do not push the alarm to tomorrow.
        Assert.Equal(0, SleepSetAlarmPageView.DayOffset(new LocalTime(23, 30), new LocalTime(23, 30, 40)));
    });
}
