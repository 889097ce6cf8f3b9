using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Manual;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Settings;

using SettingsRecord = com.TolvoTech.Tolvo3D.Scripts.Core.Settings;

/// <summary>
/// The settings screen: volumes, render quality, frame rate, the doors to the manual, feedback, agreements, about and
/// contact pages, the update check, logout and account deletion, and for testers a developer section. Volumes and
/// quality are stored as they change; frame rate, debug window and cheat mode take effect at once and are stored
/// when the screen closes.
/// </summary>
public sealed partial class SettingsMainPageController : Component, IPageLayout, IScreenPage
{
    /// <summary>The outside feedback form; the web host's own by default.</summary>
    public static Func<string> feedBackUrl = () => AppConfig.WebHost.TrimEnd('/') + "/feedback.html";

    public const string CheatOnToast = "计时快速结束、物品全解锁已开启";

    public UIManager uiManager = null!;
    public AboutMePageView aboutMePage = null!;
    public ContactUsPageController contactUsPage = null!;
    public ManualPageController manualPage = null!;

    /// <summary>Fires a screen event; the state machine's by default.</summary>
    public Func<UserStateEvent, bool> Fire = e => UserStateMachineManager.Instance.TryTrigger(e);

    /// <summary>Whether the signed-in user may see the developer section: a tester, in a build that allows it.</summary>
    public static bool ShowsDeveloperSection => AppConfig.allowDevSettings && UserManager.user?.isTestUser == true;

    public static SettingsMainPageController Install(UIManager stack)
    {
        var page = stack.AddPage(new SettingsMainPageController { uiManager = stack });
        page.manualPage = ManualPageController.Install(stack);
        page.aboutMePage = stack.AddPage(new AboutMePageView { uiManager = stack });
        page.contactUsPage = stack.AddPage(new ContactUsPageController { uiManager = stack });
        UserStateMachineManager.Instance.BindPage(StateGraph.SettingsView, page);
        return page;
    }

    protected override void OnDestroy()
    {
        if (UserStateMachineManager.HasInstance) UserStateMachineManager.Instance.UnbindPage(StateGraph.SettingsView, this);
    }

    void IScreenPage.Open(UserStateEvent how) => InitializeData();

    void IScreenPage.Close(UserStateEvent how) => OnClosePage();

    protected override void Start()
    {
        backgroundMusicVolumeProgressScrollBar.onValueChanged += OnSetBackgroundMusicVolume;
        environmentMusicVolumeProgressScrollBar.onValueChanged += OnSetEnvironmentMusicVolume;
        debugWindowSwitcher.onToggle += SetDebugWindow;
        lowRenderSettingsButton.Clicked += _ => SetRenderQuality(QualityLevel.Low);
        middleRenderSettingsButton.Clicked += _ => SetRenderQuality(QualityLevel.Middle);
        highRenderSettingsButton.Clicked += _ => SetRenderQuality(QualityLevel.High);
        lowFrameRateButton.Clicked += _ => SetLowFrameRate();
        middleFrameRateButton.Clicked += _ => SetMiddleFrameRate();
        highFrameRateButton.Clicked += _ => SetHighFrameRate();
        feedbackButton.Pro().onClick += OnOpenFeedBackPage;
        openLogOutPageButton.Pro().onClick += OnOpenLogOutPage;
        clearUserDataButton.Pro().onClick += () => UserManager.Instance.ClearUserData().Forget("[Settings] clearing the user's data failed");
        openAboutPageButton.Pro().onClick += aboutMePage.Initialize;
        openContactUpButton.Pro().onClick += contactUsPage.Initialize;
        openUserPolicyPageButton.Pro().onClick += OnOpenUserPolicyPage;
        openManualPageButton.Pro().onClick += manualPage.Initialize;
        closePageButton.Pro().onClick += () => Fire(UserStateEvent.Back);
        checkForUpdateButton.Pro().onClick += () => CheckUpdate().Forget("[Settings] update check failed");
        cheatModeSwitcher.onToggle += SetCheatMode;
        effectApplyButton.Pro().onClick += () =>
        {
            if (!string.IsNullOrEmpty(effectInputField.Text)) ApplyEffect(effectInputField.Text).Forget("[Settings] effect failed");
        };
        addCoinsButton.Pro().onClick += AddCoins;
        deleteUserButton.Pro().onClick += OnDeleteUser;
        developerSettingsSection.SetActive(ShowsDeveloperSection);
        currentVersionCodeText.Text = AppConfig.UserVersionStr + " ";
        RefreshUIFromSettings();
    }

    public void InitializeData()
    {
        // The section follows whoever is signed in now; the page outlives a change of account.
        developerSettingsSection.SetActive(ShowsDeveloperSection);
        uiManager.Forward(this);
        baseScollRect.NormalizedPosition = 1;
    }

    public void OnClosePage()
    {
        SettingsRecord.Instance.Save();
        uiManager.CloseAllPages();
    }

    /// <summary>For a control that opens the settings.</summary>
    public void OnOpenPage() => Fire(UserStateEvent.ToSettingsPage);

    public void RefreshUIFromSettings()
    {
        var s = SettingsRecord.Load();
        backgroundMusicVolumeProgressScrollBar.Progress = s.backgroundMusicVolume;
        environmentMusicVolumeProgressScrollBar.Progress = s.environmentMusicVolume;
        renderSettingsTabbar.currentIndex = QualityTab(s.qualityLevel);
        renderSettingsTabbar.InitTab();
        if (FrameRateTab(s.targetFrameRate) is { } tab) frameRateSettingsTabbar.currentIndex = tab;
        frameRateSettingsTabbar.InitTab();
        debugWindowSwitcher.turnOn = s.debugWindowOpen;
        debugWindowSwitcher.Refresh();
        // The switch shows the mode in force: a cheat mode left on stays visibly on.
        cheatModeSwitcher.turnOn = s.isCheatMode;
        cheatModeSwitcher.Refresh();
    }

