using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>A timed focus from its preparation to its reward, on the focus pages as developers open them.</summary>
public sealed class FocusJourneys
{
    [Fact]
    public void A_forty_minute_focus_ends_by_sliding_and_pays_its_reward()
    {
        using var driver = new AppDriver(new DriverOptions { Dev = true, Scene = "FocusDev" }) { AppOutput = TextWriter.Null };
        driver.Run("clock 2026-12-18T21:00:00 Asia/Shanghai");
        driver.Run("account 13800000007");
        var before = Journey.Coins(driver);
        var output = new StringWriter();
        var script =
            $$"""
            launch
            {{TourScript.FortyMinuteFocus}}
            see "金币"
            """;
        Assert.True(driver.RunScript(new StringReader(script), output) == 0, output.ToString());
        // The reward shown is the one the backend paid: a coin a minute.
        Assert.Equal(before + 41, Journey.Coins(driver));
    }
}
