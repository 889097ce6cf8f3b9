/*
 * Checks the dialogs that stand between the user and a purchase or the use of an item. Each test
 * starts the request without awaiting it, lets the dialog open, taps an answer and only then
 * awaits the result; awaiting earlier would block, as the task completes only after an answer.
 * Where balances matter, the inventory and the user's data are fetched again, so that the figures
 * are the backend's.
 */
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using Tolvo.App.Tests.Services;
using Tolvo.Engine.UI;
using static Tolvo.App.Tests.Economy.EconomyBackend;

namespace Tolvo.App.Tests.Economy;

/// <summary>Offering missing items for coins through the spend dialog, against the real backend.</summary>
[Collection(AppStatics.Name)]
public sealed class PurchaseTests : IDisposable
{
    readonly EconomyBackend backend = new();

    public void Dispose() => backend.Dispose();

    /// <summary>
    /// The amount to buy is what is missing: 10 needed less 2 held makes 8.
    /// </summary>
    const string TicketPrompt = "道具“抽奖券”数量不足（需要10，当前2），是否购买8个该道具？";

    [Fact]
    public void Ten_draws_with_two_tickets_offer_eight_at_240_and_buy_only_when_the_coins_cover_it()
    {
        var (asked, shortfall, shortResult, shortCoins, shortTickets, paidResult, paidCoins, paidTickets) = backend.Run("13800000101", async () =>
        {
            await com.TolvoTech.Tolvo3D.Scripts.TolvoApi.ApiClient.GameItem.UseEffect("AddGameItem(\"Lottery Ticket\", 2)");
            await Inventory.Refresh();
            // Brings the balance to exactly 239, one coin below the price of 240 for eight tickets
            // at 30 each.
            await AddCoins(239 - (int)Coins);

            var first = Inventory.EnsureGameItemWithUI("Lottery Ticket", 10);
            await Settle();
            var asked = Visible();
            UIRenderer.SavePng(UILayers.Root, Path.Combine(GalleryFolder, "spend-dialog.png"), 0.5f);
            // Agreeing to the purchase with too few coins leads to the shortfall notice; the
            // second tap below answers that notice and lets the first request end.
            await Tap("确定");
            var shortfall = Visible();
            UIRenderer.SavePng(UILayers.Root, Path.Combine(GalleryFolder, "spend-dialog-shortfall.png"), 0.5f);
            await Tap("确定");
            var shortResult = await first;
            // Both refreshes come before the reading, so a purchase made in spite of the shortfall
            // would be seen.
            await Inventory.Refresh();
            await com.TolvoTech.Tolvo3D.Scripts.Modules.User.UserManager.Instance.GetUserGameData();
            var shortCoins = Coins;
            var shortTickets = Inventory.GetCount("Lottery Ticket");

            // One coin closes the gap: 239 + 1 = 240, the lowest balance that can pay.
            await AddCoins(1);
            var second = Inventory.EnsureGameItemWithUI("Lottery Ticket", 10);
            await Settle();
            await Tap("确定");
            var paidResult = await second;
            return (asked, shortfall, shortResult, shortCoins, shortTickets, paidResult, Coins, Inventory.GetCount("Lottery Ticket"));
        });
        Assert.Contains(TicketPrompt, asked);
        Assert.Contains("240", asked);
        Assert.Contains("239", asked);
        Assert.Contains("您的货币不足", shortfall);
        Assert.Equal(new Inventory.EnsureResult(false, false), shortResult);
        Assert.Equal((239d, 2), (shortCoins, shortTickets));
        Assert.Equal(new Inventory.EnsureResult(true, true), paidResult);
        // The whole balance is spent, 240 - 240 = 0, and the tickets come to 2 + 8 = 10.
        Assert.Equal((0d, 10), (paidCoins, paidTickets));
    }

    [Fact]
    public void A_second_request_answers_the_first_with_no()
    {
        var (first, second) = backend.Run("13800000102", async () =>
        {
            var first = CoinPaymentController.Instance.RequestPayment("购买商品", "一", 10, CoinPaymentCurrencyType.gold);
            await Settle();
            // Asked while the first dialog is still open. The single tap on cancel below answers
            // this request, so the first must have got its no from being replaced.
            var second = CoinPaymentController.Instance.RequestPayment("购买商品", "二", 10, CoinPaymentCurrencyType.shard);
            await Settle();
            await Tap("取消");
            return (await first, await second);
        });
        Assert.False(first);
        Assert.False(second);
    }

    [Fact]
    public void Using_an_item_asks_first_and_uses_it_only_on_yes()
    {
        var (asked, declined, afterNo, used, afterYes) = backend.Run("13800000103", async () =>
        {
            await com.TolvoTech.Tolvo3D.Scripts.TolvoApi.ApiClient.GameItem.UseEffect("AddGameItem(\"Mechanical pigeons\", 1)");
            await Inventory.Refresh();
            // The same item is asked for twice, first declined and then accepted, so one pigeon is
            // enough to show both outcomes.
            var no = Inventory.UseGameItemWithUI("Mechanical pigeons", 1);
            await Settle();
            var asked = Visible();
            await Tap("否");
            var declined = await no;
            // Still 1 after the no, which also leaves the item there for the second round.
            var afterNo = Inventory.GetCount("Mechanical pigeons");
            var yes = Inventory.UseGameItemWithUI("Mechanical pigeons", 1);
            await Settle();
            await Tap("是");
            return (asked, declined, afterNo, await yes, Inventory.GetCount("Mechanical pigeons"));
        });
        // The prompt shows the item's display name, while the calls use its English key.
        Assert.Contains("确认使用1个“机械信鸽”？", asked);
        Assert.Equal(new Inventory.UseResult(false, false), declined);
        Assert.Equal(1, afterNo);
        Assert.Equal(new Inventory.UseResult(true, false), used);
        Assert.Equal(0, afterYes);
    }
}
