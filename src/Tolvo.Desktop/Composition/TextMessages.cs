using com.TolvoTech.Tolvo3D.Scripts.Core;
using Tolvo.Desktop.Host;
using Tolvo.Engine;

namespace Tolvo.Desktop.Composing;

/// <summary>
/// The backend's text messages in the window: a host notice at the top, labelled as a local message. It stays as long
/// as a new code cannot be asked for, then goes as a phone's banner does; a tap takes it away sooner. The code is
/// never logged.
/// </summary>
public static class TextMessages
{
    static readonly NodaTime.Duration Shown = NodaTime.Duration.FromSeconds(60);

    static Timers.Timer? dismissal;

    /// <summary>Shows a message from any thread; the notice and its timer live on the main thread.</summary>
    public static void Arrived(string phone, string code) => MainThread.Post(() =>
    {
        SmsNotice.Show(phone, code);
        dismissal?.Cancel();
        dismissal = Timers.After(Shown, () => HostNotices.Dismiss(SmsNotice.NoticeId));
    });
}
