using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tolvo.Engine;
using AppUser = com.TolvoTech.Tolvo3D.Scripts.Modules.User.User;

namespace Tolvo.Desktop.Composing;

/// <summary>
/// Starts the app as a phone would start after its owner has used it: the driver's <c>account</c> line has signed
/// in on the backend, and the app finds that sign-in stored as if it had made it itself, with today's launch
/// popups already seen.
/// </summary>
static class SignedInStart
{
    public static void Apply(SignedInAccount account)
    {
        // The database opens here rather than in the game initialisation, so the sign-in is stored before the
        // initialisation loads it; opening it again there finds it open.
        PersistenceManager.Instance.Init();
        var user = CurrentUser(account.Token);
        user.loginPlatform = LoginPlatform.mobile;
        ApiClient.SetApiToken(account.Token);
        LocalSettings.Set(LocalSettings.userKey, user);
        LocalSettings.Set(LocalSettings.lastLaunchTimeKey, Clock.Now);
    }

    /// <summary>The account as the backend holds it, read before any frame runs.</summary>
    static AppUser CurrentUser(string token)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, AppConfig.apiBaseUrl + "/user/current");
        request.Headers.TryAddWithoutValidation("Tolvo-Token", token);
        string text;
        try
        {
            using var response = http.Send(request);
            using var reader = new StreamReader(response.Content.ReadAsStream());
            text = reader.ReadToEnd();
        }
        catch (HttpRequestException e)
        {
            throw new InvalidOperationException("The backend did not answer for the signed-in account: " + e.Message, e);
        }
        // Instants stay text until the app's converters read them.
        var envelope = JObject.Load(new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None });
        if ((int?)envelope["errCode"] != 0 || envelope["data"] is not JObject data)
            throw new InvalidOperationException($"The backend refused the signed-in account: {envelope["errMsg"]}");
        return data.ToObject<AppUser>(JsonSerializer.Create(PersistenceManager.CreateJsonSettings()))
            ?? throw new InvalidOperationException("The backend sent no user");
    }
}
