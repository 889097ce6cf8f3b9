/*
 * Drives SleepManager against a simulated clock and a desktop host whose alarm can be heard as a
 * playing AudioSource. Run builds a world and a host for each test; StartSleep begins a night, At
 * moves the clock and runs frames, and AlarmSounds reads the result. Kill followed by Restore
 * imitates a process that dies and is started again on the same data folder. Beyond ringing and
 * snoozing, the tests cover failed uploads, screen dimming, vibration and the rounding of start
 * times. SleepManager, NativeLib and the host field are shared static state, so a test must go
 * through Run.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using NodaTime;
using Tolvo.App.Tests.Activity;
using Tolvo.App.Tests.Support;
using Tolvo.Desktop.Host;
using Tolvo.Engine;
using Tolvo.Engine.Audio;
using Tolvo.Engine.Graphics;
using Tolvo.Server;

namespace Tolvo.App.Tests.Sleep;

/// <summary>The sleep alarm rings on time through kills, restarts and snoozes, on the desktop host's alarm.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class SleepAlarmTests
{
    /// <summary>
    /// The finally block runs before the world is disposed, so the manager and the native host are
    /// gone while the data folder and backend still exist. Bodies return true merely because
    /// MainLoop.Run needs a result.
    /// </summary>
    static T Run<T>(Func<ActivityWorld, Task<T>> body) => MainLoop.Run(async () =>
    {
        await using var world = await ActivityWorld.Start();
        try
        {
            UseHost(world);
            return await body(world);
        }
        finally
        {
            SleepManager.DestroySingleton();
            NativeLib.ResetForTests();
        }
    });

    /// <summary>
    /// Each UseHost call replaces this, so after a Kill it points to the new host, and counters
    /// such as Vibrations must be read again from it.
    /// </summary>
    static DesktopNativeHost host = null!;

    /// <summary>
    /// The folder is the same on every call, which lets a host made after a Kill find what the
    /// previous one stored. The clip is 4800 silent samples at 48 kHz, a tenth of a second.
    /// </summary>
    static void UseHost(ActivityWorld world) =>
        NativeLib.Init(host = new DesktopNativeHost(Path.Combine(world.App.DataPath, "host"), 1,
            alarmClip: () => new AudioClip("alarm", new float[4800], 1, 48000)));

    /// <summary>Moves the sandbox clock to the given local time of today (or a later day) and runs a frame.</summary>
    static async Task At(ActivityWorld world, int hour, int minute, int dayOffset = 0)
    {
        // The offset counts from the sandbox's current day, not from the day the test began. After
        // 23:30, reaching 00:10 needs dayOffset 1, but 00:34 after that needs 0. A time already
        // past on that day would give a negative advance.
        var today = DateTimeUtil.LocalDay(Clock.Now).PlusDays(dayOffset);
        var target = DateTimeUtil.Instant(today + new LocalTime(hour, minute));
        world.Advance((target - Clock.Now).ToTimeSpan());
        await Frame.NextFrame();
        await Frame.NextFrame();
    }

    /// <summary>
    /// Destroyed roots are skipped because they may still be listed, and a source that has stopped
    /// does not count as sounding.
    /// </summary>
    static bool AlarmSounds() => Runtime.Roots.Any(r => r.Name == "Alarm" && !r.IsDestroyed && r.GetComponent<AudioSource>() is { IsPlaying: true });

    /// <summary>
    /// The manager goes first so that nothing from the old process acts on the new host, which is
    /// installed last.
    /// </summary>
    static void Kill(ActivityWorld world)
    {
        SleepManager.DestroySingleton();
        world.Kill();
        UseHost(world);
    }

    /// <summary>
    /// The order matters: the saved activity is loaded first, and that sets the state to Sleep; the
    /// manager then restores its data, gets a fresh view model and begins. Handlers attached to an
    /// earlier view model are therefore lost, and tests attach theirs after this call.
    /// </summary>
    static void Restore()
    {
        Assert.True(ActivitySaver.Instance.TryLoadActivity());
        Assert.Equal(UserStateType.Sleep, MainSceneStartup.stateType);
        Assert.True(SleepManager.Instance.TryRestoreData());
        SleepManager.Instance.Init(new SleepFunctionPageViewModel());
        SleepManager.Instance.Begin();
    }

    /// <summary>The target page's choice at the moment it opens: 65 minutes from now, the snooze as chosen.</summary>
    static void StartSleep(LocalTime wakeUp, Duration snooze)
    {
        // The view model is refreshed and initialised before the choices are written, so they are
        // not overwritten by defaults. onSetAlarmTime is invoked last, once Begin has run, and
        // passes on the same two values.
        var manager = SleepManager.Instance;
        var vm = new SleepFunctionPageViewModel();
        manager.Refresh(vm);
        manager.Init(vm);
        vm.SnoozeDuration = snooze;
        vm.AlarmTime = wakeUp;
        manager.Begin();
        vm.onSetAlarmTime!(vm.AlarmTime, vm.SnoozeDuration);
    }

    [Fact]
    public void A_sleep_killed_before_midnight_rings_at_its_alarm_and_again_after_the_snooze() => Run(async world =>
    {
        await At(world, 23, 30);
        // The default slider means 65 minutes, so 23:30 leads to 00:35 on the next day.
        var target = SleepTarget.At(DateTimeUtil.Local(Clock.Now).TimeOfDay, SleepTarget.DefaultSlider);
        Assert.Equal("— 将在00:35唤醒你 —", SleepTarget.WakeUpLine(target.wakeUpTime));
        StartSleep(target.wakeUpTime, Duration.FromMinutes(15));

        Kill(world);
        await At(world, 0, 10, dayOffset: 1);
        Restore();
        // The runtime stays paused until the end of the test, so both rings must come through
        // while the app is in the background.
        Runtime.SetPaused(true);

        await At(world, 0, 34);
        Assert.False(AlarmSounds());
        var rang = 0;
        // Subscribed after Restore, since that call installs a new view model.
        SleepManager.Instance.vm.onAlarmBuzzed += () => rang++;
        await At(world, 0, 35);
        Assert.True(AlarmSounds());
        Assert.Equal(1, rang);

        // Snoozing at 00:35 for 15 minutes must stay silent at 00:49 and ring at 00:50.
        SleepManager.Instance.vm.onContinueSnooze!();
        await Frame.NextFrame();
        Assert.False(AlarmSounds());
        await At(world, 0, 49);
        Assert.False(AlarmSounds());
        await At(world, 0, 50);
        Assert.True(AlarmSounds());
        Assert.Equal(2, rang);
        Runtime.SetPaused(false);
        return true;
    });

    [Fact]
    public void A_pending_snooze_survives_a_kill_and_a_passed_alarm_arms_nothing() => Run(async world =>
    {
        // Going to the next day guarantees that 06:00 lies ahead of the world's starting time.
        await At(world, 6, 0, dayOffset: 1);
        StartSleep(new LocalTime(6, 30), Duration.FromMinutes(10));
        await At(world, 6, 30);
        Assert.True(AlarmSounds());
        // The 10-minute snooze begins at 06:30, so the pending ring is due at 06:40, and that
        // moment has to survive the kill.
        SleepManager.Instance.WakeUpPostpone();

        // Killed during the snooze: the restart rings at the snooze's moment, not at once and not never.
        Kill(world);
        await At(world, 6, 35);
        Restore();
        Assert.Equal(DateTimeUtil.Instant(DateTimeUtil.LocalDay(Clock.Now) + new LocalTime(6, 40)), SleepManager.Instance.nextRing);
        await At(world, 6, 40);
        Assert.True(AlarmSounds());

        // Killed again and started after everything was due: nothing is armed, nothing rings.
        Kill(world);
        // By 07:30 both the 06:30 alarm and the 06:40 snooze have passed, so the restore must
        // leave nextRing null.
        await At(world, 7, 30);
        Restore();
        Assert.Null(SleepManager.Instance.nextRing);
        await At(world, 7, 31);
        Assert.False(AlarmSounds());
        return true;
    });

    /// <summary>
    /// A zero duration is stored as hasSnooze being false. Postponing then silences the ring at
    /// 22:20 and arms nothing, which the check 40 minutes later confirms.
    /// </summary>
    [Fact]
    public void Without_a_snooze_length_snoozing_only_stops_the_ring() => Run(async world =>
    {
        await At(world, 22, 0);
        StartSleep(new LocalTime(22, 20), Duration.Zero);
        await At(world, 22, 20);
        Assert.True(AlarmSounds());
        Assert.False(SleepManager.Instance.preference!.hasSnooze);
        SleepManager.Instance.WakeUpPostpone();
        await At(world, 23, 0);
        Assert.False(AlarmSounds());
        Assert.Null(SleepManager.Instance.nextRing);
        return true;
    });

    /// <summary>
    /// The window from 2000 to 2100 takes in every sleep a test can create. Comparing the whole
    /// list with one value therefore proves both the length and that there is no duplicate.
    /// totalTime is in milliseconds, hence the division by 60000.
    /// </summary>
    static async Task<List<double>> StoredSleepMinutes(ActivityWorld world)
    {
        var found = await world.Post("/activity/find/Sleep", new System.Text.Json.Nodes.JsonObject
        {
            ["startTime"] = "2000-01-01T00:00:00Z",
            ["endTime"] = "2100-01-01T00:00:00Z",
        });
        return found["data"]!.AsArray().Select(r => (double)r!["totalTime"]! / 60000).ToList();
    }

    /// <summary>
    /// The third value picks the path after the fault. With "retry", End is called again in the
    /// same process; with "kill", it is called after a restart; with "once", the fault hits only
    /// the daily report and the first End must already succeed.
    /// </summary>
    [Theory]
    [InlineData("/activity/add", FaultKind.FailAfter, "retry")]
    [InlineData("/activity/add", FaultKind.FailBefore, "kill")]
    [InlineData("/activity/daily-info", FaultKind.FailBefore, "once")]
    public void A_failed_end_keeps_its_stamp_and_stores_one_sleep(string path, FaultKind fault, string then) => Run(async world =>
    {
        await At(world, 22, 0);
        StartSleep(new LocalTime(7, 0), Duration.FromMinutes(10));
        world.Advance(TimeSpan.FromMinutes(90));
        // The upload is sent once more at once, so only a second failure in a row reaches the user; a report
        // after the backend accepted the sleep does not hold its end.
        world.Faults.Add(path, fault, times: 2);
        if (then == "once")
        {
            Assert.NotNull(await SleepManager.Instance.End(true));
            Assert.Equal([90.0], await StoredSleepMinutes(world));
            Assert.Null(ActivitySaver.Instance.Load());
            return true;
        }
        await Assert.ThrowsAsync<com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request.TolvoException>(() => SleepManager.Instance.End(true));
        // The failed End has already stamped 23:30. The clock then moves two minutes, so a second
        // stamp would store 92 minutes instead of 90.
        var end = SleepManager.Instance.currentSleep!.endTime;
        world.Advance(TimeSpan.FromMinutes(2));
        switch (then)
        {
            case "retry":
                await SleepManager.Instance.End(true);
                break;
            default:
                Kill(world);
                Restore();
                // The restored sleep counts as ended, so its 07:00 alarm must not be armed again
                // while the upload is still owed.
                Assert.False(SleepManager.Instance.currentSleep!.isInActivity);
                Assert.Null(SleepManager.Instance.nextRing);
                await SleepManager.Instance.End(true);
                break;
        }
        Assert.Equal(end, SleepManager.Instance.currentSleep!.endTime);
        Assert.Equal([90.0], await StoredSleepMinutes(world));
        Assert.Null(ActivitySaver.Instance.Load());
        return true;
    });

    /// <summary>
    /// Dimming starts between 29 and 31 seconds without a touch. End is called in the middle of the
    /// fade, and the 80 frames after it give a leftover fade the chance to darken the screen again,
    /// which must not happen.
    /// </summary>
    [Fact]
    public void Ending_while_the_screen_fades_leaves_it_bright_at_the_users_frame_rate() => Run(async world =>
    {
        // A headless platform is installed so that the requested frame rate can be read back.
        Host.Platform = new HeadlessPlatform();
        await At(world, 22, 0);
        StartSleep(new LocalTime(7, 0), Duration.FromMinutes(10));
        var manager = SleepManager.Instance;
        world.Advance(TimeSpan.FromSeconds(29));
        for (var i = 0; i < 30; i++) await Frame.NextFrame();
        Assert.False(manager.isDark);
        world.Advance(TimeSpan.FromSeconds(2));
        for (var i = 0; i < 30; i++) await Frame.NextFrame();
        Assert.True(manager.isFading);
        Assert.True(manager.vm.ScreenBrightness < 1);

        await manager.End(false);
        for (var i = 0; i < 80; i++) await Frame.NextFrame();
        Assert.Equal(1f, manager.vm.ScreenBrightness);
        Assert.Equal(Settings.Instance.targetFrameRate, Host.Platform.TargetFrameRate);
        Assert.Null(ActivitySaver.Instance.Load());
        return true;
    });

    [Fact]
    public void The_ringing_alarm_buzzes_every_second_until_it_is_snoozed_and_again_after() => Run(async world =>
    {
        await At(world, 22, 0);
        StartSleep(new LocalTime(22, 30), Duration.FromMinutes(5));
        await At(world, 22, 30);
        Assert.True(AlarmSounds());
        for (var i = 0; i < 3; i++)
        {
            world.Advance(TimeSpan.FromSeconds(1));
            for (var f = 0; f < 3; f++) await Frame.NextFrame();
        }
        var rung = host.Vibrations;
        // Three seconds should give about three buzzes; the range allows one more or fewer,
        // depending on how the ring and the frames line up.
        Assert.InRange(rung, 2, 4);

        SleepManager.Instance.vm.onContinueSnooze!();
        world.Advance(TimeSpan.FromSeconds(3));
        for (var f = 0; f < 5; f++) await Frame.NextFrame();
        Assert.Equal(rung, host.Vibrations);

        // The 5-minute snooze was taken about three seconds after 22:30, so 22:36 is safely past
        // its end.
        await At(world, 22, 36);
        Assert.True(AlarmSounds());
        world.Advance(TimeSpan.FromSeconds(2));
        for (var f = 0; f < 5; f++) await Frame.NextFrame();
        Assert.True(host.Vibrations > rung);
        SleepManager.Instance.vm.onAlarmStop!();
        return true;
    });

    /// <summary>
    /// Each row is a full input sequence: a press and release at one point, or an Escape press
    /// without a release.
    /// </summary>
    public static TheoryData<Tolvo.Engine.Input.InputEvent[]> Wakings => new()
    {
        { [new Tolvo.Engine.Input.PointerDown(new(540, 1200), Tolvo.Engine.Input.PointerButton.Left), new Tolvo.Engine.Input.PointerUp(new(540, 1200), Tolvo.Engine.Input.PointerButton.Left)] },
        { [new Tolvo.Engine.Input.KeyDown(Tolvo.Engine.Input.KeyCode.Escape, Tolvo.Engine.Input.KeyMods.None, false)] },
    };

    /// <summary>At one frame a second a quick tap comes and goes between two frames: it still wakes the screen, at once.</summary>
    [Theory]
    [MemberData(nameof(Wakings))]
    public void A_tap_or_the_back_key_between_two_frames_wakes_the_dimmed_screen(Tolvo.Engine.Input.InputEvent[] input) => Run(async world =>
    {
        Host.Platform = new HeadlessPlatform();
        await At(world, 22, 0);
        StartSleep(new LocalTime(7, 0), Duration.FromMinutes(10));
        var manager = SleepManager.Instance;
        world.Advance(TimeSpan.FromSeconds(31));
        // These frames let the fade finish: brightness 0 and one frame a second are the state from
        // which the input must wake the screen.
        for (var i = 0; i < 150; i++) await Frame.NextFrame();
        Assert.Equal(0f, manager.vm.ScreenBrightness);
        Assert.Equal(1, Host.Platform.TargetFrameRate);

        // No frame runs between the events and the next two assertions, so waking must happen
        // inside the input handling. Only the brightness may take further frames to return.
        foreach (var e in input) Tolvo.Engine.UI.UIInput.Handle(e);
        Assert.False(manager.isDark);
        Assert.Equal(Settings.Instance.targetFrameRate, Host.Platform.TargetFrameRate);
        for (var i = 0; i < 150; i++) await Frame.NextFrame();
        Assert.Equal(1f, manager.vm.ScreenBrightness);
        await manager.End(false);
        return true;
    });

    /// <summary>
    /// StepUp goes to the next multiple of 15 minutes and keeps a time already on one. The start
    /// carries 40 seconds that must not count: 22:00:40 stays at 22:00, while 22:01:40 becomes
    /// 22:15.
    /// </summary>
    [Theory]
    [InlineData(22, 0, 22, 0)]
    [InlineData(22, 1, 22, 15)]
    [InlineData(22, 15, 22, 15)]
    [InlineData(22, 31, 22, 45)]
    [InlineData(22, 46, 23, 0)]
    [InlineData(23, 50, 0, 0)]
    public void The_start_of_a_sleep_steps_up_to_the_quarter_hour(int hour, int minute, int steppedHour, int steppedMinute)
    {
        var start = new LocalDateTime(2026, 12, 18, hour, minute, 40);
        var stepped = SleepFunctionPageViewModel.StepUp(start, 15);
        Assert.Equal(new LocalTime(steppedHour, steppedMinute), stepped.TimeOfDay);
        // A smaller hour after stepping means midnight was crossed, as with 23:50 becoming 00:00,
        // so the date must move on by a day.
        Assert.Equal(steppedHour < hour ? start.Date.PlusDays(1) : start.Date, stepped.Date);
    }
}
