/*
 * Builds the element tree of the login page and wires its buttons to the controller's flow. Build
 * creates the main page and the phone page, lays a tap blocker over them and gives the two
 * creature pictures their blinking eyes. The page builders assign the button, panel and input
 * fields as they go, so those are only usable once Build has run. Both pages carry a consent row,
 * and the shared list of ticks lets RefreshConsent show the single consent flag on each. Login
 * buttons hand their attempt to DoLogin as a function, so that it starts only after the consent
 * check.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Account;

using Theme = com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Theme;

public sealed partial class LoginMainPageController
{
    /// <summary>
    /// Null until Start calls Build, despite the declared type; OnDestroy therefore reaches them
    /// with "?.".
    /// </summary>
    PageView mainPage = null!, loginPage = null!;
    Column verifyCodeLoginPanel = null!;
    /// <summary>
    /// Its active state doubles as the "an attempt is running" flag that OnBackKey reads. Build
    /// leaves it active, and Start switches it off straight afterwards.
    /// </summary>
    Box canNotClickQuad = null!;
    PillButton chooseVerifyCodeLoginTypeButton = null!, loginByVerifyCodeButton = null!, loginByOneKeyButton = null!,
        loginByWechatButton = null!, loginByAppleButton = null!, checkOtherLoginTypeButton = null!;
    RoundButton returnToMainPageButton = null!;
    InputPanel phoneNumberInputPanel = null!, verifyCodeInputPanel = null!;
    /// <summary>The consent tick of the main page; the phone page shows the same consent.</summary>
    CheckRing consentClauseToggle = null!;
    /// <summary>
    /// One tick for each consent row built, so that a change of consent reaches both pages.
    /// </summary>
    readonly List<CheckRing> consentClauseToggles = [];
    Box creatureBall = null!, smallCreature = null!;

    /// <summary>The calm sky behind the card: moon, planet, light lines and the creature, who blinks.</summary>
    Box Scenery() => new Box(
        Picture("Moon", LoginPictures.Moon(), new Vector2(0.80f, 0.90f), 150),
        Picture("Planet", LoginPictures.Planet(), new Vector2(0.16f, 0.79f), 230),
        Line(new Vector2(0.55f, 0.97f), new Vector2(520, 300), 0.35f, (600, 2600)),
        Line(new Vector2(0.30f, 0.86f), new Vector2(380, 220), 0.45f, (2400, 5200)),
        creatureBall = Picture("CreatureBall", LoginPictures.CreatureBall(), new Vector2(0.5f, 0.63f), 620))
    { Name = "Scenery", IgnoreLayout = true, Anchor = Anchors.Fill, BlocksHits = false };

    /// <summary>
    /// The same point serves as both anchors, so the picture keeps its own width and height instead
    /// of stretching with the parent.
    /// </summary>
    static Box Picture(string name, Material look, Vector2 at, float size) => new()
    {
        Name = name, Material = look, Width = size, Height = size, BlocksHits = false,
        Anchor = new AnchorPreset(at, at, new Vector2(0.5f, 0.5f)),
    };

    static Box Line(Vector2 at, Vector2 size, float speed, (float from, float to) waitMs)
    {
        var line = new Box
        {
            Name = "LightLine", Width = size.X, Height = size.Y, BlocksHits = false,
            Anchor = new AnchorPreset(at, at, new Vector2(0.5f, 0.5f))
        };
        var sweep = line.AddComponent<LoginPageLineStar>();
        // The range overshoots the rectangle at both ends. In PaintLine's terms, at width scale 1,
        // a head at -0.1 has not entered yet, and at 1.4 the tail is at 1.05 and has left, so
        // neither end shows a streak.
        sweep.lineMoveRange = new Vector2(-0.1f, 1.4f);
        sweep.maskUVScale = new Vector2(1, 1);
        sweep.moveSpeed = speed;
        sweep.onceWaitTimeRange = new Vector2(waitMs.from, waitMs.to);
        return line;
    }

    /// <summary>The consent line: the tick opens the agreements, as do their names.</summary>
    Row ConsentRow()
    {
        // The tick starts from the current flag, and its click only opens the agreements. The flag
        // changes when the answer given there goes through the Consent setter.
        var tick = Check(Theme.Accent, consent);
        tick.OnClick = () => OnOpenClausePage().Forget("[Login] agreements failed to open");
        consentClauseToggles.Add(tick);
        // Keeps the first tick built. That is the main page's only because Build calls MainPage
        // before LoginPage.
        consentClauseToggle ??= tick;
        var words = Text("我已阅读并同意<link=Privacy><color=#B7C1FF>《隐私政策》</color></link>和<link=User><color=#B7C1FF>《用户协议》</color></link>",
            Style.Caption.WithColor(Theme.TextSecondary));
        words.Name = "ConsentText";
        // The clicked link's name is ignored: either name opens the same agreements page with both
        // tabs.
        words.LinkClicked += _ => OnOpenClausePage().Forget("[Login] agreements failed to open");
        return new Row(tick, words) { Name = "Consent", Gap = Theme.GapSmall, CrossAlign = Align.Center, AlignSelf = Align.Center };
    }

    /// <summary>
    /// The phone button only switches pages, behind its own consent check, while the others pass
    /// DoLogin a function that it can call again once consent is given. The Apple button is built
    /// like the rest, but Start hides it.
    /// </summary>
    PageView MainPage() => Page(Theme.Accent,
        Scenery(),
        Spacer(),
        Card(
            Text("托沃", Style.Title),
            Text("和托沃一起，把每一天过得好一点", Style.Body.WithColor(Theme.TextSecondary)),
            Spacer(Theme.GapSmall),
            chooseVerifyCodeLoginTypeButton = PrimaryButton("手机号验证码登录", OnChoseVerifyCodeLoginType, Icon.Phone),
            ButtonRow(
                loginByOneKeyButton = SecondaryButton("一键登录",
                    () => DoLogin(() => TryPlatformLogin(LoginPlatform.mobile)).Forget("[Login] one-key login failed")),
                loginByWechatButton = SecondaryButton("微信登录",
                    () => DoLogin(() => TryPlatformLogin(LoginPlatform.wechat)).Forget("[Login] WeChat login failed"))),
            loginByAppleButton = SecondaryButton("通过 Apple 登录",
                () => DoLogin(() => TryPlatformLogin(LoginPlatform.apple)).Forget("[Login] Apple login failed")),
            ConsentRow()),
        Spacer(Theme.GapLarge));

    /// <summary>
    /// The two input rows are stored in fields because TryVerifyCodeLogin and OnGetVerifyCode read
    /// their text when tapped. The back button and the button at the bottom lead to the same
    /// return.
    /// </summary>
    PageView LoginPage() => Page(Theme.Accent,
        Header("手机号登录", left: returnToMainPageButton = BackButton(OnReturnToMainPage)),
        smallCreature = new Box
        {
            Name = "SmallCreature", Material = LoginPictures.CreatureBall(), Width = Theme.EmptyPictureSize,
            Height = Theme.EmptyPictureSize, AlignSelf = Align.Center, BlocksHits = false
        },
        verifyCodeLoginPanel = Stack(
            Text("未注册的手机号验证后将自动创建账号", Style.Caption.WithColor(Theme.TextSecondary)),
            phoneNumberInputPanel = LoginInputs.Phone(),
            verifyCodeInputPanel = LoginInputs.Code(),
            Spacer(Theme.GapSmall),
            loginByVerifyCodeButton = PrimaryButton("登录",
                () => DoLogin(TryVerifyCodeLogin).Forget("[Login] phone login failed")),
            ConsentRow()),
        Spacer(),
        checkOtherLoginTypeButton = SecondaryButton("其他方式登录", OnReturnToMainPage),
        Spacer(Theme.GapLarge));

    void Build(UIElement parent)
    {
        mainPage = MainPage();
        loginPage = LoginPage();
        checkOtherLoginTypeButton.AlignSelf = Align.Center;
        // The cool-down starts inside OnGetVerifyCode, after the consent and length checks, so a
        // refused request does not cost the user the wait.
        verifyCodeInputPanel.onGetVerifycode = () => OnGetVerifyCode().Forget("[Login] the code request failed");
        // While an attempt runs, nothing on the page takes a tap.
        canNotClickQuad = new Box { Name = "CanNotClick", Anchor = Anchors.Fill, Hittable = true };
        // The blocker is added last so that it lies over both pages.
        parent.Add(mainPage, loginPage, canNotClickQuad);
        loginPage.SetActive(false);
        // Each ball has a material of its own, as every CreatureBall call makes a new one, so
        // closing one creature's eyes leaves the other's alone.
        foreach (var ball in new[] { creatureBall, smallCreature })
        {
            var eyes = ball.AddComponent<LoginPageTolvoBallEyeController>();
            eyes.eyeImage = ball;
            eyes.timeInterval = 2.6f;
            eyes.timeIntervalOffsetRange = new Vector2(0, 2.4f);
            eyes.onceBlinkTime = 0.09f;
        }
    }

    /// <summary>
    /// Called by the Consent setter. Before Build the list is empty and nothing happens, but no
    /// value is lost, since each row reads the flag when it is built.
    /// </summary>
    void RefreshConsent()
    {
        foreach (var tick in consentClauseToggles) tick.Checked = consent;
    }
}
