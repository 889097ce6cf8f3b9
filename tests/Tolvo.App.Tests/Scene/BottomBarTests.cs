using com.TolvoTech.Tolvo3D.Scripts.Home;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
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
        state = StateGraph.TolvoMenu;
        Run(0.2);
        Tap(bar.openMenuPageButton);
        Assert.Equal([UserStateEvent.ToTolvoMenu], fired);

        Run(0.3);
        Tap(bar.openTolvoPageButton);
        Assert.Equal([UserStateEvent.ToTolvoMenu, UserStateEvent.Back], fired);

        state = StateGraph.Normal;
        Run(0.5);
        Tap(bar.openChooseCarbinsPageButton);
        Assert.Equal(UserStateEvent.ToChoosePage, fired[^1]);
        Shot("home-bottom-bar");
    }
}
