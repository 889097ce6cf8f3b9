/*
 * Renders element trees off screen with UIRenderer and checks single pixels, draw counts or hit
 * tests, so layout and painting are tested together without a window. Two tests go through a PNG
 * in the temp folder and decode it again; the other two read the surface directly. World
 * coordinates grow upwards while bitmap rows grow downwards, so pixel positions taken from a world
 * rectangle are flipped first. Elements that need focus or hit testing are also added to the page
 * layer that UITestBase installs afresh for each test.
 */
using SkiaSharp;
using Tolvo.Engine.UI;
using Tolvo.Engine.UI.Text;

namespace Tolvo.Engine.Tests.UI;

public sealed class RenderTests : UITestBase
{
    static readonly SKColor Text = new(0xF5, 0xF4, 0xFF), Secondary = new(0xB9, 0xB6, 0xE0), Focus = new(0x89, 0xCB, 0xFF);

    static UIElement SampleCard() =>
        new Box(
            new Column(
                new Row(
                    new Box { Size = new(60, 60), Corners = Corners.Pill, OutlineColor = Focus, OutlineWidth = 5 },
                    new Column(
                        new Label("学习高等数学，完成第三章习题。", new TextStyle(42, 60, Text)) { Wrap = true },
                        new Label("<color=#89CBFF>12月18日 20:30</color> · 已专注<b>25</b>分钟", new TextStyle(34, 48, Secondary)))
                    { Flex = 1, CrossAlign = Align.Start })
                { Gap = 28 },
                new Label("“长名字也不会被截断”，标点不会出现在行首。这一行足够长，可以看到中文的换行规则是否正确。", new TextStyle(34, 48, Secondary)),
                new Label("单行省略号：这是一个非常非常长的标题，放不下的部分会变成省略号", new TextStyle(42, 60, Text)) { MaxLines = 1 })
            { Gap = 20 })
        {
            // 984 is the 1080 page less the backdrop's padding of 48 on both sides, so the card
            // fills the padded width exactly.
            Anchor = Anchors.TopLeft, Width = 984, Padding = 40, Corners = 40,
            Fill = SKColors.White.WithAlpha(20), OutlineColor = SKColors.White.WithAlpha(26), OutlineWidth = 3,
        };

    [Fact]
    public void A_card_with_Chinese_text_renders_off_screen()
    {
        var backdrop = new Box(SampleCard())
        {
            Anchor = Anchors.TopLeft, Width = 1080, Padding = 48,
            Gradient = Gradient.Vertical(new SKColor(0x2B, 0x26, 0x70), new SKColor(0x17, 0x14, 0x3F))
        };
        // Only the width is fixed; the height comes from the content. Paddings and gaps alone give
        // 96 + 80 + 40 = 216, so passing 300 needs the text rows to have been measured too.
        var root = new Column(backdrop) { Anchor = Anchors.TopLeft, Width = 1080 };
        var path = Path.Combine(Path.GetTempPath(), "tolvo-ui", "card.png");
        UIRenderer.SavePng(root, path);
        using var bmp = SKBitmap.Decode(path);
        Assert.Equal(1080, bmp.Width);
        Assert.True(bmp.Height > 300);
        // The card's outline sits on the gradient at its padded corner, brighter than the page colour.
        var page = bmp.GetPixel(10, 10);
        // The card starts at 48,48 and its outline is 3 wide, so row 49 falls on the top edge. 200
        // further right is well past the corner radius of 40, where the edge is straight. White at
        // alpha 26 lifts a red of 43 by about 21.
        var outline = bmp.GetPixel(48 + 200, 49);
        Assert.True(outline.Red > page.Red + 10, $"outline {outline} vs page {page}");
    }

