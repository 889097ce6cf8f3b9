using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>The day's popups when the home scene comes up.</summary>
public sealed class HomeLaunchJourneys
{
    [Fact]
    public void A_new_app_day_opens_sign_in_then_the_settlement_one_at_a_time_and_a_second_start_neither()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        driver.Run("clock 2026-12-18T21:00:00 Asia/Shanghai");
        driver.Run("account 13800000031");
        driver.Run("launch");
        driver.Run("wait 5s");
        driver.Run("gone \"每月签到\"");
        driver.Run("quit");

        driver.Run("clock 2026-12-19T10:00:00 Asia/Shanghai");
        driver.Run("launch");
        driver.Run("see \"每月签到\"");
        driver.Run("gone \"昨日结算\"");
        driver.Run("key Escape");
        driver.Run("see \"昨日结算\"");
        driver.Run("gone \"每月签到\"");
        driver.Run("key Escape");
        driver.Run("gone \"昨日结算\"");
        driver.Run("see \"菜单\"");
        driver.Run("quit");

        driver.Run("clock 2026-12-19T13:00:00 Asia/Shanghai");
        driver.Run("launch");
        driver.Run("wait 5s");
        driver.Run("gone \"每月签到\"");
        driver.Run("gone \"昨日结算\"");
    }
}
