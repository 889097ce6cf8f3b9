using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Account;

using Theme = com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Theme;

/// <summary>
/// A row of the login: a digits-only field and, for the code, the get-code button with its 60-second cool-down.
/// </summary>
public sealed class LoginInputPanel : Row
{
    public const int CoolDownSeconds = 60;

    public readonly FieldView inputField;
    readonly PillButton? getCodeButton;
    CancellationTokenSource? coolDown;

    /// <summary>Called when the get-code button is pressed and no cool-down runs.</summary>
    public Action? onGetVerifycode;

    public LoginInputPanel(string placeholder, int maxLength, bool withCodeButton)
    {
        Name = withCodeButton ? "VerifyCodeRow" : "PhoneRow";
        Gap = Theme.GapSmall;
        CrossAlign = Align.Center;
        inputField = Field(placeholder);
        inputField.Flex = 1;
        inputField.MaxLength = maxLength;
        inputField.Filter = text => new string(text.Where(char.IsAsciiDigit).ToArray());
        Add(inputField);
        if (!withCodeButton) return;
        getCodeButton = SecondaryButton("获取验证码", () =>
        {
            if (coolDown == null) onGetVerifycode?.Invoke();
        });
        getCodeButton.Name = "GetCodeButton";
        Add(getCodeButton);
    }

    public string inputText => inputField.Text;

    public bool IsCoolingDown => coolDown != null;

    public string ButtonText => getCodeButton?.Label.Text ?? "";

    /// <summary>Starts the cool-down: the button counts the seconds left and ignores presses.</summary>
    public void ResetVerifycodeCD()
    {
        EndCD();
        coolDown = new CancellationTokenSource();
        Count(coolDown.Token).Forget("[Login] code cool-down failed");
    }

    async Task Count(CancellationToken token)
    {
        for (var left = CoolDownSeconds; left > 0; left--)
        {
            if (getCodeButton != null) getCodeButton.Label.Text = left + "s后可获取";
            try { await Frame.Delay(1, token); }
            catch (OperationCanceledException) { return; }
        }
        EndCD();
    }

    /// <summary>Ends the cool-down at once.</summary>
    public void EndCD()
    {
        coolDown?.Cancel();
        coolDown = null;
        if (getCodeButton is { IsDestroyed: false }) getCodeButton.Label.Text = "获取验证码";
    }

    protected override void OnDestroyed()
    {
        coolDown?.Cancel();
        base.OnDestroyed();
    }
}
