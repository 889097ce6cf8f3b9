using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// The home button of the home screen and its pop-up menu: tapping home while pages are open closes them and opens the
/// menu in the same tap; tapping it with the menu open closes the menu; an entry's tap closes the menu too. The home
/// controls and the menu show and hide by their animation states.
/// </summary>
public sealed class TolvoMenuController : Widget
{
    public const string ShowHomeState = "ShowHome", HideHomeState = "HideHome", ShowMenuState = "ShowMenu", HideMenuState = "HideMenu";

    public readonly WidgetAnimator HomeAnimator = new(), MenuAnimator = new();
    public UIElement HomeButton;
    public List<UIElement> MenuButtons;
    public bool showingHome = true;
    public bool showingMenu;

    readonly UIElement home, menu;

    /// <param name="home">The home controls that hide and show together.</param>
    /// <param name="menu">The pop-up menu holding <paramref name="entries"/>.</param>
    public TolvoMenuController(UIElement homeButton, UIElement home, UIElement menu, params UIElement[] entries)
    {
        Name = nameof(TolvoMenuController);
        Anchor = Anchors.Fill;
        HomeButton = homeButton;
        MenuButtons = [.. entries];
        this.home = home;
        this.menu = menu;
        Add(home, menu, homeButton);
        const float seconds = 0.25f;
        HomeAnimator
            .State(ShowHomeState, new Clip(seconds, t => Pose(home, Easing.Evaluate(Ease.OutCubic, t), rise: 0)))
            .State(HideHomeState, new Clip(seconds, t => Pose(home, 1 - Easing.Evaluate(Ease.OutCubic, t), rise: 0)));
        MenuAnimator
            .State(HideMenuState, new Clip(seconds, t => Pose(menu, 1 - Easing.Evaluate(Ease.OutCubic, t), rise: Theme.GapLarge)))
            .State(ShowMenuState, new Clip(seconds, t => Pose(menu, Easing.Evaluate(Ease.OutBack, t), rise: Theme.GapLarge)));
        MenuAnimator.Play(HideMenuState, 1);
        HomeAnimator.Play(ShowHomeState, 1);
    }

    /// <summary>A panel at <paramref name="shown"/> (0 hidden, 1 shown): faded, lowered a little, deaf while hidden.</summary>
    static void Pose(UIElement panel, float shown, float rise)
    {
        panel.Alpha = Math.Clamp(shown, 0, 1);
        panel.Translation = new Vector2(0, (shown - 1) * rise);
        panel.BlocksHits = shown > 0.5f;
    }

    void OnHome(PointerEvent e) { e.Handled = true; OnHomeClicked(); }

    void OnEntry(PointerEvent e) => OnMenuClicked();

    protected override void OnEnable()
    {
        HomeButton.Clicked += OnHome;
        foreach (var b in MenuButtons) b.Clicked += OnEntry;
    }

    protected override void OnDisable()
    {
        HomeButton.Clicked -= OnHome;
        foreach (var b in MenuButtons) b.Clicked -= OnEntry;
    }

    protected override void Update()
    {
        HomeAnimator.Update(Frame.DeltaTime);
        MenuAnimator.Update(Frame.DeltaTime);
    }

    public void OnHomeClicked()
    {
        if (showingMenu) { HideMenu(); return; }
        if (UIManager.Current is { } stack)
        {
            stack.CloseAllPages();
            if (!stack.IsEmpty()) return;
        }
        ShowMenu();
    }

    public void OnMenuClicked() => HideMenu();

    public void ShowMenu()
    {
        showingMenu = true;
        MenuAnimator.Play(ShowMenuState, 0);
        // The back key closes the menu before it asks to leave the app.
        BackKeyPages.Opened(menu, HideMenu, () => showingMenu);
    }

    public void HideMenu() { showingMenu = false; MenuAnimator.Play(HideMenuState, 0); }

    public void ShowHome() { showingHome = true; HomeAnimator.Play(ShowHomeState, 0); }

    public void HideHome() { showingHome = false; HomeAnimator.Play(HideHomeState, 0); }

    public void HideAll()
    {
        HideMenu();
        HideHome();
    }

    public void ChangeScene()
    {
        if (showingMenu) HideMenu();
        UIManager.Current?.CloseAllPages();
    }
}
