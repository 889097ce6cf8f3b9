/*
 * Checks the monthly reward track when one tier is already claimed and a higher one is collected.
 * Points, the early claim and the user data come first, then the challenge system and the track
 * are loaded, so the track sees tier one as completed. States, visible texts and coins are
 * captured before and after the press inside backend.Run, and the assertions compare them once it
 * has returned.
 */
using com.TolvoTech.Tolvo3D.Scripts.Modules.Challenges;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using Tolvo.App.Tests.Economy;
using Tolvo.App.Tests.Services;
using Tolvo.Engine;
using Tolvo.Engine.UI;
using static Tolvo.App.Tests.Economy.EconomyBackend;

namespace Tolvo.App.Tests.Rewards;

/// <summary>The monthly point-reward track against the real backend.</summary>
[Collection(AppStatics.Name)]
public sealed class PointTrackTests : IDisposable
{
    readonly EconomyBackend backend = new();

    public void Dispose()
    {
        // The singleton is static and would carry this test's challenge state into the next one,
        // so it is destroyed explicitly along with the backend.
        ChallengeSystem.DestroySingleton();
        backend.Dispose();
    }

    [Fact]
    public void With_four_points_and_tier_one_claimed_collecting_tier_three_pays_two_and_three_in_one_grid()
    {
        var r = backend.Run("13800000501", async () =>
        {
            await ApiClient.GameItem.UseEffect("AddChallengePoint(4)");
            await ApiClient.Achievement.GainRewards(1);
            await com.TolvoTech.Tolvo3D.Scripts.Modules.User.UserManager.Instance.GetUserGameData();
            await ChallengeSystem.Instance.Init();
            // Taken after tier one has been claimed, so an equal figure at the end shows that its
            // coins were not paid a second time.
            var coins = Coins;
            var root = new Node("TrackScene");
            Runtime.AddRoot(root);
            var layer = new Box { Name = "TrackLayer", Anchor = Anchors.Fill, Padding = new Thickness(48, 120, 48, 0) };
            UILayers.Root.Add(layer);
            var track = MonthlyChallengeAwardTrack.Create(layer);
            await track.LoadMonthlyChallengeAward();
            await Settle();
            var before = track.monthlyChallengeAwardItems.Select(i => i.state).ToArray();
            var top = track.monthlyAwardContent.Children[0].GetComponent<MonthlyChallengeAwardItem>()!.data.point;

            // Index 2 is tier three. Tier two is still unclaimed at this point and is collected by
            // the same press.
            await track.monthlyChallengeAwardItems[2].OnGain();
            await Settle();
            var grid = Visible();
            UIRenderer.SavePng(UILayers.Root, Path.Combine(GalleryFolder, "point-track.png"), 0.5f);
            return (before, top, grid, claimed: await ApiClient.Achievement.GetChallengeReward(), coins, after: Coins,
                states: track.monthlyChallengeAwardItems.Select(i => i.state).ToArray());
        });
        // Four points reach tiers one to four: the first is already claimed, the next three can be
        // collected and the fifth is out of reach.
        Assert.Equal([CompleteState.Completed, CompleteState.Completable, CompleteState.Completable, CompleteState.Completable, CompleteState.Incomplete],
            r.before.Take(5));
        // The first child on screen carries a point value equal to the number of tiers, so the
        // display runs from the highest tier down, whereas monthlyChallengeAwardItems starts at
        // tier one.
        Assert.Equal(r.before.Length, r.top);
        Assert.Equal([1, 2, 3], r.claimed!.Order());
        Assert.Contains("x20", r.grid);
        Assert.Contains("x1", r.grid);
        // Tier one's 50 coins stand only on its own row: it is not paid or shown again.
        Assert.Single(r.grid, t => t == "x50");
        Assert.Equal(r.coins, r.after);
        // Tier four had enough points too, but lies above the pressed tier and so stays
        // collectable.
        Assert.Equal([CompleteState.Completed, CompleteState.Completed, CompleteState.Completed, CompleteState.Completable], r.states.Take(4));
    }
}
