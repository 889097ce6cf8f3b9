using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// The page of a running exercise: the clock on its dial, distance, steps and energy beside it, the activity
/// music, the picked to-dos, and the slide that ends it. An exercise under ten minutes of net time can only be
/// dropped; a longer one is confirmed and saved. One end sequence runs at a time; a failed save is offered again
/// and goes on from the step that failed.
/// </summary>
public sealed partial class ExerciseFunctionPageView : Component, IPageLayout
{
    public static readonly Duration ShortExercise = Duration.FromMinutes(10);

    public bool canSaveData;

    /// <summary>Set by the preparation page: the cabin chooser comes back and the preparation closes.</summary>
    public Action? onTerminateFunction;

    public ExerciseFunctionPageViewModel viewModel = new();

    public UIManager uiManager = null!;

    public ExerciseTerminateFunctionReconfirmPageView terminateFunctionReconfirmPageView = null!;

    public ExerciseSettlementPageView exerciseSettlementPageView = null!;

    public ExerciseChooseMusicPageView chooseMusicPageView = null!;

    readonly EndGate endGate = new();
    long shownSecond = long.MinValue;
    (float distance, int steps) shownFigures = (-1, -1);
    bool musicPlaying;

    ExerciseRecord? exercise => ExerciseManager.Instance.currentExercise;

    public bool IsEnding => endGate.IsRunning;

    protected override void Start()
    {
        slideComponent.onComplete += () => OnTerminateFunction().Forget("[Exercise] end request failed");
        playMediaButton.OnClick = () => PlayMusic(!musicPlaying);
        openChooseMusicPageButton.OnClick = OnOpenChooseMusicPage;
        chooseMusicPageView.onConfirmChooseMusic = OnConfirmChooseMusic;
        chooseMusicPageView.onCancelChooseMusic = () => uiManager.Back();
        openTodoItemPanelButton.OnClick = OnToggleTodoItemPanel;
        todoItemPanelOutsideAreaButton.OnClick = CloseTodoItemPanel;
        terminateFunctionReconfirmPageView.onConfirmTerminateFunction = () =>
        {
            uiManager.Back();
            StartEndSequence().Forget("[Exercise] end sequence failed");
        };
        terminateFunctionReconfirmPageView.onCancelTerminateFunction = OnCancelTerminateFunction;
    }

    public void Initialize()
    {
        PlayMusic(true);
        RefreshTodoItemDescriptionText();
        CloseTodoItemPanel();
        slideComponent.canSlide = true;
        slideComponent.progress = 0;
        shownSecond = long.MinValue;
        shownFigures = (-1, -1);
    }

    /// <summary>A walk from the view model's target (zero counts up).</summary>
    public void OnStartFunction()
    {
        var target = viewModel.TargetExerciseTime;
        if (target.TotalMinutes >= 1) ExerciseManager.Instance.InitCountDown(ExerciseType.Walking, target);
        else ExerciseManager.Instance.InitCountUp(ExerciseType.Walking);
        ExerciseManager.Instance.Begin();
        Common.Tools.ScreenNeverSleep();
        UpdateFunctionTime();
    }

    /// <summary>Takes up the restored record; one that had already ended goes straight on to its save.</summary>
    public void OnRestoreData()
    {
        ExerciseManager.Instance.Begin();
        Common.Tools.ScreenNeverSleep();
        UpdateFunctionTime();
        if (exercise is { isInActivity: false })
        {
            canSaveData = true;
            slideComponent.canSlide = false;
            StartEndSequence().ShowLoading(null, 1f).Forget("[Exercise] restored end failed");
        }
    }

    protected override void Update() => UpdateFunctionTime();

    /// <summary>The clock and the figures; texts change only when what they show does.</summary>
    public void UpdateFunctionTime()
    {
        if (exercise is not { } record) return;
        var figures = ExerciseModuleData.GetDataForExercising();
        ActivityParts.ShowClock(modeBackground, timeText, targetText, ref shownSecond,
            record.isCountDown, record.planDuration, figures.currentServiceDuration, Theme.Exercise);
        if (shownFigures == (record.totalDistance, record.totalSteps)) return;
        shownFigures = (record.totalDistance, record.totalSteps);
        distanceText.Text = FigureText(figures.currentServiceDistance / 1000, "{0:F2}");
        stepText.Text = FigureText(figures.currentServiceStepCount, "{0}");
        energyText.Text = FigureText(figures.currentServiceEnergy, "{0:F2}");
        // A recorder that measures time only sends no distance and no steps; the page says so, once, quietly.
        timeOnlyLine.SetActive(record.totalDistance == 0 && record.totalSteps == 0);
    }

    static string FigureText(object value, string format) => string.Format(CultureInfo.InvariantCulture, format, value);

