/*
 * Prepares an exercise and hands over to the page that runs it. Initialize shows the page, creates
 * the view model on the first opening, shares it with the running page and both target pages, and
 * opens the target summary on top. The start button only checks permissions and triggers the Begin
 * event; StartFunction then switches to the running page and starts the exercise there. When that
 * page ends, OnTerminateFunction notifies the owner and goes back.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Mvvm;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// The preparation of an exercise: it holds the view model of the whole flow for the run, makes sure that the
/// location and motion permissions are held, and begins.
/// </summary>
public sealed class ExerciseMainPageView : ViewPage, IPageLayout
{
    /// <summary>
    /// Both callbacks are optional and run before the page changes: this one before the running
    /// page comes forward, onEndFunction before going back.
    /// </summary>
    public Action? onStartFunction;
    public Action? onEndFunction;
    /// <summary>
    /// Null until the first Initialize, then kept, so a later opening starts from the target chosen
    /// before.
    /// </summary>
    public ExerciseFunctionPageViewModel? functionPageViewModel;
    public UIManager uiManager = null!;
    public ExerciseFunctionPageView funtionPageView = null!;
    /// <summary>
    /// The target pages are the Focus ones; they act on an exercise because Initialize gives them
    /// this page's view model.
    /// </summary>
    public FocusSetTargetTimePageView setTargetTimePageView = null!;
    public FocusSetTargetDescriptionPageView setTargetDescriptionPageView = null!;
    public PillButton openSetTargetPageButton = null!;

    public RoundButton closeButton = null!;
    public PillButton startFunctionButton = null!;
    public Label targetText = null!;
    public Label previewText = null!;
    public DialView previewDial = null!;

    public UIElement Layout() => Page(Theme.Exercise,
        Header("运动", left: closeButton = BackButton()),
        Spacer(Theme.GapLarge * 5),
        previewDial = Dial(new Column(
            previewText = Text("40:00", Style.Clock).Named("previewText"),
            targetText = Text("倒计时40分钟", Style.Caption.WithColor(Theme.Exercise)).Named("targetText"))
        { CrossAlign = Align.Center }, Theme.Exercise),
        Spacer(),
        ButtonRow(
            openSetTargetPageButton = SecondaryButton("设定目标", icon: Icon.Target),
            startFunctionButton = PrimaryButton("开始运动", icon: Icon.Play, colour: Theme.Exercise)),
        Spacer(Theme.GapLarge * 2));

    protected override void InitViewModel(BindingContext bindingContext)
    {
        // The view model can still be null at this point; Initialize sets the context again once
        // it exists.
        bindingContext.DataContext = functionPageViewModel;
        closeButton.OnClick = () => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.Back);
        startFunctionButton.OnClick = () => BeginExercise().Forget("[Exercise] begin failed");
        funtionPageView.onTerminateFunction = OnTerminateFunction;
        openSetTargetPageButton.OnClick = OpenSetTargetPage;
        setTargetDescriptionPageView.onClosed = RefreshTarget;
    }

    public void Initialize()
    {
        uiManager.Popup(this);
        // Creating and binding happen once. Binding at each opening would add another refresh for
        // the same property.
        if (functionPageViewModel == null)
        {
            functionPageViewModel = new ExerciseFunctionPageViewModel();
            // The dial follows every change of the target, also while the target pages lie over it.
            BindingContext.Bind(functionPageViewModel, nameof(ExerciseFunctionPageViewModel.TargetExerciseTime),
                () => functionPageViewModel.TargetExerciseTime, _ => RefreshTarget());
        }
        BindingContext.DataContext = functionPageViewModel;
        // The pages must hold the same object: the target set on the target pages is the one the
        // running page reads in OnStartFunction.
        funtionPageView.viewModel = functionPageViewModel;
        setTargetTimePageView.functionPageViewModel = functionPageViewModel;
        setTargetDescriptionPageView.functionPageViewModel = functionPageViewModel;
        OpenSetTargetPage();
    }

    void RefreshTarget()
    {
        // Without a view model the preview falls back to 40 minutes, the same figure the layout
        // starts with.
        var target = functionPageViewModel?.TargetExerciseTime ?? NodaTime.Duration.FromMinutes(40);
        targetText.Text = FocusSetTargetDescriptionPageView.RefreshTargetTimeTextString(target);
        // Nothing has run yet, so the dial is drawn full whatever the target.
        previewDial.Progress = 1;
        // A target under one minute previews as zero, matching OnStartFunction, which counts up
        // below that limit: 40 minutes shows 40 minutes and counts down, 30 seconds shows zero and
        // counts up.
        previewText.Text = DateTimeUtil.ShowTimingTxt(target.TotalMinutes >= 1 ? target : NodaTime.Duration.Zero);
    }

    /// <summary>The target summary, over this page: the time and the to-dos the exercise serves.</summary>
    public void OpenSetTargetPage()
    {
        uiManager.PopupOver(setTargetDescriptionPageView, setTargetDescriptionPageView.OnCancel);
        setTargetDescriptionPageView.Initialize();
    }

    public void ClosePage() => uiManager.Back();

    /// <summary>Begins once location and motion are allowed; each refusal is told and the page stays.</summary>
    public async Task BeginExercise()
    {
        try
        {
            // Both permissions are requested before either answer is checked, so a refused
            // location does not hold back the motion request. If both are refused, only the
            // location message appears.
            var location = await Granted(NativePermission.Location);
            var motion = await Granted(NativePermission.Pedometer);
            if (!location)
            {
                Overlays.Current?.Toast("缺少定位权限", 1.5f);
                return;
            }
            if (!motion)
            {
                Overlays.Current?.Toast("缺少运动状态/身体活动识别权限", 1.5f);
                return;
            }
            // Background location is not a condition: the request is not awaited, its callbacks do
            // nothing, and the exercise begins whatever the answer. The hint returns at each start
            // while the permission is missing.
            if (AppHost.IsAndroid && NativeLib.HasHost && !NativeSDKReal.HasPermission(NativePermission.AndroidBackgroundLocation))
            {
                NativeSDKReal.RequestPermission(NativePermission.AndroidBackgroundLocation, () => { }, () => { });
                Overlays.Current?.Toast("请进入系统设置永久后台权限，否则应用置于后台时可能会出异常", 10f);
            }
            UserStateMachineManager.Instance.TryTrigger(UserStateEvent.Begin);
        }
        catch (Exception e)
        {
            // Exceptions stop here, so a failed permission request is logged and Begin is not
            // triggered.
            Log.Error("begin exercise error");
            Log.Exception(e);
        }
    }

    /// <summary>Without a host there is nothing to ask, and nothing is refused.</summary>
    static async Task<bool> Granted(NativePermission permission) =>
        !NativeLib.HasHost || NativeSDKReal.HasPermission(permission) || await NativeSDK.RequestPermissionAsync(permission);

    /// <summary>Called when the running state is entered by Begin: the chooser hides and the exercise starts.</summary>
    public async Task StartFunction()
    {
        while (uiManager.uiIsBusy) await Frame.NextFrame();
        onStartFunction?.Invoke();
        uiManager.Forward(funtionPageView);
        // Initialize comes first because it resets the remembered figures; OnStartFunction then
        // creates the record and ends with an update that, seeing changed figures, writes them
        // all, zeros included.
        funtionPageView.Initialize();
        funtionPageView.OnStartFunction();
    }

    public void OnTerminateFunction()
    {
        onEndFunction?.Invoke();
        uiManager.Back();
    }
}
