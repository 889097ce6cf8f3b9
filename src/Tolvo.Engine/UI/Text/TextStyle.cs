using SkiaSharp;

namespace Tolvo.Engine.UI.Text;

/// <summary>
/// A text style in virtual units: font size and line height, colour and weight. <see cref="EvenDigits"/> gives every
/// digit the same advance, so a running clock does not jitter.
/// </summary>
public sealed record TextStyle(float Size, float LineHeight, SKColor Color, bool Bold = false)
{
    public bool EvenDigits { get; init; }
    /// <summary>Extra space between characters, in units.</summary>
    public float LetterSpacing { get; init; }

    public static readonly TextStyle Default = new(42, 60, SKColors.White);

    public TextStyle WithColor(SKColor color) => this with { Color = color };
    public TextStyle WithBold(bool bold = true) => this with { Bold = bold };
}

public enum TextAlign { Left, Center, Right }

public enum VerticalAlign { Top, Middle, Bottom }
