using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoCustomization;

/// <summary>The hair table: which part of the head each hair model covers.</summary>
public static class HairTable
{
    public const string AssetPath = "Customization/hairs.csv";

    public static Dictionary<HairType, HairInfo> HairInfoMap { get; private set; } = [];

    public static void Load() => HairInfoMap = Parse(AppAssets.LoadText(AssetPath));

    public static Dictionary<HairType, HairInfo> Parse(string csv)
    {
        var map = new Dictionary<HairType, HairInfo>();
        foreach (var line in csv.Split('\n').Skip(1).Select(l => l.Trim()).Where(l => l.Length > 0))
        {
            var cells = line.Split(',');
            if (cells.Length < 2) throw new InvalidDataException($"{AssetPath}: a row needs an id and a position: '{line}'");
            var info = new HairInfo { id = Enum.Parse<HairType>(cells[0].Trim()), position = Enum.Parse<HairPosition>(cells[1].Trim()) };
            map[info.id] = info;
        }
        return map;
    }
}
