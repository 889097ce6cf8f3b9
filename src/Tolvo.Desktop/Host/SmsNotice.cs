using com.TolvoTech.Tolvo3D.Scripts.Core;

namespace Tolvo.Desktop.Host;

/// <summary>
/// The text message in its desktop form: the backend's code appears at the top of the window, labelled as a
/// message on this computer. The code is never logged.
/// </summary>
public static class SmsNotice
{
    public const string NoticeId = HostNotices.TextMessageId;

    /// <summary>The latest code, for the driver's @sms.</summary>
    public static string? LatestCode { get; private set; }

    public static void Show(string mobile, string code)
    {
        LatestCode = code;
        var tail = mobile.Length >= 4 ? mobile[^4..] : mobile;
        HostNotices.Show(new HostNotice(NoticeId, "本机消息 · 短信", $"【托沃】您的验证码是 {code}，发往尾号 {tail} 的手机。"));
    }
}
