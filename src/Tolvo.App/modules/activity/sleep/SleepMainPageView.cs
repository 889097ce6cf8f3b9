/*
 * Shows the planned bedtime and alarm before a sleep and hands over to the running page when it
 * starts. Initialize shows the page, loads the stored preference into the manager's shared view
 * model, installs the manager's callbacks there and opens the target page. The back and start
 * buttons only raise state machine events; the sleep itself begins in StartFunction. Later view
 * model changes redraw the two labels through PropertyChanged.
 */
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Mvvm;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using NodaTime;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// The preparation of a sleep: the planned bedtime and the start. It opens the target page over itself at once;
/// all sleep pages share the manager's one view model.
/// </summary>
public sealed class SleepMainPageView : ViewPage, IPageLayout
{
    public Action? onStartFunction;
    public Action? onEndFunction;
    public UIManager uiManager = null!;
    public SleepSetTargetDescriptionPageView sleepSetTargetDescriptionPageView = null!;
    public SleepFunctionPageView funtionPageView = null!;

    /// <summary>The bedtime and get-up details; no control of the flow opens it, the developer scene does.</summary>
    public SleepSetTargetDetailsPageView sleepSetTargetDetailsPageView = null!;
    /// <summary>The alarm on its own; no control of the sleep pages opens it.</summary>
    public SleepSetAlarmPageView sleepSetAlarmPageView = null!;
    public RoundButton closeButton = null!;
    public PillButton startFunctionButton = null!;
    public PillButton openSetTargetPageButton = null!;
    public Label targetTimeText = null!;
    public Label alarmText = null!;

    /// <summary>
    /// Initialize passes this same instance back to the manager, so the handler attached at binding
    /// stays on the view model in use.
    /// </summary>
    public SleepFunctionPageViewModel functionPageViewModel => SleepManager.Instance.vm;

    public UIElement Layout() => Page(Theme.Sleep,
        Header("睡眠", left: closeButton = BackButton()),
        Spacer(Theme.GapLarge * 5),
        Dial(new Column(
            Glyph(Icon.Moon, Theme.IconSize * 2, Theme.Sleep),
            targetTimeText = Text("23:00", Style.Clock).Named("targetTimeText"),
            Text("计划就寝", Style.Caption.WithColor(Theme.TextSecondary)))
        { CrossAlign = Align.Center }, Theme.Sleep),
        Spacer(Theme.GapLarge),
        ActivityParts.Centred(alarmText = Text("未设置闹钟", Style.Body.WithColor(Theme.Sleep)).Named("alarmText")),
        Spacer(),
        ButtonRow(
            openSetTargetPageButton = SecondaryButton("设定目标", icon: Icon.Target),
            startFunctionButton = PrimaryButton("开始睡眠", icon: Icon.Bed, colour: Theme.Sleep)),
        Spacer(Theme.GapLarge * 2));

    protected override void InitViewModel(BindingContext bindingContext)
    {
        bindingContext.DataContext = functionPageViewModel;
        closeButton.OnClick = () => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.Back);
        startFunctionButton.OnClick = () => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.Begin);
        openSetTargetPageButton.OnClick = OpenSetTargetPage;
        sleepSetTargetDescriptionPageView.onConfirmSetTargetSleepTime = OnConfirmSetTargetSleepTime;
        sleepSetTargetDescriptionPageView.onCancelSetTargetSleepTime = () => uiManager.Back();
        funtionPageView.onTerminateFunction = OnTerminateFunction;
        // Reacts to every property, so a running sleep's clock tick also redraws these labels.
        functionPageViewModel.PropertyChanged += (_, _) => RefreshTexts();
    }

    public void Initialize()
    {
        uiManager.Popup(this);
        // Init reloads only when a restore is waiting or no preference is held, so this call makes
        // each opening start from the stored values.
        SleepManager.Instance.Refresh(functionPageViewModel);
        SleepManager.Instance.Init(functionPageViewModel);
        RefreshTexts();
        OpenSetTargetPage();
    }

    void RefreshTexts()
    {
        targetTimeText.Text = RefreshTargetTimeTextString(functionPageViewModel.PlannedStartSleepTime);
        alarmText.Text = functionPageViewModel.AlarmTime is { } t ? "闹钟 " + SleepFunctionPageView.RefreshAlarmTimeTextString(t) : "未设置闹钟";
    }

    public static string RefreshTargetTimeTextString(LocalTime time) => time.ToString("HH:mm", CultureInfo.InvariantCulture);

    public void OpenSetTargetPage() => sleepSetTargetDescriptionPageView.Initialize().Forget("[Sleep] target page failed");

    void OnConfirmSetTargetSleepTime(LocalTime sleepTime, LocalTime? wakeUpTime)
    {
        functionPageViewModel.PlannedStartSleepTime = sleepTime;
        // The callback copies the bedtime into the manager's preference. It must run before
        // SavePreference, which writes that preference and not the view model, and throws if none
        // has been loaded.
        functionPageViewModel.onSetPlannedStartSleepTime?.Invoke(sleepTime);
        SleepManager.Instance.SavePreference();
        uiManager.Back();
    }

    /// <summary>Called when the running state is entered by Begin: the chooser hides and the sleep starts.</summary>
    public async Task StartFunction()
    {
        while (uiManager.uiIsBusy) await Frame.NextFrame();
        onStartFunction?.Invoke();
        uiManager.Forward(funtionPageView);
        // Must come before OnStartFunction: it starts the activity music, which would otherwise
        // replace the sleep-aid track that the manager starts on Begin.
        funtionPageView.Initialize();
        funtionPageView.OnStartFunction();
    }

    /// <summary>
    /// The running page calls this once the sleep is saved or given up, before it shows the
    /// summary.
    /// </summary>
    public void OnTerminateFunction() => onEndFunction?.Invoke();

    /// <summary>Leaving the preparation closes the target page and this page together.</summary>
    public void ClosePage()
    {
        // Only pages on top of the stack are closed, and the loop stops at the first one outside
        // this set or at an empty stack. With chooser, this page and target page stacked in that
        // order, two are closed and the chooser stays.
        var mine = new HashSet<Node> { Node, sleepSetTargetDescriptionPageView.Node, sleepSetTargetDescriptionPageView.setDelayAlarmPageView.Node };
        while (uiManager.pageStack.TryPeek(out var top) && mine.Contains(top)) uiManager.Back();
    }
}
