using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// The page of a running focus: the clock on its dial (counting down into overtime, or up), the lock toggle, the
/// activity music, the picked to-dos, and the slide that ends it. A focus under ten minutes can only be dropped;
/// an older one is confirmed and saved. One end sequence runs at a time; a failed save is offered again and goes
/// on from the step that failed.
/// </summary>
public sealed partial class FocusFunctionPageView : Component, IPageLayout
{
    public static readonly Duration ShortFocus = Duration.FromMinutes(10);
    public const string ActivityMusic = "Audio/BGM/activitypage.mp3";
    public const string MainMusic = "Audio/BGM/mainscene.mp3";

    /// <summary>Whether the end sequence saves the record (true) or drops it.</summary>
    public bool canSaveData;

    public bool isLock { get; private set; }

    /// <summary>Set by the preparation page: the cabin chooser comes back and the preparation closes.</summary>
    public Action? onTerminateFunction;

    public FocusFunctionPageViewModel viewModel = new();

    public UIManager uiManager = null!;

    public FocusTerminateFunctionReconfirmPageView terminateFunctionReconfirmPageView = null!;

    public FocusSettlementPageView settlementPageView = null!;

    readonly EndGate endGate = new();
    long shownSecond = long.MinValue;
    bool musicPlaying;

    FocusRecord? focus => FocusManager.Instance.currentFocus;

    static bool hasLockPermission => FocusManager.hasPermission;

    /// <summary>The end sequence is running (its dialog, its save, its wait).</summary>
    public bool IsEnding => endGate.IsRunning;

    protected override void Start()
    {
        slideComponent.onComplete += () => OnTerminateFunction().Forget("[Focus] end request failed");
        lockScreenButton.OnClick = OnChangeLockScreen;
        playMediaButton.OnClick = OnToggleMedia;
        openTodoItemPanelButton.OnClick = OnToggleTodoItemPanel;
        todoItemPanelOutsideAreaButton.OnClick = CloseTodoItemPanel;
        terminateFunctionReconfirmPageView.onConfirmTerminateFunction = () =>
        {
            uiManager.Back();
            StartEndSequence().Forget("[Focus] end sequence failed");
        };
        terminateFunctionReconfirmPageView.onCancelTerminateFunction = OnCancelTerminateFunction;
    }

    /// <summary>Prepares the page for a new or a restored focus, with the lock the user chose (off for a restore).</summary>
    public void Initialize(bool lockScreen)
    {
        PlayMusic(true);
        SetLockScreen(lockScreen);
        RefreshTodoItemDescriptionText();
        CloseTodoItemPanel();
        slideComponent.canSlide = true;
        slideComponent.progress = 0;
        shownSecond = long.MinValue;
    }

    /// <summary>Creates and begins a focus from the view model's target, with the lock the user chose.</summary>
    public void OnStartFunction()
    {
        var target = viewModel.TargetFocusTime;
        if (target.TotalMinutes >= 1) FocusManager.Instance.InitCountDown(target, "自律", isLock);
        else FocusManager.Instance.InitCountUp("自律", isLock);
        FocusManager.Instance.Begin();
        Common.Tools.ScreenNeverSleep();
        UpdateFunctionTime();
    }

    /// <summary>Takes up the restored record; one that had already ended goes straight on to its save.</summary>
    public void OnRestoreData()
    {
        FocusManager.Instance.Begin();
        Common.Tools.ScreenNeverSleep();
        UpdateFunctionTime();
        if (focus is { isInActivity: false })
        {
            canSaveData = true;
            slideComponent.canSlide = false;
            StartEndSequence().ShowLoading(null, 1f).Forget("[Focus] restored end failed");
        }
    }

    protected override void Update() => UpdateFunctionTime();

    /// <summary>The clock; the texts change only when the shown second does.</summary>
    public void UpdateFunctionTime()
    {
        if (focus is not { } record) return;
        ActivityParts.ShowClock(modeBackground, timeText, targetText, ref shownSecond,
            record.isCountDown, record.planDuration, record.totalTime, Theme.Focus);
    }

