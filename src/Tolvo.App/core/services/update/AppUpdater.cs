using System.Globalization;
using System.Security.Cryptography;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Utils;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// Decides whether a newer build of the app is published and, when it is, does not let the user go on with
/// the old one: the prompt comes back after every visit to the download page. Build numbers compare as text.
/// </summary>
public static class AppUpdater
{
    public sealed record VersionInfo
    {
        public string versionName = "";
        public string buildNumber = "";
        public string changeLog = "";

        public override string ToString() => versionName + "[" + buildNumber + "]";
    }

    public sealed record VersionData
    {
        public VersionInfo? android;
        public VersionInfo? ios;
        public Instant updatedAt;
    }

    public sealed record ApkInfo(string? md5, ulong size);

    public sealed record UpdateInfo(VersionInfo version, bool needUpdate, string changeLog, string md5, ulong size);

    public delegate void ProgressCallback(ulong totalSize, ulong downloadedSize);

    /// <summary>Our host answers for the Android entry of the version file.</summary>
    public const string platform = "Android";

    public const int VersionFileTimeoutSeconds = 5;

    /// <summary>A whole package may take long; this only ends a transfer that has stalled for a day.</summary>
    const double DownloadTimeoutSeconds = 86400;

    public static string appVersionDataUrl => AppConfig.DownloadHost.TrimEnd('/') + "/app_version.json";
    public static string apkDownloadUrl => AppConfig.DownloadHost.TrimEnd('/') + "/apk/{0}/TolvoApp.apk";
    public static string latestApkDownloadUrl => AppConfig.DownloadHost.TrimEnd('/') + "/apk/TolvoApp-Latest.apk";

    /// <summary>Whether the last check could not be made; then nobody may say the app is current.</summary>
    public static bool lastCheckFailed { get; private set; }

    static UpdateUIController ui => UpdateUIController.Instance;

    /// <summary>False when there is nothing to do or the check failed; with a newer build it never returns.</summary>
    public static async Task<bool> CheckForUpdate()
    {
        Log.Info("Begin AppUpdater.CheckForUpdate");
        UpdateInfo info;
        try
        {
            info = await TransientRetry.Run(GetUpdateInfo, "the version check");
            lastCheckFailed = false;
        }
        catch (Exception e)
        {
            lastCheckFailed = true;
            Log.Exception(e);
            ui.ShowError("GetUpdateInfo", true);
            return false;
        }
        if (!info.needUpdate)
        {
            Log.Info("Don't need to update");
            return false;
        }
        EventTracker.TrackEvent("App_Need_Update", new() { ["os"] = platform, ["version"] = info.version });
        info = await WithApkInfo(info);
        while (true)
        {
            if (AppHost.IsEditor) return false;
            await ui.AskForUpdateApk(info.size, info.changeLog, info.version.ToString());
            GotoDownloadPage();
        }
    }

    /// <summary>The prompt states the real download size; when the host cannot say, it still prompts.</summary>
    static async Task<UpdateInfo> WithApkInfo(UpdateInfo info)
    {
        try
        {
            var apk = await GetApkInfo(GetApkUrl(info.version));
            return info with { md5 = apk.md5 ?? "", size = apk.size };
        }
        catch (Exception e)
        {
            Log.Exception(e, "[AppUpdater] the package size is unknown");
            return info;
        }
    }

    public static async Task<VersionInfo> GetVersionInfo()
    {
        var data = await HttpUtil.GetJson<VersionData>(appVersionDataUrl, VersionFileTimeoutSeconds);
        return data?.android ?? throw new InvalidDataException("The version file has no android entry");
    }

