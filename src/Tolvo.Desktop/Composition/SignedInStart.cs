using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoQuestion;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using Newtonsoft.Json;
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
        var user = Parse(account.User);
        user.loginPlatform = LoginPlatform.mobile;
        ApiClient.SetApiToken(account.Token);
        LocalSettings.Set(LocalSettings.userKey, user);
        LocalSettings.Set(LocalSettings.lastLaunchTimeKey, Clock.Now);
        // A new data folder asks no question for a day; a later start keeps the time the app set.
        if (!LocalSettings.Has(TolvoQASpawner.SettingKey)) TolvoQASpawner.PostponeUntil(Clock.Now + NodaTime.Duration.FromDays(1));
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
