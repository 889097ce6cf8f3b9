/*
 * Runs the inventory page: it loads the owned items into the grid, and lets the user read about
 * one and use it. Install puts the page and three settlement panels on the UI stack and binds the
 * page to its state, whose open and close calls arrive through IScreenPage. A tapped cell leads
 * through OnOpenUsePage to a dialog, and its confirmation to OnConfirmUse, which checks for a
 * refusal, spends the item, may open a settlement panel and reloads the grid.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Personalities;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Shop;

/// <summary>
/// The inventory: the items the user owns, three to a row with one more row than the full ones. Tapping an item
/// shows what it does and offers to use one; the three activity items open their activity's quick settlement.
/// </summary>
public sealed partial class RepositoryPageView : Component, IPageLayout, IScreenPage
{
    public UIManager uiManager = null!;
    /// <summary>
    /// Set by Install; PanelOf may return null without them, and the caller then skips the panel.
    /// </summary>
    public ActivitySettlementPageView? exerciseQuickPanel, sleepQuickPanel, focusQuickPanel;

    /// <summary>Items that are spent on their own pages.</summary>
    static readonly HashSet<string> UsedElsewhere = new(StringComparer.Ordinal) { "Reset Code", "Make-up Sign-in Card", "Lottery Ticket", Inventory.BlindBoxId };

    /// <summary>
    /// Builds a new list at each read, empty while Inventory.items is null, so a caller that needs
    /// a stable count and order should read it once.
    /// </summary>
    public static List<InventoryCounter> repositoryItemList => (Inventory.items ?? []).Where(i => i.count > 0).ToList();

    public static RepositoryPageView Install(UIManager stack)
    {
        var page = stack.AddPage(new RepositoryPageView { uiManager = stack });
        // The quick settlements that the three activity items open, on the same stack so they pop up over the grid.
        page.exerciseQuickPanel = stack.AddPage(new ExerciseSettlementPageView { uiManager = stack });
        page.sleepQuickPanel = stack.AddPage(new SleepSettlementPageView { uiManager = stack });
        page.focusQuickPanel = stack.AddPage(new FocusSettlementPageView { uiManager = stack });
        UserStateMachineManager.Instance.BindPage(StateGraph.RepositoryView, page);
        return page;
    }

    /// <summary>
    /// Raises Back on the state machine and touches no page itself; the stack is popped in
    /// OnClosePage, reached through IScreenPage.Close.
    /// </summary>
    protected override void Start() => closeButton.Pro().onClick += () => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.Back);

    protected override void OnDestroy()
    {
        // Undoes the binding made in Install, and checks HasInstance first because the state
        // machine may already be gone at teardown.
        if (UserStateMachineManager.HasInstance) UserStateMachineManager.Instance.UnbindPage(StateGraph.RepositoryView, this);
    }

    void IScreenPage.Open(UserStateEvent how) => Initialize().Forget("[Repository] opening the inventory failed");

    void IScreenPage.Close(UserStateEvent how) => OnClosePage();

    public async Task Initialize()
    {
        // The page goes forward before the load starts, so the loading display belongs to a page
        // already on the stack.
        uiManager.Forward(this, false);
        await LoadRepositoryItems().ShowLoading();
    }

    public void OnClosePage()
    {
        uiManager.Back();
        Home.TolvoPageController.current?.UpdateData().Forget("[Repository] creature menu refresh failed");
    }

    /// <summary>
    /// Rebuilds the grid from refreshed data. The list is read after the refresh, and once, so the
    /// cell count and the items agree.
    /// </summary>
    public async Task LoadRepositoryItems()
    {
        ClearCells();
        await Inventory.Refresh();
        var items = repositoryItemList;
        var n = items.Count;
        // Index of the first cell in the last row, which is always partly or wholly empty. Seven
        // items give b = 6 and 9 cells, two of them empty; six items also give b = 6 and 9 cells,
        // with a full empty row.
        var b = 3 * (n / 3);
        for (var i = 0; i < b + 3; i++)
        {
            var outline = OutlineOf(i, b);
            if (i < n) AddCell().Initialize(items[i], outline, OnOpenUsePage);
            else AddCell().InitializeEmpty(outline);
        }
        ShowEmpty(n == 0);
        await Frame.NextFrame();
    }

    /// <summary>The corners of the grid that cell <paramref name="i"/> rounds, with <paramref name="b"/> the first cell of the last row.</summary>
    public static RepositoryItemController.OutlineType OutlineOf(int i, int b)
    {
        // Flags are combined because a single row is both first and last: with b = 0, cell 0
        // rounds both left corners and cell 2 both right ones. With b = 6 the four corners fall on
        // cells 0, 2, 6 and 8.
        var type = RepositoryItemController.OutlineType.NotEdge;
        if (i == 0) type |= RepositoryItemController.OutlineType.LeftUp;
        if (i == 2) type |= RepositoryItemController.OutlineType.RightUp;
        if (i == b) type |= RepositoryItemController.OutlineType.LeftDown;
        if (i == b + 2) type |= RepositoryItemController.OutlineType.RightDown;
        return type;
    }

    public void OnOpenUsePage(RepositoryItemController cell)
    {
        // The name and description come from the store's entry for the item, so an owned item
        // without one opens no dialog.
        var commodity = GameItemStore.ItemsInStorePage().FirstOrDefault(c => c.gameItemId == cell.itemData?.key);
        if (commodity == null) return;
        DialogController.Instance.Show(commodity.gameItem?.name ?? "", commodity.gameItem?.description ?? "", "使用",
            () => OnConfirmUse(commodity).Forget("[Repository] using an item failed"));
    }

    /// <summary>
    /// Spends one item after the user confirms. The refusal is checked here rather than when the
    /// dialog opens, so it reflects the scores and effects held at the moment of confirming.
    /// </summary>
    public async Task OnConfirmUse(GameItemCommodity commodity)
    {
        var id = commodity.gameItemId;
        DialogController.Instance.Hide();
        var refusal = Refusal(id);
        if (refusal != null)
        {
            DialogController.Instance.Show("无法使用", refusal, "确定", DialogController.Instance.Hide);
            return;
        }
        // Null for an item without a quick settlement, which then skips both the coin reading and
        // the panel.
        var activity = QuickActivity(id);
        // The coins still open today, read before the use counts it.
        var open = 0;
        if (activity is { } type)
        {
            try
            {
                await DailyActivityInfo.Refresh();
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // A failed refresh does not stop the use; the sum below then works with whatever
                // DailyActivityInfo.Current holds.
                Log.Exception(e, "[Repository] reading today's activity coins failed");
            }
            // With a daily maximum of 50 and 30 already earned, 20 stay open; the floor of 0
            // covers a total above the maximum.
            open = Math.Max(0, DailyActivityInfo.GetMaxRewardCoin(type) - DailyActivityInfo.Current.CoinOf(type));
        }
        try
        {
            // Order matters: the item is spent, then the user data is fetched, then the panel
            // opens. An exception skips the remaining steps and is logged, while cancellation
            // passes through and also skips the reload below.
            await Inventory.UseGameItem(id, 1).ShowLoading();
            await UserManager.Instance.GetUserGameData();
            if (activity is { } used) PanelOf(used)?.InitializeQuickly(open);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "use game item error");
        }
        // Runs after a logged failure too, so the counts shown come from a new inventory refresh
        // rather than from an assumed decrement.
        LoadRepositoryItems().Forget("[Repository] rebuilding the grid failed");
    }

    /// <summary>Why an item cannot be used here, or null.</summary>
    public static string? Refusal(string id)
    {
        if (UsedElsewhere.Contains(id)) return "无法直接使用该物品，请到相关页面进行使用";
        // While no scores are loaded the comparisons below are false, so missing data refuses
        // nothing.
        var scores = Personality.current;
        if (id == "Weight Loss Course in Dream" && scores?.dimExercise > 99) return "您的运动得分已满，无法使用此物品";
        if (id == "Sweet Dreams Aromatherapy" && scores?.dimSleep > 99) return "您的睡眠得分已满，无法使用此物品";
        if (id == "Quantum Speed Reading Method" && scores?.dimFocus > 99) return "您的专注得分已满，无法使用此物品";
        if (id == "Mechanical pigeons" && UserManager.userData?.effects?.maintainTolvoScores == true) return "您今日已使用过该物品，无法再次使用";
        return null;
    }

    /// <summary>
    /// Matches exact item ids; other items give null and are simply spent.
    /// </summary>
    static ActivityType? QuickActivity(string id) => id switch
    {
        "Lazy Exercise Package" => ActivityType.Exercise,
        "Special Effect Tea" => ActivityType.Sleep,
        "Proxy Learning Machine" => ActivityType.Focus,
        _ => null,
    };

    /// <summary>
    /// The default arm serves Focus, the one remaining type that QuickActivity returns; a new
    /// activity type needs its own arm here.
    /// </summary>
    ActivitySettlementPageView? PanelOf(ActivityType type) => type switch
    {
        ActivityType.Exercise => exerciseQuickPanel,
        ActivityType.Sleep => sleepQuickPanel,
        _ => focusQuickPanel,
    };
}
