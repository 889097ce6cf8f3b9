using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Common;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// Keeps the design-data package at the version the app runs on. With the build's bundle updates off, as in this
/// build, the package comes and goes with the app: the check moves it to the configured version and reports no
/// update. With them on, the check asks the download host for a newer package, asks the user, downloads it with a
/// progress page and asks for a restart; the new version is recorded only once every file has arrived whole.
/// </summary>
public static class BundleUpdater
{
    public const int DownloadTimeoutSeconds = 120;
    const int VersionTimeoutSeconds = 5, ManifestTimeoutSeconds = 60;

    static UpdateUIController ui => UpdateUIController.Instance;

    /// <summary>Whether the last check could not ask the download host; then nobody may say the package is current.</summary>
    public static bool lastCheckFailed { get; private set; }

    /// <summary>True when the app has to stop: an error page that quits, or a downloaded update and the restart.</summary>
    public static async Task<bool> CheckForUpdate()
    {
        lastCheckFailed = false;
        if (!AppConfig.useBundleUpdate)
        {
            await UpdatePackageManifest(AppConfig.BundleVersion);
            return false;
        }

        var latest = await GetLatestBundleVersion();
        if (latest == null)
        {
            lastCheckFailed = true;
            ui.ShowError("无法获取最新版本", false);
            return false;
        }
        var current = AppConfig.BundleVersion;
        if (!NeedUpdate(latest, current))
        {
            Log.Info("Need not update");
            if (await UpdatePackageManifest(current)) return false;
            if (string.CompareOrdinal(current, latest) >= 0)
            {
                ui.ShowError("资源包损坏，请重新安装", true);
                return true;
            }
            Log.Info("Update local manifest failed, try to update remote manifest");
        }

        Log.Info("Need Update: " + current + " -> " + latest);
        EventTracker.TrackEvent("Bundle_Need_Update", new() { ["current"] = current, ["latest"] = latest });
        if (!await UpdatePackageManifest(latest))
        {
            ui.ShowError("无法更新资源清单", true);
            return true;
        }
        var files = BundleStore.Missing();
        var size = files.Sum(f => f.size);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Update Info: files={0} size={1}", files.Count, size));
        if (files.Count == 0)
        {
            AppConfig.UpdateBundleVersion(latest);
            return false;
        }

        await ui.AskForUpdateAssetBundle((ulong)size);
        ui.SetShowUpdateProgress(true);
        if (!await DownloadPackage(files))
        {
            // What the app runs on stays as it was: the new version is not recorded, and the next start asks again.
            await UpdatePackageManifest(current);
            ui.ShowError("资源包下载失败", true);
            return true;
        }
        AppConfig.UpdateBundleVersion(latest);
        ui.SetShowUpdateProgress(false);
        await ui.AskForReload();
        Runtime.Quit();
        return true;
    }

    /// <summary>The newest version the download host offers, or null when it could not be had.</summary>
    public static async Task<string?> GetLatestBundleVersion()
    {
        var (version, error) = await BundleStore.GetRemoteVersion(VersionTimeoutSeconds);
        if (version == null)
            EventTracker.TrackErrorMsg("BundleUpdate.GetLatestBundleVersion failed", new() { ["errMsg"] = error }, EventTracker.Level.Error);
        return version;
    }

    /// <summary>Versions compare as text; a newer local version is reported and needs nothing.</summary>
    public static bool NeedUpdate(string? latestBundleVersion, string? currentBundleVersion)
    {
        var order = string.CompareOrdinal(currentBundleVersion, latestBundleVersion);
        if (order > 0) Log.Warning("local bundle version is newer than remote! local=" + currentBundleVersion + " remote=" + latestBundleVersion);
        return order < 0;
    }

    /// <summary>
    /// Moves the package to a version: the packaged one, or one whose manifest is cached or published. A failure is
    /// reported and leaves the package as it was.
    /// </summary>
    public static async Task<bool> UpdatePackageManifest(string latestBundleVersion)
    {
        // What was loaded from the package is let go first, so that nothing read under the old manifest is served
        // under the new one; objects already handed out stay valid.
        AppAssets.Package?.UnloadAll();
        var error = await BundleStore.Activate(latestBundleVersion, ManifestTimeoutSeconds);
        if (error == null) return true;
        EventTracker.TrackErrorMsg("BundleUpdate.UpdatePackageManifest failed", new() { ["errMsg"] = error }, EventTracker.Level.Error);
        return false;
    }

    /// <summary>Downloads the files the active manifest lacks; false, reported, when one could not be had whole.</summary>
    public static async Task<bool> DownloadPackage(IReadOnlyList<BundleFile> files)
    {
        var error = await BundleStore.Download(files, DownloadTimeoutSeconds, OnDownloadProgressCallback);
        if (error == null) return true;
        EventTracker.TrackErrorMsg("BundleUpdate.DownloadPackage failed", new() { ["errMsg"] = error }, EventTracker.Level.Error);
        return false;
    }

    /// <summary>The share of files done, not of bytes, moves the bar.</summary>
    public static void OnDownloadProgressCallback(int totalDownloadCount, int currentDownloadCount, long totalDownloadBytes, long currentDownloadBytes)
    {
        var fraction = totalDownloadCount == 0 ? 0f : currentDownloadCount / (float)totalDownloadCount;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Download Progress: {0}/{1} files, {2}/{3} MB, percent={4}",
            currentDownloadCount, totalDownloadCount, currentDownloadBytes / 1048576, totalDownloadBytes / 1048576, fraction));
        UpdateUIController.Instance.SetUpdateProgress(fraction);
    }
}
