/*
 * Runs phone binding as one page with two modes, after Install has set the stack and the fade
 * controller. Initialize picks the mode from the number the account already has, clears the inputs
 * and opens the page. From then on bindType decides which checks a code request passes and what
 * the OK button does. Proving the old number turns the same page to the new-number mode; a
 * successful bind runs the callback and goes back.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Account;

/// <summary>
/// Binds a phone number to the signed-in account, or moves it to another number: an account that has a number first
/// proves it with a code, and only then binds the new number with a second code.
/// </summary>
public sealed partial class BindPhoneNumberPageController : Component, IPageLayout
{
    /// <summary>
    /// ValidateOld passes into BindNew within one visit, while a successful BindNew ends the visit.
    /// </summary>
    public enum BindType { BindNew = 0, ValidateOld = 1 }

    /// <summary>The page of the home scene's stack; the personal account page opens it.</summary>
    public static BindPhoneNumberPageController? Shared { get; private set; }

    public BindType bindType;
    public Action? onBindSuccess;
    public UIManager uiManager = null!;
    public AlphaController baseComponentAlphaController = null!;

    public static BindPhoneNumberPageController Install(UIManager stack)
    {
        var page = stack.AddPage(new BindPhoneNumberPageController { uiManager = stack });
        page.baseComponentAlphaController = page.baseComponent.AddComponent<AlphaController>();
        page.baseComponentAlphaController.time = 0.25f;
        Shared = page;
        return page;
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here, so destroying an older page leaves a
        // newer one in place.
        if (Shared == this) Shared = null;
    }

    /// <summary>
    /// Empty when there is no user or no number, which Initialize takes as nothing bound yet.
    /// </summary>
    static string BoundNumber => UserManager.user?.mobile ?? "";

    protected override void Start()
    {
        verifyCodeInputPanel.onGetVerifycode = () => GetVerifyCode().Forget("[BindPhone] the code request failed");
        closeButton.Pro().onClick += OnClose;
        okButton.Pro().AddAsyncListener(Process);
    }

    public void Initialize(Action? onBindSuccess)
    {
        this.onBindSuccess = onBindSuccess;
        bindType = string.IsNullOrWhiteSpace(BoundNumber) ? BindType.BindNew : BindType.ValidateOld;
        SetUI();
        uiManager.ForwardOver(this, OnClose);
    }

    /// <summary>
    /// Reads bindType, so set that first. It also wipes both inputs and ends the cool-down, so that
    /// the wait begun for the old number's code does not delay the request for the new number's.
    /// </summary>
    public void SetUI()
    {
        var validate = bindType == BindType.ValidateOld;
        titleText.Text = validate ? "手机号换绑" : "绑定手机号";
        var hint = validate ? "请输入原号码" : "请输入新号码";
        phoneNumberPlaceHolder.Text = hint;
        phoneNumberInput.Placeholder = hint;
        stepHint.Text = validate ? "为了账号安全，请先验证当前绑定的手机号。" : "绑定后可以用这个手机号登录托沃。";
        phoneNumberInput.Text = "";
        verifyCodeInputPanel.inputField.Text = "";
        verifyCodeInputPanel.EndCD();
    }

    public void OnClose() => uiManager.Back();

    string TypedNumber => phoneNumberInput.Text;

    string TypedCode => verifyCodeInputPanel.inputText;

    /// <summary>The OK button; its step's confirmation runs on its own.</summary>
    public Task Process()
    {
        (bindType == BindType.ValidateOld ? CheckOldNumber() : BindNewNumber()).Forget("[BindPhone] confirming failed");
        return Task.CompletedTask;
    }

    public Task GetVerifyCode() => bindType == BindType.ValidateOld ? GetOldNumberVerifyCode() : GetNewNumberVerifyCode();

    public async Task GetOldNumberVerifyCode()
    {
        // Checked before SendSms, so a mistyped number starts no cool-down.
        if (TypedNumber != BoundNumber)
        {
            Overlays.Current?.Toast("手机号和原号码不一致", 1.5f);
            return;
        }
        await SendSms(MobileVerifyCodeUsage.validate);
    }

    public async Task GetNewNumberVerifyCode()
    {
        if (!NewNumberAcceptable()) return;
        await SendSms(MobileVerifyCodeUsage.bind);
    }

    bool NewNumberAcceptable()
    {
        if (TypedNumber.Length != 11)
        {
            Overlays.Current?.Toast("请输入正确的手机号", 1.5f);
            return false;
        }
        // Between the two steps BoundNumber is still the old number, so retyping it is refused
        // here. On a first binding it is empty and cannot equal an 11-digit entry.
        if (TypedNumber == BoundNumber)
        {
            Overlays.Current?.Toast("新手机号不能与原号码一致", 1.5f);
            return false;
        }
        return true;
    }

    /// <summary>The cool-down starts before the request, whatever its outcome; the send toasts for itself.</summary>
    public async Task SendSms(MobileVerifyCodeUsage usage)
    {
        verifyCodeInputPanel.ResetVerifycodeCD();
        await UserManager.Instance.SendSmsWithCatchAndToast(TypedNumber, usage).ShowLoading();
    }

    public async Task CheckOldNumber()
    {
        // Repeated from the code request, because the number can be edited after the code was
        // sent.
        if (TypedNumber != BoundNumber)
        {
            Overlays.Current?.Toast("手机号和原号码不一致", 1.5f);
            return;
        }
        // On false the user has already seen a toast; the page keeps its mode and the typed values
        // for another try.
        if (!await HandleVerifyCodeCheckResult(UserManager.Instance.ValidateMobile(TypedNumber, TypedCode))) return;
        // Waits for the fade-out so that the texts and inputs change while hidden, then fades the
        // new step in.
        await baseComponentAlphaController.Disappear();
        bindType = BindType.BindNew;
        SetUI();
        await baseComponentAlphaController.Appear();
    }

    public async Task BindNewNumber()
    {
        if (!NewNumberAcceptable()) return;
        if (!await HandleVerifyCodeCheckResult(UserManager.Instance.BindMobile(TypedNumber, TypedCode))) return;
        Overlays.Current?.Toast("绑定成功", 1.5f);
        // Runs before the page goes back, and only on success; closing the page does not call it.
        onBindSuccess?.Invoke();
        uiManager.Back();
    }

    /// <summary>
    /// Turns a request the caller has already started into a yes or no: true once it completes,
    /// false after a toast if it fails. Callers therefore need no error handling of their own for
    /// it.
    /// </summary>
    public static async Task<bool> HandleVerifyCodeCheckResult(Task t)
    {
        try
        {
            await t.ShowLoading();
            return true;
        }
        catch (TolvoException e) when (e.errCode is TolvoErrorCode.BadParam or TolvoErrorCode.IllegalInput or TolvoErrorCode.AccountAlreadyBoundByOthers)
        {
            // The last arm stands for AccountAlreadyBoundByOthers alone, since the filter admits
            // just three codes. A code added to the filter needs its own arm, or it shows that
            // message.
            Overlays.Current?.Toast(e.errCode switch
            {
                TolvoErrorCode.BadParam => "验证码错误",
                TolvoErrorCode.IllegalInput => "验证码已过期，请重新发送验证码",
                _ => "手机号已绑定其他账号",
            }, 1.5f);
            return false;
        }
        catch (Exception e)
        {
            // A TolvoException with any other code lands here too, and is logged, unlike the three
            // expected ones.
            Log.Exception(e, "bind phone number check verify code error");
            Overlays.Current?.Toast("未知错误，请稍后重试", 1.5f);
            return false;
        }
    }
}
