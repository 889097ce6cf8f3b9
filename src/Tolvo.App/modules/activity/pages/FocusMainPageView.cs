/*
 * Prepares a focus and hands it to the running page. Initialize shares one view model with the
 * target pages and the running page, then opens the target summary. The start button leads to
 * BeginFocus, which only triggers Begin on the user state machine; StartFunction does the actual
 * start. The lock choice comes back through OnLock, stays in shouldLock and is passed on to the
 * running page.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Mvvm;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// The preparation of a focus: it holds the view model of the whole flow for the run, opens the target summary,
/// keeps the lock choice, asks for the lock permission, and begins.
/// </summary>
public sealed partial class FocusMainPageView : ViewPage, IPageLayout
{
    public bool shouldLock;
    public Action? onStartFunction;
    public Action? onEndFunction;
    public FocusFunctionPageViewModel? functionPageViewModel;
    public UIManager uiManager = null!;
    public FocusFunctionPageView funtionPageView = null!;
    public FocusSetTargetTimePageView setTargetTimePageView = null!;
    public FocusSetTargetDescriptionPageView setTargetDescriptionPageView = null!;

    protected override void InitViewModel(BindingContext bindingContext)
    {
        bindingContext.DataContext = functionPageViewModel;
        closeButton.OnClick = () => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.Back);
        startFunctionButton.OnClick = () => BeginFocus().Forget("[Focus] begin failed");
        openSetTargetPageButton.OnClick = OpenSetTargetPage;
        funtionPageView.onTerminateFunction = OnTerminateFunction;
        setTargetDescriptionPageView.onLock = OnLock;
        setTargetDescriptionPageView.onClosed = RefreshTarget;
    }

    public void Initialize()
    {
        uiManager.Popup(this);
        // Created once and kept, so a later visit finds the earlier target and the binding is not
        // added a second time.
        if (functionPageViewModel == null)
        {
            functionPageViewModel = new FocusFunctionPageViewModel();
            // The dial follows every change of the target, also while the target pages lie over it.
            BindingContext.Bind(functionPageViewModel, nameof(FocusFunctionPageViewModel.TargetFocusTime),
                () => functionPageViewModel.TargetFocusTime, _ => RefreshTarget());
        }
        // InitViewModel sets the context from a field that may still be null then, so it is set
        // again once the view model exists.
        BindingContext.DataContext = functionPageViewModel;
        funtionPageView.viewModel = functionPageViewModel;
        setTargetTimePageView.functionPageViewModel = functionPageViewModel;
        setTargetDescriptionPageView.functionPageViewModel = functionPageViewModel;
        setTargetDescriptionPageView.SetLock(shouldLock);
        OpenSetTargetPage();
    }

    void RefreshTarget()
    {
        var target = functionPageViewModel?.TargetFocusTime ?? NodaTime.Duration.FromMinutes(40);
        targetText.Text = FocusSetTargetDescriptionPageView.RefreshTargetTimeTextString(target);
        previewDial.Progress = 1;
        // Under one minute the focus counts up, by the same test as OnStartFunction, so the
        // preview shows a zero clock: a target of 25 minutes shows 25 minutes, one of 30 seconds
        // shows zero.
        previewText.Text = target.TotalMinutes >= 1 ? DateTimeUtil.ShowTimingTxt(target) : DateTimeUtil.ShowTimingTxt(0);
    }

    public void OpenSetTargetPage()
    {
        uiManager.PopupOver(setTargetDescriptionPageView, setTargetDescriptionPageView.OnCancel);
        setTargetDescriptionPageView.Initialize();
    }

    public void ClosePage() => uiManager.Back();

    public bool OnLock(bool lockScreen)
    {
        shouldLock = lockScreen;
        return true;
    }

    /// <summary>
    /// Without the lock it triggers Begin at once. With it, a refused permission leaves the user on
    /// this page, and hasPermission is checked as well because the running page's SetLockScreen
    /// reads it and would otherwise leave the focus unlocked.
    /// </summary>
    public async Task BeginFocus()
    {
        if (!shouldLock)
        {
            UserStateMachineManager.Instance.TryTrigger(UserStateEvent.Begin);
            return;
        }
        if (!await RequireLockScreenPermission()) return;
        if (!FocusManager.hasPermission)
        {
            Overlays.Current?.Toast(AppHost.IsAndroid ? "缺少悬浮窗权限" : "缺少屏幕使用时间权限", 1.5f);
            return;
        }
        UserStateMachineManager.Instance.TryTrigger(UserStateEvent.Begin);
    }

    /// <summary>Called when the running state is entered by Begin: the chooser hides and the focus starts.</summary>
    public async Task StartFunction()
    {
        while (uiManager.uiIsBusy) await Frame.NextFrame();
        onStartFunction?.Invoke();
        uiManager.Forward(funtionPageView);
        // Has to come before OnStartFunction, which creates the focus with the isLock value that
        // this call sets.
        funtionPageView.Initialize(shouldLock);
        funtionPageView.OnStartFunction();
    }

    public void OnTerminateFunction()
    {
        onEndFunction?.Invoke();
        uiManager.Back();
    }

    /// <summary>The lock screen's permission: asked again for as long as the user retries.</summary>
    public static async Task<bool> RequireLockScreenPermission()
    {
        // Without a native host the permission cannot be asked for, so a locked focus does not
        // begin.
        if (!NativeLib.HasHost) return false;
        if (!AppHost.IsAndroid)
        {
            if (NativeSDKReal.HasPermission(NativePermission.IOSFamilyControl)) return true;
            if (await NativeSDK.RequestPermissionAsync(NativePermission.IOSFamilyControl)) return true;
            Overlays.Current?.Toast("请授予屏幕使用时间权限", 1.5f);
            return false;
        }
        // The request is not awaited, so the dialog holds the loop until the user answers. Retry
        // checks the permission first and asks again only if it is still missing; cancel returns
        // false.
        while (true)
        {
            if (NativeSDKReal.HasPermission(NativePermission.AndroidOverlay)) return true;
            NativeSDKReal.RequestPermission(NativePermission.AndroidOverlay);
            if (!await DialogController.Instance.ShowAsync("缺少必要权限", "请授予悬浮窗权限，如果已授予请重试。", "重试", "取消"))
                return false;
        }
    }
}
