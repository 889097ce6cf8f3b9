using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Effects;
using com.TolvoTech.Tolvo3D.Scripts.Home;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Mail;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Challenges;
using com.TolvoTech.Tolvo3D.Scripts.Modules.CheckIn;
using com.TolvoTech.Tolvo3D.Scripts.Modules.DrawCard;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Shop;
using com.TolvoTech.Tolvo3D.Scripts.Profile;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Outerior;

/// <summary>
/// The 2D side of the home scene: the page stack that the screens of the home scene open their pages on, the bottom
/// bar with the home button beside it, the to-do hatch above it and the round buttons of the top corner. Everything
/// here leaves with the scene.
/// </summary>
public sealed class HomeScreen : Component
{
    public UIManager? pages;
    public TodoHatchController? hatch;
    /// <summary>The home controls and the quick menu over them.</summary>
    public TolvoMenuController? menu;
    /// <summary>The home button beside the bottom bar, whose hold raises the shortcuts.</summary>
    public TolvoTabBar? shortcuts;
    BottomBarController? bar;
    bool shortcutsRaised;
    UIElement? quickMenu;
    UIElement? overlay;
    TouchRippleView? ripple;

    protected override void Awake()
    {
        if (!UILayers.IsInstalled || !GlobalInitializer.gameInitialized) return;
        pages = UIManager.Create(Node, "HomePages");
        var focus = FocusPages.Mount(pages);
        var sleep = SleepPages.Mount(pages);
        var exercise = ExercisePages.Mount(pages);
        StatisticianPages.Mount(pages);
        var (_, quickAdd) = TodoModule.BuildPages(pages);
        var mail = EmailsPageView.Install(pages);
        var home = HomePages.Mount(pages, focus, quickAdd, sleep, exercise);
        var signin = SigninPageView.Install(pages);
        RaffleMainPageView.Install(pages);
        ShopMainPageView.Install(pages);
        RepositoryPageView.Install(pages);
        UI.Pages.AppearanceEdit.AppearanceEditPageView.Install(pages);
        UI.Pages.Accessory.AccessoryMainPageView.Install(pages);
        UI.Pages.AnswerBook.AnswersBookPageView.Install(pages, () => home.Creature.OnAnswersBookOpened().Forget("[Home] hiding the creature menu"), home.Creature.OnAnswersBookClosed);
        PersonalAccountMainPageControllerNew.Install(pages);
        TolvoLevelPageView.Install(pages);
        ChallengePageView.Install(pages);
        Progression.AccomplishmentMainPageView.Install(pages);
        Placement.IllustrationPageView.Install(pages);

        var bar = this.bar = Node.AddComponent<BottomBarController>();
        bar.Covered = () => pages.pageStack.Count > 1;
        shortcuts = Shortcuts();
        UILayers.BottomBar.Add(shortcuts);
        UI.Pages.TolvoQuestion.TolvoQAPageView.Install(Node, () => bar.View);
        // An activity left running at the last quit is taken up again once the pages above are bound.
        Node.AddComponent<MainSceneStartup>();
        UI.Pages.Onboarding.OnboardingPages.Mount(Node, pages, home);
        hatch = TodoHatchController.Create();
        var unreadMail = Badge();
        unreadMail.SetActive(false);
        var openSignin = Badge();
        openSignin.SetActive(false);
        overlay = Layout(hatch.Node as UIElement, TodoReminderTipSpawner.Create().Node as UIElement, unreadMail, openSignin);
        mail.checker = Node.AddComponent<EmailsChecker>();
        mail.checker.tipIcon = unreadMail;
        signin.checker = Node.AddComponent<SigninChecker>();
        signin.checker.tipIcon = openSignin;
        UILayers.Pages.Add(overlay);
        overlay.SiblingIndex = 0;
        // Every tap on the home scene ripples, over whatever it lands on.
        var rippleValues = new Tolvo.Engine.Rendering.PropertyBlock();
        Node.AddComponent(new TouchEffect { TouchEffectShader = rippleValues });
        ripple = new TouchRippleView(rippleValues);
        UILayers.Notices.Add(ripple);
        Fingers.Tapped += CloseMenuOnTapElsewhere;
        Fingers.Tapped += ShowRipple;
    }

