/*
 * Loads the placement data from the test package and checks it as a whole: counts, rarity figures
 * and surface ids first, then every look's model and icon. Load selects the package before parsing
 * and is called by each test, so neither depends on data the other has read. The numbers are fixed
 * on purpose: adding a kind, piece or slot to the catalogue means changing them here as well.
 */
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.Placement;
using Tolvo.App.Tests.Support;
using Tolvo.Engine.Physics;
using Tolvo.Engine.Rendering;

namespace Tolvo.App.Tests.Furnishing;

/// <summary>What the furnishing code assumes of the shipped catalogue, its models and its icons.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class CatalogueContentTests
{
    static GlobalPlacementData.JsonData Load()
    {
        TestPackage.Use();
        return GlobalPlacementData.LoadJsonData();
    }

    [Fact]
    public void The_catalogue_has_its_kinds_pieces_and_slots()
    {
        var data = Load();
        Assert.Equal(9, data.kinds.Count);
        foreach (var type in Enum.GetNames<PlacedGameobjectController.FurnitureType>()) Assert.Contains(type, data.kinds.Keys);
        // Leaves out the special pieces and the teleporter, which follow other rules. The 42 that
        // remain are seven kinds with six pieces each, so not every one of the nine kinds has
        // ordinary pieces.
        var ordinary = data.items.Values.Where(i => !i.isSpecial && i.id != PlacementSystem.TeleporterId).ToList();
        Assert.Equal(42, ordinary.Count);
        foreach (var kind in ordinary.GroupBy(i => i.kindId))
        {
            var skins = kind.Select(i => Assert.Single(i.skins.Values)).ToList();
            // Order sorts by the enum's values, so the comparison relies on R, SR and SSR being
            // declared in rising order. The catalogue's own order of pieces does not matter.
            Assert.Equal([Rarity.R, Rarity.R, Rarity.R, Rarity.SR, Rarity.SR, Rarity.SSR], skins.Select(s => s.rarity).Order());
            // The pair is prosperity, then load. A full kind of three R, two SR and one SSR adds
            // up to 330 prosperity and 50 load.
            foreach (var s in skins)
                Assert.Equal(s.rarity switch { Rarity.R => (30, 5), Rarity.SR => (60, 10), _ => (120, 15) }, (s.prosperity, s.load));
        }
        var slots = data.surfaces.Values.Where(s => s.isSpecial).ToList();
        Assert.Equal(6, slots.Count);
        foreach (var slot in slots)
        {
            // Exactly one item may name a given slot. Its three looks are the choices for that
            // slot, and they cost no load.
            var item = Assert.Single(data.items.Values, i => i.surfaceIds.Contains(slot.id));
            Assert.Equal(3, item.skins.Count);
            Assert.All(item.skins.Values, s => Assert.Equal(0, s.load));
        }
        Assert.Contains("sleep_wall1", data.items["sleep_wall"].skins.Keys);
        var skinIds = data.items.Values.Where(i => i.isSpecial).SelectMany(i => i.skins.Keys).ToList();
        // Look ids must be unique across all special pieces, not just within one, because their
        // icon files are named after the look.
        Assert.Equal(skinIds.Count, skinIds.Distinct().Count());
        Assert.DoesNotContain(data.items.Keys, id => id.Contains('.', StringComparison.Ordinal));
        // A surface id has to carry one of the three cabin names, so surfaces for a new cabin fail
        // here until its name is added.
        Assert.All(data.surfaces.Keys, id => Assert.True(id.Contains("sleep", StringComparison.Ordinal) || id.Contains("exercise", StringComparison.Ordinal) || id.Contains("focus", StringComparison.Ordinal)));
        Assert.DoesNotContain(data.surfaces.Values, s => s.kind == SurfaceKind.Floor && s.id.Contains("wall", StringComparison.Ordinal));
        var teleporter = data.items[PlacementSystem.TeleporterId];
        // The teleporter must be allowed on every cabin's floor grid, since the first arrangement
        // of a cabin includes it.
        foreach (var cabin in new[] { "sleep", "exercise", "focus" }) Assert.Contains(cabin + "_floor_grid", teleporter.surfaceIds);
        // The exercise cabin's gable wall is a triangle; doors keep to the rectangular walls.
        Assert.All(data.items.Values.Where(i => i.kindId == "door"), d => Assert.DoesNotContain("exercise_wall_grid_left", d.surfaceIds));
    }

    [Fact]
    public void Every_look_has_its_model_its_collider_and_its_icon()
    {
        var data = Load();
        var interactive = 0;
        var models = new HashSet<string>();
        foreach (var item in data.items.Values)
            foreach (var skin in item.skins.Values)
            {
                var model = skin.prefab;
                // The key joins model file and item id, so two looks of one item may not share a
                // model, while two different items may.
                Assert.True(models.Add(model.File + item.id), item.id);
                var root = model.Instantiate();
                // The collider stands on a direct child of the root: taps, drags and the effect switcher rely on it.
                if (!item.isSpecial)
                {
                    var collider = Assert.Single(root.Descendants().SelectMany(n => n.GetComponents<Collider>()));
                    Assert.Same(root, collider.Node.Parent);
                    Assert.True(collider.IsTrigger);
                    Assert.Equal("PlacementItem", collider.LayerName);
                }
                // Tag can be null, and comparing with true makes an untagged model count as not
                // interactive. A tagged one must have a Pivot node.
                if (root.Tag?.StartsWith(FurnitureInteractTag, StringComparison.Ordinal) == true)
                {
                    interactive++;
                    Assert.NotNull(root.Find("Pivot"));
                }
                // A special piece has several looks and so one icon per look; an ordinary piece
                // has a single look and uses the item's id.
                var icon = item.isSpecial ? skin.id : item.id;
                Assert.True(TestPackage.Real.Exists("Assets/ModuleData/PlacementData/Icon/" + icon + ".svg"), icon);
                Assert.NotEmpty(root.Descendants().SelectMany(n => n.GetComponents<MeshRenderer>()));
            }
        // A lower bound lets interactive pieces be added freely. It also stops the Pivot check
        // from passing on nothing if the tags were lost from the models.
        Assert.True(interactive >= 6, $"{interactive} interactive pieces");
    }

    const string FurnitureInteractTag = com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter.FurnitureInteract.TagPrefix;
}
