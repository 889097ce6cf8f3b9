using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Unlock;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.User;

/// <summary>What the account module adds to the app's start-up: its serializer bindings and its user-data loads.</summary>
public static class UserModule
{
    static bool registered;

    /// <summary>Before the database opens: the gender travels by name, effects as their constructor text.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        PersistenceManager.RegisterSmartEnumType<Gender, int>(Gender.female);
        EffectLoader.RegisterJsonConverter();
        GlobalInitializer.AddUserModule("Unlock", UnlockManager.Refresh);
    }
}
