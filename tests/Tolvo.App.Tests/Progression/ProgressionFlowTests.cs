/*
 * Signs a user in against a local backend, reports actions as the app does, and checks which
 * achievements, coins, challenges, levels and cabins come back. Test bodies run inside
 * MainLoop.Run, start with SignIn, and return plain values that are asserted once the loop has
 * ended. Reports go through UserActionManager, while calls on ApiClient change the backend
 * directly and reach the app only with a later refresh or a local apply. SignIn also diverts
 * unlock announcements into the raised list. Setting backend.FailWith makes chosen requests fail,
 * and a result of 0 lets a request through.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Input;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Unlock;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Profile;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using Newtonsoft.Json.Linq;
using NodaTime;
using Tolvo.App.Tests.Services;
using Tolvo.App.Tests.Support;
using Tolvo.App.Tests.User;
using Tolvo.Engine;
using Tolvo.Engine.UI;
using Modules = com.TolvoTech.Tolvo3D.Scripts.Modules;

namespace Tolvo.App.Tests.Progression;

/// <summary>What the user does reaches the real backend, and what it unlocks comes back once.</summary>
[Collection(AppStatics.Name)]
public sealed class ProgressionFlowTests : IDisposable
{
    [Fact]
    public void A_failed_refresh_still_builds_the_achievements_page_from_what_was_loaded()
    {
        var r = MainLoop.Run(async () =>
        {
            User.Finger.InstallScreen(overlays);
            await SignIn("13800000107");
            var root = new Node("AchievementScene");
            Runtime.AddRoot(root);
            root.AddComponent<UserStateMachineManager>();
            var page = AccomplishmentMainPageView.Install(UIManager.Create(root, "AchievementPages"));
            await Frame.NextFrame();
            // Set only after the sign-in, so the definitions are already loaded and just the
            // page's own refresh fails. The page must still finish and build its tiles from those
            // definitions.
            backend.FailWith = p => p.Contains("get-user-achievements") ? 3500 : 0;
            page.Initialize();
            for (var i = 0; i < 400 && !AccomplishmentMainPageView.initializeFinished; i++) await Frame.NextFrame();
            backend.FailWith = _ => 0;
            return (AccomplishmentMainPageView.initializeFinished, tiles: page.items.Count);
        });
        Assert.True(r.initializeFinished);
        Assert.NotEqual(0, r.tiles);
    }

    /// <summary>
    /// An empty scene that the constructor registers under the login scene's name, so a switch to
    /// that name finds a scene and builds no nodes.
    /// </summary>
    sealed class LoginScene : Scene { protected override void Build(Node root) { } }

    /// <summary>A to-do as the to-do module sends it.</summary>
    sealed record Todo(string id, bool isCompleted, string description, LocalDate date, Instant completeTime, string type = "custom");

    /// <summary>A day of to-dos as the to-do module stores it.</summary>
    sealed record Day(LocalDate date, Todo[] items, bool isHistoryUncompleted = false);

    readonly Support.AppSandbox app = new();
    readonly FakeOverlays overlays = new();
    /// <summary>
    /// Assigned in the constructor because it needs the data path and clock of app, and a field
    /// initializer cannot refer to another instance field.
    /// </summary>
    readonly LocalBackend backend;
    /// <summary>
    /// Holds one inner list per announcement, in the order they were raised.
    /// </summary>
    readonly List<List<UserAchievement>> raised = [];

    public ProgressionFlowTests()
    {
        // The backend keeps the app's time, as the embedded one does.
        backend = new LocalBackend(app.DataPath, seed: 5, developer: true, time: app.Time);
        Overlays.Current = overlays;
        SceneManager.Register(UserManager.LoginScene, () => new LoginScene());
        // The unlock cache is static, so what an earlier test unlocked would otherwise still count
        // here.
        UnlockManager.ClearCache();
        UserActionManager.Instance.Init();
        LocalCounterTriggerManager.Instance.Init();
    }

    public void Dispose()
    {
        // The managers go first, while the backend still exists. The sandbox goes last because the
        // backend was built on its data path and clock.
        AchievementSystem.DestroySingleton();
        Modules.Challenges.ChallengeSystem.DestroySingleton();
        CounterManager.DestroySingleton();
        LocalCounterTriggerManager.DestroySingleton();
        UserActionManager.DestroySingleton();
        Overlays.Current = null;
        backend.Dispose();
        app.Dispose();
    }

    /// <summary>
    /// Signs in by SMS code, read back from the backend instead of a phone, and must run inside
    /// MainLoop.Run. The callback is assigned, not added, so it replaces any handler set before.
    /// That happens after the login, so whatever the login itself announces is not recorded.
    /// </summary>
    async Task SignIn(string phone)
    {
        Assert.True(await UserManager.Instance.SendSmsWithCatchAndToast(phone, MobileVerifyCodeUsage.login));
        await UserManager.Instance.LoginByMobile(phone, backend.LastCode(phone));
        Assert.True(AchievementSystem.Instance.isInitialized);
        AchievementSystem.Instance.onAchievementsUnlocked = list => raised.Add(list);
    }

    /// <summary>
    /// Reads the balance at the moment of the call, so it has to be called before and after a
    /// payment. It throws if no user data is loaded.
    /// </summary>
    static double Coins => UserManager.userData!.currency!.coin;

    [Fact]
    public void The_first_completed_todo_unlocks_its_achievement_and_pays_once()
    {
        var (unlocked, coinsBefore, coinsAfter, again, raisedIds, next) = MainLoop.Run(async () =>
        {
            await SignIn("13800000101");
            var hub = UserActionManager.Instance;
            var todo = new Todo("t-1", true, "读一章书", DateTimeUtil.Today(), Clock.Now);
            // The to-do module stores the tick before it reports it.
            Assert.True(await ApiClient.TodoList.Upsert([new Day(todo.date, [todo])]));
            var unlocked = await hub.CompleteTodo(todo);
            var ua = AchievementSystem.Instance.userAchievements["todo-1n"];
            // Taken after the unlock and before the confirmation, so the difference measures only
            // what confirming pays.
            var before = Coins;
            await AchievementSystem.Instance.ConfirmAchievement(ua);
            // The second confirmation is deliberate: both calls together must add exactly 20
            // coins, so the repeat has to pay nothing.
            await AchievementSystem.Instance.ConfirmAchievement(ua);
            var after = Coins;
            // Unticks the to-do and ticks it again. Neither report may return an unlock, which is
            // why the two results are joined and expected to be empty.
            var undone = await hub.CompleteTodo(todo with { isCompleted = false });
            var ticked = await hub.CompleteTodo(todo);
            var next = AchievementSystem.Instance.GetUnachieved().First(a => a.tag == Achievement.Tag.todo);
            return (unlocked, before, after, undone.Concat(ticked).ToList(),
                raised.SelectMany(l => l).Where(u => !u.confirmed).Select(u => u.achievementId).ToList(),
                (next.id, next.criterion.Progress));
        });
        Assert.Contains("todo-1n", unlocked.Select(u => u.achievementId));
        Assert.Equal(20, coinsAfter - coinsBefore);
        Assert.Empty(again);
        Assert.DoesNotContain("todo-1n", raisedIds.Skip(1));
        // One counted to-do out of 50 is 0.02, so the second tick of the same to-do has not raised
        // the counter to 2.
        Assert.Equal(("todo-50n", 0.02f), next);
    }

    [Fact]
    public void The_level_score_is_what_the_backend_unlocked_and_rises_with_a_granted_piece()
    {
        var r = MainLoop.Run(async () =>
        {
            // The sign-in's own module loads, as the app registers them.
            UserModule.Register();
            await SignIn("13800000108");
            var system = AchievementSystem.Instance;
            var first = system.currentLevelScore;
            var backendFirst = await ApiClient.Achievement.GetCollectionScore();
            using var loader = new Modules.Effect.EffectLoader();
            foreach (var bed in new[] { "bed_hammock", "bed_futon" })
            {
                // The same effect string is used twice: UseEffect grants the bed on the backend,
                // and Apply brings the unlock to the app's side. Without either step the two
                // scores compared below would drift apart.
                var effect = "UnlockPlaceableItem(\"" + bed + "\")";
                await ApiClient.GameItem.UseEffect(effect);
                await loader.Parse(effect)!.Apply();
            }
            return (first, backendFirst, three: system.currentLevelScore, backend: await ApiClient.Achievement.GetCollectionScore(), system.currentLevel);
        });
        // A new account holds pieces and accessories of its own; the two beds add 15 each, as the backend counts too.
        Assert.True(r.first > 0);
        // The pairs are crossed on purpose: the app's first score equals the backend's, the later
        // one is 30 higher (15 + 15), the backend agrees with that too, and the level is still 1.
        Assert.Equal((r.backendFirst, r.first + 30, r.three, 1), (r.first, r.three, r.backend, r.currentLevel));
    }

    [Fact]
    public void Every_report_fetches_the_challenges_again_with_the_achievements()
    {
        var (before, after) = MainLoop.Run(async () =>
        {
            await SignIn("13800000105");
            var challenges = Modules.Challenges.ChallengeSystem.Instance;
            // The sign-in may have loaded the static challenges already, so Init runs only when
            // there are none.
            if (challenges.staticChallenges.Count == 0) await challenges.Init();
            // The list is emptied before each report, so a count above zero afterwards can only
            // come from a fetch that the report caused.
            challenges.allChallenges = [];
            await UserActionManager.Instance.CompleteTodo(new Todo("t-9", true, "整理书桌", DateTimeUtil.Today(), Clock.Now));
            var afterTodo = challenges.allChallenges.Count;
            challenges.allChallenges = [];
            await UserActionManager.Instance.AddSimpleAction(SimpleUserAction.Kind.Share, 1);
            return (afterTodo, challenges.allChallenges.Count);
        });
        Assert.NotEqual(0, before);
        Assert.NotEqual(0, after);
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void Taps_on_the_creature_within_two_seconds_unlock_once(int taps, bool unlocks)
    {
        var held = MainLoop.Run(async () =>
        {
            await SignIn(taps == 10 ? "13800000102" : "13800000103");
            // The ten-tap case plays two bursts, 20 taps in all, and still expects a counter of 1:
            // the second burst must not report again. The nine-tap case plays one burst and stays
            // below the limit.
            for (var round = 0; round < (unlocks ? 2 : 1); round++)
                for (var i = 0; i < taps; i++)
                {
                    await UserActionManager.Instance.AddSimpleAction(SimpleUserAction.Kind.ClickTolvo, 1);
                    // One frame per tap keeps the burst short, well inside the time window the
                    // test is about.
                    await Frame.NextFrame();
                }
            return (AchievementSystem.Instance.achievements["other-click-tolvo-10n"].isAchieved,
                CounterManager.Instance.Get("ModuleCounter_ClickTolvo")?.count ?? 0);
        });
        Assert.Equal((unlocks, unlocks ? 1 : 0), held);
    }

    [Fact]
    public void A_failed_once_only_report_is_sent_again_and_a_sign_out_rearms_the_latch()
    {
        var counts = MainLoop.Run(async () =>
        {
            await SignIn("13800000104");
            // Only the dispatch of the action fails, so the report throws. The once-only latch
            // must not stay set after that, or the retry below would be swallowed.
            backend.FailWith = p => p.Contains("dispatch-action") ? 1501 : 0;
            await Assert.ThrowsAnyAsync<Exception>(() => UserActionManager.Instance.AddSimpleAction(SimpleUserAction.Kind.Level_1, 1));
            backend.FailWith = _ => 0;
            await UserActionManager.Instance.AddSimpleAction(SimpleUserAction.Kind.Level_1, 1);
            // The retry has gone through, so this third call must be held back by the latch. The
            // counter therefore ends at 1: one failure, one success, one repeat ignored.
            await UserActionManager.Instance.AddSimpleAction(SimpleUserAction.Kind.Level_1, 1);
            var first = CounterManager.Instance.Get("ModuleCounter_EnterCabin")?.count;
            // Unloading the user data is the sign-out. The query after it checks that no trigger
            // is still latched for the next account.
            GlobalInitializer.UnloadUserData();
            return (first, LocalCounterTriggerManager.Instance.triggers.Any(t => t.triggered));
        });
        Assert.Equal((1, false), counts);
    }

    /// <summary>
    /// Yields frames until the condition holds or the budget is spent, then tests it once more and
    /// fails with the given text. The limit counts frames, not time. The condition is evaluated
    /// many times, so it must not change anything.
    /// </summary>
    static async Task Until(Func<bool> done, string what, int frames = 2000)
    {
        for (var i = 0; i < frames && !done(); i++) await Frame.NextFrame();
        Assert.True(done(), what);
    }

    [Fact]
    public void Drawing_past_two_hundred_points_shows_the_level_up_and_opens_the_exercise_cabin()
    {
        var (before, texts, cabin) = MainLoop.Run(async () =>
        {
            User.Finger.InstallScreen(overlays);
            await SignIn("13800000105");
            AwardController.MayShow = () => true;
            // Touching Instance creates the controller. It comes after SignIn because SignIn
            // assigns the announcement callback outright and would wipe out a handler set earlier.
            _ = AchievementController.Instance;
            var before = AchievementSystem.Instance.currentLevel;
            // The home header stays on screen through the draws: it follows the level without being shown again.
            var header = AvatorPageControllerNew.Create(UILayers.Pages);
            await Until(() => header.levelCountText.Text == "1" && header.levelNameText.Text == "梦想启航", "the header at level 1");
            // The 300 tickets match the upper bound of the loop below, 30 rounds of 10 draws.
            await ApiClient.GameItem.UseEffect("AddGameItem(\"Lottery Ticket\", 300)");
            var pool = (string)(await ApiClient.DrawCard.GetCardPools<JObject>())![0]["id"]!;
            var popup = AwardController.Instance;
            for (var i = 0; i < 30 && !popup.awardItems.Any(a => a.iconId == "level-2"); i++)
            {
                await ApiClient.DrawCard.DrawCardsInPool<JObject>(pool, 10);
                // The draws go straight to the backend, so the app learns of new unlocks only
                // through this refresh. The loop stops as soon as the level-2 award is queued.
                await UserActionManager.Instance.RefreshData();
            }
            // Other awards may be queued ahead of level-2, so popups are closed one after another
            // until it is gone. Each tap waits for canDisappear, as a popup cannot be closed
            // before that.
            while (popup.awardItems.Any(a => a.iconId == "level-2"))
            {
                await Until(() => popup.canDisappear, "closable popup of " + popup.awardItems[0].iconId);
                popup.OnClickPanel();
                await Until(() => popup.finished || popup.canDisappear, "popup closed");
            }
            await Until(() => UIInspector.VisibleTexts().Any(t => t.Text == "托沃升级啦"), "the level-up tip");
            // The texts are captured while the tip is on screen, before the waits that follow let
            // more frames pass.
            var texts = UIInspector.VisibleTexts().Select(t => t.Text).ToList();
            await Until(() => UnlockManager.IsCabinUnlocked(Cabin.Exercise), "cabin");
            await Until(() => header.levelCountText.Text == "2" && header.levelNameText.Text == "渐入佳境", "the header at level 2");
            return (before, texts, UnlockManager.IsCabinUnlocked(Cabin.Exercise));
        });
        Assert.Equal(1, before);
        Assert.Contains("梦想启航", texts);
        Assert.Contains("渐入佳境", texts);
        Assert.True(cabin);
    }

    /// <summary>
    /// Guards against a home scene that leaves its click subscription behind on the creature. With
    /// both visits still listening, nine taps would count as 18 and pass the limit of ten.
    /// </summary>
    [Fact]
    public void Nine_taps_after_a_cabin_visit_still_unlock_nothing()
    {
        var (held, count) = MainLoop.Run(async () =>
        {
            await SignIn("13800000106");
            var creature = new Node("Creature");
            Runtime.AddRoot(creature);
            var handler = creature.AddComponent<ClickHandler>();
            // The creature and its handler outlive both visits. Only the first home is destroyed,
            // so exactly one controller should be listening when the taps come.
            for (var visit = 0; visit < 2; visit++)
            {
                var home = new Node("Home");
                Runtime.AddRoot(home);
                home.AddComponent(new MainSceneAchievementsController { tolvoClickHandler = handler });
                await Frame.NextFrame();
                await Frame.NextFrame();
                if (visit == 0) home.Destroy();
            }
            for (var i = 0; i < 9; i++) handler.triggerClick();
            // triggerClick starts its work without returning a task to await, so these frames give
            // any report time to finish. The refresh then fetches the backend's state, so an
            // unlock cannot be missed because the app was out of date.
            for (var i = 0; i < 40; i++) await Frame.NextFrame();
            await UserActionManager.Instance.RefreshData();
            return (AchievementSystem.Instance.achievements["other-click-tolvo-10n"].isAchieved,
                CounterManager.Instance.Get("ModuleCounter_ClickTolvo")?.count ?? 0);
        });
        Assert.Equal((false, 0), (held, count));
    }
}
