using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace com.TolvoTech.Tolvo3D.Scripts.Placement;

public enum PlacedItemEffect { Normal = 0, Previewing = 1, Conflicting = 2 }

/// <summary>A whole-number grid coordinate; written as its "x" and "y".</summary>
public readonly record struct Vector2Int(int x, int y)
{
    public override string ToString() => $"({x}, {y})";
}

/// <summary>A turn about the vertical axis, in degrees, in steps of <see cref="DegreeResolution"/>.</summary>
[JsonConverter(typeof(ItemRotationJsonConverter))]
public sealed record ItemRotation(int degrees)
{
    public const int DegreeResolution = 30;

    public ItemRotation RotateLeft() => new((degrees + 360 - DegreeResolution) % 360);

    public ItemRotation RotateRight() => new((degrees + DegreeResolution) % 360);

    public static implicit operator int(ItemRotation rotation) => rotation.degrees;

    public static implicit operator ItemRotation(int degrees) => new(degrees);
}

/// <summary>A bare integer; a fraction rounds half to even, and null reads as 0 degrees.</summary>
public sealed class ItemRotationJsonConverter : JsonConverter<ItemRotation>
{
    public override void WriteJson(JsonWriter writer, ItemRotation? value, JsonSerializer serializer)
    {
        if (value is null) writer.WriteNull();
        else writer.WriteValue(value.degrees);
    }

    public override ItemRotation ReadJson(JsonReader reader, Type objectType, ItemRotation? existingValue, bool hasExistingValue, JsonSerializer serializer) =>
        reader.TokenType switch
        {
            JsonToken.Null => new ItemRotation(0),
            JsonToken.Integer => new ItemRotation(Convert.ToInt32(reader.Value, System.Globalization.CultureInfo.InvariantCulture)),
            JsonToken.Float => new ItemRotation((int)Math.Round(Convert.ToDouble(reader.Value, System.Globalization.CultureInfo.InvariantCulture), MidpointRounding.ToEven)),
            JsonToken.String => new ItemRotation((int)Math.Round(double.Parse((string)reader.Value!, System.Globalization.CultureInfo.InvariantCulture), MidpointRounding.ToEven)),
            _ => throw new JsonSerializationException("a rotation is a number of degrees, not " + reader.TokenType),
        };
}

public sealed record ItemLocation(Cabin cabin, string surfaceId, Vector2Int position, ItemRotation? rotation)
{
    [JsonIgnore] public Surface? surface { get; init; }

    public static ItemLocation Create(Surface surface, Vector2Int position, ItemRotation? rotation) =>
        new(surface.cabin, surface.id, position, rotation) { surface = surface };

    public static ItemLocation CreateSpecial(Surface surface) => Create(surface, new Vector2Int(0, 0), null);
}

public sealed record PlacedItem(string id, string itemId, string skinId, ItemLocation location)
{
    [JsonIgnore] public PlaceableItem? placeableItem { get; init; }

    [JsonIgnore] public PlacedItemEffect effect { get; init; }

    [JsonIgnore] public Skin skin => placeableItem!.skins[skinId];

    public static PlacedItem Create(Skin skin, ItemLocation location, PlacedItemEffect effect) =>
        new(Guid.NewGuid().ToString(), skin.item.id, skin.id, location) { placeableItem = skin.item, effect = effect };

    // Linked records are shared catalogue entries; their ids stand for them, which keeps comparisons cheap and finite.
    public bool Equals(PlacedItem? other) => other is not null && id == other.id && itemId == other.itemId &&
        placeableItem?.id == other.placeableItem?.id && skinId == other.skinId && location == other.location && effect == other.effect;

    public override int GetHashCode() => HashCode.Combine(id, itemId, skinId, location, effect);
}

public sealed record UserPlaceableItem(string itemId, List<string> skinIds)
{
    [JsonIgnore] public PlaceableItem? item { get; init; }
}

/// <summary>
/// A cabin's layout: <see cref="checkpointId"/> -1 is the current one, any other a saved template. A placed record
/// that this version cannot read or place is kept aside as it came, and written back with the layout.
/// </summary>
public sealed class UserPlacementData
{
    public Cabin cabin;
    public string name = "";
    public int checkpointId;
    [JsonIgnore] public List<PlacedItem>? placedItems;
    /// <summary>The JSON text of each placed record that cannot be read or placed here; it goes back after the others.</summary>
    [JsonIgnore] public List<string> keptItems = [];

    /// <summary>The wire form of the items: the placed ones, then the kept ones.</summary>
    [JsonProperty(nameof(placedItems))]
    public List<JToken>? wirePlacedItems
    {
        get => placedItems == null && keptItems.Count == 0
            ? null
            : [.. (placedItems ?? []).Select(i => JToken.FromObject(i)), .. keptItems.Select(KeptJson.Parse)];
        set => placedItems = value == null ? null : KeptJson.ReadEach<PlacedItem>(value, keptItems = [], "placed item");
    }
}
