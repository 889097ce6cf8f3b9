/*
 * Lays out the two share cards as element trees, which UICardCamera draws into pictures of 900 ×
 * 1400 pixels. Each controller's Create calls its view's Layout, which builds the tree and keeps
 * the changeable parts in fields. The view's Initialize needs those fields and fills in name, id,
 * avatar and QR code before the capture. ShareCardLook holds the shared pieces, so a change there
 * shows on both cards.
 */
using com.TolvoTech.Tolvo3D.Scripts.Assets;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.Assets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Share;

/// <summary>What the two cards share: their size, the code plate and the sign-off.</summary>
public static class ShareCardLook
{
    /// <summary>The card in units, captured at one pixel a unit.</summary>
    public const int Width = 900, Height = 1400;

    /// <summary>The QR picture is drawn at twice its pixels, so each module stays sharp.</summary>
    public const float QrScale = 2;

    public const float AvatarSize = 240;

    public static Sprite? Background(string name) => DynamicAssets.Load<Sprite>("Share/" + name + ".svg");

    /// <summary>The code on a white plate: its light pixels are transparent, and a reader needs light behind it.</summary>
    public static Box QrPlate(Image qr, float size)
    {
        // This is the side of the code alone; the padding comes on top, so the plate is two
        // GapSmall wider.
        qr.Width = qr.Height = size;
        return new Box(qr) { Name = "QrPlate", Fill = SKColors.White, Corners = Theme.CardRadius, Padding = Theme.GapSmall };
    }

    public static Image Avatar(float size) => new()
    {
        Name = "Avatar", Width = size, Height = size, Corners = Corners.Pill, ClipRounded = Corners.Pill, Fill = Theme.Card,
        OutlineColor = Theme.Text, OutlineWidth = 6,
    };

    public static Box Frame(Image background, Node content)
    {
        background.Anchor = Anchors.Fill;
        // Kept out of the layout, the background fills the frame without taking room from the
        // content.
        background.IgnoreLayout = true;
        return new Box(background, content) { Name = "ShareCard", Width = Width, Height = Height, Fill = Theme.PageMiddle };
    }

    public static Label Brand() => Text("托沃 · 每天进步一点点", Style.Caption.WithColor(Theme.TextSecondary));
}

public sealed partial class PersonalAccountPageShareUIView
{
    public Label userNameText = null!, userIdText = null!;
    public Image userAvatarImage = null!, qrCodeImage = null!, backgroundImage = null!;
    public Sprite? backgroundImage1, backgroundImage2;

    public UIElement Layout()
    {
        backgroundImage1 = ShareCardLook.Background("card-night");
        backgroundImage2 = ShareCardLook.Background("card-dawn");
        // Starts without a sprite: Initialize picks one of the two loaded above at random.
        backgroundImage = new Image { Name = "Background" };
        userAvatarImage = ShareCardLook.Avatar(ShareCardLook.AvatarSize);
        userNameText = UserText("", Style.Title);
        userNameText.MaxLines = 1;
        userIdText = Text("", Style.Body.WithColor(Theme.TextSecondary));
        userIdText.Name = "UserId";
        qrCodeImage = new Image { Name = "QrCode" };
        var invite = Text("扫一扫，来和我一起养托沃", Style.Body);
        // The 182 matches EncodeQr's picture for a code of 29 modules: 250 / (29 + 8) gives 6
        // pixels a module, 174 for the code plus 8 of border. Doubled to 364, each module covers
        // 12 pixels. A longer link can need 33 modules, whose picture of 206 pixels would be
        // squeezed into the same space.
        var content = new Column(
            Spacer(150),
            userAvatarImage,
            userNameText,
            userIdText,
            Spacer(),
            ShareCardLook.QrPlate(qrCodeImage, 182 * ShareCardLook.QrScale),
            invite,
            ShareCardLook.Brand(),
            Spacer(60))
        { Gap = Theme.GapSmall, CrossAlign = Align.Center, Anchor = Anchors.Fill, Padding = new Thickness(Theme.Margin, 0) };
        return ShareCardLook.Frame(backgroundImage, content);
    }
}

public sealed partial class AppearanceEditPageShareUIView
{
    public Image screenShotImage = null!, userAvatarImage = null!, qrCodeImage = null!;
    public Label userNameText = null!, userIdText = null!, descriptionText = null!;

    public UIElement Layout()
    {
        // The box has the size of the scene capture, so the photo is shown pixel for pixel; its
        // 700 units fit the 760 left between the side paddings.
        screenShotImage = new Image
        {
            Name = "Companion", Width = AppearanceEditPageShareController.PhotoWidth, Height = AppearanceEditPageShareController.PhotoHeight,
            Corners = Theme.SheetRadius, ClipRounded = Theme.SheetRadius, Fill = Theme.Card,
        };
        descriptionText = Text("", Style.Title);
        descriptionText.Name = "Description";
        // Initialize sets a text of two lines; this centres each line within the label, while the
        // column's CrossAlign only places the label as a whole.
        descriptionText.TextAlign = Tolvo.Engine.UI.Text.TextAlign.Center;
        userAvatarImage = ShareCardLook.Avatar(128);
        userNameText = UserText("", Style.Heading);
        userNameText.MaxLines = 1;
        userIdText = Text("", Style.Caption.WithColor(Theme.TextSecondary));
        userIdText.Name = "UserId";
        qrCodeImage = new Image { Name = "QrCode" };
        // Flex gives the names the width left between avatar and code plate.
        var who = new Column(userNameText, userIdText) { Gap = 6, Flex = 1 };
        var footer = new Row(userAvatarImage, who, ShareCardLook.QrPlate(qrCodeImage, 182))
        { Name = "Footer", Gap = Theme.Gap, CrossAlign = Align.Center };
        // The sign-off runs under the footer: beside the name it would break before its last character.
        var content = new Column(Spacer(56), screenShotImage, descriptionText, Spacer(), footer, ShareCardLook.Brand(), Spacer(60))
        { Gap = Theme.GapSmall, CrossAlign = Align.Center, Anchor = Anchors.Fill, Padding = new Thickness(70, 0) };
        // The column centres its children at their own width; stretched to the full 760 units, the
        // footer has spare width for the flexible name column to take.
        footer.AlignSelf = Align.Stretch;
        return ShareCardLook.Frame(new Image { Name = "Background", Sprite = ShareCardLook.Background("card-night") }, content);
    }
}
