using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Mail;

/// <summary>
/// The new-mail badge: on start, and again whenever the mail list closes, it asks for new mail and shows
/// <see cref="tipIcon"/> while unread mail waits. A failed check leaves the badge as it was.
/// </summary>
public sealed class EmailsChecker : ComponentNewerChecker
{
    public UIElement? tipIcon;

    public override async Task Check()
    {
        try
        {
            await MailBox.Instance.ReceiveNewMails();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Warning("[Mail] the new-mail check failed: " + e.Message);
            return;
        }
        if (tipIcon is { IsDestroyed: false }) tipIcon.SetActive(MailBox.Instance.GetUnreadMails().Count > 0);
    }
}