    /// <summary>The ripple's view is switched on by a tap and off by itself once the ripple has gone.</summary>
    void ShowRipple(Finger finger) => ripple?.SetActive(true);

    /// <summary>A tap beside the open quick menu or the raised shortcuts, on the scene or the header, puts them away.</summary>
    void CloseMenuOnTapElsewhere(Finger finger)
    {
        if (shortcuts is { isExpand: true } fan && !fan.mainButton.ContainsWorldPoint(finger.Position)
            && !fan.expandedButtons.Any(b => b.ContainsWorldPoint(finger.Position))) fan.Shrink();
        if (menu is not { showingMenu: true } m) return;
        if (m.HomeButton.ContainsWorldPoint(finger.Position) || quickMenu?.ContainsWorldPoint(finger.Position) == true) return;
        m.HideMenu();
    }

    /// <summary>
    /// The corner buttons over the 3D view with the reminder count-downs under them, the hatch just above the bottom
    /// bar, and at the top right the button of the quick menu, whose tiles start an activity or a to-do.
    /// </summary>
    UIElement Layout(UIElement? hatchView, UIElement? tipsView = null, BadgeView? unreadMail = null, BadgeView? openSignin = null)
    {
        var mailButton = Button(Icon.Mail, UserStateEvent.ToEmailsPage);
        if (unreadMail != null) mailButton.WithBadge(unreadMail);
        var calendarButton = Button(Icon.Calendar, UserStateEvent.ToSigninPage);
        if (openSignin != null) calendarButton.WithBadge(openSignin);
        var corner = new Row(
            calendarButton,
            mailButton,
            Button(Icon.Bell, UserStateEvent.ToAnnouncementPage),
            Button(Icon.Settings, UserStateEvent.ToSettingsPage))
        {
            Name = "HomeButtons",
            Gap = Theme.GapSmall,
            Anchor = Anchors.TopLeft,
            AnchoredPosition = new Vector2(Theme.Margin, -CornerTop),
        };
        var home = new UIElement(corner) { Name = "HomeControls", Anchor = Anchors.Fill };
        AvatorPageControllerNew.Create(home);
        if (tipsView != null)
        {
            tipsView.Anchor = Anchors.TopLeft;
            tipsView.AnchoredPosition = corner.AnchoredPosition - new Vector2(0, Theme.RoundButton + Theme.Gap);
            home.Add(tipsView);
        }
        if (hatchView != null)
        {
            hatchView.Anchor = Anchors.BottomStretch;
            hatchView.Margin = new Thickness(Theme.Margin, 0);
            hatchView.AnchoredPosition = new Vector2(0, Theme.Margin + Theme.GapLarge + Theme.RoundButton + 20 + Theme.Gap);
            home.Add(hatchView);
        }
        menu = QuickMenu(home);
        return new UIElement(menu) { Name = "HomeScreen", Anchor = Anchors.Fill };
    }

    /// <summary>Where the row of corner buttons starts, under the profile header.</summary>
    static float CornerTop => Theme.Margin + AvatorPageControllerNew.Height + Theme.Gap;

