namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

/// <summary>One award popup or one reward tile; the grid merges tiles by <see cref="iconId"/>.</summary>
public sealed record AwardUIEffectItemData
{
    public AwardUIEffectItemData() { }

    public AwardUIEffectItemData(string title, string description, string iconId, int count, Action? onFinished)
    {
        this.title = title;
        this.description = description;
        this.iconId = iconId;
        this.count = count;
        this.onFinished = onFinished;
    }

    public string title { get; init; } = "";
    public string description { get; init; } = "";
    public string iconId { get; init; } = "";
    public int count { get; init; }
    public Action? onFinished { get; init; }
}

/// <summary>Where the achievement badges and the reward icons live in the package.</summary>
public static class RewardPictures
{
    public static string Achievement(string id) => "Achievement/Icons/" + id + ".svg";

    /// <summary>Coins and shards are currencies; anything else is a game item.</summary>
    public static string Reward(string iconId) => iconId switch
    {
        "gold" or "shard" => "Currency/Icons/" + iconId + ".svg",
        _ => "GameItem/Icons/" + iconId + ".svg",
    };
}
