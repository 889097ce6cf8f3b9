namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>What the app needs of a crash and error reporting service. The host supplies one.</summary>
public interface ICrashReportService
{
    void CaptureMessage(string message, EventTracker.Level level, IReadOnlyDictionary<string, string> tags);
    void CaptureException(Exception exception);
    void AddBreadcrumb(string message);
    void SetUser(string id, string username);
    void SetRelease(string release);
    void SetEnvironment(string environment);
    /// <summary>Starts a performance transaction; finishing the returned handle sends it.</summary>
    ICrashTransaction StartTransaction(string name, string operation);
}

public interface ICrashTransaction
{
    void Finish();
}

/// <summary>
/// The crash-report service as the app sees it: every item passes the consent filter of
/// <see cref="CrashReportRuntimeConfiguration"/> first, and an item dropped before consent is gone for good.
/// </summary>
public static class CrashReports
{
    static ICrashReportService? service;

    /// <summary>Installed by the host before start-up; none means nothing is reported.</summary>
    public static ICrashReportService? Service
    {
        get => service;
        set { service = value; CrashReportRuntimeConfiguration.Configure(); }
    }

    static ICrashReportService? Open =>
        CrashReportRuntimeConfiguration.enabled && CrashReportRuntimeConfiguration.canSend ? service : null;

    public static void CaptureMessage(string message, EventTracker.Level level, IReadOnlyDictionary<string, string> tags) =>
        Open?.CaptureMessage(message, level, tags);

    public static void CaptureException(Exception exception) => Open?.CaptureException(exception);

    public static void AddBreadcrumb(string message) => Open?.AddBreadcrumb(message);

    /// <summary>Scope settings are not items: they are kept whatever the consent, and nothing is sent by setting them.</summary>
    public static void SetUser(string id, string username) => service?.SetUser(id, username);

    public static void SetRelease(string release) => service?.SetRelease(release);

    internal static void SetEnvironment(string environment) => service?.SetEnvironment(environment);

    public static ICrashTransaction StartTransaction(string name, string operation) =>
        service?.StartTransaction(name, operation) is { } t ? new GatedTransaction(t) : NoTransaction.Instance;

    /// <summary>The filter decides when the transaction is sent, which is when it finishes.</summary>
    sealed class GatedTransaction(ICrashTransaction inner) : ICrashTransaction
    {
        public void Finish()
        {
            if (CrashReportRuntimeConfiguration.enabled && CrashReportRuntimeConfiguration.canSend) inner.Finish();
        }
    }

    sealed class NoTransaction : ICrashTransaction
    {
        public static readonly NoTransaction Instance = new();
        public void Finish() { }
    }
}

/// <summary>Run-time options of the crash-report service: on outside the editor, and silent until consent.</summary>
public static class CrashReportRuntimeConfiguration
{
    /// <summary>False at every launch until the user accepts the privacy policy.</summary>
    public static bool canSend;

    internal static bool enabled;

    /// <summary>The build's mode name; set from the build configuration once it is loaded.</summary>
    public static string Environment { get; set; } = "Release";

    public static void Configure()
    {
        if (AppHost.IsEditor) { enabled = false; return; }
        enabled = true;
        CrashReports.SetEnvironment(Environment);
    }

    public static void OnPrivacyPolicyConfirm() => canSend = true;
}
