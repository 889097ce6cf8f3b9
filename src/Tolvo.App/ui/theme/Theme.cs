using SkiaSharp;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

/// <summary>
/// The look of the app as named values. Lengths are units of the 1080 x 2340 virtual screen. Pages take every
/// colour and size from here; a value that a page needs and that is missing belongs here, not in the page.
/// </summary>
/// <remarks>
/// Pages import <c>com.TolvoTech.Tolvo3D.Scripts.UI.Themes</c>; layout files also add
/// <c>using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;</c> for the vocabulary.
/// </remarks>
public static class Theme
{
    // ---- the night sky ----

    /// <summary>The page gradient, top to bottom.</summary>
    public static readonly SKColor PageTop = Rgb(0x2B2670);
    public static readonly SKColor PageMiddle = Rgb(0x17143F);
    public static readonly SKColor PageBottom = Rgb(0x120F33);

    /// <summary>Bottom sheets and dialogs.</summary>
    public static readonly SKColor Sheet = Rgb(0x2A2660);
    public static readonly SKColor Dialog = Sheet;

    /// <summary>A card is white at 8 % with a white outline at 10 %.</summary>
    public static readonly SKColor Card = White(0.08f);
    public static readonly SKColor CardOutline = White(0.10f);

    /// <summary>A card that is pressed or hovered: a little lighter than <see cref="Card"/>.</summary>
    public static readonly SKColor CardHover = White(0.11f);
    public static readonly SKColor CardPressed = White(0.14f);

    /// <summary>A finished or inactive row's card: fainter than <see cref="Card"/>.</summary>
    public static readonly SKColor CardDimmed = White(0.045f);

    /// <summary>Chips and bars laid over the 3D scene.</summary>
    public static readonly SKColor ChipOver3D = Rgb(0x1B1848, 0.72f);

    /// <summary>The dimming behind dialogs and sheets.</summary>
    public static readonly SKColor Scrim = Rgb(0x0A0828, 0.70f);

    // ---- text ----

    public static readonly SKColor Text = Rgb(0xF5F4FF);
    public static readonly SKColor TextSecondary = Rgb(0xB9B6E0);

    /// <summary>Text and icons drawn on a filled colour (a primary button, a selected tab).</summary>
    public static readonly SKColor TextOnColour = Rgb(0x1B1848);

    /// <summary>Text of a disabled control, and of a finished row.</summary>
    public static readonly SKColor TextDisabled = Rgb(0xB9B6E0, 0.55f);

    // ---- colours with a meaning ----

    public static readonly SKColor Accent = Rgb(0xB7C1FF);
    public static readonly SKColor Done = Rgb(0x8FE3CF);
    public static readonly SKColor Alert = Rgb(0xFF7A93);

    /// <summary>The colours of the screens: each screen's main action and highlights are drawn in its colour.</summary>
    public static readonly SKColor Focus = Rgb(0x89CBFF);
    public static readonly SKColor Exercise = Rgb(0xFFBE5C);
    public static readonly SKColor Sleep = Rgb(0x9EABF8);
    public static readonly SKColor Play = Rgb(0xFFA8CE);

    /// <summary>Rarities of items; coins share the gold of SSR.</summary>
    public static readonly SKColor RarityR = Rgb(0x89CBFF);
    public static readonly SKColor RaritySR = Rgb(0xC896FF);
    public static readonly SKColor RaritySSR = Rgb(0xFFD166);
    public static readonly SKColor Coin = RaritySSR;

    // ---- controls ----

    /// <summary>The fill of a secondary button, an unselected tab strip, a round icon button.</summary>
    public static readonly SKColor Control = White(0.10f);
    public static readonly SKColor ControlOutline = White(0.10f);

    /// <summary>The track of a bar or a ring under its progress.</summary>
    public static readonly SKColor Track = White(0.14f);

    /// <summary>A pressed control is darkened by this much, a hovered one lightened.</summary>
    public const float PressDarken = 0.12f;
    public const float HoverLighten = 0.08f;

