using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Personalities;
using com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoCustomization;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Companion;

/// <summary>What the companion adds to start-up, to each user-data load and to logout.</summary>
public static class CompanionModule
{
    public static void Register() => GlobalInitializer.AddUserModule("Personality", Personality.Init);

    /// <summary>The personality kinds and the hair table, read once at start-up.</summary>
    public static void LoadStaticData()
    {
        PersonalityKind.Load();
        HairTable.Load();
    }

    public static void Unload() => Personality.ClearCache();
}
