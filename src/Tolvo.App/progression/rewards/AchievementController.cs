using com.TolvoTech.Tolvo3D.Scripts.Common;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

/// <summary>
/// Turns every announced achievement into its popup. It outlives sign-ins and takes the announcements of each
/// new user's achievement system, so rewards keep showing after a sign-out and a sign-in.
/// </summary>
public sealed class AchievementController : SingletonComponent<AchievementController>
{
    protected override void Awake()
    {
        base.Awake();
        AchievementSystem.Starting += Attach;
        if (AchievementSystem.HasInstance) Attach(AchievementSystem.Instance);
    }

    protected override void OnDestroy()
    {
        AchievementSystem.Starting -= Attach;
        base.OnDestroy();
    }

    static void Attach(AchievementSystem system)
    {
        system.onAchievementsUnlocked = OnUnlocked;
        LevelUpTipPageController.Prepare();
    }

    static void OnUnlocked(List<UserAchievement> list) => AwardController.Instance.OnGainAchievement(list);
}
