using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>A running activity outlives a kill of the app: the home screen takes it up again at the next start.</summary>
public sealed class ActivityRestoreJourneys
{
    [Fact]
    public void A_focus_killed_twelve_minutes_in_goes_on_at_the_next_start_from_the_cabin_chooser()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        driver.Run("clock 2026-12-18T09:00:00 Asia/Shanghai");
        driver.Run("account 13800000021");
        var output = new StringWriter();
        var script =
            """
            launch
            tap "舱室"
            tap #openFocusPageButton
            see "倒计时40分钟"
            tap #okButton
            tap #startFunctionButton
            see "专注中"
            jump 12m
            wait 1s
            kill
            jump 5m
            launch
            see "专注中"
            see "22:5"
            """;
        Assert.True(driver.RunScript(new StringReader(script), output) == 0, output.ToString());
    }
}
