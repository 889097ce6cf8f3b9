using SkiaSharp;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;

using Theme = com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Theme;

/// <summary>Values of the overlays' look that the theme does not hold, in its units.</summary>
static class OverlayLook
{
    /// <summary>The toast's and the tip's panel: the sheet's colour, nearly opaque so it reads over any page.</summary>
    public static readonly SKColor Panel = Theme.Sheet.WithAlpha(245);

    /// <summary>How high above the bottom edge the toast stands (its panel's bottom), clear of the slide controls.</summary>
    public const float ToastLift = 460;

    /// <summary>The spinner's card, its ring and the ring's stroke.</summary>
    public const float SpinnerCard = 320;
    public const float SpinnerRing = 128;
    public const float SpinnerStroke = 12;

    /// <summary>Degrees a second that the spinner's arc turns, and the length of the arc.</summary>
    public const float SpinnerSpeed = 300;
    public const float SpinnerSweep = 100;

    /// <summary>The faint dimming behind the spinner; input is blocked by its mask, not by this.</summary>
    public static readonly SKColor SpinnerDim = Theme.Scrim.WithAlpha(80);
}
