/*
 * Builds the mail list page and manages its rows. Layout fills the fields that Start and RefreshUI
 * use, and LoadEmails calls ClearRows once, then AddRow for each mail still listed.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Mail;

public sealed partial class EmailsPageView
{
    public RoundButton closeButton = null!;
    public PillButton deleteButton = null!, receiveButton = null!;
    public Label countText = null!;
    public EmptyStateView nonEmailsText = null!;
    public ScrollView emailsItemContent = null!;

    /// <summary>
    /// The count is a placeholder until RefreshUI writes the real number and shows either the empty
    /// state or the list.
    /// </summary>
    public UIElement Layout() => Page(Theme.Accent,
        Header("邮件", left: closeButton = BackButton()),
        countText = Text("数量：0/100", Style.Section),
        nonEmailsText = EmptyState(Illustration.EmptyMail, "信箱里还空空的，托沃的来信会寄到这里"),
        emailsItemContent = Scroll(),
        BottomButtons(
            deleteButton = SecondaryButton("删除已读", icon: Icon.Trash),
            receiveButton = PrimaryButton("一键领取", icon: Icon.Gift)));

    /// <summary>The two batch buttons, clear of the bottom edge.</summary>
    static Row BottomButtons(params Node?[] buttons)
    {
        var row = ButtonRow(buttons);
        row.Margin = new Thickness(0, Theme.GapSmall, 0, Theme.GapLarge);
        return row;
    }

    Column Rows => (Column)emailsItemContent.Content;

    void ClearRows()
    {
        // Walks a copy, since destroying a row may change the children.
        foreach (var row in Rows.Children.ToArray()) row.Destroy();
    }

    void AddRow(UserMailRecord record, int daysLeft)
    {
        var item = EmailsItemController.Create(Rows);
        // Not awaited, so rows fade in together and one failure is only logged.
        item.Initialize(record, daysLeft, OpenDetailsPage).Forget("[Mail] showing a mail row failed");
    }
}
