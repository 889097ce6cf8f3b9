using SkiaSharp;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Theme;

/// <summary>
/// A text style: size and line height in virtual units, weight, and whether digits take equal widths (so a
/// running clock does not jitter). Colour is separate: a style says how text is set, not what it means.
/// </summary>
public sealed record TextStyle(string Name, float Size, float Line, bool Bold, bool EvenDigits = false)
{
    public SKFontStyleWeight Weight => Bold ? SKFontStyleWeight.Bold : SKFontStyleWeight.Normal;

    /// <summary>The same style in bold, for a stressed word in body text.</summary>
    public TextStyle Strong => this with { Name = Name + "Strong", Bold = true };
}

/// <summary>The text styles of the look, smallest to largest.</summary>
public static class Style
{
    public static readonly TextStyle Caption = new(nameof(Caption), 34, 48, false);
    public static readonly TextStyle Body = new(nameof(Body), 42, 60, false);
    public static readonly TextStyle Heading = new(nameof(Heading), 50, 68, true);
    public static readonly TextStyle Title = new(nameof(Title), 60, 80, true);
    public static readonly TextStyle Clock = new(nameof(Clock), 208, 240, true, EvenDigits: true);

    /// <summary>A small bold label: section titles, the words of a button or a tab.</summary>
    public static readonly TextStyle Label = new(nameof(Label), 42, 60, true);

    public static IReadOnlyList<TextStyle> All { get; } = [Caption, Body, Heading, Title, Clock, Label];
}
