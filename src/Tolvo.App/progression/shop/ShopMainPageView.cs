/*
 * Runs the shop page, from opening it and switching between the coin and shard stores to buying
 * one unit of a good. The state machine opens the page through IScreenPage, which selects the
 * first tab and loads the coin store; later tab changes call LoadShop again. LoadShop clears the
 * old sections, records chosenType and builds a tile per good, each carrying OnOpenPaymentPage as
 * its click callback. Update then draws the balance that matches chosenType on every frame, so no
 * purchase code has to touch it.
 */
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Shop;

/// <summary>Which store a tile sells from; its value is also the spend dialog's currency.</summary>
public enum CommodityType { GameItem = 0, Shard = 1 }

/// <summary>What a shop tile shows and sells.</summary>
public sealed class CommodityItemData
{
    public CommodityType commodityType;
    /// <summary>
    /// The key handed to the store when buying, and to Inventory when counting. It is a game item
    /// id for coin goods and the shard store's own id for shard goods.
    /// </summary>
    public string id = "";
    public Tolvo.Engine.Assets.Sprite? icon;
    public string name = "";
    public string description = "";
    public int count;
    /// <summary>
    /// Price of a single unit, in the currency that commodityType selects.
    /// </summary>
    public int price;
}

/// <summary>
/// The shop: single units of game items for coins, and the shard store's goods for shards. Each tile asks through the
/// spend dialog, buys one on the server and shows what was bought.
/// </summary>
public sealed partial class ShopMainPageView : Component, IPageLayout, IScreenPage
{
    /// <summary>
    /// Written by LoadShop and read by Update; changing it alone would switch the balance but not
    /// the icon or the tiles.
    /// </summary>
    public CommodityType chosenType;
    public UIManager uiManager = null!;

    /// <summary>
    /// Adds the page to the stack, then binds it to the shop state so that state changes reach it;
    /// OnDestroy undoes the binding.
    /// </summary>
    public static ShopMainPageView Install(UIManager stack)
    {
        var page = stack.AddPage(new ShopMainPageView { uiManager = stack });
        UserStateMachineManager.Instance.BindPage(StateGraph.ShopView, page);
        return page;
    }

    protected override void Start()
    {
        returnButton.Pro().onClick += () => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.Back);
        checkModeTabBar.Changed += i => LoadShop(i == 0 ? CommodityType.GameItem : CommodityType.Shard).Forget("[Shop] building the list failed");
    }

    protected override void OnDestroy()
    {
        // Checks HasInstance first, so teardown does not reach for a manager that is already gone.
        if (UserStateMachineManager.HasInstance) UserStateMachineManager.Instance.UnbindPage(StateGraph.ShopView, this);
    }

    void IScreenPage.Open(UserStateEvent how) => Initialize();

    void IScreenPage.Close(UserStateEvent how) => OnClosePage();

    /// <summary>The balance of the store on show, as the server last reported it.</summary>
    protected override void Update()
    {
        // Until user data with a currency exists, the text keeps its last value, "0" at first.
        if (UserManager.userData?.currency is not { } currency) return;
        currencyText.Text = (chosenType == CommodityType.Shard ? currency.shard : currency.coin).ToString(CultureInfo.InvariantCulture);
    }

    public void Initialize()
    {
        uiManager.Forward(this, false);
        checkModeTabBar.SelectedIndex = 0;
        // Loads explicitly rather than counting on the tab assignment to raise Changed. Should
        // both happen, the later load clears what the earlier one built.
        LoadShop(CommodityType.GameItem).Forget("[Shop] building the list failed");
        Inventory.Refresh().Forget("[Shop] refreshing the items failed");
    }

    public void OnClosePage() => uiManager.Back();

    /// <summary>
    /// Everything up to the final await runs in one go, so two loads cannot mix their tiles. An
    /// unknown type fails the returned task after the old sections are already cleared.
    /// </summary>
    public async Task LoadShop(CommodityType t)
    {
        ClearSections();
        chosenType = t;
        switch (t)
        {
            case CommodityType.Shard:
                currencyIcon.Sprite = ItemPictures.Currency(ItemPictures.Shard);
                LoadStardust();
                break;
            case CommodityType.GameItem:
                currencyIcon.Sprite = ItemPictures.Currency(ItemPictures.Gold);
                LoadCommodities();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(t), t, null);
        }
        await Frame.NextFrame();
    }

    void LoadCommodities()
    {
        var section = AddSection("所有物品", shopThemeColor);
        foreach (var commodity in GameItemStore.ItemsInStorePage())
        {
            section.AddTile(new CommodityItemData
            {
                commodityType = CommodityType.GameItem,
                id = commodity.gameItemId,
                icon = ItemPictures.GameItem(commodity.gameItemId),
                name = commodity.gameItem.name,
                description = commodity.gameItem.description,
                count = Inventory.GetCount(commodity.gameItemId),
                price = commodity.price,
            }, OnOpenPaymentPage);
        }
    }

    void LoadStardust()
    {
        var section = AddSection("所有物品", stardustThemeColor);
        foreach (var commodity in ShardStore.ItemsAll())
        {
            // A good without an effect leaves info null. The name is then the game item's, else
            // the effect's if not empty, else the good's id; the description falls back to an
            // empty text.
            var info = commodity.effect?.GetInfo();
            // A good that is a game item reads as that item.
            var item = commodity.effect is Effect.AddGameItemEffect add ? GameItemStaticData.GameItems?.GetValueOrDefault(add.gameItemId) : null;
            section.AddTile(new CommodityItemData
            {
                commodityType = CommodityType.Shard,
                id = commodity.id,
                icon = ItemPictures.ForIconId(info?.imageId),
                name = item?.name ?? (string.IsNullOrEmpty(info?.itemName) ? commodity.id : info.itemName),
                description = item?.description ?? info?.description ?? "",
                count = Inventory.GetCount(commodity.id),
                price = commodity.price,
            }, OnOpenPaymentPage);
        }
    }

    /// <summary>
    /// Asks for payment first and contacts the store only when the dialog answers true. A refusal
    /// skips straight to the recount.
    /// </summary>
    public async Task OnOpenPaymentPage(CommodityItemController tile)
    {
        var data = tile.data;
        var currency = data.commodityType == CommodityType.Shard ? CoinPaymentCurrencyType.shard : CoinPaymentCurrencyType.gold;
        if (await CoinPaymentController.Instance.RequestPayment("购买商品", "购买" + data.name + "需要", data.price, currency))
        {
            try
            {
                // The quantity of 1 matches the dialog, which quoted the price of one unit.
                var buy = data.commodityType == CommodityType.Shard ? ShardStore.Buy(data.id, 1) : GameItemStore.BuyGameItem(data.id, 1);
                await buy.ShowLoading();
                // Not awaited, so the recount does not wait for the popup, and a failure of its
                // task is reported separately from the purchase.
                SeveralAwardsController.Instance.OnGain([new(data.name, data.description, data.id, 1, null)]).Forget("[Shop] reward popup failed");
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // Cancellation is not caught here: it leaves the method, skips the recount and
                // ends in the tile's Forget.
                Log.Exception(e, "buy game item failed");
                ToastController.Instance.Show("购买失败，请稍后重试");
            }
        }
        // Runs after a refusal, a success or a handled failure, and takes the number from
        // Inventory instead of adding one.
        data.count = Inventory.GetCount(data.id);
        tile.RefreshCountUI();
    }
}
