/*
 * Defines a two-part key for unlockable things, plus the display text and unlock check for cabins.
 * As a record, Entity compares by type and id, so neither should change while an instance serves
 * as a dictionary key.
 */
using com.TolvoTech.Tolvo3D.Scripts.Utils;

namespace com.TolvoTech.Tolvo3D.Scripts.Common;

/// <summary>The typed id of an unlockable thing; its text form "Type/id" is its key.</summary>
public sealed record Entity
{
    public EntityType type;
    public string id;

    /// <summary>
    /// Tells Json.NET which constructor to use, since two of them take arguments.
    /// </summary>
    [Newtonsoft.Json.JsonConstructor]
    public Entity(EntityType type, string id)
    {
        this.type = type;
        this.id = id;
    }

    public Entity(string type, string id) : this(EnumOperate.ParseEnum<EntityType>(type), id) { }

    public override string ToString() => type + "/" + id;
}

public static class CabinNameExtension
{
    public static string Text(this Cabin cabin) => cabin switch
    {
        Cabin.Exercise => "运动舱",
        Cabin.Focus => "专注舱",
        Cabin.Sleep => "休息舱",
        _ => throw new ArgumentOutOfRangeException(nameof(cabin), cabin, null),
    };

    public static bool isUnlocked(this Cabin cabin) => Modules.Unlock.UnlockManager.IsCabinUnlocked(cabin);
}