    /// <summary>
    /// The quick menu: its round button at the right of the corner row opens a card of four tiles under it, each
    /// going straight to where an activity or a to-do is begun; a tap on a tile, or on the button again, closes it.
    /// </summary>
    TolvoMenuController QuickMenu(UIElement home)
    {
        var button = IconButton(Icon.Plus);
        button.Name = "QuickMenuButton";
        button.Colour = Theme.Accent;
        button.Glyph.Colour = Theme.TextOnColour;
        button.Anchor = Anchors.TopRight;
        button.AnchoredPosition = new Vector2(-Theme.Margin, -CornerTop);
        // Each tile goes through the cabin chooser, where an activity and a quick to-do are begun.
        UIElement Start(string text, Icon icon, SkiaSharp.SKColor colour, UserStateEvent begin) => Tile(text, icon, colour, () =>
        {
            var machine = UserStateMachineManager.Instance;
            if (machine.TryTrigger(UserStateEvent.ToChoosePage)) machine.TryTrigger(begin);
        });
        UIElement[] entries =
        [
            Start("专注", Icon.FocusRing, Theme.Focus, UserStateEvent.PrepareFocus),
            Start("运动", Icon.Run, Theme.Exercise, UserStateEvent.PrepareExercise),
            Start("睡眠", Icon.Moon, Theme.Sleep, UserStateEvent.PrepareSleep),
            Start("待办", Icon.Check, Theme.Done, UserStateEvent.FastTodo),
        ];
        var panel = quickMenu = Floating(new Column(Text("快速开始", Style.Label.WithColor(Theme.TextSecondary)), Tiles(2, entries))
        {
            Name = "QuickMenu",
            Anchor = Anchors.TopRight,
            AnchoredPosition = new Vector2(-Theme.Margin, -(CornerTop + Theme.RoundButton + Theme.GapSmall)),
            Width = QuickMenuWidth,
            Gap = Theme.GapSmall,
            Padding = new Thickness(Theme.Gap),
        });
        return new TolvoMenuController(button, home, panel, entries);
    }

    const float QuickMenuWidth = 460, ShortcutWidth = 300;

    /// <summary>The look of a card that floats over home: a sheet with its shadow, taking the taps that land on it.</summary>
    static T Floating<T>(T card) where T : Box
    {
        card.Fill = Theme.Sheet;
        card.Corners = Theme.CardRadius;
        card.OutlineColor = Theme.CardOutline;
        card.OutlineWidth = Theme.Hairline;
        card.Shadows = [new Shadow(Theme.Scrim, Theme.GapLarge, new Vector2(0, -Theme.GapSmall))];
        card.Hittable = true;
        return card;
    }

    /// <summary>The middle of the bottom bar's row, from the bottom of the screen.</summary>
    const float BarMiddle = Theme.Margin + Theme.GapLarge + (Theme.RoundButton + 20 + 2 * Theme.GapSmall) / 2;

