/*
 * Drives BottomBarController with simulated touches and reads the state events it asks for. The
 * bar gets its state and its event sink through two delegates, so each test plays the state
 * machine itself with a local value and a list. The first test covers which event a tab fires and
 * the pause between presses; the second follows one press on the creature tab from touch to the
 * end of its animation.
 */
using com.TolvoTech.Tolvo3D.Scripts.Home;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using System.Numerics;
using Tolvo.Engine.Input;
using Tolvo.Engine.UI;
using Tolvo.App.Tests.Framework;
using Tolvo.Engine;

namespace Tolvo.App.Tests.HomeScene;

[Collection(Services.AppStatics.Name)]
public sealed class BottomBarTests : FrameworkFixture
{
    [Fact]
    public void A_tab_opens_its_page_goes_back_when_open_and_ignores_presses_for_400_ms()
    {
        var state = StateGraph.Normal;
        var fired = new List<UserStateEvent>();
        var bar = new BottomBarController
        {
            CurrentState = () => state,
            Fire = e => { fired.Add(e); return true; },
        };
        Runtime.AddRoot(new Node("Home").With(bar));
        Frames();

        Tap(bar.openTolvoPageButton);
        // The Fire stub only records, so the test has to move the state by hand; the bar sees it
        // through the captured variable.
        state = StateGraph.TolvoMenu;
        Run(0.2);
        // Only about 0.2 s after the accepted tap, so this one is dropped and the list keeps one
        // event.
        Tap(bar.openMenuPageButton);
        Assert.Equal([UserStateEvent.ToTolvoMenu], fired);

        Run(0.3);
        // The dropped tap was about 0.3 s ago and the accepted one 0.5 s, so this passes only if
        // dropped taps do not restart the 400 ms. With TolvoMenu as the state, the same tab now
        // fires Back.
        Tap(bar.openTolvoPageButton);
        Assert.Equal([UserStateEvent.ToTolvoMenu, UserStateEvent.Back], fired);

        state = StateGraph.Normal;
        Run(0.5);
        Tap(bar.openChooseCarbinsPageButton);
        Assert.Equal(UserStateEvent.ToChoosePage, fired[^1]);
        Shot("home-bottom-bar");
    }

    [Fact]
    public void The_creature_tab_leans_to_the_finger_and_swells_as_its_press_opens_the_creature_menu()
    {
        var fired = new List<UserStateEvent>();
        var bar = new BottomBarController { CurrentState = () => StateGraph.Normal, Fire = e => { fired.Add(e); return true; } };
        Runtime.AddRoot(new Node("Home").With(bar));
        Frames();
        var creature = bar.tolvoButton;
        // Layout must be current before WorldRect is read, or the finger would be placed from
        // stale bounds.
        UILayout.Run();
        var tab = bar.openTolvoPageButton.WorldRect;
        // Pressed near the tab's right edge: the body leans right, towards the finger.
        var finger = new Vector2(tab.Right - 10, tab.Center.Y);
        // Down and up are sent separately so that the held state can be checked between them.
        UIInput.Handle(new PointerDown(finger, PointerButton.Left));
        Frames(3);
        Assert.Equal(MetaBallClickState.Down, creature.metaBallClickState);
        Assert.True(creature.ballMetaball.Translation.X > 0, $"the body sits at {creature.ballMetaball.Translation}");
        UIInput.Handle(new PointerUp(finger, PointerButton.Left));
        Frames();
        Assert.True(creature.clickAniming);
        Assert.Equal([UserStateEvent.ToTolvoMenu], fired);
        Run(1.3);
        Assert.False(creature.clickAniming);
        // Once the swelling ends the body must be back at exactly zero, not merely close to it.
        Assert.Equal((MetaBallClickState.Idle, Vector2.Zero), (creature.metaBallClickState, creature.ballMetaball.Translation));
    }
}
