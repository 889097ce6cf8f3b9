using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

/// <summary>
/// The achievements: their definitions, what the backend has unlocked for the user, the event that announces the
/// unconfirmed ones, confirmation with its reward, and the creature's level.
/// </summary>
public sealed partial class AchievementSystem : Singleton<AchievementSystem>
{
    public delegate void AchievementsUnlockedCallback(List<UserAchievement> achievements);

    public Dictionary<string, Achievement> achievements { get; private set; } = new(StringComparer.Ordinal);
    public Dictionary<string, UserAchievement> userAchievements { get; private set; } = new(StringComparer.Ordinal);
    public List<Achievement> levels { get; private set; } = [];
    public bool isInitialized { get; private set; }

    /// <summary>Raised with every achievement still unconfirmed, at each refresh.</summary>
    public AchievementsUnlockedCallback? onAchievementsUnlocked;

    /// <summary>Raised as a new user's achievements start loading, before the first announcement.</summary>
    public static event Action<AchievementSystem>? Starting;

    /// <summary>Ids confirmed in this sign-in; a refresh that crossed the confirmation does not announce them again.</summary>
    readonly HashSet<string> confirmedIds = new(StringComparer.Ordinal);

    public async Task Init()
    {
        Starting?.Invoke(this);
        LoadDefinitions();
        await RefreshUserAchievements();
        RefreshCurrentLevel();
        Log.Info("AchievementSystem initialized");
        isInitialized = true;
    }

    /// <summary>The definitions of the design table and the level steps among them.</summary>
    public void LoadDefinitions()
    {
        achievements = new AchievementDataLoader().LoadStaticAchievements();
        levels = achievements.Values.Where(a => a.tag == Achievement.Tag.level)
            .OrderBy(a => a.id, StringComparer.Ordinal).ToList();
    }

    /// <summary>Counters first, then the user's achievements; raises the event with the unconfirmed ones.</summary>
    public async Task RefreshUserAchievements()
    {
        await CounterManager.Instance.RefreshCounters();
        var fetched = await ApiClient.Achievement.GetUserAchievements<UserAchievement>() ?? [];
        var map = fetched.ToDictionary(u => u.achievementId, StringComparer.Ordinal);
        userAchievements = map;
        foreach (var a in achievements.Values)
        {
            a.userAchievement = map.GetValueOrDefault(a.id);
            if (a.userAchievement != null) a.userAchievement.achievement = a;
            a.isAchieved = a.userAchievement != null;
        }
        OnUnlockAchievements(fetched.Where(u => !u.confirmed && !confirmedIds.Contains(u.achievementId)).ToList());
        Log.Info("Achievement Progress: \n" + string.Join("\n",
            achievements.Values.Select(a => a.id + " " + a.criterion.Progress.ToString(CultureInfo.InvariantCulture))));
    }

    /// <summary>
    /// Stores and links the achievements and announces them. One the client has no definition for (a newer
    /// backend) is logged and left out, so it cannot stop the others from being shown.
    /// </summary>
    public void OnUnlockAchievements(List<UserAchievement>? list)
    {
        if (list == null || list.Count == 0) return;
        var known = new List<UserAchievement>(list.Count);
        foreach (var ua in list)
        {
            userAchievements[ua.achievementId] = ua;
            if (!achievements.TryGetValue(ua.achievementId, out var a))
            {
                Log.Error("[AchievementSystem] unknown achievement from the server: " + ua.achievementId);
                continue;
            }
            ua.achievement = a;
            a.userAchievement = ua;
            a.isAchieved = true;
            known.Add(ua);
        }
        if (known.Count > 0) onAchievementsUnlocked?.Invoke(known);
    }

    public void OnUnlockAchievement(UserAchievement achievement) => OnUnlockAchievements([achievement]);

    /// <summary>Unconfirmed and linked, level achievements left out, in the backend's order.</summary>
    public List<UserAchievement> GetUnconfirmedAchievements() =>
        userAchievements.Values.Where(u => !u.confirmed && u.achievement is { tag: not Achievement.Tag.level })
            .OrderBy(u => u.achievement!.sequenceNum).ToList();

    /// <summary>
    /// Confirms once: the flag is set before the request, so a second close of the same popup sends nothing. A failed
    /// request leaves the backend's record unconfirmed, and the next refresh brings the popup back.
    /// </summary>
    public async Task ConfirmAchievement(UserAchievement ua)
    {
        if (ua.confirmed) return;
        ua.confirmed = true;
        confirmedIds.Add(ua.achievementId);
        try
        {
            await ApiClient.Achievement.ConfirmAchievement(ua.achievementId);
        }
        catch
        {
            confirmedIds.Remove(ua.achievementId);
            throw;
        }
        if (ua.achievement?.rewardEffect is { } reward) await reward.Apply();
        Analytics.Event("AchievementUnlocked", new Dictionary<string, object?>
        {
            ["userId"] = UserManager.user?.id,
            ["achievementId"] = ua.achievementId,
        });
    }

    /// <summary>The latest achieved step of each chain.</summary>
    public List<Achievement> GetAchieved() =>
        achievements.Values.Where(a => a.isAchieved && a.child is not { isAchieved: true }).OrderBy(a => a.sequenceNum).ToList();

    /// <summary>The next step of each chain still to reach.</summary>
    public List<Achievement> GetUnachieved() =>
        achievements.Values.Where(a => !a.isAchieved && a.parent is not { isAchieved: false }).OrderBy(a => a.sequenceNum).ToList();
}
