/*
 * Fetches text or JSON through HttpTransport and turns an unsuccessful result or status into an
 * HttpUtilException. GetJson parses what Get returns, so a malformed body surfaces as a Json.NET
 * exception instead.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using Newtonsoft.Json;

namespace com.TolvoTech.Tolvo3D.Scripts.Utils;

/// <summary>A plain GET of a small static file: no API headers, no envelope, no retry.</summary>
public static class HttpUtil
{
    public static async Task<string> Get(string url, int timeout)
    {
        var result = await HttpTransport.Send(HttpMethod.Get, url, null, null, timeout);
        if (!result.Succeeded || !string.IsNullOrEmpty(result.Error))
            throw new HttpUtilException($"Request Fail: state={result.Result} msg={result.Error}");
        // Only 200 passes; other success codes, such as 204, throw as well.
        if (result.StatusCode != 200)
            throw new HttpUtilException($"Response Fail: http status={result.StatusCode}");
        return result.Text;
    }

    public static async Task<T?> GetJson<T>(string url, int timeout) => JsonConvert.DeserializeObject<T>(await Get(url, timeout));
}

public sealed class HttpUtilException(string message) : Exception(message);
