/*
 * Exercises the daily check-in: parsing the reward table from CSV text, and recording one check-in
 * through the manager against the test server. The constructor clears static caches, because they
 * outlive the test instance that xUnit creates for each case.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.CheckIn;
using Tolvo.App.Tests.Support;
using Tolvo.App.Tests.Todo;

namespace Tolvo.App.Tests.Habits;

[Collection(Services.AppStatics.Name)]
public sealed class CheckInTests : TodoServerFixture
{
    /// <summary>Each test starts signed in afresh: no goals or check-ins kept from another.</summary>
    public CheckInTests()
    {
        com.TolvoTech.Tolvo3D.Scripts.TolvoApi.ApiClient.HabitCheckIn.goals = null;
        com.TolvoTech.Tolvo3D.Scripts.TolvoApi.ApiClient.CheckIn.ClearCache();
        com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.Habits.HabitModule.Unload();
    }

    [Fact]
    public void The_reward_table_reads_columns_by_name_and_blank_effects_as_none()
    {
        // The columns come in reverse order and day 2 has no effect, yet both days must be keys of
        // the map. A day listed twice throws instead of overwriting the first row.
        var map = CheckInManager.ParseRewards("effect,day\r\nAddCoin(10),1\r\n,2\r\n", text => null);
        Assert.Equal([1, 2], map.Keys.Order());
        Assert.Throws<ArgumentException>(() => CheckInManager.ParseRewards("day,effect\n1,\n1,\n", _ => null));
    }

    [Fact]
    public async Task A_check_in_fills_the_next_slot_of_the_month_on_the_app_day()
    {
        // The asynchronous body runs inside the main loop, and its asserts fail the test from
        // there.
        MainLoop.Run(async () =>
        {
            var manager = CheckInManager.Instance;
            await manager.RefreshData();
            Assert.Equal(0, manager.currentMonthData!.checkInCount);
            // Slot 0 stays null and the first check-in goes to slot 1, so 32 entries leave room
            // for 31 days.
            Assert.Equal(32, manager.currentMonthData.records.Length);
            Assert.NotNull(await manager.CheckIn(DateTimeUtil.TolvoDay(DateTimeUtil.Now), isMakeUp: false));
            await manager.RefreshData();
            Assert.Equal(1, manager.currentMonthData.checkInCount);
            Assert.Equal(DateTimeUtil.TolvoDay(DateTimeUtil.Now), manager.currentMonthData.records[1]!.date);
            Assert.Null(manager.currentMonthData.records[0]);
            return true;
        });
        await Task.CompletedTask;
    }
}
