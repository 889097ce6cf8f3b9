using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using NodaTime;
using Tolvo.App.Tests.Activity;
using Tolvo.App.Tests.Support;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;

using static Tolvo.App.Tests.Exercise.PageDriver;

namespace Tolvo.App.Tests.Exercise;

/// <summary>The exercise statistics page reads the backend's figures and follows new exercises.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class StatisticsPageTests
{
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
        world.Advance(TimeSpan.FromDays(7) - TimeSpan.FromHours(8));
        foreach (var minutes in new[] { 70, 70, 70 }) await Walk(world, minutes);

        await com.TolvoTech.Tolvo3D.Scripts.Core.AppAssets.Init();
        Host.Platform = new HeadlessPlatform();
        UISystem.Install();
        FrameworkOverlays.Install();
        var root = new Node("Scene");
        Runtime.AddRoot(root);
        var stack = UIManager.Create(root, "Statistics");
        var page = stack.AddPage(new ExerciseStatisticianPageView { uiManager = stack });
        await Frame.NextFrame();
        await ExerciseManager.Instance.service.RefreshData();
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
        Assert.Equal("4时0分", Plain(page.exerciseTotalTime));
        page.OnSwitchPeriod(StatisticianPeriod.Monthly);
        await Frame.NextFrame();
        Assert.Equal("本月", page.periodCaption.Text);
        Assert.Equal(31, page.hourlyPeriodDistributionContent.Children.OfType<StatisticianPageBase.DistributionRow>().Count());
        return true;
    });
}
