/*
 * Checks an uploaded profile and measures how much of it is filled in. Check builds a new object
 * from the keys it knows, so other uploaded fields are dropped, missing ones get a default, and
 * the first broken rule throws. CleanText holds the rule for a single text, and its name table
 * also covers texts outside the profile, such as a cabin name.
 */
using System.Text.Json.Nodes;
using Tolvo.Server.Http;

namespace Tolvo.Server.Rules;

/// <summary>The user's profile as the app uploads it: checked texts, an owned avatar, and how complete it is.</summary>
internal static class Profile
{
    private static readonly string[] ProfileTexts = ["nickName", "introduction", "luckyColor", "mbti", "lifeStage"];
    private static readonly string[] Genders = ["female", "male", "other"];

    /// <summary>What a refusal calls each text.</summary>
    private static readonly Dictionary<string, string> Names = new()
    {
        ["nickName"] = "昵称", ["introduction"] = "个性签名", ["luckyColor"] = "幸运色", ["mbti"] = "MBTI", ["lifeStage"] = "人生阶段",
        ["target"] = "目标", ["cabinName"] = "舱室名称", ["name"] = "布局名称",
    };

    /// <summary>Refuses text that holds a refused word (1501) or runs too long.</summary>
    public static string CleanText(Ctx c, JsonNode? node, string what, int max)
    {
        // The key is looked up for the wording of a refusal; a key without a name is passed on as
        // it is.
        var text = Limits.Text(node, Names.GetValueOrDefault(what, what), max);
        // Matches inside longer words and ignores case, so a short refused word also blocks
        // harmless text that contains it.
        if (c.T.RefusedWords.Any(w => text.Contains(w, StringComparison.OrdinalIgnoreCase)))
            throw new ApiError(Codes.IllegalInput, "内容包含不当词汇，请修改");
        return text;
    }

    public static JsonObject Check(Ctx c, JsonNode? node)
    {
        var profile = Wire.Obj(node, "profile");
        var clean = new JsonObject();
        // A missing avatar becomes the first starting one, which NewAccount unlocks for every
        // account it sets up.
        var avatar = Wire.StrOrNull(profile["avatar"]) ?? c.A.NewAccount.Avatars[0];
        if (!Wallet.IsUnlocked(c, "Avatar", avatar) && !c.Privileged) throw ApiError.Bad("尚未解锁这个头像");
        clean["avatar"] = avatar;
        foreach (var key in ProfileTexts) clean[key] = CleanText(c, profile[key], key, key == "introduction" ? 120 : 24);
        clean["birthday"] = profile["birthday"] is null ? "0001-01-01" : Wire.Text(Wire.ParseDate(profile["birthday"], "birthday"));
        var gender = Wire.StrOrNull(profile["gender"]) ?? "female";
        // Only a missing gender gets the default; an unknown value is refused.
        clean["gender"] = Genders.Contains(gender) ? gender : throw ApiError.Bad("gender 无效");
        var target = profile["target"] is null ? [] : Wire.Arr(profile["target"], "target");
        if (target.Count > 20) throw ApiError.Bad("目标过多");
        clean["target"] = Wire.ToArray(target.Select(t => (JsonNode)JsonValue.Create(CleanText(c, t, "target", 24))));
        return clean;
    }

    /// <summary>
    /// Ranges from 2 to 8: a fixed 2, one for each of the five texts that is not empty, and one for
    /// a target list with entries. A profile with only a nickname gives 3.
    /// </summary>
    public static int Eighths(JsonObject profile) =>
        2 + ProfileTexts.Count(k => Wire.StrOrNull(profile[k]) is { Length: > 0 }) + (profile["target"] is JsonArray { Count: > 0 } ? 1 : 0);
}
