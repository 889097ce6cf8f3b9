using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;
using NodaTime;
using Tolvo.App.Tests.Support;
using Tolvo.Engine;
using Tolvo.Server;

namespace Tolvo.App.Tests.Activity;

/// <summary>A focus survives kills and failures, and is paid once, against the real backend.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class FocusEndTests
{
    static T Run<T>(Func<ActivityWorld, Task<T>> body) => MainLoop.Run(async () =>
    {
        await using var world = await ActivityWorld.Start();
        return await body(world);
    });

    static FocusRecord BeginFocus(int minutes)
    {
        FocusManager.Instance.InitCountDown(Duration.FromMinutes(minutes), "自律", isLockScreen: false);
        FocusManager.Instance.Begin();
        return FocusManager.Instance.currentFocus!;
    }

    static void Restore(ActivityWorld world)
    {
        Assert.True(ActivitySaver.Instance.TryLoadActivity());
        Assert.Equal(UserStateType.Focus, MainSceneStartup.stateType);
        Assert.True(FocusManager.Instance.TryRestoreData());
        FocusManager.Instance.Begin();
    }

    static int Coins(IEffect? reward) => reward is AddCoinEffect coin ? coin.coin : 0;

    [Fact]
    public void A_killed_focus_counts_the_time_it_was_closed_and_a_kill_during_its_restore_loses_nothing() => Run(async world =>
    {
        BeginFocus(40);
        world.Advance(TimeSpan.FromMinutes(12));
        await Frame.NextFrame();
        world.Kill();
        world.Advance(TimeSpan.FromMinutes(5));

        // Killed again while starting: the backup is still there.
        Assert.True(ActivitySaver.Instance.TryLoadActivity());
        world.Kill();
        world.Advance(TimeSpan.FromSeconds(3));
        Restore(world);

        var focus = FocusManager.Instance.currentFocus!;
        Assert.Equal(Duration.FromMinutes(23) - Duration.FromSeconds(3), focus.planDuration - focus.totalTime);
        Assert.True(focus.isInActivity);

        // Into overtime, then saved: one record, a coin a minute.
        world.Advance(TimeSpan.FromMinutes(41) + TimeSpan.FromSeconds(5) - TimeSpan.FromMinutes(17) - TimeSpan.FromSeconds(3));
        Assert.Equal(Duration.FromSeconds(-65), focus.planDuration - focus.totalTime);
        Assert.Equal(41, Coins(await FocusManager.Instance.End(true)));
        Assert.Equal((1, 41), await world.FocusToday());
        Assert.Null(ActivitySaver.Instance.Load());
        return true;
    });

    public static TheoryData<FaultKind, string> UploadFailures => new()
    {
        { FaultKind.FailAfter, "retry" },
        { FaultKind.FailAfter, "kill" },
        { FaultKind.FailAfter, "give up" },
        { FaultKind.FailBefore, "retry" },
        { FaultKind.FailBefore, "kill" },
    };

    /// <summary>
    /// The upload fails twice in a row (the quiet resend fails too), so the user meets the retry question; whatever
    /// follows, the one focus ends with its own length and is paid once.
    /// </summary>
    [Theory]
    [MemberData(nameof(UploadFailures))]
    public void A_failed_upload_finishes_with_one_record_of_its_own_length_paid_once(FaultKind fault, string then) => Run(async world =>
    {
        var focus = BeginFocus(25);
        world.Advance(TimeSpan.FromMinutes(30));
        world.Faults.Add("/activity/add", fault, times: 2);
        await Assert.ThrowsAsync<TolvoException>(() => FocusManager.Instance.End(true));
        var end = focus.endTime;
        // The retry dialog stands open a while.
        world.Advance(TimeSpan.FromMinutes(2));

        IEffect? reward;
        switch (then)
        {
            case "retry":
                reward = await FocusManager.Instance.End(true);
                break;
            default:
                if (then == "give up")
                {
                    // The backend may have stored it, so giving up keeps the backup for the next start.
                    Assert.Null(await FocusManager.Instance.End(false));
                    Assert.NotNull(ActivitySaver.Instance.Load());
                }
                world.Kill();
                world.Advance(TimeSpan.FromMinutes(1));
                Restore(world);
                Assert.False(FocusManager.Instance.currentFocus!.isInActivity);
                reward = await FocusManager.Instance.End(true);
                break;
        }

        Assert.Equal(end, FocusManager.Instance.currentFocus!.endTime);
        Assert.Equal(30, Coins(reward));
        Assert.Equal((1, 30), await world.FocusToday());
        Assert.Equal([30.0], await world.StoredFocusMinutes());
        Assert.Null(ActivitySaver.Instance.Load());
        return true;
    });

    /// <summary>
    /// One lost answer of the upload, or a failure of any report after the backend accepted it: the end still
    /// succeeds at once with the reward, paid once, so the settlement shows.
    /// </summary>
    [Theory]
    [InlineData("/activity/add", FaultKind.FailAfter)]
    [InlineData("/activity/add", FaultKind.FailBefore)]
    [InlineData("/achievement/dispatch-focus", FaultKind.FailAfter)]
    [InlineData("/activity/daily-info", FaultKind.FailBefore)]
    public void A_single_failure_on_the_way_still_ends_with_the_reward_paid_once(string path, FaultKind fault) => Run(async world =>
    {
        BeginFocus(25);
        world.Advance(TimeSpan.FromMinutes(30));
        world.Faults.Add(path, fault);
        Assert.Equal(30, Coins(await FocusManager.Instance.End(true)));
        Assert.True(FocusManager.Instance.IsSettled);
        Assert.Equal((1, 30), await world.FocusToday());
        Assert.Equal([30.0], await world.StoredFocusMinutes());
        Assert.Null(ActivitySaver.Instance.Load());
        return true;
    });

    [Fact]
    public void A_record_the_backend_refuses_is_logged_and_dropped_with_its_backup_without_a_retry() => Run(async world =>
    {
        BeginFocus(25);
        world.Advance(TimeSpan.FromMinutes(30));
        // Refused by the backend itself: sending it again cannot help, and nothing was stored, so nothing is kept.
        world.Faults.Add("/activity/add", FaultKind.ErrorCode, code: (int)TolvoErrorCode.BadParam, times: 5);
        Assert.Null(await FocusManager.Instance.End(true));
        Assert.True(FocusManager.Instance.IsSettled);
        Assert.False(FocusManager.Instance.IsKeptForLater);
        Assert.True(world.App.Logged("the backend refused the Focus record ([2001"));
        Assert.True(world.App.Logged("\"planDuration\":1500000"));
        // Asked again (the page's give-up), it stays dropped and sends nothing more.
        Assert.Null(await FocusManager.Instance.End(true));
        Assert.Null(await FocusManager.Instance.End(false));
        Assert.Null(ActivitySaver.Instance.Load());
        Assert.Empty(await world.StoredFocusMinutes());
        return true;
    });

    /// <summary>
    /// The backend is under maintenance, or refuses the sign-in: the user gives the save up, the focus keeps its
    /// backup, and the next start sends it and is paid once.
    /// </summary>
    [Theory]
    [InlineData(TolvoErrorCode.SystemMaintenance)]
    [InlineData(TolvoErrorCode.UserNotLogined)]
    public void A_focus_the_backend_puts_off_is_sent_at_the_next_start_and_paid_once(TolvoErrorCode code) => Run(async world =>
    {
        BeginFocus(25);
        world.Advance(TimeSpan.FromMinutes(30));
        world.Faults.Add("/activity/add", FaultKind.ErrorCode, code: (int)code);
        await Assert.ThrowsAsync<TolvoException>(() => FocusManager.Instance.End(true));
        Assert.Null(await FocusManager.Instance.End(false));
        Assert.True(FocusManager.Instance.IsKeptForLater);
        Assert.Empty(await world.StoredFocusMinutes());

        world.Kill();
        world.Advance(TimeSpan.FromHours(2));
        Restore(world);
        Assert.Equal(30, Coins(await FocusManager.Instance.End(true)));
        Assert.Equal((1, 30), await world.FocusToday());
        Assert.Equal([30.0], await world.StoredFocusMinutes());
        Assert.Null(ActivitySaver.Instance.Load());
        return true;
    });

    public static TheoryData<string> UnreadableBackups =>
    [
        """{"_id":1,"backupData":{"_type":"Gone.FocusRecord, Gone","startTime":"2024-03-05T04:00:00Z"},"type":"Focus"}""",
        """{"_id":1,"backupData":{"_type":"com.TolvoTech.Tolvo3D.Scripts.Modules.Activity.FocusRecord, Tolvo.App","startTime":{"no":"time"}},"type":"Focus"}""",
        """{"_id":1,"backupData":null,"type":"Focus"}""",
    ];

    /// <summary>A backup that cannot be read is set aside with a log line; the start goes on, and the next one does not meet it.</summary>
    [Theory]
    [MemberData(nameof(UnreadableBackups))]
    public void An_unreadable_backup_is_set_aside_once_and_the_start_goes_on(string document) => Run(world =>
    {
        var db = com.TolvoTech.Tolvo3D.Scripts.Persistence.PersistenceManager.Instance.db;
        db.GetCollection(ActivitySaver.TableName).Insert(LiteDB.JsonSerializer.Deserialize(document).AsDocument);
        Assert.False(ActivityModule.TryLoadActivity());
        Assert.True(world.App.Logged("the backup could not be read"));
        Assert.Equal(1, db.GetCollection(ActivitySaver.SetAsideTableName).Count());

        world.Kill();
        world.App.Lines.Clear();
        Assert.False(ActivityModule.TryLoadActivity());
        Assert.False(world.App.Logged("the backup could not be read"));
        Assert.Equal(0, com.TolvoTech.Tolvo3D.Scripts.Persistence.PersistenceManager.Instance.db.GetCollection(ActivitySaver.TableName).Count());
        // A new focus backs up as ever.
        BeginFocus(25);
        Assert.NotNull(ActivitySaver.Instance.Load());
        return Task.FromResult(true);
    });

    /// <summary>A sign-out keeps an activity the backend has not stored; only its own account takes it up again.</summary>
    [Fact]
    public void A_put_off_focus_outlives_a_sign_out_and_waits_for_its_own_account() => Run(async world =>
    {
        ActivityModule.Register();
        com.TolvoTech.Tolvo3D.Scripts.Modules.User.UserManager.SetCurrentUser(new() { id = "owner" });
        BeginFocus(25);
        world.Advance(TimeSpan.FromMinutes(30));
        world.Faults.Add("/activity/add", FaultKind.ErrorCode, code: (int)TolvoErrorCode.UserNotLogined);
        await Assert.ThrowsAsync<TolvoException>(() => FocusManager.Instance.End(true));
        Assert.Null(await FocusManager.Instance.End(false));

        // What the sign-out does to the local data, then another account signs in.
        com.TolvoTech.Tolvo3D.Scripts.Persistence.PersistenceManager.Instance.ClearLocalData();
        world.Kill();
        com.TolvoTech.Tolvo3D.Scripts.Modules.User.UserManager.SetCurrentUser(new() { id = "someone else" });
        Assert.False(ActivitySaver.Instance.TryLoadActivity());
        Assert.NotNull(ActivitySaver.Instance.Load());

        com.TolvoTech.Tolvo3D.Scripts.Modules.User.UserManager.SetCurrentUser(new() { id = "owner" });
        Restore(world);
        Assert.Equal(30, Coins(await FocusManager.Instance.End(true)));
        Assert.Equal((1, 30), await world.FocusToday());
        com.TolvoTech.Tolvo3D.Scripts.Modules.User.UserManager.SetCurrentUser(null);
        return true;
    });

    [Fact]
    public void The_daily_cap_pays_what_is_left_of_it_and_then_nothing() => Run(async world =>
    {
        var paid = new List<int>();
        foreach (var minutes in new[] { 130, 30, 30 })
        {
            BeginFocus(minutes);
            world.Advance(TimeSpan.FromMinutes(minutes));
            paid.Add(Coins(await FocusManager.Instance.End(true)));
        }
        Assert.Equal([130, 10, 0], paid);
        Assert.Equal(140, DailyActivityInfo.Current.FocusCoin);
        Assert.Equal(3, DailyActivityInfo.Current.FocusCount);
        return true;
    });

    [Fact]
    public void A_completed_goal_brings_the_day_s_coins_up_to_date() => Run(async world =>
    {
        BeginFocus(30);
        world.Advance(TimeSpan.FromMinutes(30));
        await FocusManager.Instance.End(true);
        DailyActivityInfo.ResetForTests();
        await new CompleteGoalEffect("focus").Apply();
        Assert.Equal((1, 30), (DailyActivityInfo.Current.FocusCount, DailyActivityInfo.Current.FocusCoin));
        return true;
    });

    [Fact]
    public void A_dropped_focus_sends_nothing_and_leaves_no_backup() => Run(async world =>
    {
        BeginFocus(40);
        world.Advance(TimeSpan.FromMinutes(9) + TimeSpan.FromSeconds(59));
        Assert.Null(await FocusManager.Instance.End(false));
        Assert.Null(ActivitySaver.Instance.Load());
        Assert.Empty(await world.StoredFocusMinutes());
        world.Kill();
        Assert.False(ActivitySaver.Instance.TryLoadActivity());
        return true;
    });

    [Fact]
    public void The_statistics_follow_the_saved_focuses() => Run(async world =>
    {
        var service = FocusManager.Instance.service;
        await service.RefreshData();
        Assert.Equal(Duration.Zero, service.weekData!.currentPeriod.totalDuration);
        BeginFocus(30);
        world.Advance(TimeSpan.FromMinutes(35));
        await FocusManager.Instance.End(true);
        Assert.Equal(Duration.FromMinutes(35), service.weekData!.currentPeriod.totalDuration);
        Assert.Equal(1, service.dayData!.currentPeriod.completeCount);
        return true;
    });
}
