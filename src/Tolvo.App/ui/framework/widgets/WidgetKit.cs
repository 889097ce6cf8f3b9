using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// The widgets in the words of a page's layout, beside the theme's <see cref="Kit"/>:
/// <code>
/// Node Layout() => Page(Theme.Focus,
///     Header("专注中", left: IconButton(Icon.Music)),
///     Spacer(),
///     slideComponent = SlideToEnd("滑动结束专注"));
/// </code>
/// Import it with <c>using static com.TolvoTech.Tolvo3D.Scripts.UI.Widgets.WidgetKit;</c>.
/// </summary>
public static class WidgetKit
{
    /// <summary>Slide the handle to the end to confirm; set <c>onComplete</c>.</summary>
    public static SlideComponent SlideToEnd(string text, SKColor? colour = null) => new(text, colour);

    /// <summary>A wheel of numbers from <paramref name="min"/> to <paramref name="max"/> (a descending range steps down).</summary>
    public static Spinner NumberWheel(float min, float max, float step = 1, string format = "F0", float? width = null) =>
        new Spinner(breadth: width).WithRange(min, max, step, format);

    /// <summary>A wheel of the texts given.</summary>
    public static Spinner TextWheel(IEnumerable<string> entries, float? width = null) => new Spinner(breadth: width).WithEntries(entries);

    /// <summary>A phone number row with its country code chooser.</summary>
    public static InputPanel PhoneInput(string placeholder = "请输入手机号") => new(InputPanel.Kind.Phone, placeholder);

    /// <summary>A code row with the get-code button and its cooldown.</summary>
    public static InputPanel CodeInput(string placeholder = "请输入验证码") => new(InputPanel.Kind.Code, placeholder);

    /// <summary>A masked row with the eye that shows it.</summary>
    public static InputPanel PasswordInput(string placeholder = "请输入密码") => new(InputPanel.Kind.Password, placeholder);

    /// <summary>A progress bar in a colour, optionally with its caption (set <c>rangeMax</c> and <c>descriptionFormat</c>).</summary>
    public static ProgressScrollBar ProgressBar(SKColor colour, float length = 600, bool caption = false) => new(colour, length, caption: caption);

    /// <summary>A bar the finger drags: a volume, a share.</summary>
    public static ProgressScrollBar Slider(SKColor colour, float length = 600) => new(colour, length, slider: true);

    /// <summary>An on/off switch in a colour.</summary>
    public static TapSwitcher Switch(SKColor? colour = null, bool on = false) => new(colour, on);

    /// <summary>A round button that steps through one icon per stage.</summary>
    public static SeveralStageButton StageButton(params Icon[] icons) => SeveralStageButton.Round(icons);

    /// <summary>A list whose rows are reordered by a long press; each row's name is its key.</summary>
    public static ReoderableScrollView ReorderableList(params UIElement[] rows) => new(rows) { Flex = 1, Anchor = Anchors.Fill };

    /// <summary>A list with pull-to-refresh at the top.</summary>
    public static RefreshableScollView RefreshableList(params Node?[] rows) => new(rows) { Flex = 1 };
}
