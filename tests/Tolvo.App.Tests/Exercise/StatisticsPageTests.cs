/*
 * Drives the exercise and sleep statistics pages without a window and checks the texts, rows and
 * colours they show. The two page tests follow one path on the main loop: start an ActivityWorld,
 * record activities by moving its clock, install the UI, add the page to a stack, initialise it
 * and let frames pass before reading it. The colour theory needs no world or UI and calls
 * SleepDailyDataItem.ColourOf directly. Host, Runtime and ExerciseManager are shared static state,
 * so the class joins the AppStatics collection, whose tests xUnit does not run in parallel with
 * one another.
 */
using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using NodaTime;
using Tolvo.App.Tests.Activity;
using Tolvo.App.Tests.Support;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;

using static Tolvo.App.Tests.Support.PageDriver;

namespace Tolvo.App.Tests.Exercise;

/// <summary>The exercise statistics page reads the backend's figures and follows new exercises.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class StatisticsPageTests
{
    /// <summary>
    /// Records one finished walk by moving the world's clock instead of waiting. The clock has to
    /// advance between Begin and End to give the walk its length; the five minutes afterwards keep
    /// consecutive walks apart.
    /// </summary>
    static async Task Walk(ActivityWorld world, int minutes)
    {
        ExerciseManager.Instance.InitCountDown(ExerciseType.Walking, Duration.FromMinutes(minutes));
        ExerciseManager.Instance.Begin();
        world.Advance(TimeSpan.FromMinutes(minutes));
        await ExerciseManager.Instance.End(true);
        world.Advance(TimeSpan.FromMinutes(5));
    }

    static string Plain(Label label) => label.PlainText;

    [Fact]
    public void A_week_of_less_exercise_reads_its_time_and_a_decrease_and_follows_a_new_exercise() => MainLoop.Run(async () =>
    {
        await using var world = await ActivityWorld.Start();
        foreach (var minutes in new[] { 140, 140, 140 }) await Walk(world, minutes);
        // The first three walks total 420 minutes and take 435 with their gaps, so this jump ends
        // 6 days, 23 hours and 15 minutes after the start. The next three total 210 minutes, hence
        // 3时30分 and a decrease.
        world.Advance(TimeSpan.FromDays(7) - TimeSpan.FromHours(8));
        foreach (var minutes in new[] { 70, 70, 70 }) await Walk(world, minutes);

        TestPackage.Use();
        Host.Platform = new HeadlessPlatform();
        UISystem.Install();
        FrameworkOverlays.Install();
        var root = new Node("Scene");
        Runtime.AddRoot(root);
        var stack = UIManager.Create(root, "Statistics");
        var page = stack.AddPage(new ExerciseStatisticianPageView { uiManager = stack });
        await Frame.NextFrame();
        page.Initialize();
        for (var i = 0; i < 60; i++) await Frame.NextFrame();

        Assert.Equal(("本周", "3时30分", "减少", "比上周"), (page.periodCaption.Text, Plain(page.exerciseTotalTime),
            page.exerciseAverageIncreaseOrDecreaseText.Text, page.exerciseAverageIncreaseTitleText.Text));
        var rows = page.hourlyPeriodDistributionContent.Children.OfType<StatisticianPageBase.DistributionRow>().ToList();
        Assert.Equal(7, rows.Count);
        Assert.Contains(rows, r => r.MarkedHours.Any());
        Shot("exercise-statistics");

        // A new exercise shows at once; the monthly view keeps the day and has a row for each day of the month.
        await Walk(world, 30);
        await Frame.NextFrame();
        // The page is not initialised again, so 210 + 30 = 240 minutes proves that it picked up
        // the new walk by itself.
        Assert.Equal("4时0分", Plain(page.exerciseTotalTime));
        page.OnSwitchPeriod(StatisticianPeriod.Monthly);
        await Frame.NextFrame();
        Assert.Equal("本月", page.periodCaption.Text);
        // The count of 31 holds only while the world's clock stands in a month of 31 days.
        Assert.Equal(31, page.hourlyPeriodDistributionContent.Children.OfType<StatisticianPageBase.DistributionRow>().Count());
        return true;
    });

    /// <summary>
    /// The fraction f says how far the expected colour lies from the band's first colour to its
    /// second: 0.5 at 22:30 is halfway between early and regular. In the early and late rows both
    /// ends are the same colour, so f has no effect.
    /// </summary>
    [Theory]
    [InlineData(20, 0, 0f, "early")]
    [InlineData(22, 30, 0.5f, "early-regular")]
    [InlineData(1, 0, 1 / 3f, "regular-late")]
    [InlineData(10, 0, 1f, "late")]
    public void A_bedtime_is_coloured_by_its_night(int hour, int minute, float f, string band)
    {
        var t = new LocalDateTime(2024, 3, 6, hour, minute);
        var (from, to) = band switch
        {
            "early" => (SleepDailyDataItem.earlyColor, SleepDailyDataItem.earlyColor),
            "early-regular" => (SleepDailyDataItem.earlyColor, SleepDailyDataItem.regularColor),
            "regular-late" => (SleepDailyDataItem.regularColor, SleepDailyDataItem.lateColor),
            _ => (SleepDailyDataItem.lateColor, SleepDailyDataItem.lateColor),
        };
        var colour = SleepDailyDataItem.ColourOf(t, 3);
        Assert.Equal((int)Math.Round(from.Red + (to.Red - from.Red) * f), colour.Red);
        Assert.Equal((int)Math.Round(from.Green + (to.Green - from.Green) * f), colour.Green);
        Assert.Equal(SleepDailyDataItem.noDataColor, SleepDailyDataItem.ColourOf(null, 3));
    }

    [Fact]
    public void The_sleep_page_shows_the_stored_bedtimes_by_night() => MainLoop.Run(async () =>
    {
        await using var world = await ActivityWorld.Start();
        world.Advance(TimeSpan.FromHours(19));
        var sleep = new SleepRecord();
        sleep.Begin();
        world.Advance(TimeSpan.FromHours(7));
        sleep.End();
        await com.TolvoTech.Tolvo3D.Scripts.TolvoApi.ApiClient.Activity.Add<object>(sleep);

        TestPackage.Use();
        Host.Platform = new HeadlessPlatform();
        UISystem.Install();
        FrameworkOverlays.Install();
        var root = new Node("Scene");
        Runtime.AddRoot(root);
        var stack = UIManager.Create(root, "Statistics");
        var page = stack.AddPage(new SleepStatisticianPageView { uiManager = stack });
        await Frame.NextFrame();
        page.Initialize();
        // The week before today holds last night.
        page.OnSwitchDate(-1);
        // An idle stack is not enough: an item must also hold a bedtime, or the asserts could read
        // the week before its data has arrived.
        await Until(() => !stack.uiIsBusy && page.sleepDailyDataItemContent.Children.OfType<SleepDailyDataItem>().Any(i => i.sleepDateTime != null));
        Shot("sleep-statistics");
        var nights = page.sleepDailyDataItemContent.Children.OfType<SleepDailyDataItem>().ToList();
        Assert.Equal(7, nights.Count);
        Assert.Single(nights, i => i.sleepDateTime != null);
        return true;
    });
}
