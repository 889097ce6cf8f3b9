/*
 * Checks the progress bar, the share colouring and the progress ball by reading back what they
 * show. Widgets that need layout, frames or touch go through Show from WidgetTestBase, and Tick,
 * Run and Drag then move time and the finger. The colour component is built directly on a Box,
 * because its result can be read from its material at once.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using SkiaSharp;

namespace Tolvo.App.Tests.Widgets;

using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

public sealed class ProgressBarTests : WidgetTestBase
{
    [Fact]
    public void A_bar_reports_changes_only_and_writes_its_caption()
    {
        var bar = Show(new ProgressScrollBar(caption: true) { rangeMax = 110 });
        var changes = new List<float>();
        bar.onValueChanged += changes.Add;
        bar.Progress = 0.5f;
        // Repeats the same value on purpose: the list must still hold a single 0.5 afterwards.
        bar.Progress = 0.5f;
        Assert.Equal([0.5f], changes);
        Assert.Equal("55/110", bar.descriptionText!.Text);
        Assert.Equal(300, bar.progressImage.Width, 1);
        // An empty range must give a readable caption: 0.8 of 0 is written as 0/0.
        bar.rangeMax = 0;
        bar.Progress = 0.8f;
        Assert.Equal("0/0", bar.descriptionText.Text);
    }

    [Fact]
    public void A_slider_follows_the_finger()
    {
        var bar = Show(new ProgressScrollBar(length: 600, slider: true));
        var changes = new List<float>();
        bar.onValueChanged += changes.Add;
        var r = bar.WorldRect;
        // The press lands 150 along a bar of 600, so the first reported value is 0.25; 300 further
        // on is 450/600 = 0.75.
        Release(Drag(new System.Numerics.Vector2(r.X + 150, r.Center.Y), new System.Numerics.Vector2(300, 0), frames: 3));
        Assert.Equal(0.75f, bar.Progress, 2);
        Assert.Equal(0.25f, changes[0], 2);
    }

    /// <summary>
    /// Columns are the sleep, focus and exercise shares, the three percentages expected in the
    /// material, then its first two colours. A dropped share is not spread over the others: 0.05,
    /// 0.5, 0.45 becomes 0.5, 0.45, 0. With nothing recorded, exercise fills the whole.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, string, string> Shares => new()
    {
        { 0.3f, 0.3f, 0.4f, 0.3f, 0.3f, 0.4f, "sleep", "focus" },
        { 0.05f, 0.5f, 0.45f, 0.5f, 0.45f, 0, "focus", "exercise" },
        { 0.5f, 0.05f, 0.45f, 0.5f, 0.45f, 0, "sleep", "exercise" },
        { 0, 0, 1, 1, 0, 0, "exercise", "exercise" },
        { 0, 0, 0, 1, 0, 0, "exercise", "exercise" },
    };

    [Theory]
    [MemberData(nameof(Shares))]
    public void Small_shares_give_way_to_the_next(float s, float f, float e, float x, float y, float z, string first, string second)
    {
        var colours = new Dictionary<string, SKColor> { ["sleep"] = Theme.Sleep, ["focus"] = Theme.Focus, ["exercise"] = Theme.Exercise };
        var paint = new ProgressScrollBarColorComponent(new Tolvo.Engine.UI.Box());
        paint.SetColor([s, f, e]);
        var m = paint.mat!;
        Assert.Equal((x, y, z), (m.GetFloat("_ColorsPercent.x"), m.GetFloat("_ColorsPercent.y"), m.GetFloat("_ColorsPercent.z")));
        Assert.Equal((colours[first], colours[second]), (m.GetColor("_Color1"), m.GetColor("_Color2")));
    }

    [Fact]
    public void A_ball_glides_from_where_it_is_and_writes_an_unclamped_percentage()
    {
        var ball = Show(new ProgressBall(300) { progress = 0 });
        Tick();
        ball.SetProgress(1);
        Run(0.25f);
        var reached = ball.progress;
        // Turns round in mid-glide. One frame later the ball must lie between the new target and
        // the point reached, so it may not restart from 0 or 1.
        ball.SetProgress(0.2f);
        Tick();
        Assert.InRange(ball.progress, 0.2f, reached);
        // The text follows the raw 1.5, while the mask stops at its full position.
        ball.SetProgressImmediate(1.5f);
        Assert.Equal("150<size=100%>%", ball.progressText.Text);
        Assert.Equal(ball.maskFullPosition.WorldPosition, ball.mask.WorldPosition);
    }
}
