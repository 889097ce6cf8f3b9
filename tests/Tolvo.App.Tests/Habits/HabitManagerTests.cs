using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.Habits;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using Tolvo.App.Tests.Todo;
using Tolvo.Server;

namespace Tolvo.App.Tests.Habits;

public sealed class HabitManagerTests : TodoServerFixture
{
    static HabitCheckInManager Habits => HabitCheckInManager.Instance;

    async Task<HabitCheckInGoal> MakeGoal(int perDay)
    {
        ApiClient.HabitCheckIn.goals = null;
        await Habits.Create(new HabitCheckInGoal
        {
            target = "读书", startDate = Today, totalDays = 20, targetDays = 21, targetCountPerDay = perDay, type = HabitCheckInType.Study,
        });
        return (await Habits.Find()).Single(g => g.target == "读书");
    }

    [Fact]
    public async Task A_refused_upload_leaves_no_check_in_and_the_retry_goes_through()
    {
        var goal = await MakeGoal(1);
        Faults.Fail("/habit-check-in/add-record", FaultKind.FailBefore);
        await Assert.ThrowsAnyAsync<Exception>(() => Habits.AddRecord(goal, DateTimeUtil.Now));
        Assert.Empty(goal.records);
        await Habits.AddRecord(goal, DateTimeUtil.Now);
        ApiClient.HabitCheckIn.goals = null;
        Assert.Single((await Habits.Find()).Single(g => g.id == goal.id).records);
    }

    [Fact]
    public async Task The_daily_limit_holds_for_a_page_that_kept_an_older_copy()
    {
        var stale = await MakeGoal(1);
        ApiClient.HabitCheckIn.goals = null;
        var other = (await Habits.Find()).Single(g => g.id == stale.id);
        await Habits.AddRecord(other, DateTimeUtil.Now);
        await Assert.ThrowsAsync<InvalidOperationException>(() => Habits.AddRecord(stale, DateTimeUtil.Now));
        ApiClient.HabitCheckIn.goals = null;
        Assert.Single((await Habits.Find()).Single(g => g.id == stale.id).records);
    }

    [Theory]
    [InlineData(-1, "inf")]
    [InlineData(7, "0-7")]
    [InlineData(8, "8-30")]
    [InlineData(365, "181-365")]
    [InlineData(730, "2y-3y")]
    [InlineData(4015, "10y+")]
    public void Day_spans_fall_into_their_buckets(int days, string bucket) => Assert.Equal(bucket, HabitCheckInManager.Days2Range(days));
}
