namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;

/// <summary>The part of the body an accessory is worn on.</summary>
public enum AccessoryPivotType { hand = 0, holding = 1, back = 2, head = 3, inner_skin = 4, outer_skin = 5, ball_trail = 6 }

public static class AccessoryPivotTypeExtension
{
    public static string Text(this AccessoryPivotType tp) => tp switch
    {
        AccessoryPivotType.hand => "手部",
        AccessoryPivotType.holding => "手持",
        AccessoryPivotType.back => "背部",
        AccessoryPivotType.head => "头部",
        AccessoryPivotType.inner_skin => "内贴图",
        AccessoryPivotType.outer_skin => "外贴图",
        AccessoryPivotType.ball_trail => "小球轨迹",
        _ => throw new ArgumentOutOfRangeException(nameof(tp), tp, null),
    };
}

/// <summary>How rare a collectible is.</summary>
public enum Rarity { N = 0, R = 1, SR = 2, SSR = 3 }

/// <summary>Where hair, or a hat, sits on the creature's head; a hat hides hair it conflicts with.</summary>
public enum HairPosition { None = 0, Left = 4, Middle = 2, Right = 1, BothSides = 5 }

/// <summary>One accessory of the catalogue.</summary>
public sealed class TolvoAccessoryItem
{
    public string id = "";
    public string name = "";

    public AccessoryPivotType pivot;

    public Rarity rarity;

    /// <summary>Points it adds to the collection score of the creature's level.</summary>
    public int collectionDegree;

    public HairPosition hatPosition;

    public bool isUnlocked => Unlock.UnlockManager.IsUnlocked(Common.EntityType.AccessoryItem, id);
}

/// <summary>
/// What the creature wears: nine slots, each empty or one catalogue item. Hand and held items go left or right;
/// every other pivot has the slot of its own name.
/// </summary>
public sealed class TolvoAccessoryConfiguration
{
    public TolvoAccessoryItem? l_hand, r_hand, l_holding, r_holding, back, head, inner_skin, outer_skin, ball_trail;

    /// <summary>A configuration whose slots hold the same items as this one's.</summary>
    public TolvoAccessoryConfiguration Copy() => (TolvoAccessoryConfiguration)MemberwiseClone();
}
