/*
 * Checks helpers placed around scrolling content: the hints at both ends of a list, the button
 * that jumps onwards, the marquee, and the line whose animations follow a spinning wheel. Chips
 * builds the horizontal content for the list tests, and its count decides whether there is
 * anything to scroll. NormalizedPosition runs from 1 at the beginning to 0 at the end, so the
 * tests subtract their position from 1.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace Tolvo.App.Tests.Widgets;

public sealed class ScrollHintTests : WidgetTestBase
{
    /// <summary>
    /// Twelve chips of at least 260 with gaps of 20 take 3340 or more, far wider than the 900 of
    /// the views; two chips are meant to fit.
    /// </summary>
    static ScrollView Chips(int count) => new(new Row(Enumerable.Range(0, count).Select(i =>
    {
        var chip = Chip("第" + i + "项", onClick: () => { });
        chip.MinWidth = 260;
        return (Tolvo.Engine.Node)chip;
    }).ToArray())
    { Gap = 20 }, Axis.Horizontal)
    { Height = 120 };

    [Theory]
    [InlineData(0.03f, false, true)]
    [InlineData(0.5f, true, true)]
    [InlineData(0.97f, true, false)]
    public void Hints_show_where_there_is_more(float position, bool beginning, bool end)
    {
        var list = Chips(12);
        var tip = Show(new ScrollRectDraggableTip(list) { Anchor = Anchors.Center, Size = new Vector2(900, 120) });
        Tick();
        list.NormalizedPosition = 1 - position;
        Run(0.5f);
        Assert.Equal((beginning, end), (tip.beginningPanel.Node.ActiveSelf, tip.endPanel.Node.ActiveSelf));
    }

    [Fact]
    public void The_end_button_jumps_three_tenths_of_the_way_and_stops_at_the_end()
    {
        var list = Chips(12);
        var tip = Show(new ScrollRectDraggableTip(list) { Anchor = Anchors.Center, Size = new Vector2(900, 120) });
        Tick();
        // From 0.8 a jump of 0.3 would reach 1.1; it has to stop at 1, which is a normalized
        // position of 0.
        list.NormalizedPosition = 1 - 0.8f;
        tip.Jump(ScrollRectDraggableTip.ButtonType.End);
        Run(0.3f);
        Assert.Equal(0, list.NormalizedPosition, 3);
    }

    [Fact]
    public void A_marquee_moves_only_content_wider_than_its_view()
    {
        var narrow = Show(new ScrollViewCarousel(Chips(2)) { Anchor = Anchors.Center, Size = new Vector2(900, 120) });
        var wide = Show(new ScrollViewCarousel(Chips(12)) { Anchor = new AnchorPreset(Vector2.Zero, Vector2.Zero, Vector2.Zero), Size = new Vector2(900, 120) });
        // The returned work is not awaited, since it advances only with the frames that Run
        // produces.
        _ = narrow.StartCarousel();
        _ = wide.StartCarousel();
        Run(6);
        Assert.Equal(0, narrow.scrollRect.Offset);
        Assert.True(wide.scrollRect.Offset > 50);
    }

    [Fact]
    public void A_spin_of_exactly_the_threshold_counts_as_still()
    {
        var wheel = new Spinner().WithRange(5, 120, 5);
        var line = Show(new ExerciseTargetLine(wheel, new Box(), new Box(), new Box()));
        line.OnSpin(0.3f);
        Assert.True(line.downAnim.Enabled && line.tolvoAnim.Enabled && !line.upAnim.Enabled);
        // Speed is ten times the size of the spin: 0.3 gives 3 and -0.1 gives 1. The sign picks
        // the animation.
        Assert.Equal(3, line.downAnim.Speed);
        line.OnSpin(0.02f);
        Assert.False(line.downAnim.Enabled || line.tolvoAnim.Enabled || line.upAnim.Enabled);
        line.OnSpin(-0.1f);
        Assert.Equal((true, 1f), (line.upAnim.Enabled, line.upAnim.Speed));
    }
}
