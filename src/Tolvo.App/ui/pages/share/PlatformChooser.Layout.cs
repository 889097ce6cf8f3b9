/*
 * Builds the chooser's elements: a scrim holding a titled card with one row per platform. Show
 * calls Layout, then pairs the returned buttons with the platforms by index, so the rows must keep
 * the order and number of the list.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Share;

public sealed partial class PlatformChooser
{
    /// <summary>The card's width: room for the longest channel name beside its icon.</summary>
    const float CardWidth = 600;

    static ScrimView Layout(IReadOnlyList<SharePlatform> platforms, Vector2 at, out List<UIElement> buttons)
    {
        buttons = [.. platforms.Select(p => (UIElement)ListRow(DesktopShareChannels.ChannelName(p), leading: Glyph(Icon(p), colour: Colour(p)), trailing: Chevron()))];
        var card = Card([Text("分享到", Style.Title), .. buttons]);
        card.Name = "PlatformChooser";
        card.Fill = Theme.Dialog;
        card.Anchor = Anchors.TopLeft;
        card.Width = CardWidth;
        // Offsets from the top left anchor take y with its sign turned: a point at (40, 300) gives
        // (40, -300).
        card.AnchoredPosition = new Vector2(at.X, -at.Y);
        // A tap on the card between its rows chooses nothing and cancels nothing; only one beside it cancels.
        card.Hittable = true;
        // Marked as handled, the click stops here; at the scrim it would run Close(null) and
        // cancel.
        card.Clicked += e => e.Handled = true;
        return new ScrimView(card) { Name = "PlatformChooserScrim" };
    }

    static Icon Icon(SharePlatform platform) => platform switch
    {
        SharePlatform.WeChat => UI.Themes.Icon.Smile,
        SharePlatform.WeChatMoments => UI.Themes.Icon.Sparkles,
        SharePlatform.QQ => UI.Themes.Icon.User,
        _ => UI.Themes.Icon.Star,
    };

    static SkiaSharp.SKColor Colour(SharePlatform platform) => platform switch
    {
        SharePlatform.WeChat or SharePlatform.WeChatMoments => Theme.Done,
        SharePlatform.QQ => Theme.Focus,
        _ => Theme.Coin,
    };
}
