/*
 * Tests the exercise below its pages: how samples become totals, how an end is paid and stored,
 * and how a killed exercise is restored from its backup. The sample tests need only a sandbox and
 * a record, while the others go through Run, which starts a backend world and installs a recorder
 * host. A kill is played as world.Kill followed by host.Reconnect; after it the activity is
 * loaded, its data restored and Begin called, in that order. ExerciseManager and ActivitySaver are
 * singletons, and the tests read their state directly.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;
using NodaTime;
using Tolvo.App.Tests.Activity;
using Tolvo.App.Tests.Support;
using Tolvo.Server;

namespace Tolvo.App.Tests.Exercise;

/// <summary>An exercise's samples, its end and its restore after a kill, against the real backend.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class ExerciseTests
{
    static T Run<T>(Func<ActivityWorld, RecorderHost, Task<T>> body) => MainLoop.Run(async () =>
    {
        await using var world = await ActivityWorld.Start();
        var host = RecorderHost.Install();
        try
        {
            return await body(world, host);
        }
        finally
        {
            NativeLib.ResetForTests();
        }
    });

    /// <summary>
    /// Builds one sample as JSON. Invariant formatting keeps the decimal point of 31.2 in any
    /// culture; a decimal comma would break the JSON.
    /// </summary>
    static string S(float distance, int step, double lat = 31.2) =>
        FormattableString.Invariant($"{{\"t\":0,\"distance\":{distance},\"location\":{{\"latitude\":{lat},\"longitude\":121.5}},\"step\":{step}}}");

    /// <summary>
    /// Columns are the text, then the expected stretches, metres, steps and places. A null splits
    /// stretches, and each stretch counts its last sample less its first: the second row gives 100
    /// + (180 - 130) = 150 metres and 120 + (200 - 150) = 170 steps. A lone sample makes a stretch
    /// of length zero, and nulls by themselves make none.
    /// </summary>
    public static TheoryData<string, int, float, int, int> Lists => new()
    {
        { $"[{S(0, 0)},{S(10, 14)},{S(25, 40)}]", 1, 25, 40, 3 },
        // What was covered between two stretches is not counted.
        { $"[{S(0, 0)},{S(100, 120)},null,{S(130, 150)},{S(180, 200)}]", 2, 150, 170, 4 },
        { $"[null,{S(7, 9)},null,null]", 1, 0, 0, 1 },
        { "[null,null]", 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Totals_count_the_movement_of_each_stretch(string text, int periods, float metres, int steps, int places)
    {
        using var app = new AppSandbox();
        // The totals start at 999 to show that applying samples replaces them instead of adding to
        // them.
        var run = new ExerciseRecord(ExerciseType.Walking, Duration.FromMinutes(10)) { totalDistance = 999, totalSteps = 999 };
        // A list of one entry goes first, so the real list, which has another number of entries in
        // each row, meets a record that already holds a stretch and a place.
        run.ApplySamples($"[{S(0, 0)}]");
        run.ApplySamples(text);
        Assert.Equal((periods, metres, steps, places), (run.movementPeriods!.Count, run.totalDistance, run.totalSteps, run.route.Count));
    }

    [Fact]
    public void Only_a_new_count_of_entries_changes_the_totals_and_the_json_null_keeps_them()
    {
        using var app = new AppSandbox();
        var run = new ExerciseRecord(ExerciseType.Walking, Duration.FromMinutes(10));
        run.ApplySamples($"[{S(0, 0)},{S(40, 50)}]");
        // Again two entries, so the list is taken as unchanged and the 900 metres are ignored.
        run.ApplySamples($"[{S(0, 0)},{S(900, 950)}]");
        Assert.Equal((40f, 50), (run.totalDistance, run.totalSteps));
        // This is the JSON text null, which drops the stretches but keeps totals and route; a null
        // string, tried last, throws instead.
        run.ApplySamples("null");
        Assert.Null(run.movementPeriods);
        Assert.Equal((40f, 50, 2), (run.totalDistance, run.totalSteps, run.route.Count));
        Assert.ThrowsAny<Exception>(() => run.ApplySamples(null));
    }

    /// <summary>
    /// Begin takes up the countdown set just before it, so the two calls belong together, and the
    /// current exercise is read only after both.
    /// </summary>
    static ExerciseRecord BeginWalk(int minutes)
    {
        ExerciseManager.Instance.InitCountDown(ExerciseType.Walking, Duration.FromMinutes(minutes));
        ExerciseManager.Instance.Begin();
        return ExerciseManager.Instance.currentExercise!;
    }

    /// <summary>
    /// A missing reward, or one that is not coins, counts as 0, so the comparisons fail with a
    /// plain number instead of a cast error.
    /// </summary>
    static int Coins(IEffect? reward) => reward is AddCoinEffect coin ? coin.coin : 0;

    /// <summary>
    /// The recorder outlives the kill here, so samples and time can both be recovered. The restored
    /// exercise is then run to its full length and ended like any other.
    /// </summary>
    [Fact]
    public void A_killed_exercise_comes_back_with_its_samples_and_the_time_it_was_closed() => Run(async (world, host) =>
    {
        var walk = BeginWalk(30);
        host.Current!.Samples.Add(RecorderHost.Recorder.Sample(300, 400));
        world.Advance(TimeSpan.FromMinutes(12));
        walk.RefreshSamples();
        world.Kill();
        // Connects again to the recording that went on while the app was dead.
        host.Reconnect();
        world.Advance(TimeSpan.FromMinutes(5));

        Assert.True(ActivitySaver.Instance.TryLoadActivity());
        Assert.Equal(UserStateType.Exercise, MainSceneStartup.stateType);
        Assert.True(ExerciseManager.Instance.TryRestoreSample());
        Assert.True(ExerciseManager.Instance.TryRestoreData());
        // Taken from the backup before Begin, to show that the restored exercise keeps its first
        // start time.
        var start = ((ExerciseRecord)ActivitySaver.Instance.GetData()!).startTime;
        ExerciseManager.Instance.Begin();
        var back = ExerciseManager.Instance.currentExercise!;
        // The 5 minutes spent closed count as well: 12 + 5 = 17.
        Assert.Equal((start, Duration.FromMinutes(17), 300f, 400), (back.startTime, back.totalTime, back.totalDistance, back.totalSteps));

        // 17 + 13 reaches the full 30 minutes.
        world.Advance(TimeSpan.FromMinutes(13));
        // Two coins a minute.
        Assert.Equal(60, Coins(await ExerciseManager.Instance.End(true)));
        Assert.True(host.Current.Ended);
        Assert.Equal([(30.0, 300.0)], await world.StoredExercises());
        // Once the end is stored the backup has to go, or the next start would restore a finished
        // exercise.
        Assert.Null(ActivitySaver.Instance.Load());
        return true;
    });

    [Fact]
    public void A_restore_without_a_recording_is_refused_and_leaves_nothing_for_the_next_exercise() => Run(async (world, host) =>
    {
        BeginWalk(30);
        world.Advance(TimeSpan.FromMinutes(12));
        // Ending the recorder before the kill leaves no recording to come back to.
        host.Current!.Ended = true;
        world.Kill();
        host.Reconnect();

        Assert.True(ActivitySaver.Instance.TryLoadActivity());
        Assert.False(ExerciseManager.Instance.TryRestoreData());
        // A refusal also clears the restore data and the backup, so the walk begun below starts at
        // zero and not at 12 minutes.
        Assert.Null(ExerciseManager.Instance.restoreData);
        Assert.Null(ActivitySaver.Instance.Load());
        var next = BeginWalk(20);
        Assert.Equal(Duration.Zero, next.totalTime);
        Assert.Null(await ExerciseManager.Instance.End(false));
        return true;
    });

    /// <summary>
    /// The last value picks what follows the failure: a second try, giving up and then restarting,
    /// a restart alone, or no failure for the user at all.
    /// </summary>
    [Theory]
    [InlineData("/activity/add", FaultKind.FailAfter, "retry")]
    [InlineData("/activity/add", FaultKind.FailAfter, "give up")]
    [InlineData("/activity/add", FaultKind.FailBefore, "kill")]
    [InlineData("/activity/daily-info", FaultKind.FailBefore, "once")]
    public void A_failed_end_is_stamped_once_and_stored_once(string path, FaultKind fault, string then) => Run(async (world, host) =>
    {
        var walk = BeginWalk(20);
        world.Advance(TimeSpan.FromMinutes(25));
        // The upload is sent once more at once, so only a second failure in a row reaches the user; a report
        // after the backend accepted the exercise does not hold its end.
        world.Faults.Add(path, fault, times: 2);
        if (then == "once")
        {
            // The walk ran 25 minutes against a target of 20, and the time beyond the target is
            // paid too: 25 × 2 = 50.
            Assert.Equal(50, Coins(await ExerciseManager.Instance.End(true)));
            Assert.Equal([(25.0, 0.0)], await world.StoredExercises());
            Assert.Null(ActivitySaver.Instance.Load());
            return true;
        }
        await Assert.ThrowsAsync<TolvoException>(() => ExerciseManager.Instance.End(true));
        // The failed attempt has already stamped the end. The two minutes that pass next would
        // show in any later stamp.
        var end = walk.endTime;
        world.Advance(TimeSpan.FromMinutes(2));

        IEffect? reward;
        switch (then)
        {
            case "retry":
                reward = await ExerciseManager.Instance.End(true);
                break;
            // Takes both "give up" and "kill"; they differ only in the call before the restart.
            default:
                // Given up with no answer from the backend, the exercise keeps its backup for the next start.
                if (then == "give up") Assert.Null(await ExerciseManager.Instance.End(false));
                world.Kill();
                host.Reconnect();
                Assert.True(ActivitySaver.Instance.TryLoadActivity());
                Assert.True(ExerciseManager.Instance.TryRestoreData());
                ExerciseManager.Instance.Begin();
                // The backup holds the end stamp, so Begin brings the exercise back as already
                // over and no time is added to it.
                Assert.False(ExerciseManager.Instance.currentExercise!.isInActivity);
                reward = await ExerciseManager.Instance.End(true);
                break;
        }
        Assert.Equal(end, ExerciseManager.Instance.currentExercise!.endTime);
        Assert.Equal(50, Coins(reward));
        // One entry in each case, however often the upload was sent, with the 25 minutes up to the
        // first stamp.
        Assert.Equal([(25.0, 0.0)], await world.StoredExercises());
        Assert.Null(ActivitySaver.Instance.Load());
        return true;
    });

    [Fact]
    public void A_saved_exercise_reports_its_achievements_after_its_reward_and_the_day_s_caps() => Run(async (world, host) =>
    {
        BeginWalk(30);
        world.Advance(TimeSpan.FromMinutes(31));
        // Forgets the requests made so far, so that position 0 is the first one End sends. The
        // lock is shared with whatever records them.
        lock (world.Faults.Seen) world.Faults.Seen.Clear();
        Assert.NotNull(await ExerciseManager.Instance.End(true));
        List<string> seen;
        lock (world.Faults.Seen) seen = [.. world.Faults.Seen];
        // Gives the position of the first matching request, or -1 when there is none.
        int At(string prefix) => seen.FindIndex(p => p.StartsWith(prefix, StringComparison.Ordinal));
        Assert.Equal(0, At("/activity/add/Exercise"));
        // Greater than 0 covers both presence and order, because the upload holds position 0.
        Assert.True(At("/activity/daily-info") > 0, string.Join(", ", seen));
        Assert.True(At("/achievement/dispatch-exercise") > At("/activity/daily-info"), string.Join(", ", seen));
        return true;
    });

    /// <summary>
    /// After 9 minutes the walk is dropped. End(false) gives no reward, but it still has to stop
    /// the recorder and remove the backup, or the dropped exercise would come back at the next
    /// start.
    /// </summary>
    [Fact]
    public void A_dropped_exercise_stops_the_recorder_and_sends_nothing() => Run(async (world, host) =>
    {
        BeginWalk(30);
        world.Advance(TimeSpan.FromMinutes(9));
        Assert.Null(await ExerciseManager.Instance.End(false));
        Assert.True(host.Current!.Ended);
        Assert.False(ExerciseManager.Instance.currentExercise!.isInActivity);
        Assert.Null(ActivitySaver.Instance.Load());
        Assert.Empty(await world.StoredExercises());
        return true;
    });
}
