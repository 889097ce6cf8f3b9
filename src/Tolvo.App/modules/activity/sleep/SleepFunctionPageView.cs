
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Mvvm;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using NodaTime;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// The page of a running sleep: the clock, the alarm, the sleep-aid music and its play time, the snooze length,
/// and the slide that ends it. Untouched, it fades to a black mask that still shows the clock. It binds the
/// manager's one view model, so a restored sleep and every later one drive the same page. One end sequence runs
/// at a time; a failed save is offered again and goes on from the step that failed.
/// </summary>
public sealed class SleepFunctionPageView : ViewPage, IPageLayout
{
    public static readonly Duration ShortSleep = Duration.FromMinutes(20);

    public Action? onTerminateFunction;
    public UIManager uiManager = null!;

    /// <summary>The cabin chooser's page, which the sleep pages give way to when the running screen is left.</summary>
    public UIElement? chooseCarbinPage;
    public SleepSetDelayAlarmPageView sleepSetDelayAlarmPageView = null!;
    public SleepChooseMusicPageView sleepChooseMusicPageView = null!;
    public SleepAlarmTipPageView sleepAlarmTipPageView = null!;
    public SleepTerminateFunctionReconfirmPageView terminateFunctionReconfirmPageView = null!;
    public SleepSettlementPageView settlementPageView = null!;
    public SleepTipPageView tipPage = null!;

    public RoundButton openMusicPanelButton = null!;
    public RoundButton openSetAlarmPageButton = null!;
    public Label nowTimeText = null!;
    public Label dateText = null!;

    /// <summary>When the sleep began, rounded up to the quarter hour in which the user will have dropped off.</summary>
    public Label startText = null!;
    public ChipView alarmTimeText = null!;
    public Box musicPanel = null!;
    public Box musicPanelOutsideAreaButton = null!;
    public ListRowView openChoseMusicPageButton = null!;
    public Label musicNameText = null!;
    public ProgressScrollBar musicDurationProgressScrollBar = null!;
    public Label musicDurationValueText = null!;
    public PillButton playMediaButton = null!;
    public SlideComponent slideComponent = null!;
    public Box sleepBlackMask = null!;
    public Label sleepBlackMaskCurrentTimeText = null!;

    readonly EndGate endGate = new();

    /// <summary>The media button's stage: music plays, the activity's or the sleep-aid track.</summary>
    public bool musicPlaying;

    /// <summary>The music-duration slider's last value; the page keeps it, the sleep's settings do not take it.</summary>
    public Duration musicDuration;

    SleepFunctionPageViewModel viewModel => SleepManager.Instance.vm;

    SleepRecord? sleep => SleepManager.Instance.currentSleep;

    public bool IsEnding => endGate.IsRunning;

    public UIElement Layout() => Page(Theme.Sleep,
        Header("睡眠中",
            left: openMusicPanelButton = IconButton(Icon.Music),
            right: openSetAlarmPageButton = IconButton(Icon.Alarm)),
        Spacer(Theme.GapLarge * 6),
        ActivityParts.Centred(nowTimeText = Text("00:00", Style.Clock).Named("nowTimeText")),
        ActivityParts.Centred(dateText = Text("", Style.Caption.WithColor(Theme.TextSecondary)).Named("dateText")),
        ActivityParts.Centred(startText = Text("", Style.Caption.WithColor(Theme.TextSecondary)).Named("startText")),
        Spacer(Theme.GapLarge),
        ActivityParts.Centred(alarmTimeText = Chip("未设置闹钟", Icon.Alarm, iconColour: Theme.Sleep)),
        Spacer(),
        ActivityParts.Centred(slideComponent = new SlideComponent("滑动结束睡眠", Theme.Sleep)),
        Spacer(Theme.GapLarge * 2),
        musicPanel = ActivityParts.Panel(
            musicPanelOutsideAreaButton = ActivityParts.Outside(),
            Card(
                Text("助眠音乐", Style.Heading),
                openChoseMusicPageButton = ListRow("曲目",
                    leading: Glyph(Icon.Music, colour: Theme.Sleep),
                    trailing: new Row(musicNameText = Text("未选择", Style.Body.WithColor(Theme.Sleep)).Named("musicNameText"), Chevron()) { Gap = Theme.GapSmall },
                    accent: Theme.Sleep, onClick: () => { }),
                Text("播放时长（分钟）", Style.Caption.WithColor(Theme.TextSecondary)),
                new Row(
                    musicDurationProgressScrollBar = new ProgressScrollBar(Theme.Sleep, 620, slider: true),
                    musicDurationValueText = Text("30", Style.Figure).Named("musicDurationValueText"))
                { Gap = Theme.GapLarge, CrossAlign = Align.Center },
                playMediaButton = PrimaryButton("播放", icon: Icon.Play, colour: Theme.Sleep))),
        sleepBlackMask = new Box(
            sleepBlackMaskCurrentTimeText = new Label("00:00", Style.Clock.WithColor(Theme.TextSecondary)) { Name = "maskClock", Anchor = Anchors.Center })
        {
            Name = "SleepBlackMask", IgnoreLayout = true, Anchor = Anchors.Fill, Fill = SkiaSharp.SKColors.Black,
            // The page's padding does not hold the mask: it covers the whole screen.
            Margin = new Thickness(-Theme.Margin, -Theme.HeaderTop, -Theme.Margin, 0),
        });

