/*
 * Checks pull-to-refresh on the refreshable list. List shows one with a given number of rows and
 * an optional callback, and Pull plays a complete drag from its centre, frame by frame. The tests
 * then follow the extra padding while time runs: it stretches under the finger, rests at the
 * refresh height if the pull was long enough, and springs back.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace Tolvo.App.Tests.Widgets;

public sealed class ScrollingTests : WidgetTestBase
{
    RefreshableScollView List(int rows, Func<bool>? refresh = null)
    {
        var list = new RefreshableScollView(Enumerable.Range(1, rows).Select(i => (Tolvo.Engine.Node)ListRow("第" + i + "天")).ToArray())
        { Anchor = Anchors.Center, Size = new Vector2(900, 1200), refreshCallback = refresh };
        return Show(list);
    }

    /// <summary>
    /// A negative step pulls down, since Y grows upwards. The finger is released before the method
    /// returns, so the callers see the list one frame into its return.
    /// </summary>
    static void Pull(RefreshableScollView list, int moves, float step)
    {
        var p = CenterOf(list);
        Press(p);
        Tick();
        for (var i = 1; i <= moves; i++) { MoveTo(p + new Vector2(0, step * i)); Tick(); }
        Release(p + new Vector2(0, step * moves));
        Tick();
    }

    [Fact]
    public void A_long_pull_at_the_top_refreshes_and_says_when_there_was_nothing_more()
    {
        var asked = 0;
        var list = List(3, () => { asked++; return true; });
        // The pull of 160 goes past the refresh height. The list first returns to exactly that
        // height, then asks once; the callback's true means there was nothing more and brings up
        // the toast.
        Pull(list, 8, -20);
        Assert.True(list.contentPaddingOfffset > list.rangeHeight);
        Run(0.2f);
        Assert.Equal(list.rangeHeight, list.contentPaddingOfffset);
        Run(0.3f);
        Assert.Equal(1, asked);
        Assert.Equal(RefreshableScollView.NothingMore, ToastController.Instance.text.Text);
        Run(1);
        Assert.Equal(0, list.contentPaddingOfffset);
        Assert.Equal(0, list.Content.Padding.Top);
        Assert.Equal(RefreshableScollView.BottomPadding, list.Content.Padding.Bottom);
    }

    [Fact]
    public void A_short_pull_springs_back_without_asking_and_the_top_gap_goes_with_it()
    {
        var asked = 0;
        var list = List(3, () => { asked++; return false; });
        // A pull of 80 stretches the gap by 70 at most, too little to ask for a refresh.
        Pull(list, 4, -20);
        Assert.True(list.contentPaddingOfffset is > 0 and <= 70);
        Run(1);
        Assert.Equal(0, asked);
        Assert.Equal(0, list.Content.Padding.Top);
        // A drag that moves a row, with the list's scrolling held, pulls nothing.
        list.Scrollable = false;
        Pull(list, 8, -20);
        Run(1);
        Assert.Equal((0, 0f), (asked, list.contentPaddingOfffset));
    }

    [Fact]
    public void Pushing_up_at_the_bottom_stretches_the_bottom_and_a_held_row_stops_all_dragging()
    {
        var list = List(3);
        // Pushes up by 120, beyond the end of three rows, so the bottom padding grows instead.
        Pull(list, 6, 20);
        Assert.True(list.Content.Padding.Bottom > RefreshableScollView.BottomPadding);
        Run(1);
        Assert.Equal(RefreshableScollView.BottomPadding, list.Content.Padding.Bottom);

        // Thirty rows leave room to scroll, so an offset of 0 shows that the drag was ignored and
        // not merely blocked by an end.
        var long_ = List(30);
        RefreshableScollView.IsStop = true;
        try
        {
            Pull(long_, 6, 40);
            // The flag is static and shared by the lists, hence the finally: left on, it would
            // stop dragging in later tests too.
            Assert.Equal((0f, 0f), (long_.Offset, long_.contentPaddingOfffset));
        }
        finally { RefreshableScollView.IsStop = false; }
    }
}
