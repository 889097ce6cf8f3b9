using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Personalities;
using com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoCustomization;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Companion;

/// <summary>What the companion adds to start-up, to each user-data load and to logout.</summary>
public static class CompanionModule
{
    public static void Register()
    {
        GlobalInitializer.AddUserModule("Personality", Personality.Init);
        GlobalInitializer.AddUserModule("Customization", TolvoCustomizationSystem.Init);
        Home.TolvoPageController.currentPersonality = () =>
            Personality.current is { } p ? new Home.PersonalityScores(p.dims[0], p.dims[1], p.dims[2], p.dims[3]) : null;
    }

    /// <summary>The personality kinds, the hair table and the editor's design tables, read once at start-up.</summary>
    public static void LoadStaticData()
    {
        PersonalityKind.Load();
        TolvoCustomizationSystem.LoadDesignData();
    }

    public static void Unload()
    {
        Personality.ClearCache();
        TolvoCustomizationSystem.ClearCache();
    }
}
