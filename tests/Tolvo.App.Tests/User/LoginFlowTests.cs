using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Account;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using Tolvo.App.Tests.Services;
using Tolvo.Engine;
using Tolvo.Engine.Assets;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Input;
using Tolvo.Engine.UI;
using Tolvo.Server;

namespace Tolvo.App.Tests.User;

/// <summary>The login tried as a new user would, through the page, against the real backend.</summary>
[Collection(AppStatics.Name)]
public sealed class LoginFlowTests : IDisposable
{
    readonly Support.AppSandbox app = new();
    readonly FakeOverlays overlays = new();
    readonly List<SmsMessage> sms = [];
    readonly ServerHandle server;

    public LoginFlowTests()
    {
        // Off the main thread's context, which nobody drains yet.
        server = Task.Run(() => TolvoServer.StartAsync(new ServerOptions
        {
            DataDirectory = Path.Combine(app.DataPath, "server"),
            ContentDirectory = ContentFolder.Find(),
            Seed = 11,
        })).GetAwaiter().GetResult();
        server.SmsSent += m => { lock (sms) sms.Add(m); };
        HttpTransport.Use(new SocketsHttpHandler());
        AppConfig.BackendHost = server.BaseUrl.AbsoluteUri;
        AppConfig.WebHost = server.BaseUrl.AbsoluteUri;
        AppAssets.ContentFolderPath = ContentFolder.Find();
        Task.Run(AppAssets.Init).GetAwaiter().GetResult();
        MainThread.Bind();
        Host.Platform = new HeadlessPlatform();
        UISystem.Install();
        Overlays.Current = overlays;
        UserManager.ResetForTests();
        UserManager.DestroySingleton();
        UserPolicyController.DestroySingleton();
        UserModule.Register();
        PersistenceManager.RegisterJsonTypes();
        GlobalInitializer.ResetForTests();
        GlobalInitializer.SetApiErrorCallback();
    }

    public void Dispose()
    {
        Overlays.Current = null;
        UserManager.ResetForTests();
        Task.Run(() => server.DisposeAsync().AsTask()).Wait();
        Runtime.Reset();
        app.Dispose();
    }

    /// <summary>Runs frames until the condition holds; the backend answers on its own threads meanwhile.</summary>
    static void Until(Func<bool> done, string what)
    {
        for (var i = 0; i < 4000 && !done(); i++)
        {
            Runtime.Tick(0.05);
            Thread.Sleep(1);
        }
        Assert.True(done(), "waited for " + what);
    }

    static void Tap(string fieldOrText)
    {
        UILayout.Run();
        var target = UIInspector.FindByField(fieldOrText) as UIElement
            ?? UIInspector.VisibleTexts().First(t => t.Text == fieldOrText).Element;
        var p = target.WorldRect.Center;
        UIInput.Handle(new PointerDown(p, PointerButton.Left));
        UIInput.Handle(new PointerUp(p, PointerButton.Left));
        Runtime.Tick(0.05);
    }

    static void Type(string field, string text)
    {
        var f = ((LoginInputPanel)UIInspector.FindByField(field)!).inputField;
        f.Text = "";
        f.Focus();
        f.Insert(text);
    }

    bool Toasted(string text) => overlays.Toasts.Contains(text);

    [Fact]
    public void Consent_then_a_code_then_a_wrong_code_then_the_right_one_signs_in()
    {
        var scene = new Node("LoginScene");
        Runtime.AddRoot(scene);
        var page = scene.AddComponent<OpenLoginPage>().Attach(UILayers.Pages);
        Runtime.Tick(0.05);

        // The tick opens the agreements; agreeing ticks it and stores the versions read.
        Tap("consentClauseToggle");
        Until(() => UIInspector.VisibleTexts().Any(t => t.Text == "同意"), "the agreements");
        Until(() => UIInspector.VisibleTexts().Any(t => t.Text.Contains("托沃隐私政策")), "the privacy text");
        Runtime.Tick(0.5);
        var gallery = Path.Combine(AppContext.BaseDirectory, "gallery");
        Directory.CreateDirectory(gallery);
        UIRenderer.SavePng(UILayers.Root, Path.Combine(gallery, "login-agreements.png"), 0.5f);
        Tap("同意");
        Until(() => page.Consent, "the consent");
        Assert.True(LocalSettings.Has(LocalSettings.lastAgreementsVersionKey));

        Tap("chooseVerifyCodeLoginTypeButton");
        Type("phoneNumberInputPanel", "13800000021");
        Tap("getCodeButton");
        Until(() => Toasted("验证码已发送"), "the code");
        Assert.True(((LoginInputPanel)UIInspector.FindByField("verifyCodeInputPanel")!).IsCoolingDown);
        string code;
        lock (sms) code = sms.Single().Code;

        Type("verifyCodeInputPanel", code == "000000" ? "111111" : "000000");
        Tap("loginByVerifyCodeButton");
        Until(() => Toasted("验证码错误，请重试"), "the wrong-code toast");
        Assert.Null(UserManager.user);

        Type("verifyCodeInputPanel", code);
        Tap("loginByVerifyCodeButton");
        Until(() => GlobalInitializer.userInitialized, "the user data");
        Until(() => !UIInspector.VisibleTexts().Any(t => t.Text == "手机号登录"), "the page to close");
        Assert.Equal("13800000021", UserManager.user!.mobile);
        Assert.Equal("initial_blue", UserManager.userProfile!.avatar);
        Assert.False(overlays.MaskUp);
    }
}
