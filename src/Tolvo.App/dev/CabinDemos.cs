using com.TolvoTech.Tolvo3D.Scripts.Placement;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Tests;

/// <summary>
/// The cabin's pages that nothing in the app opens yet: the energy page, the prosperity details, the low-energy notice
/// and the choosing and level-up faces of a piece's floating panel, all with the fixed figures of the cabin's view model.
/// </summary>
public sealed class TestCabinPanels : DevTool
{
    public readonly InteriorSceneDataViewModel viewModel = new();
    public FurnitureDataPageView energyPage = null!;
    public ProsperityDetailsPageView prosperityDetails = null!;
    public EnergyLowNoticeView energyLowNotice = null!;
    public PlacedGameobjectUIComponent itemPanel = null!;

    public override void Describe(DevInspector panel)
    {
        energyPage = FurnitureDataPageView.Create(viewModel);
        prosperityDetails = new ProsperityDetailsPageView();
        prosperityDetails.Initialize(viewModel);
        energyLowNotice = new EnergyLowNoticeView();
        energyLowNotice.OnLoadEnergyGainingApproach();
        itemPanel = new PlacedGameobjectUIComponent { onOpenItemInfoPage = () => Print("OpenItemInfoPage") };
        panel.Stage(energyPage.Element).Stage(prosperityDetails).Stage(energyLowNotice)
            .Stage(new UIElement(itemPanel) { Name = "ItemPanelStage", Height = 140 })
            .Show("energyProgress", () => energyPage.energyProgress.Progress.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture))
            .Operation(nameof(ShowChoosingUI), ShowChoosingUI)
            .Operation(nameof(ShowLevelUpUI), ShowLevelUpUI)
            .Operation(nameof(ShowPlacingUI), ShowPlacingUI)
            .Operation(nameof(HideBaseUI), HideBaseUI);
    }

    public void ShowChoosingUI() => itemPanel.ShowChoosingUI();

    public void ShowLevelUpUI() => itemPanel.ShowLevelUpUI();

    public void ShowPlacingUI() => itemPanel.ShowPlacingUI(true);

    public void HideBaseUI() => itemPanel.HideBaseUI();
}
