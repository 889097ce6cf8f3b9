using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Input;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.Habits;
using com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoQuestion;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.TolvoQuestion;

/// <summary>
/// The companion's speech bubble over the home screen: it types a yes/no question, then offers the answers; a yes
/// leads on to what the question suggests. Any way out of its screen without an answer closes it too.
/// </summary>
#pragma warning disable CA1051, IDE1006
public sealed partial class TolvoQAPageView : Component, IScreenPage
{
    public const float FadeSeconds = 0.15f;

    public QAInfo? currentInfo;
    public QATag currentTag;
    public string currentString = "";
    public bool finished = true;
    public float textAppearStep = 0.1f;
    public float answersAppearStep = 0.35f;

    /// <summary>The home screen's bottom bar, when there is one: it takes no taps while the answers show.</summary>
    public Func<UIElement?> bottomBarCanvasGroup = () => null;

    /// <summary>Fires a screen event; the state machine's by default.</summary>
    public Func<UserStateEvent, bool> Fire = e => UserStateMachineManager.Instance.TryTrigger(e);

    /// <summary>Counts typewriters: a new text stops the one before.</summary>
    int currentCoroutine;

    /// <summary>Set by the first answer: the other button does nothing after it.</summary>
    bool answered;

    /// <summary>Counts fetches: a question that arrives after its screen was left is dropped.</summary>
    int spawnGeneration;

    /// <summary>A question is on its way and its screen is still open.</summary>
    bool loading;

    public static TolvoQAPageView Install(Node home, Func<UIElement?> bottomBar)
    {
        var view = new TolvoQAPageView { bottomBarCanvasGroup = bottomBar };
        home.With(view);
        view.Build();
        UserStateMachineManager.Instance.BindPage(StateGraph.QuestionDialogView, view);
        var spawner = home.AddComponent<TolvoQASpawner>();
        // No question interrupts the first-run guide or a tour.
        spawner.tutorialItems.Add(() => UI.Tutorial.TutorialController.HasInstance && UI.Tutorial.TutorialController.Instance.isShow);
        spawner.tutorialItems.Add(() => Modules.User.UserManager.user?.userType == UserState.New);
        return view;
    }

    void Build()
    {
        baseCanvasGroup = Layout();
        baseCanvasGroup.SetActive(false);
        UILayers.Pages.Add(baseCanvasGroup);
        okButton.OnClick = () => OnAnswer(true);
        cancelButton.OnClick = () => OnAnswer(false);
    }

    protected override void OnDestroy()
    {
        LeaveScreen();
        if (UserStateMachineManager.HasInstance) UserStateMachineManager.Instance.UnbindPage(StateGraph.QuestionDialogView, this);
        baseCanvasGroup.Destroy();
    }

    protected override void OnDisable() => LeaveScreen();

    void IScreenPage.Open(UserStateEvent how) => SpawnPanel().Forget("[TolvoQA] showing the question failed");

    /// <summary>Leaving the screen by anything but an answer (the back key, a tab) takes the bubble with it.</summary>
    void IScreenPage.Close(UserStateEvent how) => LeaveScreen();

    /// <summary>
    /// The screen goes: a question on screen is abandoned, and one still on its way is dropped; either way the next
    /// question is scheduled, as after an answer.
    /// </summary>
    void LeaveScreen()
    {
        if (!finished) Abandon();
        else if (loading) DropLoading();
    }

    void DropLoading()
    {
        loading = false;
        spawnGeneration++;
        TolvoQASpawner.Instance?.SetDialogClose();
    }