    protected override void InitViewModel(BindingContext bindingContext)
    {
        bindingContext.DataContext = viewModel;
        musicDurationProgressScrollBar.rangeMax = 100;
        musicDurationProgressScrollBar.Initialize();
        musicDurationProgressScrollBar.onValueChanged += OnSetMusicDuration;
        openMusicPanelButton.OnClick = () => { if (musicPanel.ActiveSelf) CloseMusicPanel(); else OpenMusicPanel(); };
        musicPanelOutsideAreaButton.OnClick = CloseMusicPanel;
        openChoseMusicPageButton.OnClick = OnOpenChoseSleepAidMusicPage;
        playMediaButton.OnClick = OnToggleMedia;
        openSetAlarmPageButton.OnClick = OpenSetDelayAlarmPage;
        sleepSetDelayAlarmPageView.onConfirmSetDelayAlarm += _ => viewModel.onUIActivenessChanged?.Invoke(false);
        sleepSetDelayAlarmPageView.onCancelSetDelayAlarm += () => viewModel.onUIActivenessChanged?.Invoke(false);
        sleepAlarmTipPageView.onContinueSnooze = OnContinueSnooze;
        sleepAlarmTipPageView.onGetUp = AlarmStop;
        sleepChooseMusicPageView.onConfirmChooseMusic = OnChooseSleepAidMusic;
        sleepChooseMusicPageView.onCancelChooseMusic = LeaveMusicPage;
        terminateFunctionReconfirmPageView.onConfirmTerminateFunction = () =>
        {
            uiManager.Back();
            StartEndSequence().Forget("[Sleep] end sequence failed");
        };
        terminateFunctionReconfirmPageView.onCancelTerminateFunction = () =>
        {
            slideComponent.canSlide = true;
            uiManager.Back();
        };
        slideComponent.onComplete += () => TerminateFunction().Forget("[Sleep] end request failed");
    }

    /// <summary>Binds the manager's view model; the binding outlives a restored sleep.</summary>
    protected override void OnEnable()
    {
        viewModel.PropertyChanged -= OnViewModelChanged;
        viewModel.PropertyChanged += OnViewModelChanged;
        viewModel.onAlarmBuzzed -= OnAlarmBuzzed;
        viewModel.onAlarmBuzzed += OnAlarmBuzzed;
        viewModel.viewEndSleepMusic = OnEndSleepMusicPlay;
        RefreshAll();
    }

    protected override void OnDisable()
    {
        viewModel.PropertyChanged -= OnViewModelChanged;
        viewModel.onAlarmBuzzed -= OnAlarmBuzzed;
    }

    void OnViewModelChanged(object? sender, System.ComponentModel.PropertyChangedEventArgs e)
    {
        switch (e.PropertyName)
        {
            case nameof(SleepFunctionPageViewModel.CurrentTime): RefreshClock(); break;
            case nameof(SleepFunctionPageViewModel.ScreenBrightness): RefreshMask(); break;
            case nameof(SleepFunctionPageViewModel.IsPlayingSleepMusic): RefreshMedia(); break;
            default: RefreshAll(); break;
        }
    }

    void RefreshAll()
    {
        RefreshClock();
        RefreshMask();
        alarmTimeText.Label.Text = RefreshAlarmTimeTextString(viewModel.AlarmTime);
        musicNameText.Text = string.IsNullOrEmpty(viewModel.SleepMusicName) ? "未选择" : SleepChooseMusicPageView.DisplayName(viewModel.SleepMusicName);
    }

