/*
 * Builds one mail row and keeps it in step with its record. Create assembles the row and hands its
 * parts to the controller, and Initialize stores the record, fills the row and fades it in. A
 * click goes through OnOpenDetailsPage to the callback given to Initialize, so the row itself does
 * not know the detail page.
 */
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Mail;

/// <summary>One row of the mail list: an envelope, the title, the date and the days left; unread mail is marked.</summary>
public sealed class EmailsItemController : Component
{
    public Action<UserMailRecord>? onOpenDetailsPage;
    /// <summary>
    /// Whole days left as passed to Initialize, not recomputed here: 30 on the day of arrival, 0 on
    /// the last day. LoadEmails adds no row for a negative value.
    /// </summary>
    public int expirationDays;
    public UserMailRecord emailData = null!;
    public AlphaController basePanelAlphaController = null!;
    public ListRowView openDetailsPageButton = null!;
    public Label titleText = null!, receiveDateText = null!, expirationDaysText = null!;
    public Glyph envelope = null!;
    public BadgeView unreadDot = null!;

    /// <summary>A row in <paramref name="parent"/>, hidden until it has been filled.</summary>
    public static EmailsItemController Create(UIElement parent)
    {
        Glyph glyph;
        Label days;
        BadgeView dot;
        var row = ListRow("", "", leading: new Box(glyph = Glyph(Icon.Mail, Theme.IconSize, Theme.Accent), dot = Badge())
        {
            Name = "Envelope", Width = Theme.RoundButton, Height = Theme.RoundButton, Corners = Corners.Pill,
            Fill = Theme.Accent.WithAlpha(Theme.TintAlpha),
        }, trailing: days = Text("", Style.Caption.WithColor(Theme.TextSecondary)));
        glyph.Anchor = Anchors.Center;
        row.Name = "MailRow";
        // Stays invisible until Initialize has filled the texts and calls Appear, so an empty row
        // is never seen.
        row.Alpha = 0;
        parent.Add(row);
        var item = row.AddComponent<EmailsItemController>();
        item.openDetailsPageButton = row;
        item.titleText = row.Title;
        item.receiveDateText = row.Subtitle!;
        item.expirationDaysText = days;
        item.envelope = glyph;
        item.unreadDot = dot;
        item.basePanelAlphaController = row.AddComponent<AlphaController>();
        return item;
    }

    protected override void Start() => openDetailsPageButton.Pro().onClick += OnOpenDetailsPage;

    /// <summary>
    /// The fields are set first because RefreshUI reads them. The task completes only after the
    /// fade-in.
    /// </summary>
    public async Task Initialize(UserMailRecord record, int daysLeft, Action<UserMailRecord> onOpen)
    {
        emailData = record;
        expirationDays = daysLeft;
        onOpenDetailsPage = onOpen;
        await RefreshUI();
        await basePanelAlphaController.Appear();
    }

    /// <summary>
    /// Works synchronously and reads the record's current state, so it can be called again after
    /// that state changes. Claimed mail looks the same as read mail: dimmed, with a grey envelope
    /// and no dot.
    /// </summary>
    public Task RefreshUI()
    {
        var read = emailData.state is UserMailState.HasRead or UserMailState.RewardReceived;
        openDetailsPageButton.Dimmed = read;
        envelope.Colour = read ? Theme.TextSecondary : Theme.Accent;
        unreadDot.SetActive(!read);
        titleText.Text = emailData.mail.title ?? "";
        receiveDateText.Text = MailTexts.Date(emailData.sendTime);
        expirationDaysText.Text = string.Format(CultureInfo.InvariantCulture, "{0}天后过期", expirationDays);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Passes on the same record object the row holds, so a state change made through it is visible
    /// to the list too.
    /// </summary>
    public void OnOpenDetailsPage() => onOpenDetailsPage?.Invoke(emailData);
}
