using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Unlock;

/// <summary>One unlocked entity as the backend lists it.</summary>
public sealed record UserUnlockRecord(Entity entity, Instant unlockedAt);

/// <summary>
/// The client's copy of what the server has unlocked for the user, keyed by the entity's text ("Cabin/Exercise").
/// It is only ever replaced whole, so a reader sees the old list or the new one.
/// </summary>
public static class UnlockManager
{
    public static Dictionary<string, UserUnlockRecord> records { get; private set; } = [];

    /// <summary>Replaces the registry with the server's list; on failure the old list stays.</summary>
    public static async Task Refresh()
    {
        var list = await ApiClient.Unlock.GetAll<UserUnlockRecord>() ?? [];
        records = list.ToDictionary(r => r.entity.ToString(), StringComparer.Ordinal);
        if (AchievementSystem.HasInstance && AchievementSystem.Instance.isInitialized) AchievementSystem.Instance.RefreshCurrentLevel();
    }

    /// <summary>Everything counts as unlocked in the developer cheat mode.</summary>
    public static bool IsUnlocked(EntityType type, string id) =>
        Settings.Instance.isCheatMode || records.ContainsKey(new Entity(type, id).ToString());

    public static bool IsCabinUnlocked(Cabin cabin) => IsUnlocked(EntityType.Cabin, cabin.ToString());

    public static void ClearCache() => records = [];

    /// <summary>A registry as the backend would fill it, for tests of what reads it.</summary>
    internal static void SetForTests(IEnumerable<Entity> unlocked) =>
        records = unlocked.ToDictionary(e => e.ToString(), e => new UserUnlockRecord(e, NodaTime.Instant.FromUnixTimeSeconds(0)), StringComparer.Ordinal);
}
