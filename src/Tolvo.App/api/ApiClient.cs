using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;

namespace com.TolvoTech.Tolvo3D.Scripts.TolvoApi;

/// <summary>
/// The backend facade: the login token, the error-code handlers, the liveness calls and one nested
/// group of operations per backend area.
/// </summary>
public static partial class ApiClient
{
    static readonly Dictionary<int, CustomErrorCodeHandler> errorCodeHandlers = [];
    static bool notLoginedHandled;

    /// <summary>Counts token changes, so that failures of calls sent with one stale token are handled once.</summary>
    internal static int TokenGeneration { get; private set; }

    public static string? ApiToken => ApiRequest.Instance.ApiToken;

    public static void RegisterErrorCodeHandler(int errCode, CustomErrorCodeHandler customErrorCodeHandler)
    {
        ApiRequest.customErrorCodeHandler = ErrorCodeHandler;
        errorCodeHandlers[errCode] = customErrorCodeHandler;
    }

    static bool ErrorCodeHandler(string path, int errCode, string? errMsg)
    {
        if (!errorCodeHandlers.TryGetValue(errCode, out var handler)) return false;
        if (errCode != (int)TolvoErrorCode.UserNotLogined) return handler(path, errCode, errMsg);

        // One expired login is handled once: calls that were sent with an older token, and calls made
        // after the handler took the first failure, end silently with it. A new sign-in re-arms it.
        var generation = ApiRequest.DispatchingGeneration;
        lock (errorCodeHandlers)
        {
            if (generation != TokenGeneration || notLoginedHandled) return true;
            var taken = handler(path, errCode, errMsg);
            if (taken) notLoginedHandled = true;
            return taken;
        }
    }

    /// <summary>Sets the token and stores it, sealed, under "ApiRequest.ApiToken".</summary>
    public static void SetApiToken(string? token)
    {
        ApiRequest.Instance.ApiToken = token;
        TokenGeneration++;
        if (!string.IsNullOrEmpty(token)) notLoginedHandled = false;
        LocalSettings.Set(LocalSettings.apiTokenKey, string.IsNullOrEmpty(token) ? "" : SecretBox.Seal(token));
    }

    /// <summary>Forgets the held token without writing the store; at logout, after the store was dropped.</summary>
    public static void ForgetApiToken()
    {
        ApiRequest.Instance.ApiToken = null;
        TokenGeneration++;
    }

    /// <summary>Loads the stored token at start-up; one that cannot be opened means signed out.</summary>
    public static void Init()
    {
        var stored = LocalSettings.GetOrDefault<string?>(LocalSettings.apiTokenKey);
        var token = SecretBox.Open(stored);
        if (string.IsNullOrEmpty(token))
        {
            Log.Info("ApiRequest.ApiToken=null");
            return;
        }
        ApiRequest.Instance.ApiToken = token;
        TokenGeneration++;
        notLoginedHandled = false;
        Log.Info("ApiRequest.ApiToken=<loaded>");
    }

    /// <summary>Drops what the check-in and habit groups keep; at the first scene and at logout.</summary>
    public static void InvalidateCaches()
    {
        CheckIn.ClearCache();
        HabitCheckIn.goals = null;
    }

    /// <summary>Forgets handlers and token state; for tests.</summary>
    internal static void ResetForTests()
    {
        errorCodeHandlers.Clear();
        ApiRequest.customErrorCodeHandler = null;
        notLoginedHandled = false;
        TokenGeneration = 0;
        InvalidateCaches();
    }
}
