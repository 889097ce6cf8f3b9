using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Core;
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
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Outerior;

/// <summary>
/// The 2D side of the home scene: the page stack that the screens of the home scene open their pages on, the bottom
/// bar, the to-do hatch above it and the round buttons of the top corner. Everything here leaves with the scene.
/// </summary>
public sealed class HomeScreen : Component
{
    public UIManager? pages;
    public TodoHatchController? hatch;
    UIElement? overlay;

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

        var bar = Node.AddComponent<BottomBarController>();
        bar.Covered = () => pages.pageStack.Count > 1;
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
    }

    /// <summary>The corner buttons over the 3D view with the reminder count-downs under them, and the hatch just above the bottom bar.</summary>
    static UIElement Layout(UIElement? hatchView, UIElement? tipsView = null, BadgeView? unreadMail = null, BadgeView? openSignin = null)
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
            AnchoredPosition = new Vector2(Theme.Margin, -(Theme.Margin + AvatorPageControllerNew.Height + Theme.Gap)),
        };
        var root = new UIElement(corner) { Name = "HomeScreen", Anchor = Anchors.Fill };
        AvatorPageControllerNew.Create(root);
        if (tipsView != null)
        {
            tipsView.Anchor = Anchors.TopLeft;
            tipsView.AnchoredPosition = corner.AnchoredPosition - new Vector2(0, Theme.RoundButton + Theme.Gap);
            root.Add(tipsView);
        }
        if (hatchView != null)
        {
            hatchView.Anchor = Anchors.BottomStretch;
            hatchView.Margin = new Thickness(Theme.Margin, 0);
            hatchView.AnchoredPosition = new Vector2(0, Theme.Margin + Theme.GapLarge + Theme.RoundButton + 20 + Theme.Gap);
            root.Add(hatchView);
        }
        return root;
    }

    static UIElement Button(Icon icon, UserStateEvent open)
    {
        var button = IconButton(icon, () => UserStateMachineManager.Instance.TryTrigger(open));
        button.Name = icon + "Button";
        return button;
    }

    /// <summary>The header, the corner buttons and the hatch belong to the home view itself; pages cover them.</summary>
    protected override void Update() =>
        overlay?.SetActive(UserStateMachineManager.Instance.currentStateName == StateGraph.Normal);

    protected override void OnDestroy()
    {
        overlay?.Destroy();
        overlay = null;
    }
}
