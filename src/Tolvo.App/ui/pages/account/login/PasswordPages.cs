/*
 * Builds the registration and password-reset pages and the developer scene that shows them. The
 * abstract base lays out the shared fields in Start, asks its subclass for the title and the
 * action button, and offers the password comparison. Each subclass passes the phone number and
 * password to its own callback, and nothing is sent from here. The chooser keeps one host element
 * under the pages layer and replaces it at every switch, so the chooser and the two pages never
 * show together. Callers set the parent and the callbacks on the controller after adding it.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Account;

using Theme = com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Theme;

/// <summary>
/// The registration and forgotten-password pages. The backend has no password, so nothing opens them in the app:
/// they live in a developer scene, where they compare their two password fields and hand the result to a callback.
/// </summary>
public abstract class PasswordPageController : Component
{
    /// <summary>
    /// Read once, in Start, so it has to be set before that; when null, the page goes to the pages
    /// layer.
    /// </summary>
    public UIElement? pageParent;
    public PageView page = null!;
    public RoundButton returnToMainPageButton = null!;
    public InputPanel phoneNumberInputPanel = null!, CAPTCHAInputPanel = null!;
    public InputPanel passwordInputPanel = null!, passwordInputAgainstPanel = null!;

    /// <summary>Where "back" leads; in the developer scene, its chooser.</summary>
    public Action? onReturn;

    protected abstract string Title { get; }

    /// <summary>
    /// Called once while Start builds the page. The subclass creates its button here and also keeps
    /// it in its own field.
    /// </summary>
    protected abstract PillButton ActionButton();

    protected override void Start()
    {
        page = Page(Theme.Accent,
            Header(Title, left: returnToMainPageButton = BackButton(OnReturnToMainPage)),
            phoneNumberInputPanel = LoginInputs.Phone(),
            CAPTCHAInputPanel = LoginInputs.Code(),
            passwordInputPanel = LoginInputs.Password("请输入密码"),
            passwordInputAgainstPanel = LoginInputs.Password("请再次输入密码"),
            Spacer(Theme.GapSmall),
            ActionButton(),
            Spacer());
        (pageParent ?? UILayers.Pages).Add(page);
    }

    /// <summary>
    /// Exact comparison of the two fields. A mismatch shows the toast here, so callers only have to
    /// stop.
    /// </summary>
    protected bool PasswordsMatch()
    {
        if (passwordInputPanel.inputText == passwordInputAgainstPanel.inputText) return true;
        Overlays.Current?.Toast("两次输入的密码不一致", 1.5f);
        return false;
    }

    /// <summary>
    /// Does nothing when no return action is set; the page does not close itself.
    /// </summary>
    public virtual void OnReturnToMainPage() => onReturn?.Invoke();

    protected override void OnDestroy()
    {
        // The page hangs in another element's tree, so it is removed explicitly; it is null if
        // Start never ran.
        page?.Destroy();
        base.OnDestroy();
    }
}

public sealed class RegisterPageController : PasswordPageController
{
    public Action<string, string>? onRegisterNewCount;
    public PillButton registerNewCountAndLogInButton = null!;

    protected override string Title => "注册账号";

    protected override PillButton ActionButton() =>
        registerNewCountAndLogInButton = PrimaryButton("注册并登录", OnRegisterNewCountAndLogIn);

    public void OnRegisterNewCountAndLogIn()
    {
        // The second field can stand for the password because the check has just shown both to be
        // equal. The page stays open, and what follows is up to the callback.
        if (PasswordsMatch()) onRegisterNewCount?.Invoke(phoneNumberInputPanel.inputText, passwordInputAgainstPanel.inputText);
    }
}

public sealed class ForgetPasswordPageController : PasswordPageController
{
    public Action<string, string>? onChangePassword;
    public PillButton changePasswordButton = null!;

    protected override string Title => "重置密码";

    protected override PillButton ActionButton() => changePasswordButton = PrimaryButton("确认修改", OnChangePassword);

    public void OnChangePassword()
    {
        if (!PasswordsMatch()) return;
        // Goes back before reporting the change, unlike registration, which does not navigate. On
        // a mismatch neither happens, and the user can correct the entry.
        OnReturnToMainPage();
        onChangePassword?.Invoke(phoneNumberInputPanel.inputText, passwordInputAgainstPanel.inputText);
    }
}

/// <summary>The developer scene that shows the two password pages, one at a time.</summary>
public sealed class LoginPasswordPagesScene : Scene
{
    // Registered by the developer start only.
    internal LoginPasswordPagesScene() { }

    protected override void Build(Node root) => root.AddComponent<LoginPasswordPagesChooser>();
}

public sealed class LoginPasswordPagesChooser : Component
{
    /// <summary>
    /// The element that holds whatever is shown at the moment; null only before the first Clear.
    /// </summary>
    UIElement? host;

    protected override void Start() => ShowChooser();

    /// <summary>
    /// Removes the current page together with its host and puts an empty host in place, so callers
    /// can use the host directly afterwards.
    /// </summary>
    void Clear()
    {
        host?.Destroy();
        host = new UIElement { Name = "PasswordPages" };
        UILayers.Pages.Add(host);
    }

    /// <summary>
    /// Also serves as the pages' return action, so "back" destroys the open page and builds the
    /// chooser anew.
    /// </summary>
    void ShowChooser()
    {
        Clear();
        host!.Add(Page(Theme.Accent,
            Header("密码页面"),
            Text("注册与找回密码的页面，仅供开发查看", Style.Body.WithColor(Theme.TextSecondary)),
            SecondaryButton("注册账号", () => Open<RegisterPageController>()),
            SecondaryButton("重置密码", () => Open<ForgetPasswordPageController>()),
            Spacer()));
    }

    /// <summary>
    /// The controller sits on the host itself, so the next Clear takes it away with its page. The
    /// parent and return action are set after the component is added, which relies on its Start
    /// running later than this method.
    /// </summary>
    void Open<T>() where T : PasswordPageController, new()
    {
        Clear();
        var page = host!.AddComponent<T>();
        page.pageParent = host;
        page.onReturn = ShowChooser;
    }

    protected override void OnDestroy()
    {
        // The host belongs to the shared pages layer, not to this component's node, so it would
        // otherwise stay on screen after the scene.
        host?.Destroy();
        base.OnDestroy();
    }
}
