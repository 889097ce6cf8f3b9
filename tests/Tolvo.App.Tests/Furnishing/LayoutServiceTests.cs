/*
 * Runs PlacementSystem on a hand-built rest cabin, so its layout rules can be checked without a
 * scene or a server. RestCabin loads the catalogue and fills in the surfaces, and each test
 * supplies its own list of stored layouts. One test follows the first arrangement from creation
 * through a commit, the other asks which pieces of a template already stand in another cabin.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Placement;
using Tolvo.App.Tests.Support;

namespace Tolvo.App.Tests.Furnishing;

/// <summary>The layout service's rules that need no backend: the first arrangement and what a reset returns to.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class LayoutServiceTests
{
    /// <summary>
    /// Init comes before the surfaces are read, as they are taken from the loaded data. The slots
    /// hold the wall and floor looks and the grids hold pieces, so both dictionaries are needed to
    /// build a first arrangement.
    /// </summary>
    static PlacementSystem RestCabin()
    {
        TestPackage.Use();
        GlobalPlacementData.Init();
        var surfaces = GlobalPlacementData.data!.surfaces;
        var system = new PlacementSystem { currentCabin = Cabin.Sleep };
        system.specialSurfaces = new()
        {
            ["sleep_wall_slot"] = new SpecialSurface { surfaceId = "sleep_wall_slot", model = surfaces["sleep_wall_slot"] },
            ["sleep_floor_slot"] = new SpecialSurface { surfaceId = "sleep_floor_slot", model = surfaces["sleep_floor_slot"] },
        };
        // On the 11 by 11 floor the cell (5, 5) is the exact middle, five cells from each edge;
        // this is where the first test expects the teleporter.
        system.placementSurfaces = new()
        {
            ["sleep_wall_grid_left"] = new PlacementRectangleSurface { surfaceId = "sleep_wall_grid_left", model = surfaces["sleep_wall_grid_left"], segments = new(9, 6) },
            ["sleep_floor_grid"] = new PlacementRectangleSurface { surfaceId = "sleep_floor_grid", model = surfaces["sleep_floor_grid"], segments = new(11, 11) },
        };
        return system;
    }

    [Fact]
    public async Task A_cabin_with_only_templates_starts_from_its_first_arrangement_and_a_reset_returns_to_it()
    {
        var system = RestCabin();
        // A template made before the cabin was ever saved: there is no current layout to start from.
        system.currentCabinAllCheckpoints = [new UserPlacementData { cabin = Cabin.Sleep, checkpointId = 0, name = "新模板", placedItems = [] }];
        // The list holds only template 0, so no entry matches the current id and the service has
        // to build one: a wall look, a floor look and the teleporter, in that order.
        await system.SetCurrentCheckpoint(PlacementSystem.currentCheckpointId);

        var current = system.currentPlacedItems!;
        Assert.Equal(["sleep_wall", "sleep_floor", PlacementSystem.TeleporterId], current.Select(i => i.itemId));
        var teleporter = current[^1];
        Assert.Equal(("sleep_floor_grid", new Vector2Int(5, 5), 0), (teleporter.location.surfaceId, teleporter.location.position, teleporter.location.rotation!.degrees));

        // Commits change the working layout only; the stored entry a reset returns to keeps the first arrangement.
        system.UpsertItem(teleporter with { location = teleporter.location with { position = new Vector2Int(1, 1) } });
        // The copies made with "with" keep the item's id, so the upsert moves the existing
        // teleporter instead of adding another. Single also fails if the first arrangement had not
        // been stored, or had been stored twice.
        var stored = system.currentCabinAllCheckpoints.Single(l => l.checkpointId == PlacementSystem.currentCheckpointId);
        // The working layout and the stored entry must be different objects; if they were shared,
        // the move to (1, 1) would also change what a reset returns to.
        Assert.NotSame(system.currentCabinCheckpoint, stored);
        Assert.Equal(new Vector2Int(5, 5), stored.placedItems!.Single(i => i.itemId == PlacementSystem.TeleporterId).location.position);
    }

    [Fact]
    public void Pieces_standing_in_another_cabin_are_named_except_the_teleporter()
    {
        var system = RestCabin();
        // Covers three cases with the current cabin at Sleep: a bed recorded in Focus, which is
        // named; the teleporter recorded in Focus, which is exempt; and a sofa already in Sleep,
        // which is no conflict.
        system.allItemsCabinInfo = new() { ["bed_cloud"] = Cabin.Focus, [PlacementSystem.TeleporterId] = Cabin.Focus, ["seat_sofa"] = Cabin.Sleep };
        var items = GlobalPlacementData.data!.items;
        var floor = GlobalPlacementData.data.surfaces["sleep_floor_grid"];
        // All three pieces get the same cell, which does no harm here because the lookup goes by
        // cabin and not by position.
        PlacedItem At(string id) => PlacedItem.Create(items[id].defaultSkin, ItemLocation.Create(floor, new Vector2Int(1, 1), 0), PlacedItemEffect.Normal);
        system.currentCabinAllCheckpoints = [new UserPlacementData { cabin = Cabin.Sleep, checkpointId = 3, placedItems = [At("bed_cloud"), At(PlacementSystem.TeleporterId), At("seat_sofa")] }];
        // The argument is a checkpointId, not an index: the list has a single entry, and its id is
        // 3.
        Assert.Equal(["bed_cloud"], system.GetCheckpointExistItems(3).Select(i => i.itemId));
        Assert.True(system.IsExistItemInOtherCabin("bed_cloud"));
        Assert.False(system.IsExistItemInOtherCabin("seat_sofa"));
    }
}
