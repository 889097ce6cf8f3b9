using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Home;

/// <summary>
/// The cabin tab: one card per activity cabin with its preparation and statistics buttons and today's coins against
/// the daily cap, the quick to-do card, and an introduction. Every navigation is a screen event; the activity set-up
/// pages and the quick to-do popup open over it when their screens are entered, and a running activity hides it.
/// </summary>
public sealed partial class ChooseCarbinsPageController : Component, IPageLayout, IScreenPage
{
    public const string CapReachedText = "该模块金币获取进度已到达上限";

    public event Action? onOpenPage, onClosePage;

    public UIManager uiManager = null!;
    public FocusMainPageView? focusPage;
    public SleepMainPageView? sleepPage;
    public ExerciseMainPageView? exercisePage;
    public FastTodoMainPageView? fastTodoPage;

    /// <summary>Fires a screen event; the state machine's by default.</summary>
    public Func<UserStateEvent, bool> Fire = e => UserStateMachineManager.Instance.TryTrigger(e);

    protected override void Start()
    {
        // A running activity hides the chooser; it comes back, refreshed, when the activity ends.
        if (focusPage != null) (focusPage.onStartFunction, focusPage.onEndFunction) = (ClosePageWhenBeginFunction, OpenPageWhenEndFunction);
        if (sleepPage != null) (sleepPage.onStartFunction, sleepPage.onEndFunction) = (ClosePageWhenBeginFunction, OpenPageWhenEndFunction);
        if (exercisePage != null) (exercisePage.onStartFunction, exercisePage.onEndFunction) = (ClosePageWhenBeginFunction, OpenPageWhenEndFunction);
        Bind(openSleepPageButton, UserStateEvent.PrepareSleep);
        Bind(openExercisePageButton, UserStateEvent.PrepareExercise);
        Bind(openFocusPageButton, UserStateEvent.PrepareFocus);
        Bind(openTodoPageButton, UserStateEvent.FastTodo);
        Bind(openExerciseStatisticianButton, UserStateEvent.ToExerciseStatisticianPage);
        Bind(openFocusStatisticianButton, UserStateEvent.ToFocusStatisticianPage);
        Bind(openSleepStatisticianButton, UserStateEvent.ToSleepStatisticianPage);
        Bind(closeButton, UserStateEvent.Back);
        openIntroductionPageButton.Pro().onClick += OnOpenIntroductionPage;
        closeIntroductionPageButton.Pro().onClick += OnCloseIntroductionPage;
    }

    void Bind(UIElement button, UserStateEvent e) => button.Pro().onClick += () => Fire(e);

    protected override void OnEnable() => UpdateUI().Forget("[ChooseCarbins] refreshing the coin bars failed");

    void IScreenPage.Open(UserStateEvent how) => Initialize();

    void IScreenPage.Close(UserStateEvent how) => CloseUI();

    public void Initialize()
    {
        onOpenPage?.Invoke();
        uiManager.Forward(this, isMenu: true);
    }

    public void CloseUI()
    {
        onClosePage?.Invoke();
        uiManager.CloseAllPages();
    }

    /// <summary>Today's coins of each cabin against its cap; a cabin at or over its cap says so.</summary>
    public Task UpdateUI()
    {
        var today = DailyActivityInfo.Current;
        Show(exerciseProgress, exerciseTipText, ActivityType.Exercise, today.ExerciseCoin);
        Show(focusProgress, focusTipText, ActivityType.Focus, today.FocusCoin);
        Show(sleepProgress, sleepTipText, ActivityType.Sleep, today.SleepCoin);
        return Task.CompletedTask;
    }

    static void Show(UI.Widgets.ProgressScrollBar bar, Label tip, ActivityType type, int coins)
    {
        var cap = DailyActivityInfo.GetMaxRewardCoin(type);
        bar.rangeMax = cap;
        bar.Initialize();
        // Unclamped: coins over the cap read as they are, the bar itself stops at full.
        var ratio = coins / (float)cap;
        bar.Progress = ratio;
        tip.SetActive(ratio >= 1);
        if (ratio >= 1) tip.Text = CapReachedText;
    }

    public void OnOpenFocusPage() => focusPage?.Initialize();
    public void OnOpenSleepPage() => sleepPage?.Initialize();
    public void OnOpenExercisePage() => exercisePage?.Initialize();

    public void OnOpenFastTodoPage()
    {
        if (fastTodoPage == null) return;
        fastTodoPage.InitializeAction(Back, Back, null);
        fastTodoPage.InitializeWhenCreatNew();
    }

    void Back() => Fire(UserStateEvent.Back);

    public void OnOpenIntroductionPage() => uiManager.PopupOver(introductionPage, OnCloseIntroductionPage);

    public void OnCloseIntroductionPage() => uiManager.Back();

    // Whether a starting activity hid the open chooser; an activity begun elsewhere (the hub, a to-do) must not
    // bring back a chooser that was never open.
    bool hiddenByActivity;

    public void ClosePageWhenBeginFunction()
    {
        hiddenByActivity = Page.ActiveSelf;
        Page.SetActive(false);
    }

    public void OpenPageWhenEndFunction()
    {
        if (hiddenByActivity && !Page.ActiveSelf) Page.SetActive(true);
        hiddenByActivity = false;
        UpdateUI().Forget("[ChooseCarbins] refreshing the coin bars failed");
    }

    UIElement Page => (UIElement)Node;
}
