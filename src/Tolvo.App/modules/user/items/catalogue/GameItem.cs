using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Items;

/// <summary>A kind of item the user can own and use; using one applies <see cref="effect"/>.</summary>
public sealed class GameItem
{
    public string id = "";
    public string name = "";
    public string description = "";

    /// <summary>None when <see cref="effectStr"/> is blank: using such an item only consumes it.</summary>
    public IEffect? effect;

    public string effectStr = "";
}

/// <summary>A game item on sale for coins; its id is the item's.</summary>
public sealed class GameItemCommodity
{
    public string gameItemId = "";

    /// <summary>Coins for one item.</summary>
    public int price;

    public GameItem gameItem = null!;

    /// <summary>Listed on the store page; an unlisted commodity can still be bought.</summary>
    public bool showInStore;
}

/// <summary>An offer of the shard store: one purchase grants <see cref="effect"/>.</summary>
public sealed class ShardCommodity
{
    public string id = "";
    public string effectStr = "";

    /// <summary>Shards for one purchase.</summary>
    public int price;

    public IEffect? effect;
}