    // ---- lock ----

    public void OnChangeLockScreen() => SetLockScreen(!isLock);

    public void SetLockScreen(bool new_isLock)
    {
        Log.Info($"SetLockScreen({new_isLock})");
        if (hasLockPermission)
        {
            if (new_isLock) NativeSDKReal.ActivateFocusingGuard();
            else NativeSDKReal.DeactivateFocusingGuard();
            isLock = new_isLock;
        }
        else
        {
            if (new_isLock) LockWhenGranted().Forget("[Focus] lock permission failed");
            isLock = false;
        }
        // The icon offers the change: a lock while unlocked, an open lock while locked.
        lockScreenButton.Glyph.Icon = isLock ? Icon.Unlock : Icon.Lock;
    }

    async Task LockWhenGranted()
    {
        if (await FocusMainPageView.RequireLockScreenPermission()) SetLockScreen(true);
    }

    // ---- music ----

    void OnToggleMedia() => PlayMusic(!musicPlaying);

    void PlayMusic(bool play)
    {
        musicPlaying = play;
        if (play) LulloSoundManager.PlayBgm(ActivityMusic, 0.75f);
        else LulloSoundManager.StopAllMusic();
        playMediaButton.Glyph.Icon = play ? Icon.Music : Icon.Mute;
    }

    // ---- to-dos ----

    public void RefreshTodoItemDescriptionText() =>
        ActivityParts.ShowPickedTodos(todoItemText, todoItemDescriptionTextContent, viewModel.ChosenTodoItem);

    void OnToggleTodoItemPanel() => ActivityParts.TogglePickedTodos(todoItemPanel, viewModel.ChosenTodoItem);

    void CloseTodoItemPanel() => todoItemPanel.SetActive(false);

    // ---- the end ----

    /// <summary>The slide reached its end: a short focus may only be dropped, a longer one is confirmed.</summary>
    public async Task OnTerminateFunction()
    {
        if (endGate.IsRunning || focus is not { } record) return;
        if (Clock.Now - record.startTime < ShortFocus && !Settings.Instance.isCheatMode)
        {
            canSaveData = false;
            uiManager.Popup(terminateFunctionReconfirmPageView);
            return;
        }
        if (await DialogController.Instance.ShowAsync("结束专注", "是否结束专注？", "确定", DialogController.DialogAppearanceTheme.Focus))
        {
            canSaveData = true;
            StartEndSequence().ShowLoading(null, 1f).Forget("[Focus] end sequence failed");
        }
        else slideComponent.canSlide = true;
    }

    public void OnCancelTerminateFunction()
    {
        slideComponent.canSlide = true;
        uiManager.Back();
    }

    /// <summary>Starts the end sequence, or joins the one already running.</summary>
    public Task StartEndSequence() => endGate.Run(OnConfirmTerminateFunction);

    /// <summary>Saves or drops, ticks the picked to-dos, leaves the running screen and shows the settlement.</summary>
    public async Task OnConfirmTerminateFunction()
    {
        var record = focus!;
        if (record.isInActivity && !record.isPaused) FocusManager.Instance.Pause();
        var data = new ActivitySettlementData { totalTime = record.totalTime };
        var info = await ActivityParts.EndOrDrop(FocusManager.Instance.End, canSaveData, "Focus activity end error");
        data.totalTime = record.totalTime;

        // The picked to-dos are ticked off whether the focus was saved or dropped.
        await ActivityParts.Leave(viewModel.ChosenTodoItem, "todo item complete error when focus activity end",
            onTerminateFunction, viewModel.onEndFocus, "focus activity end call error");
        RefreshTodoItemDescriptionText();
        slideComponent.canSlide = true;
        LulloSoundManager.PlayBgm(MainMusic, 0.75f);
        musicPlaying = false;
        await Frame.Delay(1.0);
        settlementPageView.Initialize(data, info);
    }
}
