using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Account;

/// <summary>The input rows of the login and password pages: phone numbers and codes take digits only, to their length.</summary>
public static class LoginInputs
{
    public const int PhoneLength = 11;
    public const int CodeLength = 6;

    public static InputPanel Phone() => Digits(new InputPanel(InputPanel.Kind.Plain, "请输入手机号"), PhoneLength);

    /// <summary>The code row with its get-code button and the button's 60-second cool-down.</summary>
    public static InputPanel Code() => Digits(new InputPanel(InputPanel.Kind.Code, "请输入验证码"), CodeLength);

    public static InputPanel Password(string placeholder) => new(InputPanel.Kind.Password, placeholder);

    static InputPanel Digits(InputPanel panel, int length)
    {
        panel.inputField.MaxLength = length;
        panel.inputField.Filter = text => new string(text.Where(char.IsAsciiDigit).ToArray());
        return panel;
    }
}
