/*
 * Checks what the display widgets show: shortened numbers, reward tiles, counting numbers,
 * count-downs, record rows and the sheet with its scrim. Most tests show one widget, set its
 * values, let simulated time run and read back the text or state. The timing tests sample between
 * whole seconds, so that the frame length does not decide the result.
 */
using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.Widgets;

public sealed class DisplayTests : WidgetTestBase
{
    /// <summary>
    /// The rest is cut off, not rounded: 1999 gives 1K, 999,999 stays at 999K, and -2500 goes
    /// towards zero to -2K.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1999, "1K")]
    [InlineData(999_999, "999K")]
    [InlineData(1_000_000, "1M")]
    [InlineData(1_000_000_000, "1G")]
    [InlineData(-2500, "-2K")]
    public void Big_numbers_are_shortened(int value, string text) => Assert.Equal(text, BigNumber.GetNumberString(value));

    /// <summary>
    /// The picture folder depends on the id. A missing count leaves a bare "x", and an empty name
    /// hides its label.
    /// </summary>
    [Theory]
    [InlineData("gold", 5, "金币", "x5", "Currency/Icons/gold.svg")]
    [InlineData("Lottery Ticket", null, "", "x", "GameItem/Icons/Lottery Ticket.svg")]
    public void A_settlement_reward_tile_shows_its_picture_and_count(string imageId, int? count, string name, string shown, string picture)
    {
        var tile = SettlementAwardItemController.Create();
        Show(tile.Element);
        tile.Initialize(new EffectInfo { imageId = imageId, count = count, itemName = name });
        Assert.Equal((shown, picture), (tile.countText.Text, tile.iconImage.Picture));
        Assert.Equal(name.Length > 0, tile.nameText.ActiveSelf);
    }

    /// <summary>
    /// Steps of 3 do not meet 7: upwards 6 would be followed by 9, and downwards from 20 the count
    /// would go from 8 to 5. The last step must be shortened to land on the target.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 7)]
    [InlineData(3, 0, 7)]
    [InlineData(3, 20, 7)]
    public void A_count_stops_on_its_target_whatever_its_step(int step, int from, int to)
    {
        var number = Show(new BigNumber { step = step, initialValue = from });
        Tick();
        number.target = to;
        Run(3);
        Assert.Equal(to, number.current);
        Assert.Equal(to.ToString(), number.currentNumberComponent.Text);
    }

    [Fact]
    public void A_count_down_writes_each_second_and_finishes_one_second_after_one()
    {
        var clock = Show(new CountDown { textFormat = "{2}" });
        var finished = 0;
        var seen = new List<string>();
        clock.onFinish += () => finished++;
        clock.BeginCountDown(3, 0, 0);
        // Takes five samples half a second apart and keeps a text only when it differs from the
        // one before. About 2.5 s have passed at the end, so "1" is showing and the finish is
        // still to come.
        for (var i = 0; i < 5; i++) { Tick(); if (seen.Count == 0 || seen[^1] != clock.text.Text) seen.Add(clock.text.Text); Run(0.5f); }
        Assert.Equal(["3", "2", "1"], seen.Take(3));
        Assert.Equal(0, finished);
        Run(1.2f);
        Assert.Equal(1, finished);
        Assert.False(clock.Started);
    }

    [Fact]
    public void One_count_down_runs_at_a_time_and_progress_needs_a_total()
    {
        var clock = Show(new CountDown { textFormat = "{2}" });
        float? progress = null;
        clock.onUpdate += p => progress = p;
        clock.BeginCountDown(10);
        Tick();
        Assert.Equal(0, progress);
        // Starting again replaces the running count: after 2.05 s the new one has gone from 5 to
        // 3, with no extra steps from the first.
        clock.BeginCountDown(5);
        Run(2.05f);
        Assert.Equal(3, clock.currentSecond);

        clock.StopCountDown();
        Run(2);
        // The two stopped seconds were not counted, so it goes on from 3. After TeminateCountDown
        // the same call has no effect.
        clock.ContinueCountDown();
        Tick();
        Assert.Equal("3", clock.text.Text);
        clock.TeminateCountDown();
        clock.ContinueCountDown();
        Run(2);
        Assert.Equal(3, clock.currentSecond);
    }

    [Fact]
    public void A_record_score_has_two_decimals_and_a_sized_unit()
    {
        var row = new RecordItems();
        row.SetScore(12.345f, "公里", 100);
        Assert.Equal("12.35<size=100%>公里</size>", row.scoreText.Text);
        row.SetNoData();
        Assert.Equal("暂无", row.dateText.Text);
    }

    [Fact]
    public void Only_a_tap_beside_a_sheet_reaches_its_scrim()
    {
        var field = Kit.Field("请输入新昵称");
        var button = Kit.PrimaryButton("确定");
        var pressed = 0;
        button.OnClick = () => pressed++;
        var scrim = Show(Kit.Sheet(field, button));
        var closes = 0;
        scrim.Clicked += _ => closes++;
        Tap(field);
        Tap(button);
        Assert.Equal((0, 1), (closes, pressed));
        // The first child is the sheet itself, so a tap on its own surface must not reach the
        // scrim either.
        Tap(scrim.Children.OfType<UIElement>().First());
        Assert.Equal(0, closes);
        // A point on the scrim outside the sheet.
        var p = new System.Numerics.Vector2(540, 2200);
        Press(p);
        Release(p);
        Tick();
        Assert.Equal(1, closes);
    }
}
