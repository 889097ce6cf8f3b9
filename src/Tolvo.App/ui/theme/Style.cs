using Tolvo.Engine.UI.Text;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

/// <summary>
/// The text styles of the look, smallest to largest, in the main text colour. Size and line height are units of
/// the virtual screen. Recolour with <c>Style.Body.WithColor(Theme.TextSecondary)</c>, never with a literal.
/// </summary>
public static class Style
{
    public static readonly TextStyle Caption = new(34, 48, Theme.Text);
    public static readonly TextStyle Body = new(42, 60, Theme.Text);
    public static readonly TextStyle Heading = new(50, 68, Theme.Text, Bold: true);
    public static readonly TextStyle Title = new(60, 80, Theme.Text, Bold: true);
    public static readonly TextStyle Clock = new(208, 240, Theme.Text, Bold: true) { EvenDigits = true };

    /// <summary>The words of a button or a selected tab: body size, bold.</summary>
    public static readonly TextStyle Label = Body.WithBold();

    /// <summary>A section's title above its cards: caption size, bold, secondary.</summary>
    public static readonly TextStyle Section = Caption.WithBold().WithColor(Theme.TextSecondary);

    /// <summary>Numbers beside a label, e.g. a balance or a count: body size, bold, even digits.</summary>
    public static readonly TextStyle Figure = Label with { EvenDigits = true };
}