    public static async Task<UpdateInfo> GetUpdateInfo()
    {
        var latest = await GetVersionInfo();
        var current = NativeSDKReal.GetVersionCode().ToString(CultureInfo.InvariantCulture);
        Log.Info("[AppUpdater] Current version: " + current + ", Latest version: " + latest.buildNumber);
        var order = string.CompareOrdinal(current, latest.buildNumber);
        // A build ahead of the published number is what every new build meets until it is published, and the line
        // above says so. Only numbers of different lengths are worth a warning: their text order, which decides,
        // may not be their order as numbers.
        if (order > 0 && current.Length != latest.buildNumber.Length) Log.Warning("Current version is newer than latest version!");
        return order < 0
            ? new UpdateInfo(latest, true, latest.changeLog, "", 0)
            : new UpdateInfo(latest, false, "", "", 0);
    }

    public static void GotoDownloadPage() => global::Tolvo.Engine.Graphics.Host.Platform.OpenUrl(latestApkDownloadUrl);

    /// <summary>The address of one build's package; a build number is digits only, never a path.</summary>
    public static string GetApkUrl(VersionInfo version)
    {
        if (version.buildNumber.Length == 0 || !version.buildNumber.All(char.IsAsciiDigit))
            throw new InvalidDataException("Build number is not a number: " + version.buildNumber);
        return string.Format(CultureInfo.InvariantCulture, apkDownloadUrl, version.buildNumber);
    }

    public static string GetApkPath(VersionInfo? version = null) => Path.Combine(AppPaths.TemporaryCachePath, "apk", "TolvoApp.apk");

    public static async Task<ApkInfo> GetApkInfo(string url)
    {
        var result = await HttpTransport.Send(HttpMethod.Get, url, null, [new("Range", "bytes=0-0")], VersionFileTimeoutSeconds);
        if (!result.Succeeded) throw new HttpUtilException("Failed to get apk size: " + result.Error);
        var range = result.Headers.GetValueOrDefault("Content-Range") ?? throw new InvalidDataException("Failed to get apk size: no Content-Range");
        var parts = range.Split('/');
        if (parts.Length != 2 || !ulong.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var size))
            throw new InvalidDataException("Failed to get apk size: " + range);
        return new ApkInfo(result.Headers.GetValueOrDefault("Content-MD5"), size);
    }

    public static async Task<string> CalculateMD5(string filename) =>
        Convert.ToBase64String(MD5.HashData(await File.ReadAllBytesAsync(filename)));

    /// <summary>Fetches the package into the cache folder; a file whose digest is wrong is deleted, never kept.</summary>
    public static async Task DownloadApk(UpdateInfo updateInfo, ProgressCallback progressCallback)
    {
        var path = GetApkPath(updateInfo.version);
        var url = GetApkUrl(updateInfo.version);
        Log.Info("[Apk] Downloading " + url + " to: " + path);
        var existing = File.Exists(path) ? (ulong)new FileInfo(path).Length : 0;
        if (existing == updateInfo.size && existing > 0 && await CalculateMD5(path) == updateInfo.md5)
        {
            progressCallback(updateInfo.size, updateInfo.size);
            Log.Info("[Apk] Already downloaded.");
            return;
        }
        // The body goes to the file as it arrives; each frame reports what has come so far.
        var progress = new HttpTransport.DownloadProgress();
        var request = HttpTransport.Download(url, path, progress, DownloadTimeoutSeconds);
        while (!request.IsCompleted)
        {
            progressCallback(updateInfo.size, (ulong)progress.Received);
            await Frame.NextFrame();
        }
        var result = await request;
        if (!result.Succeeded) throw new HttpUtilException("[Apk] Failed to download: " + result.Error);
        if (await CalculateMD5(path) != updateInfo.md5)
        {
            File.Delete(path);
            throw new InvalidDataException("[Apk] Failed to download: md5 incorrect");
        }
        Log.Info("[Apk] Download success");
    }

    /// <summary>Our host never installs a download; it only hands the file over when asked.</summary>
    public static void GotoInstall(UpdateInfo updateInfo) => NativeSDKReal.Android_InstallApk(GetApkPath(updateInfo.version));

    public static async Task RequireInstall(UpdateInfo updateInfo)
    {
        while (true)
        {
            await ui.AskForInstall();
            GotoInstall(updateInfo);
        }
    }
}
