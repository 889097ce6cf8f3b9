using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Home;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Profile;
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Account;
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Announcement;
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Manual;
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Settings;
using com.TolvoTech.Tolvo3D.Scripts.UI.Tutorial;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Onboarding;

/// <summary>
/// The account pages of the home scene: the first-run guide and the home screen's tour on the tour layer, and the
/// settings (with the manual, about and contact pages), the announcement and the phone binding on the home stack.
/// </summary>
public static class OnboardingPages
{
    public static NewUsersGuideController? Guide { get; private set; }
    public static OuteriorBasementStartUpTutorial? Tour { get; private set; }
    public static SettingsMainPageController? Settings { get; private set; }
    public static AnnouncementMainPageController? Announcement { get; private set; }

    static bool backHeld;

    public static void Mount(Node sceneNode, UIManager stack, HomePages home)
    {
        if (!backHeld)
        {
            // While the guide is up there is nothing to go back to: the back key would only offer to quit.
            var held = Input.GoBackDetector.InputHeld;
            Input.GoBackDetector.InputHeld = () => held() || Guide is { root.ActiveSelf: true };
            backHeld = true;
        }
        Settings = SettingsMainPageController.Install(stack);
        Announcement = AnnouncementMainPageController.Install(stack);
        var binding = BindPhoneNumberPageController.Install(stack);
        if (UserStateMachineManager.Instance.PageOf(StateGraph.PersonalAccountView) is PersonalAccountMainPageControllerNew account)
            account.bindPhoneNumberPage = done =>
            {
                binding.Initialize(done);
                return Task.CompletedTask;
            };
        if (!UILayers.IsInstalled) return;
        var guide = NewUsersGuideController.Create(UILayers.Tour);
        var tour = new OuteriorBasementStartUpTutorial();
        UILayers.Tour.Add(tour);
        var station = Spot(tour, "StationSpot", new Vector2(0, -60), new Vector2(960, 820));
        var creatureSpot = Spot(tour, "CreatureSpot", new Vector2(0, 470), new Vector2(720, 760));
        var root = sceneNode.Scene?.Root ?? sceneNode.Parent ?? sceneNode;
        Node? Find(string name) => root.Descendants().FirstOrDefault(n => n.Name == name);
        var bar = sceneNode.GetComponent<BottomBarController>() ?? throw new InvalidOperationException("The home screen has no bottom bar");
        tour.Bind(station, [Find("ExerciseCabin"), Find("FocusCabin"), Find("SleepCabin")], bar, home, creatureSpot,
            AppearanceEdit.AppearanceEditPageView.Current);
        tour.mainCamera = () => Find("MainCamera")?.GetComponent<Camera>();
        ManualDetailsPageController.mainSceneTutorialItem = tour;
        Guide = guide;
        Tour = tour;
        sceneNode.AddComponent(new Unmount(guide, tour));
    }

    /// <summary>A rectangle the tour points at, where the screen shows something that is no control.</summary>
    static UIElement Spot(UIElement parent, string name, Vector2 fromCentre, Vector2 size)
    {
        var spot = new UIElement { Name = name, Anchor = Anchors.Center, AnchoredPosition = fromCentre, Size = size, BlocksHits = false };
        parent.Add(spot);
        return spot;
    }

    /// <summary>
    /// The new account's first arrival home: the guide, then the tour, and once the tour has ended the account is
    /// marked as past its first run, so a restart shows neither again.
    /// </summary>
    public static async Task RunNewUserLaunch()
    {
        await Frame.NextFrame();
        if (Guide is not { } guide || Tour is not { } tour) return;
        await guide.Initialize();
        tour.Initialize(true);
        TutorialController.Instance.onTerminate += () => MarkPastFirstRun().Forget("[Onboarding] the account was not marked as past its first run");
    }

    static async Task MarkPastFirstRun()
    {
        await UserManager.Instance.UpdateUserType(UserState.Normal).ShowLoading();
        Log.Info("User type now: " + UserManager.user?.userType);
    }

    sealed class Unmount(NewUsersGuideController guide, OuteriorBasementStartUpTutorial tour) : Component
    {
        protected override void OnDestroy()
        {
            if (Guide == guide) Guide = null;
            if (Tour == tour) Tour = null;
            if (ManualDetailsPageController.mainSceneTutorialItem == tour) ManualDetailsPageController.mainSceneTutorialItem = null;
            guide.root.Destroy();
            tour.Destroy();
        }
    }
}