    [Fact]
    public void Shapes_fields_and_a_mask_with_a_hole_render_off_screen()
    {
        var field = new TextField(new TextStyle(42, 60, Text))
        {
            Height = 132, Padding = new Thickness(40, 0), Corners = 66, Fill = SKColors.White.WithAlpha(20),
            Placeholder = "请输入名字",
        };
        // Left without text so that the placeholder is drawn, while the field above shows typed
        // text and a composition.
        var empty = new TextField(new TextStyle(42, 60, Text))
        {
            Height = 132, Padding = new Thickness(40, 0), Corners = 66, Fill = SKColors.White.WithAlpha(20), Placeholder = "请输入名字",
        };
        // Declared ahead of the tree and assigned inside it, because the mask and the pixel check
        // need this same box later.
        Box target;
        var sheet = new Box(
            new Column(
                new Row(
                    new Arc
                    {
                        Size = new(300, 300), Thickness = 18, Color = Focus, Sweep = 250, StartAngle = 0,
                        Shadows = [Shadow.Glow(Focus.WithAlpha(120), 24)]
                    },
                    new Ring { Size = new(200, 200), Thickness = 10, Color = SKColors.White.WithAlpha(40) },
                    target = new Box
                    {
                        Size = new(200, 132), Corners = new Corners(66, 20, 66, 20),
                        Gradient = Gradient.Horizontal(new SKColor(0xFF, 0xBE, 0x5C), new SKColor(0xFF, 0xA8, 0xCE)),
                        Shadow = new Shadow(SKColors.Black.WithAlpha(90), 30, new Vector2(0, -12))
                    })
                { Gap = 44 },
                field,
                empty,
                new PathShape("M5 12h14M12 5v14", new SKRect(0, 0, 24, 24)) { Size = new(96, 96), Stroke = Text, StrokeWidth = 1.9f },
                new Label("<size=208><b>23:41</b></size>", new TextStyle(208, 240, Text, true) { EvenDigits = true })
                { TextAlign = TextAlign.Center })
            { Gap = 44 })
        { Anchor = Anchors.TopLeft, Width = 1080, Padding = 48, Gradient = Gradient.Vertical(new SKColor(0x2B, 0x26, 0x70), new SKColor(0x12, 0x0F, 0x33)) };
        var mask = new HoleMask { IgnoreLayout = true };
        // Added after the column, so it is painted over the content it has to dim.
        sheet.Add(mask);
        UILayers.Pages.Add(sheet);
        field.Focus();
        field.Insert("小星");
        // Composition events carry no target and go to the focused field, so Focus has to come
        // first. 9 is the length of the composed string.
        UIInput.Handle(new Tolvo.Engine.Input.TextComposing("xing xing", 9, 0));
        sheet.LayoutNow();
        // The hole is taken from the box's place on the page, so the layout must have run before.
        // The radius 78 is the box's large corner of 66 plus the margin of 12, which keeps the two
        // curves parallel.
        mask.SetHoles(Hole.Around(target, 12, 78));
        var path = Path.Combine(Path.GetTempPath(), "tolvo-ui", "widgets.png");
        UIRenderer.SavePng(sheet, path);
        using var bmp = SKBitmap.Decode(path);
        var r = sheet.WorldRect;
        // Turns an element's centre into a bitmap position: x is measured from the sheet's left
        // edge, y downwards from its top. A centre 100 below the top edge lands on row 100.
        Vector2 Pixel(UIElement e) => new(e.WorldRect.Center.X - r.X, r.Top - e.WorldRect.Center.Y);
        // Inside the hole the box shows at full strength; the masked field beside it is dimmed.
        var inHole = Pixel(target);
        Assert.True(bmp.GetPixel((int)inHole.X, (int)inHole.Y).Red > 200);
        var masked = Pixel(field);
        Assert.True(bmp.GetPixel((int)masked.X, (int)masked.Y).Red < 60);
    }

    /// <summary>
    /// Counts its own draw calls before drawing as usual, so a count of zero proves that the row
    /// was skipped and not merely hidden by the clip.
    /// </summary>
    sealed class CountingRow : Box
    {
        public int Draws;
        protected internal override void Draw(DrawContext ctx) { Draws++; base.Draw(ctx); }
    }

