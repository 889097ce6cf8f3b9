using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Unlock;
using CsvHelper;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.User;

/// <summary>One profile picture of the catalogue; the user may pick it once the server has unlocked it.</summary>
public sealed class UserAvatar
{
    public string id { get; set; } = "";
    public string name { get; set; } = "";

    public bool isUnlocked => UnlockManager.IsUnlocked(EntityType.Avatar, id);

    /// <summary>The picture's logical path in the asset package.</summary>
    public string picturePath => UserAvatarManager.PicturePath(id);
}

/// <summary>The avatar catalogue, read from the design data at every user-data load.</summary>
public static class UserAvatarManager
{
    public const string AvatarCsvPath = "UserAvatar/items.csv";

    public static List<UserAvatar> avatarList { get; private set; } = [];
    public static Dictionary<string, UserAvatar> avatarMap { get; private set; } = [];

    public static string PicturePath(string id) => "UserAvatar/Icons/" + id + ".svg";

    public static void Init() => Load(AppAssets.LoadText(AvatarCsvPath));

    /// <summary>Reads a catalogue text; a repeated id fails after the list was replaced and leaves the map as it was.</summary>
    public static void Load(string csv)
    {
        using var rows = CsvReader.FromText(csv, new CsvReaderOptions());
        var list = new List<UserAvatar>();
        rows.ReadHeader();
        while (rows.Read()) list.Add(new UserAvatar { id = rows.GetString("id"), name = rows.GetString("name") });
        avatarList = list;
        avatarMap = avatarList.ToDictionary(a => a.id, StringComparer.Ordinal);
    }
}
