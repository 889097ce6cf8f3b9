using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Mvvm;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// The page of a running focus: the clock on its dial (counting down into overtime, or up), the lock toggle, the
/// activity music, the picked to-dos, and the slide that ends it. A focus under ten minutes can only be dropped.
/// </summary>
public sealed partial class FocusFunctionPageView : ActivityFunctionPageView, IPageLayout
{
    public static readonly Duration ShortFocus = ShortActivity;
    public const string ActivityMusic = "Audio/BGM/activitypage.mp3";
    public const string MainMusic = "Audio/BGM/mainscene.mp3";

    public bool isLock { get; private set; }

    public FocusFunctionPageViewModel viewModel = new();

    public FocusSettlementPageView settlementPageView = null!;

    public FocusChooseMusicPageView chooseMusicPageView = null!;

    FocusRecord? focus => FocusManager.Instance.currentFocus;

    static bool hasLockPermission => FocusManager.hasPermission;

    protected override string Kind => "Focus";

    protected override ActivityRecordBase? Running => focus;

    protected override List<Todo.TodoItemInModulePage> ChosenTodos => viewModel.ChosenTodoItem;

    // A focus is measured from its start, pauses included.
    protected override bool IsShort => focus is { } record && Clock.Now - record.startTime < ShortFocus;

    protected override (string title, string message, DialogController.DialogAppearanceTheme look) EndQuestion =>
        ("结束专注", "是否结束专注？", DialogController.DialogAppearanceTheme.Focus);

    protected override ActivityFunctionPageViewModel PageViewModel => viewModel;

    protected override (string title, string hint) RunningWords => ("专注中", "暂停 · 结束需长按");

    protected override (string title, string hint) PausedWords => ("专注已暂停", "继续 · 结束需长按");

    protected override void InitViewModel(BindingContext bindingContext)
    {
        base.InitViewModel(bindingContext);
        lockScreenButton.OnClick = OnChangeLockScreen;
        playMediaButton.OnClick = OnToggleMedia;
        openChooseMusicPageButton.OnClick = OnOpenChoseMusicPage;
        chooseMusicPageView.onConfirmChoseMusic = OnConfirmChooseMusic;
        chooseMusicPageView.onCancelChoseMusic = OnCancelChooseMusic;
        pauseButton.SetFunction(
            () => { if (focus is { isInActivity: true, isPaused: false }) FocusManager.Instance.Pause(); },
            () => { if (focus is { isInActivity: true, isPaused: true }) FocusManager.Instance.Resume(); },
            removeOrigianlFunction: true);
        holdToEndButton.Click += () => RequestEndByHold().Forget("[Focus] end request failed");
    }

    /// <summary>The hold asks as the slide does, once at a time.</summary>
    async Task RequestEndByHold()
    {
        if (!slideComponent.canSlide) return;
        slideComponent.canSlide = false;
        await OnTerminateFunction();
    }

    /// <summary>Prepares the page for a new or a restored focus, with the lock the user chose (off for a restore).</summary>
    public void Initialize(bool lockScreen)
    {
        // The track chosen for an earlier focus plays again, after a restart too.
        if (string.IsNullOrEmpty(viewModel.FocusMusicName))
            viewModel.FocusMusicName = Persistence.LocalSettings.GetOrDefault(Persistence.LocalSettings.focusMusicKey, "") ?? "";
        PlayMusic(true);
        SetLockScreen(lockScreen);
        ResetForRun();
        pauseButton.Initialize();
        endStrip.Bar.Shrink();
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

    protected override void BeginRunning()
    {
        FocusManager.Instance.Begin();
        pauseButton.SetPaused(focus is { isPaused: true });
    }

    /// <summary>The clock; the texts change only when the shown second does.</summary>
    public override void UpdateFunctionTime()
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
        viewModel.IsPlayingFocusMusic = play;
        if (play) LulloSoundManager.PlayBgm(ChooseMusicPageView.TrackPath(viewModel.FocusMusicName), 0.75f);
        else LulloSoundManager.StopAllMusic();
        playMediaButton.Glyph.Icon = play ? Icon.Music : Icon.Mute;
        openChooseMusicPageButton.Label.Text = ChooseMusicPageView.TrackName(
            string.IsNullOrEmpty(viewModel.FocusMusicName) ? ChooseMusicPageView.DefaultTrack : viewModel.FocusMusicName);
    }

    public void OnOpenChoseMusicPage()
    {
        chooseMusicPageView.functionPageViewModel = viewModel;
        uiManager.PopupOver(chooseMusicPageView, chooseMusicPageView.OnCancelChoseMusic);
        chooseMusicPageView.Initialize();
    }

    /// <summary>The chosen track is kept for the next focus and plays from now on.</summary>
    public void OnConfirmChooseMusic(UI.Widgets.MusicItem? item)
    {
        viewModel.FocusMusicName = item?.music?.name ?? "";
        Persistence.LocalSettings.Set(Persistence.LocalSettings.focusMusicKey, viewModel.FocusMusicName);
        viewModel.onChooseMusic?.Invoke(viewModel.FocusMusicName);
        PlayMusic(true);
        uiManager.Back();
    }

    public void OnCancelChooseMusic() => uiManager.Back();

    // ---- the end ----

    public override async Task OnConfirmTerminateFunction()
    {
        var record = focus!;
        if (record.isInActivity && !record.isPaused) FocusManager.Instance.Pause();
        var data = new ActivitySettlementData { totalTime = record.totalTime };
        var info = await ActivityParts.EndOrDrop(FocusManager.Instance.End, canSaveData, "Focus activity end error");
        data.rewardPending = FocusManager.Instance.IsKeptForLater;
        data.totalTime = record.totalTime;
        if (!await Leave(viewModel.onEndFocus)) return;
        settlementPageView.Initialize(data, info);
    }
}
