using System.Numerics;
using SkiaSharp;
using Tolvo.Engine.UI;
using Tolvo.Engine.UI.Text;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

/// <summary>
/// The vocabulary that pages are written in. Each function returns a UI element in the look of the theme, so that a
/// page's layout reads as the tree it draws:
/// <code>
/// Node Layout() => Page(Theme.Focus,
///     Header("专注中",
///         left: musicButton = IconButton(Icon.Music),
///         right: lockButton = IconButton(Icon.Lock)),
///     dial = Dial(timeText = Text("25:00", Style.Clock)),
///     Spacer(),
///     endButton = PrimaryButton("结束专注"));
/// </code>
/// Import it with <c>using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;</c>.
/// </summary>
public static class Kit
{
    // ---- pages and their frame ----

    /// <summary>A full-screen page in a screen's colour, on the night sky; its children stack from the top.</summary>
    public static PageView Page(SKColor screenColour, params Node?[] children) => new(screenColour, sky: true, children);

    /// <summary>A page laid over the 3D scene: no sky, and the scene takes the touches that miss its controls.</summary>
    public static PageView ScenePage(SKColor screenColour, params Node?[] children) => new(screenColour, sky: false, children);

    /// <summary>The bar at the top of a page: a title in the middle, a button at either end.</summary>
    public static HeaderBar Header(string title, Node? left = null, Node? right = null) =>
        new(Text(title, Style.Heading), left, right);

    /// <summary>A header with something other than a title in the middle, such as tabs.</summary>
    public static HeaderBar Header(Node centre, Node? left = null, Node? right = null) => new(centre, left, right);

    /// <summary>The way back, in the top-left corner of every page that is not a root.</summary>
    public static RoundButton BackButton(Action? onClick = null) => IconButton(Icon.Back, onClick);

    /// <summary>A vertical list that scrolls and takes the spare height of the page; its rows keep the row gap.</summary>
    public static ScrollView Scroll(params Node?[] children) =>
        new(new Column(children) { Gap = Theme.GapSmall }) { Name = "Scroll", Flex = 1 };

    /// <summary>A stack of children top to bottom with the usual gap between rows.</summary>
    public static Column Stack(params Node?[] children) => new(children) { Gap = Theme.GapSmall };

    /// <summary>Children side by side, centred on the cross axis.</summary>
    public static Row Row(params Node?[] children) => new(children) { Gap = Theme.GapSmall };

    /// <summary>Empty space: all the spare room of its stack, or a fixed amount.</summary>
    public static Spacer Spacer() => new();

    public static Spacer Spacer(float size) => new(size);

    // ---- text, icons, pictures ----

    /// <summary>Text in one of the theme's styles. Markup applies; for text a user wrote, use <see cref="UserText"/>.</summary>
    public static Label Text(string text, TextStyle style) => new(text, style) { Name = text };

    /// <summary>Text that a user wrote, drawn exactly as given.</summary>
    public static Label UserText(string text, TextStyle style) => new(text, style) { Literal = true, Name = "UserText" };

    /// <summary>The title of a group of cards.</summary>
    public static Label SectionTitle(string text) =>
        new(text, Style.Section) { Name = text, Margin = new Thickness(Theme.SectionInset, Theme.GapLarge - Theme.GapSmall, 0, 0) };

    public static Glyph Glyph(Icon icon, float size = Theme.IconSize, SKColor? colour = null) =>
        new(icon, size, colour ?? Theme.Text);

    public static PictureView Picture(Illustration picture, float size = Theme.EmptyPictureSize) => new(picture, size);

    // ---- buttons ----

    /// <summary>The main action of a screen: a pill in the screen's colour (or the one given).</summary>
    public static PillButton PrimaryButton(string text, Action? onClick = null, Icon? icon = null, SKColor? colour = null)
    {
        var b = new PillButton(text, icon, primary: true, onClick);
        if (colour != null) b.Colour = colour;
        return b;
    }

    /// <summary>A second action beside the main one: a pill on a veil.</summary>
    public static PillButton SecondaryButton(string text, Action? onClick = null, Icon? icon = null) =>
        new(text, icon, primary: false, onClick);

    /// <summary>Buttons side by side sharing the width equally.</summary>
    public static Row ButtonRow(params Node?[] buttons)
    {
        var row = new Row(buttons) { Name = "Buttons", Gap = Theme.Gap, CrossAlign = Align.Center };
        foreach (var b in row.LayoutChildren()) { b.Flex = 1; b.MinWidth = 0; }
        return row;
    }

    /// <summary>A round button with one icon on a veil.</summary>
    public static RoundButton IconButton(Icon icon, Action? onClick = null)
    {
        var b = new RoundButton(icon, Theme.RoundButton, Theme.Control, Theme.Text, onClick);
        b.OutlineColor = Theme.ControlOutline;
        b.OutlineWidth = Theme.Hairline;
        return b;
    }

