using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Account;

/// <summary>
/// The login page and the whole login flow: consent to the agreements first, then the phone number and its code
/// (the main road), the carrier's one-key login or WeChat. A good login leaves for the main scene; an account whose
/// deletion is pending is stopped with a choice between logging out and restoring it.
/// </summary>
public sealed partial class LoginMainPageController : Component
{
    public const string MainScene = "OuteriorBasement";

    /// <summary>Where the pages are shown; the pages layer by default.</summary>
    public UIElement? pageParent;

    bool consent;

    /// <summary>The consent tick; every login attempt and code request reads it first.</summary>
    public bool Consent
    {
        get => consent;
        set { consent = value; RefreshConsent(); }
    }

    protected override void Start()
    {
        Build(pageParent ?? UILayers.Pages);
        canNotClickQuad.SetActive(false);
        loginByAppleButton.SetActive(false);
        GlobalInitializer.OnLoadFirstSceneSuccess();
        Input.GoBackDetector.Instance.AddGoBackEvent(OnBackKey);
    }

    protected override void OnDestroy()
    {
        if (Input.GoBackDetector.HasInstance) Input.GoBackDetector.Instance.RemoveGoBackEvent(OnBackKey);
        mainPage?.Destroy();
        loginPage?.Destroy();
        canNotClickQuad?.Destroy();
        base.OnDestroy();
    }

    /// <summary>
    /// The back key: the agreements close as their "不同意" would, and the phone page goes back to the main one. While
    /// an attempt runs nothing moves.
    /// </summary>
    void OnBackKey()
    {
        if (canNotClickQuad.ActiveSelf) return;
        if (BackKeyPages.CloseTop()) return;
        if (loginPage.ActiveSelf) OnReturnToMainPage();
    }

    /// <summary>Shows the main login page; the phone page is closed.</summary>
    public void OnReturnToMainPage()
    {
        loginPage.SetActive(false);
        mainPage.SetActive(true);
    }

    public void OnChoseVerifyCodeLoginType()
    {
        if (!ConsentGate("请同意隐私协议", OnChoseVerifyCodeLoginType)) return;
        mainPage.SetActive(false);
        loginPage.SetActive(true);
        verifyCodeLoginPanel.SetActive(true);
    }

    /// <summary>
    /// True when the consent is given. Otherwise the agreements open, and their "同意" goes on with
    /// <paramref name="then"/>, what the user had tapped, rather than leaving it to a second tap.
    /// </summary>
    bool ConsentGate(string toast, Action then)
    {
        if (consent) return true;
        Overlays.Current?.Toast(toast, 1.5f);
        OnOpenClausePage(then).Forget("[Login] agreements failed to open");
        return false;
    }

    /// <summary>The agreements; the back key is their "不同意". <paramref name="then"/> follows a "同意".</summary>
    public async Task OnOpenClausePage(Action? then = null)
    {
        var policy = UserPolicyController.Instance;
        await policy
            .Initialize("同意", async () => { await OnConsentOrNotClauseButtonClicked(true); policy.Hide(); then?.Invoke(); },
                "不同意", async () => { await OnConsentOrNotClauseButtonClicked(false); policy.Hide(); })
            .SetTabs(AgreementTabs.Privacy | AgreementTabs.User)
            .Show(backCancels: true);
    }

    public Task OnConsentOrNotClauseButtonClicked(bool agreed)
    {
        Consent = agreed;
        if (agreed) GlobalInitializer.OnPrivacyPolicyConfirm();
        return Task.CompletedTask;
    }

    public async Task OnGetVerifyCode()
    {
        if (!ConsentGate("请先同意隐私协议", () => OnGetVerifyCode().Forget("[Login] the code request failed"))) return;
        var phone = phoneNumberInputPanel.inputText;
        if (phone.Length != 11)
        {
            Overlays.Current?.Toast("请输入正确的手机号", 1.5f);
            return;
        }
        verifyCodeInputPanel.ResetVerifycodeCD();
        await UserManager.Instance.SendSmsWithCatchAndToast(phone, MobileVerifyCodeUsage.login).ShowLoading(null, 2);
    }