    [Fact]
    public void Rows_outside_a_clip_are_not_drawn_and_turned_elements_draw_where_they_are_hit()
    {
        var rows = Enumerable.Range(0, 50).Select(_ => new CountingRow { Height = 100, Fill = SKColors.Gray }).ToArray();
        var list = new ScrollView(new Column(rows)) { Anchor = Anchors.TopLeft, Size = new(400, 450) };
        var turned = new Box
        {
            Anchor = Anchors.BottomLeft, Size = new(200, 100), AnchoredPosition = new(600, 300),
            Fill = SKColors.Red, Angle = 90
        };
        var screen = new Box(list, turned) { Anchor = Anchors.BottomLeft, Size = new(1080, 1200), Fill = SKColors.Black };
        // HitTest is given only a point, so the screen has to be in the page layer for the hits
        // below to find it.
        UILayers.Pages.Add(screen);
        using var surface = UIRenderer.RenderToSurface(screen);
        // Rows of 100 in a view of 450: four fit whole and the fifth shows by half, which is
        // enough for it to be drawn.
        Assert.Equal(5, rows.Count(r => r.Draws > 0));

        list.ScrollTo(rows[30], 0);
        using var again = UIRenderer.RenderToSurface(screen);
        // Row 0 keeps the count from the first render, which shows that the second one skipped it
        // once it was scrolled away.
        Assert.True(rows[30].Draws > 0 && rows[0].Draws == 1);

        // Turned a quarter: 100 wide and 200 high on screen, and hit there.
        using var img = surface.Snapshot();
        using var bmp = SKBitmap.FromImage(img);
        var c = turned.WorldRect.Center;
        // 1200 is the screen height and flips y. The point lies 90 above the centre: an unturned
        // box reaches only 50 up, the turned one 100. For the same reason 90 to the side must
        // miss.
        Assert.Equal(SKColors.Red, bmp.GetPixel((int)c.X, (int)(1200 - c.Y - 90)));
        Assert.Same(turned, UIInspector.HitTest(c + new Vector2(0, 90)));
        Assert.NotSame(turned, UIInspector.HitTest(c + new Vector2(90, 0)));
    }

    [Fact]
    public void Sprites_are_rasterised_at_the_pixel_size_they_are_drawn_at()
    {
        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(new SKRect(0, 0, 24, 12));
        using (var red = new SKPaint { Color = SKColors.Red }) canvas.DrawRect(0, 0, 24, 12, red);
        var sprite = new Tolvo.Engine.Assets.Sprite("bar", "Sprites/bar.svg", recorder.EndRecording());
        var asked = new List<Vector2>();
        var image = new Image(sprite) { Size = new(100, 100) };
        // Notes the pixel size it is asked for and supplies no picture.
        var probe = new Image(px => { asked.Add(px); return null; }) { Size = new(100, 100) };
        var root = new Row(image, probe) { Anchor = Anchors.BottomLeft };

        using var surface = UIRenderer.RenderToSurface(root, scale: 2);
        using var again = UIRenderer.RenderToSurface(root, scale: 2);
        // 100 units at scale 2 ask for 200 pixels. A single entry after two renders means that the
        // second did not ask again, even though the first answer was null.
        Assert.Equal([new Vector2(200, 200)], asked);
        using var snap = surface.Snapshot();
        using var bmp = SKBitmap.FromImage(snap);
        // Kept aspect: a 2:1 bar across the middle of the square, clear above it.
        Assert.Equal(SKColors.Red, bmp.GetPixel(100, 100));
        // The bar is 200 by 100 pixels in a square of 200, so it covers rows 50 to 150 and row 20
        // stays transparent.
        Assert.Equal(0, bmp.GetPixel(100, 20).Alpha);
    }
}
