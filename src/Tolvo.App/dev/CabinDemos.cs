using com.TolvoTech.Tolvo3D.Scripts.Placement;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Tests;

/// <summary>
/// The cabin's energy page and the faces of a piece's floating panel that nothing in the app shows yet, the choosing
/// and the level-up ones, with the fixed figures of the cabin's view model.
/// </summary>
public sealed class TestCabinPanels : DevTool
{
    public readonly InteriorSceneDataViewModel viewModel = new();
    public FurnitureDataPageView energyPage = null!;
    public PlacedGameobjectUIComponent itemPanel = null!;

    public override void Describe(DevInspector panel)
    {
        energyPage = FurnitureDataPageView.Create(viewModel);
        itemPanel = new PlacedGameobjectUIComponent { onOpenItemInfoPage = () => Print("OpenItemInfoPage") };
        panel.Stage(energyPage.Element)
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
