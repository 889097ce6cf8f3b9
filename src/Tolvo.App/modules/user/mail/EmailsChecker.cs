using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Mail;

/// <summary>
/// The new-mail badge: on start, and again whenever the mail list closes, it asks for new mail and shows
/// <see cref="tipIcon"/> while unread mail waits. A failed check leaves the badge as it was.
/// </summary>
public sealed class EmailsChecker : Component
{
    public UIElement? tipIcon;

    protected override void Start() => Check().Forget("[Mail] badge check failed");

    public async Task Check()
    {
        await MailBox.Instance.ReceiveNewMails();
        tipIcon?.SetActive(MailBox.Instance.GetUnreadMails().Count > 0);
    }
}
