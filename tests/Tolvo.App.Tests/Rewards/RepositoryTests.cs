/*
 * Covers the inventory page on two levels. Two theories call its static rules directly, one for
 * the cell outlines and one for refusing score items. Two facts open the page through backend.Run
 * and use it as a player would, one with a lazy package and tickets, the other with an empty
 * inventory. Items are granted before the page is initialised or reloaded, since the page shows
 * what was owned when it loaded.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Personalities;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Shop;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using Tolvo.App.Tests.Economy;
using Tolvo.App.Tests.Services;
using Tolvo.Engine;
using Tolvo.Engine.UI;
using static Tolvo.App.Tests.Economy.EconomyBackend;
using O = com.TolvoTech.Tolvo3D.Scripts.Modules.Shop.RepositoryItemController.OutlineType;

namespace Tolvo.App.Tests.Rewards;

/// <summary>The inventory grid and the use of an item, against the real backend.</summary>
[Collection(AppStatics.Name)]
public sealed class RepositoryTests : IDisposable
{
    readonly EconomyBackend backend = new();

    public void Dispose() => backend.Dispose();

    [Theory]
    [InlineData(0, new[] { O.LeftUp | O.LeftDown, O.NotEdge, O.RightUp | O.RightDown })]
    [InlineData(3, new[] { O.LeftUp, O.NotEdge, O.RightUp, O.LeftDown, O.NotEdge, O.RightDown })]
    [InlineData(4, new[] { O.LeftUp, O.NotEdge, O.RightUp, O.LeftDown, O.NotEdge, O.RightDown })]
    public void The_grid_has_one_row_more_than_the_full_rows_and_rounds_its_four_corners(int items, O[] outlines)
    {
        // Integer division gives the index of the last row's first cell: 0 for no items, 3 for
        // three and still 3 for four. Three more cells follow from there, so four items sit in a
        // grid of six.
        var b = 3 * (items / 3);
        // With a single row the end cells are top and bottom corners at once and carry both flags.
        // With two rows the flags are spread over cells 0, 2, 3 and 5.
        Assert.Equal(outlines, Enumerable.Range(0, b + 3).Select(i => RepositoryPageView.OutlineOf(i, b)));
    }

    /// <summary>
    /// Scores are fractions of one: 1 is refused and 0.98 passes, which brackets the limit in the
    /// test's name. The last case fills the two other scores to show that an item looks at its own
    /// score alone.
    /// </summary>
    [Theory]
    [InlineData("Weight Loss Course in Dream", 1, 0, 0, "您的运动得分已满，无法使用此物品")]
    [InlineData("Weight Loss Course in Dream", 0.98f, 0, 0, null)]
    [InlineData("Sweet Dreams Aromatherapy", 0, 1, 0, "您的睡眠得分已满，无法使用此物品")]
    [InlineData("Quantum Speed Reading Method", 0, 0, 1, "您的专注得分已满，无法使用此物品")]
    [InlineData("Quantum Speed Reading Method", 1, 1, 0.98f, null)]
    public void A_score_item_is_refused_only_above_ninety_nine(string id, float exercise, float sleep, float focus, string? refusal)
    {
        // Refusal reads the static current personality, so the old one is kept and put back in the
        // finally block even if the assertion throws.
        var was = Personality.current;
        var p = new Personality();
        p.dims[(int)PersonalityDim.Exercise] = exercise;
        p.dims[(int)PersonalityDim.Sleep] = sleep;
        p.dims[(int)PersonalityDim.Focus] = focus;
        Personality.current = p;
        try
        {
            Assert.Equal(refusal, RepositoryPageView.Refusal(id));
        }
        finally
        {
            Personality.current = was;
        }
    }

    [Fact]
    public void The_lazy_exercise_package_shows_and_pays_the_coins_still_open_today_and_tickets_are_refused_here()
    {
        var r = backend.Run("13800000601", async () =>
        {
            await ApiClient.GameItem.UseEffect("AddGameItem(\"Lazy Exercise Package\", 1)");
            await ApiClient.GameItem.UseEffect("AddGameItem(\"Lottery Ticket\", 2)");
            await com.TolvoTech.Tolvo3D.Scripts.Modules.User.UserManager.Instance.GetUserGameData();
            var coins = Coins;
            var root = new Node("RepositoryScene");
            Runtime.AddRoot(root);
            var stack = UIManager.Create(root, "RepositoryPages");
            var page = RepositoryPageView.Install(stack);
            // The quick panel is assigned before Initialize and put on the same page stack,
            // because using the exercise package further down needs it.
            page.exerciseQuickPanel = stack.AddPage(new FocusSettlementPageView { uiManager = stack });
            await Frame.NextFrame();
            await page.Initialize();
            await Settle();
            var cells = page.baseContent.Children.Count;
            UIRenderer.SavePng(UILayers.Root, Path.Combine(GalleryFolder, "repository.png"), 0.5f);

            // Blank cells fill up the row and may hold no item data, hence the null-conditional
            // test. First throws if the ticket is missing from the grid.
            page.OnOpenUsePage(page.baseContent.Children.Select(c => c.GetComponent<RepositoryItemController>()!)
                .First(c => c.itemData?.key == DrawCardTicket));
            await Settle();
            await Tap("使用");
            var refused = Visible();
            await Tap("确定");

            // The cell is looked up again instead of kept from before, so the test does not rely
            // on the grid's cells surviving the refused use.
            page.OnOpenUsePage(page.baseContent.Children.Select(c => c.GetComponent<RepositoryItemController>()!)
                .First(c => c.itemData?.key == "Lazy Exercise Package"));
            await Settle();
            var asked = Visible();
            await Tap("使用");
            await Settle();
            return (cells, refused, asked, panel: Visible(), paid: Coins - coins, left: Inventory.GetCount("Lazy Exercise Package"));
        });
        // Two kinds of item give 3 * (2 / 3) + 3 = 3 cells, one of them blank.
        Assert.Equal(3, r.cells);
        Assert.Contains("无法直接使用该物品，请到相关页面进行使用", r.refused);
        Assert.Contains("懒人运动包", r.asked);
        Assert.Contains("x100", r.panel);
        // The payout must match the x100 shown on the panel, and the package must be gone from the
        // inventory.
        Assert.Equal(100d, r.paid);
        Assert.Equal(0, r.left);
    }

    [Fact]
    public void An_empty_inventory_shows_its_picture_and_line_and_an_item_brings_the_grid_back()
    {
        var r = backend.Run("13800000602", async () =>
        {
            var root = new Node("RepositoryScene");
            Runtime.AddRoot(root);
            var page = RepositoryPageView.Install(UIManager.Create(root, "RepositoryPages"));
            await Frame.NextFrame();
            await page.Initialize();
            await Settle();
            UIRenderer.SavePng(UILayers.Root, Path.Combine(GalleryFolder, "repository-empty.png"), 0.5f);
            // Both tuple elements would infer the name ActiveInHierarchy, and C# drops duplicate
            // inferred names, so the assertions have to use Item1 and Item2.
            var empty = (page.emptyState.ActiveInHierarchy, page.baseContent.ActiveInHierarchy, Visible());
            await ApiClient.GameItem.UseEffect("AddGameItem(\"Lottery Ticket\", 1)");
            // Granting an item through the API does not go through the page, so it is told to load
            // its items again.
            await page.LoadRepositoryItems();
            await Settle();
            return (empty, owned: (page.emptyState.ActiveInHierarchy, page.baseContent.ActiveInHierarchy));
        });
        Assert.Equal((true, false), (r.empty.Item1, r.empty.Item2));
        Assert.Contains("仓库还空空的，得来的道具会放在这里", r.empty.Item3);
        Assert.Equal((false, true), r.owned);
    }

    const string DrawCardTicket = "Lottery Ticket";
}
