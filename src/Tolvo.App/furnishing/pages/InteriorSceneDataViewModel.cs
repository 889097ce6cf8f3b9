/*
 * Holds the figures and lists that the cabin's pages share through one view model instance. Each
 * property writes its field through SetProperty, which announces the change to bound views, while
 * the public fields at the end are plain storage and announce nothing. The numbers start from the
 * constants below, and the lists stay null until someone sets them.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Mvvm;

namespace com.TolvoTech.Tolvo3D.Scripts.Placement;

/// <summary>
/// What the cabin's pages share: the panels of the placed pieces, and the fixed figures of the energy page. Each
/// figure announces its changes under its own name.
/// </summary>
public sealed class InteriorSceneDataViewModel : ViewModel
{
    /// <summary>
    /// Starting values only; writing to these fields directly would change a figure without telling
    /// the bound views, so changes go through the properties.
    /// </summary>
    int currentEnergy = 174;
    int levelUpNeedEnergy = 400;
    int level = 33;
    string carbinName = "休息舱";
    /// <summary>
    /// The float literal is widened to double, so the stored value is about 0.930000007 and does
    /// not compare equal to 0.93.
    /// </summary>
    double efficiencyOfEnergyGain = 0.93f;
    int skinChangeableFurnitureCount = 13;
    int skinChangeableFurnitureTotalCount = 45;
    int skinChangeableFurnitureLevel = 21;
    int skinChangeableFurnitureTotalLevel = 135;
    List<List<Node>>? skinUnchangeableFurnitureList;
    List<PlaceableItem>? skinChangeableFurnitureList;
    List<string>? energyGainingApproachList;

    public int CurrentEnergy { get => currentEnergy; set => SetProperty(ref currentEnergy, value); }
    public int LevelUpNeedEnergy { get => levelUpNeedEnergy; set => SetProperty(ref levelUpNeedEnergy, value); }
    public int Level { get => level; set => SetProperty(ref level, value); }
    public string CarbinName { get => carbinName; set => SetProperty(ref carbinName, value); }
    public double EfficiencyOfEnergyGain { get => efficiencyOfEnergyGain; set => SetProperty(ref efficiencyOfEnergyGain, value); }
    public int SkinChangeableFurnitureCount { get => skinChangeableFurnitureCount; set => SetProperty(ref skinChangeableFurnitureCount, value); }
    public int SkinChangeableFurnitureTotalCount { get => skinChangeableFurnitureTotalCount; set => SetProperty(ref skinChangeableFurnitureTotalCount, value); }
    public int SkinChangeableFurnitureLevel { get => skinChangeableFurnitureLevel; set => SetProperty(ref skinChangeableFurnitureLevel, value); }
    public int SkinChangeableFurnitureTotalLevel { get => skinChangeableFurnitureTotalLevel; set => SetProperty(ref skinChangeableFurnitureTotalLevel, value); }
    /// <summary>
    /// Assigning a list goes through SetProperty, but adding to the list already held bypasses the
    /// setter and raises no change; the other two list properties work the same way.
    /// </summary>
    public List<List<Node>>? SkinUnchangeableFurnitureList { get => skinUnchangeableFurnitureList; set => SetProperty(ref skinUnchangeableFurnitureList, value); }
    public List<PlaceableItem>? SkinChangeableFurnitureList { get => skinChangeableFurnitureList; set => SetProperty(ref skinChangeableFurnitureList, value); }
    public List<string>? EnergyGainingApproachList { get => energyGainingApproachList; set => SetProperty(ref energyGainingApproachList, value); }

    /// <summary>
    /// The list object is fixed for the life of the view model; its contents are changed in place,
    /// without notification.
    /// </summary>
    public readonly List<PlacedGameobjectUIController> placedGameobjectUIController = [];

    // Hooks for the pieces' levels and the pages' settings; no page raises them yet.
    public Action<Node>? onChooseFurniture, onLevelUp, onLoad, onUnLoad;
    /// <summary>
    /// These are delegate fields and not events, so a plain assignment drops the handlers added
    /// before it; += keeps them.
    /// </summary>
    public Action? onSaveSettings, onClearSettings;
}
