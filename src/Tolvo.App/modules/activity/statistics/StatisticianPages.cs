using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using NodaTime;
using SkiaSharp;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>The exercise figures of the current week or month: time, daily average and its change, and distances.</summary>
public sealed class ExerciseStatisticianPageView : StatisticianPageBase<ExerciseRecord, ExercisePeriodInfo>
{
    public ActivityServiceData<ExerciseRecord, ExercisePeriodInfo>? statisticsData;
    public Label periodCaption = null!;
    public Label exerciseTotalTime = null!;
    public Label exerciseAverageTime = null!;
    public Label exerciseAverageIncreaseTitleText = null!;
    public Label exerciseAverageIncreaseOrDecreaseText = null!;
    public Label exerciseAverageIncrease = null!;
    public RecordRow worstRecordItem = null!;
    public RecordRow currentRecordItem = null!;

    protected override ActivityService<ExerciseRecord, ExercisePeriodInfo> Service => ExerciseManager.Instance.service;

    protected override string Title => "运动统计";
    protected override SKColor Colour => Theme.Exercise;

    protected override UIElement Summary() => new Column(
        Card(
            periodCaption = Text("本周", Style.Caption.WithColor(Theme.TextSecondary)).Named("periodCaption"),
            exerciseTotalTime = Text(HourMinuteText(Duration.Zero), Style.Title).Named("exerciseTotalTime"),
            new Row(
                Text("日均", Style.Caption.WithColor(Theme.TextSecondary)),
                exerciseAverageTime = Text(HourMinuteText(Duration.Zero), Style.Body).Named("exerciseAverageTime"))
            { Gap = Theme.GapSmall, CrossAlign = Align.Center },
            new Row(
                exerciseAverageIncreaseTitleText = Text("比上周", Style.Caption.WithColor(Theme.TextSecondary)).Named("increaseTitle"),
                exerciseAverageIncreaseOrDecreaseText = Text("增加", Style.Body.WithColor(increaseBackgroundColor)).Named("increaseOrDecrease"),
                exerciseAverageIncrease = Text(HourMinuteText(Duration.Zero), Style.Body).Named("exerciseAverageIncrease"))
            { Gap = Theme.GapSmall, CrossAlign = Align.Center }),
        worstRecordItem = new RecordRow("最佳记录", Theme.Exercise),
        currentRecordItem = new RecordRow("距离", Theme.Exercise),
        distancePanel = DistancePanel())
    { Gap = Theme.Gap };

    public DifferentExerciseData differentExerciseData = null!;
    public UIElement distancePanel = null!;

    /// <summary>Held on the distance row: the distance of each kind, over the row above it.</summary>
    UIElement DistancePanel()
    {
        var panel = Card(differentExerciseData = new DifferentExerciseData());
        panel.Name = "distancePanel";
        panel.IgnoreLayout = true;
        panel.Anchor = Anchors.TopStretch;
        panel.Height = 290;
        panel.Fill = Theme.Sheet;
        panel.SetActive(false);
        var show = currentRecordItem.AddComponent<ShowDifferentExerciseData>();
        show.exerciseDistanceDataObj = panel;
        show.followPos = worstRecordItem;
        return panel;
    }

    protected override void OnRangeRecords(IReadOnlyList<ActivityRecordBase> records) =>
        differentExerciseData.SetRecords(records.OfType<ExerciseRecord>());

