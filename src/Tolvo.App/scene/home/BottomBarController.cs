using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Home;

/// <summary>
/// The home screen's three tabs: the creature menu, the menu hub and the cabin chooser. A press fires the tab's
/// screen event, or goes back when its page is already open; presses in the next 400 ms are ignored. The tab of the
/// open page is drawn chosen. The bar never opens a page itself: the screens' states do.
/// </summary>
public sealed partial class BottomBarController : Component
{
    public bool pageTrigger;

    /// <summary>The screen state of each tab's page and the event that opens it.</summary>
    public static readonly (string state, UserStateEvent open)[] Tabs =
    [
        (StateGraph.TolvoMenu, UserStateEvent.ToTolvoMenu),
        (StateGraph.MenuView, UserStateEvent.ToMenuPage),
        (StateGraph.ChoosePage, UserStateEvent.ToChoosePage),
    ];

    /// <summary>The screen state shown now; the state machine's by default.</summary>
    public Func<string> CurrentState = () => UserStateMachineManager.Instance.currentStateName;

    /// <summary>Fires an event; the state machine's by default.</summary>
    public Func<UserStateEvent, bool> Fire = e => UserStateMachineManager.Instance.TryTrigger(e);

    /// <summary>Whether a page stands over the tab's own page (a settlement, a popup); the bar then steps aside.</summary>
    public Func<bool> Covered = () => false;

    public UIElement? View { get; private set; }

    protected override void Awake()
    {
        View = Layout();
        if (UILayers.IsInstalled) UILayers.BottomBar.Add(View);
    }

    protected override void OnDestroy() => View?.Destroy();

    public void OnOpenTolvoPage() => Press(0);
    public void OnOpenMenuPage() => Press(1);
    public void OnOpenChooseCarbinsPage() => Press(2);

    void Press(int tab)
    {
        if (pageTrigger) return;
        pageTrigger = true;
        ResetTrigger().Forget("[BottomBarController] press lock");
        var (state, open) = Tabs[tab];
        Fire(CurrentState() == state ? UserStateEvent.Back : open);
        ShowChosen();
    }

    public async Task ResetTrigger()
    {
        await Frame.Delay(0.4);
        pageTrigger = false;
    }

    protected override void Update() => ShowChosen();

    void ShowChosen()
    {
        var current = CurrentState();
        var onTab = false;
        for (var i = 0; i < Tabs.Length; i++)
        {
            SetChosen(i, current == Tabs[i].state);
            onTab |= current == Tabs[i].state;
        }
        // Only the home screen and the tabs' own pages have the bar; other pages keep their bottom for their actions.
        View?.SetActive((current == StateGraph.Normal || onTab) && !Covered());
    }
}
