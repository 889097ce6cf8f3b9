using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.Utils;
using Newtonsoft.Json;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.User;

/// <summary>The two documents of the agreement popup; also the keys of the version file.</summary>
[Flags]
public enum AgreementTabs { None = 0, Privacy = 1, User = 2 }

/// <summary>
/// The popup with the privacy policy and the user agreement, one tab each, and two buttons whose captions and actions
/// the caller sets. At launch it checks whether a document changed since the user last accepted it, and then holds
/// the launch back until the user accepts.
/// </summary>
public sealed partial class UserPolicyController : SingletonComponent<UserPolicyController>
{
    Func<Task>? onOk;
    Func<Task>? onCancel;
    string okButtonString = "确定";
    string cancelButtonString = "取消";

    /// <summary>The remote versions, fetched once and kept for the controller's life.</summary>
    public Dictionary<AgreementTabs, string>? remoteVersion { get; private set; }

    public AgreementTabs activeTabs { get; private set; }

    public static string VersionFileUrl => AppConfig.WebHost.TrimEnd('/') + "/agreements/version.json";

    public static string DocumentUrl(AgreementTabs tab) =>
        AppConfig.WebHost.TrimEnd('/') + (tab == AgreementTabs.Privacy ? "/agreements/privacy.html" : "/agreements/user.html");

    /// <summary>True while the popup is up.</summary>
    public bool IsShown => popup is { IsDestroyed: false };

    /// <summary>The popup while it is up.</summary>
    public Tolvo.Engine.UI.UIElement? Shown => IsShown ? popup : null;

    public UserPolicyController Initialize(string okButtonString, Func<Task>? onOk, string cancelButtonString, Func<Task>? onCancel)
    {
        this.okButtonString = okButtonString;
        this.onOk = onOk;
        this.cancelButtonString = cancelButtonString;
        this.onCancel = onCancel;
        return this;
    }

    public UserPolicyController SetTabs(AgreementTabs tabs)
    {
        activeTabs = tabs;
        return this;
    }

    /// <summary>
    /// Pops the popup up on the first of its tabs (both when none were set). The versions it will store on OK are the
    /// given ones, or those fetched once for the run; a failed fetch is toasted and fails the task. With
    /// <paramref name="backCancels"/> the back key is the popup's cancel, for a popup over a page that stays.
    /// </summary>
    public async Task Show(Dictionary<AgreementTabs, string>? versions = null, bool backCancels = false)
    {
        if (versions != null) remoteVersion ??= versions;
        if (remoteVersion == null)
        {
            try
            {
                remoteVersion = await GetRemoteVersion();
            }
            catch (Exception)
            {
                Overlays.Current?.Toast("获取隐私协议版本失败", 1.5f);
                throw;
            }
        }
        Log.Info("Showing Latest Agreements, version=" + JsonConvert.SerializeObject(versions ?? remoteVersion, Formatting.None));
        shownVersions = versions ?? remoteVersion;
        if (activeTabs == AgreementTabs.None) activeTabs = AgreementTabs.Privacy | AgreementTabs.User;
        await Frame.NextFrame();
        Open();
        if (backCancels && popup != null) UI.BackKeyPages.Opened(popup, () => OnCancel().Forget("[Agreements] cancel failed"));
        // A tap during the pop-up cannot dismiss it.
        SetCancelInteractable(false);
        await Frame.Delay(0.4);
        SetCancelInteractable(true);
    }

    Dictionary<AgreementTabs, string>? shownVersions;

    public void Hide()
    {
        popup?.Destroy();
        popup = null;
        activeTabs = AgreementTabs.None;
    }

    public async Task OnOK()
    {
        if (onOk != null) await onOk();
        var local = GetLocalVersion();
        foreach (var (key, version) in shownVersions ?? remoteVersion ?? []) local[key] = version;
        SaveLocalVersion(local);
        EventTracker.TrackEvent("AcceptPolicy");
    }

    public async Task OnCancel()
    {
        if (onCancel != null) await onCancel();
    }

    public static async Task<Dictionary<AgreementTabs, string>> GetRemoteVersion() =>
        await HttpUtil.GetJson<Dictionary<AgreementTabs, string>>(VersionFileUrl, 5)
        ?? throw new HttpUtilException("The agreement version file is empty");

    public static Dictionary<AgreementTabs, string> GetLocalVersion() =>
        LocalSettings.GetOrDefault<Dictionary<AgreementTabs, string>?>(LocalSettings.lastAgreementsVersionKey) ?? [];

    public static void SaveLocalVersion(Dictionary<AgreementTabs, string> versions) =>
        LocalSettings.Set(LocalSettings.lastAgreementsVersionKey, versions);

    /// <summary>The documents of <paramref name="latest"/> that are new or differ from <paramref name="local"/>.</summary>
    public static AgreementTabs GetUpdatedAgreementsTabs(IReadOnlyDictionary<AgreementTabs, string> local,
        IReadOnlyDictionary<AgreementTabs, string> latest)
    {
        var changed = AgreementTabs.None;
        foreach (var (key, version) in latest)
            if (!local.TryGetValue(key, out var accepted) || accepted != version) changed |= key;
        return changed;
    }

    /// <summary>
    /// The launch check: completes at once when nothing changed or the file cannot be read, and otherwise only once the
    /// user accepted the changed documents; declining quits.
    /// </summary>
    public async Task CheckForUpdate()
    {
        Log.Info("UserPolicyController.CheckForUpdate");
        var local = GetLocalVersion();
        Dictionary<AgreementTabs, string> latest;
        try
        {
            latest = await GetRemoteVersion();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[UserPolicyController] the agreement versions could not be read");
            return;
        }
        var changed = GetUpdatedAgreementsTabs(local, latest);
        if (changed == AgreementTabs.None)
        {
            Log.Info("No Agreement Update");
            return;
        }
        Log.Info("Agreement Update: " + changed);
        Overlays.Current?.Toast("软件协议有更新，请查看", 10);
        var accepted = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Initialize("接受", () => { Hide(); accepted.TrySetResult(); return Task.CompletedTask; },
                "退出", () => { Runtime.Quit(); return Task.CompletedTask; })
            .SetTabs(changed);
        // The versions just read are the ones accepted: nothing is fetched a second time.
        await Show(latest);
        await accepted.Task;
    }

    protected override void OnDestroy()
    {
        Hide();
        base.OnDestroy();
    }
}
