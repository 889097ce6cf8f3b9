/*
 * Drives the login page by simulated taps and typing until a user is signed in, and checks the
 * detour an account with a pending deletion takes. Each test attaches the page to a scene node,
 * acts through Finger, and calls Until to tick the main loop until the awaited effect shows, since
 * replies and page changes arrive over later ticks. Codes are read from the LocalBackend, and
 * toasts and dialogs are observed on FakeOverlays. Overlays and Runtime are shared static state,
 * so Dispose puts them back after each test.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Account;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.App.Tests.Services;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.User;

/// <summary>The login tried as a new user would, through the page, against the real backend.</summary>
[Collection(AppStatics.Name)]
public sealed class LoginFlowTests : IDisposable
{
    readonly Support.AppSandbox app = new();
    readonly FakeOverlays overlays = new();
    /// <summary>
    /// Built in the constructor because it stores its data under the sandbox's DataPath, which has
    /// to exist first.
    /// </summary>
    readonly LocalBackend backend;

    public LoginFlowTests()
    {
        backend = new LocalBackend(app.DataPath, seed: 11);
        Finger.InstallScreen(overlays);
    }

    /// <summary>
    /// The backend goes before the sandbox, because its data lies in the sandbox's folder.
    /// </summary>
    public void Dispose()
    {
        Overlays.Current = null;
        backend.Dispose();
        Runtime.Reset();
        app.Dispose();
    }

    static void Until(Func<bool> done, string what) => Support.MainLoop.TickUntil(done, what);

    bool Toasted(string text) => overlays.Toasts.Contains(text);

    [Fact]
    public void Consent_then_a_code_then_a_wrong_code_then_the_right_one_signs_in()
    {
        var scene = new Node("LoginScene");
        Runtime.AddRoot(scene);
        var page = scene.AddComponent<OpenLoginPage>().Attach(UILayers.Pages);
        Runtime.Tick(0.05);

        // The tick opens the agreements; agreeing ticks it and stores the versions read.
        Finger.Tap("consentClauseToggle");
        Until(() => UIInspector.VisibleTexts().Any(t => t.Text == "同意"), "the agreements");
        Until(() => UIInspector.VisibleTexts().Any(t => t.Text.Contains("托沃隐私政策")), "the privacy text");
        Runtime.Tick(0.5);
        var gallery = Path.Combine(AppContext.BaseDirectory, "gallery");
        Directory.CreateDirectory(gallery);
        UIRenderer.SavePng(UILayers.Root, Path.Combine(gallery, "login-agreements.png"), 0.5f);
        Finger.Tap("同意");
        // Consent is set only once the page has handled the tap, so it is awaited and not asserted
        // at once. The stored agreement version is checked after it.
        Until(() => page.Consent, "the consent");
        Assert.True(LocalSettings.Has(LocalSettings.lastAgreementsVersionKey));

        Finger.Tap("chooseVerifyCodeLoginTypeButton");
        Finger.Type("phoneNumberInputPanel", "13800000021");
        Finger.Tap("getVerifycodeButton");
        Until(() => Toasted("验证码已发送"), "the code");
        // A sent code starts the panel's cooldown, and the count of 1 below shows that a single
        // tap sent a single message.
        Assert.True(((InputPanel)UIInspector.FindByField("verifyCodeInputPanel")!).IsCoolingDown);
        Assert.Equal(1, backend.SmsCount);
        var code = backend.LastCode("13800000021");

        // The wrong code must differ from the real one, whatever that is: a real "000000" gives
        // "111111", and any other code gives "000000".
        Finger.Type("verifyCodeInputPanel", code == "000000" ? "111111" : "000000");
        Finger.Tap("loginByVerifyCodeButton");
        Until(() => Toasted("验证码错误，请重试"), "the wrong-code toast");
        Assert.Null(UserManager.user);

        Finger.Type("verifyCodeInputPanel", code);
        Finger.Tap("loginByVerifyCodeButton");
        Until(() => GlobalInitializer.userInitialized, "the user data");
        // The user data can be ready before the page has gone, so closing is a separate wait.
        Until(() => !UIInspector.VisibleTexts().Any(t => t.Text == "手机号登录"), "the page to close");
        Assert.Equal("13800000021", UserManager.user!.mobile);
        Assert.Equal("initial_blue", UserManager.userProfile!.avatar);
        Assert.False(overlays.MaskUp);
    }

    /// <summary>
    /// An empty scene lets the start-up scene be loaded by name without building any content.
    /// </summary>
    sealed class BareScene : Scene { protected override void Build(Node root) { } }

    [Fact]
    public void A_pending_deletion_asks_and_restoring_starts_again_with_the_account_back()
    {
        SceneManager.Register(GlobalInitializer.StartupScene, () => new BareScene());
        var scene = new Node("LoginScene");
        Runtime.AddRoot(scene);
        var page = scene.AddComponent<OpenLoginPage>().Attach(UILayers.Pages);
        Runtime.Tick(0.05);
        page.Consent = true;
        Finger.Tap("chooseVerifyCodeLoginTypeButton");
        Finger.Type("phoneNumberInputPanel", "13800000022");

        // The code is requested through UserManager and not by the page's button, so a cooldown
        // left by the first sign-in cannot block the second. The phone number was typed once above
        // and only the code is filled in here.
        void SignIn()
        {
            var sent = UserManager.Instance.SendSms("13800000022", MobileVerifyCodeUsage.login);
            Until(() => sent.IsCompleted, "the code");
            Finger.Type("verifyCodeInputPanel", backend.LastCode("13800000022"));
            Finger.Tap("loginByVerifyCodeButton");
        }

        SignIn();
        Until(() => GlobalInitializer.userInitialized, "the first sign-in");
        var deleted = ApiClient.User.Delete();
        Until(() => deleted.IsCompleted, "the deletion request");
        // Makes userInitialized false again. Otherwise the first sign-in would leave it true and
        // the check made while the dialog is open would fail.
        GlobalInitializer.ResetForTests();
        page.OnChoseVerifyCodeLoginType();

        SignIn();
        Until(() => overlays.Open != null, "the dialog");
        Assert.Equal("账户已发起注销", overlays.Open!.Title);
        Assert.False(GlobalInitializer.userInitialized);
        // Cancel is the answer that restores the account: afterwards the start-up scene becomes
        // active and the user is no longer in the Delete state.
        overlays.Cancel();
        Until(() => SceneManager.Active?.Name == GlobalInitializer.StartupScene, "start-up again");
        com.TolvoTech.Tolvo3D.Scripts.Modules.User.User? current = null;
        // The continuation runs on the default scheduler while this thread keeps ticking. If the
        // request fails, t.Result throws inside the continuation and current stays null, so the
        // wait below never sees an account.
        ApiClient.User.GetCurrent<com.TolvoTech.Tolvo3D.Scripts.Modules.User.User>().ContinueWith(t => current = t.Result, TaskScheduler.Default);
        Until(() => current != null, "the account");
        Assert.NotEqual(UserState.Delete, current!.userType);
    }
}