    public async Task SpawnPanel()
    {
        var mine = ++spawnGeneration;
        loading = true;
        QAInfo? info;
        try
        {
            var remind = await HabitCheckInManager.Instance.Remind();
            info = !string.IsNullOrEmpty(remind) ? new QAInfo("", remind, QATag.habitCheckIn) : await TolvoQA.TryGetOne();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "get tolvo QA info error");
            if (mine == spawnGeneration) GiveUp();
            return;
        }
        // The screen was left while the question was on its way: leaving has already scheduled the next one.
        if (mine != spawnGeneration) return;
        if (info == null)
        {
            Log.Info("The obtained QAInfo is null.");
            GiveUp();
            return;
        }
        if (UserStateMachineManager.Instance.currentStateName != StateGraph.QuestionDialogView)
        {
            DropLoading();
            return;
        }
        loading = false;
        if (GoBackDetector.HasInstance) GoBackDetector.Instance.interactive = false;
        currentInfo = info;
        finished = false;
        answered = false;
        currentTag = info.tag;
        currentString = info.question;
        await PlayAppearAnim();
        if (finished) return;
        ShowText(SetDescription(info));
    }

    /// <summary>Nothing to ask: the home screen comes back and the next question is scheduled as after an answer.</summary>
    void GiveUp()
    {
        loading = false;
        TolvoQASpawner.Instance?.SetDialogClose();
        if (UserStateMachineManager.Instance.currentStateName == StateGraph.QuestionDialogView) Fire(UserStateEvent.Back);
    }

    public static string SetDescription(QAInfo info) => info.tag switch
    {
        QATag.sleep => "现在要睡觉吗？",
        QATag.focus => "现在要专注吗？",
        QATag.exercise => "现在要运动吗？",
        QATag.todo => "今天要不要" + info.question,
        _ => info.question,
    };

    public void ShowText(string description)
    {
        var mine = ++currentCoroutine;
        DisappearAnswers();
        AppearAll();
        Typewriter(description, mine).Forget("[TolvoQA] typing failed");
    }

    async Task Typewriter(string text, int mine)
    {
        for (var i = 0; i <= text.Length; i++)
        {
            if (mine != currentCoroutine) return;
            descriptionText.Text = text[..i];
            await Frame.Delay(textAppearStep);
        }
        await Frame.Delay(answersAppearStep);
        if (mine == currentCoroutine && !finished) AppearAnswers();
    }

    void OnAnswer(bool yes)
    {
        if (answered || finished) return;
        answered = true;
        // Only one answer counts: both buttons go deaf at the first tap.
        answersCanvasGroup.Interactable = false;
        (yes ? OnYes() : OnNo()).Forget("[TolvoQA] answering failed");
    }

    async Task OnYes()
    {
        await TriggerPositiveAnswer();
        RestoreInput();
        if (await CheckTag()) Fire(UserStateEvent.Back);
    }

    async Task OnNo()
    {
        await TriggerNegativeAnswer();
        RestoreInput();
        Fire(UserStateEvent.Back);
    }

    public Task TriggerPositiveAnswer() => EndQuestion(true);

    public Task TriggerNegativeAnswer() => EndQuestion(false);

    async Task EndQuestion(bool yes)
    {
        if (currentInfo is not { } info) return;
        TolvoQA.SubmitAnswer(info, yes).Forget("[TolvoQA] submitting the answer failed");
        await PlayDisappearAnim();
        currentInfo = null;
        finished = true;
        TolvoQASpawner.Instance?.SetDialogClose();
    }

    public async Task<bool> CheckTag()
    {
        switch (currentTag)
        {
            case QATag.sleep: await ChooseThen(UserStateEvent.PrepareSleep); return false;
            case QATag.focus: await ChooseThen(UserStateEvent.PrepareFocus); return false;
            case QATag.exercise: await ChooseThen(UserStateEvent.PrepareExercise); return false;
            case QATag.todo:
                await TodoManager.Instance.Insert(GenerateTodoItem(DateTimeUtil.Today(), "custom", currentString));
                return true;
            case QATag.habitCheckIn:
                Fire(UserStateEvent.ToMenuPage);
                await Frame.Delay(0.8);
                // The reminder is about a habit: the to-do screen opens on its habit tab, where the check-in is.
                if (Fire(UserStateEvent.CheckTodo)
                    && UserStateMachineManager.Instance.PageOf(StateGraph.InTodo) is TodoAndHabitPageUIController host)
                    host.SwitchToModule(TodoAndHabitPageUIController.ModuleType.habit, fromScript: true);
                return false;
            default: return true;
        }
    }

    async Task ChooseThen(UserStateEvent prepare)
    {
        Fire(UserStateEvent.ToChoosePage);
        await Frame.Delay(0.8);
        Fire(prepare);
    }

    public static TodoItem GenerateTodoItem(NodaTime.LocalDate date, string type, string description) =>
        new() { id = Tools.GenerateStringID(8), type = type, description = description, date = date, isCompleted = false };

    public Task ClosePage() => PlayDisappearAnim();

    void RestoreInput()
    {
        if (GoBackDetector.HasInstance) GoBackDetector.Instance.interactive = true;
        if (bottomBarCanvasGroup() is { } bar) bar.Interactable = true;
    }

    /// <summary>The screen was left without an answer: the bubble goes at once and the next question is scheduled.</summary>
    void Abandon()
    {
        currentCoroutine++;
        currentInfo = null;
        finished = true;
        answersCanvasGroup.KillTweens();
        textComponentCanvasGroup.KillTweens();
        baseCanvasGroup.KillTweens();
        baseCanvasGroup.SetActive(false);
        RestoreInput();
        TolvoQASpawner.Instance?.SetDialogClose();
    }

    async Task PlayAppearAnim()
    {
        AppearAll();
        await Frame.Delay(1.0);
        if (!finished) AppearTextComponent();
    }

    async Task PlayDisappearAnim()
    {
        tolvoComponentAnimator.KillTweens();
        _ = tolvoComponentAnimator.ScaleTo(new System.Numerics.Vector2(0.2f), 0.3f).SetEase(Ease.InBack);
        await Frame.Delay(0.2);
        DisappearAnswers();
        DisappearTextComponent();
        DisappearAll();
    }

    void AppearAll()
    {
        if (baseCanvasGroup.ActiveSelf) return;
        baseCanvasGroup.Alpha = 0;
        tolvoComponentAnimator.Scale = System.Numerics.Vector2.One;
        textComponentCanvasGroup.Alpha = 0;
        answersCanvasGroup.Alpha = 0;
        answersCanvasGroup.Interactable = false;
        descriptionText.Text = " ";
        baseCanvasGroup.SetActive(true);
        baseCanvasGroup.LayoutNow();
        baseCanvasGroup.FadeTo(1, FadeSeconds);
    }

    void DisappearAll()
    {
        if (!baseCanvasGroup.ActiveSelf) return;
        baseCanvasGroup.FadeTo(0, FadeSeconds).OnComplete(() => { if (finished) baseCanvasGroup.SetActive(false); });
    }

    void AppearAnswers()
    {
        if (answersCanvasGroup.Alpha >= 1) return;
        if (bottomBarCanvasGroup() is { } bar) bar.Interactable = false;
        answersCanvasGroup.Alpha = 0;
        answersCanvasGroup.FadeTo(1, FadeSeconds).OnComplete(() => { if (!answered && !finished) answersCanvasGroup.Interactable = true; });
    }

    void DisappearAnswers()
    {
        answersCanvasGroup.Interactable = false;
        if (answersCanvasGroup.Alpha <= 0) return;
        answersCanvasGroup.FadeTo(0, FadeSeconds);
        if (bottomBarCanvasGroup() is { } bar) bar.Interactable = true;
    }

    void AppearTextComponent()
    {
        if (textComponentCanvasGroup.Alpha >= 1) return;
        textComponentCanvasGroup.Alpha = 0;
        textComponentCanvasGroup.FadeTo(1, FadeSeconds);
    }

    void DisappearTextComponent()
    {
        if (textComponentCanvasGroup.Alpha <= 0) return;
        textComponentCanvasGroup.FadeTo(0, FadeSeconds).OnComplete(() => descriptionText.Text = " ");
    }
}
#pragma warning restore CA1051, IDE1006
