/*
 * Checks how the challenge page collects a reward, labels it and finds its picture. The collection
 * test runs a real row against the backend and drives it through OnGain, the path a press on its
 * button stands for. The other two call the page's static helpers directly, without building a
 * page.
 */
using com.TolvoTech.Tolvo3D.Scripts.Assets;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Challenges;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using Tolvo.App.Tests.Economy;
using Tolvo.App.Tests.Profile;
using Tolvo.App.Tests.Services;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.HomeChallenges;

/// <summary>Collecting a challenge on the challenge page, against the real backend.</summary>
[Collection(AppStatics.Name)]
public sealed class ChallengePageTests : IDisposable
{
    readonly EconomyBackend backend = new();

    public void Dispose() => backend.Dispose();

    [Fact]
    public void A_refused_collection_keeps_the_row_open_and_says_so()
    {
        // Created before the run so that it is already listening when the refusal is announced.
        var toasts = new ToastLog();
        var r = backend.Run("13800000801", async () =>
        {
            var root = new Node("ChallengeScene");
            Runtime.AddRoot(root);
            root.AddComponent<UserStateMachineManager>();
            var page = ChallengePageView.Install(UIManager.Create(root, "ChallengePages"));
            await ChallengeSystem.Instance.Init();
            // Done here, but not on the backend: it refuses the confirmation.
            var record = ChallengeSystem.Instance.dailyChallenges.First();
            // Completes the daily challenge only on this side, which makes the row collectable
            // while the backend still sees it as unfinished.
            record.selected = record.completed = true;
            var parent = new Column();
            root.Add(parent);
            var row = ChallengeMissionItem.Create(parent);
            // The check and gain functions must be set before Initialize, since the row works out
            // its state and its collection through them.
            row.checkFunc = ChallengePageView.DailyChallengeMissionCheckFunc;
            row.gainFunc = page.DailyChallengeMissionGainFunc;
            row.Initialize(record, true);
            await Frame.NextFrame();
            await row.OnGain();
            await Frame.NextFrame();
            // Read inside the run, while the row is alive, and compared after it has ended.
            return (row.state, gain: row.gainButton.ActiveSelf, record.confirmed);
        });
        // The row is still collectable, its button is shown and the record is not confirmed, so
        // the user can try again.
        Assert.Equal((CompleteState.Completable, true, false), r);
        Assert.Contains("领取失败，请稍后再试", toasts.Shown);
    }

    /// <summary>
    /// Each reward with the count its tile must show. Only coins are doubled, 15 becoming 30;
    /// shards keep their number, and rewards without a count show 1.
    /// </summary>
    public static TheoryData<IEffect, int> Rewards => new()
    {
        { new AddCoinEffect(15), 30 },                  // the row promises double coins, and the backend pays them
        { new AddShardEffect(3), 3 },
        { new CompleteGoalEffect("focus"), 1 },         // no count of its own
        { new UnlockAvatarEffect("initial_green"), 1 },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void The_reward_tile_shows_what_the_row_promised(IEffect reward, int count) =>
        Assert.Equal(count, ChallengePageView.RewardTile(reward).count);

    [Fact]
    public void Every_challenge_of_the_catalogue_has_its_picture()
    {
        Support.TestPackage.Use();
        // Ids of several challenges can share the part between the underscores, and each such part
        // needs one picture, hence Distinct.
        var keys = new ChallengeDataLoader().LoadStaticChallenges()
            .Select(c => ChallengePageView.ExtractContentBetweenUnderscores(c.id)).Distinct().ToList();
        // Pins the number of pictures, and keeps the loop below from passing on an empty
        // catalogue.
        Assert.Equal(10, keys.Count);
        foreach (var key in keys) Assert.True(AddressableSpriteGetter.GetChallengeSprite(key) != null, "no picture for " + key);
    }
}
