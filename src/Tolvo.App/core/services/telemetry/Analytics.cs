namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>What the app needs of an analytics service. The host supplies one.</summary>
public interface IAnalyticsService
{
    void Event(string eventId, IReadOnlyDictionary<string, object?> parameters);
    void PageBegin(string pageId);
    void PageEnd(string pageId);
    void Login(string userId, string profileName);
}

/// <summary>
/// The analytics service as the app sees it. It is not started until the user accepts the privacy policy;
/// before that every call is dropped, and nothing is queued for later.
/// </summary>
public static class Analytics
{
    public static IAnalyticsService? Service { get; set; }

    public static bool Started { get; private set; }

    /// <summary>Starts data collection; called once consent is given.</summary>
    public static void Start() => Started = true;

    static IAnalyticsService? Open => Started ? Service : null;

    public static void Event(string eventId, IReadOnlyDictionary<string, object?> parameters) => Open?.Event(eventId, parameters);
    public static void PageBegin(string pageId) => Open?.PageBegin(pageId);
    public static void PageEnd(string pageId) => Open?.PageEnd(pageId);
    public static void Login(string userId, string profileName) => Open?.Login(userId, profileName);

    internal static void ResetForTests() { Started = false; Service = null; }
}