    /// <summary>
    /// The home button at the left of the bottom bar. A tap leads home from the tab pages, each screen closing its own
    /// page on the way; held, it raises a column of shortcuts to the pages that otherwise lie a step deeper, under the
    /// menu and the creature, and a tap on one of them, on the button or beside them lowers the column again.
    /// </summary>
    TolvoTabBar Shortcuts()
    {
        var button = IconButton(Icon.Home);
        button.Name = "HomeTabButton";
        button.Colour = Theme.ChipOver3D;
        button.Anchor = Anchors.BottomLeft;
        button.AnchoredPosition = new Vector2(Theme.Margin, BarMiddle - Theme.RoundButton / 2);
        // The tab page that holds the way to the page, then the page itself; from a tab page the first is refused.
        var bottom = BarMiddle + Theme.RoundButton / 2 + Theme.GapLarge;
        UIElement Shortcut(int row, string text, Icon icon, SkiaSharp.SKColor colour, UserStateEvent tab, UserStateEvent open)
        {
            var chip = Chip(text, icon, () => Open(tab, open).Forget("[Home] opening a shortcut failed"), colour);
            chip.Name = text + "Shortcut";
            chip.Width = ShortcutWidth;
            chip.Anchor = Anchors.BottomLeft;
            chip.AnchoredPosition = new Vector2(Theme.Margin, bottom + row * (Theme.ChipHeight + Theme.GapSmall));
            return chip;
        }
        UIElement[] entries =
        [
            Shortcut(0, "挑战", Icon.Flag, Theme.Play, UserStateEvent.ToMenuPage, UserStateEvent.ToChallengePage),
            Shortcut(1, "成就", Icon.Trophy, Theme.Coin, UserStateEvent.ToMenuPage, UserStateEvent.ToAchievementPage),
            Shortcut(2, "抽奖", Icon.Star, Theme.RaritySR, UserStateEvent.ToTolvoMenu, UserStateEvent.ToRafflePage),
            Shortcut(3, "商店", Icon.Bag, Theme.Exercise, UserStateEvent.ToTolvoMenu, UserStateEvent.ToShopPage),
        ];
        // The card the column stands on, so that nothing under it shows through or takes a tap meant for it.
        var card = Floating(new Box
        {
            Name = "ShortcutCard",
            Anchor = Anchors.BottomLeft,
            AnchoredPosition = new Vector2(Theme.Margin - Theme.GapSmall, bottom - Theme.GapSmall),
            Size = new Vector2(ShortcutWidth + 2 * Theme.GapSmall, entries.Length * (Theme.ChipHeight + Theme.GapSmall) + Theme.GapSmall),
        });
        var fan = new TolvoTabBar(button, card, entries)
        {
            Name = "HomeTabBar",
            Anchor = Anchors.Fill,
            canExpand = true,
            // The column rises in place: moved right, the button would lie over the bar's first tab.
            rootObjMoveDistanceOnExpand = 0,
            closeAllPages = GoHome,
        };
        fan.shrinkedButtonPosition.Anchor = Anchors.BottomLeft;
        fan.shrinkedButtonPosition.AnchoredPosition = new Vector2(Theme.Margin + Theme.RoundButton / 2, BarMiddle);
        return fan;
    }

    static async Task Open(UserStateEvent tab, UserStateEvent page)
    {
        var machine = UserStateMachineManager.Instance;
        if (machine.TryTrigger(tab)) await Frame.NextFrame();
        machine.TryTrigger(page);
    }

    /// <summary>Steps back through the screens to home, so that each closes its page as it is left.</summary>
    static void GoHome()
    {
        var machine = UserStateMachineManager.Instance;
        for (var i = 0; i < 8 && machine.currentStateName != StateGraph.Normal; i++)
            if (!machine.TryTrigger(UserStateEvent.Back)) return;
    }
    static UIElement Button(Icon icon, UserStateEvent open)
    {
        var button = IconButton(icon, () => UserStateMachineManager.Instance.TryTrigger(open));
        button.Name = icon + "Button";
        return button;
    }

    /// <summary>
    /// The header, the corner buttons and the hatch belong to the home view itself; pages cover them. Leaving home
    /// closes the quick menu, and coming back fades the controls in.
    /// </summary>
    protected override void Update()
    {
        // The home button stands and goes with the bottom bar; the shortcuts are lowered when it goes.
        if (shortcuts != null && bar?.View is { } barView && shortcuts.ActiveSelf != barView.ActiveSelf)
        {
            if (!barView.ActiveSelf) shortcuts.Shrink();
            shortcuts.SetActive(barView.ActiveSelf);
        }
        // The back key lowers the raised shortcuts before it leaves the screen.
        if (shortcuts is { isExpand: true } fan && !shortcutsRaised) BackKeyPages.Opened(fan, fan.Shrink, () => fan.isExpand);
        shortcutsRaised = shortcuts?.isExpand == true;
        if (overlay == null) return;
        var atHome = UserStateMachineManager.Instance.currentStateName == StateGraph.Normal;
        if (atHome == overlay.ActiveSelf) return;
        overlay.SetActive(atHome);
        if (atHome) menu?.ShowHome();
        else menu?.HideAll();
    }

    protected override void OnDestroy()
    {
        Fingers.Tapped -= CloseMenuOnTapElsewhere;
        Fingers.Tapped -= ShowRipple;
        overlay?.Destroy();
        overlay = null;
        ripple?.Destroy();
        ripple = null;
        shortcuts?.Destroy();
        shortcuts = null;
    }
}
