using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Mail;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Outerior;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.Profile;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.SceneLoad;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Announcement;
using NodaTime;
using Tolvo.Desktop.Host;
using Tolvo.Engine;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine.UserStateEvent;

namespace Tolvo.Driver.Gallery;

/// <summary>
/// The pages of a signed-in user who has used the app for a while: the home screen with its profile header, the
/// account page and its share card, the level page and the challenge page. The first entry signs in by phone and
/// code, as a user does, and fills the profile; each later one opens its page the way its button does.
/// </summary>
static class ProfileGallery
{
    const string Phone = "13800000088";

    public static IEnumerable<GalleryPage> Pages()
    {
        yield return new GalleryPage("home-signed-in", SignInAndGoHome);
        yield return new GalleryPage("profile-account", () => Open(StateGraph.PersonalAccountView, ToPersonalAccountPage));
        yield return new GalleryPage("profile-share", OpenShare);
        yield return new GalleryPage("profile-level", async () =>
        {
            await Home();
            await Open(StateGraph.TolvoLevelPage, ToTolvoLevelPage);
            await CollectRewards();
        });
        yield return new GalleryPage("progression-challenges", async () =>
        {
            await Home();
            await Open(StateGraph.MenuView, ToMenuPage);
            await Open(StateGraph.ChallengeView, ToChallengePage);
            await CollectRewards();
        });
    }

    internal static async Task SignInAndGoHome()
    {
        OverlayGallery.ClearOverlays();
        await UserManager.Instance.SendSms(Phone, MobileVerifyCodeUsage.login);
        await Until(() => SmsNotice.LatestCode != null, "the code");
        await UserManager.Instance.LoginByMobile(Phone, SmsNotice.LatestCode!);
        await UserManager.Instance.UpdateUserType(UserState.Normal);

        var profile = UserManager.userProfile!;
        profile.nickName = "小星";
        profile.introduction = "每天进步一点点";
        profile.luckyColor = "薄荷绿";
        profile.birthday = new LocalDate(1999, 4, 12);
        profile.avatar = "initial_green";
        profile.target = ["早睡早起", "专注学习"];
        await UserManager.Instance.SetUserGameData();
        await ApiClient.GameItem.UseEffect("AddCoin(1160)");
        await UserManager.Instance.GetUserGameData();
        // Today's popups seen, the agreements accepted, the announcement read and the welcome mail too: the home screen comes up on its own view.
        LocalSettings.Set(LocalSettings.lastLaunchTimeKey, DateTimeUtil.now);
        await MailBox.Instance.ReceiveNewMails();
        await MailBox.Instance.BatchSetRead(MailBox.Instance.GetUnreadMails());
        UserPolicyController.SaveLocalVersion(await UserPolicyController.GetRemoteVersion());
        LocalSettings.Set(LocalSettings.lastAnnouncementVersionKey, await AnnouncementMainPageController.GetLatestVersion());
        HostNotices.Dismiss(SmsNotice.NoticeId);

        ScenesManager.Instance.LoadSceneFromStartUp(SceneName.MainScene);
        await Until(() => SceneManager.Active?.Name == SceneName.MainScene, "the home scene");
        await MainSceneController.sceneLoadMovieCompletionSource.Task;
        await Until(() => UserStateMachineManager.HasInstance && UserStateMachineManager.Instance.currentStateName == StateGraph.Normal, "the home view");
        await Quiet();
    }

    static async Task OpenShare()
    {
        var account = UILayers.Root.Descendants().Select(n => n.GetComponent<PersonalAccountMainPageControllerNew>())
            .OfType<PersonalAccountMainPageControllerNew>().FirstOrDefault() ?? throw new InvalidOperationException("the account page is not mounted");
        await account.sharePage.Initialize(null);
        await Quiet();
    }

    /// <summary>Back to the home view, whatever is open, the rewards that the profile earned collected first.</summary>
    static async Task Home()
    {
        await CollectRewards();
        var machine = UserStateMachineManager.Instance;
        for (var i = 0; i < 4 && machine.currentStateName != StateGraph.Normal; i++)
        {
            machine.TryTrigger(Back);
            await Frame.Delay(0.5);
        }
    }

    /// <summary>Taps away the reward popups that the profile earned, as the user would.</summary>
    internal static async Task CollectRewards()
    {
        for (var i = 0; i < 12; i++)
        {
            await Quiet();
            if (Collect<AwardController>() | Collect<SeveralAwardsController>()) await Frame.Delay(0.8);
            else if (i > 0) return;
        }
    }

    static bool Collect<T>() where T : RewardOverlay<T>, new()
    {
        if (!RewardOverlay<T>.HasInstance || RewardOverlay<T>.Instance.finished) return false;
        RewardOverlay<T>.Instance.CanDisappear();
        RewardOverlay<T>.Instance.OnClickPanel();
        return true;
    }

    static async Task Open(string state, UserStateEvent e)
    {
        var machine = UserStateMachineManager.Instance;
        if (!machine.TryTrigger(e)) throw new InvalidOperationException($"{e} was refused in {machine.currentStateName}");
        await Until(() => machine.currentStateName == state, state);
        await Quiet();
    }

    /// <summary>Frames until the page's requests have been answered and its transitions are over.</summary>
    static async Task Quiet()
    {
        await Frame.Delay(0.6);
        for (int quiet = 0, frames = 0; quiet < 10 && frames < 2000; frames++)
        {
            await Frame.NextFrame();
            quiet = HttpTransport.Pending > 0 ? 0 : quiet + 1;
        }
    }

    static async Task Until(Func<bool> done, string what)
    {
        for (var frames = 0; !done(); frames++)
        {
            if (frames > 1200) throw new TimeoutException("waited in vain for " + what);
            await Frame.NextFrame();
        }
    }
}
