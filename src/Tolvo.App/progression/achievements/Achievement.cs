using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using Newtonsoft.Json;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

/// <summary>One achievement as the design table defines it, with its condition, its chain and the user's record.</summary>
public sealed class Achievement
{
    /// <summary>The table's groups; the names are the table's spellings.</summary>
    public enum Tag { todo = 0, exercise = 1, focus = 2, sleep = 3, action = 4, level = 5 }

    public string id = "";
    public int sequenceNum;
    public string name = "";
    public string description = "";
    public Tag tag;
    public string rewardStr = "";
    public IEffect? rewardEffect;
    public Criterion criterion = null!;
    public string parentId = "";
    public Achievement? parent;
    public Achievement? child;
    public bool isHidden;
    public bool isAchieved;
    public UserAchievement? userAchievement;

    public override string ToString() => id;
}

/// <summary>An achievement the backend has unlocked for the user.</summary>
public sealed record UserAchievement
{
    public string achievementId { get; init; } = "";
    public Instant timestamp { get; init; }
    public bool confirmed { get; set; }

    [JsonIgnore]
    public Achievement? achievement { get; set; }

    public UserAchievement() { }

    public UserAchievement(string achievementId, Instant timestamp)
    {
        this.achievementId = achievementId;
        this.timestamp = timestamp;
    }
}
