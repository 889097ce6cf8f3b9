using System.Numerics;
using Tolvo.Engine;
using com.TolvoTech.Tolvo3D.Scripts.Placement;
using com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter;

namespace Tolvo.App.Tests.Furnishing;

/// <summary>The creature while furniture is edited, and the cabin's energy figures.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class EditModeCreatureTests
{
    [Fact]
    public void A_layout_applied_while_editing_leaves_the_creature_out_of_sight_until_editing_ends()
    {
        var origin = new Node(TolvoAnimationController.OriginName) { Position = new Vector3(1, 0, 2) };
        var creature = new Node("Tolvo") { Position = origin.Position };
        var controller = new TolvoAnimationController { tolvoTransform = creature, origin = origin };

        controller.SetAllowAnim(false);
        // A reset or a template load brings the creature home; while editing, home is out of sight.
        controller.ResetPosition(false);
        Assert.Equal(origin.Position - new Vector3(0, TolvoAnimationController.OutOfSightDrop, 0), creature.Position);

        controller.SetAllowAnim(true);
        Assert.Equal(origin.Position, creature.Position);
    }

    [Fact]
    public void The_energy_page_shows_the_view_models_figures_and_their_ratio()
    {
        var model = new InteriorSceneDataViewModel();
        var page = FurnitureDataPageView.Create();
        page.Bind(model);
        Assert.Equal("174/400", page.energyText.Text);
        Assert.Equal(0.435f, page.energyProgress.Progress, 3);
        // The page follows the view model.
        model.CurrentEnergy = 200;
        Assert.Equal("200/400", page.energyText.Text);
        Assert.Equal(0.5f, page.energyProgress.Progress, 3);
    }
}