    void PlayMusic(bool play)
    {
        musicPlaying = play;
        viewModel.IsPlayingExerciseMusic = play;
        if (play) LulloSoundManager.PlayBgm(ChosenTrack(), 0.75f);
        else LulloSoundManager.StopAllMusic();
        playMediaButton.Glyph.Icon = play ? Icon.Volume : Icon.Mute;
    }

    /// <summary>The chosen track's path; the activity music until one is chosen.</summary>
    string ChosenTrack() =>
        ExerciseChooseMusicPageView.Tracks().FirstOrDefault(m => m.name == viewModel.ExerciseMusicName)?.path ?? FocusFunctionPageView.ActivityMusic;

    void OnOpenChooseMusicPage()
    {
        chooseMusicPageView.functionPageViewModel = viewModel;
        uiManager.Popup(chooseMusicPageView);
        chooseMusicPageView.Initialize();
    }

    /// <summary>The choice is kept in the view model; the sound stays on or off as it was.</summary>
    void OnConfirmChooseMusic(UI.Widgets.MusicItem? item)
    {
        viewModel.ExerciseMusicName = item?.music?.name ?? "";
        viewModel.onChooseMusic?.Invoke(viewModel.ExerciseMusicName);
        if (musicPlaying) LulloSoundManager.PlayBgm(ChosenTrack(), 0.75f);
        uiManager.Back();
    }

    public void RefreshTodoItemDescriptionText() =>
        ActivityParts.ShowPickedTodos(todoItemText, todoItemDescriptionTextContent, viewModel.ChosenTodoItem);

    void OnToggleTodoItemPanel() => ActivityParts.TogglePickedTodos(todoItemPanel, viewModel.ChosenTodoItem);

    void CloseTodoItemPanel() => todoItemPanel.SetActive(false);

    /// <summary>The slide reached its end: a short exercise may only be dropped, a longer one is confirmed.</summary>
    public async Task OnTerminateFunction()
    {
        if (endGate.IsRunning || exercise == null) return;
        if (ExerciseModuleData.GetDataForExercising().currentServiceDuration < ShortExercise && !Settings.Instance.isCheatMode)
        {
            canSaveData = false;
            uiManager.Popup(terminateFunctionReconfirmPageView);
            return;
        }
        if (await DialogController.Instance.ShowAsync("结束运动", "是否结束运动？", "确定", DialogController.DialogAppearanceTheme.Default))
        {
            canSaveData = true;
            StartEndSequence().ShowLoading(null, 1f).Forget("[Exercise] end sequence failed");
        }
        else slideComponent.canSlide = true;
    }

    public void OnCancelTerminateFunction()
    {
        slideComponent.canSlide = true;
        uiManager.Back();
    }

    public Task StartEndSequence() => endGate.Run(OnConfirmTerminateFunction);

    /// <summary>Saves or drops, ticks the picked to-dos, leaves the running screen and shows the settlement.</summary>
    public async Task OnConfirmTerminateFunction()
    {
        var record = exercise!;
        var data = new ActivitySettlementData
        {
            totalTime = record.totalTime,
            exerciseDistance = record.totalDistance,
            exerciseEnergy = record.totalEnergy,
            exerciseStepCounts = record.totalSteps,
        };
        if (record.isInActivity && !record.isPaused) ExerciseManager.Instance.Pause();
        var info = await ActivityParts.EndOrDrop(ExerciseManager.Instance.End, canSaveData, "exercise activity end error");
        // The end's last reading of the recorder is the one shown.
        data.totalTime = record.totalTime;
        data.exerciseDistance = record.totalDistance;
        data.exerciseEnergy = record.totalEnergy;
        data.exerciseStepCounts = record.totalSteps;

        // The picked to-dos are ticked off whether the exercise was saved or dropped.
        await ActivityParts.Leave(viewModel.ChosenTodoItem, "todo complete error when exercise function end",
            onTerminateFunction, viewModel.onEndExercise, "exercise activity end function call error");
        RefreshTodoItemDescriptionText();
        slideComponent.canSlide = true;
        LulloSoundManager.PlayBgm(FocusFunctionPageView.MainMusic, 0.75f);
        musicPlaying = false;
        await Frame.Delay(1.0);
        exerciseSettlementPageView.Initialize(data, info);
    }
}

/// <summary>The summary of an exercise: its time, distance, energy and steps, and the reward.</summary>
public sealed class ExerciseSettlementPageView : ActivitySettlementPageView
{
    protected override string Title => "运动完成";

    protected override SkiaSharp.SKColor Colour => Theme.Exercise;

    public override Task RefreshUI(ActivitySettlementData currentData)
    {
        timeText.Text = ActivityParts.HoursMinutes(currentData.totalTime);
        detailText.SetActive(true);
        detailText.Text = string.Format(CultureInfo.InvariantCulture, "{0:F2} 公里 · {1:F2} 千卡 · {2} 步",
            currentData.exerciseDistance / 1000, currentData.exerciseEnergy, (long)currentData.exerciseStepCounts);
        return Task.CompletedTask;
    }
}
