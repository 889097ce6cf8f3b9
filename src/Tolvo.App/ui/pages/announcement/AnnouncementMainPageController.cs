using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.Utils;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Announcement;

/// <summary>
/// The current announcement, popped up over the home screen. Its version number is published on the web host; the
/// launch flow opens the page when that number differs from the one last shown, so each new number shows it once.
/// </summary>
public sealed partial class AnnouncementMainPageController : Component, IPageLayout, IScreenPage
{
    public static string VersionFileUrl => AppConfig.WebHost.TrimEnd('/') + "/tolvo3d/static/version.json";

    public static string PageUrl => AppConfig.WebHost.TrimEnd('/') + "/tolvo3d/static/announcement.html";

    /// <summary>The version on screen now; none until an opening has fetched one.</summary>
    public string? currentVersion;

    public UIManager uiManager = null!;

    /// <summary>Fires a screen event; the state machine's by default.</summary>
    public Func<UserStateEvent, bool> Fire = e => UserStateMachineManager.Instance.TryTrigger(e);

    public static AnnouncementMainPageController Install(UIManager stack)
    {
        var page = stack.AddPage(new AnnouncementMainPageController { uiManager = stack });
        UserStateMachineManager.Instance.BindPage(StateGraph.AnnouncementView, page);
        return page;
    }

    protected override void OnDestroy()
    {
        if (UserStateMachineManager.HasInstance) UserStateMachineManager.Instance.UnbindPage(StateGraph.AnnouncementView, this);
    }

    void IScreenPage.Open(UserStateEvent how) => Initialize().Forget("[Announcement] opening failed");

    void IScreenPage.Close(UserStateEvent how) => OnClosePage();

    protected override void Start()
    {
        foreach (var button in closeButton) button.Pro().onClick += () => Fire(UserStateEvent.Back);
    }

    public static string? GetLastVersion() => LocalSettings.GetOrDefault<string?>(LocalSettings.lastAnnouncementVersionKey, null);

    /// <summary>The published version as decimal text; fails when the file cannot be read or has no announcement.</summary>
    public static async Task<string> GetLatestVersion()
    {
        var versions = await HttpUtil.GetJson<Dictionary<string, int>>(VersionFileUrl, 5)
            ?? throw new HttpUtilException("The announcement version file is empty");
        if (!versions.TryGetValue("announcement", out var version)) throw new KeyNotFoundException("The version file names no announcement");
        return version.ToString(CultureInfo.InvariantCulture);
    }

    public async Task Initialize()
    {
        SetCloseButtonDeActive();
        string version;
        try
        {
            version = await GetLatestVersion().ShowLoading();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Announcement] version fetch failed");
            Overlays.Current?.Toast("获取公告版本失败", 1.5f);
            // Nothing is on screen: leave the announcement's screen, or the home screen stays locked behind it.
            Fire(UserStateEvent.Back);
            return;
        }
        currentVersion = version;
        Log.Info("Show Announcement Page, version: " + version);
        uiManager.Popup(this);
        await Frame.Delay(0.4);
        ShowContent();
        SetCloseButtonActive();
    }

    public void OnClosePage()
    {
        // Only a version that was really shown counts as seen.
        if (currentVersion != null) LocalSettings.Set(LocalSettings.lastAnnouncementVersionKey, currentVersion);
        currentVersion = null;
        announcePanel.SetActive(false);
        uiManager.CloseAllPages();
    }

    public void OnClickOpenButton() => Fire(UserStateEvent.ToAnnouncementPage);

    public void SetCloseButtonActive()
    {
        foreach (var button in closeButton) button.Interactable = true;
    }

    public void SetCloseButtonDeActive()
    {
        foreach (var button in closeButton) button.Interactable = false;
    }

    /// <summary>
    /// The launch step: opens the announcement when its published version differs from the one last shown, and
    /// completes once the screen is back home. A failed fetch is logged and opens nothing.
    /// </summary>
    public static async Task OpenOnLaunchIfNew()
    {
        var last = GetLastVersion() ?? "unknown";
        string latest;
        try
        {
            latest = await GetLatestVersion();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Get latest announcement error");
            return;
        }
        if (last == latest) return;
        var machine = UserStateMachineManager.Instance;
        if (!machine.TryTrigger(UserStateEvent.ToAnnouncementPage)) return;
        while (!machine.IsDestroyed && machine.currentStateName != StateGraph.Normal) await Frame.NextFrame();
    }
}