    void RefreshClock()
    {
        var now = viewModel.CurrentTime;
        nowTimeText.Text = sleepBlackMaskCurrentTimeText.Text = RefreshCurrentTimeTextString(now);
        dateText.Text = now.ToString("M月d日 dddd", CultureInfo.GetCultureInfo("zh-CN"));
        startText.SetActive(sleep is { isInActivity: true });
        if (sleep is { isInActivity: true })
            startText.Text = string.Format(CultureInfo.InvariantCulture, "约{0:HH:mm}入睡", viewModel.steppedStartSleepTime);
    }

    void RefreshMask()
    {
        var alpha = 1 - viewModel.ScreenBrightness;
        sleepBlackMask.Alpha = alpha;
        sleepBlackMask.SetActive(alpha > 0.001f);
        // Dimmed, the touch that wakes the screen stops at the mask; once it brightens, touches reach the page again.
        sleepBlackMask.BlocksHits = SleepManager.Instance.isDark;
    }

    public static string RefreshCurrentTimeTextString(LocalDateTime time) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", time.Hour, time.Minute);

    public static string RefreshAlarmTimeTextString(LocalTime? time) =>
        time is { } t ? t.ToString("HH:mm", CultureInfo.InvariantCulture) : "未设置闹钟";

    public void Initialize()
    {
        // A sleep begins with the activity music, as a focus and an exercise do; a chosen sleep-aid track takes over
        // when the sleep begins.
        musicPlaying = true;
        LulloSoundManager.PlayBgm(FocusFunctionPageView.ActivityMusic, 0.75f);
        CloseMusicPanel();
        slideComponent.canSlide = true;
        slideComponent.progress = 0;
        RefreshMedia();
        RefreshAll();
    }

    /// <summary>Starts a new sleep and arms the alarm the target page chose.</summary>
    public void OnStartFunction()
    {
        SleepManager.Instance.Begin();
        RefreshMedia();
        viewModel.onSetAlarmTime?.Invoke(viewModel.AlarmTime, viewModel.SnoozeDuration);
        RefreshTipPage();
    }

    /// <summary>Takes up the restored sleep, its alarm and its music; one that had already ended goes on to its save.</summary>
    /// <summary>Leaving the running screen: every sleep page closes and the cabin chooser shows.</summary>
    public void BackPastView() => ActivityParts.BackPast(uiManager, (UIElement)Node, chooseCarbinPage);

    public void CloseAllUI() => uiManager.CloseAllPages();

    public void OnRestoreData()
    {
        var manager = SleepManager.Instance;
        manager.Init(viewModel);
        manager.Begin();
        RefreshMedia();
        if (sleep is { isInActivity: false })
        {
            slideComponent.canSlide = false;
            StartEndSequence().ShowLoading(null, 1f).Forget("[Sleep] restored end failed");
        }
    }

    void RefreshTipPage()
    {
        if (!viewModel.ShouldDisplayTips) return;
        uiManager.PopupOver(tipPage);
        viewModel.onShowTip?.Invoke();
        viewModel.ShouldDisplayTips = false;
    }

    // ---- music ----

    void OpenMusicPanel()
    {
        musicPanel.SetActive(true);
        musicPanel.Alpha = 1;
        var minutes = (float)viewModel.SleepMusicDuration.TotalMinutes;
        musicDurationProgressScrollBar.Progress = Math.Clamp(minutes / 100, 0, 1);
        musicDurationValueText.Text = ((int)minutes).ToString("00", CultureInfo.InvariantCulture);
    }

    void CloseMusicPanel() => musicPanel.SetActive(false);

    /// <summary>The slider's minutes, shown beside it; the play time of the sleep-aid track stays the preference's.</summary>
    void OnSetMusicDuration(float value)
    {
        var minutes = (int)MathF.Round(value * 100);
        musicDurationValueText.Text = minutes.ToString("00", CultureInfo.InvariantCulture);
        musicDuration = Duration.FromMinutes(minutes);
    }

    void OnToggleMedia()
    {
        if (musicPlaying)
        {
            LulloSoundManager.StopAllMusic();
            viewModel.IsPlayingSleepMusic = false;
            musicPlaying = false;
        }
        else if (string.IsNullOrEmpty(viewModel.SleepMusicName))
        {
            LulloSoundManager.PlayBgm(FocusFunctionPageView.ActivityMusic, 0.75f);
            musicPlaying = true;
        }
        else
        {
            viewModel.onSetSleepMusicDuration?.Invoke(viewModel.SleepMusicDuration);
            viewModel.onPlaySleepMusic?.Invoke();
            musicPlaying = true;
        }
        RefreshMedia();
    }