    /// <summary>
    /// The large round button floating over the bottom-right corner of a page (add), in the screen's colour.
    /// </summary>
    public static RoundButton FloatingButton(Icon icon, Action? onClick = null)
    {
        var b = new RoundButton(icon, Theme.FloatingButton, null, Theme.TextOnColour, onClick)
        {
            IgnoreLayout = true,
            Anchor = Anchors.BottomRight,
            AnchoredPosition = new Vector2(0, Theme.FloatingInset),
        };
        b.Glyph.Width = b.Glyph.Height = Theme.IconSizeLarge;
        b.Glows = true;
        return b;
    }

    // ---- surfaces ----

    /// <summary>A rounded card holding its children in a padded column.</summary>
    public static CardView Card(params Node?[] children) => new(children);

    /// <summary>
    /// A row on its own card: a leading part (see <see cref="Check"/>), a title drawn literally, an optional second
    /// line in <paramref name="accent"/> (by default the accent), and a trailing part such as <see cref="Chevron"/>.
    /// </summary>
    public static ListRowView ListRow(string title, string? subtitle = null, Node? leading = null, Node? trailing = null,
        SKColor? accent = null, Action? onClick = null)
    {
        var row = new ListRowView(title, subtitle, accent ?? Theme.Accent, leading, trailing);
        row.OnClick = onClick;
        return row;
    }

    /// <summary>The round check box of a row, in a colour with a meaning (a to-do's kind, a screen).</summary>
    public static CheckRing Check(SKColor colour, bool isChecked = false) => new(colour, isChecked);

    /// <summary>The small arrow at the end of a row that opens something.</summary>
    public static Glyph Chevron() => new(Icon.ChevronRight, Theme.IconSizeSmall, Theme.TextSecondary);

    /// <summary>A bottom sheet rounded at the top, over a scrim; its main action takes the page's colour.</summary>
    public static ScrimView Sheet(params Node?[] children) => new(new SheetView(null, children));

    /// <summary>A bottom sheet whose main action is in the colour given (a sheet in a layer of its own).</summary>
    public static ScrimView Sheet(SKColor colour, params Node?[] children) => new(new SheetView(colour, children));

    /// <summary>
    /// A dialog over a scrim: a title in the screen's colour, the message and the buttons, e.g.
    /// <c>Dialog(Theme.Focus, "结束专注", "是否结束专注？", SecondaryButton("取消"), PrimaryButton("确定"))</c>.
    /// </summary>
    public static ScrimView Dialog(SKColor colour, string title, string message, params Node?[] buttons) =>
        new(new DialogFrame(colour, title, message, buttons));

    /// <summary>The dialog frame alone, for a dialog system that brings its own scrim.</summary>
    public static DialogFrame DialogFrame(SKColor colour, string title, string message, params Node?[] buttons) =>
        new(colour, title, message, buttons);

    /// <summary>
    /// The dial of a running focus, exercise or sleep, with the clock in its centre; set its <c>Progress</c>.
    /// </summary>
    public static DialView Dial(Node centre, SKColor? colour = null) => new(colour, centre);

    /// <summary>Segmented tabs: a pill strip with the selected tab raised in the screen's colour.</summary>
    public static SegmentedTabs Tabs(params string[] titles) => new(titles, 0);

    /// <summary>What a page shows when it has nothing to list: a small picture and one friendly line.</summary>
    public static EmptyStateView EmptyState(Illustration picture, string line, Node? action = null) => new(picture, line, action);

    /// <summary>A text input on a card. For a password, set <c>Password</c> on the result.</summary>
    public static FieldView Field(string placeholder, TextStyle? style = null) => new(placeholder, style ?? Style.Body);

    /// <summary>A tile of a menu: an icon on a soft disc of its colour over a label.</summary>
    public static TileView Tile(string text, Icon icon, SKColor colour, Action? onClick = null) => new(text, icon, colour, onClick);

    /// <summary>Tiles (or cards) in equal columns.</summary>
    public static Grid Tiles(int columns, params Node?[] tiles) => new(columns, tiles) { Name = "Tiles", Gap = Theme.GapSmall };

    /// <summary>
    /// A small pill: a label or a filter (with <paramref name="onClick"/>), optionally with an icon in
    /// <paramref name="iconColour"/> (the text colour by default; the coin's gold for a balance).
    /// </summary>
    public static ChipView Chip(string text, Icon? icon = null, Action? onClick = null, SKColor? iconColour = null) =>
        new(text, icon, iconColour ?? Theme.Text, Theme.Control, onClick);

    /// <summary>A chip laid over the 3D scene, darker so it reads on any backdrop.</summary>
    public static ChipView ChipOver3D(string text, Icon? icon = null, Action? onClick = null, SKColor? iconColour = null) =>
        new(text, icon, iconColour ?? Theme.Text, Theme.ChipOver3D, onClick);

    /// <summary>A count in the alert colour over its parent's top-right corner; <c>Badge()</c> is a plain dot.</summary>
    public static BadgeView Badge(int? count = null) => new(count);

    /// <summary>Adds a badge to an element and returns the element, for use inside a tree.</summary>
    public static T WithBadge<T>(this T element, BadgeView badge) where T : UIElement
    {
        element.Add(badge);
        return element;
    }
}