    public override void RefreshData()
    {
        statisticsData = ChosenData;
        var data = statisticsData ?? new ActivityServiceData<ExerciseRecord, ExercisePeriodInfo>();
        periodCaption.Text = PeriodCaption;
        exerciseAverageIncreaseTitleText.Text = chosenPeriod == StatisticianPeriod.Monthly ? "比上月" : "比上周";
        exerciseTotalTime.Text = HourMinuteText(data.currentPeriod.totalDuration);
        exerciseAverageTime.Text = HourMinuteText(data.currentPeriod.dayAvgDuration);
        var change = data.dayAvgIncrease;
        exerciseAverageIncreaseOrDecreaseText.Text = change >= Duration.Zero ? "增加" : "减少";
        exerciseAverageIncreaseOrDecreaseText.Style = Style.Body.WithColor(change >= Duration.Zero ? increaseBackgroundColor : decreaseBackgroundColor);
        exerciseAverageIncrease.Text = HourMinuteText(change >= Duration.Zero ? change : -change);

        var best = data.theBestRecord;
        // A best period with nothing in it has no date to show.
        worstRecordItem.SetData(best.totalDuration > Duration.Zero ? DateTimeUtil.ShowTimeRange(best) : "暂无记录", best.totalDistance / 1000);
        currentRecordItem.SetData(PeriodCaption + "记录", data.currentPeriod.totalDistance / 1000);
        RefreshDistribution().Forget("[Statistics] distribution failed");
    }
}

/// <summary>The focus page: the range and the strip of the hours in which the user focused.</summary>
public sealed class FocusStatisticianPageView : StatisticianPageBase<FocusRecord, FocusPeriodInfo>
{
    public ActivityServiceData<FocusRecord, FocusPeriodInfo>? statisticsData;
    public Label periodCaption = null!;
    public Label focusTotalTime = null!;

    protected override ActivityService<FocusRecord, FocusPeriodInfo> Service => FocusManager.Instance.service;

    protected override string Title => "专注统计";
    protected override SKColor Colour => Theme.Focus;

    protected override UIElement Summary() => Card(
        periodCaption = Text("本周", Style.Caption.WithColor(Theme.TextSecondary)).Named("periodCaption"),
        focusTotalTime = Text(HourMinuteText(Duration.Zero), Style.Title).Named("focusTotalTime"));

    public override void RefreshData()
    {
        statisticsData = ChosenData;
        periodCaption.Text = PeriodCaption;
        focusTotalTime.Text = HourMinuteText(statisticsData?.currentPeriod.totalDuration ?? Duration.Zero);
        RefreshDistribution().Forget("[Statistics] distribution failed");
    }
}

/// <summary>A record line: what it is (a range or a caption) and a distance in kilometres.</summary>
public sealed class RecordRow : Column
{
    readonly Label title;
    readonly Label score;

    public RecordRow(string caption, SKColor colour) : base(Card(
        new Row(
            Glyph(Icon.Trophy, Theme.IconSize, colour),
            new Column(
                Text(caption, Style.Caption.WithColor(Theme.TextSecondary)),
                new Label("", Style.Body) { Literal = true, Name = "title" }),
            new Spacer(),
            new Label("0.00", Style.Figure) { Name = "score" },
            Text("公里", Style.Caption.WithColor(Theme.TextSecondary)))
        { Gap = Theme.Gap, CrossAlign = Align.Center }))
    {
        title = Descendants().OfType<Label>().First(l => l.Name == "title");
        score = Descendants().OfType<Label>().First(l => l.Name == "score");
    }

    public string TitleText => title.Text;

    public string ScoreText => score.Text;

    public void SetData(string text, double kilometres)
    {
        title.Text = text;
        score.Text = kilometres.ToString("F2", CultureInfo.InvariantCulture);
    }
}

/// <summary>Binds the statistics screens of the state machine to their pages.</summary>
public static class StatisticianPages
{
    public static void Mount(UIManager stack)
    {
        var machine = UserStateMachineManager.Instance;
        machine.BindPage(StateGraph.ExerciseStatisticianView, new Screen(stack.AddPage(new ExerciseStatisticianPageView { uiManager = stack })));
        machine.BindPage(StateGraph.FocusStatisticianView, new Screen(stack.AddPage(new FocusStatisticianPageView { uiManager = stack })));
        machine.BindPage(StateGraph.SleepStatisticianView, new Screen(stack.AddPage(new SleepStatisticianPageView { uiManager = stack })));
    }

    sealed class Screen(StatisticianPageBase page) : IScreenPage
    {
        public void Open(UserStateEvent how) => page.Initialize();

        public void Close(UserStateEvent how) => page.OnClosePage();
    }
}
