/*
 * Checks how the app notices new versions of its agreements, holds the launch until they are
 * accepted, and opens the full text in a browser. A loopback web server supplies the version file
 * and both documents, and the controller compares that file with the versions saved on the device.
 * Check plays one launch on the main loop, advancing frames by hand because the popup and the
 * waiting task progress there. The controller is a singleton, so it is dropped before each test
 * and again wherever a test plays a second launch.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using Tolvo.App.Tests.Services;
using Tolvo.App.Tests.Support;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;
using Tab = com.TolvoTech.Tolvo3D.Scripts.Modules.User.AgreementTabs;

namespace Tolvo.App.Tests.User;

[Collection(AppStatics.Name)]
public sealed class AgreementTests : IDisposable
{
    readonly Support.AppSandbox app = new();
    readonly FakeOverlays overlays = new();
    /// <summary>
    /// The server's handler reads this on each request, so a test can change the answer after the
    /// server is running.
    /// </summary>
    string versionFile = """{"Privacy":"p2","User":"u2"}""";
    readonly LoopbackServer web;

    public AgreementTests()
    {
        // Must be listening before WebHost is set, as its address is taken from here. An emptied
        // version file is answered with status 500.
        web = new LoopbackServer(request => request.Url!.AbsolutePath switch
        {
            "/agreements/version.json" => versionFile == "" ? (500, "down") : (200, versionFile),
            "/agreements/privacy.html" => (200, "<html><body><h1>隐私政策</h1><p>第一段</p></body></html>"),
            "/agreements/user.html" => (200, "<html><body><h1>用户协议</h1><p>第二段</p></body></html>"),
            _ => (404, ""),
        });
        HttpTransport.Use(new SocketsHttpHandler());
        AppConfig.WebHost = web.Root;
        Overlays.Current = overlays;
        UserPolicyController.DestroySingleton();
    }

    public void Dispose()
    {
        Overlays.Current = null;
        web.Dispose();
        app.Dispose();
    }

    /// <summary>
    /// Called with no pairs it gives an empty map, which stands for a device where nothing has been
    /// accepted yet.
    /// </summary>
    static Dictionary<AgreementTabs, string> V(params (AgreementTabs k, string v)[] pairs) => pairs.ToDictionary(p => p.k, p => p.v);

    /// <summary>
    /// Each row holds the saved versions, the latest ones and the tabs expected as changed. A
    /// document missing on the device counts as changed; one missing from the latest file does not,
    /// as the last row shows.
    /// </summary>
    public static TheoryData<Dictionary<AgreementTabs, string>, Dictionary<AgreementTabs, string>, AgreementTabs> Changes => new()
    {
        { V(), V((Tab.Privacy, "1"), (Tab.User, "1")), Tab.Privacy | Tab.User },
        { V((Tab.Privacy, "1"), (Tab.User, "1")), V((Tab.Privacy, "1"), (Tab.User, "1")), Tab.None },
        { V((Tab.Privacy, "1"), (Tab.User, "1")), V((Tab.Privacy, "1"), (Tab.User, "2")), Tab.User },
        { V((Tab.Privacy, "1")), V((Tab.Privacy, "1"), (Tab.User, "1")), Tab.User },
        { V((Tab.Privacy, "1"), (Tab.User, "1")), V((Tab.Privacy, "1")), Tab.None },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Only_new_or_different_versions_count_as_changed(Dictionary<AgreementTabs, string> local,
        Dictionary<AgreementTabs, string> latest, AgreementTabs changed) =>
        Assert.Equal(changed, UserPolicyController.GetUpdatedAgreementsTabs(local, latest));

    /// <summary>Runs the launch check with the UI up; answers the popup with OK once it shows.</summary>
    (bool waitedForAnswer, string[] texts) Check(bool accept)
    {
        return MainLoop.Run(async () =>
        {
            Host.Platform = new HeadlessPlatform();
            UISystem.Install();
            var check = UserPolicyController.Instance.CheckForUpdate();
            // Ends when the popup shows or the check finishes without one. The limit of 200 frames
            // keeps a check that does neither from hanging the test.
            for (var i = 0; i < 200 && !UserPolicyController.Instance.IsShown && !check.IsCompleted; i++) await Frame.NextFrame();
            // A check still running here is holding the launch back.
            var waited = !check.IsCompleted;
            // Gives the popup time to fill in its text before the visible texts are read.
            for (var i = 0; i < 40; i++) await Frame.NextFrame();
            var texts = UIInspector.VisibleTexts().Select(t => t.Text).ToArray();
            if (waited && accept) await UserPolicyController.Instance.OnOK();
            for (var i = 0; i < 10 && !check.IsCompleted; i++) await Frame.NextFrame();
            // The check may be finished only if the popup was accepted or never needed. When it
            // waited and was not accepted, it must still be pending.
            Assert.Equal(accept || !waited, check.IsCompleted);
            return (waited, texts);
        });
    }

    [Fact]
    public void A_new_user_agreement_holds_the_launch_until_accepted_and_opens_on_its_own_tab()
    {
        // Privacy equals the p2 on the server and User is behind its u2, so one document has
        // changed.
        UserPolicyController.SaveLocalVersion(V((Tab.Privacy, "p2"), (Tab.User, "u1")));
        var (waited, texts) = Check(accept: true);
        Assert.True(waited);
        Assert.Contains("软件协议有更新，请查看", overlays.Toasts);
        Assert.Contains("接受", texts);
        Assert.Contains("用户协议", texts);
        // The absent privacy title shows that the popup opened on the changed document instead of
        // the first tab.
        Assert.DoesNotContain("隐私政策", texts);
        Assert.Equal(V((Tab.Privacy, "p2"), (Tab.User, "u2")), UserPolicyController.GetLocalVersion());

        // Accepted once, the next launch finds nothing new.
        overlays.Toasts.Clear();
        // The controller is rebuilt while the saved versions stay, as in a second launch on the
        // same device.
        UserPolicyController.DestroySingleton();
        Assert.False(Check(accept: false).waitedForAnswer);
        Assert.Empty(overlays.Toasts);
    }

    [Fact]
    public void A_version_file_that_cannot_be_read_blocks_nothing()
    {
        versionFile = "";
        Assert.False(Check(accept: false).waitedForAnswer);
        Assert.Empty(overlays.Toasts);
        // Nothing is saved after a failed read, so the documents do not pass for accepted at the
        // next launch.
        Assert.Empty(UserPolicyController.GetLocalVersion());
    }
    [Fact]
    public void The_document_on_show_opens_in_the_browser_from_its_link()
    {
        var browser = new BrowserRecorder();
        var opened = MainLoop.Run(async () =>
        {
            Host.Platform = browser;
            UISystem.Install();
            var policy = UserPolicyController.Instance.Initialize("确定", null, "取消", null).SetTabs(Tab.Privacy | Tab.User);
            // Not awaited, since the test has to go on advancing frames and clicking while the
            // popup is open.
            policy.Show().Forget();
            for (var i = 0; i < 60; i++) await Frame.NextFrame();
            policy.SwitchToServicePanel();
            await Frame.NextFrame();
            // Brings the layout up to date after the tab switch, so that the picture and the click
            // position below match what is shown.
            UILayout.Run();
            var gallery = Path.Combine(AppContext.BaseDirectory, "gallery");
            Directory.CreateDirectory(gallery);
            UIRenderer.SavePng(UILayers.Root, Path.Combine(gallery, "agreements.png"), 0.5f);
            var line = UIInspector.VisibleTexts().Single(t => t.Text == "也可以在浏览器中阅读全文").Element;
            var p = line.WorldRect.Center + new System.Numerics.Vector2(line.WorldRect.Width / 4, 0);
            UIInput.Handle(new Tolvo.Engine.Input.PointerDown(p, Tolvo.Engine.Input.PointerButton.Left));
            UIInput.Handle(new Tolvo.Engine.Input.PointerUp(p, Tolvo.Engine.Input.PointerButton.Left));
            await Frame.NextFrame();
            return browser.Opened.ToList();
        });
        // Exactly one address was opened, that of the tab switched to and not of the one shown
        // first.
        Assert.Equal([UserPolicyController.DocumentUrl(Tab.User)], opened);
    }
}
