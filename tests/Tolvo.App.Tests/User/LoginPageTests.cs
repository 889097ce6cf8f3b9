/*
 * Draws the login page without a backend and checks which taps are refused, and with which toast,
 * before a request could be made. Open builds the page and ticks it until it can be inspected; the
 * tests then tap through Finger, and Said reads and empties the toast list. The password test
 * skips Open and hosts the two password controllers on a bare element. Runtime is reset both
 * before and after each test because its state is static.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Account;
using Tolvo.App.Tests.Services;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.User;

/// <summary>The login page drawn off screen, and its checks before anything is sent.</summary>
[Collection(AppStatics.Name)]
public sealed class LoginPageTests : IDisposable
{
    readonly FakeOverlays overlays = new();
    LoginMainPageController page = null!;

    public LoginPageTests()
    {
        Runtime.Reset();
        Finger.InstallScreen(overlays);
    }

    public void Dispose()
    {
        Overlays.Current = null;
        Runtime.Reset();
    }

    /// <summary>The toast was shown since the last check; a failed agreement fetch may follow it here.</summary>
    void Said(string toast)
    {
        Assert.Contains(toast, overlays.Toasts);
        // Emptying the list keeps an older toast from satisfying a later check. The same text
        // "请同意隐私协议" is expected twice in one test, so the second could otherwise pass without
        // being shown.
        overlays.Toasts.Clear();
    }

    static string GalleryFolder => Path.Combine(AppContext.BaseDirectory, "gallery");

    /// <summary>
    /// A few ticks let the page start and fill itself; the layout pass then gives elements their
    /// places before a test taps or reads them.
    /// </summary>
    void Open()
    {
        var node = new Node("LoginScene");
        Runtime.AddRoot(node);
        page = node.AddComponent<OpenLoginPage>().Attach(UILayers.Pages);
        for (var i = 0; i < 3; i++) Runtime.Tick(0.05);
        UILayout.Run();
    }

    [Fact]
    public void The_page_and_its_phone_page_draw_with_every_text_in_place()
    {
        Open();
        Directory.CreateDirectory(GalleryFolder);
        // Let a light line and a blink start.
        for (var i = 0; i < 60; i++) Runtime.Tick(0.05);
        UIRenderer.SavePng(UILayers.Root, Path.Combine(GalleryFolder, "login-main.png"), 0.5f);
        // A label that had to shorten its text fails here, with the text in the message, so a
        // longer wording or narrower box is noticed.
        foreach (var t in UIInspector.VisibleTexts())
            Assert.False(t.Element is Label { IsTruncated: true }, "cut short: " + t.Text);
        Assert.Contains(UIInspector.VisibleTexts(), t => t.Text == "手机号验证码登录");
        Assert.DoesNotContain(UIInspector.VisibleTexts(), t => t.Text.Contains("Apple"));

        page.Consent = true;
        Finger.Tap("chooseVerifyCodeLoginTypeButton");
        Finger.Type("phoneNumberInputPanel", "1380000");
        UIRenderer.SavePng(UILayers.Root, Path.Combine(GalleryFolder, "login-phone.png"), 0.5f);
        Assert.Contains(UIInspector.VisibleTexts(), t => t.Text == "获取验证码");
    }

    [Fact]
    public void Nothing_is_sent_without_consent_or_with_a_short_number()
    {
        Open();
        Finger.Tap("chooseVerifyCodeLoginTypeButton");
        Said("请同意隐私协议");
        // Without consent the tap must not open the phone form, which shows as its send button
        // being absent.
        Assert.DoesNotContain(UIInspector.VisibleTexts(), t => t.Text == "获取验证码");

        page.Consent = true;
        Finger.Tap("chooseVerifyCodeLoginTypeButton");
        // Consent is withdrawn after the form is open, so both of its buttons have to check it
        // themselves. Their toasts differ by one character, "请先同意" against "请同意".
        page.Consent = false;
        Finger.Tap("getVerifycodeButton");
        Said("请先同意隐私协议");
        Finger.Tap("loginByVerifyCodeButton");
        Said("请同意隐私协议");

        page.Consent = true;
        // Ten digits, one short of the eleven in a full number, so only the length is wrong.
        Finger.Type("phoneNumberInputPanel", "1380000000");
        Finger.Tap("getVerifycodeButton");
        Said("请输入正确的手机号");
        // The button still shows its first wording, so a refused number has not started a
        // countdown.
        Assert.Contains(UIInspector.VisibleTexts(), t => t.Text == "获取验证码");
        // The code has its full six digits, which leaves the short number as the reason for the
        // refusal.
        Finger.Type("verifyCodeInputPanel", "123456");
        Finger.Tap("loginByVerifyCodeButton");
        Said("请输入正确的手机号和验证码");

        Finger.Tap("returnToMainPageButton");
        Finger.Tap("loginByWechatButton");
        Said("设备不支持该登录方式");
    }

    [Theory]
    [InlineData(typeof(RegisterPageController))]
    [InlineData(typeof(ForgetPasswordPageController))]
    public void Password_pages_refuse_two_different_passwords(Type kind)
    {
        var host = new UIElement { Name = "Dev" };
        UILayers.Pages.Add(host);
        // The controller is created from its type, so it needs a parameterless constructor. Its
        // host is then set by hand as pageParent, as no surrounding page does it here.
        var page = (PasswordPageController)Activator.CreateInstance(kind)!;
        host.AddComponent(page);
        page.pageParent = host;
        // Collects the password of each callback. It must stay empty after the mismatch and hold
        // exactly one "secret1" after the corrected tap, although no phone number is entered.
        var results = new List<string>();
        if (page is RegisterPageController r) r.onRegisterNewCount = (phone, pw) => results.Add(pw);
        if (page is ForgetPasswordPageController f) f.onChangePassword = (phone, pw) => results.Add(pw);
        Runtime.Tick(0.05);
        page.passwordInputPanel.inputField.Insert("secret1");
        page.passwordInputAgainstPanel.inputField.Insert("secret2");
        Finger.Tap(kind == typeof(RegisterPageController) ? "registerNewCountAndLogInButton" : "changePasswordButton");
        Assert.Contains("两次输入的密码不一致", overlays.Toasts);
        Assert.Empty(results);
        // Assigning Text replaces "secret2"; a second Insert would add to what is already there.
        page.passwordInputAgainstPanel.inputField.Text = "secret1";
        Finger.Tap(kind == typeof(RegisterPageController) ? "registerNewCountAndLogInButton" : "changePasswordButton");
        Assert.Equal(["secret1"], results);
    }
}
