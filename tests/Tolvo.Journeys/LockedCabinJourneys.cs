using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>A locked cabin on the home scene explains how to unlock it and leads to that achievement; an achievement's detail names its reward.</summary>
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

    [Fact]
    public void An_achievements_coin_reward_is_named_once_in_its_detail()
    {
        Journey.Run(
            """
            clock 2026-12-18T12:00:00 Asia/Shanghai
            account 13800000042
            launch
            wait 3s
            tap "菜单"
            wait 1s
            tap "成就"
            wait 2s
            tap "梦想启航"
            see "解锁成就可获得：50金币"
            """);
    }
}
