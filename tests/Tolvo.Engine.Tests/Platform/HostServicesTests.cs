/*
 * Checks three pure helpers of the platform layer, with no window opened. Links pass only with an
 * http or https scheme, in any letter case. Composition ranges turn from code points into text
 * elements, and a range of -1, -1 becomes an empty one at the text's end. The first window size
 * follows from the desktop height.
 */
using Tolvo.Engine.Platform;

namespace Tolvo.Engine.Tests.Platform;

public sealed class HostServicesTests
{
    [Theory]
    [InlineData("https://example.com/agreement", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/x", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("/relative/path", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("", false)]
    public void Only_web_links_are_opened(string url, bool opened) =>
        Assert.Equal(opened, SdlHostPlatform.IsWebLink(url));

    [Theory]
    // SDL counts in code points; the engine in text elements (an emoji with a skin tone is one).
    [InlineData("nihao", 2, 3, 2, 3)]
    [InlineData("你好", 0, 1, 0, 1)]
    [InlineData("a👍🏽b", 3, 1, 2, 1)]
    [InlineData("你好", -1, -1, 2, 0)]
    public void Composition_ranges_count_text_elements(string text, int start, int length, int wantStart, int wantLength) =>
        Assert.Equal((wantStart, wantLength), SdlInput.CompositionRange(text, start, length));

    [Fact]
    public void A_new_window_is_ninety_percent_of_the_desktop_high_with_the_phone_aspect()
    {
        // 1040 x 0.9 = 936, and 936 x 6 / 13 = 432.
        var (w, h) = WindowOptions.InitialSize(1040);
        Assert.Equal(936, h);
        Assert.Equal(432, w);
    }
}
