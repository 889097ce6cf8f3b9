/*
 * Runs one scripted session of payment requests and records, after each step, whether the back
 * gesture is active and what the request answered. The requests go through the shared
 * CoinPaymentController, so a new one displaces the open one. The list of steps is built inside
 * the backend's Run and compared as a whole at the end.
 */
using com.TolvoTech.Tolvo3D.Scripts.Input;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using Tolvo.App.Tests.Economy;
using Tolvo.App.Tests.Services;
using static Tolvo.App.Tests.Economy.EconomyBackend;

namespace Tolvo.App.Tests.User;

/// <summary>The spend dialog holds the back gesture while it asks, and gives it back however it is answered.</summary>
[Collection(AppStatics.Name)]
public sealed class SpendDialogTests : IDisposable
{
    readonly EconomyBackend backend = new();

    public void Dispose() => backend.Dispose();

    [Fact]
    public void Back_is_off_while_the_dialog_asks_and_on_again_after_every_answer()
    {
        var r = backend.Run("13800000901", async () =>
        {
            var back = GoBackDetector.Instance;
            var dialog = CoinPaymentController.Instance;
            var steps = new List<(string step, bool interactive, bool? answer)>();

            // The task is kept and not awaited, since it completes only when the dialog is
            // answered; awaiting it here would wait for a tap that comes later.
            var first = dialog.RequestPayment("购买商品", "一", 10, CoinPaymentCurrencyType.gold);
            await Settle();
            steps.Add(("asking", back.interactive, null));
            // A second request answers the first with no, and back stays off for the one still open.
            var second = dialog.RequestPayment("购买商品", "二", 10, CoinPaymentCurrencyType.shard);
            await Settle();
            steps.Add(("replaced", back.interactive, await first));
            await Tap("取消");
            steps.Add(("cancelled", back.interactive, await second));

            // A price of zero still opens the dialog and needs 确定 before it answers true.
            var free = dialog.RequestPayment("购买商品", "免费", 0, CoinPaymentCurrencyType.gold);
            await Settle();
            await Tap("确定");
            steps.Add(("paid", back.interactive, await free));

            // The price exceeds the balance, so the first 确定 leads to a notice with back still
            // off. Its answer is recorded as null because the task is still open; the second 确定
            // closes it with false.
            var dear = dialog.RequestPayment("购买商品", "太贵", 1_000_000, CoinPaymentCurrencyType.gold);
            await Settle();
            await Tap("确定");
            steps.Add(("short", back.interactive, null));
            await Tap("确定");
            steps.Add(("short ok", back.interactive, await dear));
            return steps;
        });
        Assert.Equal(
            [("asking", false, null), ("replaced", false, false), ("cancelled", true, false), ("paid", true, true), ("short", false, null), ("short ok", true, false)],
            r);
    }
}
