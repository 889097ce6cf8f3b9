using System.Globalization;
using System.Text;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;

namespace com.TolvoTech.Tolvo3D.Scripts.Common;

/// <summary>What the build fixes, and the version facts settled once at start-up.</summary>
public static class AppConfig
{
    public enum AppMode { LocalDev = 0, Debug = 1, Release = 2 }

    public const string VersionCodeKey = "AppConfig.VersionCode";
    public const string BundleVersionKey = "AppConfig.BundleVersion";
    public const string UnknownBundleVersion = "0000-unknown";
    const string NoPreviousCode = "1900010101";

    /// <summary>The version this build declares. Codes have ten digits because versions compare as text.</summary>
    public const string BuildVersionName = "1.0.0";
    public const int BuildVersionCode = 2026122801;

    public static AppMode mode { get; internal set; } = AppMode.Release;
    public const bool useBuiltinBundle = true;
    /// <summary>Off in this build: the package comes and goes with the app. Tests switch it on.</summary>
    public static bool useBundleUpdate { get; internal set; }
    public const bool useEditorBundle = false;
    public const bool useAppUpdate = true;
    public const bool allowDevSettings = true;
    public const bool useTolvoQA = true;
    const bool useDevMenu = false;

    /// <summary>This host is never the development editor.</summary>
    public static bool IsEditor => false;

    /// <summary>The native version code; the host layer replaces this reader when it starts.</summary>
    public static Func<int> VersionCodeSource { get; set; } = () => BuildVersionCode;

    /// <summary>The text of the version file packed with the asset package, or null when it is missing.</summary>
    public static Func<string?> BuiltinBundleVersionSource { get; set; } = () => null;

    /// <summary>The backend host, scheme included, without a trailing slash.</summary>
    public static string BackendHost { get; set; } = "https://127.0.0.1";

    /// <summary>The host of the version file, the app packages and the asset bundles.</summary>
    public static string DownloadHost { get; set; } = "https://127.0.0.1";

    /// <summary>The host of the agreement, announcement and form pages.</summary>
    public static string WebHost { get; set; } = "https://127.0.0.1";

    /// <summary>
    /// The public web host that shared cards invite friends to. A friend's phone opens it, so it is the app's
    /// address on the internet, never this machine's, whatever backend the app talks to.
    /// </summary>
    public static string ShareHost { get; set; } = "https://tolvo.app";

    public static string apiBaseUrl => BackendHost.TrimEnd('/') + "/tolvo3d/api";

    /// <summary>
    /// The key the backend gave its host at this start, sent with every API call as "Tolvo-Api-Key"; null sends
    /// none (a backend that asks for none).
    /// </summary>
    public static string? ApiKey { get; set; }

    public const string ApiKeyHeader = "Tolvo-Api-Key";

    public static string abBaseUrl => DownloadHost.TrimEnd('/') + "/ab/release";

    public static string? VersionName { get; private set; }

    public static int VersionCode { get; private set; }

    public static string? VersionCodeStr { get; private set; }

    public static string BundleVersion { get; private set; } = UnknownBundleVersion;

    public static string UserVersionStr =>
        string.Format(CultureInfo.InvariantCulture, "v{0}.{1}", VersionName, VersionCode);

    public static void Init()
    {
        var previous = LocalSettings.Has(VersionCodeKey) ? LocalSettings.Get<string>(VersionCodeKey) : NoPreviousCode;
        VersionName = BuildVersionName;
        VersionCode = VersionCodeSource();
        VersionCodeStr = VersionCode.ToString(CultureInfo.InvariantCulture);
        if (IsEditor) return;

        var builtin = BuiltinBundleVersionSource()?.Trim()
            ?? throw new InvalidOperationException("The built-in version file is missing: build the asset package first.");
        if (previous != VersionCodeStr)
        {
            Log.Info("App Version changed: " + previous + " -> " + VersionCodeStr);
            LocalSettings.Set(VersionCodeKey, VersionCodeStr);
            // An installed build always brings its own package, even when the stored one reads higher.
            UpdateBundleVersion(builtin);
        }
        else if (LocalSettings.Has(BundleVersionKey))
        {
            var stored = LocalSettings.Get<string>(BundleVersionKey);
            UpdateBundleVersion(string.CompareOrdinal(stored, builtin) > 0 ? stored : builtin);
        }
        Log.Info("AppConfig: " + GetStaticConfigInfo());
    }

    public static void UpdateBundleVersion(string newVersion)
    {
        BundleVersion = newVersion;
        LocalSettings.Set(BundleVersionKey, newVersion);
    }

    public static string GetStaticConfigInfo()
    {
        static string Feature(string name, bool on) => name + ": " + (on ? "on" : "off") + "; ";
        var text = new StringBuilder();
        text.Append("Mode: ").Append(mode).Append("; ").Append('\n');
        text.Append(Feature("AppUpdate", useAppUpdate)).Append('\n');
        text.Append(Feature("BuiltinBundle", useBuiltinBundle)).Append('\n');
        text.Append(Feature("BundleUpdate", useBundleUpdate)).Append('\n');
        text.Append(Feature("DevMenu", useDevMenu));
        return text.ToString();
    }

    /// <summary>Forgets the run-time values; for tests that start over.</summary>
    internal static void ResetForTests()
    {
        VersionName = null;
        VersionCode = 0;
        VersionCodeStr = null;
        BundleVersion = UnknownBundleVersion;
        mode = AppMode.Release;
        ApiKey = null;
    }
}
