using com.TolvoTech.Tolvo3D.Scripts.Core;

namespace com.TolvoTech.Tolvo3D.Scripts.Placement;

/// <summary>What furnishing adds to start-up, to each user-data load and to logout.</summary>
public static class FurnishingModule
{
    public static void Register() => GlobalInitializer.AddUserModule("Placement", () => PlacementSystem.Instance.RefreshData());

    /// <summary>The catalogue, read first after every sign-in: the reward texts and the layouts use it.</summary>
    public static void LoadCatalogue() => GlobalPlacementData.Init();

    public static void Unload() => PlacementSystem.Unload();
}
