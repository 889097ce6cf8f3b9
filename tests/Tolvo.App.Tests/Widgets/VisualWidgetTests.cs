/*
 * Checks widgets whose result is mainly visual: the folding panel, the image switch, the row of
 * arrows, the shine effect and the colour tint. Animated ones are shown and stepped through time,
 * then read at chosen moments through positions, colours or material values. The tint is a plain
 * calculation and needs neither a widget nor frames.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace Tolvo.App.Tests.Widgets;

using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

public sealed class VisualWidgetTests : WidgetTestBase
{
    /// <summary>
    /// Builds a square of 100 placed from the bottom left corner, so the expected places follow
    /// from x and y.
    /// </summary>
    static UIElement At(string name, float x, float y) =>
        new Box { Name = name, Anchor = Anchors.BottomLeft, AnchoredPosition = new Vector2(x, y), Size = new Vector2(100), Fill = Theme.Card };

    [Fact]
    public void A_panel_unfolds_to_its_laid_out_places_from_the_first_time()
    {
        var items = new[] { At("I0", 0, 0), At("I1", 200, 0), At("I2", 400, 0) };
        var panel = new ExpandPanel(IconButton(Icon.ChevronRight), At("B", 0, 0), At("S", 0, 0), null, items)
        { Size = new Vector2(600, 200), expandOnEnable = false };
        Show(panel);
        // Where layout puts each item, whatever its animation offset.
        var places = items.Select(i => i.WorldPosition - i.Translation).ToArray();
        Run(0.3f);
        Assert.False(items[2].ActiveSelf);
        panel.ChangeState();
        Run(0.3f);
        Assert.Equal(places[1], items[1].WorldPosition);
        Assert.Equal(places[2], items[2].WorldPosition);
        Assert.True(items[2].ActiveSelf);
        // Folds and unfolds again within one frame. The second call interrupts the first, and the
        // items must still end on their places and not on wherever they were caught.
        panel.ChangeState();
        panel.ChangeState();
        Run(0.3f);
        Assert.Equal(places, items.Select(i => i.WorldPosition));
        // The button is mirrored while the panel is open.
        Assert.Equal(new Vector2(-1, 1), panel.expandButton.Scale);
    }

    [Fact]
    public void A_switch_set_on_at_start_says_so_once()
    {
        var sw = new ImageTapSwitcher(turnOnAtStart: true);
        var seen = new List<bool>();
        // Subscribed before Show, so that a report made at the start is caught.
        sw.onToggle += seen.Add;
        Show(sw);
        Tick(5);
        Assert.Equal([true], seen);
        Assert.True(sw.turnOn);
    }

    [Fact]
    public void Arrows_light_in_turn_and_rest_after_a_round()
    {
        var row = Show(new ArrowGroupController());
        var lit = new List<(int arrow, double at)>();
        var start = Tolvo.Engine.Frame.Time;
        for (var f = 0; f < 120; f++)
        {
            Tick();
            for (var i = 0; i < 3; i++)
                if (row.arrows[i]!.Colour == row.lightArrowColor && (lit.Count == 0 || lit[^1].arrow != i)) lit.Add((i, Tolvo.Engine.Frame.Time - start));
        }
        Assert.Equal([0, 1, 2, 0], lit.Take(4).Select(l => l.arrow));
        Assert.InRange(lit[0].at, 0.12, 0.18);
        // The first arrow comes back more than a second after the third, which is the rest between
        // rounds.
        Assert.InRange(lit[3].at - lit[2].at, 1.1, 1.25);
    }

    [Fact]
    public void A_shine_sweeps_once_every_interval()
    {
        var flow = Show(new FlowEffectController(new Box { Fill = Theme.Accent }) { Size = new Vector2(300, 100), timeInterval = 3, flowTime = 1 });
        Run(2.9f);
        // The -1 passed in is the fallback, so it is also what comes back if the offset has not
        // been set yet.
        Assert.Equal(-1, flow.mat!.GetFloat(FlowEffectController.FlowTexOffset, -1));
        Run(0.2f);
        // At 3.1 s the sweep of 1 s has just begun, so the offset is still in the lower part of
        // its range; at 4.2 s it is over and rests at the upper end.
        Assert.InRange(flow.mat.GetFloat(FlowEffectController.FlowTexOffset), flow.flowTexOffsetRange.X, 0);
        Run(1.1f);
        Assert.Equal(flow.flowTexOffsetRange.Y, flow.mat.GetFloat(FlowEffectController.FlowTexOffset), 3);
    }

    [Fact]
    public void Tints_keep_the_base_colour_at_one_and_may_pass_the_displayable_range()
    {
        // Apply returns unclamped channels and a displayable colour. Factors of 1 must give the
        // base colour back exactly.
        var (same, shown) = HsvTint.Apply(Theme.Focus, 1, 1, 1, 1);
        Assert.Equal(Theme.Focus, shown);
        var (bright, _) = HsvTint.Apply(Theme.Focus, 1, 1, 2, 1);
        Assert.True(MathF.Max(bright.X, MathF.Max(bright.Y, bright.Z)) > 1);
        // Doubling the third factor doubles the largest channel, which works only if the channels
        // are not cut off at 1.
        Assert.Equal(2 * MathF.Max(same.X, MathF.Max(same.Y, same.Z)), MathF.Max(bright.X, MathF.Max(bright.Y, bright.Z)), 2);
    }
}
