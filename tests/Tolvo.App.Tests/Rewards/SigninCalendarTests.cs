/*
 * Checks that the sign-in calendar fills its cells by the number of check-ins, not by date. The
 * main test moves the backend's clock with At, signs in on four days, then taps through today's
 * sign-in and a make-up, recording cell states, texts and coins at each stage. States reads the
 * cells in display order, so index 0 is the first cell. A second, smaller test calls the static
 * state and text rules without a page.
 */
using com.TolvoTech.Tolvo3D.Scripts.Modules.CheckIn;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.CheckIn;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using Tolvo.App.Tests.Economy;
using Tolvo.App.Tests.Services;
using Tolvo.Engine;
using Tolvo.Engine.UI;
using static Tolvo.App.Tests.Economy.EconomyBackend;
using State = com.TolvoTech.Tolvo3D.Scripts.Modules.CheckIn.SigninAwardItemController.UIState;

namespace Tolvo.App.Tests.Rewards;

/// <summary>The sign-in calendar against the real backend: the cells fill in order and pay what they show.</summary>
[Collection(AppStatics.Name)]
public sealed class SigninCalendarTests : IDisposable
{
    readonly EconomyBackend backend = new();

    public void Dispose() => backend.Dispose();

    /// <summary>Mid-morning of a March day on the app's day line.</summary>
    void At(int day) => backend.app.Time.SetUtcNow(new DateTimeOffset(2024, 3, day, 6, 0, 0, TimeSpan.Zero));

    static State[] States(SigninPageView page) =>
        page.signinAwardItemContent.Children.Select(c => c.GetComponent<SigninAwardItemController>()!.uiState).ToArray();

    [Fact]
    public void On_the_tenth_with_four_check_ins_today_pays_the_fifth_cell_and_a_make_up_takes_one_card()
    {
        var r = backend.Run("13800000201", async () =>
        {
            // Check-ins on the 5th to the 8th give four, while earlier days and the 9th stay open
            // for a make-up later. The clock is moved first, because Today is read from it.
            for (var day = 5; day <= 8; day++)
            {
                At(day);
                await CheckInManager.Instance.CheckIn(CheckInManager.Today, false);
            }
            At(10);
            var root = new Node("SigninScene");
            Runtime.AddRoot(root);
            var page = SigninPageView.Install(UIManager.Create(root, "SigninPages"));
            await Frame.NextFrame();
            await page.Initialize();
            await Settle();
            // Child 4 is the fifth cell, the one due next after four check-ins. Its figure is read
            // before the tap, to be compared with the real payment.
            var before = (texts: Visible(), states: States(page), coins: Coins, cell: page.signinAwardItemContent.Children[4]
                .GetComponent<SigninAwardItemController>()!.awardCountText.Text);
            UIRenderer.SavePng(UILayers.Root, Path.Combine(GalleryFolder, "signin-calendar.png"), 0.5f);

            await Tap("点击签到");
            await Settle();
            var granted = Visible();
            UIRenderer.SavePng(UILayers.Root, Path.Combine(GalleryFolder, "signin-reward.png"), 0.5f);
            await Tap("轻点任意处继续");
            await Settle();
            var after = (texts: Visible(), states: States(page), coins: Coins);

            // Granted after the sign-in, so the one card can be spent on nothing but the make-up.
            // The refresh brings the inventory count up to date.
            await ApiClient.GameItem.UseEffect("AddGameItem(\"Make-up Sign-in Card\", 1)");
            await Inventory.Refresh();
            // A second tap within two seconds of the first does nothing.
            await Tap("点击补签");
            var guarded = Visible();
            // The guard runs on the simulated clock, so advancing it by two seconds lifts the
            // block without a real wait.
            backend.app.Time.Advance(TimeSpan.FromSeconds(2));
            await Settle();
            await Tap("点击补签");
            var asked = Visible();
            await Tap("确定");
            await Settle();
            await Tap("轻点任意处继续");
            return (before, granted, after, guarded, asked, made: Visible(), cards: Inventory.GetCount(CheckInManager.MakeUpCardId),
                madeStates: States(page));
        });
        Assert.Contains("点击签到", r.before.texts);
        Assert.Contains("— 已累计签到 4 天 —", r.before.texts);
        // Four check-ins fill cells 0 to 3 although they fell on the 5th to the 8th. Today takes
        // cell 4, and the one behind it is still closed.
        Assert.Equal([State.HasCheckIn, State.HasCheckIn, State.HasCheckIn, State.HasCheckIn, State.CanCheckIn, State.CannotCheckIn],
            r.before.states.Take(6));
        // One cell for each day of March.
        Assert.Equal(31, r.before.states.Length);

        // The cell's figure is what the check-in pays and what the reward grid shows.
        var shown = int.Parse(r.before.cell, System.Globalization.CultureInfo.InvariantCulture);
        // The label and the payment are compared with each other instead of a fixed number, so a
        // changed reward table does not break the test.
        Assert.Equal(shown, r.after.coins - r.before.coins);
        Assert.Contains("x" + shown, r.granted);

        Assert.Contains("— 已累计签到 5 天 —", r.after.texts);
        Assert.Contains("点击补签", r.after.texts);
        // Skipping four leaves cells 4, 5 and 6: today's is now filled, the next one may be made
        // up, and the one after it has to wait.
        Assert.Equal([State.HasCheckIn, State.CanMakeUpCheckIn, State.CannotCheckIn], r.after.states.Skip(4).Take(3));

        Assert.DoesNotContain("即将使用1张补签卡进行补签，是否继续？", r.guarded);
        Assert.Contains("即将使用1张补签卡进行补签，是否继续？", r.asked);
        Assert.Equal(0, r.cards);
        Assert.Contains("— 已累计签到 6 天 —", r.made);
        // Index 5 is the sixth cell, the one marked for make-up before.
        Assert.Equal(State.HasCheckIn, r.madeStates[5]);
    }

    [Fact]
    public void Cell_states_fill_in_order_and_coins_show_doubled()
    {
        var month = MonthlyCheckInData.Create(new NodaTime.YearMonth(2024, 3), []);
        var first = SigninPageView.CellStates(month, new NodaTime.LocalDate(2024, 3, 1), false);
        // CellStates is indexed by cell number from 1, unlike the zero-based array from States, so
        // entry 1 is the first cell and entry 0 is left out of the check.
        Assert.Equal(State.CanCheckIn, first[1]);
        Assert.All(first.Skip(2), s => Assert.Equal(State.CannotCheckIn, s));
        // Coins are shown at twice the effect's amount, 50 as 100, while shards keep theirs, 3 as
        // 3.
        Assert.Equal("100", SigninAwardItemController.CountText(new com.TolvoTech.Tolvo3D.Scripts.Modules.Effect.AddCoinEffect(50)));
        Assert.Equal("3", SigninAwardItemController.CountText(new com.TolvoTech.Tolvo3D.Scripts.Modules.Effect.AddShardEffect(3)));
    }
}
