namespace com.TolvoTech.Tolvo3D.Scripts.Placement;

/// <summary>
/// What the cabin's pages share: the panels of the placed pieces, and the fixed figures of the energy page.
/// </summary>
public sealed class InteriorSceneDataViewModel
{
    public int CurrentEnergy { get; set; } = 174;
    public int LevelUpNeedEnergy { get; set; } = 400;
    public int Level { get; set; } = 33;
    public string CarbinName { get; set; } = "休息舱";
    public double EfficiencyOfEnergyGain { get; set; } = 0.93f;
    public int SkinChangeableFurnitureCount { get; set; } = 13;
    public int SkinChangeableFurnitureTotalCount { get; set; } = 45;
    public int SkinChangeableFurnitureLevel { get; set; } = 21;
    public int SkinChangeableFurnitureTotalLevel { get; set; } = 135;
    public List<PlaceableItem>? SkinChangeableFurnitureList { get; set; }
    public List<string>? EnergyGainingApproachList { get; set; }

    public readonly List<PlacedGameobjectUIController> placedGameobjectUIController = [];
}
