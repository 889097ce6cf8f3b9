namespace Tolvo.Journeys;

/// <summary>The home button beside the bottom bar, held as a finger holds it.</summary>
public sealed class HomeButtonJourneys
{
    [Fact]
    public void Holding_the_home_button_raises_the_shortcuts_while_the_finger_is_down_and_the_lift_leaves_them_up()
    {
        Journey.Run(
            """
            clock 2026-12-18T21:00:00 Asia/Shanghai
            account 13800000472
            launch
            wait 1s
            gone "商店"
            press #mainButton
            wait 1200ms
            see "商店"
            release
            wait 1s
            see "商店"
            see "挑战"
            """);
    }
}
