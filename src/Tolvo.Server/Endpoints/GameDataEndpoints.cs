/*
 * Reads and writes the user's game data, outfit and look. Each setter checks the request first and
 * then replaces the stored value as a whole, so what the app leaves out is not kept from before.
 * Profile and cabin names live in the wallets table, while outfit and look are documents reached
 * through c.Doc and c.PutDoc. Saving a profile also feeds the counters and achievements.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Routing;
using Tolvo.Server.Http;
using Tolvo.Server.Rules;

namespace Tolvo.Server.Endpoints;

/// <summary>"/UserGameData/...", "/accessory/..." and "/customization/...": whole documents of the user.</summary>
internal static class GameDataEndpoints
{
    /// <summary>
    /// The names double as a rule: /accessory/set compares the end of a slot name with an item's
    /// pivot.
    /// </summary>
    private static readonly string[] Slots = ["l_hand", "r_hand", "l_holding", "r_holding", "back", "head", "inner_skin", "outer_skin", "ball_trail"];

    private static JsonObject AccessoryJson(Content.Accessory a) => new()
    {
        ["id"] = a.Id, ["name"] = a.Name, ["pivot"] = a.Pivot, ["rarity"] = a.Rarity,
        ["collectionDegree"] = a.CollectionDegree, ["hatPosition"] = a.HatPosition, ["isUnlocked"] = true,
    };

    /// <summary>
    /// Gives each slot an explicit null, so the answer has the same keys whether or not anything is
    /// worn.
    /// </summary>
    private static JsonObject EmptyConf()
    {
        var conf = new JsonObject();
        foreach (var slot in Slots) conf[slot] = null;
        return conf;
    }

    public static void Map(RouteGroupBuilder g, Api api)
    {
        g.Get("/UserGameData/GetUserGameData", api, Access.User, Wallet.GameData);

        // Only the profile and the cabin names come from the app; balances, load and effects are the server's.
        g.Post("/UserGameData/SetUserGameData", api, Access.User, c =>
        {
            var body = c.BodyObject;
            var profile = Profile.Check(c, body["profile"]);
            var cabins = new JsonObject();
            // Without cabinName the object stays empty, and the UPDATE then replaces the saved
            // names with it.
            if (body["cabinName"] is not null)
                foreach (var (cabin, name) in Wire.Obj(body["cabinName"], "cabinName"))
                    cabins[Wallet.CabinName(cabin)] = Profile.CleanText(c, name, "cabinName", 12);
            c.Db.Exec("UPDATE wallets SET profile=$2, cabin_name=$3 WHERE user_id=$1", c.Uid, profile.ToJsonString(), cabins.ToJsonString());
            // Evaluate comes after this so that it sees the counters of the profile just saved.
            Counters.SetUserInfo(c, Profile.Eighths(profile));
            Achievements.Evaluate(c);
            return null;
        });

        g.Get("/accessory/get", api, Access.User, c => c.Doc("accessory", "conf") ?? EmptyConf());

        g.Post("/accessory/set", api, Access.User, c =>
        {
            var body = c.BodyObject;
            var conf = EmptyConf();
            // Walks the known slots rather than the body, so other keys are ignored. A slot that
            // is missing or null ends up empty.
            foreach (var slot in Slots)
            {
                if (body[slot] is null) continue;
                var id = Wire.Str(Wire.Obj(body[slot], slot)["id"], "id");
                if (!c.T.Accessories.TryGetValue(id, out var item)) throw ApiError.Bad($"没有这件装扮: {id}");
                // Matches by suffix: a pivot of "hand" would fit l_hand and r_hand but not
                // l_holding.
                if (!slot.EndsWith(item.Pivot, StringComparison.Ordinal)) throw ApiError.Bad($"{id} 不能戴在 {slot}");
                if (!Wallet.IsUnlocked(c, "AccessoryItem", id) && !c.Privileged) throw ApiError.Bad($"尚未拥有 {item.Name}");
                // Built from the content table, so of what the app sent only the id has an effect.
                conf[slot] = AccessoryJson(item);
            }
            c.PutDoc("accessory", "conf", conf);
            return null;
        });

        g.Get("/customization/get", api, Access.User, c =>
            c.Doc("customization", "data") ?? new JsonObject { ["conf"] = null, ["answerIdMap"] = new JsonObject() });

        // Changing the look of a settled creature spends a Reset Code; saving the same look again is free.
        g.Post("/customization/set", api, Access.User, c =>
        {
            var body = c.BodyObject;
            Limits.Shape(body["conf"], "形象设置", 256, 256, 256);
            Limits.Shape(body["answerIdMap"], "问卷回答", 256, 256, 256);
            // Missing parts get the same defaults on each save, which lets the comparison below
            // treat equal looks as equal. The clones are needed because a JsonNode can have only
            // one parent.
            var data = new JsonObject
            {
                ["conf"] = body["conf"] is null ? null : Wire.Obj(body["conf"], "conf").DeepClone(),
                ["answerIdMap"] = body["answerIdMap"] is null ? new JsonObject() : Wire.Obj(body["answerIdMap"], "answerIdMap").DeepClone(),
            };
            var stored = c.Doc("customization", "data");
            if (JsonNode.DeepEquals(stored, data)) return null;
            // Comes after the equality test, so an unchanged look costs nothing, and before the
            // write, so the item is taken first. In a state other than "Normal" no item is taken.
            if (c.User!.State == "Normal") Wallet.TakeItem(c, c.A.ResetCodeItem, 1);
            c.PutDoc("customization", "data", data);
            return null;
        });
    }
}