    void RefreshMedia()
    {
        playMediaButton.Label.Text = musicPlaying ? "停止" : "播放";
        playMediaButton.Glyph!.Icon = musicPlaying ? Icon.Stop : Icon.Play;
        openMusicPanelButton.Glyph.Icon = musicPlaying ? Icon.Music : Icon.Mute;
    }

    void OnEndSleepMusicPlay()
    {
        musicPlaying = false;
        RefreshMedia();
    }

    void OnOpenChoseSleepAidMusicPage()
    {
        uiManager.PopupOver(sleepChooseMusicPageView, LeaveMusicPage);
        sleepChooseMusicPageView.Initialize();
        viewModel.onUIActivenessChanged?.Invoke(true);
    }

    void OnChooseSleepAidMusic(string? name)
    {
        viewModel.SleepMusicName = name ?? "";
        viewModel.onChooseSleepMusic?.Invoke(name ?? "");
        LeaveMusicPage();
    }

    void LeaveMusicPage()
    {
        uiManager.Back();
        CloseMusicPanel();
        viewModel.onUIActivenessChanged?.Invoke(false);
    }

    // ---- snooze and alarm ----

    void OpenSetDelayAlarmPage()
    {
        sleepSetDelayAlarmPageView.Initialize(viewModel.SnoozeDuration);
        viewModel.onUIActivenessChanged?.Invoke(true);
    }

    void OnAlarmBuzzed()
    {
        uiManager.Popup(sleepAlarmTipPageView);
        sleepAlarmTipPageView.Initialize(viewModel.SnoozeDuration);
    }

    void OnContinueSnooze()
    {
        Overlays.Current?.Toast(string.Format(CultureInfo.InvariantCulture, "闹钟将在{0}分钟后再次响起", (int)viewModel.SnoozeDuration.TotalMinutes), 1.5f);
        viewModel.onContinueSnooze?.Invoke();
        uiManager.Back();
    }

    void AlarmStop()
    {
        uiManager.Back();
        viewModel.onAlarmStop?.Invoke();
    }

    // ---- the end ----

    /// <summary>The slide reached its end: a short sleep asks first, a longer one is confirmed in the dialog.</summary>
    public async Task TerminateFunction()
    {
        if (endGate.IsRunning || sleep is not { } record) return;
        if (record.totalTime < ShortSleep)
        {
            uiManager.PopupOver(terminateFunctionReconfirmPageView, () => terminateFunctionReconfirmPageView.onCancelTerminateFunction?.Invoke());
            return;
        }
        if (await DialogController.Instance.ShowAsync("结束睡眠", "是否结束睡眠？", "确定", "取消"))
            StartEndSequence().ShowLoading(null, 1f).Forget("[Sleep] end sequence failed");
        else slideComponent.canSlide = true;
    }

    public Task StartEndSequence() => endGate.Run(OnConfirmTerminateFunction);

    /// <summary>Saves the sleep (offered again while it fails), leaves the running screen and shows the summary.</summary>
    public async Task OnConfirmTerminateFunction()
    {
        var record = sleep!;
        var data = new ActivitySettlementData { totalTime = record.totalTime };
        EffectInfo? info;
        try
        {
            var reward = await TaskExceptionExt.RetryExcept(() => viewModel.onEndSleep!(true));
            info = reward?.GetInfo();
        }
        catch (Exception e)
        {
            Log.Error("sleep activity end error");
            Log.Exception(e);
            info = (await viewModel.onEndSleep!(false))?.GetInfo();
        }
        data.totalTime = record.totalTime;
        data.rewardPending = SleepManager.Instance.IsKeptForLater;
        slideComponent.canSlide = true;
        try
        {
            onTerminateFunction?.Invoke();
            if (UserStateMachineManager.HasInstance) UserStateMachineManager.Instance.TryTrigger(UserStateEvent.End);
        }
        catch (Exception e)
        {
            Log.Error("sleep activity end function call error");
            Log.Exception(e);
        }
        LulloSoundManager.PlayBgm(FocusFunctionPageView.MainMusic, 0.75f);
        viewModel.IsPlayingSleepMusic = false;
        await Frame.Delay(1.0);
        settlementPageView.Initialize(data, info);
    }
}
