/*
 * Checks the slide-to-confirm control: dragging its handle to the end fires onComplete, and
 * letting go earlier makes it slide back. Build shows the control and hands out the handle's
 * centre, the track length and a way to read the completion count. The tests measure in shares of
 * that length and count frames to follow the return.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

namespace Tolvo.App.Tests.Widgets;

public sealed class SlideComponentTests : WidgetTestBase
{
    (SlideComponent slide, Vector2 handle, float length, Func<int> completions) Build()
    {
        var slide = Show(new SlideComponent("滑动结束专注"));
        var count = 0;
        slide.onComplete = () => count++;
        // The count is returned as a function because a plain number would be fixed at 0 here.
        return (slide, CenterOf(slide.touchArea), slide.totalLength, () => count);
    }

    [Fact]
    public void Released_at_nine_tenths_it_slides_back_and_at_the_end_it_fires_once()
    {
        var (slide, handle, length, completions) = Build();
        Release(Drag(handle, new Vector2(length * 0.9f, 0)));
        Assert.Equal(0, completions());
        var released = slide.progress;
        Assert.InRange(released, 0.85f, 0.9f);
        Tick(10);
        // The return runs at 0.01 of the track per frame, so ten frames take off 0.1.
        Assert.Equal(released - 0.1f, slide.progress, 2);

        // At that rate a hundred frames bring it fully back from below 0.9.
        Tick(100);
        Release(Drag(CenterOf(slide.touchArea), new Vector2(length * 1.3f, 0)));
        Assert.Equal(1, completions());
        Assert.False(slide.canSlide);

        // After completion canSlide is false, so dragging back and then forward again neither
        // moves the handle nor fires a second time.
        Release(Drag(CenterOf(slide.touchArea), new Vector2(-length, 0)));
        Release(Drag(CenterOf(slide.startPos), new Vector2(length * 1.3f, 0)));
        Assert.Equal(1, completions());
        Assert.Equal(1, slide.progress);

        // Allowing sliding again starts the return from 1, and ten frames later it stands at 0.9.
        slide.canSlide = true;
        Tick(10);
        Assert.Equal(0.9f, slide.progress, 2);
    }

    [Fact]
    public void A_press_outside_the_handle_or_on_a_hidden_control_moves_nothing()
    {
        var (slide, handle, length, completions) = Build();
        // The middle of the track lies outside the handle, which waits at the start.
        var track = CenterOf(slide) + new Vector2(0, 0);
        Drag(track, new Vector2(length, 0));
        Assert.False(slide.sliding);
        Release(track + new Vector2(length, 0));

        slide.SetActive(false);
        Drag(handle, new Vector2(length * 1.3f, 0));
        // Shown again before the release, so that the release alone cannot complete a drag that
        // began while hidden.
        slide.SetActive(true);
        Release(handle + new Vector2(length * 1.3f, 0));
        Tick();
        Assert.Equal(0, completions());
        Assert.True(slide.progress <= 0);
    }
}
