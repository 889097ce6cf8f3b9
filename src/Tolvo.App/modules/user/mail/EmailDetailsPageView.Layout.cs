/*
 * Builds the elements of the mail detail sheet and the tiles for its attachments. Layout fills the
 * fields that Start subscribes to and RefreshUI writes into, so it has to run before both.
 * Initialize then works through LoadAttachments, which empties the grid and adds one tile per
 * reward, and ends with RebuildLayout. Each tile carries an EmailAttachmentItemController that
 * takes its picture and count from the reward's effect.
 */
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Mail;

public sealed partial class EmailDetailsPageView
{
    /// <summary>The height of the text beside attachments, and alone.</summary>
    const float ShortText = 480, LongText = 760;

    public ScrimView blackButton = null!;
    public RoundButton closeButton = null!;
    public PillButton deleteButton = null!, receiveButton = null!;
    public Label titleText = null!, receiveDateText = null!, attachmentReceivedText = null!;
    public AlphaController descriptionPanel_HasAttachments = null!, descriptionPanel_NoAttachments = null!;
    public Label descriptionText_HasAttachments = null!, descriptionText_NoAttachments = null!;
    /// <summary>
    /// Points at one of the two body labels. RefreshUI switches it by hasAttachments before it
    /// writes the text, so only the label of the panel being shown is updated.
    /// </summary>
    public Label descriptionText = null!;
    public Grid emailAttachmentItemContent = null!;
    public Column attachmentsSection = null!;
    public UIElement[] layoutRebuildTargets = [];

    public UIElement Layout()
    {
        ScrollView withAttachments, alone;
        // Both bodies are built into the sheet at once, and RefreshUI fades one in and the other
        // out. The grid starts empty because the rewards are known only when a mail is opened.
        blackButton = Sheet(Theme.Accent,
            Row(titleText = UserText("", Style.Title), closeButton = IconButton(Icon.Close)),
            receiveDateText = Text("", Style.Caption.WithColor(Theme.TextSecondary)),
            alone = Body(LongText, descriptionText_NoAttachments = BodyText()),
            withAttachments = Body(ShortText, descriptionText_HasAttachments = BodyText()),
            attachmentsSection = Stack(
                attachmentReceivedText = Text("可领取以下附件：", Style.Section),
                emailAttachmentItemContent = RewardTile.Grid([])),
            ButtonRow(
                deleteButton = SecondaryButton("删除邮件", icon: Icon.Trash),
                receiveButton = PrimaryButton("领取附件", icon: Icon.Gift)));
        blackButton.Name = "MailDetails";
        titleText.MaxLines = 2;
        titleText.Flex = 1;
        // The fade controllers sit on the scroll views, not on the labels, so a body fades as a
        // whole.
        descriptionPanel_NoAttachments = alone.AddComponent<AlphaController>();
        descriptionPanel_HasAttachments = withAttachments.AddComponent<AlphaController>();
        // Gives the field a valid label before the first RefreshUI chooses one.
        descriptionText = descriptionText_NoAttachments;
        layoutRebuildTargets = [blackButton];
        return blackButton;
    }

    static ScrollView Body(float height, Label text)
    {
        var scroll = Scroll(text);
        scroll.Flex = 0;
        scroll.Height = height;
        return scroll;
    }

    // The body is the server's rich text, so its markup applies.
    static Label BodyText() => Text("", Style.Body);

    void ClearAttachments()
    {
        // ToArray takes a copy of the children, so destroying tiles cannot disturb the loop that
        // walks them.
        foreach (var tile in emailAttachmentItemContent.Children.ToArray()) tile.Destroy();
    }

    void AddAttachment(IEffect effect) => EmailAttachmentItemController.Create(emailAttachmentItemContent, effect);

    public void RebuildLayout()
    {
        // Initialize calls this last, once the texts and tiles are in place, so that the sheet is
        // measured with its final content.
        foreach (var target in layoutRebuildTargets) target.LayoutNow();
    }
}

/// <summary>One attachment: the reward's picture and its count.</summary>
public sealed class EmailAttachmentItemController : Component
{
    public IEffect emailEffect = null!;
    public Image icon = null!;
    public Label countText = null!;

    public static EmailAttachmentItemController Create(UIElement parent, IEffect effect)
    {
        var info = effect.GetInfo();
        var tile = RewardTile.Create(ItemPictures.ForIconId(info.imageId), "");
        parent.Add(tile);
        var item = tile.AddComponent<EmailAttachmentItemController>();
        // The tile must contain children named Icon and Count. Both are looked up before
        // Initialize, which writes to them.
        item.icon = (Image)tile.Find("Icon")!;
        item.countText = (Label)tile.Find("Count")!;
        item.Initialize(effect);
        return item;
    }

    public void Initialize(IEffect effect)
    {
        emailEffect = effect;
        var info = effect.GetInfo();
        icon.Sprite = ItemPictures.ForIconId(info.imageId);
        // A count of 3 is shown as "x3".
        countText.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", info.count);
    }
}
