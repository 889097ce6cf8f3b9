using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// One input row of the account pages: a text field with, as the layout chooses, a country chooser (phone rows), a
/// get-code button with its 60-second resend cooldown written on it (code rows), and an eye that shows or masks the
/// text (password rows). The page does the checking and the sending; the panel reports taps and keeps the cooldown.
/// </summary>
public sealed partial class InputPanel : Widget
{
    public const float CooldownSeconds = 60;
    public const string GetCodeText = "获取验证码";
    public const string WaitSuffix = "s后可获取";

    public float nowVerifycodeCD = CooldownSeconds;
    public Label? verifycodeText;
    public Action? onGetVerifycode;
    public Action? onChoseCountry;
    public TextField inputField = null!;
    public EyeToggle? showInputDataToggle;
    public UIElement? getVerifycodeButton;
    public UIElement? chosePanelButton;

    public string inputText => inputField.Text;

    public bool IsCoolingDown => nowVerifycodeCD < CooldownSeconds;

    /// <summary>Starts the cooldown: the page calls it when it sends a code.</summary>
    public void ResetVerifycodeCD() => nowVerifycodeCD = 0;

    public void EndCD() => nowVerifycodeCD = CooldownSeconds;

    protected override void Start()
    {
        nowVerifycodeCD = CooldownSeconds;
        verifycodeText ??= getVerifycodeButton?.Descendants().OfType<Label>().FirstOrDefault();
        if (getVerifycodeButton != null) getVerifycodeButton.Clicked += _ => OnGetVerifycode();
        if (chosePanelButton != null) chosePanelButton.Clicked += _ => onChoseCountry?.Invoke();
        if (showInputDataToggle != null) showInputDataToggle.Toggled += OnShowInputData;
        Refresh();
    }

    void OnGetVerifycode()
    {
        if (IsCoolingDown) return;
        onGetVerifycode?.Invoke();
    }

    void OnShowInputData(bool masked)
    {
        inputField.Password = masked;
        inputField.InvalidateLayout();
    }

    protected override void Update()
    {
        // The cooldown stands still while its button is hidden.
        if (getVerifycodeButton is not { ActiveInHierarchy: true }) return;
        nowVerifycodeCD += Frame.DeltaTime;
        Refresh();
    }

    void Refresh()
    {
        if (verifycodeText == null) return;
        var waiting = IsCoolingDown;
        verifycodeText.Text = waiting ? (CooldownSeconds - (int)nowVerifycodeCD) + WaitSuffix : GetCodeText;
        if (getVerifycodeButton is Themes.Pressable p) p.Alpha = waiting ? Theme.DisabledAlpha : 1;
    }
}
