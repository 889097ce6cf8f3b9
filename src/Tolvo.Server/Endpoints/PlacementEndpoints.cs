/*
 * Stores cabin layouts as documents of kind "placement", one for each cabin and checkpoint. Saving
 * runs CheckOwned over the pieces before anything is written, then files the layout under the text
 * made by Key. Deleting builds the same key, and the searches rely on its cabin prefix or on the
 * checkpointId inside the document, so key and content must agree.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Routing;
using Tolvo.Server.Http;
using Tolvo.Server.Rules;

namespace Tolvo.Server.Endpoints;

/// <summary>"/placement/...": the cabins' current layouts (checkpoint -1) and saved templates.</summary>
internal static class PlacementEndpoints
{
    private const string Kind = "placement";
    private const string Teleporter = "tolvo_teleporter";

    /// <summary>
    /// Pads the number to six digits, so 12 gives "000012" and -1 gives "-000001". Changing the
    /// format would leave saved layouts out of reach of save and delete.
    /// </summary>
    private static string Key(string cabin, int checkpoint) => cabin + "/" + checkpoint.ToString("D6", CultureInfo.InvariantCulture);

    /// <summary>Every placed piece must be owned in the chosen skin (the teleporter and default skins excepted).</summary>
    private static void CheckOwned(Ctx c, JsonArray items)
    {
        if (items.Count > Limits.PlacedPieces) throw ApiError.Bad("家具过多");
        foreach (var node in items)
        {
            var placed = Wire.Obj(node, "placed item");
            Limits.Shape(placed, "摆放的家具", 128, 16, 32);
            var itemId = Wire.Str(placed["itemId"], "itemId");
            var skinId = Wire.Str(placed["skinId"], "skinId");
            Wire.Obj(placed["location"], "location");
            // Piece and skin must exist in the table even for a privileged caller or the
            // teleporter, since the exemption comes only after these two checks.
            if (!c.T.Placeables.TryGetValue(itemId, out var item)) throw ApiError.Bad($"没有这件家具: {itemId}");
            if (!item.Skins.ContainsKey(skinId)) throw ApiError.Bad($"{item.Name} 没有这个皮肤");
            if (c.Privileged || itemId == Teleporter) continue;
            // A special piece is owned skin by skin, with its default skin free: piece "a" in skin
            // "b" needs the unlock "a.b". For other pieces one unlock of the piece covers
            // whichever of its skins is chosen.
            var owned = item.IsSpecial
                ? skinId == item.DefaultSkin || Wallet.IsUnlocked(c, "PlaceableItemSkin", itemId + "." + skinId)
                : Wallet.IsUnlocked(c, "PlaceableItem", itemId);
            if (!owned) throw ApiError.Bad($"尚未拥有 {item.Name}");
        }
    }

    public static void Map(RouteGroupBuilder g, Api api)
    {
        g.Post("/placement/save", api, Access.User, c =>
        {
            var body = c.BodyObject;
            var cabin = Wallet.CabinName(Wire.Str(body["cabin"], "cabin"));
            var checkpoint = Wire.Int(body["checkpointId"], "checkpointId");
            if (checkpoint is < -1 or > 999) throw ApiError.Bad("checkpointId 无效");
            var items = body["placedItems"] is null ? [] : Wire.Arr(body["placedItems"], "placedItems");
            // Must stay ahead of PutDoc, as it throws on the first piece that fails and so keeps
            // the layout from being stored.
            CheckOwned(c, items);
            var layout = new JsonObject
            {
                ["cabin"] = cabin,
                ["name"] = Profile.CleanText(c, body["name"], "name", 24),
                ["checkpointId"] = checkpoint,
                ["placedItems"] = items.DeepClone(),
            };
            c.PutDoc(Kind, Key(cabin, checkpoint), layout);
            return null;
        });

        g.Post("/placement/delete", api, Access.User, c =>
        {
            var cabin = Wallet.CabinName(c.Query("cabinName"));
            // A missing checkpointId becomes int.MinValue, which lies outside the -1 to 999 that
            // save accepts, so the key matches no saved layout.
            c.DeleteDoc(Kind, Key(cabin, c.QueryInt("checkpointId", int.MinValue)));
            return null;
        });

        g.Get("/placement/find", api, Access.User, c =>
        {
            // No cabinName means layouts of all cabins. The slash in the prefix keeps one cabin's
            // name from matching a longer name that starts with it.
            var cabin = c.QueryOrNull("cabinName") is { } name ? Wallet.CabinName(name) : null;
            return Wire.ToArray(c.Docs(Kind).Where(d => cabin is null || d.Key.StartsWith(cabin + "/", StringComparison.Ordinal)).Select(d => d.Json));
        });

        g.Get("/placement/find-cabin-info", api, Access.User, c =>
        {
            var map = new JsonObject();
            // Looks only at current layouts and maps each item id to a cabin. If an id is placed
            // more than once, the first layout that c.Docs yields wins.
            foreach (var (key, json) in c.Docs(Kind).Where(d => Wire.Num(d.Json["checkpointId"]) == -1))
                foreach (var placed in json["placedItems"]!.AsArray())
                    if (Wire.StrOrNull(placed?["itemId"]) is { } id && !map.ContainsKey(id)) map[id] = json["cabin"]!.DeepClone();
            return map;
        });
    }
}
