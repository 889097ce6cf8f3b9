/*
 * Walks through the shop with a known starting point of two make-up cards, seven shards and 100
 * coins. One purchase is confirmed and a second declined, with visible texts and balances captured
 * after each, and then the page is switched to the shard store. Confirming opens a reward display
 * that has to be dismissed before the next tap on a good. The assertions run on the captured
 * values after backend.Run has returned.
 */
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Shop;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using Tolvo.App.Tests.Economy;
using Tolvo.App.Tests.Services;
using Tolvo.Engine;
using Tolvo.Engine.UI;
using static Tolvo.App.Tests.Economy.EconomyBackend;

namespace Tolvo.App.Tests.Rewards;

/// <summary>The shop against the real backend: one unit per purchase, the owned count read back, both stores.</summary>
[Collection(AppStatics.Name)]
public sealed class ShopTests : IDisposable
{
    readonly EconomyBackend backend = new();

    public void Dispose() => backend.Dispose();

    [Fact]
    public void Buying_a_good_owned_twice_shows_three_a_declined_dialog_buys_nothing_and_the_shard_tab_shows_shards()
    {
        var r = backend.Run("13800000401", async () =>
        {
            await ApiClient.GameItem.UseEffect("AddGameItem(\"Make-up Sign-in Card\", 2)");
            await ApiClient.GameItem.UseEffect("AddShard(7)");
            await Inventory.Refresh();
            // Tops the balance up to exactly 100, so that the price can be read from what remains.
            await AddCoins(100 - (int)Coins);
            var root = new Node("ShopScene");
            Runtime.AddRoot(root);
            var page = ShopMainPageView.Install(UIManager.Create(root, "ShopPages"));
            await Frame.NextFrame();
            // Initialize is not awaited here, so Settle has to let the page finish loading before
            // its texts are read.
            page.Initialize();
            await Settle();
            var opened = Visible();
            UIRenderer.SavePng(UILayers.Root, Path.Combine(GalleryFolder, "shop.png"), 0.5f);

            await Tap("补签卡");
            var asked = Visible();
            await Tap("确定");
            await Settle();
            await Tap("轻点任意处继续");
            var bought = (texts: Visible(), coins: Coins, cards: Inventory.GetCount("Make-up Sign-in Card"));

            await Tap("补签卡");
            await Tap("取消");
            var declined = (texts: Visible(), coins: Coins);

            page.checkModeTabBar.SelectedIndex = 1;
            // The test selects the tab and also awaits the load itself, so the shard goods are
            // requested before the texts are read.
            await page.LoadShop(CommodityType.Shard);
            await Settle();
            UIRenderer.SavePng(UILayers.Root, Path.Combine(GalleryFolder, "shop-shards.png"), 0.5f);
            return (opened, asked, bought, declined, shardBalance: page.currencyText.Text, shardTexts: Visible());
        });
        Assert.Contains("已拥有 x2", r.opened);
        Assert.Contains("100", r.opened);
        Assert.Contains("购买补签卡需要", r.asked);
        Assert.Contains("已拥有 x3", r.bought.texts);
        // The card costs 60 of the 100 coins, and one confirmed purchase raises the count from 2
        // to 3.
        Assert.Equal((40d, 3), (r.bought.coins, r.bought.cards));
        Assert.Contains("已拥有 x3", r.declined.texts);
        // Still 40 after cancelling: opening the dialog must not charge anything.
        Assert.Equal(40d, r.declined.coins);
        Assert.Equal("7", r.shardBalance);
    }
}
