using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>A locked cabin on the home scene explains how to unlock it and leads to that achievement.</summary>
public sealed class LockedCabinJourneys
{
    [Fact]
    public void The_locked_focus_cabin_leads_to_the_achievement_that_unlocks_it()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        var output = new StringWriter();
        // The focus cabin stands in the middle of the station, above the creature, in the camera's resting pose.
        var exit = driver.RunScript(new StringReader(
            """
            clock 2026-12-18T12:00:00 Asia/Shanghai
            account 13800000041
            launch
            wait 5s
            tap 570,1215
            see "完成成就“闪亮新锐”之后解锁！"
            tap "前往"
            see "收藏度达到500"
            see "解锁成就可获得：解锁新的舱室"
            """), output);
        Assert.True(exit == 0, output.ToString());
    }
}
