/*
 * Turns the hair CSV into a lookup from hair model to covered head part: Load hands the asset's
 * text to Parse, which converts each cell through Member and throws on the first bad one.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoCustomization;

/// <summary>The hair table: which part of the head each hair model covers.</summary>
public static class HairTable
{
    public const string AssetPath = "Customization/hairs.csv";

    public static Dictionary<HairType, HairInfo> HairInfoMap { get; private set; } = [];

    /// <summary>
    /// The map is replaced only after Parse returns, so a bad table throws and leaves the earlier
    /// map in place.
    /// </summary>
    public static void Load() => HairInfoMap = Parse(AppAssets.LoadText(AssetPath));

    /// <summary>Columns "id" and "position" by header, each a member name or number; a repeated id fails.</summary>
    public static Dictionary<HairType, HairInfo> Parse(string csv)
    {
        var map = new Dictionary<HairType, HairInfo>();
        foreach (var info in DesignTable.Read(csv, AssetPath, row => new HairInfo
        {
            id = Member<HairType>(row, "id"),
            position = Member<HairPosition>(row, "position"),
        }))
            if (!map.TryAdd(info.id, info)) throw new InvalidDataException($"{AssetPath}: the hair {info.id} has two rows");
        return map;
    }

    static TEnum Member<TEnum>(DesignTable.Row row, string column) where TEnum : struct, Enum
    {
        var text = row.Text(column).Trim();
        // TryParse takes digits too, so a HairType of "9" parses and only IsDefined rejects it;
        // HairPosition is exempt because a combination of its bits need not be a named member.
        return Enum.TryParse<TEnum>(text, ignoreCase: false, out var value) && (Enum.IsDefined(value) || typeof(TEnum) == typeof(HairPosition))
            ? value
            : throw new InvalidDataException($"{row.Where}: \"{text}\" in the column \"{column}\" is not a {typeof(TEnum).Name}");
    }
}