    /// <summary>Seconds that a control takes to light up under the pointer or to sink when pressed, and how far it shrinks.</summary>
    public const float StateFade = 0.1f;
    public const float PressShrink = 0.03f;

    /// <summary>Opacity of a disabled control as a whole.</summary>
    public const float DisabledAlpha = 0.45f;

    // ---- lengths ----

    /// <summary>Left and right margin of a page.</summary>
    public const float Margin = 48;

    /// <summary>Gaps between things: inside a group, between rows, between sections.</summary>
    public const float GapSmall = 20;
    public const float Gap = 28;
    public const float GapLarge = 44;

    public const float CardPadding = 40;
    public const float CardRadius = 40;
    public const float SheetRadius = 56;
    public const float DialogRadius = 48;

    /// <summary>Buttons are pills of this height; round buttons have this diameter.</summary>
    public const float ButtonHeight = 132;
    public const float RoundButton = 120;

    /// <summary>How far a section's title stands in from its cards' edge.</summary>
    public const float SectionInset = 8;

    /// <summary>Side padding inside a pill button, and the least width of one.</summary>
    public const float ButtonPadding = 56;
    public const float ButtonMinWidth = 260;

    /// <summary>The large round floating button (add), and its distance from the bottom edge.</summary>
    public const float FloatingButton = 164;
    public const float FloatingInset = 64;

    /// <summary>The least height of anything a finger presses.</summary>
    public const float MinTouch = 100;

    /// <summary>Progress bars.</summary>
    public const float BarHeight = 18;

    /// <summary>Outline width of cards, and ring width of the round check box.</summary>
    public const float Hairline = 2.5f;
    public const float RingWidth = 5;

    /// <summary>Icons: the 24-unit drawings scaled to these sizes.</summary>
    public const float IconSize = 60;
    public const float IconSizeSmall = 44;
    public const float IconSizeLarge = 84;

    /// <summary>The round check box of a row.</summary>
    public const float CheckSize = 60;

    /// <summary>A list row holding one line; with a second line it grows to fit.</summary>
    public const float RowHeight = 152;

    /// <summary>The header bar under the top edge of a page.</summary>
    public const float HeaderTop = 76;
    public const float HeaderHeight = RoundButton;
    public const float HeaderTitleWidth = 1080 - 2 * (Margin + RoundButton + GapSmall);

    /// <summary>Segmented tabs: the strip's height and the inset of the selected pill.</summary>
    public const float TabsHeight = 116;
    public const float TabsInset = 8;
    public const float TabMinWidth = 240;

    /// <summary>Chips and badges.</summary>
    public const float ChipHeight = 108;
    public const float ChipPadding = 48;
    public const float BadgeSize = 44;
    public const float BadgePadding = 12;
    public const float BadgeTextSize = 28;
    public const float DotSize = 22;

    /// <summary>The grabber at the top of a sheet, and the short underline below a dialog's title.</summary>
    public const float GrabberWidth = 96;
    public const float GrabberHeight = 10;
    public const float UnderlineWidth = 88;
    public const float UnderlineHeight = 8;

    /// <summary>A tile of a menu grid, and the opacity of the soft disc behind its icon.</summary>
    public const float TileHeight = 260;
    public const byte TintAlpha = 46;

    /// <summary>The dial of a running activity: diameter, arc and track widths, tick length, glow reach.</summary>
    public const float DialSize = 820;
    public const float DialArc = 16;
    public const float DialTrack = 6;
    public const float DialTick = 16;
    public const float DialGlow = 160;

    /// <summary>Width of a dialog, and of the picture of an empty state.</summary>
    public const float DialogWidth = 860;
    public const float EmptyPictureSize = 420;

    /// <summary>The height of a long document shown in a sheet (an agreement).</summary>
    public const float SheetDocumentHeight = 1120;

    static SKColor Rgb(uint rgb, float alpha = 1) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)MathF.Round(alpha * 255));

    static SKColor White(float alpha) => new(255, 255, 255, (byte)MathF.Round(alpha * 255));
}
