/*
 * Builds the exercise and focus statistics pages, and binds them and the sleep page to their
 * screen states. When the state machine opens a screen, Initialize resets the page to this week
 * and calls RefreshData, which also runs after a period switch, a date step or a service change.
 * RefreshData copies the service's figures into the labels that Summary created, so the layout
 * must be built first. It then starts the base's RefreshDistribution, which reads the stored
 * records of the chosen range and, on the exercise page, ends in the distances per kind.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using NodaTime;
using SkiaSharp;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>The exercise figures of the current week or month: time, daily average and its change, and distances.</summary>
public sealed class ExerciseStatisticianPageView : StatisticianPageBase<ExerciseRecord, ExercisePeriodInfo>
{
    /// <summary>
    /// The figures last drawn, taken from the service at each RefreshData; null until the service
    /// has loaded the chosen period kind.
    /// </summary>
    public ActivityServiceData<ExerciseRecord, ExercisePeriodInfo>? statisticsData;
    public Label periodCaption = null!;
    public Label exerciseTotalTime = null!;
    public Label exerciseAverageTime = null!;
    public Label exerciseAverageIncreaseTitleText = null!;
    public Label exerciseAverageIncreaseOrDecreaseText = null!;
    public Label exerciseAverageIncrease = null!;
    public RecordItems worstRecordItem = null!;
    public RecordItems currentRecordItem = null!;

    /// <summary>The cards of the two records; a finger held on the current one shows the distance of each kind.</summary>
    public UIElement worstRecordCard = null!, currentRecordCard = null!;

    const string Kilometres = "公里";

    protected override ActivityService<ExerciseRecord, ExercisePeriodInfo> Service => ExerciseManager.Instance.service;

    protected override string Title => "运动统计";
    protected override SKColor Colour => Theme.Exercise;

    /// <summary>
    /// The order of the arguments matters: they are evaluated left to right, and DistancePanel
    /// reads both record cards, so it has to come after the two assignments. Placed earlier it
    /// would find them null.
    /// </summary>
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
        worstRecordCard = RecordCard("最佳记录", out worstRecordItem),
        currentRecordCard = RecordCard("距离", out currentRecordItem),
        distancePanel = DistancePanel())
    { Gap = Theme.Gap };

    /// <summary>
    /// Created with the panel and filled only by OnRangeRecords, so its distances follow the date
    /// range chosen on the page, while the row it belongs to shows the service's current period.
    /// </summary>
    public DifferentExerciseData differentExerciseData = null!;
    public UIElement distancePanel = null!;

    /// <summary>Held on the distance row: the distance of each kind, over the row above it.</summary>
    UIElement DistancePanel()
    {
        var panel = Card(differentExerciseData = new DifferentExerciseData());
        panel.Name = "distancePanel";
        // Kept out of the column's layout and given its own anchor and height, since it is drawn
        // over the cards instead of below them. It starts inactive.
        panel.IgnoreLayout = true;
        panel.Anchor = Anchors.TopStretch;
        panel.Height = 290;
        panel.Fill = Theme.Sheet;
        panel.SetActive(false);
        // The component sits on the card that is held, and gets the panel to show and the card
        // whose position the panel follows.
        var show = currentRecordCard.AddComponent<ShowDifferentExerciseData>();
        show.exerciseDistanceDataObj = panel;
        show.followPos = worstRecordCard;
        return panel;
    }

    /// <summary>A record in a card: what it is above, its date and its distance in kilometres below.</summary>
    static UIElement RecordCard(string caption, out RecordItems record) => Card(
        new Row(
            Glyph(Icon.Trophy, Theme.IconSize, Theme.Exercise),
            new Column(Text(caption, Style.Caption.WithColor(Theme.TextSecondary)), record = new RecordItems()) { Flex = 1 })
        { Gap = Theme.Gap, CrossAlign = Align.Center });

    /// <summary>
    /// Reached only by the newest request, once its records are in. A failed read arrives as an
    /// empty list, so the distances of an earlier range don't stay behind.
    /// </summary>
    protected override void OnRangeRecords(IReadOnlyList<ActivityRecordBase> records) =>
        differentExerciseData.SetRecords(records.OfType<ExerciseRecord>());

    /// <summary>
    /// Stepping the date changes the strip and the distances per kind, but not these totals:
    /// ChosenData depends on the week or month choice alone.
    /// </summary>
    public override void RefreshData()
    {
        statisticsData = ChosenData;
        // Before the first load an empty data object is drawn, so the lines below need no null
        // checks.
        var data = statisticsData ?? new ActivityServiceData<ExerciseRecord, ExercisePeriodInfo>();
        periodCaption.Text = PeriodCaption;
        exerciseAverageIncreaseTitleText.Text = chosenPeriod == StatisticianPeriod.Monthly ? "比上月" : "比上周";
        exerciseTotalTime.Text = HourMinuteText(data.currentPeriod.totalDuration);
        exerciseAverageTime.Text = HourMinuteText(data.currentPeriod.dayAvgDuration);
        var change = data.dayAvgIncrease;
        // The sign goes into the word and its colour; no change counts as an increase.
        exerciseAverageIncreaseOrDecreaseText.Text = change >= Duration.Zero ? "增加" : "减少";
        exerciseAverageIncreaseOrDecreaseText.Style = Style.Body.WithColor(change >= Duration.Zero ? increaseBackgroundColor : decreaseBackgroundColor);
        // HourMinuteText turns a negative duration into zero, so a decrease is negated first: -90
        // minutes reads 1时30分 beside "减少", where the raw value would read 0时0分.
        exerciseAverageIncrease.Text = HourMinuteText(change >= Duration.Zero ? change : -change);

        var best = data.theBestRecord;
        // A best period with nothing in it has no date to show.
        if (best.totalDuration > Duration.Zero) worstRecordItem.SetStringDate(DateTimeUtil.ShowTimeRange(best));
        else worstRecordItem.SetNoData();
        // Written in both cases, after the date or the no-data state has been set; the division by
        // 1000 matches the kilometre unit.
        worstRecordItem.SetScore(best.totalDistance / 1000, Kilometres, 100);
        currentRecordItem.SetStringDate(PeriodCaption + "记录");
        currentRecordItem.SetScore(data.currentPeriod.totalDistance / 1000, Kilometres, 100);
        // Not awaited: the rows are cleared before this returns and the marks follow when the
        // records arrive. A later call makes this one drop its result.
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
        // With no figures loaded yet, the total reads 0时0分.
        focusTotalTime.Text = HourMinuteText(statisticsData?.currentPeriod.totalDuration ?? Duration.Zero);
        RefreshDistribution().Forget("[Statistics] distribution failed");
    }
}

/// <summary>Binds the statistics screens of the state machine to their pages.</summary>
public static class StatisticianPages
{
    /// <summary>
    /// Each page gets its stack as it is constructed, because Initialize and OnClosePage both call
    /// it.
    /// </summary>
    public static void Mount(UIManager stack)
    {
        var machine = UserStateMachineManager.Instance;
        machine.BindPage(StateGraph.ExerciseStatisticianView, new Screen(stack.AddPage(new ExerciseStatisticianPageView { uiManager = stack })));
        machine.BindPage(StateGraph.FocusStatisticianView, new Screen(stack.AddPage(new FocusStatisticianPageView { uiManager = stack })));
        machine.BindPage(StateGraph.SleepStatisticianView, new Screen(stack.AddPage(new SleepStatisticianPageView { uiManager = stack })));
    }

    /// <summary>
    /// Lets the state machine drive a page; the event that caused the change makes no difference.
    /// </summary>
    sealed class Screen(StatisticianPageBase page) : IScreenPage
    {
        public void Open(UserStateEvent how) => page.Initialize();

        /// <summary>
        /// The page's back button only triggers the Back event; leaving the stack happens here.
        /// </summary>
        public void Close(UserStateEvent how) => page.OnClosePage();
    }
}
