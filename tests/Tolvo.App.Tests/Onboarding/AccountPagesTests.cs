/*
 * Walks a signed-in user through the first-run guide, the change of a bound phone number and the
 * announcement page, against a local backend. The test thread itself drives the app: Until, Await,
 * Run and Settle tick the runtime until a condition holds or a span has passed, so nothing moves
 * between those calls. Presses and typing go through the UI's own input, toasts land in a fake
 * overlay, and every request path is recorded so that tests can count uploads. SignIn comes first
 * in each test, as the pages work on the current user.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Account;
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Announcement;
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Onboarding;
using Tolvo.App.Tests.Services;
using Tolvo.App.Tests.User;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.Onboarding;

/// <summary>The first-run guide, the phone binding and the announcement, signed in against the real backend.</summary>
[Collection(AppStatics.Name)]
public sealed class AccountPagesTests : IDisposable
{
    readonly Support.AppSandbox app = new();
    readonly FakeOverlays overlays = new();
    readonly LocalBackend backend;
    /// <summary>
    /// Paths of the requests the backend has received, in order. Guarded by a lock on itself, since
    /// the backend may add to it while the test thread counts.
    /// </summary>
    readonly List<string> requests = [];
    UIManager stack = null!;

    public AccountPagesTests()
    {
        // The failure hook is used here only to listen: it records the path and returns 0, which
        // lets the request go on as usual.
        backend = new LocalBackend(app.DataPath, seed: 5)
        {
            FailWith = path =>
            {
                lock (requests) requests.Add(path);
                return 0;
            },
        };
        User.Finger.InstallScreen(overlays);
    }

    public void Dispose()
    {
        Overlays.Current = null;
        backend.Dispose();
        Runtime.Reset();
        app.Dispose();
    }

    static void Until(Func<bool> done, string what) => Support.MainLoop.TickUntil(done, what);

    /// <summary>Lets the answers of requests already sent arrive.</summary>
    static void Settle()
    {
        for (var i = 0; i < 40; i++)
        {
            Runtime.Tick(0.05);
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Advances app time in steps of 0.05 without sleeping, so it suits typing and animations but
    /// gives network answers hardly any time.
    /// </summary>
    static void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.05f) Runtime.Tick(0.05);
    }

    /// <summary>
    /// Ticks until the task ends. Blocking on it straight away would hang, as its continuations
    /// need the ticks; GetResult afterwards rethrows a failure as its own exception.
    /// </summary>
    void Await(Task task, string what)
    {
        Until(() => task.IsCompleted, what);
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Requests a login code and reads it back from the backend in place of a text message. Signing
    /// in again with another number makes that account the current one.
    /// </summary>
    void SignIn(string phone)
    {
        Await(UserManager.Instance.SendSms(phone, MobileVerifyCodeUsage.login), "the code");
        Await(UserManager.Instance.LoginByMobile(phone, backend.LastCode(phone)), "the sign-in");
    }

    /// <summary>
    /// Matches by the end of the path, so a prefix before the route does not matter.
    /// </summary>
    int Count(string path)
    {
        lock (requests) return requests.Count(p => p.EndsWith(path, StringComparison.Ordinal));
    }

    /// <summary>
    /// Removes the toast it finds. A later check for the same words therefore needs the message to
    /// be shown again.
    /// </summary>
    bool Said(string toast) => overlays.Toasts.Remove(toast);

    /// <summary>
    /// Lays out first so that the centre is up to date, then sends a real press and release at that
    /// point.
    /// </summary>
    void Press(UIElement button)
    {
        UILayout.Run();
        var p = button.WorldRect.Center;
        UIInput.Handle(new Tolvo.Engine.Input.PointerDown(p, Tolvo.Engine.Input.PointerButton.Left));
        UIInput.Handle(new Tolvo.Engine.Input.PointerUp(p, Tolvo.Engine.Input.PointerButton.Left));
    }

    /// <summary>
    /// Inserts as a keyboard would, so the field's limits apply, which setting Text directly is
    /// used here to avoid. Text is added to what is already there, so tests clear the field before
    /// typing anew.
    /// </summary>
    static void Type(TextField field, string text)
    {
        field.Focus();
        field.Insert(text);
    }

    [Fact]
    public void The_guide_types_its_lines_keeps_a_legal_nickname_and_starts_its_closing_lines_once()
    {
        SignIn("13800000031");
        var guide = NewUsersGuideController.Create(UILayers.Tour);
        var finished = guide.Initialize();

        // Taps while a line is typed, or in the pause after it, do nothing; the next tap moves on.
        Run(1.05f);
        Press(guide.userInputButton);
        var first = guide.p1_Text[0];
        Until(() => guide.p1_descriptionText.Text == first, "the first line");
        Press(guide.userInputButton);
        Run(1f);
        Assert.Equal(first, guide.p1_descriptionText.Text);
        for (var line = 1; line < guide.p1_Text.Length; line++)
        {
            Press(guide.userInputButton);
            Run(0.3f);
            Assert.NotEqual(guide.p1_Text[line - 1], guide.p1_descriptionText.Text);
            var text = guide.p1_Text[line];
            Until(() => guide.p1_descriptionText.Text == text, "line " + line);
            // Waits out the pause after the line; without it the next tap would be ignored.
            Run(1f);
        }
        // The last line alone does not bring up the button; it takes one more tap.
        Assert.False(guide.p1_continueButton.ActiveSelf);
        Press(guide.userInputButton);
        Run(0.5f);
        Press(guide.p1_continueButton);
        Run(1f);

        // Seven Chinese characters keep six; a blank, or a word the server refuses, is not taken.
        Type(guide.inputField, "一二三四五六七");
        Assert.Equal("一二三四五六", guide.inputField.Text);
        Assert.Equal("12/12", guide.userNameCountText.Text);
        Assert.True(app.Logged("[Toast] 长度超过限制"));
        guide.inputField.Text = "";
        Type(guide.inputField, "a b");
        Press(guide.p2_continueButton);
        Run(0.1f);
        Assert.True(Said("用户名包含特殊字符"));

        // Counted before the refused name, so the totals below are relative to what the sign-in
        // and the guide have already sent.
        var uploads = Count("/UserGameData/SetUserGameData");
        guide.inputField.Text = "";
        Type(guide.inputField, "傻逼");
        Press(guide.p2_continueButton);
        Until(() => overlays.Toasts.Contains("用户名包含非法词汇"), "the refusal");
        // Two uploads: the refused name and then the fallback name. The page must stay open with
        // the fallback in the field.
        Until(() => Count("/UserGameData/SetUserGameData") == uploads + 2, "the fallback upload");
        Settle();
        Assert.Equal(NewUsersGuideController.FallbackName, guide.inputField.Text);
        Assert.True(guide.p2_Panel.ActiveSelf);

        // A second press while the name uploads does not start the closing lines twice.
        guide.inputField.Text = "";
        Type(guide.inputField, "小星");
        Press(guide.p2_continueButton);
        Press(guide.p2_continueButton);
        // The first closing line is a template that takes the nickname.
        var closing = string.Format(System.Globalization.CultureInfo.InvariantCulture, guide.p7_Text[0], "小星");
        Until(() => guide.p7_descriptionText.Text == closing, "the closing lines");
        // If the lines had started twice, the text would be typed over again and differ during
        // this half second.
        Run(0.5f);
        Assert.Equal(closing, guide.p7_descriptionText.Text);
        // One more than the two before, so the double press has sent the name only once.
        Assert.Equal(uploads + 3, Count("/UserGameData/SetUserGameData"));
        Assert.Equal("小星", UserManager.userProfile!.nickName);

        // The onboarding answers go out before the last button, and the last press ends the guide.
        Run(0.6f);
        for (var line = 1; line < guide.p7_Text.Length; line++)
        {
            Press(guide.userInputButton);
            var text = guide.p7_Text[line];
            Until(() => guide.p7_descriptionText.Text == text, "closing line " + line);
            Run(1f);
        }
        Press(guide.userInputButton);
        Until(() => Count("/user/set-user-portrait") == 1, "the portrait");
        Run(0.5f);
        // Sending the answers does not end the guide; its task stays open until the last button is
        // pressed.
        Assert.False(finished.IsCompleted);
        Press(guide.p7_continueButton);
        Until(() => finished.IsCompleted, "the end of the guide");
        Assert.False(guide.root.ActiveSelf);
    }

    /// <summary>
    /// Puts the binding page on a fresh stack without opening it. The tick lets the new nodes start
    /// before a test calls Initialize.
    /// </summary>
    void OpenBinding(out BindPhoneNumberPageController page)
    {
        var root = new Node("Home");
        Runtime.AddRoot(root);
        stack = UIManager.Create(root, "HomePages");
        page = BindPhoneNumberPageController.Install(stack);
        Runtime.Tick(0.05);
    }

    [Fact]
    public void Rebinding_proves_the_old_number_first_and_refuses_a_number_of_another_account()
    {
        // The first number ends up belonging to another account, and the second is the one signed
        // in.
        SignIn("13800000041");
        SignIn("13800000042");
        OpenBinding(out var page);
        // Counts the callback, which must fire only for a binding that succeeds.
        var bound = 0;
        page.Initialize(() => bound++);
        Run(0.5f);
        Assert.Equal(BindPhoneNumberPageController.BindType.ValidateOld, page.bindType);
        Assert.Equal("手机号换绑", page.titleText.Text);

        // Only the bound number gets a code.
        Type(page.phoneNumberInput, "13800000099");
        Await(page.GetVerifyCode(), "the refusal");
        Assert.True(Said("手机号和原号码不一致"));
        var sent = backend.SmsCount;
        page.phoneNumberInput.Text = "";
        Type(page.phoneNumberInput, "13800000042");
        Await(page.GetVerifyCode(), "the code");
        Assert.True(Said("验证码已发送"));
        Assert.Equal(sent + 1, backend.SmsCount);

        var code = backend.LastCode("13800000042");
        // Picks a code sure to be wrong, even if the real one happens to be six zeros.
        Type(page.verifyCodeInputPanel.inputField, code == "000000" ? "111111" : "000000");
        Await(page.CheckOldNumber(), "the wrong code");
        Assert.True(Said("验证码错误"));
        page.verifyCodeInputPanel.inputField.Text = "";
        Type(page.verifyCodeInputPanel.inputField, code);
        // A right code turns the same page over to its second step, with a new title and an empty
        // number field.
        Await(page.CheckOldNumber(), "the validation");
        Assert.Equal(BindPhoneNumberPageController.BindType.BindNew, page.bindType);
        Assert.Equal("绑定手机号", page.titleText.Text);
        Assert.Equal("", page.phoneNumberInput.Text);

        // The number of the first account is taken; the bound one is refused before anything is sent.
        Type(page.phoneNumberInput, "13800000042");
        Await(page.GetVerifyCode(), "the refusal");
        Assert.True(Said("新手机号不能与原号码一致"));
        page.phoneNumberInput.Text = "";
        Type(page.phoneNumberInput, "13800000041");
        Await(page.GetVerifyCode(), "the code for the taken number");
        // The backend sends no code to a taken number; any refusal but a wrong number or too many tries reads the same.
        Assert.True(Said("验证码发送错误，请稍后重试"));
        page.verifyCodeInputPanel.inputField.Text = "";
        // No new code was sent, so this is the one left from that number's sign-in. It brings the
        // test as far as the backend's check for a taken number.
        Type(page.verifyCodeInputPanel.inputField, backend.LastCode("13800000041"));
        Await(page.BindNewNumber(), "the taken number");
        Assert.True(Said("手机号已绑定其他账号"));
        Assert.Equal(0, bound);

        page.phoneNumberInput.Text = "";
        Type(page.phoneNumberInput, "13800000043");
        // Ends the wait between two codes, which would otherwise block the next request.
        page.verifyCodeInputPanel.EndCD();
        Await(page.GetVerifyCode(), "the code for the new number");
        page.verifyCodeInputPanel.inputField.Text = "";
        Type(page.verifyCodeInputPanel.inputField, backend.LastCode("13800000043"));
        Await(page.BindNewNumber(), "the binding");
        Assert.True(Said("绑定成功"));
        Assert.Equal(1, bound);
        Assert.Equal("13800000043", UserManager.user!.mobile);
    }

    [Fact]
    public void An_announcement_is_kept_as_seen_only_once_shown_and_a_failed_fetch_leaves_its_screen()
    {
        SignIn("13800000051");
        var root = new Node("Home");
        Runtime.AddRoot(root);
        stack = UIManager.Create(root, "HomePages");
        root.AddComponent<UserStateMachineManager>();
        var page = AnnouncementMainPageController.Install(stack);
        var fired = new List<UserStateEvent>();
        // Records what the page fires and reports success without passing it on, so the page
        // cannot move the state machine in this test.
        page.Fire = e => { fired.Add(e); return true; };
        Runtime.Tick(0.05);

        var web = AppConfig.WebHost;
        // Points the web host at a local port where no server is expected, so the version fetch
        // fails.
        AppConfig.WebHost = "http://127.0.0.1:9";
        Await(page.Initialize(), "the failed fetch");
        Assert.True(Said("获取公告版本失败"));
        Assert.Equal([UserStateEvent.Back], fired);
        // Closing after the failure must store nothing, or the announcement would count as seen
        // without having been shown.
        page.OnClosePage();
        Assert.Null(AnnouncementMainPageController.GetLastVersion());

        // The version is stored on closing, once the text has been on screen.
        AppConfig.WebHost = web;
        Await(page.Initialize(), "the announcement");
        Assert.Equal("1", page.currentVersion);
        Until(() => UIInspector.VisibleTexts().Any(t => t.Text.Contains("星港开张啦")), "the announcement's text");
        page.OnClosePage();
        Assert.Equal("1", AnnouncementMainPageController.GetLastVersion());

        // At launch: the version shown last opens nothing; any other number, up or down, opens it again.
        var machine = UserStateMachineManager.Instance;
        Await(AnnouncementMainPageController.OpenOnLaunchIfNew(), "a launch with nothing new");
        Assert.Equal(StateGraph.Normal, machine.currentStateName);
        // The server still offers version 1, so a stored 2 makes it a lower number, which must
        // open the page too.
        LocalSettings.Set(LocalSettings.lastAnnouncementVersionKey, "2");
        var launch = AnnouncementMainPageController.OpenOnLaunchIfNew();
        Until(() => machine.currentStateName == StateGraph.AnnouncementView, "the announcement at launch");
        Until(() => page.currentVersion == "1", "the announcement's version");
        // Triggered on the machine itself, because the page's own events only go to the recorder.
        machine.TryTrigger(UserStateEvent.Back);
        Await(launch, "the launch step");
        Assert.Equal("1", AnnouncementMainPageController.GetLastVersion());
    }
}
