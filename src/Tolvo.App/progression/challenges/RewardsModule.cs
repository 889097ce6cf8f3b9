using com.TolvoTech.Tolvo3D.Scripts.Core;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Challenges;

/// <summary>What the challenges, the sign-in calendar and the raffle add to each user-data load and to logout.</summary>
public static class RewardsModule
{
    public static void Register() => GlobalInitializer.AddUserModule("Challenge", () => ChallengeSystem.Instance.Init());

    /// <summary>At logout the next account starts with empty challenges; the tables stay, they are the same for all.</summary>
    public static void Unload() => ChallengeSystem.DestroySingleton();
}
