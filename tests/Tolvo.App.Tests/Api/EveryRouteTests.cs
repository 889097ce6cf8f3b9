/*
 * Runs one long scenario through the static ApiClient against a LocalBackend that works on the
 * sandbox's data path. The constructor gives the backend a callback that collects the served
 * calls; the test then signs in, works through the account, items, cabins, activities, habits and
 * progression, and signs out, all inside MainLoop.Run. Afterwards the collected calls are checked
 * for two codes and for the number of distinct routes. The order of the steps matters, since later
 * ones use coins, items, ids and records that earlier ones made.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Challenges;
using com.TolvoTech.Tolvo3D.Scripts.Modules.DrawCard;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Mail;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.Habits;
using com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoQuestion;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Unlock;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Placement;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoCustomization;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Dto.Data;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Dto.User;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;
using Newtonsoft.Json.Linq;
using NodaTime;
using Tolvo.App.Tests.Services;
using Tolvo.App.Tests.Support;
using Tolvo.App.Tests.User;
using Tolvo.Engine;
using Tolvo.Server;
using Account = com.TolvoTech.Tolvo3D.Scripts.Modules.User.User;

namespace Tolvo.App.Tests.Api;

/// <summary>
/// The app's own client against the real backend: every route is reached with the records the modules send, and
/// each answer reads back into the records the modules read.
/// </summary>
[Collection(AppStatics.Name)]
public sealed class EveryRouteTests : IDisposable
{
    readonly Support.AppSandbox app = new();
    /// <summary>
    /// Filled by the backend's callback, which may run on another thread than the test, so each
    /// access takes a lock on the list itself.
    /// </summary>
    readonly List<ServedCall> served = [];
    readonly LocalBackend backend;

    public EveryRouteTests()
    {
        // Field initializers run before the constructor body, so the sandbox already exists when
        // its data path and time source are passed on. Sharing app.Time makes the backend work
        // from the sandbox's time source.
        backend = new LocalBackend(app.DataPath, seed: 3, developer: true, served: call => { lock (served) served.Add(call); }, time: app.Time);
    }

    public void Dispose()
    {
        // The mode is static and would outlast this class. The test switches it to Debug for one
        // call, and a failure there would skip its own reset. The backend is disposed before the
        // sandbox because it works on the sandbox's data path.
        AppConfig.mode = AppConfig.AppMode.Release;
        backend.Dispose();
        app.Dispose();
    }

    /// <summary>A call whose precondition the day may not meet: it succeeds, or the server refuses it by a rule.</summary>
    static async Task SucceedsOrRefused(Func<Task> call, params TolvoErrorCode[] refusals)
    {
        // The filter lets through only the listed codes. A TolvoException with another code, or a
        // different exception, still fails the test, and with an empty list nothing is swallowed.
        try { await call(); }
        catch (TolvoException e) when (refusals.Contains(e.errCode)) { }
    }

    /// <summary>
    /// Requests a login code, reads it from the backend in place of a real text message, and stores
    /// the returned token in ApiClient so that the calls after it run as this user. The code must
    /// be requested first, since LastCode looks up the latest one for that phone.
    /// </summary>
    async Task<string> SignIn(string phone)
    {
        await ApiClient.User.SendSms(phone, MobileVerifyCodeUsage.login);
        var login = await ApiClient.User.LoginByMobile<Account>(phone, backend.LastCode(phone));
        ApiClient.SetApiToken(login!.token);
        return login.user!.id!;
    }

    [Fact]
    public void The_client_reaches_every_route_and_reads_every_answer()
    {
        // The lambda returns true only to give Run a result; the assertions inside it do the
        // checking. maxFrames puts an upper limit on the run, so a call that never completes
        // cannot hang the test forever.
        MainLoop.Run(async () =>
        {
            Assert.True(await ApiClient.isAlive());
            Assert.True((await ApiClient.GetServerStatus())!.isDebug);
            var uid = await SignIn("13800000201");
            var now = Clock.Now;
            var today = DateTimeUtil.Today();

            // The account and its bindings.
            Assert.Equal(uid, (await ApiClient.User.GetCurrent<Account>())!.id);
            await ApiClient.User.UpdateUserState(UserState.Normal);
            await ApiClient.User.SendSms("13800000201", MobileVerifyCodeUsage.validate);
            await ApiClient.User.ValidateMobile("13800000201", backend.LastCode("13800000201"));
            // The new number gets its own code, because codes are looked up by phone. The later
            // SignIn uses this number, so the binding has to succeed here.
            await ApiClient.User.SendSms("13800000202", MobileVerifyCodeUsage.bind);
            await ApiClient.User.BindMobile("13800000202", backend.LastCode("13800000202"));
            // Binding comes first so that UnBind has something to remove. The platform is an enum
            // value in one call and the plain string wechat in the other.
            await ApiClient.User.BindPlatform(LoginPlatform.wechat, "wx-201");
            await ApiClient.User.UnBind(new UserUnbindRequest { platform = "wechat" });
            await ApiClient.User.SetUserPortrait(new UserPortrait { QA = "早起的人" });
            // The userId qq-201 is the same value that LoginPlatform sends further down, and that
            // login must return the id of the account created here.
            var created = await ApiClient.User.CreateUser(new CreateUserRequest<JObject>
            {
                platform = "qq",
                data = new JObject { ["userId"] = "qq-201", ["name"] = "测试" },
            });
            Assert.False(string.IsNullOrEmpty(created!.token));
            // The unchecked sign-in is sent only by a developer build.
            AppConfig.mode = AppConfig.AppMode.Debug;
            var unsafeLogin = await ApiClient.User.LoginUnsafe<Account>(LoginPlatform.qq, created.id!);
            // Back to Release at once, so the rest of the scenario runs as a release client would.
            AppConfig.mode = AppConfig.AppMode.Release;
            Assert.Equal(created.id, unsafeLogin!.user!.id);
            var platformLogin = await ApiClient.User.LoginPlatform<Account>(LoginPlatform.qq, "qq-201");
            Assert.Equal(created.id, platformLogin!.user!.id);
            // Signs in again through the number bound above, which sets a fresh token after the
            // steps with the second account.
            await SignIn("13800000202");

            // Game data, look and dressing, written back as read.
            var gameData = await ApiClient.UserGameData.Get<UserGameData>();
            await ApiClient.UserGameData.Set(gameData!);
            await ApiClient.TolvoAccessory.Set((await ApiClient.TolvoAccessory.Get<TolvoAccessoryConfiguration>())!);
            // A settled account's new look takes a Reset Code; the same look sent again, as the app writes it, is free.
            await ApiClient.GameItem.UseEffect("AddGameItem(\"Reset Code\", 1)");
            var look = (await ApiClient.TolvoCustomization.Get<TolvoCustomizationData>())!;
            await ApiClient.TolvoCustomization.Set(look);
            await ApiClient.TolvoCustomization.Set((await ApiClient.TolvoCustomization.Get<TolvoCustomizationData>())!);
            Assert.NotEmpty((await ApiClient.Unlock.GetAll<UserUnlockRecord>())!);
            // Today's answer must exist, but for yesterday, offset -1, the result is not checked,
            // so null is accepted there.
            Assert.NotNull(await ApiClient.Personality.Get<JObject>(0));
            await ApiClient.Personality.Get<JObject>(-1);
            Assert.NotNull(await ApiClient.QA.Pick<QAInfo>());

            // Items, the store and the developer's effects.
            await ApiClient.GameItem.UseEffect("AddGameItem(\"Blind Box\", 1)");
            // The coins have to be there before the purchases that follow, down to the make-up
            // card in the check-in steps.
            await ApiClient.GameItem.UseEffect("AddCoin(1000)");
            await ApiClient.Store.Buy(CurrencyType.coin, "Lottery Ticket", 2);
            Assert.NotEmpty((await ApiClient.Store.GetHistory())!);
            Assert.NotEmpty((await ApiClient.Inventory.FindAll<InventoryCounter>())!);
            // Two are bought because two routes each use one: Inventory.Use takes the first and
            // GameItem.Use the second.
            await ApiClient.Store.Buy(CurrencyType.coin, "Weight Loss Course in Dream", 2);
            await ApiClient.Inventory.Use<InventoryCounter>("Weight Loss Course in Dream", 1);
            await ApiClient.GameItem.Use("Weight Loss Course in Dream", 1);
            Assert.NotNull(await ApiClient.Inventory.UseBlindBox<JToken>());

            // Mail.
            await ApiClient.Mail.Refresh();
            var mails = (await ApiClient.Mail.List<UserMailRecord>())!;
            // The same ids go through read, reward received and delete. Deletion comes last, since
            // the other two calls need the mails to exist.
            var ids = mails.Select(m => m.mailId!).ToArray();
            await ApiClient.Mail.SetRead(ids);
            await ApiClient.Mail.SetRewardReceived(ids);
            await ApiClient.Mail.Delete(ids);

            // Cabins.
            var teleporter = new PlacedItem("p-1", "tolvo_teleporter", "default",
                new ItemLocation(Cabin.Sleep, "sleep_floor_grid", new Vector2Int(2, 3), new ItemRotation(90)));
            // The same cabin is saved twice, under checkpoint -1 without a name and under
            // checkpoint 1 with one. The two must not overwrite each other, as the count of 2
            // below shows.
            await ApiClient.Placement.Save(new UserPlacementData { cabin = Cabin.Sleep, checkpointId = -1, placedItems = [teleporter] });
            await ApiClient.Placement.Save(new UserPlacementData { cabin = Cabin.Sleep, name = "模板", checkpointId = 1, placedItems = [teleporter] });
            var kept = (await ApiClient.Placement.Find<UserPlacementData>(Cabin.Sleep)).Single(l => l.checkpointId == -1);
            // The location has been through JSON and is a different object, so this holds only if
            // locations compare by value.
            Assert.Equal(teleporter.location, kept.placedItems!.Single().location);
            Assert.Equal(2, (await ApiClient.Placement.FindAll<UserPlacementData>()).Count);
            // Removes only the named layout. The one under -1 stays, so the cabin info read next
            // still has something to report.
            await ApiClient.Placement.Delete(Cabin.Sleep, 1);
            Assert.NotEmpty((await ApiClient.Placement.FindPlacementCabinInfo())!);

            // Activities and their statistics.
            var focus = new FocusRecord(Duration.FromMinutes(40), "阅读") { startTime = now - Duration.FromMinutes(41), endTime = now - Duration.FromMinutes(1) };
            // The focus runs from 41 minutes to 1 minute before now, which matches its 40 minutes.
            // The sleep below ends an hour before now, so the two do not overlap.
            Assert.NotNull((await ApiClient.Activity.Add<JToken>(focus))!.reward);
            await ApiClient.Achievement.DispatchActivity<UserAchievement>(focus);
            var sleepRecord = new SleepRecord { startTime = now - Duration.FromHours(9), endTime = now - Duration.FromHours(1) };
            await ApiClient.Activity.Add<JToken>(sleepRecord);
            // Two activities lie in the last day, but the query goes by the record type, so only
            // the focus comes back.
            Assert.Single((await ApiClient.Activity.FindAll<FocusRecord>(now - Duration.FromDays(1), now))!);
            var stats = await ApiClient.Activity.Statistics(new ActivityServiceData<FocusRecord, FocusPeriodInfo>
            {
                currentStart = now - Duration.FromDays(7),
                currentEnd = now,
                totalStart = now - Duration.FromDays(7),
                totalEnd = now,
                periodType = PeriodType.Week,
                timeZoneOffset = 8,
            });
            Assert.NotEmpty(stats!.dayTotalDurationList!);
            Assert.Equal(1, (await ApiClient.Activity.GetDailyActivityInfo<DailyActivityInfo>())!.FocusCount);
            await ApiClient.Preference.Set((await ApiClient.Preference.Find<SleepPreference>())!);

            // To-dos, check-ins and habits.
            var todo = new TodoItem { id = "route-1", type = TodoType.Custom, description = "寄信", date = today, isCompleted = true, completeTime = now };
            Assert.True(await ApiClient.TodoList.Upsert([new TodoItemGroup { date = today, items = [todo] }]));
            Assert.NotEmpty((await ApiClient.TodoList.FindAll<TodoItemGroup>())!);
            Assert.NotEmpty((await ApiClient.TodoList.FindPage<TodoItemGroup>(today.PlusDays(-7), today))!);
            await ApiClient.Achievement.DispatchTodo<UserAchievement, TodoItem>(todo);
            Assert.NotNull(await ApiClient.CheckIn.CheckInToday<JToken>(today));
            // The range starts and ends on the same day and must still contain today's check-in,
            // so both bounds are inclusive.
            Assert.NotEmpty(await ApiClient.CheckIn.Find(today, today));
            // Read before the make-up check-in for yesterday, which could lengthen the run of days
            // beyond 1.
            Assert.Equal(1, (await ApiClient.CheckIn.Statistics())!.consecutiveCount);
            await ApiClient.Store.Buy(CurrencyType.coin, "Make-up Sign-in Card", 1);
            Assert.NotNull(await ApiClient.CheckIn.CheckInMakeUp<JToken>(today.PlusDays(-1)));
            var goal = new HabitCheckInGoal { target = "喝水", description = "每天八杯水", startDate = today, totalDays = 30, targetDays = 20 };
            await ApiClient.HabitCheckIn.Create(goal);
            // The goal was built without an id, so it is found again by its target text. The
            // stored copy supplies the id for the record, the update and the delete, with the
            // delete last.
            var stored = (await ApiClient.HabitCheckIn.Find<HabitCheckInGoal>()).First(g => g.target == "喝水");
            await ApiClient.HabitCheckIn.AddRecord(stored.id!, new HabitCheckInRecord { time = now });
            stored.description = "每天六杯水";
            await ApiClient.HabitCheckIn.UpdateInfo(stored);
            await ApiClient.HabitCheckIn.Delete(stored);

            // Progression: counters, achievements, challenges, tiers and draws.
            await ApiClient.Achievement.DispatchAction<UserAchievement>("click-tolvo", 1);
            await ApiClient.Achievement.DispatchUserInfo<UserAchievement>();
            Assert.NotEmpty((await ApiClient.Achievement.LoadCounters<Counter>())!);
            var achievements = (await ApiClient.Achievement.GetUserAchievements<UserAchievement>())!;
            var earned = achievements.First(a => a.achievementId == "todo-1n");
            await ApiClient.Achievement.UnlockAchievement(earned);
            await ApiClient.Achievement.ConfirmAchievement(earned.achievementId);
            Assert.True(await ApiClient.Achievement.GetCollectionScore() > 0);
            var challenges = await ApiClient.Challenge.GetChallenges<UserChallengeConfig, UserChallengeRecord>();
            // Challenges can be read through both the Challenge and the Achievement client, and
            // both calls are made so that each one's answer is read back.
            Assert.NotEmpty((await ApiClient.Achievement.GetUserChallenges<UserChallengeConfig, UserChallengeRecord>())!.records!);
            // Which challenges are selected and completed can vary, so a confirmation is sent only
            // if one is waiting for it.
            var done = challenges!.records!.FirstOrDefault(r => r.selected && r.completed && !r.confirmed);
            if (done != null) await ApiClient.Challenge.ConfirmChallenge(done.challengeId);
            // A single run may not fulfil this challenge. A BadParam refusal still means the route
            // was reached and answered.
            await SucceedsOrRefused(() => ApiClient.Achievement.ConfirmChallenge("ch_monthly_checkin_21d"), TolvoErrorCode.BadParam);
            Assert.NotEmpty((await ApiClient.Challenge.ReselectDailyChallenges<UserChallengeRecord>())!);
            Assert.NotEmpty((await ApiClient.Challenge.SetMonthlyChallengesSuite<UserChallengeRecord>(MonthlyChallengeSuite.Focus))!);
            // The point must be added before the reward is claimed. GetChallengeReward then lists
            // exactly the claimed 1.
            await ApiClient.GameItem.UseEffect("AddChallengePoint(1)");
            await ApiClient.Achievement.GainRewards(1);
            Assert.Equal([1], await ApiClient.Achievement.GetChallengeReward());
            var pools = (await ApiClient.DrawCard.GetCardPools<CardPoolInfo>())!;
            // One draw must give one result and leave one record, which the page starting at 0
            // with a limit of 100 returns.
            Assert.Single((await ApiClient.DrawCard.DrawCardsInPool<DrawCardResult>(pools[0].id!, 1))!);
            Assert.Single((await ApiClient.DrawCard.GetDrawCardRecord<DrawCardRecord>(0, 100))!);

            // Leaving: deletion and its restore, a cleared account, and the sign-out.
            await ApiClient.User.Delete();
            // Restore must follow Delete, so that the account can still be cleared. Logout goes
            // last because the other calls need the session.
            await ApiClient.User.Restore();
            await ApiClient.User.ClearUser();
            await ApiClient.User.Logout();
            return true;
        }, maxFrames: 200000);

        List<ServedCall> calls;
        // Copied under the lock because the backend is still running and its callback could add to
        // the list while it is being read.
        lock (served) calls = [.. served];
        Assert.DoesNotContain(calls, c => c.Code is 2000 or 2999);
        var routes = calls.Select(c => c.Route).Distinct().Order().ToList();
        // Repeated calls to one route count once; the two layout saves, for example, add a single
        // entry. The number is exact, so a route gained or lost in the scenario means this value
        // has to change with it.
        Assert.Equal(77, routes.Count);
    }
}
