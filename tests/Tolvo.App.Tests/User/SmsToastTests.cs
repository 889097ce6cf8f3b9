/*
 * Feeds SendSmsWithCatchAndToast one canned backend answer per case and checks its return value
 * together with the last toast. The answers pass through the sandbox's fake backend and the real
 * client code, and the overlay is installed beforehand because toasts go to the static
 * Overlays.Current.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using Tolvo.App.Tests.Services;
using Tolvo.App.Tests.Support;

namespace Tolvo.App.Tests.User;

/// <summary>What sending a code says for each answer of the backend.</summary>
[Collection(AppStatics.Name)]
public sealed class SmsToastTests : IDisposable
{
    readonly Support.AppSandbox app = new();
    readonly FakeOverlays overlays = new();

    public SmsToastTests() => Overlays.Current = overlays;

    public void Dispose()
    {
        Overlays.Current = null;
        app.Dispose();
    }

    /// <summary>
    /// Codes 2001 and 2011 have toasts of their own; 1003 and an unreadable body share the general
    /// one. The server's errMsg is not shown, and each failure comes back as false, not as an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("""{"errCode":0}""", true, "验证码已发送")]
    [InlineData("""{"errCode":2001,"errMsg":"手机号格式错误"}""", false, "手机号错误")]
    [InlineData("""{"errCode":2011,"errMsg":"太频繁"}""", false, "发送过于频繁，请稍后重试")]
    [InlineData("""{"errCode":1003,"errMsg":"该手机号已被其他账号绑定"}""", false, "验证码发送错误，请稍后重试")]
    [InlineData("not json", false, "验证码发送错误，请稍后重试")]
    public void Each_answer_gives_its_toast(string answer, bool sent, string toast)
    {
        app.Backend.Answer = (_, _) => Task.FromResult(FakeBackend.Json(answer));
        var result = MainLoop.Run(() => UserManager.Instance.SendSmsWithCatchAndToast("13800000001", MobileVerifyCodeUsage.bind));
        Assert.Equal((sent, toast), (result, overlays.Toasts.Last()));
    }
}