    public static int QualityTab(QualityLevel level) => level switch { QualityLevel.High => 2, QualityLevel.Middle => 1, _ => 0 };

    /// <summary>The tab of a stored frame rate; none for a rate the page does not offer.</summary>
    public static int? FrameRateTab(int rate) => rate switch { 25 => 0, 30 => 1, 60 => 2, _ => null };

    public void OnSetBackgroundMusicVolume(float value)
    {
        var s = SettingsRecord.Instance;
        s.backgroundMusicVolume = value;
        s.Save();
        SettingsController.Instance.RefreshBackgroundMusicVolume(true);
    }

    public void OnSetEnvironmentMusicVolume(float value)
    {
        var s = SettingsRecord.Instance;
        s.environmentMusicVolume = value;
        s.Save();
        SettingsController.Instance.RefreshEnvironmentMusicVolume(true);
    }

    public void SetRenderQuality(QualityLevel level)
    {
        var s = SettingsRecord.Instance;
        if (level == s.qualityLevel) return;
        var inEffect = QualityTab(s.qualityLevel);
        Overlays.Current?.ShowDialog("切换画质", "切换画质需要重新启动应用。", "确定", () =>
        {
            s.qualityLevel = level;
            s.Save();
            Runtime.Quit();
        }, "取消", () =>
        {
            renderSettingsTabbar.currentIndex = inEffect;
            renderSettingsTabbar.InitTab();
        }, null);
    }

    public void SetLowFrameRate() => SetFrameRate(25);
    public void SetMiddleFrameRate() => SetFrameRate(30);
    public void SetHighFrameRate() => SetFrameRate(60);

    static void SetFrameRate(int rate)
    {
        SettingsRecord.Instance.targetFrameRate = rate;
        SettingsController.Instance.RefreshTargetFrameRate(false);
    }

    public void SetDebugWindow(bool on)
    {
        SettingsRecord.Instance.debugWindowOpen = on;
        SettingsController.Instance.RefreshDebugWindow(false);
    }

    public void SetCheatMode(bool on)
    {
        if (on) Overlays.Current?.Toast(CheatOnToast, 1.5f);
        SettingsRecord.Instance.isCheatMode = on;
    }

    public static async Task ApplyEffect(string effectStr)
    {
        try
        {
            using var loader = new EffectLoader();
            var effect = loader.Parse(effectStr) ?? throw new EffectParseException(effectStr, "no effect");
            await ApiClient.GameItem.UseEffect(effectStr);
            await effect.Apply();
        }
        catch (Exception e)
        {
            Log.Error("Apply effect error");
            Log.Exception(e, "[Settings] effect");
            Overlays.Current?.Toast("效果错误", 1.5f);
        }
    }

    public static void AddCoins()
    {
        var n = Rng.Range(200, 2000);
        Overlays.Current?.Toast(string.Format(CultureInfo.InvariantCulture, "爆金币*{0}", n), 1.5f);
        ApplyEffect(string.Format(CultureInfo.InvariantCulture, "AddCoin({0})", n)).Forget("[Settings] coin gift failed");
    }

    public static async Task CheckUpdate()
    {
        var app = await AppUpdater.CheckForUpdate();
        var bundle = await BundleUpdater.CheckForUpdate();
        // A check that could not be made has shown its own failure; it says nothing about being current.
        if (!app && !bundle && !AppUpdater.lastCheckFailed && !BundleUpdater.lastCheckFailed)
            Overlays.Current?.Toast("当前已是最新版本！", 1.5f);
    }

    /// <summary>
    /// Opens the feedback form in the browser. Where no browser can be started the address goes to the clipboard,
    /// and the user is told so, rather than the tap doing nothing.
    /// </summary>
    public static void OnOpenFeedBackPage()
    {
        LinkOpener.OpenOrCopy(FeishuQn.AddHiddenParams(feedBackUrl()), "反馈页面");
    }

    public static void OnOpenUserPolicyPage()
    {
        var policy = UserPolicyController.Instance;
        // Over the settings the back key is the popup's cancel: it closes the popup, not the settings.
        policy.Initialize("确定", Hide, "取消", Hide).SetTabs(AgreementTabs.Privacy | AgreementTabs.User)
            .Show(backCancels: true).Forget("[Settings] agreements failed to open");

        static Task Hide()
        {
            UserPolicyController.Instance.Hide();
            return Task.CompletedTask;
        }
    }

    public void OnOpenLogOutPage() =>
        Overlays.Current?.ShowDialog("退出登录", "确定退出登录？", "确定", () => OnLogOut().Forget("[Settings] logout failed"), "取消", null, null);

    public static async Task OnLogOut()
    {
        try
        {
            await UserManager.Logout(true).ShowLoading();
        }
        catch (Exception e)
        {
            Log.Error("LogOut Error");
            Log.Exception(e, "[Settings] logout");
            Overlays.Current?.Toast("网络错误", 1.5f);
        }
    }

    public void OnDeleteUser() =>
        Overlays.Current?.ShowDialog("注销用户",
            "您确定注销用户吗？您在7天之内再次登录可以取消注销用户，7天之后账户锁定，您将不能登录应用！", "确定",
            () => UserManager.Instance.Delete().Forget("[Settings] account deletion failed"), "取消", null, null);
}
