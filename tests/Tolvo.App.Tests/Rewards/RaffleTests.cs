/*
 * Drives the raffle pages through taps on their visible labels and reads the outcome from the page
 * objects, the inventory and the coin balance. OpenRaffle builds the page for both tests, and
 * UntilRevealed paces the first one through the card animations. Each test collects its
 * observations in a tuple inside backend.Run and asserts on them afterwards. The first follows a
 * ten-draw from the ticket offer to the history, the second compares the prize list with the card
 * pool.
 */
using com.TolvoTech.Tolvo3D.Scripts.Modules.DrawCard;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using Tolvo.App.Tests.Economy;
using Tolvo.App.Tests.Services;
using Tolvo.Engine;
using Tolvo.Engine.UI;
using static Tolvo.App.Tests.Economy.EconomyBackend;

namespace Tolvo.App.Tests.Rewards;

/// <summary>The raffle against the real backend: buying missing tickets, the one-by-one reveal, and the history.</summary>
[Collection(AppStatics.Name)]
public sealed class RaffleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no tickets, coins or drawn cards
    /// pass from one test to the other through this field.
    /// </summary>
    readonly EconomyBackend backend = new();

    public void Dispose() => backend.Dispose();

    /// <summary>Waits until the result panel has revealed a card and waits for "下一张", or has shown the grid.</summary>
    static async Task UntilRevealed(RaffleResultPageView panel, int cards)
    {
        // Polls once per frame and gives up after 2000 frames, so a stuck animation fails the test
        // instead of hanging it.
        for (var i = 0; i < 2000; i++)
        {
            // Read again on each pass, because the panel's cards change between the single-card
            // view and the grid.
            var items = panel.cardItems;
            // With one card the next button must also be enabled, or the following tap could come
            // too early. The grid of ten has no such step, so finished animations are enough
            // there.
            if (items.Count == cards && items.All(c => c.animCompleted.Task.IsCompleted)
                && (cards > 1 || !panel.playNextButton.Disabled)) return;
            await Frame.NextFrame();
        }
        throw new TimeoutException("the cards were not revealed");
    }

    static async Task<RaffleMainPageView> OpenRaffle()
    {
        var root = new Node("RaffleScene");
        Runtime.AddRoot(root);
        var page = RaffleMainPageView.Install(UIManager.Create(root, "RafflePages"));
        await Frame.NextFrame();
        await page.Initialize();
        await Settle();
        return page;
    }

    [Fact]
    public void Three_tickets_offer_seven_the_cards_turn_one_by_one_and_duplicates_show_their_shards_here_and_in_the_history()
    {
        var r = backend.Run("13800000301", async () =>
        {
            // Thirty cards drawn beforehand, so that the next ten hold duplicates.
            await ApiClient.GameItem.UseEffect("AddGameItem(\"Lottery Ticket\", 30)");
            await DrawCardSystem.Init();
            // Three draws of ten use up the thirty tickets, leaving none before the three below
            // are added.
            for (var i = 0; i < 3; i++) await DrawCardSystem.DrawCard(CardPoolID.StandardPlaceable, 10);
            await ApiClient.GameItem.UseEffect("AddGameItem(\"Lottery Ticket\", 3)");
            // Adds the difference to the current balance, so the test has 210 coins whatever the
            // account held before. That is exactly seven tickets at 30 each.
            await AddCoins(210 - (int)Coins);
            var page = await OpenRaffle();
            UIRenderer.SavePng(UILayers.Root, Path.Combine(GalleryFolder, "raffle.png"), 0.5f);

            await Tap("许愿十次");
            var offer = Visible();
            await Tap("确定");
            var panel = page.resultPage;
            await UntilRevealed(panel, 1);
            // Single throws unless the panel holds exactly one card, which checks the one-by-one
            // reveal as well. The reference is kept so that the card's removal can be tested
            // later.
            var first = panel.cardItems.Single();
            UIRenderer.SavePng(UILayers.Root, Path.Combine(GalleryFolder, "raffle-card.png"), 0.5f);
            await Tap("下一张");
            await UntilRevealed(panel, 1);
            var second = panel.cardItems.Single();
            await Tap("跳过");
            await UntilRevealed(panel, 10);
            await Frame.Delay(0.3);
            UIRenderer.SavePng(UILayers.Root, Path.Combine(GalleryFolder, "raffle-result.png"), 0.5f);
            // Copied into plain values now, because the panel is closed before the assertions run.
            var grid = panel.cardItems.Select(c => (c.cardData.shards, badge: c.shardsComponent.ActiveInHierarchy, text: c.shardsText.Text)).ToList();
            var afterDraw = (coins: Coins, tickets: Inventory.GetCount(DrawCardSystem.TicketItemId), shown: page.ticketCountText.Text);

            // The close button closes the results first.
            await page.closeButton.Pro().Press();
            await Settle();
            var closedPanel = panel.basePanel.ActiveInHierarchy;
            await page.statisticianPage.Initialize();
            await Settle();
            UIRenderer.SavePng(UILayers.Root, Path.Combine(GalleryFolder, "raffle-history.png"), 0.5f);
            // The first card is examined here, long after the next button was tapped, so its
            // destruction has had time to take effect.
            return (offer, firstFront: first.face.front, firstGone: first.IsDestroyed || first.root.IsDestroyed, secondFront: second.face.front,
                grid, afterDraw, closedPanel, history: Visible());
        });
        Assert.Contains("道具“抽奖券”数量不足（需要10，当前3），是否购买7个该道具？", r.offer);
        Assert.Contains("210", r.offer);

        // One card at a time: the first has left when the second is shown face up.
        Assert.True(r.firstFront);
        Assert.True(r.firstGone);
        Assert.True(r.secondFront);

        Assert.Equal(10, r.grid.Count);
        var duplicates = r.grid.Where(g => g.shards > 0).ToList();
        Assert.NotEmpty(duplicates);
        // The badge must be visible exactly when the card brought shards, so a new card with a
        // badge fails as surely as a duplicate without one.
        Assert.All(r.grid, g => Assert.Equal(g.shards > 0, g.badge));
        Assert.All(duplicates, g => Assert.Equal("x" + g.shards, g.text));
        // 3 tickets owned plus 7 bought make the 10 that are drawn, and 210 coins less 7 times 30
        // leave 0. The page's ticket label has to follow without being reopened.
        Assert.Equal((0d, 0, "x0"), r.afterDraw);
        Assert.False(r.closedPanel);

        var lines = r.history.Where(t => t.StartsWith("分解物品", StringComparison.Ordinal)).ToList();
        // The history also covers the thirty earlier draws, which may include duplicates of their
        // own, so it can hold more such lines than this grid.
        Assert.True(lines.Count >= duplicates.Count);
        // The labels contain colour tags around the names, but Visible returns the text without
        // them, so the plain wording can be matched.
        Assert.All(duplicates, d => Assert.Contains(lines, l => l.EndsWith("获得碎星之尘" + d.shards + "个", StringComparison.Ordinal)));
    }
    [Fact]
    public void The_prize_list_shows_every_prize_with_its_picture_and_a_prize_without_one_gets_no_tile()
    {
        var r = backend.Run("13800000302", async () =>
        {
            var page = await OpenRaffle();
            var list = page.descriptionPage;
            await list.Initialize();
            list.switchTabBar.SelectedIndex = 1;
            list.SwitchToAwardPage();
            await Settle();
            UIRenderer.SavePng(UILayers.Root, Path.Combine(GalleryFolder, "raffle-prizes.png"), 0.5f);
            // The list is fixed before the stray tile is added, so the name and picture counts
            // leave that tile out.
            var tiles = list.awardItemContent.Children.Select(c => c.GetComponent<RafflePageAwardItem>()!).ToList();
            var cards = DrawCardSystem.cardPools[page.poolId].allCards;
            var stray = RafflePageAwardItem.Create(list.awardItemContent);
            // The effect refers to a piece the catalogue does not have, which leaves the tile
            // without a picture to show.
            stray.Initialize(new Card { id = "stray", effect = new com.TolvoTech.Tolvo3D.Scripts.Modules.Effect.UnlockPlaceableItemEffect("no_such_piece") }, false);
            await Frame.NextFrame();
            // Destroyed children are filtered out of the count, so it does not depend on when the
            // container drops them.
            return (cards: cards.Select(c => DrawCardNames.Of(c)).ToList(), names: tiles.Select(t => t.nameText.Text).ToList(),
                pictures: tiles.Count(t => t.picture != null), gains: tiles.Count(t => t.gainPanel.ActiveSelf),
                strayGone: stray.root.IsDestroyed, after: list.awardItemContent.Children.Count(c => !c.IsDestroyed));
        });
        Assert.NotEmpty(r.cards);
        // The comparison covers order as well as content: tiles must follow the pool's card order.
        Assert.Equal(r.cards, r.names);
        Assert.Equal((r.cards.Count, 0), (r.pictures, r.gains));
        Assert.True(r.strayGone);
        Assert.Equal(r.cards.Count, r.after);
        Assert.True(backend.app.Logged("解锁家具      no_such_piece"));
    }
}
