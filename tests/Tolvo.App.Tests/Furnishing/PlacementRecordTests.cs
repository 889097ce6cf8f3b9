/*
 * Checks the placement records on their own: turning, JSON round trips, equality and the choice of
 * template ids. Surfaces and skins are built by hand, so no catalogue has to be loaded. The JSON
 * tests use the settings from PersistenceManager, so a change to its converters shows up here.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.Placement;
using Newtonsoft.Json;

namespace Tolvo.App.Tests.Furnishing;

/// <summary>
/// Without the shared collection attribute xUnit may run this class beside others, so tests added
/// here should stay away from the framework's static state.
/// </summary>
public sealed class PlacementRecordTests
{
    static readonly Surface Floor = new("sleep_floor_grid", Cabin.Sleep, SurfaceKind.Floor, false);
    static readonly Surface Slot = new("sleep_wall_slot", Cabin.Sleep, SurfaceKind.Wall, true);

    /// <summary>
    /// Links skin and item in both directions. PlacedItem.Create is handed only the skin, so the
    /// item's id has to be reachable through s.item.
    /// </summary>
    static Skin SkinOf(string item, string skin)
    {
        var s = new Skin(skin, skin, Rarity.R, 30, 5);
        var linked = new PlaceableItem(item, item, [Floor.id], new() { [skin] = s }, "core") { surfaces = [Floor] };
        s.item = linked;
        return s;
    }

    [Fact]
    public void Turns_step_thirty_degrees_and_wrap()
    {
        // 0 - 30 wraps to 330 and 330 + 30 wraps to 0, so degrees stay from 0 up to but not
        // including 360; twelve turns of 30 come back to the start.
        Assert.Equal(330, new ItemRotation(0).RotateLeft().degrees);
        Assert.Equal(0, new ItemRotation(330).RotateRight().degrees);
        var r = new ItemRotation(0);
        for (var i = 0; i < 12; i++) r = r.RotateRight();
        Assert.Equal(0, r.degrees);
    }

    [Fact]
    public void A_placed_item_survives_the_wire_and_a_slot_reads_back_with_a_turn_of_zero()
    {
        var settings = PersistenceManager.CreateJsonSettings();
        // Starts from values that differ from the defaults, a turn of 330 and the Conflicting
        // effect, so a field lost on the way cannot go unnoticed.
        var item = PlacedItem.Create(SkinOf("bed_x", "default"), ItemLocation.Create(Floor, new Vector2Int(5, 3), 330), PlacedItemEffect.Conflicting);
        var back = JsonConvert.DeserializeObject<PlacedItem>(JsonConvert.SerializeObject(item, settings), settings)!;
        Assert.Equal((item.id, item.itemId, item.skinId, Cabin.Sleep, Floor.id, new Vector2Int(5, 3), 330),
            (back.id, back.itemId, back.skinId, back.location.cabin, back.location.surfaceId, back.location.position, back.location.rotation!.degrees));
        // Only ids travel, so the links to item and surface are null after reading and must be set
        // again before use. The effect is not carried over either: Conflicting comes back as
        // Normal.
        Assert.Null(back.placeableItem);
        Assert.Null(back.location.surface);
        Assert.Equal(PlacedItemEffect.Normal, back.effect);

        var slot = JsonConvert.SerializeObject(ItemLocation.CreateSpecial(Slot), settings);
        // A slot is written with a null rotation but read back as 0 degrees, so a null rotation
        // cannot serve to recognise a slot after loading. Spaces are removed to make the check
        // independent of formatting.
        Assert.Contains("\"rotation\":null", slot.Replace(" ", ""), StringComparison.Ordinal);
        Assert.Equal(0, JsonConvert.DeserializeObject<ItemLocation>(slot, settings)!.rotation!.degrees);
    }

    /// <summary>
    /// Both halves go to the even neighbour: 45.5 gives 46 and 44.5 gives 44, where rounding halves
    /// up would give 45. Values that are not multiples of 30 are kept rather than snapped to a
    /// step.
    /// </summary>
    [Theory]
    [InlineData("30.0", 30)]
    [InlineData("\"30\"", 30)]
    [InlineData("45.5", 46)]
    [InlineData("44.5", 44)]
    public void A_turn_in_any_numeric_form_rounds_half_to_even(string json, int degrees) =>
        Assert.Equal(degrees, JsonConvert.DeserializeObject<ItemRotation>(json, PersistenceManager.CreateJsonSettings())!.degrees);

    [Fact]
    public void Records_compare_by_value_and_every_placement_gets_its_own_id()
    {
        var skin = SkinOf("bed_x", "default");
        var location = ItemLocation.Create(Floor, new Vector2Int(1, 1), 0);
        var a = PlacedItem.Create(skin, location, PlacedItemEffect.Normal);
        // Create gives out a new id each time, so equal input still yields unequal records. An
        // empty "with" copies the id along and therefore stays equal.
        Assert.NotEqual(a.id, PlacedItem.Create(skin, location, PlacedItemEffect.Normal).id);
        Assert.Equal(a, a with { });
        Assert.NotEqual(a, a with { effect = PlacedItemEffect.Previewing });
        Assert.NotEqual(location, location with { rotation = null });
    }

    [Fact]
    public void A_new_template_takes_the_count_or_else_the_smallest_free_id()
    {
        static List<UserPlacementData> Ids(params int[] ids) => [.. ids.Select(i => new UserPlacementData { checkpointId = i })];
        // The count is tried first: none stored gives 0, and 0, 1, 2 stored gives 3, which is
        // free.
        Assert.Equal(0, LayoutTemplatePageView.NewTemplateId(Ids()));
        Assert.Equal(3, LayoutTemplatePageView.NewTemplateId(Ids(0, 1, 2)));
        // Template 0 of 0, 1, 2 deleted: two remain and 2 is taken, so the new one takes 0.
        Assert.Equal(0, LayoutTemplatePageView.NewTemplateId(Ids(1, 2)));
    }
}
