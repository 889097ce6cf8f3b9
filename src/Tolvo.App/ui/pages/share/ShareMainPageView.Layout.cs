/*
 * Builds the share panel's controls and keeps them in fields that the rest of the class uses.
 * Layout must run before Start, which hooks clicks to these fields, and before Initialize puts the
 * card picture into screenshotImage; until then they are null.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Share;

public sealed partial class ShareMainPageView
{
    public ScrimView outsideArea = null!;
    public RoundButton closeButton = null!;
    public Image screenshotImage = null!;
    public TileView wechatButton = null!, pyqButton = null!, qqButton = null!, qqspaceButton = null!;
    public PillButton saveButton = null!;

    /// <summary>The card preview keeps the card's shape.</summary>
    const float PreviewHeight = 940;

    /// <summary>
    /// Start wires each pair's button to ShareTo with its platform, so a new tile needs a pair here
    /// to respond.
    /// </summary>
    IEnumerable<(TileView button, SharePlatform platform)> Channels() =>
        [(wechatButton, SharePlatform.WeChat), (pyqButton, SharePlatform.WeChatMoments), (qqButton, SharePlatform.QQ), (qqspaceButton, SharePlatform.QZone)];

    public UIElement Layout()
    {
        // Width follows from the height by the card's ratio: a card twice as tall as wide would
        // get 470.
        screenshotImage = new Image
        {
            Name = "Preview", Height = PreviewHeight, Width = PreviewHeight * ShareCardLook.Width / ShareCardLook.Height,
            Corners = Theme.CardRadius, ClipRounded = Theme.CardRadius, AlignSelf = Align.Center,
        };
        wechatButton = Tile("微信", Icon.Smile, Theme.Done);
        pyqButton = Tile("朋友圈", Icon.Sparkles, Theme.Done);
        qqButton = Tile("QQ", Icon.User, Theme.Focus);
        qqspaceButton = Tile("QQ空间", Icon.Star, Theme.Coin);
        var channels = Tiles(4, wechatButton, pyqButton, qqButton, qqspaceButton);
        channels.Name = "Channels";
        saveButton = PrimaryButton("保存到相册", icon: Icon.Image);
        // closeButton is assigned inside the Header call; dropping it there would leave Start a
        // null button.
        outsideArea = Sheet(Theme.Accent,
            Header("分享", left: closeButton = IconButton(Icon.Close)),
            screenshotImage,
            channels,
            ButtonRow(saveButton));
        return outsideArea;
    }
}
