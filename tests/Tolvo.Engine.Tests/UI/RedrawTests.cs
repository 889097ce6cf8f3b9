/*
 * Makes one change at a time, runs a frame and reads whether a redraw was requested. The
 * constructor puts a card and a clock on a page and settles it, so each test starts with no
 * request pending. Redraw.Take both reads and clears the request, so Settle must run after any
 * setup whose own request should not count.
 */
using SkiaSharp;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;

namespace Tolvo.Engine.Tests.UI;

/// <summary>The interface asks the loop for a frame only when what it shows changes.</summary>
public sealed class RedrawTests : UITestBase
{
    readonly Box card = new() { Size = new Vector2(300, 200), Fill = SKColors.White };
    readonly Label clock = new("12:00");
    readonly Box cover = new() { Anchor = Anchors.Fill, Fill = SKColors.Black, Opaque = true };

    public RedrawTests()
    {
        UILayers.Pages.Add(new Box { Anchor = Anchors.Fill }.Add(card, clock));
        Settle();
    }

    /// <summary>Runs frames until nothing is asked for, and clears the request.</summary>
    static void Settle()
    {
        Tick(2);
        Redraw.Take();
    }

    static bool AskedAfter(Action change)
    {
        change();
        Tick();
        return Redraw.Take();
    }

    /// <summary>
    /// Names stand in for actions because static data cannot reach the card and clock of a test
    /// instance. Apply ignores an unknown name, so a name added here needs a case there or the test
    /// fails.
    /// </summary>
    public static TheoryData<string> Changes => ["text", "fill", "alpha", "translation", "hidden"];

    static void Apply(string change, Box card, Label clock)
    {
        switch (change)
        {
            case "text": clock.Text = "12:01"; break;
            case "fill": card.Fill = SKColors.Red; break;
            case "alpha": card.Alpha = 0; break;
            case "translation": card.Translation = new Vector2(10, 0); break;
            case "hidden": card.SetActive(false); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_on_screen_asks_for_a_frame_and_the_same_change_under_an_opaque_page_does_not(string change)
    {
        // Shows that a frame without a change asks for nothing, so the next result comes from the
        // change alone.
        Assert.False(AskedAfter(() => { }));
        Assert.True(AskedAfter(() => Apply(change, card, clock)));

        // The same elements again, now under a full-screen page.
        card.SetActive(true);
        card.Alpha = 1;
        card.Translation = Vector2.Zero;
        card.Fill = SKColors.White;
        clock.Text = "12:00";
        UILayers.Pages.Add(cover);
        Settle();
        Assert.False(AskedAfter(() => Apply(change, card, clock)));
        // Once the cover is translucent the page beneath shows through, and the cover's own change
        // is on screen.
        Assert.True(AskedAfter(() => cover.Alpha = 0.5f));
    }

    [Fact]
    public void A_still_scroll_view_lets_the_loop_rest_and_a_moving_one_does_not()
    {
        var list = new ScrollView { Size = new Vector2(400, 300) };
        list.Content.Add(new Box { Size = new Vector2(400, 2000), Fill = SKColors.White });
        UILayers.Pages.Add(list);
        Settle();
        Assert.False(AskedAfter(() => { }));
        Assert.True(AskedAfter(() => list.ScrollTo(500)));
        // Gives the scroll time to come to rest, since a view still moving would keep asking for
        // frames.
        Tick(30);
        Settle();
        Assert.False(AskedAfter(() => { }));
    }
}