    /// <summary>One attempt behind the consent gate and the tap blocker; true leaves for the main scene.</summary>
    public async Task DoLogin(Func<Task<bool>> tryLoginFunc)
    {
        if (!ConsentGate("请同意隐私协议", () => DoLogin(tryLoginFunc).Forget("[Login] login failed"))) return;
        Log.Info("Login Start");
        canNotClickQuad.SetActive(true);
        bool result;
        try
        {
            result = await tryLoginFunc();
        }
        finally
        {
            canNotClickQuad.SetActive(false);
        }
        Log.Info($"Login Result={result}");
        if (!result) return;
        // The code has done its work: its message goes with the sign-in, not a minute later over the next pages.
        HostNotices.Dismiss(HostNotices.TextMessageId);
        OnDestroy0();
        if (SceneManager.Exists(MainScene))
        {
            // An activity of this account that the backend has not stored yet is taken up, and sent, on the way in.
            Modules.Activity.ActivityModule.TryLoadActivity();
            // As after start-up: the scene's controller then runs its launch, the first-run guide for a new account.
            var loaded = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            SceneLoad.ScenesManager.Instance.LoadSceneFromStartUp(MainScene, () => loaded.TrySetResult());
            await loaded.Task;
        }
        else Log.Error("[Login] no scene " + MainScene);
    }

    void OnDestroy0()
    {
        mainPage.SetActive(false);
        loginPage.SetActive(false);
    }

    public Task<bool> TryVerifyCodeLogin()
    {
        var phone = phoneNumberInputPanel.inputText;
        var code = verifyCodeInputPanel.inputText;
        if (phone.Length != 11 || code.Length != 6)
        {
            Overlays.Current?.Toast("请输入正确的手机号和验证码", 1.5f);
            return Task.FromResult(false);
        }
        return HandleLoginResult(UserManager.Instance.LoginByMobile(phone, code), LoginPlatform.mobile);
    }

    public Task<bool> TryPlatformLogin(LoginPlatform platform)
    {
        if (!UserManager.Instance.IsLoginPlatformSupported(platform))
        {
            Overlays.Current?.Toast("设备不支持该登录方式", 1.5f);
            return Task.FromResult(false);
        }
        return HandleLoginResult(UserManager.Instance.LoginByPlatform(platform), platform);
    }

    public async Task<bool> HandleLoginResult(Task loginApiCall, LoginPlatform platform)
    {
        try
        {
            await loginApiCall.ShowLoading(null, 2);
        }
        catch (TolvoException e) when (e.errCode == TolvoErrorCode.BadParam && platform == LoginPlatform.mobile)
        {
            Overlays.Current?.Toast("验证码错误，请重试", 1.5f);
            return false;
        }
        catch (OperationCanceledException)
        {
            Log.Info("Login Cancelled by User");
            return false;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Login Error");
            Overlays.Current?.Toast(platform == LoginPlatform.mobile ? "登录失败，请使用验证码登录或平台登录" : "登录失败，请稍后重试", 1.5f);
            return false;
        }
        if (UserManager.user?.userType == UserState.Delete)
        {
            ShowDeletedAccountDialog();
            return false;
        }
        return true;
    }

    void ShowDeletedAccountDialog() =>
        Overlays.Current?.ShowDialog("账户已发起注销",
            "该账户已发起注销，您在7天之内再次登录可以恢复用户，7天之后账户锁定，您将不能登录应用！",
            "确定", () => UserManager.Logout(true).ShowLoading(null, 2).Forget("[Login] logout failed"),
            "恢复", () => RestoreAccount().Forget("[Login] restoring the account failed"), null);

    static async Task RestoreAccount()
    {
        await ApiClient.User.Restore();
        await SceneManager.Load(GlobalInitializer.StartupScene);
    }
}

/// <summary>Opens the login page one frame after the login scene starts.</summary>
public sealed class OpenLoginPage : Component
{
    public LoginMainPageController? loginMainPageController;

    /// <summary>The page's place among the pages; it goes with the scene.</summary>
    UIElement? host;

    protected override void Start() => Open().Forget("[Login] the page failed to open");

    async Task Open()
    {
        await Frame.NextFrame();
        if (IsDestroyed) return;
        loginMainPageController ??= Attach(UILayers.Pages);
    }

    /// <summary>Puts the login page into a parent; the controller sits on the page's own element.</summary>
    public LoginMainPageController Attach(UIElement parent)
    {
        host = new UIElement { Name = "Login" };
        parent.Add(host);
        var controller = host.AddComponent<LoginMainPageController>();
        controller.pageParent = host;
        return loginMainPageController = controller;
    }

    protected override void OnDestroy()
    {
        host?.Destroy();
        base.OnDestroy();
    }
}

/// <summary>The scene a user without a saved login sees.</summary>
[SceneName(UserManager.LoginScene)]
public sealed class LoginScene : Scene
{
    protected override void Build(Node root) => root.AddComponent<OpenLoginPage>();
}
