using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using Newtonsoft.Json;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using Tolvo.Engine;
using Tolvo.Engine.Assets;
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
        var user = Parse(account.User);
        user.loginPlatform = LoginPlatform.mobile;
        ApiClient.SetApiToken(account.Token);
        LocalSettings.Set(LocalSettings.userKey, user);
        LocalSettings.Set(LocalSettings.lastLaunchTimeKey, Clock.Now);
        AcceptServedAgreements();
    }

    /// <summary>The owner accepted the agreements that the built-in backend serves when they signed in.</summary>
    static void AcceptServedAgreements()
    {
        var file = ContentFolder.Find() is { } content ? Path.Combine(content, "server", "web", "agreements", "version.json") : null;
        if (file == null || !File.Exists(file)) return;
        var versions = JsonConvert.DeserializeObject<Dictionary<AgreementTabs, string>>(File.ReadAllText(file), PersistenceManager.CreateJsonSettings());
        if (versions != null) UserPolicyController.SaveLocalVersion(versions);
    }

    static AppUser Parse(string json)
    {
        try
        {
            return JsonConvert.DeserializeObject<AppUser>(json, PersistenceManager.CreateJsonSettings())
                ?? throw new InvalidOperationException("The account's record is empty");
        }
        catch (JsonException e) { throw new InvalidOperationException("The account's record cannot be read: " + e.Message, e); }
    }
}
