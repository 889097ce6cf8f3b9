/*
 * Checks the text layer below the widgets: RichText turns markup into spans, and TextLayout breaks
 * them into units and lines. Widths are given as multiples of one measured ideograph instead of
 * pixels, so the expected breaks do not depend on the font's exact metrics. Lines and Drawn join
 * the units back into strings, which makes breaks and ellipses comparable as plain text.
 */
using SkiaSharp;
using Tolvo.Engine.UI.Text;

namespace Tolvo.Engine.Tests.UI;

public sealed class TextTests
{
    static readonly TextStyle Style = new(40, 56, SKColors.White);

    /// <summary>
    /// Lays the text out literally and returns it line by line. Half a pixel is added so that
    /// rounding cannot push out the last character that should just fit. A space left at a break is
    /// trimmed, and a maxLines of 0 sets no limit.
    /// </summary>
    static string[] Lines(string text, float widthInChars, int maxLines = 0)
    {
        var w = TextLayout.MeasureUnit(Style, RichText.Parse("字", Style)[0], "字") * widthInChars;
        var l = TextLayout.Build(RichText.Parse(text, Style, literal: true), Style, w + 0.5f, true, maxLines);
        return l.Lines.Select(line => string.Concat(l.Units.Skip(line.First).Take(line.Count).Select(u => u.Text)).TrimEnd()).ToArray();
    }

    public static TheoryData<string, float, string[]> BreakCases => new()
    {
        // A full line followed by closing punctuation: the last character moves down with it.
        { "今天天气很好。", 6, ["今天天气很", "好。"] },
        { "一二三四五，六七", 5, ["一二三四", "五，六七"] },
        // Opening punctuation never ends a line.
        { "一二三四「五六」", 5, ["一二三四", "「五六」"] },
        { "第一行\n第二行", 10, ["第一行", "第二行"] },
        // Latin breaks at spaces; a word longer than the line is cut.
        { "hello world", 4, ["hello", "world"] },
        { "学习 Chinese 汉字", 4, ["学习", "Chinese", "汉字"] },
    };

    [Theory]
    [MemberData(nameof(BreakCases))]
    public void Lines_break_by_Chinese_rules(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void A_word_longer_than_the_line_is_cut_and_a_line_limit_ends_in_an_ellipsis()
    {
        var cut = Lines("abcdefghijklmnopqrstuvwxyz", 4);
        Assert.True(cut.Length > 1);
        // The pieces must join to the same 26 letters: a cut adds no hyphen and loses nothing.
        Assert.Equal("abcdefghijklmnopqrstuvwxyz", string.Concat(cut));

        var lines = Lines("这是一个非常非常长的标题放不下", 6, maxLines: 2);
        // The ellipsis takes a place of its own: the second line of six holds five characters and
        // the mark.
        Assert.Equal(["这是一个非常", "非常长的标…"], lines);
    }

    [Fact]
    public void A_label_longer_than_its_place_is_drawn_cut_with_an_ellipsis_and_keeps_its_text()
    {
        const string name = "一个长得放不下的昵称会被截断";
        // One ideograph's width serves as the cell. The name has 14 characters, so five cells on
        // one line hold four of them and the ellipsis, and two such lines hold nine.
        var cell = TextLayout.MeasureUnit(Style, RichText.Parse("字", Style)[0], "字");
        static string Drawn(TextLayout l) => string.Concat(l.Units.Select(u => u.Text));

        var single = new Tolvo.Engine.UI.Label(name, Style) { Wrap = false };
        var cut = single.FittedTo(cell * 5 + 0.5f, 56);
        Assert.Equal("一个长得…", Drawn(cut));
        Assert.True(single.IsTruncated);
        Assert.Equal(name, single.PlainText);

        var wrapped = new Tolvo.Engine.UI.Label(name, Style);
        var two = wrapped.FittedTo(cell * 5 + 0.5f, 56 * 2);
        Assert.Equal(2, two.Lines.Count);
        Assert.Equal("一个长得放不下的昵…", Drawn(two));

        Assert.Equal(name, Drawn(new Tolvo.Engine.UI.Label(name, Style) { Wrap = false }.FittedTo(cell * 20, 56)));
        // Three lines of five cells offer 15 places for 14 characters, so nothing is cut.
        Assert.Equal(name, Drawn(new Tolvo.Engine.UI.Label(name, Style).FittedTo(cell * 5 + 0.5f, 56 * 3)));
    }

    /// <summary>
    /// Apart from the first, the cases consist of several code points that must stay together as
    /// one unit.
    /// </summary>
    [Theory]
    [InlineData("\U0001F600")]
    [InlineData("\U0001F3C3\u200D\u2640\uFE0F")]
    [InlineData("\U0001F1E8\U0001F1F3")]
    [InlineData("\u2764\uFE0F")]
    public void An_emoji_is_one_colour_picture_as_wide_as_a_plain_one(string emoji)
    {
        Assert.NotNull(Fonts.Emoji);
        // Unlimited width without wrapping keeps both units on one line, so the emoji is unit 1.
        var layout = TextLayout.Build(RichText.Parse("读" + emoji, Style, literal: true), Style, float.PositiveInfinity, false, 0);
        Assert.Equal(["读", emoji], layout.Units.Select(u => u.Text));
        var plain = TextLayout.MeasureUnit(Style, layout.Spans[0], "\U0001F600");
        Assert.InRange(layout.Units[1].Width, plain * 0.9f, plain * 1.1f);

        using var bitmap = new SKBitmap(200, 80);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Black);
            layout.Draw(canvas, 0, 0, 1);
        }
        // White text on black is grey everywhere; only a colour picture has pixels whose channels differ.
        var coloured = 0;
        for (var y = 0; y < bitmap.Height; y++)
            for (var x = (int)layout.Units[1].X; x < bitmap.Width; x++)
            {
                // The scan starts at the emoji's left edge. A spread above 60 between the
                // strongest and weakest channel counts as colour, so faint tints are ignored.
                var c = bitmap.GetPixel(x, y);
                if (Math.Max(c.Red, Math.Max(c.Green, c.Blue)) - Math.Min(c.Red, Math.Min(c.Green, c.Blue)) > 60) coloured++;
            }
        Assert.True(coloured > 50, $"{coloured} coloured pixels");
    }

    [Fact]
    public void Markup_sets_size_colour_weight_offset_space_and_links_and_leaves_unknown_tags_as_text()
    {
        var spans = RichText.Parse("<size=60>大</size><color=#FF7A93>红<b>粗</b></color><voffset=8>上</voffset><space=20><link=\"a\">链</link><i>斜</i>", Style);
        Assert.Equal(["大", "红", "粗", "上", "", "链", "<i>斜</i>"], spans.Select(s => s.Text));
        Assert.Equal(60, spans[0].Size);
        Assert.Equal(new SKColor(0xFF, 0x7A, 0x93), spans[1].Color);
        // Bold nested in a colour keeps that colour.
        Assert.True(spans[2].Bold && spans[2].Color == spans[1].Color);
        Assert.Equal(8, spans[3].VOffset);
        // The sum is compared, so the gap may be carried by the empty span or by the link after
        // it.
        Assert.Equal(20, spans[5].SpaceBefore + spans[4].SpaceBefore);
        Assert.Equal("a", spans[5].Link);
        Assert.Equal("<b>名字</b>", RichText.Parse("<b>名字</b>", Style, literal: true).Single().Text);
        Assert.Equal("半透明", RichText.Strip("<alpha=#80>半透明</alpha>"));
    }
}
