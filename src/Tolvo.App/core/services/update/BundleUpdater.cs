using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Common;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// Keeps the design-data package at the version the app runs on. This build ships its package with the app and
/// updates it only with the app, so the check moves the package to the configured version and reports no update.
/// </summary>
public static class BundleUpdater
{
    public const int DownloadTimeoutSeconds = 120;

    /// <summary>True when the app has to stop; never in this build.</summary>
    public static async Task<bool> CheckForUpdate()
    {
        await UpdatePackageManifest(AppConfig.BundleVersion);
        return false;
    }

    /// <summary>Versions compare as text; a newer local version is reported and needs nothing.</summary>
    public static bool NeedUpdate(string? latestBundleVersion, string? currentBundleVersion)
    {
        var order = string.CompareOrdinal(currentBundleVersion, latestBundleVersion);
        if (order > 0) Log.Warning("local bundle version is newer than remote! local=" + currentBundleVersion + " remote=" + latestBundleVersion);
        return order < 0;
    }

    /// <summary>
    /// Moves the package to a version. The packaged data is the only version on this machine: any other fails,
    /// is reported, and leaves the package as it was.
    /// </summary>
    public static Task<bool> UpdatePackageManifest(string latestBundleVersion)
    {
        var builtin = AppConfig.BuiltinBundleVersionSource()?.Trim();
        if (builtin != null && string.CompareOrdinal(builtin, latestBundleVersion) == 0) return Task.FromResult(true);
        EventTracker.TrackErrorMsg("BundleUpdate.UpdatePackageManifest failed",
            new() { ["errMsg"] = "No manifest of version " + latestBundleVersion + " in the packaged data" }, EventTracker.Level.Error);
        return Task.FromResult(false);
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
