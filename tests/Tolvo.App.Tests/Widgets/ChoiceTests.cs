/*
 * Tests the widgets that hold a choice: the button that steps through stages, the group that
 * limits how many buttons are chosen, and the two-way switch. Group builds a set of two-stage
 * buttons under one ChosableItemGroup, and Chosen turns its current items into a string for
 * comparison. The tests tap the inner touch areas and then read the stage, the chosen names or the
 * position of the knob.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.Widgets;

using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

public sealed class ChoiceTests : WidgetTestBase
{
    [Fact]
    public void A_stage_button_asks_the_stage_it_would_enter_and_wraps_round()
    {
        var asked = new List<int>();
        // The stage whose callback says no; -1 matches none, so every stage is then allowed.
        var refuse = 1;
        var button = SeveralStageButton.Round(Icon.Play, Icon.Pause, Icon.Stop);
        button.onStage = [Ask(0), Ask(1), Ask(2)];
        Show(button);
        Tap(button.button);
        Assert.Equal((0, true), (button.currentStage, button.stageIcon[0]!.ActiveSelf));
        refuse = -1;
        Tap(button.button);
        Tap(button.button);
        Tap(button.button);
        // The first 1 was refused and left the button at 0. The next three taps ask for 1, 2 and,
        // past the last stage, 0 again.
        Assert.Equal([1, 1, 2, 0], asked);
        Assert.Equal(0, button.currentStage);
        // There are only stages 0 to 2, so a request for 5 leaves the current one in place.
        button.SwitchToStage(5);
        Assert.Equal(0, button.currentStage);

        Func<SeveralStageButton, bool> Ask(int stage) => _ => { asked.Add(stage); return stage != refuse; };
    }

    (ChosableItemGroup group, Dictionary<string, SeveralStageButton> buttons) Group(int max, params string[] names)
    {
        var holder = Show(new Column());
        var group = holder.AddComponent<ChosableItemGroup>();
        group.maxChosenCount = max;
        var buttons = new Dictionary<string, SeveralStageButton>();
        foreach (var n in names)
        {
            var b = SeveralStageButton.Round(Icon.Plus, Icon.Check);
            // The button does not set its own stage on start; the group is initialised below, once
            // its list is complete.
            b.initializeOnStart = false;
            holder.Add(b);
            buttons[n] = b;
            group.chosableItems.Add(new ChosableItem(n, b));
        }
        Tick();
        group.InitializeParams();
        return (group, buttons);
    }

    static string Chosen(ChosableItemGroup g) => string.Join(",", g.GetCurrentItem().Select(c => c.item));

    [Fact]
    public void A_radio_group_keeps_one_choice_and_a_second_tap_clears_it()
    {
        var (group, b) = Group(1, "A", "B");
        Tap(b["A"].button);
        Tap(b["B"].button);
        // Stage 0 is the unchosen one: choosing B has put A back.
        Assert.Equal(("B", 0), (Chosen(group), b["A"].currentStage));
        Tap(b["B"].button);
        Assert.Equal("", Chosen(group));
    }

    [Fact]
    public void With_room_for_two_the_latest_choice_gives_way()
    {
        var (group, b) = Group(2, "A", "B", "C", "D");
        // The second tap on B clears it, which leaves room for C beside A.
        Tap(b["A"].button); Tap(b["B"].button); Tap(b["B"].button); Tap(b["C"].button);
        Assert.Equal("A,C", Chosen(group));
        Tap(b["D"].button);
        // The group is full, so D takes the place of C, the latest choice, while the older A
        // stays.
        Assert.Equal("A,D", Chosen(group));
    }

    [Fact]
    public void A_switch_raises_its_state_every_time_but_refresh_is_silent()
    {
        var sw = Show(new TapSwitcher());
        var seen = new List<bool>();
        sw.onToggle += seen.Add;
        Tap(sw.touchArea);
        Run(0.25f);
        Assert.Equal(sw.turnOnPos.WorldRect.Center, sw.togglePanel.WorldRect.Center);
        // The switch is already on, yet TurnOn raises the event again, hence two true values
        // below. Setting the field and calling Refresh moves the knob but adds nothing.
        sw.TurnOn();
        sw.turnOn = false;
        sw.Refresh();
        Run(0.25f);
        Assert.Equal([true, true], seen);
        Assert.Equal(sw.turnOffPos.WorldRect.Center, sw.togglePanel.WorldRect.Center);
    }

    [Fact]
    public void A_switch_set_while_its_page_slides_in_ends_on_its_spot()
    {
        var page = Show(new UIElement { Name = "Page", Size = new System.Numerics.Vector2(600, 300) });
        var sw = new TapSwitcher();
        page.Add(sw);
        Tick();
        // The page is set while it is still off to the side; the knob must follow the switch, not that place.
        page.Translation = new System.Numerics.Vector2(-400, 0);
        sw.turnOn = true;
        sw.Refresh();
        // The page reaches its place before the knob has finished its slide, so a target
        // remembered in world coordinates would now be 400 units off.
        page.Translation = System.Numerics.Vector2.Zero;
        Run(0.25f);
        UILayout.Run();
        Assert.Equal(sw.turnOnPos.WorldRect.Center, sw.togglePanel.WorldRect.Center);
    }
}
