using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Items;

// The item economy with prompts: offering what is missing for coins, and confirming a use.
public static partial class Inventory
{
    public readonly record struct EnsureResult(bool isEnough, bool didBuy);

    public readonly record struct UseResult(bool didUse, bool didBuy);

    /// <summary>
    /// Makes sure the user holds <paramref name="cnt"/> of an item before a feature spends it: when too few are held,
    /// offers the rest for coins through the spend dialog and buys them.
    /// </summary>
    public static async Task<EnsureResult> EnsureGameItemWithUI(string gameItemId, int cnt, string? buyPrompt = null)
    {
        var owned = GetCount(gameItemId);
        var item = GameItemManager.Instance.GetItem(gameItemId);
        if (owned >= cnt) return new EnsureResult(true, false);
        var toBuy = cnt - owned;
        var description = buyPrompt ?? string.Format(CultureInfo.InvariantCulture,
            "道具“{0}”数量不足（需要{1}，当前{2}），是否购买{3}个该道具？", item?.name ?? gameItemId, cnt, owned, toBuy);
        var price = (double)(toBuy * GameItemStore.GetItem(gameItemId).price);
        if (!await CoinPaymentController.Instance.RequestPayment("道具购买", description, price, CoinPaymentCurrencyType.gold))
            return new EnsureResult(false, false);
        await GameItemStore.BuyGameItem(gameItemId, toBuy);
        return new EnsureResult(true, true);
    }

    /// <summary>Like <see cref="EnsureGameItemWithUI"/>, then uses the items; a purchase stands for the confirmation.</summary>
    public static async Task<UseResult> UseGameItemWithUI(string gameItemId, int cnt, string? buyPrompt = null, string? usePrompt = null)
    {
        var ensured = await EnsureGameItemWithUI(gameItemId, cnt, buyPrompt);
        if (!ensured.isEnough) return new UseResult(false, false);
        if (ensured.didBuy)
        {
            await UseGameItem(gameItemId, cnt);
            return new UseResult(true, true);
        }
        var name = GameItemManager.Instance.GetItem(gameItemId)?.name ?? gameItemId;
        var text = usePrompt ?? string.Format(CultureInfo.InvariantCulture, "确认使用{0}个“{1}”？", cnt, name);
        if (!await DialogController.Instance.ShowAsync("道具使用", text, "是", "否")) return new UseResult(false, false);
        await UseGameItem(gameItemId, cnt);
        return new UseResult(true, false);
    }
}
