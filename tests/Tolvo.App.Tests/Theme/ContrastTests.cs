/*
 * Checks that each listed ink has a contrast of at least 4.5 against its ground. The test flattens
 * the ink onto the ground with Over and passes both to Ratio, which compares their relative
 * luminance. Only the ink is flattened there, so a translucent ground must go through Over before
 * it is listed in Pairs.
 */
using SkiaSharp;

namespace Tolvo.App.Tests.Theme;

using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

/// <summary>Every pairing of words and ground that the vocabulary draws reads at 4.5:1 or better.</summary>
public class ContrastTests
{
    static readonly SKColor cardOnPage = Over(Theme.Card, Theme.PageTop);
    static readonly SKColor controlOnSheet = Over(Theme.Control, Theme.Sheet);

    public static TheoryData<string, SKColor, SKColor> Pairs => new()
    {
        { "text on the page", Theme.Text, Theme.PageTop },
        { "secondary text on the page", Theme.TextSecondary, Theme.PageTop },
        { "secondary text on a card", Theme.TextSecondary, cardOnPage },
        { "a row's accent line on a card", Theme.Accent, cardOnPage },
        { "a focus line on a card", Theme.Focus, cardOnPage },
        { "an exercise line on a card", Theme.Exercise, cardOnPage },
        { "a sleep line on a card", Theme.Sleep, cardOnPage },
        { "text on a secondary button of a dialog", Theme.Text, controlOnSheet },
        { "text on the accent", Theme.TextOnColour, Theme.Accent },
        { "text on focus", Theme.TextOnColour, Theme.Focus },
        { "text on exercise", Theme.TextOnColour, Theme.Exercise },
        { "text on sleep", Theme.TextOnColour, Theme.Sleep },
        { "text on play", Theme.TextOnColour, Theme.Play },
        { "a badge's count", Theme.TextOnColour, Theme.Alert },
        { "a coin count on a chip over the scene", Theme.Coin, Over(Theme.ChipOver3D, Theme.PageBottom) },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Words_read_on_their_ground(string pairing, SKColor ink, SKColor ground)
    {
        var ratio = Ratio(Over(ink, ground), ground);
        Assert.True(ratio >= 4.5, $"{pairing}: {ratio:0.00}:1");
    }

    static SKColor Over(SKColor top, SKColor under)
    {
        // Blends each channel by alpha: white at alpha 128 over black gives 255 * 128 / 255 = 128.
        // The result is opaque and the alpha of the lower colour is ignored, so that colour must
        // be opaque already.
        var a = top.Alpha / 255f;
        byte Mix(byte t, byte u) => (byte)MathF.Round(t * a + u * (1 - a));
        return new SKColor(Mix(top.Red, under.Red), Mix(top.Green, under.Green), Mix(top.Blue, under.Blue));
    }

    static double Ratio(SKColor a, SKColor b)
    {
        // Turns an sRGB byte into linear light. Byte 10 is 0.0392 and takes the straight part,
        // giving about 0.003; byte 11 is 0.0431 and takes the power curve.
        static double Channel(byte c) => c / 255.0 <= 0.04045 ? c / 255.0 / 12.92 : Math.Pow((c / 255.0 + 0.055) / 1.055, 2.4);
        static double Luminance(SKColor c) => 0.2126 * Channel(c.Red) + 0.7152 * Channel(c.Green) + 0.0722 * Channel(c.Blue);
        var (la, lb) = (Luminance(a), Luminance(b));
        // The lighter colour goes on top, so argument order doesn't matter: black and white give
        // 1.05 / 0.05 = 21, equal colours give 1.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
