using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;

namespace com.TolvoTech.Tolvo3D.Scripts.TolvoApi;

public static partial class ApiClient
{
    /// <summary>The data of "/status".</summary>
    public sealed record ServerStatus
    {
        public bool isInMaintenance;
        public string? startedAt;
        public bool isDebug;
    }

    /// <summary>Seconds the liveness probe may take.</summary>
    public const int PingTimeoutSeconds = 3;

    /// <summary>A bare probe of the backend, outside the pipeline; it never fails, every failure is false.</summary>
    public static async Task<bool> isAlive()
    {
        try
        {
            List<KeyValuePair<string, string>>? headers = AppConfig.ApiKey is { Length: > 0 } key ? [new(AppConfig.ApiKeyHeader, key)] : null;
            var result = await HttpTransport.Send(HttpMethod.Get, AppConfig.apiBaseUrl + "/ping", null, headers, PingTimeoutSeconds);
            if (result.Succeeded) return true;
            Log.Info($"Ping failed: {result.Result} {result.Error}");
            return false;
        }
        catch (Exception e)
        {
            Log.Info("Ping failed: " + e.Message);
            return false;
        }
    }

    public static Task<ServerStatus?> GetServerStatus() => ApiRequest.SendAsync<ServerStatus>("GET", "/status");
}
