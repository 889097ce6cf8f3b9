using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Mvvm;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using NodaTime;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// The page of a running exercise: the clock on its dial, distance, steps and energy beside it, the activity
/// music, the picked to-dos, and the slide that ends it. An exercise under ten minutes of net time can only be
/// dropped.
/// </summary>
public sealed partial class ExerciseFunctionPageView : ActivityFunctionPageView, IPageLayout
{
    public static readonly Duration ShortExercise = ShortActivity;

    public ExerciseFunctionPageViewModel viewModel = new();

    public ExerciseSettlementPageView exerciseSettlementPageView = null!;

    public ExerciseChooseMusicPageView chooseMusicPageView = null!;

    (float distance, int steps) shownFigures = (-1, -1);

    ExerciseRecord? exercise => ExerciseManager.Instance.currentExercise;

    protected override string Kind => "Exercise";

    protected override ActivityRecordBase? Running => exercise;

    protected override List<Todo.TodoItemInModulePage> ChosenTodos => viewModel.ChosenTodoItem;

    // An exercise is measured by its net time, pauses left out.
    protected override bool IsShort => ExerciseModuleData.GetDataForExercising().currentServiceDuration < ShortExercise;

    protected override (string title, string message, DialogController.DialogAppearanceTheme look) EndQuestion =>
        ("结束运动", "是否结束运动？", DialogController.DialogAppearanceTheme.Default);

    protected override ActivityFunctionPageViewModel PageViewModel => viewModel;

    protected override (string title, string hint) RunningWords => ("运动中", "轻点暂停 · 长按结束");

    protected override (string title, string hint) PausedWords => ("运动已暂停", "轻点继续 · 长按结束");

    protected override void InitViewModel(BindingContext bindingContext)
    {
        base.InitViewModel(bindingContext);
        playMediaButton.OnClick = () => PlayMusic(!musicPlaying);
        openChooseMusicPageButton.OnClick = OnOpenChooseMusicPage;
        chooseMusicPageView.onConfirmChooseMusic = OnConfirmChooseMusic;
        chooseMusicPageView.onCancelChooseMusic = () => uiManager.Back();
        stageButton.onStop += () => { if (exercise is { isInActivity: true, isPaused: false }) ExerciseManager.Instance.Pause(); };
        stageButton.onResume += () => { if (exercise is { isInActivity: true, isPaused: true }) ExerciseManager.Instance.Resume(); };
        stageButton.onTerminate += () => RequestEndByHold().Forget("[Exercise] end request failed");
    }

    /// <summary>The hold asks as the slide does; called off, the button shows the exercise as it is again.</summary>
    async Task RequestEndByHold()
    {
        if (!slideComponent.canSlide) return;
        slideComponent.canSlide = false;
        await OnTerminateFunction();
        ShowStage();
    }

    void ShowStage() => stageButton.SetStage(exercise is { isPaused: true } ? FunctionStage.Stop : FunctionStage.Running);

    public void Initialize()
    {
        PlayMusic(true);
        ResetForRun();
        shownFigures = (-1, -1);
        ShowStage();
        exerciseMap.ClearMap();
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

    protected override void BeginRunning()
    {
        ExerciseManager.Instance.Begin();
        ShowStage();
    }

    /// <summary>The clock and the figures; texts change only when what they show does.</summary>
    public override void UpdateFunctionTime()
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
    string ChosenTrack() => ChooseMusicPageView.TrackPath(viewModel.ExerciseMusicName);

    void OnOpenChooseMusicPage()
    {
        chooseMusicPageView.functionPageViewModel = viewModel;
        uiManager.PopupOver(chooseMusicPageView, chooseMusicPageView.OnCancelChooseMusic);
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

    public override async Task OnConfirmTerminateFunction()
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
        data.rewardPending = ExerciseManager.Instance.IsKeptForLater;
        // The end's last reading of the recorder is the one shown.
        data.totalTime = record.totalTime;
        data.exerciseDistance = record.totalDistance;
        data.exerciseEnergy = record.totalEnergy;
        data.exerciseStepCounts = record.totalSteps;
        if (!await Leave(viewModel.onEndExercise)) return;
        exerciseSettlementPageView.Initialize(data, info);
    }
}

/// <summary>The summary of an exercise: its time, distance, energy and steps, and the reward.</summary>
public sealed class ExerciseSettlementPageView : ActivitySettlementPageView
{
    protected override string Title => "运动完成";

    protected override SkiaSharp.SKColor Colour => Theme.Exercise;

    public Label distanceText = null!, energyText = null!, stepCountsText = null!;

    protected override UIElement Details() => new Row(
        distanceText = Figure("distanceText"),
        energyText = Figure("energyText"),
        stepCountsText = Figure("stepCountsText"))
    { Name = "details", Gap = Theme.GapLarge, Justify = Justify.Center, CrossAlign = Align.End };

    static Label Figure(string name) => Kit.Text("0", Style.Title).Named(name);

    public override Task RefreshUI(ActivitySettlementData currentData)
    {
        timeText.Text = ActivityParts.HoursMinutes(currentData.totalTime);
        distanceText.Text = DistanceText(currentData.exerciseDistance);
        energyText.Text = string.Format(CultureInfo.InvariantCulture, "{0:F2}<size=50%> 千卡 </size>", currentData.exerciseEnergy);
        stepCountsText.Text = string.Format(CultureInfo.InvariantCulture, "{0}<size=50%> 步 </size>", currentData.exerciseStepCounts);
        return Task.CompletedTask;
    }

    /// <summary>Whole kilometres, the rest dropped: 2,999 m read 2.</summary>
    public static string DistanceText(double metres) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D}<size=50%> 公里 </size>", (long)Math.Truncate(metres / 1000));
}
