using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;

namespace Tolvo.Desktop.Composing;

/// <summary>
/// Starts the app as a phone would start after its owner has used it: the driver's <c>account</c> line has signed
/// in on the backend, and the app finds that sign-in stored as if it had made it itself.
/// </summary>
static class SignedInStart
{
    public static void Apply(SignedInAccount account)
    {
        // The database opens here rather than in the game initialisation, so the token is stored before the
        // initialisation loads it; opening it again there finds it open.
        PersistenceManager.Instance.Init();
        ApiClient.SetApiToken(account.Token);
    }
}
