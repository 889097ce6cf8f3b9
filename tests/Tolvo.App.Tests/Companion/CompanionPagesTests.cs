/*
 * Drives the companion's pages headlessly, from the question dialog to dressing, the appearance
 * editor and its tour. OnStack builds a fresh scene with a state machine and a UIManager, and runs
 * the test body on the main loop; Frames and Until then let the pages progress frame by frame.
 * Backend answers come from the replies dictionary, while toasts and dialogs end up in shown,
 * where tests can read them. Much of the page state is static, so the constructor and Dispose
 * clear caches, spawner and settings around each test.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.Modules.AnswerBook;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoCustomization;
using com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoQuestion;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo;
using com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.AppearanceEdit;
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.TolvoQuestion;
using com.TolvoTech.Tolvo3D.Scripts.UI.Tutorial;
using Tolvo.App.Tests.Services;
using Tolvo.App.Tests.Support;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.Companion;

/// <summary>The companion's pages on a home stack against a scripted backend: question, dressing, editor and its tour.</summary>
[Collection(AppStatics.Name)]
public sealed class CompanionPagesTests : IDisposable
{
    readonly Support.AppSandbox app = new();
    readonly FakeOverlays shown = new();
    /// <summary>
    /// Maps the end of a request path to the JSON sent back. Tests may change an entry between
    /// calls, because the dictionary is read anew for each request.
    /// </summary>
    readonly Dictionary<string, string> replies = new(StringComparer.Ordinal);

    public CompanionPagesTests()
    {
        TestPackage.Use();
        LuaScript.Init();
        PersistenceManager.RegisterJsonTypes();
        TolvoCustomizationSystem.LoadDesignData();
        TolvoCustomizationSystem.ClearCache();
        TolvoQASpawner.ResetForTests();
        com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.Habits.HabitCheckInManager.DestroySingleton();
        Overlays.Current = shown;
        app.Backend.Answer = (request, _) =>
        {
            var path = request.RequestUri!.AbsolutePath;
            // A path without an entry yields a default pair whose Value is null, so the plain
            // success reply without data is used.
            var hit = replies.FirstOrDefault(r => path.EndsWith(r.Key, StringComparison.Ordinal));
            return Task.FromResult(FakeBackend.Json(hit.Value ?? """{"errCode":0}"""));
        };
    }

    public void Dispose()
    {
        TolvoCustomizationSystem.ClearCache();
        TolvoAccessorySystem.ClearCache();
        TolvoQASpawner.ResetForTests();
        // Cheat mode sits on a shared Settings instance, so it is switched off here even when a
        // test fails before doing so itself.
        Settings.Instance.isCheatMode = false;
        Overlays.Current = null;
        Host.Platform = new HeadlessPlatform();
        app.Dispose();
    }

    /// <summary>
    /// The platform and UI system are installed before any node is created. The fake overlays are
    /// assigned again after FrameworkOverlays.Install, so that toasts and dialogs still reach
    /// shown.
    /// </summary>
    void OnStack(Func<Node, UIManager, Task> body) => MainLoop.Run(async () =>
    {
        Host.Platform = new HeadlessPlatform();
        UISystem.Install();
        FrameworkOverlays.Install();
        Overlays.Current = shown;
        // busyButtons and PlaySound are static: a button left busy by an earlier test must not
        // affect the taps made here, and no sound should be played.
        ButtonPro.busyButtons.Clear();
        ButtonPro.PlaySound = _ => { };
        var root = new Node("MainScene");
        Runtime.AddRoot(root);
        root.AddComponent<UserStateMachineManager>();
        await body(root, UIManager.Create(root, "HomePages"));
        return true;
    });

    /// <summary>
    /// Lets n frames pass and then forces a layout, so that callers read positions and texts after
    /// the page has settled.
    /// </summary>
    static async Task Frames(int n = 30)
    {
        for (var i = 0; i < n; i++) await Frame.NextFrame();
        UILayers.Root.LayoutNow();
    }

    /// <summary>
    /// Waits by frames, not by wall time, and fails once the limit is used up, so a page that gets
    /// stuck cannot hang the run.
    /// </summary>
    static async Task Until(Func<bool> done, int frames = 2000)
    {
        for (var i = 0; i < frames && !done(); i++) await Frame.NextFrame();
        Assert.True(done(), "the page never got there");
    }

    [Fact]
    public void A_question_is_typed_then_takes_one_answer_and_the_next_is_two_to_six_hours_away() => OnStack(async (root, _) =>
    {
        replies["/qa/pick"] = """{"errCode":0,"data":{"id":"q_todo_11","question":"散步","tag":"todo"}}""";
        replies["/habit-check-in/find"] = """{"errCode":0,"data":[]}""";
        var machine = UserStateMachineManager.Instance;
        var view = TolvoQAPageView.Install(root, () => null);
        var fired = new List<UserStateEvent>();
        // The replacement records each event and still passes it to the state machine, so the page
        // behaves normally while the test counts what was fired.
        view.Fire = e => { fired.Add(e); return machine.TryTrigger(e); };
        var spawner = root.GetComponent<TolvoQASpawner>()!;
        // Setting the trigger time to now makes the question due at once, without waiting for the
        // scheduled moment.
        TolvoQASpawner.triggerTimeInfo!.nextTriggerTime = DateTimeUtil.now;
        await Until(() => spawner.isShowing);
        Assert.Equal(StateGraph.QuestionDialogView, machine.currentStateName);
        // Also stops when the view has finished, so a question that closes early fails at the text
        // check below and not by timing out.
        await Until(() => view.answersCanvasGroup.Interactable || view.finished);
        Assert.Equal("今天要不要散步", view.descriptionText.Text);
        // Both buttons are tapped without a frame in between. Only the first tap may count, hence
        // the log with True but not False and the single Back event.
        PageDriver.Tap(view.okButton);
        PageDriver.Tap(view.cancelButton);
        await Until(() => view.finished && fired.Contains(UserStateEvent.Back));
        await Frames(10);
        Assert.Equal([UserStateEvent.Back], fired);
        Assert.Equal(StateGraph.Normal, machine.currentStateName);
        Assert.True(app.Logged("Answer True") && !app.Logged("Answer False"));
        Assert.False(spawner.isShowing);
        var wait = TolvoQASpawner.triggerTimeInfo.nextTriggerTime - DateTimeUtil.now;
        // The next question is due 2 to 6 hours from now. The 0.01 hour on either side allows for
        // the time that passes between scheduling and this check.
        Assert.InRange(wait.TotalHours, 1.99, 6.01);
        Assert.Contains(app.Backend.Requests, r => r.Body.Contains("\"散步\"", StringComparison.Ordinal));
    });

    [Fact]
    public void No_question_brings_the_home_screen_back_and_a_tour_holds_the_next() => OnStack(async (root, _) =>
    {
        replies["/qa/pick"] = """{"errCode":0,"data":null}""";
        replies["/habit-check-in/find"] = """{"errCode":0,"data":[]}""";
        var machine = UserStateMachineManager.Instance;
        var view = TolvoQAPageView.Install(root, () => null);
        var spawner = root.GetComponent<TolvoQASpawner>()!;
        // Right after installation the first question is half a minute to two minutes away, and
        // that time has already been written to the local settings.
        Assert.InRange((TolvoQASpawner.triggerTimeInfo!.nextTriggerTime - DateTimeUtil.now).TotalMinutes, 0.49, 2.01);
        Assert.True(LocalSettings.Has(TolvoQASpawner.SettingKey));
        var tour = false;
        // The delegate reads the captured variable on each call, so changing tour later turns the
        // hold on and off without registering anything again.
        spawner.tutorialItems.Add(() => tour);
        tour = true;
        TolvoQASpawner.triggerTimeInfo.nextTriggerTime = DateTimeUtil.now;
        await Frames(5);
        Assert.Equal(StateGraph.Normal, machine.currentStateName);
        tour = false;
        // Either log line ends the wait, so a loading error is reported by the next assertion
        // together with the related log lines and not as a bare timeout.
        await Until(() => app.Logged("The obtained QAInfo is null.") || app.Logged("get tolvo QA info error"), 600);
        Assert.True(app.Logged("The obtained QAInfo is null."), string.Join("\n", app.Lines.Where(l => l.Contains("QA", StringComparison.Ordinal) || l.Contains("rror", StringComparison.Ordinal))));
        await Frames(2);
        Assert.Equal(StateGraph.Normal, machine.currentStateName);
        // The dialog state was entered and left again: the tracker logged its opening although the
        // machine is back at Normal.
        Assert.True(app.Logged("UIPageTracker: Open QuestionDialogView"));
        Assert.True(view.finished);
        Assert.False(spawner.isShowing);
    });

    [Fact]
    public void Leaving_the_question_screen_while_its_question_loads_schedules_the_next_one() => OnStack(async (root, _) =>
    {
        replies["/habit-check-in/find"] = """{"errCode":0,"data":[]}""";
        // Holds back only the /qa/pick reply until the test releases it. Other requests go on to
        // the handler saved in answer.
        var question = new TaskCompletionSource();
        var answer = app.Backend.Answer;
        app.Backend.Answer = async (request, token) =>
        {
            if (!request.RequestUri!.AbsolutePath.EndsWith("/qa/pick", StringComparison.Ordinal)) return await answer(request, token);
            await question.Task;
            return FakeBackend.Json("""{"errCode":0,"data":{"id":"q_sleep_1","question":"睡觉","tag":"sleep"}}""");
        };
        var machine = UserStateMachineManager.Instance;
        var view = TolvoQAPageView.Install(root, () => null);
        var spawner = root.GetComponent<TolvoQASpawner>()!;
        TolvoQASpawner.triggerTimeInfo!.nextTriggerTime = DateTimeUtil.now;
        await Until(() => spawner.isShowing);
        await Frames(5);
        // Leaves the screen while the question is still on its way. When the reply then arrives it
        // must not reopen the view, yet the next question still has to be scheduled.
        Assert.True(machine.TryTrigger(UserStateEvent.Back));
        question.SetResult();
        await Frames(90);
        Assert.Equal(StateGraph.Normal, machine.currentStateName);
        Assert.False(view.baseCanvasGroup.ActiveSelf);
        Assert.False(spawner.isShowing);
        Assert.InRange((TolvoQASpawner.triggerTimeInfo.nextTriggerTime - DateTimeUtil.now).TotalHours, 1.99, 6.01);
        app.Backend.Answer = answer;
    });

    [Fact]
    public void Dressing_takes_a_worn_item_off_keeps_unsaved_changes_after_a_failed_save_and_discards_to_the_saved_look() => OnStack(async (_, stack) =>
    {
        // Cheat mode fills the item list in this test; switching it off further down leaves the
        // page with no items to show.
        Settings.Instance.isCheatMode = true;
        replies["/accessory/get"] = """{"errCode":0,"data":{"head":{"id":"hat_knit"}}}""";
        await TolvoAccessorySystem.Init();
        var creature = TolvoMainController.Instance;
        creature.UpdateCustomizationConf(new TolvoCharacterConfiguration { hairType = HairType.OneSide });
        Assert.False(creature.customizationController!.showHair); // the knit hat covers both sides, so Left hair hides
        creature.UpdateCustomizationConf(new TolvoCharacterConfiguration { hairType = HairType.Mohawk });
        // Mohawk hair sits in the middle, which the knit hat does not cover, so it stays visible.
        Assert.True(creature.customizationController.showHair);

        var page = AccessoryMainPageView.Install(stack);
        page.Initialize();
        await Frames();
        AccessoryItemController Tile(string id) => page.accessoryItems.Single(t => t.item!.id == id);
        Assert.Equal("hat_halo", page.accessoryItems[0].item!.id); // rarest first
        Assert.True(Tile("hat_knit").chosen);
        // Clicking the item that is already worn takes it off, which leaves the head slot null and
        // not filled with a default.
        Tile("hat_knit").OnItemClick();
        Assert.False(Tile("hat_knit").chosen);
        Assert.Null(TolvoAccessorySystem.editingConf!.head);
        Tile("hat_crown").OnItemClick();
        Assert.Equal("hat_crown", creature.accessoryConf!.head!.id);

        // The error arrives as errCode in a normal reply. The failed save must leave lastConf at
        // the knit hat and the edit open, so that saving can be tried again.
        replies["/accessory/set"] = """{"errCode":3500,"errMsg":"down"}""";
        Assert.False(await page.OnSave());
        Assert.Contains("网络错误", shown.Toasts);
        Assert.True(page.shouldShowConfirmDialog);
        Assert.Equal("hat_knit", TolvoAccessorySystem.lastConf!.head!.id);
        replies["/accessory/set"] = """{"errCode":0}""";
        Assert.True(await page.OnSave());
        Assert.False(page.shouldShowConfirmDialog);

        // The crown was just saved, so cancelling the dialog for the unsaved bow returns to the
        // crown and not to the knit hat loaded at the start.
        Tile("hat_bow").OnItemClick();
        page.OnClose();
        Assert.Equal(("托沃装扮", "不保存"), (shown.Open!.Title, shown.Open.CancelMsg));
        shown.Open.OnCancel!();
        Assert.Equal("hat_crown", creature.accessoryConf!.head!.id);

        Settings.Instance.isCheatMode = false;
        page.Initialize();
        await Frames();
        Assert.True(page.noAccessoryItemObj.ActiveSelf);
        await page.LoadBaseType(AccessoryMainPageView.AccessoryBaseType.handPanel);
        Assert.True(page.noAccessoryItemObj.ActiveSelf);
        Assert.Empty(page.accessoryItems);
    });

    [Fact]
    public void The_editor_shows_only_the_last_section_asked_for_and_a_failed_save_keeps_the_edit() => OnStack(async (_, stack) =>
    {
        var page = AppearanceEditPageView.Install(stack);
        page.InitializeCloseFunctionFromTolvoMenu();
        var left = 0;
        // Counts how often the page asks to be left, which must still be zero after the failed
        // save.
        page.onClose = () => left++;
        await page.Initialize();
        await Frames();
        Assert.True(AppearanceEditPageView.loadingAnimationTask.Task.IsCompleted);
        Assert.Contains("选择模板", Texts(page));
        var look = TolvoMainController.Instance.customizationConf!;
        Assert.Equal(HairType.BearEar, look.hairType);

        // The three sections are requested without waiting in between. Only the last may fill the
        // list, so a slower load of hair or eyes must not add its rows.
        page.OnChooseQuestionGroup("hair");
        page.OnChooseQuestionGroup("eyes");
        page.OnChooseQuestionGroup("tail");
        await Frames(40);
        var titles = page.subdivideQuestionsContent.Children.OfType<UIElement>()
            .Select(r => r.GetComponent<AppearanceAnswerContent>()!.titleText.Text).ToList();
        Assert.Equal(["尾巴颜色", "尾巴形状", "尾巴大小", "尾巴融合"], titles);

        replies["/customization/set"] = """{"errCode":3500,"errMsg":"down"}""";
        await page.SaveAll();
        Assert.Contains("网络错误", shown.Toasts);
        Assert.Equal(0, left);
        Assert.NotNull(TolvoCustomizationSystem.editingQuestionnaire);

        // Leaving by the back key still ends the edit for the tour waiting on it, and an account that never saved
        // a look shows the default one.
        ((IScreenPage)page).Close(UserStateEvent.Back);
        // The task is static and outlives the page, so it has to be completed on this way out too,
        // or whoever awaits it would never go on.
        Assert.True(AppearanceEditPageView.appearanceEditTask.Task.IsCompleted);
        Assert.Null(TolvoCustomizationSystem.editingQuestionnaire);
        Assert.Equal(HairType.BearEar, TolvoMainController.Instance.customizationConf!.hairType);
    });

    [Fact]
    public void The_hair_section_shows_the_creature_turned_also_on_the_visit_after_leaving_from_it() => OnStack(async (_, stack) =>
    {
        var page = AppearanceEditPageView.Install(stack);
        float Yaw()
        {
            var q = TolvoMainController.Instance.tolvoTransform!.LocalRotation;
            // For a turn about the Y axis, Y and W are the sine and cosine of half the angle, so
            // twice the arctangent gives the yaw, with its sign flipped here. Y = -0.383 and W =
            // 0.924 give 45 degrees.
            return MathF.Round(2 * MathF.Atan2(-q.Y, q.W) * 180 / MathF.PI);
        }
        // The second visit matters: the first one is left from the hair section, so a remembered
        // section or rotation would show up as a wrong yaw at the start or a missing turn.
        for (var visit = 0; visit < 2; visit++)
        {
            page.InitializeCloseFunctionFromTolvoMenu();
            await page.Initialize();
            await Frames();
            Assert.Equal(0, Yaw());
            page.OnChooseQuestionGroup("hair");
            await Frames(60);
            Assert.Equal(45, Yaw());
            ((IScreenPage)page).Close(UserStateEvent.Back);
            await Frames(60);
            Assert.Equal(0, Yaw());
        }
    });

    [Fact]
    public void The_editor_tour_points_at_four_controls_in_turn_and_reports_its_end() => OnStack(async (_, stack) =>
    {
        var page = AppearanceEditPageView.Install(stack);
        page.InitializeCloseFunctionFromTolvoMenu();
        await page.Initialize();
        await Frames();
        var tour = page.StartTour();
        var finished = new List<string>();
        tour.onGuideFinished = (guide, _) => finished.Add(guide);
        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            await Frames(5);
            // The text is read before moving on, so the list holds the four steps in the order
            // shown. The fourth switch then ends the tour.
            seen.Add(tour.guideText.Text);
            await TutorialController.Instance.OnSwitchToNext(true);
        }
        await Frames(30);
        Assert.Equal(AppearanceEditPageTutorial.Texts, seen);
        // The finish callback must come exactly once, with the name of this guide.
        Assert.Equal(["捏脸"], finished);
        Assert.False(tour.ActiveSelf);
    });

    /// <summary>
    /// Counts only labels that are active in the hierarchy, so text on hidden panels does not
    /// satisfy a test.
    /// </summary>
    static List<string> Texts(AppearanceEditPageView page) =>
        ((UIElement)page.Node).Descendants().OfType<Label>().Where(l => l.ActiveInHierarchy).Select(l => l.PlainText).ToList();

    [Fact]
    public void Blank_lines_give_no_answers_and_square_sigils_line_up_every_quarter_turn()
    {
        // Windows line ends, empty lines and lines of spaces are all dropped, so three answers
        // remain.
        Assert.Equal(["A", "B", "C"], AnswerBookManager.Parse("A\r\n\nB\n  \nC\n"));
        // A square looks the same every 90 degrees, so the difference is taken modulo a quarter
        // turn: -10 to 360 is 370, which leaves 10, and 45 is the farthest apart two squares can
        // be.
        Assert.Equal(0, AnswersBookMagicAnimation.CalculateAngleDifference(0, 90), 3);
        Assert.Equal(45, AnswersBookMagicAnimation.CalculateAngleDifference(0, 45), 3);
        Assert.Equal(10, AnswersBookMagicAnimation.CalculateAngleDifference(-10, 360), 3);
        // This value runs the other way from the angle: an aligned pair gives 6 and a pair 45
        // degrees apart gives 0.
        Assert.Equal(6, AnswersBookMagicAnimation.CalculateAverageRotationDifference([0, 90]), 3);
        Assert.Equal(0, AnswersBookMagicAnimation.CalculateAverageRotationDifference([0, 45]), 3);
    }
}
