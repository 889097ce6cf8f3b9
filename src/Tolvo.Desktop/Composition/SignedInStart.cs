using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoQuestion;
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
        // A new data folder asks no question for a day; a later start keeps the time the app set.
        if (!LocalSettings.Has(TolvoQASpawner.SettingKey)) TolvoQASpawner.PostponeUntil(Clock.Now + NodaTime.Duration.FromDays(1));
        SeeServedPages();
    }

    /// <summary>
    /// The owner accepted the agreements that the built-in backend serves, and read its announcement, when they last
    /// used the app.
    /// </summary>
    static void SeeServedPages()
    {
        if (ContentFolder.Find() is not { } content) return;
        var agreements = Path.Combine(content, "server", "web", "agreements", "version.json");
        if (File.Exists(agreements)
            && JsonConvert.DeserializeObject<Dictionary<AgreementTabs, string>>(File.ReadAllText(agreements), PersistenceManager.CreateJsonSettings()) is { } versions)
            UserPolicyController.SaveLocalVersion(versions);
        var announcement = Path.Combine(content, "server", "web", "tolvo3d", "static", "version.json");
        if (File.Exists(announcement)
            && JsonConvert.DeserializeObject<Dictionary<string, int>>(File.ReadAllText(announcement)) is { } published
            && published.TryGetValue("announcement", out var version))
            LocalSettings.Set(LocalSettings.lastAnnouncementVersionKey, version.ToString(System.Globalization.CultureInfo.InvariantCulture));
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
